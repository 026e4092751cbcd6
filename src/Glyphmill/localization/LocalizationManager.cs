using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Localization;

/// <summary>
/// Looks texts up by key in the string table of one language, expands embedded keys
/// ("$key" or "$key{param,param}"), applies the typographic replacements and formats parameters.
/// One per process. It holds the English table until start-up loads the player's language with
/// <see cref="SwitchLanguage"/>: the device's when the world is made, then the one chosen in the
/// settings once the save is read. What touched the class first does not matter.
/// </summary>
public sealed partial class LocalizationManager
{
    private const char NoBreakSpace = '\u00A0';

    // A table text that embeds itself (directly or through others) would otherwise recurse forever, and
    // one that embeds itself several times grows as a power of that count: both the depth and the work of
    // one lookup are bounded. Past the bounds the rest of the text is shown as written.
    private const int MaxEmbeddingDepth = 8;
    internal const int MaxExpansions = 64;
    internal const int MaxExpandedLength = 4096;

    // Checks of a table entry: longer ones are no label text of ours and are left out when the table loads.
    internal const int MaxKeyLength = 200;
    internal const int MaxTextLength = 4000;

    // A composite-format item may pad or print digits up to this width; a wider one is shown as written.
    internal const int MaxFormatWidth = 100;

    private string _localizationFile = "";
    private readonly Regex _regex = EmbeddedKeyPattern();
    private readonly Dictionary<string, string> _localizer = new(StringComparer.Ordinal);

    /// <summary>Filled instead of the string table when a table is loaded as currencies; the game never does.</summary>
    public Dictionary<string, string> Currencies { get; } = new(StringComparer.Ordinal);

