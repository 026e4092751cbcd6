using System.Globalization;
using System.Numerics;
using Glyphmill.Core;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Lines;

/// <summary>
/// One classic upgrade button of a line. After a purchase the pressed button grows a large-increment
/// button that buys up to 10 levels at once; at most one button in the whole factory shows it.
/// </summary>
public class UpgradeButton : Behaviour
{
    public static readonly Color LockedColor = new(0.61f, 0.61f, 0.61f, 1f);

    /// <summary>
    /// The dark plate under the level and price. A locked button greys its labels like its background;
    /// on the plate they stay readable (contrast above 4.5:1). On an unlocked button the plate is a soft
    /// shade that keeps white labels readable on the coral.
    /// </summary>
    public static readonly Color LockedPlate = Scene.Palette.LockedInk;
    public static readonly Color UnlockedPlate = Scene.Palette.Ink.WithAlpha(0.45f);
    public static readonly Color UnlockedBackground = new(1f, 0.37f, 0.37f, 1f);
    public const int MaxBigIncrement = 10;
    /// <summary>
    /// Where the labels stand while the large increment shows: where they stand without it. The large
    /// increment stands on top of the button, so the level and price keep their place inside it.
    /// </summary>
    public static readonly Vector2 LabelsWithBigIncrement = new(0f, 65f);
    public static readonly Vector2 LabelsAlone = new(0f, 65f);

    public UIImage Picto = null!;
    public UIImage ButtonBG = null!;
    public UIImage Flash = null!;
    public UIText LevelText = null!;
    public UIText CostText = null!;
    /// <summary>The plate the labels sit on.</summary>
    public UIImage? LabelPlate;
    internal Button? _eventTrigger;
    internal UIRect? _labelLayout;
    public Node? BigIncrement;
    public UIText? IncrementStepsText;
    public UIText? IncrementCostText;

    internal static UpgradeButton? _prevBigIncrement;
    internal static HugeSequencePolynomial _bigIncrementSequence;
    internal static int _bigIncrementCurLevel;
    internal static int _bigIncrementLevelsCount;

    // The large-increment labels are formatted again only when the count or the total changes.
    private static int _shownCount = -1;
    private static HugeNumber _shownTotal;

    public static int BigIncrementLevelsCount => _bigIncrementLevelsCount;

    /// <summary>The button that currently shows the large increment, if any.</summary>
    public static UpgradeButton? BigIncrementHolder => _prevBigIncrement;

    private bool? _locked;

    public override void Awake()
    {
        _labelLayout = Node.Find("Button/Layout")?.GetBehaviour<UIRect>();
        BigIncrement ??= Node.Find("LargeIncrementButton");
        IncrementStepsText ??= Node.Find("LargeIncrementButton/Button/TextLevel")?.GetBehaviour<UIText>();
        IncrementCostText ??= Node.Find("LargeIncrementButton/Button/TextCost")?.GetBehaviour<UIText>();
        _eventTrigger = Node.GetBehaviour<Button>() ?? Node.Find("Button")?.GetBehaviour<Button>();
        _eventTrigger?.OnRefusedPress.AddListener(Refused);
    }

    /// <summary>Feedback shown when a press is refused: the button shakes and its price flashes red.</summary>
    public Scene.PressFeedback? Feedback;

    /// <summary>A press on the locked button: if the price is what stops it, say so.</summary>
    private void Refused()
    {
        if (CostText is not null && CostText.Text.StartsWith('$')) Feedback?.Refuse(CostText);
    }

    /// <summary>
    /// Locked on its first frame, unless its line already told it whether it can be bought (the buttons of a
    /// line start when the line opens, after the line's refresh): that state is applied in full instead.
    /// </summary>
    public override void Start()
    {
        bool locked = _locked ?? true;
        _locked = null;
        SetLocked(locked);
    }

    public void SetLabels(string cost, string level)
    {
        if (LevelText is not null) LevelText.Text = level;
        if (CostText is not null) CostText.Text = cost;
    }

