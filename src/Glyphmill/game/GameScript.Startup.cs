using System.Globalization;
using System.Numerics;
using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;

namespace Glyphmill.Game;

public partial class GameScript
{
    private bool _waitingForConfig;
    private bool _sdkSubscribed;
    // The world whose frame end the controller follows, to leave it when destroyed.
    private World? _frameWorld;

    public override void Awake()
    {
        PopupReset.SetActive(false);
        PopupWheel.SetActive(false);
        PopupLevelUp.SetActive(false);
    }

    public override void Start()
    {
        LoadingMask.SetActive(true);
        World.Input.MultiTouchEnabled = false;
        _frameWorld = World;
        _frameWorld.FrameEnding += OnFrameEnding;
        var sdk = Services.Current.Publisher;
        if (sdk.IsInitialized)
        {
            _waitingForConfig = true;
        }
        else
        {
            sdk.Initialized += OnPublisherInitialized;
            _sdkSubscribed = true;
        }
        ResetBadges();
        CleanOldNotifications();
    }

    private void OnPublisherInitialized()
    {
        Services.Current.Publisher.Initialized -= OnPublisherInitialized;
        _sdkSubscribed = false;
        _waitingForConfig = true;
    }

    public override void Update()
    {
        if (_waitingForConfig) WaitForConfig();
        FrameStep();
    }

    public override void LateUpdate() => LateFrameStep();

    /// <summary>The start-up routine: checked once a frame, with no time limit, until the configuration is loaded.</summary>
    public void WaitForConfig()
    {
        if (!ConfigManager.IsLoaded) return;
        _waitingForConfig = false;
        Initialize();
        DevBuildIndicator.Text = BuildLabel(Services.Current.Device.AppVersion, ConfigManager.CurrentPanel);
        LoadingMask.SetActive(false);
    }

    /// <summary>"v" + version + "." + panel name in lower case.</summary>
    public static string BuildLabel(string version, string panel) =>
        "v" + version + "." + panel.ToLowerInvariant();

    /// <summary>Builds the factory once the configuration is in force.</summary>
    public void Initialize()
    {
        var panel = ConfigManager.Panel;
        ChooseMultiplierButton(panel);
        _instance = this;
        FitCameras(World.Input.ScreenWidth, World.Input.ScreenHeight);
        RegisterConsoleCommands();
        if (panel.ExplicitAdPicto)
        {
            ChangeVideoIcon(FirstLine);
            ChangeVideoIcon(Node);
        }
        BuildStack(panel.ExplicitAdPicto);
        KeepLinesApart();
        PrepareLines(panel);
        _nominalFogY = FogSprite.WorldPosition.Y;
        AfterLinesBuilt();
        LoadSaveOrOpenFirstLine();
        _settings.NewBalancing = false;
        SwitchBalancingMode();
        World.Time.TargetFrameRate = _settings.batterySaving ? 30 : 60;
        ApplySavedLanguage();
        UpdateUnlockCost();
        UpdateLevelXPNeeded();
        UpdateSeenByCamera(MainCamera.Node.WorldPosition.Y);
        // From here on the frame loop runs and the game is saved.
        _initialized = true;
    }

    /// <summary>The profit-multiplier button variant of the tuning, shown alone, with its emoji.</summary>
    private void ChooseMultiplierButton(GlyphmillPanelConfig panel)
    {
        foreach (var b in MultiplyerBonusButtons) b.SetActive(false);
        if (MultiplyerBonusButtons.Count > 0)
        {
            int ux = Math.Clamp(panel.doubleProfitButtonUX, 0, MultiplyerBonusButtons.Count - 1);
            _multiplyerButton = MultiplyerBonusButtons[ux];
            _multiplyerButtonText = _multiplyerButton.GetBehaviourInChildren<UIText>();
            _multiplyerButtonIcon = _multiplyerButton.Find("Icon")?.GetBehaviour<UIImage>();
            _multiplyerButtonVideo = _multiplyerButton.Find("Video")?.GetBehaviour<UIImage>();
            if (MultiplyerBonusEmoji.Count > 0)
            {
                string emoji = MultiplyerBonusEmoji[Math.Clamp(panel.doubleProfitEmoji, 0, MultiplyerBonusEmoji.Count - 1)];
                if (_multiplyerButtonIcon is not null) _multiplyerButtonIcon.Sprite = emoji;
                MultiplyerStatusIcon.Sprite = emoji;
            }
        }
        _multiplyerInternetNeeded = Node.Parent?.Find("UICanvas/BottomBanner/InternetNeeded");
    }

    /// <summary>The stack: the first line, then copies of it upwards, one per emoji of the catalogue.</summary>
    private void BuildStack(bool explicitAdPicto)
    {
        Levels.Clear();
        Levels.Add(FirstLine.GetBehaviour<Glyphmill.Lines.LevelScript>()!);
        for (int j = 1; j < LevelObjects.Count; j++)
        {
            var line = LineTemplate.Instantiate();
            FirstLine.Parent!.AddChild(line);
            line.Name = "Line" + j.ToString(CultureInfo.InvariantCulture);
            line.LocalPosition = new Vector3(0, _spacing * j, 5 * j);
            Levels.Add(line.GetBehaviour<Glyphmill.Lines.LevelScript>()!);
            // A copy of the first line carries its replaced video pictures; a line built from the template gets them here.
            if (explicitAdPicto) ChangeVideoIcon(line);
        }
    }

