/*
 * Maps the scene's keys to emoji picture names, read as JSON from the assets folder. Load
 * deserializes the file into the public fields, whose names therefore have to match the JSON
 * properties, and returns three built-in lines when that fails. Icon and Bonus turn a key into an
 * asset name through their dictionary and Sprite.
 */
using Glyphmill.Engine.Platform;
using Newtonsoft.Json;

namespace Glyphmill.Scene;

/// <summary>The emoji art the scene uses, read from assets/emoji/catalogue.json.</summary>
public sealed class EmojiCatalogue
{
    public sealed class LinePair
    {
        public string name = "";
        public string before = "";
        public string after = "";
    }

    public List<LinePair> lines = new();
    public Dictionary<string, string> bonus = new();
    public List<string> @event = new();
    public Dictionary<string, string> icons = new();
    public List<string> prestige = new();
    public List<string> multiplier = new();
    public List<string> away = new();

    /// <summary>The asset name of an emoji picture ("emoji/egg_1f95a").</summary>
    public static string Sprite(string file) => "emoji/" + file;

    /// <summary>
    /// A key with no entry serves as the file name itself: without an "xp" entry, Icon("xp") gives
    /// "emoji/xp". The built-in catalogue works this way throughout, as its dictionaries are empty.
    /// </summary>
    public string Icon(string key) => icons.TryGetValue(key, out var f) ? Sprite(f) : Sprite(key);
    public string Bonus(string key) => bonus.TryGetValue(key, out var f) ? Sprite(f) : Sprite(key);

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "emoji", "catalogue.json");

    /// <summary>Loads the catalogue; a missing or broken file gives a small built-in one, so the game still starts.</summary>
    public static EmojiCatalogue Load(string? path = null)
    {
        path ??= DefaultPath;
        try
        {
            var catalogue = JsonConvert.DeserializeObject<EmojiCatalogue>(File.ReadAllText(path));
            // An empty file or a JSON null deserializes to null and fails this test like a
            // catalogue without lines, so the caller gets at least one line in each case.
            if (catalogue is { lines.Count: > 0 }) return catalogue;
            Log.Error("Emoji catalogue " + path + " holds no line; using the built-in one");
        }
        catch (Exception e)
        {
            Log.Error("Emoji catalogue " + path + " could not be read (" + e.Message + "); using the built-in one");
        }
        return Fallback();
    }

    private static EmojiCatalogue Fallback() => new()
    {
        lines =
        {
            new LinePair { name = "Egg", before = "egg_1f95a", after = "hatching_chick_1f423" },
            new LinePair { name = "Corn", before = "corn_1f33d", after = "popcorn_1f37f" },
            new LinePair { name = "Apple", before = "apple_1f34e", after = "pie_1f967" },
        },
    };
}