    public void SetLocked(bool val)
    {
        if (_locked == val) return;
        _locked = val;
        if (_eventTrigger is not null) _eventTrigger.Interactable = !val;
        if (val)
        {
            if (Picto is not null) Picto.Color = LockedColor;
            if (ButtonBG is not null) ButtonBG.Color = LockedColor;
            if (LevelText is not null) LevelText.Color = LockedColor;
            if (CostText is not null) CostText.Color = LockedColor;
            if (LabelPlate is not null) LabelPlate.Color = LockedPlate;
        }
        else
        {
            if (Picto is not null) Picto.Color = Color.White;
            if (LevelText is not null) LevelText.Color = Color.White;
            if (CostText is not null) CostText.Color = Color.White;
            if (LabelPlate is not null) LabelPlate.Color = UnlockedPlate;
            if (ButtonBG is not null)
            {
                ButtonBG.Color = UnlockedBackground;
                ButtonBG.Material = UIMaterial.None;
            }
        }
    }

    public bool IsLocked => _locked ?? false;

    /// <summary>Shows the large increment on this button for <paramref name="sequence"/>, priced against <paramref name="balance"/>.</summary>
    public void SetBigIncrement(HugeSequencePolynomial sequence, HugeNumber balance)
    {
        HidePrevious();
        if (_labelLayout is not null) _labelLayout.AnchoredPosition = LabelsWithBigIncrement;
        BigIncrement?.SetActive(true);
        _prevBigIncrement = this;
        _bigIncrementSequence = sequence;
        _bigIncrementCurLevel = sequence.level;
        _shownCount = -1;
        UpdateBigIncrements(balance);
    }

    /// <summary>
    /// How many levels, from the current one, the balance buys at once, at most 10 and never past level 99;
    /// the summed price goes to <paramref name="total"/>.
    /// </summary>
    public static int CountAffordable(HugeSequencePolynomial sequence, HugeNumber balance, out HugeNumber total)
    {
        int count = 0;
        total = default;
        for (int k = 0; k < MaxBigIncrement; k++)
        {
            HugeNumber t = total + sequence.CurrentValue;
            if (t > balance) break;
            if (sequence.level > 98) break;
            total = t;
            count++;
            sequence.Next();
        }
        return count;
    }

    /// <summary>Counts again what the large increment buys with <paramref name="balance"/>; it goes when that is one level or none.</summary>
    public static void UpdateBigIncrements(HugeNumber balance)
    {
        var holder = _prevBigIncrement;
        if (holder is null) return;
        if (_bigIncrementSequence.level != _bigIncrementCurLevel) _bigIncrementSequence.SetLevel(_bigIncrementCurLevel);
        int count = CountAffordable(_bigIncrementSequence, balance, out HugeNumber total);
        _bigIncrementLevelsCount = count;
        if (count > 1)
        {
            if (count != _shownCount || total != _shownTotal)
            {
                _shownCount = count;
                _shownTotal = total;
                holder.IncrementStepsText?.SetLocText("mulbuy", count.ToString(CultureInfo.InvariantCulture));
                if (holder.IncrementCostText is not null) holder.IncrementCostText.Text = "$" + total.ToString();
            }
        }
        else
        {
            holder.DisableBigIncrement();
            _prevBigIncrement = null;
        }
    }

    public void DisableBigIncrement()
    {
        HidePrevious();
        if (_labelLayout is not null) _labelLayout.AnchoredPosition = LabelsAlone;
        BigIncrement?.SetActive(false);
    }

    public static void HidePrevious()
    {
        var former = _prevBigIncrement;
        if (former is null) return;
        _prevBigIncrement = null;
        _shownCount = -1;
        former.DisableBigIncrement();
    }

    /// <summary>The large increment's labels are written again at the next refresh (another language is in force).</summary>
    public static void RelocalizeBigIncrement() => _shownCount = -1;

    /// <summary>Forgets the large increment; a new game or a test starts from here.</summary>
    public static void ResetClassState()
    {
        _prevBigIncrement = null;
        _bigIncrementSequence = default;
        _bigIncrementCurLevel = 0;
        _bigIncrementLevelsCount = 0;
        _shownCount = -1;
        _shownTotal = default;
    }

    public override void OnDestroy()
    {
        if (_prevBigIncrement == this) ResetClassState();
    }
}