    /// <summary>Items of different lines never touch: each lane's layer ignores every other lane's.</summary>
    private void KeepLinesApart()
    {
        for (int a = Layers.FirstLane; a < Layers.FirstLane + Layers.LaneCount; a++)
            for (int b = Layers.FirstLane; b < Layers.FirstLane + Layers.LaneCount; b++)
                if (a != b) World.Physics.IgnoreLayerCollision(a, b, true);
    }

    /// <summary>Each line's unlock level and its label, its machine, its lane and its tracks at level 0.</summary>
    private void PrepareLines(GlyphmillPanelConfig panel)
    {
        var unlockLevels = StackLayout.UnlockLevels(Levels.Count, panel.LevelPerLinesPower, panel.LevelPerLinesMul);
        var machines = panel.lineMachines;
        for (int i = 0; i < Levels.Count; i++)
        {
            var line = Levels[i];
            line.UnlockLevel = unlockLevels[i];
            line.UnlockLevelText.SetLocText("lvlformat", (unlockLevels[i] + 1).ToString(CultureInfo.InvariantCulture));
            if (machines is { Length: > 0 })
                line.SetProcessor(machines[i % machines.Length]);
            line.SetLayer(i);
            line.InitLineSequences(0, false);
        }
    }

    /// <summary>The saved factory, or a fresh one: line 0 open with the first emoji.</summary>
    private void LoadSaveOrOpenFirstLine()
    {
        // The writer, its buffers and the save's records are made now, not by the first save in the middle of play.
        _ = Saves;
        PrepareSaveRecords();
        if (LoadGameSave()) return;
        Log.Info("No save found");
        UnlockNextLevelUI();
        SetLastLine(0);
        Levels[0].Ready = true;
    }

    /// <summary>Applies the camera fit for a screen size; also run again when the window is resized.</summary>
    public void FitCameras(int screenWidth, int screenHeight)
    {
        float? size = CameraFit.OrthographicSize(screenWidth, screenHeight, out bool matchWidth);
        if (size is null) return;
        MainCamera.OrthographicSize = size.Value;
        FXCamera.OrthographicSize = size.Value;
        if (matchWidth)
        {
            var scaler = Node.GetBehaviour<CanvasScaler>();
            if (scaler is not null) scaler.MatchWidthOrHeight = 0f;
        }
    }

    /// <summary>Replaces the rewarded-video icons under a UI object by the tuning's replacement pictures.</summary>
    public void ChangeVideoIcon(Node tr)
    {
        var image = tr.GetBehaviour<UIImage>();
        // Sprites are asset names with their folder ("ui/icn_video"); the rule looks at the picture's own name.
        if (image is not null && image.Sprite is not null && Path.GetFileName(image.Sprite) == "icn_video")
        {
            var rect = tr.GetBehaviour<UIRect>();
            if (rect is not null)
            {
                var layout = tr.GetBehaviour<LayoutElement>() ?? tr.AddBehaviour<LayoutElement>();
                layout.MinWidth = layout.PreferredWidth = 1.15f * rect.Size.X;
                layout.MinHeight = layout.PreferredHeight = 1.15f * rect.Size.Y;
            }
            image.Sprite = tr.Name == "BonusAdIcon" ? ReplacementAdPictoBlackBG : ReplacementAdPicto;
        }
        foreach (var child in tr.Children) ChangeVideoIcon(child);
    }

    /// <summary>Clears the local notifications that were already delivered.</summary>
    public void ResetBadges()
    {
        try { Services.Current.Notifications.CleanDelivered(); }
        catch (Exception e) { Log.Warning("Notif> could not clean delivered notifications: " + e.Message); }
    }

    public override void OnDestroy()
    {
        if (_sdkSubscribed) Services.Current.Publisher.Initialized -= OnPublisherInitialized;
        if (_frameWorld is not null) _frameWorld.FrameEnding -= OnFrameEnding;
        UnregisterConsoleCommands();
        if (_instance == this) _instance = null;
    }

    /// <summary>Puts the class-wide amounts and flags back to their load values, for a new game in the same process.</summary>
    public static void ResetClassState()
    {
        _liveWallet = new Wallet();
        NextLevelUnlockCost = default;
        NextLevelXpNeeded = default;
        MultiplyerOn = EventOn = NextIsBonus = false;
        _instance = null;
        Glyphmill.Lines.LevelScript.ResetClassState();
        Glyphmill.Lines.UpgradeButton.ResetClassState();
    }

    partial void ApplySavedLanguage();
    partial void AfterLinesBuilt();
    partial void RegisterConsoleCommands();
    partial void UnregisterConsoleCommands();
}
