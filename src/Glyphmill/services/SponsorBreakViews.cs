/*
 * Builds the publisher SDK's three panels under one root node and switches between them; which
 * panel is open, and the countdown itself, are the SDK's state. Build creates every node hidden,
 * then puts a driver on the root that passes frame time to the SDK and reports the root's
 * destruction. The SDK calls the Show methods, which hide all panels before activating one, so no
 * two are visible together. Buttons lead back to the SDK's Close and DeleteMyData, which then
 * update or hide the panels through this class.
 */
using System.Globalization;
using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;

namespace Glyphmill.PlayerServices;

/// <summary>
/// The node trees of the publisher SDK's panels on the UI canvas: the sponsor break, the privacy menu and
/// the ad test screen. Each is a full-screen dimmed layer that catches every press over a rounded card.
/// </summary>
public sealed class SponsorBreakViews
{
    /// <summary>
    /// Track and fill share this size, so a full fill covers the track exactly; half its height,
    /// 22, is the corner radius that gives both round ends.
    /// </summary>
    private static readonly Vector2 BarSize = new(760f, 44f);

    /// <summary>
    /// Instances come from Build, which assigns every node property; until it returns, some of them
    /// are still null despite their types.
    /// </summary>
    private SponsorBreakViews() { }

    /// <summary>The SDK's root node under the canvas; it carries the driver and stays shown.</summary>
    public Node Root { get; private set; } = null!;

    public Node SponsorBreak { get; private set; } = null!;
    public UIText SponsorTitle { get; private set; } = null!;
    public UIText SponsorMessage { get; private set; } = null!;
    public UIText SponsorCountdown { get; private set; } = null!;
    public UIImage SponsorProgress { get; private set; } = null!;
    public Button SponsorClose { get; private set; } = null!;

    public Node PrivacyMenu { get; private set; } = null!;
    public UIText PrivacyText { get; private set; } = null!;
    public UIText PrivacyResult { get; private set; } = null!;
    public Button PrivacyDelete { get; private set; } = null!;
    public Button PrivacyClose { get; private set; } = null!;

    public Node AdTestScreen { get; private set; } = null!;
    public UIText AdTestList { get; private set; } = null!;
    public Button AdTestClose { get; private set; } = null!;

    /// <summary>
    /// False when the root is unset, destroyed or outside a world. The SDK checks this before
    /// opening a panel, so it doesn't activate nodes of a scene that is gone.
    /// </summary>
    internal bool IsLive => Root is { IsDestroyed: false, World: not null };

    /// <summary>Builds the panels (hidden) as the last child of <paramref name="uiCanvas"/>, wired to <paramref name="sdk"/>.</summary>
    public static SponsorBreakViews Build(Node uiCanvas, SponsorBreakSdk sdk)
    {
        var v = new SponsorBreakViews();
        v.Root = uiCanvas.AddChild(new Node("PublisherSdk") { Layer = Layers.UI });
        v.Root.AddBehaviour<UIRect>().Stretch();

        BuildSponsorBreak(v, sdk);
        BuildPrivacyMenu(v, sdk);
        BuildAdTestScreen(v, sdk);

        // Added after the panels are built, so every node the SDK may touch in a frame exists. It
        // sits on the root because HideAll deactivates the panels but not the root.
        var driver = new SponsorBreakDriver(sdk, v);
        v.Root.AddBehaviour(driver);
        return v;
    }

