using Glyphmill.ConfigServer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Glyphmill.Sim;

/// <summary>
/// One panel to simulate: its name and the document the game is served for it (a panels document with this
/// panel alone, so the game's own loader puts it in force); null for the built-in tuning.
/// </summary>
public sealed record PanelEntry(string Id, string? Document);

/// <summary>A fault in what the user gave: one line for the terminal, and a non-zero exit.</summary>
public sealed class SimInputException(string message) : Exception(message);

public static class PanelSource
{
    public const string DefaultsId = "defaults";

    /// <summary>The built-in tuning, as one panel.</summary>
    public static IReadOnlyList<PanelEntry> Defaults() => new[] { new PanelEntry(DefaultsId, null) };

    /// <summary>Reads a panels document (the format the game's remote loader reads) and splits it into its panels.</summary>
    public static IReadOnlyList<PanelEntry> Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimInputException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static IReadOnlyList<PanelEntry> Parse(string text, string where)
    {
        var check = PanelsDocumentCheck.Check(text);
        if (!check.Accepted) throw new SimInputException($"{where}: {check.Errors[0]}" + (check.Errors.Count > 1 ? $" (and {check.Errors.Count - 1} more)" : ""));
        var doc = JObject.Parse(text);
        var common = doc["commonConfig"];
        var panels = new List<PanelEntry>();
        foreach (var panel in (JArray)doc["panels"]!)
        {
            var id = panel["id"]?.Type == JTokenType.String ? (string)panel["id"]! : "";
            if (id.Length == 0) throw new SimInputException($"{where}: a panel has no \"id\"");
            if (panels.Any(p => p.Id == id)) throw new SimInputException($"{where}: panel \"{id}\" appears twice");
            if (id.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || id is "." or "..")
                throw new SimInputException($"{where}: panel id \"{id}\" cannot name a file");
            var single = new JObject();
            if (common is not null) single["commonConfig"] = common.DeepClone();
            var copy = (JObject)panel.DeepClone();
            copy["odds"] = 1;
            single["panels"] = new JArray(copy);
            panels.Add(new PanelEntry(id, single.ToString(Formatting.None)));
        }
        return panels;
    }
}
