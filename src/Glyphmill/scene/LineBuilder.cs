/*
 * Assembles the node tree of one production line in code: belts, spawner, machines, sensor,
 * effects and a world-space canvas of buttons. Build creates a LevelScript first, stores each part
 * in it, directly or through the helper methods, and attaches it to the root last. Button presses
 * are lambdas that capture this script or the shared GameScript, so each built line answers for
 * its own upgrades. Depths assume a camera at negative z: a smaller z is nearer and stands in
 * front. Parts that belong to a passing state of the line start inactive, and the references kept
 * in the script let it show them later.
 */
using System.Globalization;
using System.Numerics;
using Glyphmill.Engine.Physics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;

namespace Glyphmill.Scene;

/// <summary>
/// The template of a production line, in the line's local units: the belt runs along x from the spawner
/// (top left) to the sale point (x &gt; 4), the machine stands over the belt, the upgrade buttons sit below it.
/// </summary>
internal sealed class LineBuilder
{
    /// <summary>World units per canvas unit of a line's own canvas.</summary>
    public const float CanvasScale = 0.005f;

    /// <summary>The line canvas sits this much nearer the camera than its line, so the next line's
    /// lock and unlock buttons stay in front of the fog that covers the locked lines.</summary>
    public const float CanvasDepth = -4f;

    /// <summary>
    /// Icon keys by machine kind. BuildMachine wraps the index with a remainder, so a palette with
    /// more than five machine colours starts over: kind 5 gives 5 % 5 = 0, "settings", and kind 7
    /// gives "target".
    /// </summary>
    private static readonly string[] MachineIcons = { "settings", "xp", "target", "dice", "factory" };

    private readonly GameScript _game;
    private readonly EmojiCatalogue _art;
    /// <summary>
    /// Shared by the lines this builder makes: their detectors and input templates point at these
    /// same prefabs, and no copies are made here.
    /// </summary>
    private readonly ItemTemplates _items;

    public LineBuilder(GameScript game, EmojiCatalogue art, ItemTemplates items)
    {
        _game = game;
        _art = art;
        _items = items;
    }

    /// <summary>
    /// A read wraps Build in a new Prefab, so keep the result where one shared template is wanted.
    /// Build is handed over as a delegate, and a call to it returns a fresh tree with its own
    /// LevelScript.
    /// </summary>
    public Prefab Template => new("Line", Build);

