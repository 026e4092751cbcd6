using System.Numerics;
using Glyphmill.Core;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Glyphmill.Lines;
using Glyphmill.Localization;

namespace Glyphmill.Game;

// What the screen shows beside the rules' own labels: the income per second under the balance, the stack
// scrolled to a new line, the hints on their lines, the short notices.
public partial class GameScript
{
    /// <summary>The card at the top of the screen (level, balance, income); the stack scrolls under it.</summary>
    public Node TopCard = null!;

    /// <summary>The card at the bottom of the screen (settings, profit multiplier).</summary>
    public Node BottomCard = null!;

    /// <summary>Seconds of the eased scroll that brings a new line and the next offer into view.</summary>
    public const float UnlockScrollSeconds = 0.6f;

    /// <summary>World units kept free between what must be pressed and the edge of a card.</summary>
    private const float CardMargin = 0.25f;

    /// <summary>What the open lines earn each second, under the balance.</summary>
    public UIText IncomeText = null!;

    /// <summary>The short message over everything (a link that could not open).</summary>
    public Scene.Notice Notice = null!;

    /// <summary>The tooltip of the control under the mouse.</summary>
    public Scene.Tooltip Tooltip = null!;

    /// <summary>The level-up hint beside the top card in a wide window, under it otherwise.</summary>
    private void PlaceLevelUpHint(int width, int height, bool matchWidth)
    {
        var rect = TutorialLevelUp?.GetBehaviour<UIRect>();
        if (rect is null || width <= 0 || height <= 0) return;
        var reference = Scene.SceneBuilder.ReferenceResolution;
        rect.AnchoredPosition = Scene.HudBuilder.LevelUpHintPlace(matchWidth ? reference.X : reference.Y * width / height);
    }

        /// <summary>Shows a short message to the player for a few seconds.</summary>
    public void ShowNotice(string text) => Notice?.Show(text);

    private HugeNumber _shownIncome = new(-1);
    private string? _shownIncomeTable;

    private HugeNumber _income;
    private (int Epoch, int Lines, int Open, float Frenzy, bool MultiplierOn, int Multiplier, object Panel, bool NewBalancing) _incomeKey;
    private bool _incomeValid;

    /// <summary>
    /// Money a second of every open line at its current levels, with the factors that run now. The label
    /// asks every frame; the lines are summed again only when a line or a running factor changed.
    /// </summary>
    public HugeNumber IncomePerSecond()
    {
        var key = (Lines.LevelScript.EconomyEpoch, Levels.Count, _currentFactoryLevel, FrienzyRatio, MultiplyerOn,
            MultiplyerOn ? ((IFactory)this).CurrentMultiplier : 1, (object)Config.ConfigManager.Panel, NewBalancing);
        if (_incomeValid && key == _incomeKey) return _income;
        var sum = HugeNumber.Zero;
        for (int i = 0; i <= _currentFactoryLevel && i < Levels.Count; i++) sum += Levels[i].IncomePerSecond;
        _income = sum;
        _incomeKey = key;
        _incomeValid = true;
        return sum;
    }

    /// <summary>"+$12.3/s" under the balance; formatted again only when the amount or the language changes.</summary>
    private void UpdateIncomeLabel()
    {
        if (IncomeText is null) return;
        var income = IncomePerSecond();
        var table = LocalizationManager.Instance.LocalizationFile;
        if (income == _shownIncome && ReferenceEquals(table, _shownIncomeTable)) return;
        _shownIncome = income;
        _shownIncomeTable = table;
        IncomeText.Text = "+" + LocalizationManager.Instance.Format("rps", "$" + income.ToString());
    }

    /// <summary>
    /// After an unlock: the camera glides (a short eased scroll) to where the new line's buttons and the
    /// next line's offer both stand between the top card and the bottom card. Nothing the player must press
    /// then hides under a card.
    /// </summary>
    public void ScrollToNewLine() => ShowTopLineAndOffer(instant: false);

