using FontStashSharp;
using Glyphmill.Core;
using Glyphmill.Desktop.Rendering;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.UI;
using System.Text;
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
/// <para>
/// A label's text is parsed, laid out and turned into glyph quads once, into a <see cref="LaidText"/> the
/// label keeps (<see cref="UIText.RenderCache"/>); a frame only moves and colours the quads. The text is
/// parsed again when it, its size or its boldness change, laid out again when the pixel size, the width it
/// wraps to or the line spacing change; its colour and alpha never take either. All of it reuses the
/// label's buffers, so a label whose amount changes every frame allocates nothing.
/// </para>
/// </summary>
public sealed class TextRenderer : IDisposable
{
    public const string MainFontFile = "Comfortaa-Bold.ttf";
    public const string RegularFontFile = "Comfortaa-Regular.ttf";
    public const string FallbackFontFile = "DroidSansFallback.ttf";

    private readonly FontSystem _fonts;
    private readonly OutlineGlyphs _outlines;
    private readonly SharedFontSources _sources = new();

    /// <summary>
    /// The fallback draws Chinese, Japanese and Korean glyphs on a smaller em than the game font draws Latin
    /// ones at the same pixel size (0.76 against 0.90 of the size); CJK characters are drawn larger by the
    /// ratio, so a line of Japanese reads as large as a line of English.
    /// </summary>
    public const float CjkScale = 1.17f;

    /// <summary>
    /// Glyphs go into the atlas below its packed pictures, so text and shapes share one texture. One weight
    /// (the bold) serves every label: a second font system would need a texture of its own. The outlines'
    /// font systems (<see cref="OutlineGlyphs"/>) pack their glyphs into the same texture.
    /// </summary>
    public TextRenderer(string fontFolder, Atlas? atlas = null) : this(FontFiles.Read(fontFolder), atlas)
    {
    }

