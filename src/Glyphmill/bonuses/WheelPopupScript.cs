using System.Globalization;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Bonuses;

/// <summary>
/// The six-segment prize wheel. In multiplier mode it draws the factor of the profit multiplier, in emoji
/// mode the emoji of a new line. It spins by itself when it opens; a sponsor break spins it again, never
/// onto the same segment; keeping the result starts the multiplier or readies the line.
/// </summary>
public sealed class WheelPopupScript : Behaviour
{
    /// <summary>Tint of the greyed re-spin button.</summary>
    public static readonly Color DisabledTint = new(0.23529412f, 0.23529412f, 0.23529412f);
    public const float DimmedAlpha = 0.3f;
    /// <summary>Real seconds from the start of a spin to its result.</summary>
    public const float ResultDelay = 3.7f;

    // ---- Scene references and data, set by the scene builder ----
    public Node InternetNeeded = null!;
    public UIImage Button = null!;
    public UIText ButtonText = null!;
    public UIImage ButtonAdPicto = null!;
    public Node ResultRoot = null!;
    public Node ButtonsRoot = null!;
    public Node Wheel = null!;
    public UIImage[] Emojis = new UIImage[WheelRules.SegmentCount];
    public UIImage[] Segments = new UIImage[WheelRules.SegmentCount];
    public Color[] SegmentsColor = new Color[WheelRules.SegmentCount];
    public UIText[] Texts = new UIText[WheelRules.SegmentCount];
    public UIImage ImageBefore = null!, ImageAfter = null!;
    public bool multiplierMode;
    public string[] multiplierSprites = new string[WheelRules.SegmentCount];
    public int[] multipliers = [2, 3, 2, 4, 2, 5];
    public UIText multiplierBonusResult = null!;
    public Node ResultMultiplierRoot = null!;
    /// <summary>The window that scales in when the wheel opens.</summary>
    public Node PopupWheelWindow = null!;
    /// <summary>The controller whose multiplier and lines the wheel serves.</summary>
    public IWheelHost Game = null!;
    /// <summary>The look of each emoji before and after the machines, parallel to the controller's <c>LevelObjects</c>.</summary>
    public List<string> BeforeSprites = new(), AfterSprites = new();

    public int prevResult = -1;
    private List<int> _selectedEmojis = new();
    private string _emojiName = "";
    private float _lastVal;
    private float _lastRefresh;
    private float _angle;
    private int[] _factors = WheelRules.SixFactors(null, 2);

    /// <summary>The segment of the last spin's result.</summary>
    public int Result => prevResult;

    /// <summary>The name of the emoji drawn in emoji mode; empty before a draw.</summary>
    public string EmojiName => _emojiName;

    public IReadOnlyList<int> SelectedEmojis => _selectedEmojis;

    /// <summary>True from the start of a spin until its result shows.</summary>
    public bool Spinning { get; private set; }

    /// <summary>Shows the wheel in a mode and scales its window in, as every popup window opens.</summary>
    public void Open(bool multiplierMode)
    {
        this.multiplierMode = multiplierMode;
        Node.SetActive(true);
        GameScript.OpenWindow(PopupWheelWindow);
        Game.RequestSave();
    }

    public override void OnEnable()
    {
        _emojiName = "";
        RefreshButton();
        SetAngle(0f);

        if (multiplierMode)
        {
            _factors = WheelRules.SixFactors(multipliers, BonusTuning.Current.GainMultiplierFactor);
            for (int i = 0; i < WheelRules.SegmentCount; i++)
            {
                Emojis[i].Sprite = multiplierSprites[i];
                Texts[i].Text = "X" + _factors[i].ToString(CultureInfo.InvariantCulture);
            }
        }
        else
        {
            var pool = Game.GetAvailableEmojis(int.MaxValue);
            if (pool.Count <= 1)
            {
                // One free emoji (or, in a full catalogue, none): nothing to choose.
                if (pool.Count == 1) Game.SetLastLine(pool[0]);
                Game.RequestSave();
                ClosePopup();
                return;
            }
            _selectedEmojis = new List<int>(WheelRules.EmojiCandidates(pool, Services.Current.Random));
            for (int i = 0; i < WheelRules.SegmentCount; i++) Emojis[i].Sprite = SpriteOf(BeforeSprites, _selectedEmojis[i]);
        }
        Spin();
    }

    private static string SpriteOf(List<string> sprites, int idx) => idx >= 0 && idx < sprites.Count ? sprites[idx] : "";

    private void SetAngle(float angle)
    {
        _angle = angle;
        Wheel.LocalRotation = angle;
    }

