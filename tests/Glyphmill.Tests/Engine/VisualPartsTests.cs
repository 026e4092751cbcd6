/*
 * Checks the visible parts of the engine: rich text, label revisions, particles, animator clips,
 * layout, and clicks on a world-space button. The text tests call the parser or label directly,
 * while the others build nodes in a World and mostly advance it with Step, because particles,
 * clips and layout are updated there. The button test goes through a HeadlessHost, which maps the
 * node to a screen point and delivers the click.
 */
using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Tests.Engine;

public class VisualPartsTests
{
    [Fact]
    public void RichTextSplitsIntoLinesOfColouredAndSizedRuns()
    {
        var baseColor = new Color(1, 1, 1, 0.5f);
        // The size tag opens before the line break and closes after it, so the size carries over
        // to the second line, while the first line stays one run of size 60. After the closing tag
        // the size returns to 60, which splits off the single space as its own run.
        var lines = RichText.Parse("$1,234,567  <size=30>\n1.2m</size> <color=#FF000080>red</color><color=#00FF00>x", baseColor, 60f);

        Assert.Equal(2, lines.Count);
        Assert.Equal(new TextRun("$1,234,567  ", baseColor, 60f), lines[0][0]);
        Assert.Single(lines[0]);
        Assert.Equal(new TextRun("1.2m", baseColor, 30f), lines[1][0]);
        Assert.Equal(" ", lines[1][1].Text);
        Assert.Equal(60f, lines[1][1].Size);
        Assert.Equal("red", lines[1][2].Text);
        Assert.Equal(1f, lines[1][2].Color.R);
        // A tag's alpha multiplies the base alpha: hex 80 is 128, giving 128 / 255 × 0.5, about
        // 0.251. The six-digit green tag has no alpha and keeps 0.5.
        Assert.Equal(128 / 255f * 0.5f, lines[1][2].Color.A, 4);
        Assert.Equal(new Color(0, 1, 0, 0.5f), lines[1][3].Color);
    }

    /// <summary>
    /// Opening tags with a bad value and unknown tags stay as text, but known closing tags are
    /// dropped even when nothing was opened. So the bad colour tag remains while its &lt;/color&gt;
    /// goes, and \r\n becomes \n.
    /// </summary>
    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x")]
    [InlineData("<size=big>x", "<size=big>x")]
    [InlineData("<b>bold</b> and <unknown>", "bold and <unknown>")]
    [InlineData("line1\r\nline2", "line1\nline2")]
    [InlineData("</size></color>plain", "plain")]
    public void TagsThatAreNotUnderstoodStayAsText(string input, string plain)
    {
        Assert.Equal(plain, RichText.Strip(input));
    }

    [Fact]
    public void ParsingAgainIntoTheSameStorageLeavesNothingOfTheEarlierText()
    {
        // A label's parsed text is reused for every text it shows; a longer, tagged text first must not leak into a shorter one.
        var parsed = new ParsedText();
        parsed.Parse("<color=#FF0000>long red</color> text\nsecond <size=20>line</size>", 40f, baseBold: false, rich: true);
        parsed.Parse("$12", 40f, baseBold: true, rich: true);
        Assert.Equal(1, parsed.LineCount);
        var run = Assert.Single(parsed.Runs.ToArray());
        Assert.Equal("$12", parsed.TextOf(run).ToString());
        // A null TagColor means that no colour tag applies, so the red of the earlier text is
        // gone; bold comes from baseBold alone here.
        Assert.Equal((null, 40f, true), (run.TagColor, run.Size, run.Bold));
        // Tags stay text when the label does not read them.
        parsed.Parse("<b>x</b>", 40f, baseBold: false, rich: false);
        Assert.Equal("<b>x</b>", parsed.TextOf(parsed.Runs[0]).ToString());
    }

    [Fact]
    public void ALabelsRevisionMovesOnlyWhenTheTextShownChanges()
    {
        var label = new UIText();
        int start = label.Revision;
        label.SetText("12");
        label.SetText("12");
        label.Text = "12";
        // Three assignments of the same text, through both the method and the property, count as
        // one change. The span overload below compares contents in the same way.
        Assert.Equal(start + 1, label.Revision);
        label.Text = "13";
        label.SetText("13".AsSpan());
        Assert.Equal(start + 2, label.Revision);
        Assert.Equal("13", label.TextSpan.ToString());
    }

