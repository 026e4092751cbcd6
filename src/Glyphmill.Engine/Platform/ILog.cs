/*
 * Log.Write passes lines here once services are installed, after raising Log.Written.
 */
namespace Glyphmill.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

public interface ILog
{
    void Write(LogLevel level, string message);
}
