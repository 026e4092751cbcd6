using System.Globalization;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>A piece of text with one look.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold = false, bool Italic = false);

/// <summary>
/// A run of <see cref="ParsedText"/>: a stretch of its characters on one line with one look. The colour of a
/// colour tag is kept as written; <see cref="ColorOn"/> gives the run's colour in a label of a given colour.
/// </summary>
public readonly record struct TextSpanRun(int Line, int Start, int Length, Color? TagColor, float Size, bool Bold, bool Italic)
{
    /// <summary>The run's colour in a label of <paramref name="labelColor"/>: the label's, or its tag's with the label's alpha.</summary>
    public Color ColorOn(Color labelColor) => TagColor is { } tag ? tag with { A = tag.A * labelColor.A } : labelColor;
}

/// <summary>
/// Rich text parsed into reusable storage: the characters without their tags and the runs over them, line by
/// line. Parsing again reuses the buffers, so a label whose text keeps changing parses without allocating.
/// </summary>
public sealed class ParsedText
{
    private char[] _chars = new char[32];
    private int _charCount;
    private TextSpanRun[] _runs = new TextSpanRun[4];
    private int _runCount;
    private readonly List<Color> _colors = new();
    private readonly List<float> _sizes = new();
    private int _runStart;
    private int _line;
    private int _bold;
    private int _italic;
    private float _baseSize;

    /// <summary>Lines of the text (one more than its line breaks); a line may hold no run.</summary>
    public int LineCount { get; private set; }

    public ReadOnlySpan<TextSpanRun> Runs => _runs.AsSpan(0, _runCount);

    public ReadOnlySpan<char> TextOf(in TextSpanRun run) => _chars.AsSpan(run.Start, run.Length);

    /// <summary>
    /// Parses <paramref name="text"/>: with <paramref name="rich"/> the tags are read (see <see cref="RichText"/>),
    /// otherwise the text stands as it is, one run per line.
    /// </summary>
    public void Parse(ReadOnlySpan<char> text, float baseSize, bool baseBold, bool rich)
    {
        _charCount = _runCount = _runStart = _line = _italic = 0;
        _bold = baseBold ? 1 : 0;
        _baseSize = baseSize;
        _colors.Clear();
        _sizes.Clear();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\r') { i++; continue; }
            if (ch == '\n')
            {
                Flush();
                _line++;
                i++;
                continue;
            }
            if (rich && ch == '<')
            {
                int close = text[(i + 1)..].IndexOf('>');
                if (close >= 0 && TryApplyTag(text.Slice(i + 1, close)))
                {
                    i += close + 2;
                    continue;
                }
            }
            if (_charCount == _chars.Length) Array.Resize(ref _chars, 2 * _chars.Length);
            _chars[_charCount++] = ch;
            i++;
        }
        Flush();
        LineCount = _line + 1;
    }

    private void Flush()
    {
        int length = _charCount - _runStart;
        if (length == 0) return;
        if (_runCount == _runs.Length) Array.Resize(ref _runs, 2 * _runs.Length);
        _runs[_runCount++] = new TextSpanRun(_line, _runStart, length, _colors.Count > 0 ? _colors[^1] : null,
            _sizes.Count > 0 ? _sizes[^1] : _baseSize, _bold > 0, _italic > 0);
        _runStart = _charCount;
    }

    private bool TryApplyTag(ReadOnlySpan<char> tag)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); _bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(); if (_bold > 0) _bold--; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { Flush(); _italic++; return true; }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) { Flush(); if (_italic > 0) _italic--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { Flush(); if (_colors.Count > 0) _colors.RemoveAt(_colors.Count - 1); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { Flush(); if (_sizes.Count > 0) _sizes.RemoveAt(_sizes.Count - 1); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[6..]);
            var c = value.Length > 0 && value[0] == '#' ? Color.FromHex(value) : Named(value);
            if (c is null) return false;
            Flush();
            _colors.Add(c.Value);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[5..]);
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0) return false;
            Flush();
            _sizes.Add(size);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    private static Color? Named(ReadOnlySpan<char> name)
    {
        if (name.Equals("white", StringComparison.OrdinalIgnoreCase)) return Color.White;
        if (name.Equals("black", StringComparison.OrdinalIgnoreCase)) return Color.Black;
        if (name.Equals("red", StringComparison.OrdinalIgnoreCase)) return Color.Red;
        if (name.Equals("green", StringComparison.OrdinalIgnoreCase)) return Color.Green;
        if (name.Equals("blue", StringComparison.OrdinalIgnoreCase)) return Color.Blue;
        if (name.Equals("yellow", StringComparison.OrdinalIgnoreCase)) return Color.Yellow;
        if (name.Equals("orange", StringComparison.OrdinalIgnoreCase)) return new Color(1f, 0.647f, 0f);
        if (name.Equals("grey", StringComparison.OrdinalIgnoreCase) || name.Equals("gray", StringComparison.OrdinalIgnoreCase)) return Color.Grey;
        return null;
    }
}

/// <summary>
/// Parses the labels' rich text: &lt;color=#RRGGBB[AA]&gt; (or a few colour names) … &lt;/color&gt;,
/// &lt;size=N&gt; … &lt;/size&gt;, &lt;b&gt;, &lt;i&gt; and line breaks. A tag that is not understood stays as plain text.
/// A tag's colour keeps the label's alpha, so fading a label fades its coloured parts too.
/// </summary>
public static class RichText
{
    public static IReadOnlyList<IReadOnlyList<TextRun>> Parse(string text, Color baseColor, float baseSize, bool baseBold = false) =>
        Lines(text, baseColor, baseSize, baseBold, rich: true);

    /// <summary>The text as runs without reading tags.</summary>
    public static IReadOnlyList<IReadOnlyList<TextRun>> Literal(string text, Color color, float size, bool bold = false) =>
        Lines(text, color, size, bold, rich: false);

    private static List<IReadOnlyList<TextRun>> Lines(string text, Color baseColor, float baseSize, bool baseBold, bool rich)
    {
        var parsed = new ParsedText();
        parsed.Parse(text, baseSize, baseBold, rich);
        var lines = new List<IReadOnlyList<TextRun>>(parsed.LineCount);
        for (int l = 0; l < parsed.LineCount; l++) lines.Add(new List<TextRun>());
        foreach (var run in parsed.Runs)
            ((List<TextRun>)lines[run.Line]).Add(new TextRun(parsed.TextOf(run).ToString(), run.ColorOn(baseColor), run.Size, run.Bold, run.Italic));
        return lines;
    }

    /// <summary>The text with the understood tags removed.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var line in Parse(text, Color.White, 1f))
        {
            foreach (var run in line) sb.Append(run.Text);
            sb.Append('\n');
        }
        if (sb.Length > 0) sb.Length--;
        return sb.ToString();
    }
}
