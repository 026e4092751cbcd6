namespace Glyphmill.Engine.Platform;

/// <summary>Every read of the wall clock goes through this, so tests can move time.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}