    public Node Build()
    {
        var root = new Node("Line");
        // The script exists before the parts because the press handlers made in BuildCanvas
        // capture it. It joins the root only at the end of the method, when its references are
        // filled in.
        var line = new LevelScript { Factory = _game };

        // At z 3 the band lies behind the other parts of the line.
        var bg = Sprite(root, "BG", new Vector3(0, -0.05f, 3f), new Vector2(8.9f, 3.3f), Palette.BandEven, ProceduralShape.RoundedRectangle, 0.45f);
        line.BG = bg.Node;

        // Centred on x 0.35 with a length of 8.1, the main belt reaches from -3.7 to 4.4, past the
        // till at 3.75. The chute is the short tilted belt between the spawner and the main belt's
        // left end, and has no wheels.
        line.Conveyer = BuildBelt(root, "Conveyer", new Vector3(0.35f, 0, 0), 8.1f, 0.36f, 0f, wheels: 5);
        line.ConveyerChute = BuildBelt(root, "ConveyerChute", new Vector3(-3.05f, 0.72f, 0), 1.45f, 0.18f, -27f, wheels: 0);

        var spawner = BuildSpawner(root);
        line.SpawerAnimator = spawner;

        // Machines, one variant per kind; start-up keeps the line's kind.
        var processors = new Node("Processors") { LocalPosition = new Vector3(1.1f, 0.78f, -0.8f) };
        root.AddChild(processors);
        // The index in the list is the machine kind: Processors[k] has the colour
        // Palette.Machines[k], so the order must stay. The variants stand on the same spot and
        // cover each other until only one is left showing.
        for (int k = 0; k < Palette.Machines.Length; k++)
            line.Processors.Add(BuildMachine(processors, k));

        // The sensor shares x 1.1 with the machines, so an item is noticed while it passes behind
        // one. The box is 0.8 high around y 0.5, from 0.1 to 0.9. That covers an item of radius
        // 0.3 resting on the belt, whose top is at 0.18 and which puts the item's centre at 0.48.
        var sensor = new Node("TriggerDetector") { LocalPosition = new Vector3(1.1f, 0.5f, 0) };
        root.AddChild(sensor);
        var sensorBody = sensor.AddBehaviour<Body2D>();
        sensorBody.Kind = BodyKind.Static;
        sensorBody.Shape = ColliderShape.Box;
        sensorBody.BoxSize = new Vector2(0.2f, 0.8f);
        // A sensor reports contact without blocking, so items travel through it; a solid static
        // box here would stop them at the machine.
        sensorBody.IsSensor = true;
        var detector = sensor.AddBehaviour<TriggerDetector>();
        detector.CashBonus = _items.CashBonus;
        detector.SpeedBonus = _items.SpeedBonus;
        detector.FrenzyBonus = _items.FrenzyBonus;
        // The power bonus uses the same template as the frenzy bonus, so a change to that prefab
        // shows in both.
        detector.PowerBonus = _items.FrenzyBonus;
        detector.BonusItemChoice = _game.Bonuses;
        line.triggerDetector = detector;

        // Depth -0.3 puts what hangs under this node in front of the belts at 0 but behind the
        // spawner at -0.5 and the machines at -0.8. Items thus come out from behind the spawner,
        // and the machine hides them as they pass.
        var items = new Node("Items") { LocalPosition = new Vector3(0, 0, -0.3f) };
        root.AddChild(items);
        line.RootObject = items;

        // The sale point: a till at the end of the belt.
        Sprite(root, "Till", new Vector3(3.75f, -0.5f, 0.5f), new Vector2(0.55f, 0.55f), Color.White, ProceduralShape.None, 0, _art.Icon("money"));

        // Despite its name the ring stands at the left: at x -4.3 and 1.2 wide it spans -4.9 to
        // -3.7, ending where the main belt begins. Depth 1 keeps it behind the belt and in front
        // of the band.
        var ring = Sprite(root, "RightRing", new Vector3(-4.3f, -0.95f, 1f), new Vector2(1.2f, 1.2f), Palette.Gold.WithAlpha(0.7f), ProceduralShape.Ring, 0);
        ring.RingThickness = 0.14f;
        line.RightRing = ring.Node;

        // The bar and the finger below start hidden. Their depths of -1 and -1.2 bring both in
        // front of the machines at -0.8, with the finger over the bar.
        var swipe = Sprite(root, "PowerSwipe", new Vector3(0, 0.5f, -1f), new Vector2(1.6f, 0.35f), Palette.Gold.WithAlpha(0.55f), ProceduralShape.RoundedRectangle, 0.17f);
        swipe.Node.SetActive(false);
        line.PowerSwipe = swipe.Node;
        var finger = Sprite(root, "PowerFinger", new Vector3(-1.5f, -0.3f, -1.2f), new Vector2(0.8f, 0.8f), Color.White, ProceduralShape.None, 0, _art.Icon("hand"));
        finger.Node.SetActive(false);
        line.PowerFinger = finger.Node;

        var particles = new Node("PrestigeParticles") { LocalPosition = new Vector3(1.1f, 0.8f, -1f), Layer = Layers.Effects };
        root.AddChild(particles);
        var emitter = particles.AddBehaviour<ParticleEmitter>();
        // With 30 particles a second living 1.2 seconds at the longest, about 36 are alive at once
        // at most; raising the rate or the lifetime raises that number in proportion.
        emitter.RatePerSecond = 30;
        emitter.LifetimeMin = 0.6f; emitter.LifetimeMax = 1.2f;
        emitter.SpeedMin = 1f; emitter.SpeedMax = 2.5f;
        emitter.SizeMin = 0.08f; emitter.SizeMax = 0.18f;
        emitter.ColorMin = Palette.Gold; emitter.ColorMax = Color.White;
        emitter.ShapeRadius = 0.6f;
        particles.SetActive(false);
        line.PrestigeParticles = particles;

        // The prestige badge, pinned to the machine's top corner; shown from the first prestige on.
        var badge = Sprite(root, "PrestigeBadge", new Vector3(1.7f, 1.3f, -0.9f), new Vector2(0.72f, 0.72f), Color.White, ProceduralShape.None, 0);
        // The badge is built with neither a picture nor a shape, so it has nothing of its own to
        // show yet: give its renderer a picture before activating the node.
        badge.Node.SetActive(false);
        line.PrestigeSprite = badge;

        // The band and the spawner's body go into one list for tinting, the main belt into the
        // darker one. The chute is added to neither, and the spawner's mouth and light are child
        // renderers of their own, so they are not listed either.
        foreach (var part in new[] { bg, spawner.Node.GetBehaviour<SpriteRenderer>()! })
            line.spritesToColor.Add(part);
        line.spritesToColorDarker.Add(line.Conveyer.Node.GetBehaviour<SpriteRenderer>()!);

        BuildCanvas(root, line);

        SceneBuilder.PressesTick(root, _game);
        // Without item templates this stays null; the ! only quiets the nullable check and tests
        // nothing. A catalogue from EmojiCatalogue.Load holds at least one line, which gives at
        // least one template.
        line.InputTemplate = _items.Lines.Count > 0 ? _items.Lines[0] : null!;
        root.AddBehaviour(line);
        return root;
    }

