namespace Glyphmill.Engine.Platform;

/// <summary>A clock that stands still until moved: tests and the headless host advance it.</summary>
public sealed class TestClock : IClock
{
    private DateTime _utcNow;

    public TestClock(DateTime utcStart) => UtcNow = utcStart;

    public DateTime UtcNow
    {
        get => _utcNow;
        set => _utcNow = DateTime.SpecifyKind(value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : value, DateTimeKind.Utc);
    }

    /// <summary>Offset of local time from UTC (zero unless a test sets it).</summary>
    public TimeSpan LocalOffset { get; set; }

    public DateTime Now => DateTime.SpecifyKind(_utcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => _utcNow += by;
}
