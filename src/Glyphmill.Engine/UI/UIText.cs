using System.Numerics;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Engine.UI;

public enum TextAlignment { Left, Center, Right }

public enum VerticalTextAlignment { Top, Middle, Bottom }

/// <summary>
/// A text label of the UI canvas, laid out in the node's <see cref="UIRect"/>. Supports the rich-text tags
/// &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt; and line breaks; <see cref="Lines"/> gives the parsed runs.
/// </summary>
[SingleOnNode]
public class UIText : Behaviour
{
    // The text as a string, or null while it is only in _buffer: a label set from a span every frame
    // (an amount that keeps changing) allocates nothing until something reads Text, the renderer for one.
    private string? _text = "";
    private char[] _buffer = [];
    private int _length;
    private IReadOnlyList<IReadOnlyList<TextRun>>? _lines;
    private Color _linesColor;
    private float _linesSize;

    public string Text
    {
        get => _text ??= new string(_buffer, 0, _length);
        set
        {
            value ??= "";
            if (_text == value) return;
            if (_text is null && value.AsSpan().SequenceEqual(_buffer.AsSpan(0, _length)))
            {
                // The buffered text as a string: the same text shown.
                _text = value;
                return;
            }
            _text = value;
            _lines = null;
            Revision++;
        }
    }

    /// <summary>The text shown, without making a string of a buffered one.</summary>
    public ReadOnlySpan<char> TextSpan => _text is not null ? _text.AsSpan() : _buffer.AsSpan(0, _length);

    /// <summary>Goes up by one at every change of the text shown (the renderer lays a label out again only then).</summary>
    public int Revision { get; private set; }

    /// <summary>What the host's renderer keeps for this label (its laid-out text), so it finds it again without a lookup.</summary>
    public object? RenderCache { get; set; }

    /// <summary>
    /// Shows <paramref name="text"/>, kept in the label's own buffer; nothing changes (and nothing is laid
    /// out again) when it is the text already shown.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        // With room to spare: an amount that gains a digit or a separator is not given a new buffer.
        if (_buffer.Length < text.Length) _buffer = new char[Math.Max(text.Length + 16, 2 * _buffer.Length)];
        text.CopyTo(_buffer);
        _length = text.Length;
        _text = null;
        _lines = null;
        Revision++;
    }

    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 32f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public VerticalTextAlignment VerticalAlignment { get; set; } = VerticalTextAlignment.Middle;

    /// <summary>Parse tags; when false the text is drawn literally.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Wrap long lines at word boundaries to the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 10f;
    public float MaxFontSize { get; set; } = 72f;

    public float LineSpacing { get; set; } = 1f;

    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.5f);
    public float OutlineWidth { get; set; } = 2f;
    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    public bool Bold { get; set; }

    /// <summary>Texts do not catch the pointer unless asked to.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The text split into lines of runs, each with its colour and size.</summary>
    public IReadOnlyList<IReadOnlyList<TextRun>> Lines
    {
        get
        {
            if (_lines is null || _linesColor != Color || _linesSize != FontSize)
            {
                _linesColor = Color;
                _linesSize = FontSize;
                _lines = RichText
                    ? UI.RichText.Parse(Text, Color, FontSize, Bold)
                    : UI.RichText.Literal(Text, Color, FontSize, Bold);
            }
            return _lines;
        }
    }

    /// <summary>The text without its tags.</summary>
    public string PlainText => RichText ? UI.RichText.Strip(Text) : Text;
}