    /// <summary>
    /// Adds a child node with one renderer, placed in the parent's local units. Callers ask either
    /// for a drawn shape, leaving the picture null, or for a picture, with ProceduralShape.None and
    /// white as the colour.
    /// </summary>
    private static SpriteRenderer Sprite(Node parent, string name, Vector3 position, Vector2 size, Color color, ProceduralShape shape,
        float radius, string? sprite = null)
    {
        var node = new Node(name) { LocalPosition = position };
        parent.AddChild(node);
        var r = node.AddBehaviour<SpriteRenderer>();
        r.Size = size;
        r.Color = color;
        r.Shape = shape;
        r.CornerRadius = radius;
        r.Sprite = sprite;
        return r;
    }

    /// <summary>
    /// Makes a belt whose node carries the renderer, the static body and the script together. The
    /// node is not scaled: its length and height go separately into the renderer's Size and the
    /// body's BoxSize, so the two must change together or items would ride beside the visible belt.
    /// </summary>
    private static ConveyerScript BuildBelt(Node parent, string name, Vector3 position, float length, float height, float angle, int wheels)
    {
        var node = new Node(name) { LocalPosition = position, LocalRotation = angle };
        parent.AddChild(node);
        var body = node.AddBehaviour<SpriteRenderer>();
        body.Size = new Vector2(length, height);
        body.Color = Palette.Belt;
        body.Shape = ProceduralShape.RoundedRectangle;
        body.CornerRadius = height * 0.5f;

        var physics = node.AddBehaviour<Body2D>();
        physics.Kind = BodyKind.Static;
        physics.Shape = ColliderShape.Box;
        physics.BoxSize = new Vector2(length, height);
        physics.Friction = 0.9f;
        // The body is static and carries items by its surface speed rather than by moving. It
        // starts at 0, so a freshly built belt stands still until that speed is set, for which the
        // script below gets the body as SurfaceEffector.
        physics.SurfaceSpeed = 0f;

        var belt = node.AddBehaviour<ConveyerScript>();
        belt.SurfaceEffector = physics;

        // The lighter strip stays inside the belt's outline. For the main belt, 0.36 high, it is
        // 0.079 thick and centred 0.101 above the middle, so it ends at 0.14, under the belt's top
        // at 0.18. The corner radius is half its thickness, which rounds the ends fully.
        var surface = Sprite(node, "Surface", new Vector3(0, height * 0.28f, -0.01f), new Vector2(length - height * 0.6f, height * 0.22f),
            Palette.BeltTop, ProceduralShape.RoundedRectangle, height * 0.11f);
        // Tiling follows the length, two repeats per world unit (16.2 for the main belt), so the
        // pattern has the same density on a long and a short belt.
        surface.Tiling = new Vector2(length * 2f, 1f);
        var surfaces = new List<SpriteRenderer> { surface };

        var wheelNodes = new List<Node>();
        for (int i = 0; i < wheels; i++)
        {
            // Spreads the wheels evenly, the outer ones 0.35 in from the ends: for length 8.1 and
            // five wheels, x is -3.7, -1.85, 0, 1.85 and 3.7. Math.Max keeps a single wheel from
            // dividing by zero; it would sit at the left end.
            float x = -length * 0.5f + 0.35f + i * (length - 0.7f) / Math.Max(1, wheels - 1);
            var wheel = Sprite(node, "Wheel" + i.ToString(CultureInfo.InvariantCulture), new Vector3(x, -0.02f, -0.02f),
                new Vector2(0.26f, 0.26f), Palette.Wheel, ProceduralShape.Circle, 0);
            // Two crossed bars make a turning wheel visible, since a plain disc looks the same at
            // any angle. As children of the wheel they turn with it, and at 0.22 long they stay
            // inside its 0.26 diameter.
            Sprite(wheel.Node, "Spoke", new Vector3(0, 0, -0.01f), new Vector2(0.22f, 0.05f), Palette.Belt, ProceduralShape.Rectangle, 0);
            Sprite(wheel.Node, "Spoke2", new Vector3(0, 0, -0.01f), new Vector2(0.05f, 0.22f), Palette.Belt, ProceduralShape.Rectangle, 0);
            wheelNodes.Add(wheel.Node);
        }
        // A belt without wheels, such as the chute, gets an empty array and not null, so a loop
        // over it simply does nothing.
        belt.Wheels = wheelNodes.ToArray();
        belt.Surfaces = surfaces.ToArray();
        return belt;
    }

