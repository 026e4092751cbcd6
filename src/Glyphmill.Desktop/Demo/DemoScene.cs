/*
 * Builds a self-running demo world in code and drives it with three small behaviours. Build sets
 * up two cameras, then the HUD, then one conveyor per entry of the line table, handing each
 * conveyor the HUD it pays into. From then on DemoLine spawns items, moves them, swaps their
 * picture at the machine and calls DemoHud.Sell at the belt's end. The HUD holds the money,
 * experience and level shared by the lines, and its LateUpdate turns them into text and bar fills.
 * Clicking the upgrade button spends from the same balance, while DemoSpin only turns the gears.
 */
using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Color = Glyphmill.Engine.Scene.Color;

namespace Glyphmill.Desktop.Demo;

/// <summary>
/// A small factory made of engine nodes, shown until the game's own scene is wired in: three lines whose
/// machines turn emoji into others, a top bar with the balance and a level bar, and a few buttons.
/// </summary>
internal static class DemoScene
{
    public static readonly Color Cream = new(1f, 0.953f, 0.878f);
    public static readonly Color Ink = new(0.31f, 0.2f, 0.15f);
    public static readonly Color Card = new(1f, 0.985f, 0.96f);
    public static readonly Color Belt = new(0.42f, 0.31f, 0.27f);
    public static readonly Color Orange = new(1f, 0.55f, 0.26f);
    public static readonly Color Green = new(0.36f, 0.74f, 0.36f);
    public static readonly Color Gold = new(1f, 0.79f, 0.29f);
    public static readonly Color Beige = new(0.93f, 0.86f, 0.76f);

    /// <summary>
    /// The index of an entry sets its line's height, layer and spawn interval. With three entries
    /// the lines stand at y 0, 3.5 and 7, so the cameras' y of 3.5 is level with the middle one; a
    /// fourth would need the view moved.
    /// </summary>
    private static readonly (string before, string after, Color machine)[] Lines =
    {
        ("egg_1f95a", "hatching_chick_1f423", new Color(1f, 0.62f, 0.3f)),
        ("corn_1f33d", "popcorn_1f37f", new Color(0.95f, 0.45f, 0.42f)),
        ("apple_1f34e", "pie_1f967", new Color(0.45f, 0.66f, 0.9f)),
    };