    /// <summary>
    /// Brings the highest open line's buttons and the next line's offer between the cards: gliding, or at
    /// once (a loaded game opens on them).
    /// </summary>
    public void ShowTopLineAndOffer(bool instant)
    {
        if (_currentFactoryLevel < 0 || _currentFactoryLevel >= Levels.Count) return;
        var line = Levels[_currentFactoryLevel];
        float bottom = line.Node.WorldPosition.Y + NewLineBottom;
        float top = _currentFactoryLevel + 1 < Levels.Count ? Levels[_currentFactoryLevel + 1].Node.WorldPosition.Y + NextOfferTop : line.Node.WorldPosition.Y + LineTop;
        float target = StackScrollTarget(CameraTransform.LocalPosition.Y, top, bottom, ClearBelowTopCard(), ClearAboveBottomCard(),
            0f, _spacing * Levels.Count);
        Scroller.StopGliding();
        Tween.Kill(CameraTransform);
        var cam = CameraTransform;
        if (instant)
        {
            cam.LocalPosition = new Vector3(0, target, -10);
            UpdateSeenByCamera(MainCamera.Node.WorldPosition.Y);
            return;
        }
        Tween.To(() => cam.LocalPosition.Y, y =>
            {
                cam.LocalPosition = new Vector3(0, y, -10);
                UpdateSeenByCamera(MainCamera.Node.WorldPosition.Y);
            }, target, UnlockScrollSeconds)
            .SetEase(Ease.InOutQuad).SetUnscaled().SetTarget(cam);
    }

    /// <summary>Below a line's centre, the bottom of its upgrade buttons (and their large increment), in world units.</summary>
    private const float NewLineBottom = -1.75f;

    /// <summary>Above a locked line's centre, the top of its unlock offer, in world units.</summary>
    private const float NextOfferTop = -0.05f;

    /// <summary>Above a line's centre, the top of its band.</summary>
    private const float LineTop = 1.6f;

    /// <summary>
    /// The camera height that shows the world span [<paramref name="bottom"/>, <paramref name="top"/>] in the
    /// free part of the screen, which reaches <paramref name="clearTop"/> above and <paramref name="clearBottom"/>
    /// below the camera's centre; the nearest such height to <paramref name="current"/>, within the stack's
    /// scroll range. When the span does not fit, its top wins: the offer above must not hide under the card.
    /// </summary>
    public static float StackScrollTarget(float current, float top, float bottom, float clearTop, float clearBottom, float min, float max)
    {
        float lowest = top + CardMargin - clearTop;        // the camera at least this high shows the top
        float highest = bottom - CardMargin + clearBottom; // and at most this high shows the bottom
        float target = Math.Clamp(current, Math.Min(lowest, highest), highest);
        if (target < lowest) target = lowest;
        return Math.Clamp(target, min, max);
    }

    /// <summary>World units from the camera's centre up to the top card's lower edge.</summary>
    private float ClearBelowTopCard() => EdgeAboveCentre(TopCard, bottomEdge: true);

    /// <summary>World units from the camera's centre down to the bottom card's upper edge (positive).</summary>
    private float ClearAboveBottomCard() => -EdgeAboveCentre(BottomCard, bottomEdge: false);

    private float EdgeAboveCentre(Node? card, bool bottomEdge)
    {
        float half = MainCamera.OrthographicSize;
        var rect = card?.GetBehaviour<UIRect>();
        if (rect is null) return bottomEdge ? half : -half;
        var r = UILayout.Resolve(card!).Rect;
        var edge = UILayout.ScreenPointOf(card!, new Vector2(r.Center.X, bottomEdge ? r.Y : r.YMax));
        if (edge is null) return bottomEdge ? half : -half;
        float screenH = MathF.Max(1, World.Input.ScreenHeight);
        return (edge.Value.Y / screenH - 0.5f) * 2f * half;
    }

    /// <summary>
    /// The hints that are about a line stand on that line's canvas, so they scroll with it: the swipe hint
    /// over line 0's belt, the upgrade hints under its buttons, the unlock hint under line 1's offer. None
    /// covers an upgrade button.
    /// </summary>
    private void AttachTutorialsToLines()
    {
        if (Levels.Count == 0) return;
        var line0 = Levels[0].Node.Find("LineCanvas");
        if (line0 is null) return;
        PlaceHint(TutorialSwipe, line0, new Vector2(0, 340));
        PlaceHint(TutorialUpgrade, line0, new Vector2(0, -480));
        PlaceHint(TutorialUpgradeNew, line0, new Vector2(0, -480));
        // Line 1's offer stands 3.5 world units (700 canvas units) above line 0; the hint goes under it, on
        // line 0's canvas, which is drawn in front of line 0's machine.
        PlaceHint(TutorialUnlock, line0, new Vector2(-80, _spacing / Scene.LineBuilder.CanvasScale - 330));
    }

    private static void PlaceHint(Node? hint, Node canvas, Vector2 position)
    {
        if (hint is null) return;
        hint.SetParent(canvas);
        var rect = hint.GetBehaviour<UIRect>();
        if (rect is not null) rect.AnchoredPosition = position;
    }

    partial void AfterLinesBuilt() => AttachTutorialsToLines();
}
