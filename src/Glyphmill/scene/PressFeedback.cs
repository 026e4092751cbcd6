using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Scene;

/// <summary>
/// What a press that cannot buy shows: the control shakes a little from side to side and its price
/// flashes red, then both settle back. Runs on real time, so a boosted game does not hurry it.
/// </summary>
public sealed class PressFeedback : Behaviour
{
    public const float Seconds = 0.4f;
    private const float Amplitude = 14f;
    private const float Swings = 3f;
    public static readonly Color Refused = Palette.Hex("#FF3B30");

    private UIRect? _rect;
    private Vector2 _origin;
    private UIText? _price;
    private Color _priceColor;
    private Color _shown;
    private float _elapsed = -1f;

    /// <summary>True while the shake runs.</summary>
    public bool Running => _elapsed >= 0f;

    /// <summary>Shakes the control and flashes <paramref name="price"/> red.</summary>
    public void Refuse(UIText? price)
    {
        _rect ??= Node.GetBehaviour<UIRect>();
        if (!Running)
        {
            if (_rect is not null) _origin = _rect.AnchoredPosition;
        }
        else Restore();
        _price = price;
        if (price is not null)
        {
            _priceColor = price.Color;
            price.Color = _shown = Refused;
        }
        _elapsed = 0f;
    }

    public override void Update()
    {
        if (!Running) return;
        _elapsed += Time.UnscaledDeltaTime;
        float t = _elapsed / Seconds;
        if (t >= 1f)
        {
            Restore();
            _elapsed = -1f;
            return;
        }
        if (_rect is not null)
            _rect.AnchoredPosition = _origin + new Vector2(Amplitude * MathF.Sin(t * Swings * 2f * MathF.PI) * (1f - t), 0f);
        // The owner may give the price another colour meanwhile (the button unlocked): that one stays.
        if (_price is not null && _price.Color == _shown) _price.Color = _shown = Color.Lerp(Refused, _priceColor, t * t);
    }

    /// <summary>Puts the control back in place and gives the price its own colour, unless its owner changed it meanwhile.</summary>
    private void Restore()
    {
        if (_rect is not null) _rect.AnchoredPosition = _origin;
        if (_price is not null && _price.Color == _shown) _price.Color = _priceColor;
        _price = null;
    }

    public override void OnDisable()
    {
        if (!Running) return;
        Restore();
        _elapsed = -1f;
    }
}