    public static World Build(PlatformServices services)
    {
        // The fixed seed makes the world's random sequence the same on each start.
        var world = new World(new SeededRandom(7));
        var cameraNode = world.AddRoot(new Node("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0, 3.5f, -10) });
        var camera = cameraNode.AddBehaviour<Camera>();
        camera.OrthographicSize = 7.2f;
        camera.BackgroundColor = Cream;
        // A layer number is a bit position in the mask. This camera takes each layer but Effects,
        // which is left to the second camera, and UI, which neither mask includes.
        camera.CullingMask = ~(1 << Layers.Effects) & ~(1 << Layers.UI);

        // Same position and size as the main camera, so the sparks appear where their line places
        // them. It must not clear the screen, or its pass would wipe the picture it is laid over.
        var fxNode = world.AddRoot(new Node("FX Camera") { LocalPosition = new Vector3(0, 3.5f, -10) });
        var fx = fxNode.AddBehaviour<Camera>();
        fx.OrthographicSize = 7.2f;
        fx.Depth = 1;
        fx.ClearsScreen = false;
        fx.CullingMask = 1 << Layers.Effects;

        // The HUD comes first because BuildLine stores a reference to it in each DemoLine.
        var hud = BuildHud(world);
        for (int j = 0; j < Lines.Length; j++) BuildLine(world, j, hud);
        return world;
    }

    private static void BuildLine(World world, int index, DemoHud hud)
    {
        var (before, after, machineColor) = Lines[index];
        // Each line takes the next layer from FirstLane on. Were that number to reach Effects or
        // UI, the main camera's mask would drop the line.
        var line = world.AddRoot(new Node("Line" + index) { LocalPosition = new Vector3(0, 3.5f * index, 0), Layer = Layers.FirstLane + index });

        // The z values of the line's children set their depth, smaller being nearer the camera at
        // z -10: card 2, belt 1, spawner 0.5, moving items -0.5, machine -1, sparks -2. Items
        // therefore pass in front of the belt and behind the machine.
        var card = line.AddChild(new Node("Card") { LocalPosition = new Vector3(0, 0.1f, 2) });
        var cardSprite = card.AddBehaviour<SpriteRenderer>();
        cardSprite.Shape = ProceduralShape.RoundedRectangle;
        cardSprite.Size = new Vector2(7.3f, 3.1f);
        cardSprite.CornerRadius = 0.45f;
        cardSprite.Color = Card;
        cardSprite.SetFloat("_Shadow", 0.25f);
        cardSprite.SetFloat("_ShadowAlpha", 0.18f);

        var belt = line.AddChild(new Node("Belt") { LocalPosition = new Vector3(0.2f, -0.75f, 1) });
        var beltSprite = belt.AddBehaviour<SpriteRenderer>();
        beltSprite.Shape = ProceduralShape.RoundedRectangle;
        beltSprite.Size = new Vector2(6.6f, 0.42f);
        beltSprite.CornerRadius = 0.21f;
        beltSprite.Color = Belt;
        // Nine rollers 0.75 apart run from x -3 to 3 (k = 8 gives -3 + 6), inside the belt's half
        // width of 3.3.
        for (int k = 0; k < 9; k++)
        {
            var roller = belt.AddChild(new Node("Roller" + k) { LocalPosition = new Vector3(-3f + k * 0.75f, 0, -0.1f) });
            var r = roller.AddBehaviour<SpriteRenderer>();
            r.Shape = ProceduralShape.Circle;
            r.Size = new Vector2(0.22f);
            r.Color = new Color(0.62f, 0.5f, 0.44f);
        }

        var spawner = line.AddChild(new Node("Spawner") { LocalPosition = new Vector3(-3.1f, 0.35f, 0.5f) });
        var spawnerSprite = spawner.AddBehaviour<SpriteRenderer>();
        spawnerSprite.Shape = ProceduralShape.RoundedRectangle;
        spawnerSprite.Size = new Vector2(0.9f, 1.3f);
        spawnerSprite.CornerRadius = 0.2f;
        spawnerSprite.Color = Beige;

        var machine = line.AddChild(new Node("Machine") { LocalPosition = new Vector3(0.6f, 0.15f, -1) });
        var body = machine.AddBehaviour<SpriteRenderer>();
        body.Shape = ProceduralShape.RoundedRectangle;
        body.Size = new Vector2(1.5f, 1.9f);
        body.CornerRadius = 0.35f;
        body.Color = machineColor;
        body.SetFloat("_Shadow", 0.2f);
        var window = machine.AddChild(new Node("Window") { LocalPosition = new Vector3(0, 0.2f, -0.1f) });
        var w = window.AddBehaviour<SpriteRenderer>();
        w.Shape = ProceduralShape.Circle;
        w.Size = new Vector2(0.95f);
        w.Color = new Color(1, 1, 1, 0.9f);
        var gear = window.AddChild(new Node("Gear") { LocalPosition = new Vector3(0, 0, -0.1f) });
        var g = gear.AddBehaviour<SpriteRenderer>();
        g.Sprite = "gear_2699";
        g.Size = new Vector2(0.7f);
        gear.AddBehaviour<DemoSpin>().DegreesPerSecond = -90;

        // Set just past the machine's right edge (0.6 + 0.75 = 1.35) and on the Effects layer, so
        // the second camera draws it. Six particles a second living at most 1.1 s keep about seven
        // alive at once.
        var sparks = line.AddChild(new Node("Sparks") { LocalPosition = new Vector3(1.4f, -0.3f, -2), Layer = Layers.Effects });
        var emitter = sparks.AddBehaviour<ParticleEmitter>();
        emitter.RatePerSecond = 6;
        emitter.LifetimeMin = 0.6f;
        emitter.LifetimeMax = 1.1f;
        emitter.SpeedMin = 0.6f;
        emitter.SpeedMax = 1.4f;
        emitter.SizeMin = 0.12f;
        emitter.SizeMax = 0.26f;
        emitter.EmitAngle = 60;
        emitter.SpreadAngle = 70;
        emitter.Gravity = new Vector2(0, -1.5f);
        emitter.ColorMin = Gold;
        emitter.ColorMax = new Color(1f, 0.6f, 0.3f);

        var label = line.AddChild(new Node("Pair") { LocalPosition = new Vector3(-2.3f, 1.05f, 0) });
        var pairLeft = label.AddChild(new Node("Before"));
        var pl = pairLeft.AddBehaviour<SpriteRenderer>();
        pl.Sprite = before;
        pl.Size = new Vector2(0.55f);
        var pairRight = label.AddChild(new Node("After") { LocalPosition = new Vector3(0.75f, 0, 0) });
        var pr = pairRight.AddBehaviour<SpriteRenderer>();
        pr.Sprite = after;
        pr.Size = new Vector2(0.55f);

        // DemoLine starts with empty sprite names and no HUD, so these must be set before its
        // first Update. The intervals come out as 1.6, 1.95 and 2.3 s, which keeps the lines from
        // spawning in step.
        var spawn = line.AddBehaviour<DemoLine>();
        spawn.Before = before;
        spawn.After = after;
        spawn.Hud = hud;
        spawn.Interval = 1.6f + index * 0.35f;
    }

    private static DemoHud BuildHud(World world)
    {
        var canvasNode = world.AddRoot(new Node("UICanvas") { Layer = Layers.UI });
        canvasNode.AddBehaviour<Canvas>();
        var scaler = canvasNode.AddBehaviour<CanvasScaler>();
        // The sizes and offsets below are in units of this 1080 × 1920 reference, not in screen
        // pixels.
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        canvasNode.AddBehaviour<UIRect>();

        var top = Ui(canvasNode, "TopBar");
        top.Rect.AnchorMin = new Vector2(0, 1);
        top.Rect.AnchorMax = new Vector2(1, 1);
        top.Rect.Pivot = new Vector2(0.5f, 1);
        // The anchors span the full width, so -48 is a difference from the parent's width: 1032 on
        // a canvas 1080 wide, leaving 24 at each side to match the 24 above. The vertical anchors
        // coincide, so 250 is the height itself.
        top.Rect.SizeDelta = new Vector2(-48, 250);
        top.Rect.AnchoredPosition = new Vector2(0, -24);
        var topImg = Image(top.Node, Card, ProceduralShape.RoundedRectangle, 60);
        topImg.MaterialFloats["_Shadow"] = 26;
        topImg.MaterialFloats["_ShadowAlpha"] = 0.22f;

        var money = Ui(top.Node, "MoneyIcon");
        money.Rect.SetAnchors(new Vector2(0, 0.5f));
        money.Rect.AnchoredPosition = new Vector2(100, 10);
        money.Rect.SizeDelta = new Vector2(120, 120);
        var mi = Image(money.Node, Color.White, ProceduralShape.None, 0);
        mi.Sprite = "money_bag_1f4b0";
        mi.RaycastTarget = false;

        var balance = Ui(top.Node, "BalanceText");
        balance.Rect.AnchorMin = new Vector2(0, 0);
        balance.Rect.AnchorMax = new Vector2(0.62f, 1);
        // The offset of 95 is half the 190 taken off the width, so about a centred pivot the right
        // edge stays at 62 % of the bar and the left moves in by 190, clear of the money icon that
        // ends at 160.
        balance.Rect.SizeDelta = new Vector2(-190, -20);
        balance.Rect.AnchoredPosition = new Vector2(95, 0);
        var balanceText = balance.Node.AddBehaviour<UIText>();
        balanceText.FontSize = 64;
        balanceText.Bold = true;
        balanceText.Color = Ink;
        balanceText.Alignment = TextAlignment.Left;
        balanceText.AutoSize = true;
        balanceText.MinFontSize = 30;

        var level = Ui(top.Node, "Level");
        level.Rect.SetAnchors(new Vector2(1, 0.5f));
        level.Rect.AnchoredPosition = new Vector2(-215, 30);
        level.Rect.SizeDelta = new Vector2(330, 80);
        var levelText = level.Node.AddBehaviour<UIText>();
        levelText.FontSize = 44;
        levelText.Bold = true;
        levelText.Color = Ink;

        var barBg = Ui(top.Node, "LevelBar");
        barBg.Rect.SetAnchors(new Vector2(1, 0.5f));
        barBg.Rect.AnchoredPosition = new Vector2(-215, -42);
        barBg.Rect.SizeDelta = new Vector2(340, 44);
        Image(barBg.Node, Beige, ProceduralShape.RoundedRectangle, 22).RaycastTarget = false;
        var barFill = Ui(barBg.Node, "Fill");
        // The inset of 5 goes with the radius of 17, which is the background's 22 less 5, so the
        // corners of both shapes stay parallel. Change them together.
        barFill.Rect.Stretch(5, 5, 5, 5);
        var fill = Image(barFill.Node, Green, ProceduralShape.RoundedRectangle, 17);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;

        var bottom = Ui(canvasNode, "BottomBar");
        bottom.Rect.AnchorMin = new Vector2(0, 0);
        bottom.Rect.AnchorMax = new Vector2(1, 0);
        bottom.Rect.Pivot = new Vector2(0.5f, 0);
        bottom.Rect.SizeDelta = new Vector2(-48, 220);
        bottom.Rect.AnchoredPosition = new Vector2(0, 30);

        var upgrade = Ui(bottom.Node, "UpgradeButton");
        upgrade.Rect.SetAnchors(new Vector2(0.5f, 0.5f));
        upgrade.Rect.SizeDelta = new Vector2(470, 150);
        var upImg = Image(upgrade.Node, Green, ProceduralShape.RoundedRectangle, 75);
        upImg.MaterialFloats["_Shadow"] = 18;
        upImg.MaterialFloats["_ShadowAlpha"] = 0.3f;
        upImg.Material = UIMaterial.Shine;
        var upButton = upgrade.Node.AddBehaviour<Button>();
        var upLabel = Ui(upgrade.Node, "Label");
        upLabel.Rect.Stretch();
        var upText = upLabel.Node.AddBehaviour<UIText>();
        // The price is plain text here; the 250 that is charged and tested stands in
        // DemoHud.Upgrade and DemoHud.LateUpdate, so the three must change together.
        upText.Text = "Upgrade  <size=34>$250</size>";
        upText.FontSize = 50;
        upText.Bold = true;
        upText.Shadow = true;
        upText.ShadowColor = new Color(0.2f, 0.4f, 0.15f, 0.45f);

        var bonus = Ui(bottom.Node, "BonusButton");
        bonus.Rect.SetAnchors(new Vector2(0, 0.5f));
        bonus.Rect.AnchoredPosition = new Vector2(115, 0);
        bonus.Rect.SizeDelta = new Vector2(170, 170);
        var bonusBg = Image(bonus.Node, Card, ProceduralShape.Circle, 0);
        bonusBg.MaterialFloats["_Shadow"] = 16;
        bonus.Node.AddBehaviour<Button>();
        var drain = Ui(bonus.Node, "Drain");
        drain.Rect.Stretch(8, 8, 8, 8);
        var drainImg = Image(drain.Node, Gold, ProceduralShape.Ring, 0);
        drainImg.RingThickness = 14;
        drainImg.FillMethod = FillMethod.Radial360;
        drainImg.FillOrigin = 2;
        // The ring and the star lie over the button, so they are taken out of hit testing and a
        // press reaches the button's own image.
        drainImg.RaycastTarget = false;
        var star = Ui(bonus.Node, "Star");
        star.Rect.SizeDelta = new Vector2(96, 96);
        var starImg = Image(star.Node, Color.White, ProceduralShape.None, 0);
        starImg.Sprite = "star_2b50";
        starImg.RaycastTarget = false;

        var settings = Ui(bottom.Node, "SettingsButton");
        settings.Rect.SetAnchors(new Vector2(1, 0.5f));
        settings.Rect.AnchoredPosition = new Vector2(-115, 0);
        settings.Rect.SizeDelta = new Vector2(150, 150);
        var setBg = Image(settings.Node, Card, ProceduralShape.RoundedRectangle, 44);
        setBg.MaterialFloats["_Shadow"] = 16;
        settings.Node.AddBehaviour<Button>();
        var gear = Ui(settings.Node, "Gear");
        gear.Rect.SizeDelta = new Vector2(90, 90);
        var gearImg = Image(gear.Node, Color.White, ProceduralShape.None, 0);
        gearImg.Sprite = "gear_2699";
        gearImg.RaycastTarget = false;

        // Made last, since it needs the widgets built above. DemoHud skips a widget left null, so
        // a forgotten assignment shows as a label or bar that stays still, not as an error.
        var hudNode = canvasNode.AddChild(new Node("Hud"));
        var hud = hudNode.AddBehaviour<DemoHud>();
        hud.BalanceText = balanceText;
        hud.LevelText = levelText;
        hud.LevelFill = fill;
        hud.BonusDrain = drainImg;
        hud.UpgradeButton = upButton;
        hud.UpgradeLabel = upText;
        upButton.OnClick.AddListener(hud.Upgrade);
        return hud;
    }

    private readonly record struct UiNode(Node Node, UIRect Rect);

    /// <summary>
    /// Puts the node on the UI layer and gives it its rect at once, returning both so that callers
    /// can lay it out without looking the rect up again.
    /// </summary>
    private static UiNode Ui(Node parent, string name)
    {
        var node = parent.AddChild(new Node(name) { Layer = Layers.UI });
        return new UiNode(node, node.AddBehaviour<UIRect>());
    }

    /// <summary>
    /// Callers that want a picture pass ProceduralShape.None with white and set Sprite on the
    /// returned image; the others use the colour and shape alone.
    /// </summary>
    private static UIImage Image(Node node, Color color, ProceduralShape shape, float radius)
    {
        var img = node.AddBehaviour<UIImage>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = radius;
        return img;
    }
}

internal sealed class DemoSpin : Behaviour
{
    public float DegreesPerSecond = 90;

    /// <summary>
    /// Scaled by the frame time, so the speed does not depend on the frame rate: at -90 a gear
    /// takes four seconds for a full turn.
    /// </summary>
    public override void Update() => Node.LocalRotation += DegreesPerSecond * Time.DeltaTime;
}

internal sealed class DemoLine : Behaviour
{
    public string Before = "";
    public string After = "";
    public float Interval = 1.5f;
    public DemoHud? Hud;
    /// <summary>
    /// Seconds until the next item. It starts at zero, so the first Update spawns one straight
    /// away.
    /// </summary>
    private float _next;
    private readonly List<(Node node, SpriteRenderer sprite)> _items = new();

    public override void Update()
    {
        _next -= Time.DeltaTime;
        if (_next <= 0)
        {
            // Restarts the full interval and drops any overshoot, so a long frame delays later
            // items and never spawns several at once.
            _next = Interval;
            var item = Node.AddChild(new Node("Item") { LocalPosition = new Vector3(-3.1f, -0.1f, -0.5f), Layer = Node.Layer });
            var s = item.AddBehaviour<SpriteRenderer>();
            s.Sprite = Before;
            s.Size = new Vector2(0.85f);
            item.LocalScale = new Vector3(0.2f);
            // OutBack carries the scale slightly past 1 before it settles, which gives the item a
            // small pop as it leaves the spawner.
            item.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
            _items.Add((item, s));
        }
        // Runs backwards because RemoveAt shifts the later entries down; going forwards, the item
        // after a removed one would miss its move.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var (node, sprite) = _items[i];
            var p = node.LocalPosition;
            p.X += 1.1f * Time.DeltaTime;
            node.LocalPosition = p;
            // 0.6 is the machine's own x, so the swap happens while its body covers the item. The
            // sprite test limits the assignment to one time per item.
            if (p.X > 0.6f && sprite.Sprite == Before) sprite.Sprite = After;
            if (p.X > 3.6f)
            {
                // Without a HUD the item still goes, unpaid. It has to leave the list as well as
                // the scene, or the next Update would move a destroyed node.
                Hud?.Sell(12);
                node.Destroy();
                _items.RemoveAt(i);
            }
        }
    }
}

internal sealed class DemoHud : Behaviour
{
    public UIText? BalanceText;
    public UIText? LevelText;
    public UIImage? LevelFill;
    public UIImage? BonusDrain;
    public Button? UpgradeButton;
    public UIText? UpgradeLabel;
    private double _balance = 1180;
    private double _xp;
    private int _level = 3;

