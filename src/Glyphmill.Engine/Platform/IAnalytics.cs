/*
 * Takes progress and error events as plain strings; no call returns a result to its caller.
 */
namespace Glyphmill.Engine.Platform;

public enum ProgressionStatus { Start, Complete, Fail }

public enum ErrorSeverity { Debug, Info, Warning, Error, Critical }

public interface IAnalytics
{
    /// <summary>
    /// The last two parts default to null, so one part is enough.
    /// </summary>
    void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null);
    void ErrorEvent(ErrorSeverity severity, string message);
    void SetCustomDimension01(string value);
    void SetUserProperty(string name, string value);
}
