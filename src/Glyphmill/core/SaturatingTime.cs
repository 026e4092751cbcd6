namespace Glyphmill.Core;

/// <summary>
/// Date arithmetic of timers that never throws: a sum past the last representable date is that date,
/// one before the first is the first, and a duration that is not a number adds nothing. Timers built
/// from stored values (a boost's start and length) go through here, so no stored value can stop a frame.
/// </summary>
public static class SaturatingTime
{
    public static DateTime AddMinutes(DateTime time, double minutes)
    {
        if (double.IsNaN(minutes)) return time;
        double roomUp = (double)(DateTime.MaxValue.Ticks - time.Ticks) / TimeSpan.TicksPerMinute;
        double roomDown = (double)(time.Ticks - DateTime.MinValue.Ticks) / TimeSpan.TicksPerMinute;
        if (minutes < roomUp && minutes > -roomDown)
        {
            // Inside the range the sum is DateTime's own, to the tick; only its rounding at the very edge can still overflow.
            try { return time.AddMinutes(minutes); }
            catch (ArgumentOutOfRangeException) { }
        }
        return new DateTime(minutes > 0 ? DateTime.MaxValue.Ticks : DateTime.MinValue.Ticks, time.Kind);
    }
}