    public TextRenderer(FontFiles files, Atlas? atlas = null)
    {
        var fonts = new[] { files.Main, files.Fallback };
        var settings = new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
            FontLoader = _sources,
        };
        // One packer for every font system: glyphs below the atlas's pictures, or a texture of its own.
        FontAtlas glyphAtlas;
        if (atlas is not null)
        {
            settings.ExistingTexture = atlas.Texture;
            settings.ExistingTextureUsedSpace = new Rectangle(0, 0, atlas.Texture.Width, atlas.UsedHeight);
            glyphAtlas = new FontAtlas(atlas.Texture.Width, atlas.Texture.Height, 256, atlas.Texture);
            glyphAtlas.AddSkylineLevel(0, 0, 0, atlas.Texture.Width, atlas.UsedHeight);
        }
        else
        {
            glyphAtlas = new FontAtlas(settings.TextureWidth, settings.TextureHeight, 256, null);
        }
        _fonts = MakeSystem(fonts, settings);
        _fonts.SetFontAtlas(glyphAtlas);
        _outlines = new OutlineGlyphs(fonts, settings, glyphAtlas);
    }

    /// <summary>The font files' bytes, read once (off the main thread at start-up) for every renderer made on them.</summary>
    public sealed record FontFiles(byte[]? Main, byte[]? Fallback)
    {
        public static FontFiles Read(string fontFolder) =>
            new(TextRenderer.Read(fontFolder, MainFontFile) ?? TextRenderer.Read(fontFolder, RegularFontFile), TextRenderer.Read(fontFolder, FallbackFontFile));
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

    private static FontSystem MakeSystem(byte[]?[] fonts, FontSystemSettings settings)
    {
        var system = new FontSystem(settings);
        int added = 0;
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i] is not { } data) continue;
            try
            {
                system.AddFont(data);
                added++;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                Log.Error("Font unreadable: " + e.Message);
                // The outlines' font systems take the same fonts: one that cannot be read is left out there too.
                fonts[i] = null;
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


    /// <summary>
    /// Every pair of neighbouring characters an amount can hold within a word: "$" or "-" before a digit, "$-",
    /// digits and separators in any order, a suffix letter after a digit, a suffix letter repeated, the digits
    /// of a power of ten after its "e"; and the two spaces between an amount's long and short forms.
    /// </summary>
    internal static readonly string AmountPairs = BuildAmountPairs();

    /// <summary>The characters of the digits' part of an amount, drawn ahead at each font that shows one.</summary>
    internal const string AmountGlyphs = "$-0123456789,.";

    private static string BuildAmountPairs()
    {
        const string digits = "0123456789", separators = ",.";
        var text = new StringBuilder();
        text.Append("  $-");
        foreach (char sign in "$-e")
            foreach (char d in digits) text.Append(sign).Append(d);
        // Digits and separators: each one followed by each one (separators are not doubled in an amount, but cost little).
        foreach (char a in digits + separators)
            foreach (char b in digits + separators) text.Append(a).Append(b);
        foreach (char d in digits)
        {
            foreach (char letter in HugeNumber.powerSymbols) text.Append(d).Append(letter);
            for (char letter = 'A'; letter <= 'Z'; letter++) text.Append(d).Append(letter).Append(letter);
            text.Append(d).Append('e');
        }
        return text.ToString();
    }

    // Fonts whose kerning cache holds every pair of AmountPairs, and those that have drawn AmountGlyphs (an
    // outline style has fonts of its own, so a font is drawn with one effect only).
    private readonly HashSet<DynamicSpriteFont> _measuresAmounts = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<DynamicSpriteFont> _drawsAmounts = new(ReferenceEqualityComparer.Instance);
    private readonly LaidText _aheadTarget = new();

    /// <summary>
    /// FontStashSharp keeps the kerning of each pair of characters it has met, per font, in a cache that grows
    /// as new pairs come: an amount that changes with every sale meets new pairs of digits for a while, and
    /// the cache grows by a few kilobytes each time. The first time a font lays out digits it meets every pair
    /// an amount can hold at once, so the cache has its size before play goes on.
    /// </summary>
    private void MeasureAmountsAhead(DynamicSpriteFont font, ReadOnlySpan<char> chars)
    {
        if (!HasDigit(chars) || !_measuresAmounts.Add(font)) return;
        font.MeasureString(AmountPairs);
    }

    // A plain loop: the runtime's generic span search boxes each character until it has been optimised, and
    // this runs at every new layout of a changing amount.
    private static bool HasDigit(ReadOnlySpan<char> chars)
    {
        foreach (char c in chars)
            if (c is >= '0' and <= '9') return true;
        return false;
    }

    /// <summary>
    /// The same for the glyphs' pictures: the first time a font draws digits (plain or outlined) it draws every
    /// digit and separator of an amount, so a digit shown for the first time later takes no new glyph.
    /// </summary>
    private void DrawAmountsAhead(DynamicSpriteFont font, ReadOnlySpan<char> chars, GraphicsDevice device, FontSystemEffect effect, int effectAmount)
    {
        if (!HasDigit(chars)) return;
        MeasureAmountsAhead(font, chars);
        if (!_drawsAmounts.Add(font)) return;
        RecordGlyphs(_aheadTarget, AmountGlyphs, font, 1f, Vector2.Zero, device, effect, effectAmount);
        _aheadTarget.ClearLayout();
    }

    /// <summary>The scratch text of the string calls (the host's own screens): parsed and laid out at every call.</summary>
    private readonly LaidText _scratch = new();
    private readonly StringBuilder _measured = new(256);
    private readonly GlyphRecorder _recorder = new();

    /// <summary>The label's laid-out text, parsed again first when its text, size or boldness changed.</summary>
    public LaidText Prepare(UIText label)
    {
        if (label.RenderCache is not LaidText laid) label.RenderCache = laid = new LaidText();
        if (laid.Revision != label.Revision || laid.Rich != label.RichText || laid.FontSize != label.FontSize || laid.Bold != label.Bold)
        {
            laid.Revision = label.Revision;
            laid.Rich = label.RichText;
            laid.FontSize = label.FontSize;
            laid.Bold = label.Bold;
            laid.Reparse(label.TextSpan);
        }
        return laid;
    }

    private LaidText Scratch(string text, float size, bool richText, bool bold)
    {
        _scratch.Rich = richText;
        _scratch.FontSize = size;
        _scratch.Bold = bold;
        _scratch.Reparse(text);
        return _scratch;
    }

    /// <summary>Pixels that the text takes at <paramref name="pixelsPerUnit"/>, wrapped to <paramref name="maxWidth"/> when given.</summary>
    public Vector2 Measure(LaidText text, float pixelsPerUnit, float? maxWidth, float lineSpacing = 1f)
    {
        LayOut(text, pixelsPerUnit, maxWidth, lineSpacing);
        float w = 0, h = 0;
        foreach (ref readonly var line in text.LaidLines)
        {
            w = Math.Max(w, line.Width);
            h += line.Height;
        }
        return new Vector2(w, h);
    }

    /// <summary>Pixels that a string takes (the host's own screens); literal text unless <paramref name="richText"/>.</summary>
    public Vector2 Measure(string text, float size, float pixelsPerUnit, float? maxWidth, bool richText = false, bool bold = true) =>
        Measure(Scratch(text, size, richText, bold), pixelsPerUnit, maxWidth);

    /// <summary>Draws text given as a string with tags (the host's own screens).</summary>
    public void Draw(QuadBatch batch, string text, EngineColor color, float size, float pixelsPerUnit, RectangleF box,
        HAlign hAlign, VAlign vAlign, bool wrap, bool richText = true, bool bold = true) =>
        Draw(batch, Scratch(text, size, richText, bold), color, pixelsPerUnit, box, hAlign, vAlign, wrap, 1f, null);

    /// <summary>
    /// Draws laid-out text inside <paramref name="box"/> (pixels, y down) in a label of <paramref name="color"/>.
    /// Run sizes are in label units; <paramref name="pixelsPerUnit"/> turns them into pixels.
    /// <paramref name="overrideColor"/> draws every run in one colour (shadows), its alpha times the run's.
    /// </summary>
    public void Draw(QuadBatch batch, LaidText text, EngineColor color, float pixelsPerUnit, RectangleF box,
        HAlign hAlign, VAlign vAlign, bool wrap, float lineSpacing, EngineColor? overrideColor, float alpha = 1f) =>
        DrawRuns(batch, text, color, pixelsPerUnit, box, hAlign, vAlign, wrap, lineSpacing, overrideColor, alpha, 0f);

    /// <summary>
    /// Draws the outline of laid-out text: the look of eight copies of it in <paramref name="outline"/>, moved
    /// <paramref name="width"/> pixels along the eight compass directions, under the text. An opaque label
    /// draws it in one pass of outline glyphs (<see cref="OutlineGlyphs"/>); a label faded or of a translucent
    /// colour draws the eight copies, since its copies' opacity differs from the one the glyphs were made at.
    /// </summary>
    public void DrawOutline(QuadBatch batch, LaidText text, EngineColor color, float pixelsPerUnit, RectangleF box,
        HAlign hAlign, VAlign vAlign, bool wrap, float lineSpacing, EngineColor outline, float width, float alpha = 1f)
    {
        if (outline.A <= 0.002f) return;
        if (color.A * alpha >= 0.999f && width > 0f)
        {
            DrawRuns(batch, text, color, pixelsPerUnit, box, hAlign, vAlign, wrap, lineSpacing, outline, alpha, width);
            return;
        }
        for (int i = 0; i < OutlineGlyphs.Directions; i++)
        {
            float angle = i * MathF.PI / 4;
            DrawRuns(batch, text, color, pixelsPerUnit, box.Offset(MathF.Cos(angle) * width, MathF.Sin(angle) * width), hAlign, vAlign, wrap,
                lineSpacing, outline, alpha, 0f);
        }
    }

    /// <summary>
    /// Draws every run of the text; with an <paramref name="outlineWidth"/> (pixels) the runs' outline glyphs
    /// in <paramref name="overrideColor"/>, whose opacity is in the glyphs, at the run's own opacity.
    /// </summary>
    private void DrawRuns(QuadBatch batch, LaidText text, EngineColor color, float pixelsPerUnit, RectangleF box,
        HAlign hAlign, VAlign vAlign, bool wrap, float lineSpacing, EngineColor? overrideColor, float alpha, float outlineWidth)
    {
        LayOut(text, pixelsPerUnit, wrap && box.Width > 0 ? box.Width : null, lineSpacing);
        var lines = text.LaidLines;
        if (lines.Length == 0) return;
        float total = 0;
        foreach (ref readonly var line in lines) total += line.Height;
        float y = vAlign switch
        {
            VAlign.Top => box.Top,
            VAlign.Bottom => box.Bottom - total,
            _ => box.Top + (box.Height - total) / 2f,
        };
        foreach (ref readonly var line in lines)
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
            for (int s = line.FirstSegment; s < line.FirstSegment + line.SegmentCount; s++)
            {
                ref var seg = ref text.SegmentAt(s);
                if (seg.FirstGlyph < 0) Record(text, ref seg, batch.GraphicsDevice);
                if (seg.Blank) continue;
                // Smaller runs sit on the line's baseline, not at its top.
                float dy = (line.Height - seg.Font.LineHeight * lineSpacing) * 0.8f + (lineSpacing - 1f) * seg.Font.LineHeight * 0.5f;
                var own = seg.TagColor is { } tag ? tag with { A = tag.A * color.A } : color;
                var c = overrideColor is EngineColor o ? o with { A = (outlineWidth > 0f ? 1f : o.A) * own.A } : own;
                c = c with { A = c.A * alpha };
                if (c.A <= 0.002f) continue;
                // Whole pixels keep upright glyphs sharp; a turned label keeps its exact positions.
                var pos = batch.VertexTransform is null
                    ? new Vector2(MathF.Round(x + seg.X), MathF.Round(y + dy))
                    : new Vector2(x + seg.X, y + dy);
                var premultiplied = QuadBatch.Premultiply(c.R, c.G, c.B, c.A);
                if (outlineWidth > 0f)
                {
                    int style = OutlineGlyphs.StyleKey(outlineWidth / seg.Font.Scale, overrideColor!.Value.A);
                    if (seg.OutlineStyle != style) RecordOutline(text, ref seg, style, batch.GraphicsDevice);
                    batch.Glyphs(text.OutlineTexturesOf(seg), text.OutlineCornersOf(seg), pos, premultiplied, seg.OutlineBounds);
                }
                else
                {
                    batch.Glyphs(text.TexturesOf(seg), text.CornersOf(seg), pos, premultiplied, seg.Bounds);
                }
            }
            y += line.Height;
        }
    }

    /// <summary>Lays the parsed text out into its lines and segments, unless it is laid out at these values already.</summary>
    private void LayOut(LaidText text, float pixelsPerUnit, float? maxWidth, float lineSpacing)
    {
        if (text.PixelsPerUnit == pixelsPerUnit && text.MaxWidth == maxWidth && text.LineSpacing == lineSpacing) return;
        text.PixelsPerUnit = pixelsPerUnit;
        text.MaxWidth = maxWidth;
        text.LineSpacing = lineSpacing;
        Flow(text, pixelsPerUnit, maxWidth, lineSpacing);
        if (maxWidth is float max && text.LaidLineCount > text.Parsed.LineCount) Balance(text, pixelsPerUnit, max, lineSpacing);
    }

    /// <summary>
    /// A wrapped text laid out greedily can leave a word or two alone on its last line ("Swipe right to speed
    /// up the / belt!"). It is laid out again at the narrowest width that keeps its number of lines, so the
    /// lines come out about as long as each other.
    /// </summary>
    private void Balance(LaidText text, float pixelsPerUnit, float maxWidth, float lineSpacing)
    {
        int count = text.LaidLineCount;
        float widest = 0, sum = 0;
        foreach (ref readonly var line in text.LaidLines)
        {
            widest = Math.Max(widest, line.Width);
            sum += line.Width;
        }
        // At the widest line's width the greedy breaks are the same ones; the lines' average width is the search's floor.
        float fits = Math.Min(widest, maxWidth), tooNarrow = sum / count;
        if (fits - tooNarrow < 1f) return;
        while (fits - tooNarrow > 1f)
        {
            float mid = (fits + tooNarrow) / 2f;
            Flow(text, pixelsPerUnit, mid, lineSpacing);
            if (text.LaidLineCount == count) fits = mid;
            else tooNarrow = mid;
        }
        Flow(text, pixelsPerUnit, fits, lineSpacing);
    }

    /// <summary>Lays the parsed text out greedily: each line takes words until the next one would pass <paramref name="maxWidth"/>.</summary>
    private void Flow(LaidText text, float pixelsPerUnit, float? maxWidth, float lineSpacing)
    {
        text.ClearLayout();
        var parsed = text.Parsed;
        var runs = parsed.Runs;
        int r = 0;
        for (int l = 0; l < parsed.LineCount; l++)
        {
            int lineIndex = text.AddLine();
            float fallbackHeight = 0;
            int firstRun = r;
            for (; r < runs.Length && runs[r].Line == l; r++)
            {
                ref readonly var run = ref runs[r];
                var latin = FontAt(run.Size * pixelsPerUnit);
                SizedFont? cjk = null;
                fallbackHeight = Math.Max(fallbackHeight, latin.LineHeight * lineSpacing);
                var chars = parsed.TextOf(run);
                MeasureAmountsAhead(latin.Font, chars);
                for (int start = 0; start < chars.Length;)
                {
                    int end = TokenEnd(chars, start);
                    var token = chars[start..end];
                    start = end;
                    var font = IsCjk(token[0]) ? cjk ??= FontAt(run.Size * pixelsPerUnit * CjkScale) : latin;
                    float w = MeasureWidth(font, token);
                    bool isSpace = char.IsWhiteSpace(token[0]);
                    ref var line = ref text.LineAt(lineIndex);
                    if (maxWidth is float max && line.Width > 0 && line.Width + w > max + 0.5f && !isSpace)
                    {
                        TrimTrailingSpace(text, ref line);
                        lineIndex = text.AddLine();
                        line = ref text.LineAt(lineIndex);
                    }
                    if (isSpace && line.SegmentCount == 0 && text.LaidLineCount > 1 && maxWidth is not null) continue;
                    Append(text, ref line, token, font, run.TagColor, w);
                    line.Height = Math.Max(line.Height, font.LineHeight * lineSpacing);
                }
            }
            ref var last = ref text.LineAt(lineIndex);
            if (last.Height == 0)
            {
                // An empty line keeps the height of the text around it.
                float h = fallbackHeight > 0 ? fallbackHeight : (r > firstRun ? FontAt(runs[firstRun].Size * pixelsPerUnit).LineHeight : 0);
                if (h == 0 && parsed.LineCount > 0 && runs.Length > 0) h = FontAt(runs[0].Size * pixelsPerUnit).LineHeight * lineSpacing;
                last.Height = h;
            }
        }
    }

    private float MeasureWidth(SizedFont font, ReadOnlySpan<char> text)
    {
        _measured.Clear();
        _measured.Append(text);
        return font.Font.MeasureString(_measured, new Vector2(font.Scale)).X;
    }

    private void Append(LaidText text, ref Line line, ReadOnlySpan<char> token, SizedFont font, EngineColor? tagColor, float width)
    {
        if (line.SegmentCount > 0)
        {
            // The line's last segment is the last one laid out, its characters the last ones kept.
            ref var last = ref text.SegmentAt(line.FirstSegment + line.SegmentCount - 1);
            if (last.Font == font && last.TagColor == tagColor)
            {
                text.AppendChars(token);
                last.Length += token.Length;
                last.Width = MeasureWidth(font, text.CharsOf(last));
                line.Width = last.X + last.Width;
                return;
            }
        }
        int start = text.AppendChars(token);
        int index = text.AddSegment(new Segment { Start = start, Length = token.Length, Font = font, TagColor = tagColor, X = line.Width, Width = width, FirstGlyph = -1 });
        if (line.SegmentCount == 0) line.FirstSegment = index;
        line.SegmentCount++;
        line.Width += width;
    }

    private void TrimTrailingSpace(LaidText text, ref Line line)
    {
        if (line.SegmentCount == 0) return;
        ref var last = ref text.SegmentAt(line.FirstSegment + line.SegmentCount - 1);
        var chars = text.CharsOf(last);
        var trimmed = chars.TrimEnd();
        if (trimmed.Length == chars.Length) return;
        last.Length = trimmed.Length;
        last.Width = trimmed.Length == 0 ? 0 : MeasureWidth(last.Font, trimmed);
        line.Width = last.X + last.Width;
    }

    /// <summary>Records a segment's glyph quads: FontStashSharp draws it at the origin in white into the recorder.</summary>
    private void Record(LaidText text, ref Segment seg, GraphicsDevice device)
    {
        var chars = text.CharsOf(seg);
        seg.Blank = chars.IsWhiteSpace();
        seg.FirstGlyph = text.GlyphCount;
        if (!seg.Blank)
        {
            DrawAmountsAhead(seg.Font.Font, chars, device, FontSystemEffect.None, 0);
            RecordGlyphs(text, chars, seg.Font.Font, seg.Font.Scale, Vector2.Zero, device, FontSystemEffect.None, 0);
        }
        seg.GlyphCount = text.GlyphCount - seg.FirstGlyph;
        seg.Bounds = BoundsOf(text.CornersOf(seg));
    }

    /// <summary>
    /// Records a segment's outline glyphs of a style. Each is the plain glyph's picture with
    /// <see cref="OutlineGlyphs.Padding"/> pixels of room on every side, so it is drawn moved back by that room.
    /// </summary>
    private void RecordOutline(LaidText text, ref Segment seg, int style, GraphicsDevice device)
    {
        var font = _outlines.FontFor(style, seg.Font.Font.FontSize);
        int pad = OutlineGlyphs.Padding(style);
        float scale = seg.Font.Scale;
        DrawAmountsAhead(font, text.CharsOf(seg), device, FontSystemEffect.Stroked, pad);
        seg.OutlineFirst = text.GlyphCount;
        RecordGlyphs(text, text.CharsOf(seg), font, scale, new Vector2(-pad * scale), device, FontSystemEffect.Stroked, pad);
        seg.OutlineCount = text.GlyphCount - seg.OutlineFirst;
        seg.OutlineStyle = style;
        seg.OutlineBounds = BoundsOf(text.OutlineCornersOf(seg));
    }

    private void RecordGlyphs(LaidText text, ReadOnlySpan<char> chars, DynamicSpriteFont font, float scale, Vector2 position,
        GraphicsDevice device, FontSystemEffect effect, int effectAmount)
    {
        _recorder.GraphicsDevice = device;
        _recorder.Target = text;
        _measured.Clear();
        _measured.Append(chars);
        font.DrawText(_recorder, _measured, position, Microsoft.Xna.Framework.Color.White, scale: new Vector2(scale), effect: effect,
            effectAmount: effectAmount);
        _recorder.Target = null;
    }

    /// <summary>The rectangle that holds every corner of some recorded glyph quads (empty for none).</summary>
    private static RectangleF BoundsOf(ReadOnlySpan<VertexPositionColorTexture> corners)
    {
        if (corners.IsEmpty) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var corner in corners)
        {
            x0 = MathF.Min(x0, corner.Position.X);
            y0 = MathF.Min(y0, corner.Position.Y);
            x1 = MathF.Max(x1, corner.Position.X);
            y1 = MathF.Max(y1, corner.Position.Y);
        }
        return RectangleF.FromEdges(x0, y0, x1, y1);
    }

    /// <summary>Takes the quads FontStashSharp makes for a text into a <see cref="LaidText"/> instead of drawing them.</summary>
    private sealed class GlyphRecorder : IFontStashRenderer2
    {
        public LaidText? Target;

        public GraphicsDevice GraphicsDevice { get; set; } = null!;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
            Target!.AddGlyph(texture, topLeft, topRight, bottomLeft, bottomRight);
    }

    internal struct Line
    {
        public float Width;
        public float Height;
        public int FirstSegment;
        public int SegmentCount;
    }

    /// <summary>Characters of one font and one colour on a line, and their glyph quads once drawn.</summary>
    internal struct Segment
    {
        public int Start;
        public int Length;
        public SizedFont Font;
        /// <summary>The colour tag's colour, or null for the label's own colour.</summary>
        public EngineColor? TagColor;
        public float X;
        public float Width;
        /// <summary>The first of the segment's glyph quads, -1 until it is first drawn (a layout's segments do not change after it).</summary>
        public int FirstGlyph;
        public int GlyphCount;
        /// <summary>Only white space: nothing to draw.</summary>
        public bool Blank;
        /// <summary>The recorded glyph quads' corners lie within this rectangle (at the origin).</summary>
        public RectangleF Bounds;
        /// <summary>The outline glyphs' style (<see cref="OutlineGlyphs.StyleKey"/>), 0 until they are first drawn.</summary>
        public int OutlineStyle;
        public int OutlineFirst;
        public int OutlineCount;
        public RectangleF OutlineBounds;
    }

    /// <summary>Words, runs of spaces, and single CJK characters (which may break anywhere).</summary>
    internal static IEnumerable<string> Tokens(string text)
    {
        for (int start = 0; start < text.Length;)
        {
            int end = TokenEnd(text, start);
            yield return text[start..end];
            start = end;
        }
    }

    /// <summary>Where the token that starts at <paramref name="start"/> ends.</summary>
    internal static int TokenEnd(ReadOnlySpan<char> text, int start)
    {
        for (int i = start + 1; i < text.Length; i++)
        {
            char c = text[i], before = text[i - 1];
            bool space = c == ' ' || c == '\t';
            if ((space != (before == ' ' || before == '\t') || IsCjk(c) || IsCjk(before)) && !KeptTogether(before, c)) return i;
        }
        return text.Length;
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

    public void Dispose()
    {
        _outlines.Dispose();
        _fonts.Dispose();
        _sources.Dispose();
    }
}