    [Fact]
    public void ParticlesEmitAtTheirRateAgeUnderTheirSimulationSpeedAndEndTheirLife()
    {
        var world = new World(new TestRandom(3));
        // Equal minimum and maximum lifetimes make the particle counts independent of the random
        // numbers. The burst of 5 is emitted when the behaviour is added, before a step has run,
        // so it can be counted at once.
        var fx = world.AddRoot(new Node("Glow") { LocalPosition = new Vector3(2, 3, 0) })
            .AddBehaviour(new ParticleEmitter { RatePerSecond = 30, LifetimeMin = 0.5f, LifetimeMax = 0.5f, SpeedMin = 1, SpeedMax = 2, BurstCount = 5 });
        Assert.Equal(5, fx.ParticleCount);
        Assert.All(fx.Particles, p => Assert.Equal(new Vector3(2, 3, 0), p.Position));

        for (int i = 0; i < 20; i++) world.Step(1f / 60f);
        // A third of a second: the burst lives on and ten more came.
        Assert.Equal(15, fx.ParticleCount);
        for (int i = 0; i < 20; i++) world.Step(1f / 60f);
        // After 40 steps, 0.67 s, the burst has outlived its 0.5 s, leaving the steady state of 30
        // × 0.5 = 15, give or take one at the edges.
        Assert.InRange(fx.ParticleCount, 14, 16);
        Assert.All(fx.Particles, p => Assert.InRange(p.NormalizedAge, 0f, 1f));

        // Under a time scale of 4, a simulation speed of 1/4 runs the effect at real-time speed.
        world.Time.TimeScale = 4f;
        fx.SimulationSpeed = 0.25f;
        // Clearing first matters for the count below: Play then starts from nothing with a fresh
        // burst of 5.
        fx.Stop(clear: true);
        fx.Play();
        for (int i = 0; i < 15; i++) world.Step(1f / 60f);
        // A quarter of a real second: the burst lives on and about 7 more came.
        Assert.InRange(fx.ParticleCount, 11, 13);

        fx.Node.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void AnimatorRunsATriggeredClipAtItsSpeedThenReturnsToTheDefault()
    {
        var world = new World();
        var node = world.AddRoot(new Node("Spawner"));
        var anim = node.AddBehaviour<Animator>();
        anim.DefaultClip = new AnimationClip("Idle", 1f, (n, t) => n.LocalRotation = 0f, Loop: true);
        // The clip receives its progress from 0 to 1, not seconds: 0.25 s into a 0.5 s clip gives
        // t = 0.5 and a scale of 1.5.
        anim.AddTrigger("Spawn", new AnimationClip("Drop", 0.5f, (n, t) => n.LocalScale = new Vector3(1f + t)));

        anim.SetTrigger("Spawn");
        world.Step(0.25f);
        Assert.Equal("Drop", anim.CurrentClip!.Name);
        Assert.Equal(1.5f, node.LocalScale.X, 3);

        anim.Speed = 0f;
        world.Step(0.25f);
        Assert.Equal(1.5f, node.LocalScale.X, 3);

        anim.Speed = 1f;
        world.Step(0.25f);
        // The step that ends the clip still applies it at t = 1 before the default clip takes
        // over. The scale stays at 2 because the idle clip writes only the rotation.
        Assert.Equal(2f, node.LocalScale.X, 3);
        Assert.Equal("Idle", anim.CurrentClip!.Name);
        Assert.Equal(new[] { "Spawn" }, anim.TriggerLog);
    }

    [Fact]
    public void TheTriggerLogKeepsOnlyTheLatestTriggers()
    {
        var world = new World();
        var anim = world.AddRoot(new Node("Machine")).AddBehaviour<Animator>();
        for (int i = 0; i < 10 * Animator.TriggerLogLength; i++) anim.SetTrigger("T" + i);

        // The log may grow to twice the length before it is cut. Whatever its count, it has to end
        // with the last trigger and start at 10 × length - count, so the newest names are kept
        // without a gap.
        Assert.InRange(anim.TriggerLog.Count, Animator.TriggerLogLength, 2 * Animator.TriggerLogLength);
        Assert.Equal("T" + (10 * Animator.TriggerLogLength - 1), anim.TriggerLog[^1]);
        Assert.Equal("T" + (10 * Animator.TriggerLogLength - anim.TriggerLog.Count), anim.TriggerLog[0]);
    }

    [Fact]
    public void AHorizontalLayoutPlacesChildrenByTheirPreferredSizes()
    {
        var world = new World();
        var canvas = world.AddRoot(new Node("UICanvas"));
        canvas.AddBehaviour<Canvas>();
        var row = canvas.AddChild(new Node("Row"));
        row.AddBehaviour(new UIRect { SizeDelta = new(600, 200) });
        row.AddBehaviour(new HorizontalLayoutGroup { Spacing = 10, Padding = new Vector4(20, 0, 0, 0), ControlChildWidth = true, ControlChildHeight = true });
        var rects = new List<UIRect>();
        foreach (var name in new[] { "Text", "Video", "Hidden" })
            rects.Add(row.AddChild(new Node(name)).AddBehaviour(new UIRect { SizeDelta = new(100, 100) }));
        rects[2].Node.SetActive(false);
        // As the game enlarges a video icon: its layout element asks for 1.15 times its size.
        var video = rects[1];
        // The widths and heights are read here once, from the original 100, so the element keeps
        // asking for 115 and later layouts do not enlarge it again.
        video.Node.AddBehaviour(new LayoutElement { MinWidth = 1.15f * video.Width, PreferredWidth = 1.15f * video.Width, MinHeight = 1.15f * video.Height, PreferredHeight = 1.15f * video.Height });
        world.Step(0.016f);

        var r0 = UILayout.Resolve(rects[0].Node);
        var r1 = UILayout.Resolve(rects[1].Node);
        // Moves the rectangle's lower corner into canvas coordinates. The first child starts at
        // 240 + 20 padding = 260 and is centred in height at 960 - 50 = 910; the video follows at
        // 260 + 100 + 10 = 370 and 960 - 57.5 = 902.5.
        Vector2 Min(UILayout.Resolved r) { var v = Vector3.Transform(new Vector3(r.Rect.Min, 0), r.ToTarget); return new(v.X, v.Y); }
        // The row's rectangle spans x 240..840, y 860..1060 on the 1080 × 1920 canvas.
        Assert.Equal(new Vector2(260, 910), Min(r0));
        Assert.Equal(new Vector2(115, 115), rects[1].Size);
        Assert.Equal(new Vector2(370, 902.5f), Min(r1));

        // Laid out again the next frame without the first child: the video moves to the start, nothing of the last frame's row stays.
        rects[0].Node.SetActive(false);
        world.Step(0.016f);
        Assert.Equal(new Vector2(260, 902.5f), Min(UILayout.Resolve(rects[1].Node)));
    }

    [Fact]
    public void AWorldSpaceButtonIsClickedThroughTheMainCamera()
    {
        using var folder = TestDataFolder.CreateTemp();
        var host = new HeadlessHost(new TestPlatform(folder.Root, DateTime.UnixEpoch, 1));
        var world = host.World;
        world.AddRoot(new Node("Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 3.5f, -10) }).AddBehaviour(new Camera { OrthographicSize = 7 });
        var line = world.AddRoot(new Node("Line1") { LocalPosition = new Vector3(0, 3.5f, 5f) });
        var canvasNode = line.AddChild(new Node("LineCanvas") { LocalScale = new Vector3(0.01f, 0.01f, 1f) });
        canvasNode.AddBehaviour(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        canvasNode.AddBehaviour(new UIRect { SizeDelta = new(1080, 350) });
        var unlock = canvasNode.AddChild(new Node("ButtonUnlock"));
        // With the canvas scaled by 0.01, an offset of 300 puts the button at world X 3. The
        // canvas and the camera share Y 3.5, so the button appears at mid-height, 960.
        unlock.AddBehaviour(new UIRect { AnchoredPosition = new(300, 0), SizeDelta = new(200, 120) });
        unlock.AddBehaviour<UIImage>();
        int clicks = 0;
        unlock.AddBehaviour<Button>().OnClick.AddListener(() => clicks++);

        // World x 3 on a 1080 px wide screen seeing 7 × 1080/1920 × 2 world units across.
        var p = host.ScreenPointOf(unlock);
        Assert.Equal(540f + 3f / (7f * 1080f / 1920f) * 540f, p.X, 1);
        Assert.Equal(960f, p.Y, 1);
        Assert.True(host.Click(unlock));
        Assert.Equal(1, clicks);

        var order = new List<RenderOrder.Item>();
        // A world-space canvas is collected as one drawable, so the button's image does not appear
        // as an item of its own.
        RenderOrder.Collect(world, world.MainCamera!, order);
        Assert.Single(order);
        Assert.IsType<Canvas>(order[0].Drawable);
    }
}
