using Glyphmill.Engine.Platform;
using Newtonsoft.Json.Linq;

namespace Glyphmill.Desktop;

/// <summary>
/// The window's mode, place and size as the last run left them in the save's settings. The window needs
/// them before the game has started (and loaded the save), so they are read from the file directly; a
/// missing, unreadable or odd file gives none.
/// </summary>
public readonly record struct SavedWindow(bool FullScreen, ScreenRect Bounds)
{
    public static SavedWindow Read(IDataFolder folder)
    {
        try
        {
            string? text = folder.ReadText(Glyphmill.Game.GameScript.SaveFileName);
            if (string.IsNullOrWhiteSpace(text) || JToken.Parse(text) is not JObject save || save["settings"] is not JObject s) return default;
            int I(string name) => s[name] is { Type: JTokenType.Integer } t ? (int)Math.Clamp(t.Value<long>(), -100_000, 100_000) : 0;
            return new SavedWindow(s["fullScreen"] is { Type: JTokenType.Boolean } f && f.Value<bool>(),
                new ScreenRect(I("windowX"), I("windowY"), Math.Max(0, I("windowWidth")), Math.Max(0, I("windowHeight"))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException)
        {
            return default;
        }
    }
}
