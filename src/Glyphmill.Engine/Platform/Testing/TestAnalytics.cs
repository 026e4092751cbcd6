/*
 * Stores each call twice: as typed data for exact checks, and as a text line in Events, which
 * alone keeps the order between different kinds of call.
 */
namespace Glyphmill.Engine.Platform;

/// <summary>Records analytics calls in order.</summary>
public sealed class TestAnalytics : IAnalytics
{
    public sealed record Progression(ProgressionStatus Status, string Progression01, string? Progression02, string? Progression03);
    public sealed record Error(ErrorSeverity Severity, string Message);

    public List<Progression> ProgressionEvents { get; } = new();
    public List<Error> ErrorEvents { get; } = new();
    public Dictionary<string, string> UserProperties { get; } = new();
    public string? CustomDimension01 { get; private set; }

    /// <summary>Every call as one line ("progression Complete level_3", "error Warning ..."), in order.</summary>
    public List<string> Events { get; } = new();

    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null)
    {
        ProgressionEvents.Add(new Progression(status, progression01, progression02, progression03));
        // Null parts are dropped before joining, so "a", null, "c" gives the same line as "a",
        // "c"; ProgressionEvents still tells them apart.
        Events.Add($"progression {status} {string.Join(' ', new[] { progression01, progression02, progression03 }.Where(s => s is not null))}");
    }

    public void ErrorEvent(ErrorSeverity severity, string message)
    {
        ErrorEvents.Add(new Error(severity, message));
        Events.Add($"error {severity} {message}");
    }

    public void SetCustomDimension01(string value)
    {
        // Holds just the latest value; earlier ones remain readable in Events.
        CustomDimension01 = value;
        Events.Add($"dimension01 {value}");
    }

    public void SetUserProperty(string name, string value)
    {
        // Setting a name again replaces its value here, while Events gains a second line.
        UserProperties[name] = value;
        Events.Add($"property {name}={value}");
    }
}