    /// <summary>
    /// Returns the animator and not the node; Build reaches the node and its renderer through it.
    /// The mouth and the light are children of the body, so they squash along with it.
    /// </summary>
    private Animator BuildSpawner(Node root)
    {
        var spawner = Sprite(root, "Spawner", new Vector3(-3.4f, 1.72f, -0.5f), new Vector2(1.0f, 0.62f), Palette.Coral,
            ProceduralShape.RoundedRectangle, 0.16f);
        Sprite(spawner.Node, "Mouth", new Vector3(0, -0.22f, -0.01f), new Vector2(0.62f, 0.2f), Palette.Ink.WithAlpha(0.8f),
            ProceduralShape.RoundedRectangle, 0.1f);
        Sprite(spawner.Node, "Light", new Vector3(0.3f, 0.12f, -0.01f), new Vector2(0.16f, 0.16f), Palette.Gold, ProceduralShape.Circle, 0);
        var animator = spawner.Node.AddBehaviour<Animator>();
        // The trigger is found by its name, so code that fires it must use exactly "Spawn"; the
        // machines have theirs under "Transform".
        animator.AddTrigger("Spawn", Squash("Spawn", 0.25f, 0.14f));
        return animator;
    }

    /// <summary>
    /// The kind must be a valid index into Palette.Machines, which is read without a check; only
    /// the icon index wraps around.
    /// </summary>
    private Node BuildMachine(Node parent, int kind)
    {
        var machine = new Node("Machine" + kind.ToString(CultureInfo.InvariantCulture));
        parent.AddChild(machine);
        var shell = Sprite(machine, "Shell", new Vector3(0, 0.05f, 0), new Vector2(1.35f, 1.05f), Palette.Machines[kind],
            ProceduralShape.RoundedRectangle, 0.22f);
        Sprite(machine, "Door", new Vector3(0, -0.28f, -0.01f), new Vector2(1.0f, 0.42f), Palette.Ink.WithAlpha(0.75f),
            ProceduralShape.RoundedRectangle, 0.12f);
        // The chimney sits 0.01 behind the shell and starts at y 0.50, below the shell's top at
        // 0.575, so the shell hides its foot and no gap shows.
        Sprite(machine, "Chimney", new Vector3(-0.38f, 0.68f, 0.01f), new Vector2(0.24f, 0.36f), Palette.Machines[kind],
            ProceduralShape.RoundedRectangle, 0.06f);
        Sprite(machine, "Icon", new Vector3(0.1f, 0.22f, -0.02f), new Vector2(0.5f, 0.5f), Color.White, ProceduralShape.None, 0,
            _art.Icon(MachineIcons[kind % MachineIcons.Length]));
        // The animator sits on the shell, not on the machine node. Door, chimney and icon are the
        // shell's siblings, so they keep their size while it squashes.
        var animator = shell.Node.AddBehaviour<Animator>();
        animator.AddTrigger("Transform", Squash("Transform", 0.3f, 0.1f));
        return machine;
    }

