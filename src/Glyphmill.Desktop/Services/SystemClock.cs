/*
 * Reads UTC and local time straight from the system clock.
 */
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}
