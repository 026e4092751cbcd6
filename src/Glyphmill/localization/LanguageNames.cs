namespace Glyphmill.Localization;

/// <summary>The languages a player can choose, each named in its own language, as a player looks for it.</summary>
public static class LanguageNames
{
    private static readonly Dictionary<string, string> Names = new()
    {
        ["en"] = "English",
        ["fr"] = "Français",
        ["de"] = "Deutsch",
        ["es"] = "Español",
        ["it"] = "Italiano",
        ["pt"] = "Português",
        ["ru"] = "Русский",
        ["zh"] = "中文",
        ["ja"] = "日本語",
        ["ko"] = "한국어",
    };

    /// <summary>"" (the device language) and then every table, in the order the settings step through them.</summary>
    public static IReadOnlyList<string> Choices { get; } = ["", .. LocalizationManager.Codes];

    /// <summary>The language's own name; an unknown code shows as it is.</summary>
    public static string NameOf(string code) => Names.TryGetValue(code, out var name) ? name : code;
}