    /// <summary>A short squash and stretch of the node's scale.</summary>
    private static AnimationClip Squash(string name, float duration, float amount) =>
        new(name, duration, (node, t) =>
        {
            // The sine is 0 at t = 0 and t = 1 and peaks at t = 0.5, so the clip starts and ends
            // at normal scale. For the spawner's 0.14 the peak is 1.14 wide and 0.86 high.
            float s = MathF.Sin(t * MathF.PI) * amount;
            // This overwrites the scale instead of multiplying it, so an animated node must rest
            // at scale 1; any other size would be lost on the first frame of the clip.
            node.LocalScale = new Vector3(1 + s, 1 - s, 1);
        });

    private void BuildCanvas(Node root, LevelScript line)
    {
        // The scale turns canvas units into world units: the 1720 by 700 canvas covers 8.6 by 3.5,
        // and a button at y -205 stands 1.025 below the line's centre. Positions and sizes in the
        // methods below are canvas units.
        var node = new Node("LineCanvas") { LocalPosition = new Vector3(0, 0, CanvasDepth), LocalScale = new Vector3(CanvasScale, CanvasScale, 1), Layer = Layers.UI };
        root.AddChild(node);
        node.AddBehaviour<UIRect>().SizeDelta = new Vector2(1720, 700);
        node.AddBehaviour<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;

        BuildUpgradeButtons(node, line);
        BuildOneButtonPanel(node, line);

        // Prestige button, shown in place of the upgrades once the line is maxed.
        var reset = Ui.Button(node, "ButtonReset", Ui.Center, new Vector2(0, -205), new Vector2(560, 150), Palette.Purple,
            () => line.ResetClicked(), radius: 60f);
        Ui.Picture(reset.Node, "Icon", new Vector2(-200, 0), 100, _art.Icon("prestige"));
        Ui.LocLabel(reset.Node, "Text", Ui.Center, new Vector2(50, 0), new Vector2(400, 120), "prestige_button", 56, Color.White);
        reset.Node.SetActive(false);
        line.ButtonReset = reset.Node;

        // Locked: the lock and the level that opens the line.
        var lockedCard = Ui.Shadowed(Ui.Image(node, "ButtonLocked", Ui.Center, new Vector2(0, -110), new Vector2(620, 200),
            Palette.Ink.WithAlpha(0.92f), radius: 70f), 10f);
        // The locked card is the one control here that is not switched off after it is built, so a
        // new line shows itself as locked until a script changes that.
        var locked = lockedCard.Node;
        line.ButtonLocked = lockedCard;
        Ui.Picture(locked, "Lock", new Vector2(-215, 0), 120, _art.Icon("lock"));
        Ui.LocLabel(locked, "Caption", Ui.Center, new Vector2(60, 42), new Vector2(420, 64), "unlock_at", 46, Color.White);
        line.UnlockLevelText = Ui.Label(locked, "UnlockLevelText", Ui.Center, new Vector2(60, -28), new Vector2(420, 80), "", 64, Palette.Gold);

        // Buyable: the unlock button with its price.
        var unlock = Ui.Button(node, "ButtonUnlock", Ui.Center, new Vector2(-80, -110), new Vector2(560, 200), Palette.Green,
            () => _game.UnlockNextLevel(), radius: 70f);
        Ui.LocLabel(unlock.Node, "Caption", Ui.Center, new Vector2(0, 42), new Vector2(500, 64), "unlock_line", 46, Color.White);
        line.UnlockCostText = Ui.Label(unlock.Node, "UnlockCostText", Ui.Center, new Vector2(0, -30), new Vector2(500, 84), "$0", 70, Color.White);
        line.UnlockCostText.Bold = true;
        line.ButtonUnlock = unlock.Node.GetBehaviour<UIImage>()!;
        unlock.Node.AddBehaviour<PressFeedback>();
        // The unlock button and the locked card overlap, from x -360 to 200 against -310 to 310 at
        // the same height, so only one of them should be active. The press does not tell the game
        // which line it came from, so the button suits only the line that opens next.
        unlock.Node.SetActive(false);

        // Or by sponsor breaks.
        var withAds = Ui.Button(node, "ButtonUnlockWithAds", Ui.Center, new Vector2(470, -110), new Vector2(260, 200), Palette.Dark,
            () => _game.UnlockWithAds(), radius: 70f);
        Ui.Picture(withAds.Node, "Video", new Vector2(0, 40), 90, "ui/icn_video");
        line.UnlockWithAdsCostText = Ui.Label(withAds.Node, "UnlockWithAdsCostText", Ui.Center, new Vector2(0, -50), new Vector2(220, 70), "0/3", 50, Color.White);
        line.ButtonUnlockWithAds = withAds.Node.GetBehaviour<UIImage>()!;
        Tooltip.For(withAds.Node, "tip_unlockads");
        withAds.Node.SetActive(false);

        // A free upgrade for a sponsor break.
        var adUp = Ui.Button(node, "AdUpgradeButton", Ui.Center, new Vector2(580, -215), new Vector2(260, 190), Palette.Grey,
            () => line.UpgradeWithAd(), radius: 50f);
        Ui.Picture(adUp.Node, "Video", new Vector2(0, 50), 64, "ui/icn_video");
        // The countdown and the offer sit on a dark plate: grey on the grey button alone would not read.
        line.AdUpgradePlate = Ui.Image(adUp.Node, "Plate", Ui.Center, new Vector2(0, -32), new Vector2(236, 108), UpgradeButton.LockedPlate, radius: 36f);
        line.AdUpgradeText = Ui.Label(adUp.Node, "AdUpgradeText", Ui.Center, new Vector2(0, -32), new Vector2(224, 100), "", 42, Color.White);
        line.AdUpgradeButton = adUp.Node.GetBehaviour<UIImage>()!;
        Tooltip.For(adUp.Node, "tip_freeupgrade");
        // At x 580 and 260 wide the button spans 450 to 710, to the right of both the three
        // upgrade buttons, which end at 360, and the single upgrade button, which ends at 450.
        adUp.Node.SetActive(false);

        // The warning shown when items wait at the spawner.
        var warning = Ui.Rect(node, "SpeedWarning", Ui.Center, new Vector2(-250, 300), new Vector2(780, 150));
        Ui.Image(warning, "Bubble", Ui.Center, Vector2.Zero, new Vector2(780, 150), Palette.Ink.WithAlpha(0.94f), radius: 60f);
        Ui.LocLabel(warning, "Text", Ui.Center, Vector2.Zero, new Vector2(740, 134), "speedwarning", 44, Palette.Gold);
        warning.SetActive(false);
        line.SpeedWarning = warning;

        // The floating "+$" text; the line makes eight copies of it at its first frame.
        var popup = Ui.Rect(node, "PopupText", Ui.Center, new Vector2(600, 150), new Vector2(420, 100));
        // This node is only the pattern for the copies, so the text style set here is what they
        // start from. At (600, 150) it stands at world (3.0, 0.75) within the line, above and a
        // little left of the till.
        var popupLabel = popup.AddBehaviour<UIText>();
        popupLabel.FontSize = 64;
        popupLabel.Bold = true;
        popupLabel.Outline = true;
        popupLabel.OutlineColor = Palette.Ink.WithAlpha(0.6f);
        popupLabel.OutlineWidth = 3f;
        var popupScript = popup.AddBehaviour<PopupTextScript>();
        popupScript.LabelText = popupLabel;
        popup.SetActive(false);
        line.PopupText = popup;
    }

