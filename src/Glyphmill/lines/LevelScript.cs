using Glyphmill.Core;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

namespace Glyphmill.Lines;

/// <summary>
/// One production line of the factory stack: its economy (this file and LevelScript.Economy.cs),
/// its item flow (LevelScript.Flow.cs), its upgrades (LevelScript.Upgrades.cs) and its save record.
/// Scene references are plain public fields that the scene builder sets.
/// </summary>
public partial class LevelScript : Behaviour
{
    /// <summary>The controller as the line sees it; set by the scene builder.</summary>
    public IFactory Factory = null!;
    public Prefab InputTemplate = null!;
    internal readonly List<Node> _objects = new();
    // Each item's TransformableObject, by the item's place in _objects (null until one is found), so that the
    // walk over the belt each frame does not look it up among the item's parts again.
    private readonly List<TransformableObject?> _objectParts = new();
    public ConveyerScript Conveyer = null!;
    public ConveyerScript ConveyerChute = null!;
    public Animator SpawerAnimator = null!;
    /// <summary>The spawn interval in seconds.</summary>
    public double Delay { get => _delay; set { if (_delay != value) { _delay = value; EconomyChanged(); } } }
    private double _delay = 2;
    internal double _nextSpawn;
    public bool Unlocked { get => _unlocked; set { if (_unlocked != value) { _unlocked = value; EconomyChanged(); } } }
    private bool _unlocked;
    public UIImage ButtonLocked = null!, ButtonUnlock = null!;
    public UIText UnlockCostText = null!, UnlockLevelText = null!;
    public UIImage AdUpgradeButton = null!;
    public UIText AdUpgradeText = null!;

    /// <summary>The free-upgrade label's revision when it was last given its "free upgrade" text.</summary>
    internal int FreeUpgradeTextRevision = -1;
    public UIImage ButtonUnlockWithAds = null!;
    public UIText UnlockWithAdsCostText = null!;
    public Node ButtonUpgrades = null!;
    public OneButtonUpgradePanel OneButtonUpgrades = null!;
    public Node ButtonReset = null!;
    public Node BG = null!;
    public Node SpeedWarning = null!;
    public UpgradeButton ButtonSpeed = null!, ButtonFrequency = null!, ButtonGain = null!;
    public Node RightRing = null!;
    public HugeSequencePolynomial UpgradeSpeedCosts;
    public HugeSequencePolynomial UpgradeFrequencyCosts;
    public HugeSequencePolynomial UpgradeOneButtonCosts;
    public DateTime LastUpgradeWithAds = DateTime.MinValue;
    public HugeSequencePolynomial UpgradeGainCosts;
    public HugeSequencePolynomial ItemGains;
    /// <summary>The floating text template in the scene; its eight copies go under the same parent.</summary>
    public Node PopupText = null!;
    public int UnlockLevel = 5;
    public List<Node> Processors = new();
    public TriggerDetector triggerDetector = null!;
    public Node RootObject = null!;
    internal bool _fakeMode;
    internal double _nextFakeRevenue;
    internal int _collisionLayer;
    internal float _lastInteraction;
    internal int _lineIdx;
    public int PrestigeLevel { get => _prestigeLevel; set { if (_prestigeLevel != value) { _prestigeLevel = value; EconomyChanged(); } } }
    private int _prestigeLevel;
    public int PrestigeAdsSeen;
    public Node PowerSwipe = null!, PowerFinger = null!;
    public List<SpriteRenderer> spritesToColor = new();
    public List<SpriteRenderer> spritesToColorDarker = new();
    public SpriteRenderer PrestigeSprite = null!;
    public Node PrestigeParticles = null!;
    /// <summary>The plate under the free-upgrade text, dark while the offer waits.</summary>
    public UIImage? AdUpgradePlate;
    public bool Ready { get => _ready; set { if (_ready != value) { _ready = value; EconomyChanged(); } } }
    private bool _ready;
    public bool SeenByCamera { get; set; }
    public string maxStr = "";
    public PopupTextScript?[] popupTexts = new PopupTextScript?[8];
    public List<Node> ObjetPool = new();
    internal DelayedCall? _speedWarningTween;
    internal int popOffset;
    internal bool _boosted;

    /// <summary>Swiping gathered by all lines since the last haptic tick.</summary>
    internal static float _boostSum;

    /// <summary>The amount of swiping between two haptic ticks.</summary>
    public static float TickInterval = 55f;

    public int Index => _lineIdx;

    /// <summary>
    /// Counts the changes of what a line earns (open, ready, prestige, levels, spawn interval): the factory's
    /// total prestige and income are worked out again only when it moved, not every frame.
    /// </summary>
    public static int EconomyEpoch => s_economyEpoch;
    private static int s_economyEpoch;

    /// <summary>Something a line earns by changed: totals read from the lines are stale.</summary>
    public static void EconomyChanged() => Interlocked.Increment(ref s_economyEpoch);

    /// <summary>Back to the class-wide values at load; a new game starts from here.</summary>
    public static void ResetClassState()
    {
        _boostSum = 0f;
        TickInterval = 55f;
    }

    public override void Awake()
    {
        OneButtonUpgrades?.Node.SetActive(false);
        ButtonUpgrades?.SetActive(false);
        _hideSpeedWarning = HideSpeedWarning;
    }

    public override void Start()
    {
        _lastInteraction = Time.Time;
        PrestigeParticles?.SetActive(false);
        CreatePopupTexts();
        UpdateButtons();
    }
}