    /// <summary>
    /// Changes the numbers only; the labels follow in LateUpdate. Experience counts sales, so
    /// spending on upgrades does not lower it.
    /// </summary>
    public void Sell(double value)
    {
        _balance += value;
        _xp += value;
    }

    public void Upgrade()
    {
        // Checked again here because Interactable only reflects the balance at the last
        // LateUpdate. From 1180 with no sales, four upgrades go through (930, 680, 430, 180) and a
        // fifth is refused.
        if (_balance < 250) return;
        _balance -= 250;
        // The shrink starts from the completion callback, so the two tweens run one after the
        // other and do not compete for the scale.
        UpgradeButton?.Node.TweenScale(1.08f, 0.08f).OnComplete(() => UpgradeButton.Node.TweenScale(1f, 0.12f));
    }

    public override void LateUpdate()
    {
        string longForm = ((long)_balance).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        // Above 1000 a smaller second line gives the rounded thousands: 1180 shows as "$1,180"
        // over "1.2k". Exactly 1000 stays on one line.
        if (BalanceText is not null)
            BalanceText.Text = _balance > 1000 ? "$" + longForm + "  <size=30>\n" + (_balance / 1000).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "k</size>" : "$" + longForm;
        float need = 100 * _level;
        // At most one level per call, with the surplus carried over. Level 3 needs 300, which is
        // 25 sales of 12; level 4 then needs 400.
        if (_xp >= need)
        {
            _xp -= need;
            _level++;
        }
        // FF8C42 is the Orange of DemoScene written in hex, so a change of that colour has to be
        // made here too.
        if (LevelText is not null) LevelText.Text = "Lv <color=#FF8C42>" + _level + "</color>";
        if (LevelFill is not null) LevelFill.FillAmount = (float)(_xp / need);
        // The fraction of a ten-second cycle, inverted: full at 0 s, 0.75 at 2.5 s, nearly empty
        // just before 10 s, then full again. It follows unscaled time, not the balance or the
        // level.
        if (BonusDrain is not null) BonusDrain.FillAmount = 1f - (Time.UnscaledTime / 10f % 1f);
        if (UpgradeButton is not null) UpgradeButton.Interactable = _balance >= 250;
    }
}