    private static void BuildSponsorBreak(SponsorBreakViews v, SponsorBreakSdk sdk)
    {
        // Positions are measured from the card's centre: at height 1040 the bottom edge is at
        // -520, and the close button (centre -370, height 140) ends at -440, leaving 80 below it.
        var size = new Vector2(1000f, 1040f);
        v.SponsorBreak = ServicesUi.Layer(v.Root, "SponsorBreak");
        var card = ServicesUi.Card(v.SponsorBreak, "Window", size);
        ServicesUi.TopIcon(card, "tv_1f4fa", size.Y);
        v.SponsorTitle = ServicesUi.LocText(card, "Title", "sponsor_title", new Vector2(860f, 120f), new Vector2(0f, 370f), 76f, ServicesUi.TitleText, bold: true);
        v.SponsorMessage = ServicesUi.LocText(card, "Message", "sponsor_message", new Vector2(840f, 240f), new Vector2(0f, 150f), 48f, ServicesUi.BodyText);

        var track = ServicesUi.Rect(card, "ProgressTrack", BarSize, new Vector2(0f, -40f));
        var trackImage = track.AddBehaviour<UIImage>();
        trackImage.Shape = ProceduralShape.RoundedRectangle;
        trackImage.CornerRadius = BarSize.Y / 2f;
        trackImage.Color = ServicesUi.CardInset;
        trackImage.RaycastTarget = false;
        var fill = ServicesUi.Rect(track, "Fill", BarSize, Vector2.Zero);
        v.SponsorProgress = fill.AddBehaviour<UIImage>();
        v.SponsorProgress.Shape = ProceduralShape.RoundedRectangle;
        v.SponsorProgress.CornerRadius = BarSize.Y / 2f;
        v.SponsorProgress.Color = ServicesUi.Primary;
        v.SponsorProgress.FillMethod = FillMethod.Horizontal;
        v.SponsorProgress.FillAmount = 0f;
        v.SponsorProgress.RaycastTarget = false;

        v.SponsorCountdown = ServicesUi.Text(card, "Countdown", new Vector2(840f, 80f), new Vector2(0f, -140f), 48f, ServicesUi.TitleText);
        // One handler serves both phases: before the countdown ends, Close reports the break as
        // unearned; during the reward notice it only hides the panel, since the reward was already
        // reported.
        v.SponsorClose = ServicesUi.TextButton(card, "CloseButton", "close", new Vector2(480f, 140f), new Vector2(0f, -370f), ServicesUi.Secondary, sdk.Close);
        v.SponsorBreak.SetActive(false);
    }

    private static void BuildPrivacyMenu(SponsorBreakViews v, SponsorBreakSdk sdk)
    {
        var size = new Vector2(1000f, 1260f);
        v.PrivacyMenu = ServicesUi.Layer(v.Root, "PrivacyMenu");
        var card = ServicesUi.Card(v.PrivacyMenu, "Window", size);
        ServicesUi.TopIcon(card, "info_2139", size.Y);
        ServicesUi.LocText(card, "Title", "settings_privacy", new Vector2(860f, 120f), new Vector2(0f, 490f), 76f, ServicesUi.TitleText, bold: true);
        v.PrivacyText = ServicesUi.LocText(card, "Text", "privacy_text", new Vector2(860f, 460f), new Vector2(0f, 160f), 44f, ServicesUi.BodyText);
        // Empty until a deletion was tried. It spans -95 to -185, in the gap between the privacy
        // text, which ends at -70, and the delete button, which starts at -220.
        v.PrivacyResult = ServicesUi.Text(card, "Result", new Vector2(860f, 90f), new Vector2(0f, -140f), 44f, ServicesUi.TitleText, bold: true);
        v.PrivacyDelete = ServicesUi.TextButton(card, "DeleteButton", "settings_delete_data", new Vector2(700f, 140f), new Vector2(0f, -290f), ServicesUi.Danger, sdk.DeleteMyData);
        v.PrivacyClose = ServicesUi.TextButton(card, "CloseButton", "close", new Vector2(480f, 140f), new Vector2(0f, -480f), ServicesUi.Secondary, sdk.Close);
        v.PrivacyMenu.SetActive(false);
    }

    private static void BuildAdTestScreen(SponsorBreakViews v, SponsorBreakSdk sdk)
    {
        var size = new Vector2(900f, 1200f);
        v.AdTestScreen = ServicesUi.Layer(v.Root, "AdTestScreen");
        var card = ServicesUi.Card(v.AdTestScreen, "Window", size);
        ServicesUi.TopIcon(card, "clapper_1f3ac", size.Y);
        ServicesUi.LocText(card, "Title", "adtest_title", new Vector2(780f, 120f), new Vector2(0f, 470f), 68f, ServicesUi.TitleText, bold: true);
        // Starts empty; ShowAdTestScreen writes the list each time the screen opens.
        v.AdTestList = ServicesUi.Text(card, "Placements", new Vector2(760f, 700f), new Vector2(0f, 20f), 44f, ServicesUi.BodyText);
        v.AdTestList.Alignment = TextAlignment.Left;
        v.AdTestList.LineSpacing = 1.2f;
        v.AdTestClose = ServicesUi.TextButton(card, "CloseButton", "close", new Vector2(480f, 140f), new Vector2(0f, -460f), ServicesUi.Secondary, sdk.Close);
        v.AdTestScreen.SetActive(false);
    }

