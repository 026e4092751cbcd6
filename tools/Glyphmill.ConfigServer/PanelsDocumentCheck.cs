/*
 * Parses a panels document into a JSON tree and walks it, gathering every finding in two lists
 * that are handed down through the helpers. Check looks at the top level, CheckPanel at each entry
 * of the list, and CheckRecord at the "commonConfig" object and each panel's "config" object,
 * comparing keys and value types with tables read by reflection from the game's records. A bad
 * value does not stop the walk, so one call can report several problems. Only a document without
 * errors is then deserialized into the game's own types as a final test.
 */
using System.Reflection;
using Glyphmill.Config;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Glyphmill.ConfigServer;

/// <summary>What a check of a panels document found: errors refuse it, warnings are only reported.</summary>
public sealed record CheckResult(IReadOnlyList<string> Errors, IReadOnlyList<string> Warnings, int PanelCount)
{
    public bool Accepted => Errors.Count == 0;
}

/// <summary>
/// Checks a panels document against the game's tuning records before it is served: every key the
/// game knows must hold a value of its type; keys the game does not know are reported; negative
/// odds, a missing or empty panel list and a machine list without entries are refused.
/// </summary>
public static class PanelsDocumentCheck
{
    /// <summary>
    /// Both tables come from the records' public fields, so a new field becomes a known key without
    /// a change here. Its type must still have a branch in TypeProblem, or a document that sets it
    /// is refused.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Type> PanelFields = FieldsOf(typeof(GlyphmillPanelConfig));
    private static readonly IReadOnlyDictionary<string, Type> CommonFields = FieldsOf(typeof(GlyphmillCommonConfig));
    private static readonly string[] DocumentKeys = { "commonConfig", "panels" };
    private static readonly string[] PanelKeys = { "id", "odds", "config" };

    // Lists the game requires to have at least one entry.
    private static readonly HashSet<string> NonEmptyLists = new(StringComparer.Ordinal) { nameof(GlyphmillPanelConfig.lineMachines) };

    public static CheckResult Check(string text)
    {
        var errors = new List<string>();
        var warnings = new List<string>();
        JToken root;
        try
        {
            // Without this setting Json.NET turns a string such as "2026-03-01T12:00:00Z" into a
            // Date token, and the test for a text value would refuse it.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            root = JToken.ReadFrom(reader);
            // ReadFrom stops where the root value ends, so one more Read is needed to notice
            // anything that follows it.
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
                errors.Add("text after the end of the document");
        }
        catch (JsonReaderException e)
        {
            return new CheckResult(new[] { "not JSON: " + e.Message }, warnings, 0);
        }
        if (root is not JObject doc)
            return new CheckResult(new[] { "the document must be an object, not " + root.Type }, warnings, 0);

        WarnUnknown(doc, DocumentKeys, "the document", warnings);
        // Get gives null only for an absent key. An explicit JSON null is a token, so it goes on
        // to CheckRecord and is refused as not being an object.
        if (Get(doc, "commonConfig") is { } common)
            CheckRecord(common, CommonFields, "commonConfig", errors, warnings);
        else
            warnings.Add("no \"commonConfig\": the game will have no store page for the rating prompt");

        int count = 0;
        var panels = Get(doc, "panels");
        if (panels is not JArray list) errors.Add(panels is null ? "no \"panels\" list" : "\"panels\" must be a list");
        else if (list.Count == 0) errors.Add("\"panels\" is empty");
        else
        {
            count = list.Count;
            // Shared by all panels of this document and compared by exact case, so "A" and "a"
            // count as two ids.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < list.Count; i++) CheckPanel(list[i], "panels[" + i + "]", ids, errors, warnings);
        }

        // The deserialized object is thrown away; only whether the call throws matters.
        if (errors.Count == 0)
        {
            // The last word belongs to the game's own reader.
            try
            {
                JsonConvert.DeserializeObject<ConfigTestPanels<GlyphmillCommonConfig, GlyphmillPanelConfig>>(text);
            }
            catch (JsonException e)
            {
                errors.Add("the game cannot read it: " + e.Message);
            }
        }
        return new CheckResult(errors, warnings, count);
    }

