using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Lines;

namespace Glyphmill.Bonuses;

/// <summary>
/// The look of the frenzy's speed lines: streaks that rush down the screen, as visible as the effect's
/// "_Fade" value says (1.5 hidden, 0.2 full), on real time.
/// </summary>
public sealed class SpeedLines : Behaviour
{
    public UIRect[] Streaks = [];
    public float Speed = 2600f;
    public float Height = 2800f;

    private CanvasGroup? _group;
    private Dictionary<string, float>? _material;

    public override void Start()
    {
        _group = Node.GetBehaviour<CanvasGroup>();
        _material = Node.GetBehaviour<UIImage>()?.MaterialFloats;
    }

    public override void Update()
    {
        float fade = _material is not null && _material.TryGetValue(SpeedFXScript.FadeName, out float f) ? f : SpeedFXScript.HiddenFade;
        if (_group is not null)
            _group.Alpha = Math.Clamp((SpeedFXScript.HiddenFade - fade) / (SpeedFXScript.HiddenFade - SpeedFXScript.FullFade), 0f, 1f);
        float dy = Speed * Time.UnscaledDeltaTime;
        foreach (var s in Streaks)
        {
            var p = s.AnchoredPosition;
            float y = p.Y - dy * (0.7f + 0.3f * (s.SizeDelta.Y / 400f));
            if (y < -Height / 2) y += Height;
            s.AnchoredPosition = new Vector2(p.X, y);
        }
    }
}
