using Glyphmill.Engine.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Glyphmill.Config;

/// <summary>
/// Where the remote tuning document is fetched from. In order: the host's --config-url switch, the
/// GLYPHMILL_CONFIG_URL environment variable, "configUrl" in the settings of the save, and the scene's
/// own address (a tuning server on this machine). An address that is not absolute http(s) is passed over.
/// </summary>
public static class RemoteConfigAddress
{
    public const string EnvironmentVariable = "GLYPHMILL_CONFIG_URL";

    /// <summary>The scene's address: the tuning server of tools/Glyphmill.ConfigServer on its default port.</summary>
    public const string SceneDefault = "http://127.0.0.1:5080/config.json";

    /// <summary>The value of the host's --config-url switch, set once at start; null without the switch.</summary>
    public static string? CommandLine { get; set; }

    /// <summary>The address for a scene built now, with the save in <paramref name="folder"/>.</summary>
    public static string Resolve(IDataFolder folder) => Choose(
        ("--config-url", CommandLine),
        (EnvironmentVariable, Environment.GetEnvironmentVariable(EnvironmentVariable)),
        ("settings", FromSettings(folder)),
        ("scene", SceneDefault));

    /// <summary>The first usable address of the candidates, in order; the scene's address when none is.</summary>
    public static string Choose(params (string Source, string? Address)[] candidates)
    {
        foreach (var (source, address) in candidates)
        {
            if (string.IsNullOrWhiteSpace(address)) continue;
            if (IsHttp(address.Trim())) return address.Trim();
            Log.Warning("Remote config address from " + source + " is not an http(s) address, passed over : " + address);
        }
        return SceneDefault;
    }

    public static bool IsHttp(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>"configUrl" of the settings in the save file, read before the game loads it; null if absent or unreadable.</summary>
    public static string? FromSettings(IDataFolder folder)
    {
        try
        {
            string? text = folder.ReadText(Game.GameScript.SaveFileName);
            if (text is null) return null;
            // A save whose "settings" is no object (damaged) holds no address.
            var value = (JObject.Parse(text)["settings"] as JObject)?["configUrl"];
            return value?.Type == JTokenType.String ? (string?)value : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
