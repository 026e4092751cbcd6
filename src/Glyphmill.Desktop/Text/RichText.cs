/*
 * Turns label text with inline colour and size tags into a flat list of runs, each with its final
 * colour and size. Parse scans once, gathering characters in a buffer, and closes the buffer as a
 * run at a line break, at a tag that changes the style and at the end. TryApplyTag recognises the
 * tags and changes the current style through references to Parse's locals, with one stack for
 * colours and one for sizes. Plain runs the same parser and joins the runs' text.
 */
using System.Globalization;
using System.Text;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Desktop.Text;

/// <summary>A piece of text with one colour and size. A run whose text is "\n" is a line break.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size)
{
    public bool IsLineBreak => Text == "\n";
}

/// <summary>
/// Splits label text with the tags &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt; and &lt;size=N&gt;…&lt;/size&gt;
/// (N in the label's units, or N% of the current size) into runs. Tags nest. &lt;b&gt; and &lt;i&gt; are
/// accepted and dropped; anything else that looks like a tag, or a tag with a bad value, is shown as
/// written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string? text, Color baseColor, float baseSize, bool tags = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        Color color = baseColor;
        float size = baseSize;
        var pending = new StringBuilder();

        // Closes the gathered text as a run in the style current at this moment, so it must be
        // called before colour or size changes. With nothing gathered it adds no run, so adjacent
        // tags leave no empty ones.
        void Emit()
        {
            if (pending.Length == 0) return;
            runs.Add(new TextRun(pending.ToString(), color, size));
            pending.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            // Carriage returns are dropped, so "\r\n" gives one line break.
            if (c == '\r')
            {
                i++;
                continue;
            }
            if (c == '\n')
            {
                Emit();
                runs.Add(new TextRun("\n", color, size));
                i++;
                continue;
            }
            if (c == '<' && tags)
            {
                // Without a later '>' the '<' is plain text, as in "a < b".
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (TryApplyTag(tag, ref color, ref size, colors, sizes, baseColor, baseSize, Emit))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // After a rejected tag only its '<' is taken as text and the scan goes on at the next
            // character, so a real tag inside is still found: "<x<b>" shows as "<x".
            pending.Append(c);
            i++;
        }
        Emit();
        return runs;
    }

    /// <summary>
    /// Returns false before touching any state, so a rejected tag leaves the style, the stacks and
    /// the gathered text as they were.
    /// </summary>
    private static bool TryApplyTag(string tag, ref Color color, ref float size, Stack<Color> colors, Stack<float> sizes,
        Color baseColor, float baseSize, Action emit)
    {
        string t = tag.Trim();
        string lower = t.ToLowerInvariant();
        switch (lower)
        {
            case "b":
            case "/b":
            case "i":
            case "/i":
                return true;
            case "/color":
                emit();
                // A closing tag without an opening one falls back to the label's base style.
                // Colours and sizes have separate stacks, so the two kinds may overlap without
                // being closed in order.
                color = colors.Count > 0 ? colors.Pop() : baseColor;
                return true;
            case "/size":
                emit();
                size = sizes.Count > 0 ? sizes.Pop() : baseSize;
                return true;
        }
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            string value = Unquote(t[6..]);
            Color? parsed = Color.FromHex(value) ?? Named(value);
            if (parsed is null) return false;
            emit();
            colors.Push(color);
            color = parsed.Value;
            return true;
        }
        if (lower.StartsWith("size=", StringComparison.Ordinal))
        {
            string value = Unquote(t[5..]);
            float newSize;
            if (value.EndsWith('%'))
            {
                if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float pct)) return false;
                // Percentages apply to the size in force, so they compound: from 20, 150% gives 30
                // and a nested 50% gives 15.
                newSize = size * pct / 100f;
            }
            else if (!float.TryParse(value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value,
                         NumberStyles.Float, CultureInfo.InvariantCulture, out newSize))
            {
                return false;
            }
            // Written as a negation so that NaN, which fails every comparison, is rejected along
            // with zero and negative sizes.
            if (!(newSize > 0) || float.IsInfinity(newSize)) return false;
            emit();
            sizes.Push(size);
            size = Math.Min(newSize, 1000f);
            return true;
        }
        return false;
    }

    private static string Unquote(string v)
    {
        v = v.Trim();
        // Strips one pair of matching quotes; the length check keeps a lone quote from counting as
        // both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    private static Color? Named(string name) => name.ToLowerInvariant() switch
    {
        "white" => Color.White,
        "black" => Color.Black,
        "red" => new Color(1, 0, 0),
        "green" => new Color(0, 0.5f, 0),
        "blue" => new Color(0, 0, 1),
        "yellow" => new Color(1, 0.92f, 0.016f),
        "orange" => new Color(1, 0.647f, 0),
        "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
        _ => null,
    };

    /// <summary>The text without its tags (what a player reads).</summary>
    public static string Plain(string? text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text, Color.White, 1)) sb.Append(run.Text);
        return sb.ToString();
    }
}