    private void BuildUpgradeButtons(Node canvas, LevelScript line)
    {
        // The buttons inside are 300 wide and 340 apart, which leaves gaps of 40: they span -620
        // to -320, -280 to 20 and 60 to 360. The panel's right end stays free for the
        // sponsor-break upgrade.
        var panel = Ui.Rect(canvas, "ButtonUpgrades", Ui.Center, new Vector2(0, -215), new Vector2(1300, 260));
        line.ButtonUpgrades = panel;
        line.ButtonSpeed = BuildUpgradeButton(panel, "SpeedButton", new Vector2(-470, 0), "speed", () => line.NexSpeedLevel(), () => line.NexSpeedLevelBig());
        line.ButtonFrequency = BuildUpgradeButton(panel, "FrequencyButton", new Vector2(-130, 0), "frequency", () => line.NexFrequencyLevel(), () => line.NexFrequencyLevelBig());
        line.ButtonGain = BuildUpgradeButton(panel, "GainButton", new Vector2(210, 0), "gain", () => line.NexGainLevel(), () => line.NexGainLevelBig());
        // The buttons show bare numbers: the tooltip says what each track does and what its next level brings.
        Tooltip.For(line.ButtonSpeed.Node, line.SpeedTip);
        Tooltip.For(line.ButtonFrequency.Node, line.FrequencyTip);
        Tooltip.For(line.ButtonGain.Node, line.GainTip);
        panel.SetActive(false);
    }