    internal void ShowSponsorBreak(float secondsLeft)
    {
        HideAll();
        // Moves the root after canvas children added since Build, so the panel comes in front of
        // them.
        Root.SetAsLastSibling();
        SponsorTitle.SetLocText("sponsor_title");
        SponsorMessage.SetLocText("sponsor_message");
        SponsorClose.Node.SetActive(true);
        // Set before the layer is activated, because the nodes are reused and may still hold the
        // last break's reward text and full bar.
        ShowCountdown(secondsLeft);
        SponsorBreak.SetActive(true);
    }

    internal void ShowCountdown(float secondsLeft)
    {
        // Rounding up keeps the number above zero while time remains: 4.2 seconds shows 5 and
        // fills 1 - 4.2 / 5 = 0.16 of the bar. The SDK clamps the value at 0, so the fill doesn't
        // pass 1.
        int whole = (int)MathF.Ceiling(secondsLeft);
        SponsorCountdown.SetLocText("sponsor_countdown", whole.ToString(CultureInfo.CurrentCulture));
        SponsorProgress.FillAmount = 1f - secondsLeft / SponsorBreakSdk.BreakSeconds;
    }

    /// <summary>
    /// Replaces the countdown line only; title, message and close button stay. The SDK hides the
    /// panel once RewardNoticeSeconds have run out, or earlier if the player closes it.
    /// </summary>
    internal void ShowRewardNotice()
    {
        SponsorProgress.FillAmount = 1f;
        SponsorCountdown.SetLocText("sponsor_reward");
    }

    internal void ShowPrivacyMenu()
    {
        HideAll();
        Root.SetAsLastSibling();
        // Undoes what an earlier ShowDeletionResult left on these reused nodes: its message and,
        // after a success, the disabled button.
        PrivacyResult.Text = "";
        PrivacyDelete.Interactable = true;
        PrivacyMenu.SetActive(true);
    }

    internal void ShowDeletionResult(bool deleted)
    {
        PrivacyResult.SetLocText(deleted ? "privacy_deleted" : "privacy_delete_failed");
        // A failed deletion leaves the button usable for another try; a successful one disables it
        // until the menu is opened again.
        PrivacyDelete.Interactable = !deleted;
    }

    internal void ShowAdTestScreen(bool available)
    {
        HideAll();
        Root.SetAsLastSibling();
        var loc = LocalizationManager.Instance;
        // One state is repeated for every placement, since availability doesn't depend on the
        // placement. It is read on opening and doesn't follow later network changes.
        string state = loc.Localize(available ? "adtest_available" : "adtest_unavailable");
        AdTestList.Text = string.Join("\n", AdPlacements.All.Select(p => p + ": " + state));
        AdTestScreen.SetActive(true);
    }

    /// <summary>
    /// Changes only what is visible; the SDK resets its own Showing, Placement and countdown.
    /// </summary>
    internal void HideAll()
    {
        SponsorBreak.SetActive(false);
        PrivacyMenu.SetActive(false);
        AdTestScreen.SetActive(false);
    }
}

/// <summary>Initialises the SDK on its first frame and runs the sponsor break on real (unscaled) time.</summary>
internal sealed class SponsorBreakDriver : Behaviour
{
    private readonly SponsorBreakSdk _sdk;
    private readonly SponsorBreakViews _views;

    public SponsorBreakDriver(SponsorBreakSdk sdk, SponsorBreakViews views)
    {
        _sdk = sdk;
        _views = views;
    }

    public override void Update() => _sdk.OnFrame(Time.UnscaledDeltaTime);

    /// <summary>
    /// Passes its own views so that the SDK can tell them from newer ones: if another Attach has
    /// already replaced them, the call is ignored; otherwise a running break ends unpaid.
    /// </summary>
    public override void OnDestroy() => _sdk.OnViewsRemoved(_views);
}
