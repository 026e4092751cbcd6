/*
 * Runs whole UI scenes without a window and checks how clicks, drags, canvas groups and the test
 * clock behave. NewScene builds a host on a test platform with a fixed start time and seed plus a
 * scaled canvas, and AddButton hangs buttons on it that log their name when clicked. Tests run a
 * frame or two before they click, then compare what Click returns with the shared log. The host
 * advances the world and the platform clock together.
 */
using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Tests.Engine;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly TestDataFolder _folder = TestDataFolder.CreateTemp();
    private readonly DateTime _start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit calls this after each test case, so every case gives back its own temporary folder.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    private (HeadlessHost Host, Node Canvas) NewScene()
    {
        var host = new HeadlessHost(new TestPlatform(_folder.Root, _start, seed: 7));
        var canvas = host.World.AddRoot(new Node("UICanvas"));
        canvas.AddBehaviour<Canvas>();
        canvas.AddBehaviour(new CanvasScaler { ReferenceResolution = new(1080, 1920) });
        return (host, canvas);
    }

    /// <summary>
    /// Passing one list to several buttons records their clicks in a common order; without a list
    /// the button gets its own.
    /// </summary>
    private static (Node Node, List<string> Clicks) AddButton(Node parent, string name, Vector2 at, List<string>? clicks = null)
    {
        clicks ??= new List<string>();
        var node = parent.AddChild(new Node(name));
        node.AddBehaviour(new UIRect { AnchoredPosition = at, SizeDelta = new(200, 100) });
        node.AddBehaviour(new UIImage { Shape = ProceduralShape.RoundedRectangle });
        var list = clicks;
        node.AddBehaviour<Button>().OnClick.AddListener(() => list.Add(name));
        return (node, clicks);
    }

    [Fact]
    public void ClickPressesAShownButtonButNotOneBelowAHiddenParentNorACoveredOne()
    {
        var (host, canvas) = NewScene();
        var clicks = new List<string>();
        var (play, _) = AddButton(canvas, "Play", new(0, 0), clicks);
        var popup = canvas.AddChild(new Node("Popup"));
        popup.AddBehaviour(new UIRect().Stretch());
        var (ok, _) = AddButton(popup, "Ok", new(0, -300), clicks);
        popup.SetActive(false);
        host.RunFrames(2);

        Assert.True(host.Click(play));
        // Click reports whether the press reached that button, so a hidden parent gives false and
        // leaves the log alone.
        Assert.False(host.Click(ok));
        Assert.Equal(new[] { "Play" }, clicks);

        // Shown, the popup's full-screen rectangle has no image: the button behind stays reachable.
        popup.SetActive(true);
        Assert.True(host.Click(play));
        // With a backdrop image the popup blocks it, while its own button works.
        popup.AddBehaviour(new UIImage { Color = new Color(0, 0, 0, 0.5f) });
        Assert.False(host.Click(play));
        Assert.True(host.Click(ok));
        Assert.Equal(new[] { "Play", "Play", "Ok" }, clicks);

        // A button that isn't interactable refuses the click even though nothing covers it.
        ok.GetBehaviour<Button>()!.Interactable = false;
        Assert.False(host.Click(ok));
    }

    [Fact]
    public void ACanvasGroupCanLetThePointerThroughOrMakeItsButtonsInert()
    {
        var (host, canvas) = NewScene();
        var clicks = new List<string>();
        var (under, _) = AddButton(canvas, "Under", new(0, 0), clicks);
        var overlay = canvas.AddChild(new Node("Overlay"));
        overlay.AddBehaviour(new UIRect().Stretch());
        // Both buttons have the same position and size, so the overlay's group alone decides which
        // one a click reaches.
        var (over, _) = AddButton(overlay, "Over", new(0, 0), clicks);
        var group = overlay.AddBehaviour<CanvasGroup>();
        host.RunFrame();

        Assert.True(host.Click(over));
        group.BlocksRaycasts = false;
        Assert.True(host.Click(under));
        group.BlocksRaycasts = true;
        // Blocking and interactable are separate: a group that blocks but isn't interactable keeps
        // its own button from reacting and still shields the one behind it, so neither click
        // works.
        group.Interactable = false;
        Assert.False(host.Click(over));
        Assert.False(host.Click(under));
        Assert.Equal(new[] { "Over", "Under" }, clicks);
        group.Alpha = 0.5f;
        // The alpha set on the overlay's group is read through the button below it.
        Assert.Equal(0.5f, CanvasGroup.AlphaOf(over));
    }

    [Fact]
    public void APressReleasedAwayFromTheButtonIsNoClick()
    {
        var (host, canvas) = NewScene();
        var (button, clicks) = AddButton(canvas, "Buy", new(0, 0));
        host.RunFrame();
        var centre = host.ScreenPointOf(button);
        var b = button.GetBehaviour<Button>()!;

        host.PointerDown(centre);
        Assert.True(b.IsPressed);
        // The button is 200 by 100, so a drag of 400 ends outside it. The release there must clear
        // the pressed state without a click.
        host.Drag(centre, centre + new Vector2(0, 400), 0.2f);
        Assert.False(b.IsPressed);
        Assert.Empty(clicks);
    }

    [Fact]
    public void FramesAdvanceTheTestClockAndTheSdkReportsAfterTheFirstFrame()
    {
        var (host, _) = NewScene();
        bool initialized = false;
        // Subscribed before any frame has run, so the report can't be missed.
        host.Platform.Ads.Initialized += () => initialized = true;
        Assert.False(initialized);

        host.RunFrame();
        Assert.True(initialized);
        host.RunFor(TimeSpan.FromMinutes(10));
        // The expected time is the ten minutes plus the single frame run before them; the 1 ms
        // tolerance absorbs the rounding of many small frame steps.
        Assert.Equal(_start + TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1.0 / 60), host.Platform.Clock.UtcNow, TimeSpan.FromMilliseconds(1));
        Assert.Equal(600f + 1f / 60f, host.World.Time.UnscaledTime, 1);
    }

    [Fact]
    public void DragMovesThePointerFrameByFrameAsAPlayerDoes()
    {
        var (host, _) = NewScene();
        var seen = new List<(Vector2 Pos, bool Held)>();
        host.World.AddRoot(new Node("Probe")).AddBehaviour(new Probe { Seen = seen });
        host.Drag(new Vector2(100, 100), new Vector2(400, 100), 0.1f);

        // At 60 frames a second, 0.1 s gives six moves, framed by a press at the start point and a
        // release. Index 6 is therefore the last move, already at the end point.
        Assert.Equal(8, seen.Count); // press, six moves, release
        Assert.True(seen[0].Held);
        Assert.Equal(new Vector2(100, 100), seen[0].Pos);
        Assert.Equal(new Vector2(400, 100), seen[6].Pos);
        Assert.False(seen[7].Held);
    }

    private sealed class Probe : Behaviour
    {
        public required List<(Vector2, bool)> Seen;
        public override void Update() => Seen.Add((Input.PointerPosition, Input.PointerHeld));
    }
}