    /// <summary>Draws the result, applies it at once, and turns the wheel to it: a short wind-back, then an eased stop inside its segment.</summary>
    public void Spin()
    {
        float from = ((_angle % 360f) + 360f) % 360f;
        SetAngle(from);
        ButtonsRoot.SetActive(false);
        ResultRoot.SetActive(false);
        ResultMultiplierRoot.SetActive(false);
        ResetColors();

        var random = Services.Current.Random;
        int r = WheelRules.DrawSegment(prevResult, random);
        if (multiplierMode)
        {
            multiplierBonusResult.SetLocText("profitx2", _factors[r].ToString(CultureInfo.InvariantCulture));
            Game.CurrentMultiplier = _factors[r];
        }
        else
        {
            int emoji = _selectedEmojis[r];
            Game.SetLastLine(emoji);
            _emojiName = Game.EmojiName(emoji);
            ImageBefore.Sprite = Emojis[r].Sprite;
            ImageAfter.Sprite = SpriteOf(AfterSprites, emoji);
        }
        Game.RequestSave();
        prevResult = r;

        float f = random.Range(0f, 0.8f);
        float stop = WheelRules.StopAngle(from, r, f);
        Spinning = true;
        Tween.Kill(this);
        Tween.To(() => _angle, Turn, from + 360f, 0.5f).SetEase(Ease.InBack).SetUnscaled().SetTarget(this);
        Tween.To(() => _angle, Turn, stop, 3.5f).SetDelay(0.5f).SetEase(Ease.OutQuad).SetUnscaled().SetTarget(this);
        Tween.DelayedCall(ResultDelay, () => ShowResult(r), unscaled: true).SetTarget(this);
    }

    private void Turn(float angle)
    {
        SetAngle(angle);
        Tick(angle);
    }

    private void ShowResult(int r)
    {
        Spinning = false;
        for (int i = 0; i < WheelRules.SegmentCount; i++)
        {
            if (i == r) continue;
            Segments[i].Color = Segments[i].Color.WithAlpha(DimmedAlpha);
            Emojis[i].Color = Color.White.WithAlpha(DimmedAlpha);
            Texts[i].Color = new Color(DimmedAlpha, DimmedAlpha, DimmedAlpha);
        }
        ButtonsRoot.SetActive(true);
        (multiplierMode ? ResultMultiplierRoot : ResultRoot).SetActive(true);
        Game.Haptic(HapticKind.Success);
    }

    /// <summary>Every segment in its own colour, every picture and factor opaque; the factors show only in multiplier mode.</summary>
    public void ResetColors()
    {
        for (int i = 0; i < WheelRules.SegmentCount; i++)
        {
            Segments[i].Color = SegmentsColor[i];
            Emojis[i].Color = Color.White;
            Texts[i].Color = Color.White;
            Texts[i].Node.SetActive(multiplierMode);
        }
    }

    /// <summary>A selection tick each time the wheel turns forward past a segment border.</summary>
    public void Tick(float val)
    {
        float v = val + 30f;
        if (WheelRules.Ticks(_lastVal, v)) Game.Haptic(HapticKind.Selection);
        _lastVal = v;
    }

    public override void Update()
    {
        if (Time.Time - _lastRefresh > 1f) RefreshButton();
    }

    /// <summary>The re-spin button: bright with internet access and a sponsor break ready, greyed otherwise.</summary>
    public void RefreshButton()
    {
        _lastRefresh = Time.Time;
        bool online = Services.Current.Device.NetworkReachable;
        InternetNeeded.SetActive(!online);
        bool enabled = online && Game.IsRewardedAdAvailable();
        var tint = enabled ? Color.White : DisabledTint;
        Button.Color = Scene.Palette.Gold * tint;
        ButtonText.Color = tint;
        ButtonAdPicto.Color = tint;
        var click = Button.Node.GetBehaviour<Engine.UI.Button>();
        if (click is not null) click.Interactable = enabled;
    }

    /// <summary>Bound to the re-spin button: a sponsor break, then a new spin.</summary>
    public void ChangedClicked() =>
        Game.ShowRewarded(multiplierMode ? "MultiWheel" : "Wheel", success =>
        {
            if (success) Spin();
        });

    /// <summary>
    /// Bound to the keep button, and the closing step of a line opened without the wheel: starts the
    /// multiplier, or offers the reminder prompts after a new line; then hides the wheel, saves and lets the
    /// highest line produce. A wheel closed while it spins keeps the result already drawn.
    /// </summary>
    public void ClosePopup()
    {
        Tween.Kill(this);
        Spinning = false;
        if (multiplierMode) Game.StartMultiplier();
        else Game.OfferPromptsAfterNewLine();
        Node.SetActive(false);
        Game.RequestSave();
        Game.ReadyHighestLine();
    }
}
