using System.Globalization;

namespace Glyphmill.Localization;

/// <summary>
/// What a text written from the string table depends on besides its own values: the table in force and the
/// culture that writes its numbers. A text kept for reuse is written again when this is no longer the same.
/// </summary>
public readonly record struct TextLanguage(LocalizationManager Table, string TableText, CultureInfo Culture)
{
    public static TextLanguage Current
    {
        get
        {
            var loc = LocalizationManager.Instance;
            return new TextLanguage(loc, loc.LocalizationFile, CultureInfo.CurrentCulture);
        }
    }
}

/// <summary>
/// A text written from a few values and the language, kept with them: asked again with the same values in
/// the same language it is handed back instead of being written anew (a shown tooltip is asked every half
/// second).
/// </summary>
public struct KeptText<TValues> where TValues : struct, IEquatable<TValues>
{
    private TValues _values;
    private TextLanguage _language;
    private string? _text;

    /// <summary>The kept text, when it was written from these values in this language.</summary>
    public readonly bool TryGet(in TValues values, in TextLanguage language, out string text)
    {
        text = _text!;
        return _text is not null && _values.Equals(values) && _language == language;
    }

    public string Keep(in TValues values, in TextLanguage language, string text)
    {
        _values = values;
        _language = language;
        _text = text;
        return text;
    }
}

/// <summary>A tip that is one text of the table, kept until the language changes.</summary>
public sealed class LocalizedTip(string key)
{
    private KeptText<int> _kept;

    public string Text()
    {
        var language = TextLanguage.Current;
        return _kept.TryGet(0, language, out var text) ? text : _kept.Keep(0, language, language.Table.Localize(key));
    }
}