    private static void CheckPanel(JToken token, string where, HashSet<string> ids, List<string> errors, List<string> warnings)
    {
        if (token is not JObject panel)
        {
            errors.Add(where + " must be an object");
            return;
        }
        WarnUnknown(panel, PanelKeys, where, warnings);
        // A repeated id only warns: Add returns false from its second use on, so the first panel
        // passes silently. An explicit null is present but not a string, and so is an error.
        var id = Get(panel, "id");
        if (id is null) warnings.Add(where + " has no \"id\": the game names it install_default");
        else if (id.Type != JTokenType.String) errors.Add(where + ".id must be a string");
        else if (!ids.Add((string)id!)) warnings.Add(where + ".id \"" + (string)id! + "\" is used by an earlier panel, which players of that name keep");

        var odds = Get(panel, "odds");
        if (odds is not null)
        {
            // FitsInt has to come before the cast to long in the next branch, which would overflow
            // on a number like 99999999999999999999. Zero is accepted, while 2.0 is refused
            // because it parses as a Float token.
            if (odds.Type != JTokenType.Integer || !FitsInt(odds)) errors.Add(where + ".odds must be a whole number");
            else if ((long)odds < 0) errors.Add(where + ".odds must not be negative");
        }

        var config = Get(panel, "config");
        if (config is null) warnings.Add(where + " has no \"config\": it serves the built-in tuning");
        else CheckRecord(config, PanelFields, where + ".config", errors, warnings);
    }

    private static void CheckRecord(JToken token, IReadOnlyDictionary<string, Type> fields, string where, List<string> errors, List<string> warnings)
    {
        if (token is not JObject record)
        {
            errors.Add(where + " must be an object");
            return;
        }
        foreach (var property in record.Properties())
        {
            string at = where + "." + property.Name;
            if (!fields.TryGetValue(property.Name, out var type))
            {
                warnings.Add(at + " is not a key the game knows (ignored)");
                continue;
            }
            // The lookup above ignores case and gives back only the type, so the declared spelling
            // is searched for separately. First cannot fail here, since unknown names have already
            // been skipped.
            string gameKey = fields.Keys.First(k => k.Equals(property.Name, StringComparison.OrdinalIgnoreCase));
            if (gameKey != property.Name) warnings.Add(at + " is read as " + gameKey + " (the case differs)");
            string? problem = TypeProblem(property.Value, type);
            if (problem is not null) errors.Add(at + " " + problem);
            else if (NonEmptyLists.Contains(property.Name) && property.Value is JArray { Count: 0 }) errors.Add(at + " must have at least one entry");
        }
    }

    /// <summary>Why the value does not fit the field's type, or null when it does.</summary>
    private static string? TypeProblem(JToken value, Type type)
    {
        // A JSON null matches none of the types below, so a key that is present with null is an
        // error, while leaving the key out is fine.
        if (type == typeof(bool)) return value.Type == JTokenType.Boolean ? null : "must be true or false";
        if (type == typeof(int)) return value.Type == JTokenType.Integer && FitsInt(value) ? null : "must be a whole number";
        if (type == typeof(float))
        {
            if (value.Type is not (JTokenType.Integer or JTokenType.Float)) return "must be a number";
            // Json.NET also reads NaN and Infinity as Float tokens, hence the finite test. A value
            // like 1e39 is a valid double but lies beyond the float range, about 3.4e38.
            double d = (double)value;
            return double.IsFinite(d) && Math.Abs(d) <= float.MaxValue ? null : "is out of range";
        }
        if (type == typeof(string)) return value.Type == JTokenType.String ? null : "must be a text";
        if (type == typeof(int[]) || type == typeof(List<int>))
        {
            if (value is not JArray items) return "must be a list of whole numbers";
            // An empty list passes, because All is true when there is nothing to test; whether it
            // may be empty is decided in CheckRecord.
            return items.All(v => v.Type == JTokenType.Integer && FitsInt(v)) ? null : "must be a list of whole numbers";
        }
        return "has a type this server cannot check (" + type.Name + ")";
    }

    /// <summary>
    /// Expects an Integer token. Json.NET holds integers too large for a long as BigInteger, and
    /// the cast would throw on those, so they are turned away first. 2147483648 gets past that and
    /// fails the range test.
    /// </summary>
    private static bool FitsInt(JToken v)
    {
        if (v is JValue { Value: System.Numerics.BigInteger }) return false;
        long l = (long)v;
        return l is >= int.MinValue and <= int.MaxValue;
    }

    private static void WarnUnknown(JObject obj, string[] known, string where, List<string> warnings)
    {
        foreach (var property in obj.Properties())
            if (!known.Contains(property.Name, StringComparer.OrdinalIgnoreCase))
                warnings.Add(where + " has a key the game does not read: \"" + property.Name + "\"");
    }

    // The game's reader matches keys without regard to case.
    private static JToken? Get(JObject obj, string key) => obj.GetValue(key, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Properties are not included. Two public fields whose names differ only in case would make
    /// ToDictionary throw, which would fail the static initialization of this class.
    /// </summary>
    private static IReadOnlyDictionary<string, Type> FieldsOf(Type record) =>
        record.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, f => f.FieldType, StringComparer.OrdinalIgnoreCase);
}
