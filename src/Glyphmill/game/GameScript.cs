using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Lines;

namespace Glyphmill.Game;

/// <summary>
/// The game controller: owns the stack of lines, the balance and XP, the factory and XP levels, the
/// boost timers and the shared UI. Each subsystem folder adds its members in its own partial file.
/// </summary>
public partial class GameScript : Behaviour, IFactory
{
    // The wallet of the controller built last: the class-wide balance and XP below are its amounts.
    private static Wallet _liveWallet = new();

    /// <summary>The player's money and XP; sales, purchases and rewards go through it.</summary>
    public Wallet Wallet { get; } = new();

    public GameScript()
    {
        _liveWallet = Wallet;
        Wallet.Changed += OnWalletChanged;
        Wallet.Changed += MarkDirty;
    }

    /// <summary>The player's money: the live controller's <see cref="Wallet"/> balance.</summary>
    public static HugeNumber CurrentBalance
    {
        get => _liveWallet.Balance;
        set => _liveWallet.Balance = value;
    }

    /// <summary>The XP towards the next XP level: the live controller's <see cref="Wallet"/> XP.</summary>
    public static HugeNumber CurrentXP
    {
        get => _liveWallet.XP;
        set => _liveWallet.XP = value;
    }

    // Class-wide amounts and flags that every subsystem reads and writes.
    public static HugeNumber NextLevelUnlockCost;
    public static HugeNumber NextLevelXpNeeded;
    public static bool MultiplyerOn;
    public static bool EventOn;
    public static bool NextIsBonus;

    private static GameScript? _instance;

    public static GameScript? Instance => _instance;

    /// <summary>True once the controller exists and start-up has finished.</summary>
    public static bool IsSaveLoaded => _instance is not null && _instance._initialized;

    public static int XPLevel => _instance?._currentXPLevel ?? 0;

    public int FactoryLevel => _currentFactoryLevel;

    // ---- State, in declaration order; the state of a feature of its own lives in its collaborator ----
    public List<LevelScript> Levels = new();
    private const float _spacing = StackLayout.Spacing;
    private int _currentFactoryLevel = -1;
    private int _currentXPLevel;
    private int _unlockWithAdsCount;
    private bool _hasScrolled;

    /// <summary>Logged once, when the player first moves the camera up the stack (the scroll hint goes away for good).</summary>
    public const string ScrolledLogLine = "Camera: scrolled up the stack";
    private float _nominalFogY;
    private DateTime _lastLevelUpTime = DateTime.MinValue;
    private QueriesState _queriesState = new();
    private SettingsData _settings = new();
    private bool _canFreeRefill;
    private bool _initialized;
    public bool AutoPlay { get; set; }
    private DateTime _lastAdCheck = DateTime.MinValue, _lastAdCheck2 = DateTime.MinValue;
    public List<int> FactoriesIdx = new();

    // ---- Scene references, set by the scene builder ----
    public Camera MainCamera = null!;
    public Camera FXCamera = null!;
    public Node CameraTransform = null!;
    public Node FogSprite = null!;
    public UIImage ScrollerBG = null!;
    public UIImage ScrollerCursor = null!;
    public UIText BalanceText = null!;
    public UIText XPText = null!;
    public UIText LevelText = null!;
    public UIImage LevelBar = null!;
    public List<Node> MultiplyerBonusButtons = new();
    public List<string> MultiplyerBonusEmoji = new();
    public UIImage MultiplyerStatusIcon = null!;
    public Node PopupLayer = null!;
    public Node PopupReset = null!;
    public Node PopupWheel = null!;
    public Node PopupLevelUp = null!;
    public Node SettingsPopup = null!;
    public Node AndroidClosePopup = null!;
    public Node TutorialSwipe = null!, TutorialUnlock = null!, TutorialLevelUp = null!, TutorialUpgrade = null!,
        TutorialUpgradeNew = null!, TutorialGrabBonus = null!, TutorialScroll = null!;
    public Prefab glowFX = null!, bigMoneyFX = null!, moneyBagRainFX = null!, smallGlowFX = null!;
    public Prefab? speedFX;
    public Node LoadingMask = null!;
    public UIText DevBuildIndicator = null!;
    public string ReplacementAdPicto = "";
    public string ReplacementAdPictoBlackBG = "";
    /// <summary>The input item template of each possible line emoji; its count is also the number of lines.</summary>
    public List<Prefab> LevelObjects = new();
    /// <summary>The node of line 0, the template of every other line.</summary>
    public Node FirstLine = null!;
    public Prefab LineTemplate = null!;
    /// <summary>The template of event items.</summary>
    public Prefab EventTransformable = null!;
    /// <summary>Badges and tints of the prestige levels 1, 2, ….</summary>
    public List<string> PrestigeSprites = new();
    public List<Color> PrestigeColors = new();

    // What lines and popups ask of the controller (IFactory); the rest of it lives in the partial files.
    int IFactory.CurrentMultiplier => _settings.currentMultiplier;
    Prefab IFactory.EventTransformable => EventTransformable;
    IReadOnlyList<string> IFactory.PrestigeSprites => PrestigeSprites;
    IReadOnlyList<Color> IFactory.PrestigeColors => PrestigeColors;
    float IFactory.FrienzyRatio => FrienzyRatio;

    /// <summary>When the game is written; see <see cref="RequestSave"/>, <see cref="MarkDirty"/> and <see cref="SaveGame"/>.</summary>
    public SaveSchedule SaveSchedule { get; } = new();

    /// <summary>A purchase or a reward: the game is written at the end of this frame. Nothing before start-up has finished.</summary>
    public void RequestSave()
    {
        if (_initialized) SaveSchedule.Request();
    }

    /// <summary>Something that is saved changed: the game is written within 30 s of play. Loading the save changes nothing.</summary>
    public void MarkDirty()
    {
        if (_initialized) SaveSchedule.MarkDirty();
    }

    // Timers as tests read them.
    internal DateTime LastLevelUpTime => _lastLevelUpTime;
    internal bool IsInitialized => _initialized;
    internal int UnlockWithAdsCount => _unlockWithAdsCount;

    // Remembered by step 1 of start-up for the profit-multiplier widgets.
    private Node? _multiplyerButton;
    private UIText? _multiplyerButtonText;
    private UIImage? _multiplyerButtonIcon;
    private UIImage? _multiplyerButtonVideo;
    private Node? _multiplyerInternetNeeded;
}
