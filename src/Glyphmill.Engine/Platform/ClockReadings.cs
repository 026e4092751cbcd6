namespace Glyphmill.Engine.Platform;

/// <summary>
/// The clock is .NET's <see cref="TimeProvider"/>: the system's on the desktop, a fake one that stands
/// still until moved in tests. The game reads it as the <see cref="DateTime"/> values its save keeps.
/// </summary>
public static class ClockReadings
{
    extension(TimeProvider clock)
    {
        /// <summary>The current time in UTC (kind Utc).</summary>
        public DateTime UtcNow => clock.GetUtcNow().UtcDateTime;

        /// <summary>
        /// The current time in the clock's local time zone (kind Local). In tests that zone is the fake
        /// clock's, not the machine's: turn it back into UTC with the clock's offset
        /// (<c>GetLocalNow().Offset</c>), never with <see cref="DateTime.ToUniversalTime"/>.
        /// </summary>
        public DateTime Now => DateTime.SpecifyKind(clock.GetLocalNow().DateTime, DateTimeKind.Local);
    }
}