    private UpgradeButton BuildUpgradeButton(Node panel, string name, Vector2 position, string icon, Action press, Action pressBig)
    {
        // The root holds the normal button and the large increment as siblings, so hiding the one
        // leaves the other in place. The UpgradeButton script goes on this root, not on the
        // pressable node inside it.
        var root = Ui.Rect(panel, name, Ui.Center, position, new Vector2(300, 260));
        var button = Ui.Button(root, "Button", Ui.Center, new Vector2(0, -20), new Vector2(300, 150), Palette.Coral, press, radius: 75f);
        var picto = Ui.Picture(button.Node, "Picto", new Vector2(-105, 0), 90, _art.Icon(icon));
        var plate = Ui.Image(button.Node, "LabelPlate", Ui.Center, new Vector2(40, -10), new Vector2(204, 122), UpgradeButton.UnlockedPlate, radius: 40f);
        // The layout's offset of 65 has to be added to its labels' positions: level and cost end
        // up at y 15 and -35 within the button. With a height of 56 each they cover -63 to 43,
        // inside the plate's -71 to 51.
        var layout = Ui.Rect(button.Node, "Layout", Ui.Center, new Vector2(0, 65), new Vector2(280, 110));
        var level = Ui.Label(layout, "LevelText", Ui.Center, new Vector2(40, -50), new Vector2(190, 56), "1", 44, Color.White);
        var cost = Ui.Label(layout, "CostText", Ui.Center, new Vector2(40, -100), new Vector2(190, 56), "$0", 44, Color.White);
        cost.Bold = true;
        // A locked button greys its level label like its background; the outline keeps it readable.
        foreach (var label in new[] { level, cost })
        {
            label.Outline = true;
            label.OutlineColor = Palette.Ink.WithAlpha(0.55f);
            label.OutlineWidth = 2.5f;
        }
        var flash = Ui.Image(button.Node, "Flash", Ui.Center, Vector2.Zero, new Vector2(300, 150), Color.White.WithAlpha(0), radius: 75f);

        // The large increment stands on top of the button, clear of it: the button keeps its level and price.
        // The levels over the price, each a line of its own: "+10 livelli" takes the button's whole width.
        var big = Ui.Rect(root, "LargeIncrementButton", Ui.Center, new Vector2(0, 112), new Vector2(300, 104));
        // The parent stands at y 112 and is 104 high, so it begins at 60, while the normal button
        // ends at 55: 5 units of air. Moving or enlarging either one needs this sum again.
        var bigButton = Ui.Button(big, "Button", Ui.Center, Vector2.Zero, new Vector2(300, 104), Palette.Gold, pressBig, radius: 48f, shadow: false);
        var bigSteps = Ui.Label(bigButton.Node, "TextLevel", Ui.Center, new Vector2(0, 25), new Vector2(290, 50), "", 42, Palette.Ink);
        var bigCost = Ui.Label(bigButton.Node, "TextCost", Ui.Center, new Vector2(0, -25), new Vector2(290, 50), "", 42, Palette.Ink);
        bigCost.Bold = true;
        // Each label has a box 50 high for a single line, and the two boxes meet at the middle of
        // the button; a wrapped text would run into the other label.
        bigSteps.WordWrap = bigCost.WordWrap = false;
        Ui.Image(bigButton.Node, "Flash", Ui.Center, Vector2.Zero, new Vector2(300, 104), Color.White.WithAlpha(0), radius: 48f);
        big.SetActive(false);

        // The large increment's nodes and labels are not among these references. Code that needs
        // them has to reach them through the tree under the root, so take care when renaming or
        // moving those nodes.
        var script = new UpgradeButton
        {
            Picto = picto,
            ButtonBG = button.Node.GetBehaviour<UIImage>()!,
            Flash = flash,
            LevelText = level,
            CostText = cost,
            LabelPlate = plate,
            Feedback = button.Node.AddBehaviour<PressFeedback>(),
        };
        root.AddBehaviour(script);
        return script;
    }

