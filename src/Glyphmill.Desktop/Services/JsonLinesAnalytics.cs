/*
 * Turns analytics calls into string dictionaries and appends each to the analytics file as one
 * JSON line. The public methods start from NewEvent, which stamps the time and the event kind, add
 * their own fields and hand the result to Append. The custom dimension is remembered between calls
 * and copied into later events, so it should be set before the events it is meant to label. Append
 * serialises outside the lock and writes inside it, and an IOException there costs that event but
 * does not reach the caller.
 */
using System.Text.Json;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>Analytics events appended as one JSON object a line to "analytics.jsonl" in the data folder.</summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly IDataFolder _folder;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    /// <summary>
    /// Null until SetCustomDimension01 is first called; until then events carry no such field.
    /// </summary>
    private string? _dimension01;
    private bool _failed;

    public JsonLinesAnalytics(IDataFolder folder, TimeProvider clock)
    {
        _folder = folder;
        _clock = clock;
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null)
    {
        var e = NewEvent("progression");
        e["status"] = status.ToString();
        e["progression01"] = progression01;
        // Optional levels are left out when null, so a reader sees a missing key and not a JSON
        // null.
        if (progression02 is not null) e["progression02"] = progression02;
        if (progression03 is not null) e["progression03"] = progression03;
        Append(e);
    }

    public void ErrorEvent(ErrorSeverity severity, string message)
    {
        var e = NewEvent("error");
        e["severity"] = severity.ToString();
        e["message"] = message;
        Append(e);
    }

    public void SetCustomDimension01(string value)
    {
        _dimension01 = value;
        var e = NewEvent("customDimension01");
        e["value"] = value;
        Append(e);
    }

    public void SetUserProperty(string name, string value)
    {
        var e = NewEvent("userProperty");
        e["name"] = name;
        e["value"] = value;
        Append(e);
    }

    private Dictionary<string, string> NewEvent(string kind)
    {
        var e = new Dictionary<string, string>
        {
            ["time"] = _clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["event"] = kind,
        };
        // The event that sets the dimension already has it under "value". After a call with "b", a
        // following error event carries customDimension01 "b" as well.
        if (_dimension01 is not null && kind != "customDimension01") e["customDimension01"] = _dimension01;
        return e;
    }

    private void Append(Dictionary<string, string> e)
    {
        // The serialiser escapes line breaks inside values, so the newline added here is the only
        // one and a line stays one event.
        string line = JsonSerializer.Serialize(e, AnalyticsJson.Default.DictionaryStringString) + "\n";
        lock (_gate)
        {
            try
            {
                _folder.AppendText(FileName, line);
            }
            catch (IOException ex)
            {
                // Said once: a failing analytics file must not flood the log.
                if (!_failed) Log.Warning("Analytics file not writable: " + ex.Message);
                _failed = true;
            }
        }
    }
}

/// <summary>An event line's form, made when the game is built (no reflection when the first event is written).</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class AnalyticsJson : System.Text.Json.Serialization.JsonSerializerContext;