/// <summary>
/// A label's text as the renderer keeps it between frames: parsed (<see cref="ParsedText"/>), laid out into
/// lines of segments at one pixel size, and each segment's glyph quads once drawn. Its buffers only grow.
/// </summary>
public sealed class LaidText
{
    internal readonly ParsedText Parsed = new();
    internal int Revision = -1;
    internal bool Rich;
    internal float FontSize;
    internal bool Bold;

    internal float PixelsPerUnit = float.NaN;
    internal float? MaxWidth;
    internal float LineSpacing;

    private TextRenderer.Line[] _lines = new TextRenderer.Line[2];
    private int _lineCount;
    private TextRenderer.Segment[] _segments = new TextRenderer.Segment[4];
    private int _segmentCount;
    private char[] _chars = new char[32];
    private int _charCount;
    private Texture2D[] _textures = new Texture2D[16];
    private VertexPositionColorTexture[] _corners = new VertexPositionColorTexture[64];
    private int _glyphCount;

    // What the auto-size found, for the parse and box it was found for.
    internal int FitStamp = -1;
    internal float FitWidth, FitHeight, FitPixelsPerUnit, FitScale, FitFontSize, FitMin, FitMax, FitLineSpacing;
    internal bool FitWraps;
    private int _parses;

    /// <summary>Counts the parses, so what was worked out from an earlier text is known to be stale.</summary>
    internal int ParseStamp => _parses;