    private void BuildOneButtonPanel(Node canvas, LevelScript line)
    {
        var panelNode = Ui.Rect(canvas, "OneButtonUpgrades", Ui.Center, new Vector2(0, -205), new Vector2(900, 170));
        var button = Ui.Button(panelNode, "UpgradeButton", Ui.Center, Vector2.Zero, new Vector2(900, 170), Palette.Grey,
            () => line.UpgradeClicked(), radius: 85f);
        // The fill starts at width 0 and is pinned by its left edge, so widening it moves only the
        // right edge; 900 fills the button. With a centred pivot it would grow to both sides and
        // stick out at the left. It is created before the labels and so precedes them among the
        // button's children.
        var fill = Ui.Image(button.Node, "FillButton", Ui.Left, new Vector2(0, 0), new Vector2(0, 170), Palette.Coral.WithAlpha(0.55f), radius: 85f);
        fill.Node.GetBehaviour<UIRect>()!.Pivot = new Vector2(0, 0.5f);
        var panel = new OneButtonUpgradePanel
        {
            UpgradeButton = button.Node.GetBehaviour<UIImage>()!,
            eventTrigger = button,
            FillButton = fill,
            levelText = Ui.Label(button.Node, "LevelText", Ui.Center, new Vector2(-250, 30), new Vector2(360, 60), "", 44, Color.White),
            gainText = Ui.Label(button.Node, "GainText", Ui.Center, new Vector2(-250, -32), new Vector2(360, 56), "", 42, Color.White),
            costText = Ui.Label(button.Node, "CostText", Ui.Center, new Vector2(230, 0), new Vector2(320, 80), "", 56, Color.White),
            ArrowButton = Ui.Picture(button.Node, "Arrow", new Vector2(390, 0), 80, _art.Icon("level_up")),
            level = line,
        };
        var ready = Ui.Image(button.Node, "UpgradeReady", Ui.TopRight, new Vector2(-30, -20), new Vector2(60, 60), Palette.Gold, ProceduralShape.Circle);
        ready.Node.SetActive(false);
        panel.UpgradeReady = ready.Node;
        panelNode.AddBehaviour(panel);
        panelNode.SetActive(false);
        // The line keeps the panel's script here, whereas ButtonUpgrades holds a plain node; to
        // show or hide this panel, go through the script's node.
        line.OneButtonUpgrades = panel;
    }
}