    /// <summary>Device language (English name) → code of its string table.</summary>
    public static IReadOnlyDictionary<string, string> SupportedLocales { get; } =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["French"] = "fr",
            ["English"] = "en",
            ["Portuguese"] = "pt",
            ["Spanish"] = "es",
            ["German"] = "de",
            ["Chinese"] = "zh",
            ["Chinese (simplified)"] = "zh",
            ["Chinese (traditional)"] = "zh",
            ["ChineseSimplified"] = "zh",
            ["ChineseTraditional"] = "zh",
            ["Korean"] = "ko",
            ["Japanese"] = "ja",
            ["Russian"] = "ru",
            ["Italian"] = "it",
        };

    /// <summary>Where the shipped string tables live: assets/Loc beside the game's binaries.</summary>
    public static string DefaultTableFolder => Path.Combine(AppContext.BaseDirectory, "assets", "Loc");

    private static LocalizationManager? _instance;

    /// <summary>The table in force (English until start-up loads another).</summary>
    public static LocalizationManager Instance => _instance ??= new LocalizationManager("English", DefaultTableFolder);

    /// <summary>Code of the language in force ("en" for a language outside <see cref="SupportedLocales"/>).</summary>
    public string LanguageCodeSuffix { get; private set; }

    /// <summary>The codes of the shipped string tables, in the order the settings offer them.</summary>
    public static IReadOnlyList<string> Codes { get; } = ["en", "fr", "de", "es", "it", "pt", "ru", "zh", "ja", "ko"];

    /// <summary>Raised after <see cref="SwitchLanguage"/> loaded another table; labels follow it.</summary>
    public event Action? LanguageChanged;

    private string _tableFolder = DefaultTableFolder;

    /// <summary>Full text of the string table that was loaded last.</summary>
    public string LocalizationFile => _localizationFile;

    /// <summary>A manager for the given device language, reading "localization_&lt;code&gt;.txt" from <paramref name="tableFolder"/>.</summary>
    internal LocalizationManager(string? systemLanguage, string tableFolder)
    {
        LanguageCodeSuffix = CodeFor(systemLanguage);
        _tableFolder = tableFolder;
        LoadLocalizationFile(ReadTable(tableFolder, LanguageCodeSuffix), false);
    }

    /// <summary>
    /// Loads the table of <paramref name="code"/> (one of <see cref="Codes"/>; "" or an unknown code: the
    /// device language) and puts it in force at once. The old table's entries are dropped, so no text of
    /// the former language stays behind. Returns whether the language changed; labels already on screen
    /// are the caller's to show again (<c>LocTextExtensions.Relocalize</c>).
    /// </summary>
    public bool SwitchLanguage(string? code)
    {
        string target = string.IsNullOrEmpty(code) || !Codes.Contains(code) ? CodeFor(DeviceLanguage()) : code;
        if (target == LanguageCodeSuffix) return false;
        string? table = ReadTable(_tableFolder, target);
        if (table is null) return false;
        _localizer.Clear();
        LanguageCodeSuffix = target;
        LoadLocalizationFile(table, false);
        LanguageChanged?.Invoke();
        return true;
    }

    /// <summary>A manager holding only the given table text (tests and tools).</summary>
    internal static LocalizationManager FromTable(string? content, string code = "en")
    {
        var manager = new LocalizationManager(code);
        manager.LoadLocalizationFile(content, false);
        return manager;
    }

    private LocalizationManager(string code) => LanguageCodeSuffix = code;

    public static string CodeFor(string? systemLanguage)
    {
        if (string.IsNullOrWhiteSpace(systemLanguage)) return "en";
        string language = systemLanguage.Trim();
        if (SupportedLocales.TryGetValue(language, out var code)) return code;
        // A host may report a regional name such as "French (Canada)".
        int paren = language.IndexOf(" (", StringComparison.Ordinal);
        if (paren > 0 && SupportedLocales.TryGetValue(language[..paren], out code)) return code;
        return "en";
    }

    private static string? DeviceLanguage()
    {
        try
        {
            return Services.IsInstalled ? Services.Current.Device.SystemLanguage : null;
        }
        catch (Exception e)
        {
            Log.Warning("Could not read the device language, using English: " + e.Message);
            return null;
        }
    }

    private static string? ReadTable(string folder, string code)
    {
        string path = Path.Combine(folder, "localization_" + code + ".txt");
        try
        {
            if (File.Exists(path)) return File.ReadAllText(path, Encoding.UTF8);
            Log.Warning("String table not found: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Failed reading string table " + path + ": " + e.Message);
        }
        return null;
    }

    /// <summary>
    /// Parses a string table: each line "key;text" (split at the first ";") is an entry, any other
    /// line is ignored. Keys are stored lower-cased (as written for currencies); later entries win.
    /// </summary>
    public void LoadLocalizationFile(string? content, bool loadCurrencies)
    {
        content ??= "";
        if (content.Length > 0 && content[0] == '\uFEFF') content = content[1..];
        _localizationFile = content;
        var target = loadCurrencies ? Currencies : _localizer;

        int start = 0, skipped = 0;
        string? firstSkipped = null;
        while (start <= content.Length)
        {
            int end = content.IndexOfAny(['\r', '\n'], start);
            if (end < 0) end = content.Length;
            var line = content.AsSpan(start, end - start);
            int sep = line.IndexOf(';');
            if (sep >= 1)
            {
                if (sep > MaxKeyLength || line.Length - sep - 1 > MaxTextLength)
                {
                    skipped++;
                    firstSkipped ??= line[..Math.Min(sep, 40)].ToString();
                }
                else
                {
                    string key = line[..sep].ToString();
                    target[loadCurrencies ? key : key.ToLowerInvariant()] = line[(sep + 1)..].ToString();
                }
            }
            if (end >= content.Length) break;
            start = end + (content[end] == '\r' && end + 1 < content.Length && content[end + 1] == '\n' ? 2 : 1);
        }
        if (skipped > 0)
            Log.Warning("String table: " + skipped + " entr" + (skipped == 1 ? "y" : "ies") + " with a key over " + MaxKeyLength +
                        " or a text over " + MaxTextLength + " characters left out (first: \"" + firstSkipped + "\"); the rest is loaded");
    }

    public bool HasVal(string? key) => key is not null && _localizer.ContainsKey(key.ToLowerInvariant());

    public string GetVal(string? key)
    {
        if (key is null) return "";
        return _localizer.TryGetValue(key.ToLowerInvariant(), out var text) ? text : key;
    }

    public string Localize(string? text) => Localize(text, 0, new ExpansionBudget());

    public string?[] Localize(string?[]? texts)
    {
        if (texts is null) return [];
        var result = new string?[texts.Length];
        for (int i = 0; i < texts.Length; i++)
            result[i] = texts[i] is null ? null : Localize(texts[i]);
        return result;
    }

    /// <summary>The plural text when <paramref name="amount"/> is above 1, else the singular.</summary>
    public string Localize(string? text, long amount) => amount > 1 ? LocalizePlural(text) : Localize(text);

    /// <summary>The table's "&lt;key&gt;_plural" text as written, else the localized key followed by "s".</summary>
    public string LocalizePlural(string? key)
    {
        if (key is not null && _localizer.TryGetValue(key.ToLowerInvariant() + "_plural", out var plural))
            return plural;
        return Localize(key) + "s";
    }

    /// <summary>The localized <paramref name="key"/> formatted with the parameters; string parameters are localized first.</summary>
    public string Format(string? key, params object?[]? args) => SafeFormat(Localize(key), LocalizeArgs(args));

    /// <summary>A duration as the table writes it: "1 day 4 hours", "3m 20s", ...</summary>
    public string LocalizeTime(TimeSpan span, bool shortTime = false, bool lowPrecision = false)
    {
        long days = (long)Math.Floor(span.TotalDays);
        int hours = span.Hours, minutes = span.Minutes, seconds = span.Seconds;

        string pattern;
        string first, second = "";
        if (days >= 1)
        {
            pattern = "time_dh";
            first = Unit(days, "short_time_day", "long_time_day", "long_time_days");
            if (hours >= 1) second = Unit(hours, "short_time_hour", "long_time_hour", "long_time_hours");
        }
        else if (hours >= 1)
        {
            pattern = "time_hm";
            first = Unit(hours, "short_time_hour", "long_time_hour", "long_time_hours");
            if (minutes >= 1) second = Unit(minutes, "short_time_min", "long_time_min", "long_time_mins");
        }
        else if (minutes >= 1)
        {
            pattern = "time_ms";
            first = Unit(minutes, "short_time_min", "long_time_min", "long_time_mins");
            if (seconds >= 1 && !lowPrecision) second = Unit(seconds, "short_time_sec", "long_time_sec", "long_time_secs");
        }
        else
        {
            pattern = "time_ms";
            first = span < TimeSpan.Zero ? "" : Unit(seconds, "short_time_sec", "long_time_sec", "long_time_secs");
        }
        return SafeFormat(Localize(pattern), [first, second]).Trim();

        string Unit(long value, string shortKey, string singularKey, string pluralKey) =>
            SafeFormat(Localize(shortTime ? shortKey : value > 1 ? pluralKey : singularKey), [value]);
    }

    /// <summary>The text a label shows for <paramref name="key"/> and its parameters (the work of SetLocText).</summary>
    internal string LabelText(string? key, object?[]? formatParams) => SafeFormat(Localize(key), LocalizeArgs(formatParams));

    private object?[] LocalizeArgs(object?[]? args)
    {
        if (args is null || args.Length == 0) return [];
        var result = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
            result[i] = args[i] is string s ? Localize(s) : args[i];
        return result;
    }

    /// <summary>What one lookup may still expand: embedded keys, and characters of expanded text.</summary>
    private sealed class ExpansionBudget
    {
        public int Expansions = MaxExpansions;
        public bool Spent => Expansions <= 0;
    }

    private string Localize(string? text, int depth, ExpansionBudget budget)
    {
        string value = GetVal(text);
        if (value.IndexOf('$') >= 0 && depth < MaxEmbeddingDepth && !budget.Spent) value = ExpandEmbeddedKeys(value, depth, budget);
        return ApplyReplacements(value);
    }

    private string ExpandEmbeddedKeys(string text, int depth, ExpansionBudget budget)
    {
        var sb = new StringBuilder(text.Length + 32);
        int pos = 0;
        while (pos < text.Length)
        {
            if (budget.Spent || sb.Length > MaxExpandedLength)
            {
                budget.Expansions = 0;
                break;
            }
            var match = _regex.Match(text, pos);
            if (!match.Success) break;
            sb.Append(text, pos, match.Index - pos);
            string word = match.Value[1..];
            int after = match.Index + match.Length;

            if (after < text.Length && text[after] == '{')
            {
                int close = text.IndexOf('}', after + 1);
                int innerEnd = close < 0 ? text.Length : close;
                var parameters = SplitParameters(text.AsSpan(after + 1, innerEnd - after - 1));
                budget.Expansions--;
                sb.Append(SafeFormat(Localize(word, depth + 1, budget), parameters));
                pos = close < 0 ? text.Length : close + 1;
            }
            else if (HasVal(word))
            {
                budget.Expansions--;
                sb.Append(Localize(word, depth + 1, budget));
                pos = after;
            }
            else
            {
                sb.Append(match.Value);
                pos = after;
            }
        }
        if (pos < text.Length) sb.Append(text, pos, text.Length - pos);
        return sb.ToString();
    }

    /// <summary>Splits at "," and ";"; an empty parameter between separators counts, an empty last one does not.</summary>
    private static object?[] SplitParameters(ReadOnlySpan<char> inner)
    {
        var parameters = new List<object?>();
        int start = 0;
        for (int i = 0; i < inner.Length; i++)
        {
            if (inner[i] is ',' or ';')
            {
                parameters.Add(inner[start..i].ToString());
                start = i + 1;
            }
        }
        if (start < inner.Length) parameters.Add(inner[start..].ToString());
        return parameters.ToArray();
    }

    private static string ApplyReplacements(string text)
    {
        if (text.Length < 2) return text;
        return text
            .Replace("\\n", "\n")
            .Replace(" ?", NoBreakSpace + "?")
            .Replace(" !", NoBreakSpace + "!")
            .Replace(" :", NoBreakSpace + ":")
            .Replace("&nbsp;", NoBreakSpace.ToString());
    }

    /// <summary>
    /// Composite formatting that never throws: a text whose braces do not match its parameters
    /// (a faulty table entry) is shown unformatted and logged, instead of breaking the frame.
    /// </summary>
    private static string SafeFormat(string format, object?[] args)
    {
        if (format.IndexOf('{') < 0 && format.IndexOf('}') < 0) return format;
        if (HasAbsurdWidth(format))
        {
            WarnOnce(format, "Text asks for a format wider than " + MaxFormatWidth + " characters; shown as written: " + Shorten(format));
            return format;
        }
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException)
        {
            WarnOnce(format, "Text does not match its " + args.Length + " parameter(s): " + Shorten(format));
            return format;
        }
    }

    /// <summary>
    /// Whether a format item ("{index,alignment:format}") pads to, or its format asks for, more than
    /// <see cref="MaxFormatWidth"/> characters ("{0,999999999}", "{0:D999999999}"): such an item would
    /// build a text of that size, or take that long, for a label.
    /// </summary>
    internal static bool HasAbsurdWidth(string format)
    {
        for (int i = 0; i < format.Length; i++)
        {
            if (format[i] != '{') continue;
            if (i + 1 < format.Length && format[i + 1] == '{') { i++; continue; }
            int close = format.IndexOf('}', i + 1);
            if (close < 0) return false;
            var item = format.AsSpan(i + 1, close - i - 1);
            int number = 0, digits = 0;
            foreach (char c in item)
            {
                if (char.IsAsciiDigit(c))
                {
                    if (++digits > 3 || (number = number * 10 + (c - '0')) > MaxFormatWidth) return true;
                }
                else
                {
                    number = 0;
                    digits = 0;
                }
            }
            // A custom format as long as the limit ("0000…", "####…") prints as much.
            int colon = item.IndexOf(':');
            if (colon >= 0 && item.Length - colon - 1 > MaxFormatWidth) return true;
            i = close;
        }
        return false;
    }

    // Labels are refreshed every frame: a faulty text is reported the first time it is shown, not each time.
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private const int MaxWarnedTexts = 256;

    private static void WarnOnce(string text, string message)
    {
        if (Warned.Count >= MaxWarnedTexts || !Warned.Add(text)) return;
        Log.Warning(message);
    }

    private static string Shorten(string text) => text.Length > 80 ? text[..80] + "…" : text;

    [GeneratedRegex(@"\$[\w]+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex EmbeddedKeyPattern();
}
