using FontStashSharp;
using Glyphmill.Desktop.Rendering;
using Glyphmill.Engine.Platform;
using Microsoft.Xna.Framework;
using EngineColor = Glyphmill.Engine.Scene.Color;

namespace Glyphmill.Desktop.Text;

public enum HAlign { Left, Center, Right }

public enum VAlign { Top, Middle, Bottom }

/// <summary>
/// Lays out and draws label text with FontStashSharp. One font system holds the game font and the
/// CJK fallback, so a glyph missing from the first is taken from the second. Sizes are asked for in
/// screen pixels, so text stays sharp at any window size.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    public const string MainFontFile = "Comfortaa-Bold.ttf";
    public const string FallbackFontFile = "DroidSansFallback.ttf";

    private readonly FontSystem _fonts;
    private readonly List<Line> _lines = new();

    public TextRenderer(string fontFolder)
    {
        _fonts = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
        });
        int loaded = 0;
        foreach (var file in new[] { MainFontFile, FallbackFontFile })
        {
            string path = Path.Combine(fontFolder, file);
            try
            {
                _fonts.AddFont(File.ReadAllBytes(path));
                loaded++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
            {
                Log.Error("Font not loaded: " + file + " (" + e.Message + ")");
            }
        }
        if (loaded == 0) throw new FileNotFoundException("No font could be loaded from " + fontFolder);
    }

    /// <summary>The font at a pixel size; sizes are rounded to whole pixels so the glyph cache stays small.</summary>
    public DynamicSpriteFont FontAt(float pixelSize) => _fonts.GetFont(Math.Clamp(MathF.Round(pixelSize), 4f, 400f));

    private sealed class Segment
    {
        public string Text = "";
        public DynamicSpriteFont Font = null!;
        public EngineColor Color;
        public float X;
        public float Width;
    }

    private sealed class Line
    {
        public readonly List<Segment> Segments = new();
        public float Width;
        public float Height;
    }

    /// <summary>Size in pixels that <paramref name="text"/> takes, wrapped to <paramref name="maxWidth"/> when given.</summary>
    public Vector2 Measure(string text, EngineColor color, float size, float pixelsPerUnit, float? maxWidth = null)
    {
        LayOut(text, color, size, pixelsPerUnit, maxWidth);
        float w = 0, h = 0;
        foreach (var line in _lines)
        {
            w = Math.Max(w, line.Width);
            h += line.Height;
        }
        return new Vector2(w, h);
    }

    /// <summary>
    /// Draws text inside <paramref name="box"/> (pixels, y down) with the given alignment. Sizes are in
    /// label units; <paramref name="pixelsPerUnit"/> turns them into pixels. <paramref name="alpha"/>
    /// multiplies every colour's alpha.
    /// </summary>
    public void Draw(QuadBatch batch, string text, EngineColor color, float size, float pixelsPerUnit, RectangleF box,
        HAlign hAlign, VAlign vAlign, bool wrap, float alpha = 1f, bool richText = true)
    {
        LayOut(text, color, size, pixelsPerUnit, wrap && box.Width > 0 ? box.Width : null, richText);
        if (_lines.Count == 0) return;
        float total = 0;
        foreach (var line in _lines) total += line.Height;
        float y = vAlign switch
        {
            VAlign.Top => box.Top,
            VAlign.Bottom => box.Bottom - total,
            _ => box.Top + (box.Height - total) / 2f,
        };
        foreach (var line in _lines)
        {
            float x = hAlign switch
            {
                HAlign.Left => box.Left,
                HAlign.Right => box.Right - line.Width,
                _ => box.Left + (box.Width - line.Width) / 2f,
            };
            foreach (var seg in line.Segments)
            {
                if (seg.Text.Length == 0) continue;
                // Smaller runs sit on the line's baseline, not at its top.
                float dy = (line.Height - seg.Font.LineHeight) * 0.8f;
                var c = seg.Color;
                var pos = new Vector2(MathF.Round(x + seg.X), MathF.Round(y + dy));
                seg.Font.DrawText(batch, seg.Text, pos, QuadBatch.Premultiply(c.R, c.G, c.B, c.A * alpha));
            }
            y += line.Height;
        }
    }

    private void LayOut(string text, EngineColor color, float size, float pixelsPerUnit, float? maxWidth, bool richText = true)
    {
        _lines.Clear();
        var runs = RichText.Parse(text, color, size, richText);
        var line = new Line();
        var baseFont = FontAt(size * pixelsPerUnit);
        line.Height = baseFont.LineHeight;
        _lines.Add(line);
        foreach (var run in runs)
        {
            var font = FontAt(run.Size * pixelsPerUnit);
            if (run.IsLineBreak)
            {
                line.Height = Math.Max(line.Height, font.LineHeight);
                line = new Line { Height = font.LineHeight };
                _lines.Add(line);
                continue;
            }
            foreach (var token in Tokens(run.Text))
            {
                float w = font.MeasureString(token).X;
                bool isSpace = token.Length > 0 && char.IsWhiteSpace(token[0]);
                if (maxWidth is float max && line.Width > 0 && line.Width + w > max && !isSpace)
                {
                    TrimTrailingSpace(line);
                    line = new Line { Height = font.LineHeight };
                    _lines.Add(line);
                }
                if (isSpace && line.Width == 0 && _lines.Count > 1 && maxWidth is not null) continue;
                Append(line, token, font, run.Color, w);
                line.Height = Math.Max(line.Height, font.LineHeight);
            }
        }
    }

    private static void Append(Line line, string token, DynamicSpriteFont font, EngineColor color, float width)
    {
        var last = line.Segments.Count > 0 ? line.Segments[^1] : null;
        if (last is not null && ReferenceEquals(last.Font, font) && last.Color == color)
        {
            last.Text += token;
            last.Width = font.MeasureString(last.Text).X;
            line.Width = last.X + last.Width;
            return;
        }
        line.Segments.Add(new Segment { Text = token, Font = font, Color = color, X = line.Width, Width = width });
        line.Width += width;
    }

    private static void TrimTrailingSpace(Line line)
    {
        if (line.Segments.Count == 0) return;
        var last = line.Segments[^1];
        string trimmed = last.Text.TrimEnd();
        if (trimmed.Length == last.Text.Length) return;
        last.Text = trimmed;
        last.Width = trimmed.Length == 0 ? 0 : last.Font.MeasureString(trimmed).X;
        line.Width = last.X + last.Width;
    }

    /// <summary>Words, runs of spaces, and single CJK characters (which may break anywhere).</summary>
    internal static IEnumerable<string> Tokens(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool space = c == ' ' || c == '\t';
            bool cjk = IsCjk(c);
            bool boundary = i > start && (space != (text[i - 1] == ' ' || text[i - 1] == '\t') || cjk || IsCjk(text[i - 1]));
            if (boundary)
            {
                yield return text[start..i];
                start = i;
            }
        }
        if (start < text.Length) yield return text[start..];
    }

    private static bool IsCjk(char c) =>
        (c >= '\u3040' && c <= '\u30FF') || (c >= '\u3400' && c <= '\u9FFF') || (c >= '\uAC00' && c <= '\uD7AF') ||
        (c >= '\uF900' && c <= '\uFAFF') || (c >= '\u3000' && c <= '\u303F') || (c >= '\uFF00' && c <= '\uFFEF');

    public void Dispose() => _fonts.Dispose();
}
