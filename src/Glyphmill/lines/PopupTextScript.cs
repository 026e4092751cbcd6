using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;

namespace Glyphmill.Lines;

/// <summary>
/// A floating "+$" text that jumps up over a line when an item is sold: after <see cref="Delay"/> its
/// rectangle rises from y 0 to 100 in 0.2 s (back ease-out) and its colour turns from white to orange, or
/// yellow for a special item, in 0.3 s (quadratic ease-in); it goes away <see cref="Delay"/> +
/// <see cref="Duration"/> seconds after the start, all on real time. The curves are played here rather than
/// by creating tweens, because lines sell items nearly every frame and a sale must not allocate.
/// </summary>
public class PopupTextScript : Behaviour
{
    public static readonly Color NormalColor = new(1f, 0.5f, 0.25f, 1f);
    public static readonly Color SpecialColor = new(1f, 1f, 0.25f, 1f);
    public const float RiseHeight = 100f;
    public const float RiseSeconds = 0.2f;
    public const float ColourSeconds = 0.3f;

    public UIText LabelText = null!;
    public bool AutoDestroy = true;
    /// <summary>Real seconds left before the text goes away; negative while none is pending.</summary>
    internal float _killTween = -1f;
    public float Delay;
    public float Duration = 0.8f;

    private UIRect? _rect;
    // Where the label rises from: 0 when the label sits on a child of the text's object; the copy's own
    // offset when label and object are one node, so that the eight copies do not overlap.
    private float _baseY;
    private bool _playing;
    private float _elapsed;
    private Color _target;
    private bool _inPopup;

    public bool IsPlaying => _playing;

    /// <summary>
    /// A fresh copy of a floating text template: its rectangle, its label's text and style, and this
    /// script's settings. Written out by hand, since nodes are never cloned by reflection.
    /// </summary>
    public static Node CopyTemplate(Node template)
    {
        var copy = new Node(template.Name)
        {
            LocalPosition = template.LocalPosition,
            LocalRotation = template.LocalRotation,
            LocalScale = template.LocalScale,
            Layer = template.Layer,
        };
        copy.SetActive(template.Active);
        if (template.GetBehaviour<UIRect>() is { } r)
        {
            var c = copy.AddBehaviour<UIRect>();
            c.AnchorMin = r.AnchorMin;
            c.AnchorMax = r.AnchorMax;
            c.Pivot = r.Pivot;
            c.AnchoredPosition = r.AnchoredPosition;
            c.SizeDelta = r.SizeDelta;
        }
        UIText? label = null;
        if (template.GetBehaviour<UIText>() is { } t)
        {
            label = copy.AddBehaviour<UIText>();
            label.Text = t.Text;
            label.Color = t.Color;
            label.FontSize = t.FontSize;
            label.Alignment = t.Alignment;
            label.VerticalAlignment = t.VerticalAlignment;
            label.RichText = t.RichText;
            label.WordWrap = t.WordWrap;
            label.AutoSize = t.AutoSize;
            label.MinFontSize = t.MinFontSize;
            label.MaxFontSize = t.MaxFontSize;
            label.LineSpacing = t.LineSpacing;
            label.Outline = t.Outline;
            label.OutlineColor = t.OutlineColor;
            label.OutlineWidth = t.OutlineWidth;
            label.Shadow = t.Shadow;
            label.ShadowColor = t.ShadowColor;
            label.ShadowOffset = t.ShadowOffset;
            label.Bold = t.Bold;
            label.RaycastTarget = t.RaycastTarget;
        }
        var script = new PopupTextScript();
        if (template.GetBehaviour<PopupTextScript>() is { } s)
        {
            script.AutoDestroy = s.AutoDestroy;
            script.Delay = s.Delay;
            script.Duration = s.Duration;
        }
        if (label is not null) script.LabelText = label;
        copy.AddBehaviour(script);
        return copy;
    }

    public override void Awake()
    {
        LabelText ??= Node.GetBehaviourInChildren<UIText>()!;
        _rect = LabelText?.Node.GetBehaviour<UIRect>();
        _baseY = _rect?.AnchoredPosition.Y ?? 0f;
    }

    public override void Start()
    {
        if (AutoDestroy) Popup(false);
    }

    public override void OnEnable()
    {
        if (!AutoDestroy && !_inPopup && LabelText is not null) Popup(false);
    }

    public void Popup(string text, bool special)
    {
        // Showing a hidden text would start Popup(false) from OnEnable; the call below restarts it anyway.
        _inPopup = true;
        Node.SetActive(true);
        _inPopup = false;
        if (LabelText is not null) LabelText.Text = text;
        Popup(special);
    }

    public void Popup(bool special)
    {
        if (LabelText is null) return;
        // A label on this very node cannot be hidden without stopping this script: it waits transparent.
        bool ownNode = LabelText.Node == Node;
        if (Delay > 0f && !ownNode) LabelText.Node.SetActive(false);
        if (_rect is not null)
        {
            StopTweens(_rect);
            _rect.AnchoredPosition = new Vector2(_rect.AnchoredPosition.X, _baseY);
        }
        StopTweens(LabelText);
        LabelText.Color = Delay > 0f && ownNode ? Color.Clear : Color.White;
        _target = special ? SpecialColor : NormalColor;
        _elapsed = 0f;
        _killTween = Delay + Duration;
        _playing = true;
    }

    // Killing gathers its victims in a new list; asking first keeps the usual case free of garbage.
    private static void StopTweens(object target)
    {
        if (Tween.IsTweening(target)) Tween.Kill(target);
    }

    public override void Update() => Advance(Time.UnscaledDeltaTime);

    internal void Advance(float unscaledDt)
    {
        if (!_playing || LabelText is null) return;
        _elapsed += unscaledDt;
        _killTween -= unscaledDt;
        float played = _elapsed - Delay;
        if (played >= 0f)
        {
            if (!LabelText.Node.Active) LabelText.Node.SetActive(true);
            if (_rect is not null)
            {
                float y = _baseY + RiseHeight * Easing.Evaluate(Ease.OutBack, played / RiseSeconds);
                _rect.AnchoredPosition = new Vector2(_rect.AnchoredPosition.X, y);
            }
            LabelText.Color = Color.Lerp(Color.White, _target, Easing.Evaluate(Ease.InQuad, played / ColourSeconds));
        }
        if (_killTween <= 0f)
        {
            _playing = false;
            _killTween = -1f;
            if (AutoDestroy) Node.Destroy();
            else Node.SetActive(false);
        }
    }
}
