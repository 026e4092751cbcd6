using FontStashSharp;
using Glyphmill.Desktop.Rendering;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.UI;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Glyphmill.Engine.Scene.Color;

namespace Glyphmill.Desktop.Text;

public enum HAlign { Left, Center, Right }

public enum VAlign { Top, Middle, Bottom }

/// <summary>
/// Lays out and draws label text with FontStashSharp. Each weight's font system holds the game font and
/// the CJK fallback, so a glyph missing from the first is taken from the second. Sizes are asked for in
/// screen pixels, so text stays sharp at any window size.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    public const string MainFontFile = "Comfortaa-Bold.ttf";
    public const string RegularFontFile = "Comfortaa-Regular.ttf";
    public const string FallbackFontFile = "DroidSansFallback.ttf";

    private readonly FontSystem _fonts;

    /// <summary>
    /// The fallback draws Chinese, Japanese and Korean glyphs on a smaller em than the game font draws Latin
    /// ones at the same pixel size (0.76 against 0.90 of the size); CJK characters are drawn larger by the
    /// ratio, so a line of Japanese reads as large as a line of English.
    /// </summary>
    public const float CjkScale = 1.17f;

    /// <summary>The last layout of each parsed text (a label keeps its parsed lines until its text changes).</summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Layout> _layouts = new();

    private sealed class Layout
    {
        public float PixelsPerUnit;
        public float? MaxWidth;
        public float LineSpacing;
        public List<Line> Lines = new();
    }

    /// <summary>
    /// Glyphs go into the atlas below its packed pictures, so text and shapes share one texture. One weight
    /// (the bold) serves every label: a second font system would need a texture of its own.
    /// </summary>
    public TextRenderer(string fontFolder, Atlas? atlas = null)
    {
        _fonts = MakeSystem(Read(fontFolder, MainFontFile) ?? Read(fontFolder, RegularFontFile), Read(fontFolder, FallbackFontFile), atlas);
    }

    private static byte[]? Read(string folder, string file)
    {
        try
        {
            return File.ReadAllBytes(Path.Combine(folder, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Font not loaded: " + file + " (" + e.Message + ")");
            return null;
        }
    }

    private static FontSystem MakeSystem(byte[]? main, byte[]? fallback, Atlas? atlas)
    {
        var settings = new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
        };
        if (atlas is not null)
        {
            settings.ExistingTexture = atlas.Texture;
            settings.ExistingTextureUsedSpace = new Rectangle(0, 0, Atlas.Width, atlas.UsedHeight);
        }
        var system = new FontSystem(settings);
        int added = 0;
        foreach (var data in new[] { main, fallback })
        {
            if (data is null) continue;
            try
            {
                system.AddFont(data);
                added++;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                Log.Error("Font unreadable: " + e.Message);
            }
        }
        if (added == 0) throw new FileNotFoundException("No font could be loaded for the game's text.");
        return system;
    }

    /// <summary>
    /// The font at a pixel size. Glyphs are made at a few sizes only (whole pixels up to 20, then steps of
    /// 2, 4 and 8) and scaled the small rest of the way, so a label that grows in a tween does not fill the
    /// glyph cache with one set of glyphs per frame.
    /// </summary>
    public SizedFont FontAt(float pixelSize)
    {
        float px = Math.Clamp(pixelSize, 4f, 400f);
        float q = Quantise(px);
        return new SizedFont(_fonts.GetFont(q), px / q);
    }

    internal static float Quantise(float px) =>
        px <= 20f ? MathF.Round(px) :
        px <= 40f ? MathF.Round(px / 2f) * 2f :
        px <= 80f ? MathF.Round(px / 4f) * 4f :
        MathF.Round(px / 8f) * 8f;

    /// <summary>A font at a made size and the scale that brings it to the size asked for.</summary>
    public readonly record struct SizedFont(DynamicSpriteFont Font, float Scale)
    {
        public float LineHeight => Font.LineHeight * Scale;

        public Vector2 MeasureString(string text) => Font.MeasureString(text, new Vector2(Scale));

        public void DrawText(QuadBatch batch, string text, Vector2 position, Microsoft.Xna.Framework.Color color) =>
            Font.DrawText(batch, text, position, color, scale: new Vector2(Scale));
    }

    private sealed class Segment
    {
        public string Text = "";
        public SizedFont Font;
        public EngineColor Color;
        public float X;
        public float Width;
        /// <summary>The segment's glyph quads, recorded at its first drawing (a layout's segments do not change after it).</summary>
        public GlyphRun? Glyphs;
    }

    /// <summary>A segment's glyphs as FontStashSharp draws them at the origin in white: a texture and four corners each.</summary>
    private sealed class GlyphRun(Texture2D[] textures, VertexPositionColorTexture[] corners, bool blank)
    {
        public readonly Texture2D[] Textures = textures;
        public readonly VertexPositionColorTexture[] Corners = corners;
        /// <summary>Only white space: nothing to draw.</summary>
        public readonly bool Blank = blank;
    }

    /// <summary>Takes the quads FontStashSharp makes for a text instead of drawing them.</summary>
    private sealed class GlyphRecorder : IFontStashRenderer2
    {
        public readonly List<Texture2D> Textures = new();
        public readonly List<VertexPositionColorTexture> Corners = new();

        public GraphicsDevice GraphicsDevice { get; set; } = null!;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            Textures.Add(texture);
            Corners.Add(topLeft);
            Corners.Add(topRight);
            Corners.Add(bottomLeft);
            Corners.Add(bottomRight);
        }
    }

    private readonly GlyphRecorder _recorder = new();

    private GlyphRun Record(Segment seg, GraphicsDevice device)
    {
        bool blank = string.IsNullOrWhiteSpace(seg.Text);
        _recorder.GraphicsDevice = device;
        _recorder.Textures.Clear();
        _recorder.Corners.Clear();
        if (!blank) seg.Font.Font.DrawText(_recorder, seg.Text, Vector2.Zero, Microsoft.Xna.Framework.Color.White, scale: new Vector2(seg.Font.Scale));
        return new GlyphRun(_recorder.Textures.ToArray(), _recorder.Corners.ToArray(), blank);
    }

    private sealed class Line
    {
        public readonly List<Segment> Segments = new();
        public float Width;
        public float Height;
    }

    /// <summary>Pixels that the lines take at <paramref name="pixelsPerUnit"/>, wrapped to <paramref name="maxWidth"/> when given.</summary>
    public Vector2 Measure(IReadOnlyList<IReadOnlyList<TextRun>> lines, float pixelsPerUnit, float? maxWidth, float lineSpacing = 1f)
    {
        var laid = LayOut(lines, pixelsPerUnit, maxWidth, lineSpacing);
        float w = 0, h = 0;
        foreach (var line in laid)
        {
            w = Math.Max(w, line.Width);
            h += line.Height;
        }
        return new Vector2(w, h);
    }

    /// <summary>Draws text given as a string with tags (the host's own screens).</summary>
    public void Draw(QuadBatch batch, string text, EngineColor color, float size, float pixelsPerUnit, RectangleF box,
        HAlign hAlign, VAlign vAlign, bool wrap, bool richText = true, bool bold = true)
    {
        var lines = richText ? RichText.Parse(text, color, size, bold) : RichText.Literal(text, color, size, bold);
        Draw(batch, lines, pixelsPerUnit, box, hAlign, vAlign, wrap, 1f, null);
    }

    /// <summary>
    /// Draws parsed lines inside <paramref name="box"/> (pixels, y down). Run sizes are in label units;
    /// <paramref name="pixelsPerUnit"/> turns them into pixels. <paramref name="overrideColor"/> draws every
    /// run in one colour (outlines and shadows), its alpha times the run's.
    /// </summary>
    public void Draw(QuadBatch batch, IReadOnlyList<IReadOnlyList<TextRun>> lines, float pixelsPerUnit, RectangleF box,
        HAlign hAlign, VAlign vAlign, bool wrap, float lineSpacing, EngineColor? overrideColor, float alpha = 1f)
    {
        var laid = LayOut(lines, pixelsPerUnit, wrap && box.Width > 0 ? box.Width : null, lineSpacing);
        if (laid.Count == 0) return;
        float total = 0;
        foreach (var line in laid) total += line.Height;
        float y = vAlign switch
        {
            VAlign.Top => box.Top,
            VAlign.Bottom => box.Bottom - total,
            _ => box.Top + (box.Height - total) / 2f,
        };
        foreach (var line in laid)
        {
            float x = hAlign switch
            {
                HAlign.Left => box.Left,
                HAlign.Right => box.Right - line.Width,
                _ => box.Left + (box.Width - line.Width) / 2f,
            };
            // A line off the screen (with a line's height to spare for glyphs that overhang) draws nothing.
            if (batch.IsOffView(new RectangleF(x - line.Height, y - line.Height, line.Width + 2 * line.Height, 3 * line.Height)))
            {
                y += line.Height;
                continue;
            }
            foreach (var seg in line.Segments)
            {
                var glyphs = seg.Glyphs ??= Record(seg, batch.GraphicsDevice);
                if (glyphs.Blank) continue;
                // Smaller runs sit on the line's baseline, not at its top.
                float dy = (line.Height - seg.Font.LineHeight * lineSpacing) * 0.8f + (lineSpacing - 1f) * seg.Font.LineHeight * 0.5f;
                var c = overrideColor is EngineColor o ? o with { A = o.A * seg.Color.A } : seg.Color;
                c = c with { A = c.A * alpha };
                if (c.A <= 0.002f) continue;
                // Whole pixels keep upright glyphs sharp; a turned label keeps its exact positions.
                var pos = batch.VertexTransform is null
                    ? new Vector2(MathF.Round(x + seg.X), MathF.Round(y + dy))
                    : new Vector2(x + seg.X, y + dy);
                batch.Glyphs(glyphs.Textures, glyphs.Corners, pos, QuadBatch.Premultiply(c.R, c.G, c.B, c.A));
            }
            y += line.Height;
        }
    }

    private List<Line> LayOut(IReadOnlyList<IReadOnlyList<TextRun>> lines, float pixelsPerUnit, float? maxWidth, float lineSpacing)
    {
        var cached = _layouts.GetValue(lines, _ => new Layout { PixelsPerUnit = float.NaN });
        if (cached.PixelsPerUnit == pixelsPerUnit && cached.MaxWidth == maxWidth && cached.LineSpacing == lineSpacing)
            return cached.Lines;
        cached.PixelsPerUnit = pixelsPerUnit;
        cached.MaxWidth = maxWidth;
        cached.LineSpacing = lineSpacing;
        var result = cached.Lines = new List<Line>();
        foreach (var runs in lines)
        {
            var line = new Line();
            result.Add(line);
            float fallbackHeight = 0;
            foreach (var run in runs)
            {
                var latin = FontAt(run.Size * pixelsPerUnit);
                SizedFont? cjk = null;
                fallbackHeight = Math.Max(fallbackHeight, latin.LineHeight * lineSpacing);
                foreach (var token in Tokens(run.Text))
                {
                    var font = IsCjk(token[0]) ? cjk ??= FontAt(run.Size * pixelsPerUnit * CjkScale) : latin;
                    float w = font.MeasureString(token).X;
                    bool isSpace = char.IsWhiteSpace(token[0]);
                    if (maxWidth is float max && line.Width > 0 && line.Width + w > max + 0.5f && !isSpace)
                    {
                        TrimTrailingSpace(line);
                        line = new Line();
                        result.Add(line);
                    }
                    if (isSpace && line.Segments.Count == 0 && result.Count > 1 && maxWidth is not null) continue;
                    Append(line, token, font, run.Color, w);
                    line.Height = Math.Max(line.Height, font.LineHeight * lineSpacing);
                }
            }
            if (line.Height == 0)
            {
                // An empty line keeps the height of the text around it.
                float h = fallbackHeight > 0 ? fallbackHeight : (runs.Count > 0 ? FontAt(runs[0].Size * pixelsPerUnit).LineHeight : 0);
                if (h == 0 && lines.Count > 0)
                    foreach (var other in lines)
                        if (other.Count > 0) { h = FontAt(other[0].Size * pixelsPerUnit).LineHeight * lineSpacing; break; }
                line.Height = h;
            }
        }
        return result;
    }

    private static void Append(Line line, string token, SizedFont font, EngineColor color, float width)
    {
        var last = line.Segments.Count > 0 ? line.Segments[^1] : null;
        if (last is not null && last.Font == font && last.Color == color)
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
            bool boundary = i > start && (space != (text[i - 1] == ' ' || text[i - 1] == '\t') || IsCjk(c) || IsCjk(text[i - 1]))
                && !KeptTogether(text[i - 1], c);
            if (boundary)
            {
                yield return text[start..i];
                start = i;
            }
        }
        if (start < text.Length) yield return text[start..];
    }

    // Japanese and Chinese lines neither start with a long-vowel mark, a small kana or closing punctuation,
    // nor end with an opening bracket; between two such characters there is no break.
    private const string NoLineStart = "ー々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ、。，．・：；！？）」』】〉》〕｝";
    private const string NoLineEnd = "（「『【〈《〔｛";

    private static bool KeptTogether(char before, char c) =>
        IsCjk(before) && IsCjk(c) && (NoLineStart.Contains(c, StringComparison.Ordinal) || NoLineEnd.Contains(before, StringComparison.Ordinal));

    internal static bool IsCjk(char c) =>
        (c >= '\u3040' && c <= '\u30FF') || (c >= '\u3400' && c <= '\u9FFF') || (c >= '\uAC00' && c <= '\uD7AF') ||
        (c >= '\uF900' && c <= '\uFAFF') || (c >= '\u3000' && c <= '\u303F') || (c >= '\uFF00' && c <= '\uFFEF');

    public void Dispose() => _fonts.Dispose();
}
