using System.Globalization;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

/// <summary>A piece of text with one look.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold = false, bool Italic = false);

/// <summary>
/// Parses the labels' rich text: &lt;color=#RRGGBB[AA]&gt; (or a few colour names) … &lt;/color&gt;,
/// &lt;size=N&gt; … &lt;/size&gt;, &lt;b&gt;, &lt;i&gt; and line breaks. A tag that is not understood stays as plain text.
/// A tag's colour keeps the label's alpha, so fading a label fades its coloured parts too.
/// </summary>
public static class RichText
{
    public static IReadOnlyList<IReadOnlyList<TextRun>> Parse(string text, Color baseColor, float baseSize, bool baseBold = false)
    {
        var lines = new List<IReadOnlyList<TextRun>>();
        var current = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = baseBold ? 1 : 0, italic = 0;
        var sb = new System.Text.StringBuilder();

        Color Col() => colors.Count > 0 ? colors.Peek() : baseColor;
        float Size() => sizes.Count > 0 ? sizes.Peek() : baseSize;

        void Flush()
        {
            if (sb.Length == 0) return;
            current.Add(new TextRun(sb.ToString(), Col(), Size(), bold > 0, italic > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\r') { i++; continue; }
            if (ch == '\n')
            {
                Flush();
                lines.Add(current);
                current = new List<TextRun>();
                i++;
                continue;
            }
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApplyTag(tag, baseColor, colors, sizes, ref bold, ref italic, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        lines.Add(current);
        return lines;
    }

    /// <summary>The text as runs without reading tags.</summary>
    public static IReadOnlyList<IReadOnlyList<TextRun>> Literal(string text, Color color, float size, bool bold = false)
    {
        var lines = new List<IReadOnlyList<TextRun>>();
        foreach (var line in text.Replace("\r", "").Split('\n'))
            lines.Add(line.Length == 0 ? Array.Empty<TextRun>() : [new TextRun(line, color, size, bold)]);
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

    private static bool TryApplyTag(ReadOnlySpan<char> tag, Color baseColor, Stack<Color> colors, Stack<float> sizes,
        ref int bold, ref int italic, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { flush(); if (bold > 0) bold--; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { flush(); italic++; return true; }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) { flush(); if (italic > 0) italic--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { flush(); if (colors.Count > 0) colors.Pop(); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { flush(); if (sizes.Count > 0) sizes.Pop(); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[6..]);
            var c = value.Length > 0 && value[0] == '#' ? Color.FromHex(value) : Named(value);
            if (c is null) return false;
            flush();
            colors.Push(c.Value with { A = c.Value.A * baseColor.A });
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[5..]);
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || size <= 0) return false;
            flush();
            sizes.Push(size);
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

    private static Color? Named(ReadOnlySpan<char> name) => name.ToString().ToLowerInvariant() switch
    {
        "white" => Color.White,
        "black" => Color.Black,
        "red" => Color.Red,
        "green" => Color.Green,
        "blue" => Color.Blue,
        "yellow" => Color.Yellow,
        "orange" => new Color(1f, 0.647f, 0f),
        "grey" or "gray" => Color.Grey,
        _ => null,
    };
}