    internal void Reparse(ReadOnlySpan<char> text)
    {
        Parsed.Parse(text, FontSize, Bold, Rich);
        _parses++;
        PixelsPerUnit = float.NaN;
    }

    internal ReadOnlySpan<TextRenderer.Line> LaidLines => _lines.AsSpan(0, _lineCount);
    internal int LaidLineCount => _lineCount;
    internal int GlyphCount => _glyphCount;

    internal void ClearLayout() => _lineCount = _segmentCount = _charCount = _glyphCount = 0;

    internal ref TextRenderer.Line LineAt(int i) => ref _lines[i];

    internal ref TextRenderer.Segment SegmentAt(int i) => ref _segments[i];

    internal int AddLine()
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, 2 * _lines.Length);
        _lines[_lineCount] = default;
        return _lineCount++;
    }

    internal int AddSegment(in TextRenderer.Segment segment)
    {
        if (_segmentCount == _segments.Length) Array.Resize(ref _segments, 2 * _segments.Length);
        _segments[_segmentCount] = segment;
        return _segmentCount++;
    }

    /// <summary>Keeps characters at the end of the buffer; returns where they start.</summary>
    internal int AppendChars(ReadOnlySpan<char> chars)
    {
        if (_charCount + chars.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(2 * _chars.Length, _charCount + chars.Length));
        chars.CopyTo(_chars.AsSpan(_charCount));
        int start = _charCount;
        _charCount += chars.Length;
        return start;
    }

    internal ReadOnlySpan<char> CharsOf(in TextRenderer.Segment segment) => _chars.AsSpan(segment.Start, segment.Length);

    internal void AddGlyph(Texture2D texture, in VertexPositionColorTexture topLeft, in VertexPositionColorTexture topRight,
        in VertexPositionColorTexture bottomLeft, in VertexPositionColorTexture bottomRight)
    {
        if (_glyphCount == _textures.Length)
        {
            Array.Resize(ref _textures, 2 * _textures.Length);
            Array.Resize(ref _corners, 4 * _textures.Length);
        }
        _textures[_glyphCount] = texture;
        int c = 4 * _glyphCount;
        _corners[c] = topLeft;
        _corners[c + 1] = topRight;
        _corners[c + 2] = bottomLeft;
        _corners[c + 3] = bottomRight;
        _glyphCount++;
    }

    internal ReadOnlySpan<Texture2D> TexturesOf(in TextRenderer.Segment segment) => _textures.AsSpan(segment.FirstGlyph, segment.GlyphCount);

    internal ReadOnlySpan<VertexPositionColorTexture> CornersOf(in TextRenderer.Segment segment) =>
        _corners.AsSpan(4 * segment.FirstGlyph, 4 * segment.GlyphCount);

    internal ReadOnlySpan<Texture2D> OutlineTexturesOf(in TextRenderer.Segment segment) =>
        _textures.AsSpan(segment.OutlineFirst, segment.OutlineCount);

    internal ReadOnlySpan<VertexPositionColorTexture> OutlineCornersOf(in TextRenderer.Segment segment) =>
        _corners.AsSpan(4 * segment.OutlineFirst, 4 * segment.OutlineCount);
}
