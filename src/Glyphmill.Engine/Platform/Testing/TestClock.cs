using Microsoft.Extensions.Time.Testing;

namespace Glyphmill.Engine.Platform;

/// <summary>
/// The test wall clock: .NET's fake time provider, which stands still until moved and only moves
/// forward, plus what a player can do to a real device: set its clock back or forward. That changes
/// the date the game reads and nothing else; the steady timestamps keep running on, as they do on a
/// real machine.
/// </summary>
public sealed class TestClock : FakeTimeProvider
{
    private TimeSpan _adjustment;

    public TestClock(DateTimeOffset start) : base(start) { }

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + _adjustment;

    /// <summary>Moves the device's date by <paramref name="by"/> (either way), as a player changing the clock.</summary>
    public void AdjustWallClock(TimeSpan by) => _adjustment += by;
}
