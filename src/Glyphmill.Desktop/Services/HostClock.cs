namespace Glyphmill.Desktop.Services;

/// <summary>
/// The system's clock as the game reads it, with two turns the window needs: it can be held at a past
/// moment while the game handles a pause that really happened then (the machine slept after that frame),
/// and tools and tests can move its calendar time forward as a sleep would (<c>--sleep-at</c>).
/// Timestamps (elapsed time) stay the system's: a sleeping machine's monotonic clock stands still too.
/// </summary>
public sealed class HostClock : TimeProvider
{
    private readonly TimeProvider _inner;
    private long _offsetTicks;
    private DateTimeOffset? _held;

    public HostClock(TimeProvider inner) => _inner = inner;

    public override DateTimeOffset GetUtcNow() =>
        _held ?? _inner.GetUtcNow().AddTicks(Interlocked.Read(ref _offsetTicks));

    public override long GetTimestamp() => _inner.GetTimestamp();

    public override long TimestampFrequency => _inner.TimestampFrequency;

    public override TimeZoneInfo LocalTimeZone => _inner.LocalTimeZone;

    /// <summary>Moves calendar time forward, as a machine that slept for <paramref name="gap"/> would find it.</summary>
    public void Jump(TimeSpan gap) => Interlocked.Add(ref _offsetTicks, gap.Ticks);

    /// <summary>Runs <paramref name="action"/> with the clock standing at <paramref name="moment"/>.</summary>
    public void RunAt(DateTimeOffset moment, Action action)
    {
        _held = moment;
        try
        {
            action();
        }
        finally
        {
            _held = null;
        }
    }
}
