/*
 * Builds a LevelScript with its belt, chute, buttons and item prefab by hand, so that tests can
 * drive a line without loading the game. The constructor wires the nodes first, adds the line to
 * the world, and only then sets its layer, builds its cost tracks and unlocks it. Tests then call
 * the line's methods directly and pass time with Frames or Seconds. A second rig can be given the
 * world and controller of the first, which puts two lines side by side on one shared balance. Rigs
 * must be disposed, because the balance, the flags and the controller instance are static.
 */
using System.Numerics;
using Glyphmill.Core;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;

namespace Glyphmill.Tests.Lines;

/// <summary>
/// One line built in code with the few nodes its rules touch, and a controller that never runs start-up.
/// Items have no bodies, so they stay where a test puts them. Resets the class-wide amounts on both ends.
/// </summary>
internal sealed class LineRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World World;
    public readonly GameScript Game;
    public readonly LevelScript Line;
    public readonly ConveyerScript Belt;
    public readonly ConveyerScript Chute;
    public readonly Node Items;
    public readonly Node SpeedWarning;
    public readonly Node ResetButton;
    public readonly Node Upgrades;
    public readonly UpgradeButton Speed;
    public readonly UpgradeButton Frequency;
    public readonly UpgradeButton Gain;
    /// <summary>
    /// Counts runs of the item factory below, so an item reused from the pool does not raise it.
    /// </summary>
    public int Built;

    public LineRig(int lineIdx = 0, bool unlocked = true, World? world = null, GameScript? game = null)
    {
        // A rig that joins an existing world skips the reset, or it would wipe the amounts the
        // first rig's test is working with.
        if (world is null) ResetShared();
        World = world ?? new World(new SeededRandom(7));
        if (game is null)
        {
            var gameNode = new Node("Game");
            // Switched off before the behaviour is added and the node joins the world, so that the
            // controller's start-up has no active node to run on.
            gameNode.SetActive(false);
            game = gameNode.AddBehaviour<GameScript>();
            World.AddRoot(gameNode);
            GameScript.UseAsInstance(game);
        }
        Game = game;

        var lineNode = new Node("Line" + lineIdx);
        Items = lineNode.AddChild(new Node("Items"));
        Belt = lineNode.AddChild(new Node("Belt")).AddBehaviour<ConveyerScript>();
        Chute = lineNode.AddChild(new Node("Chute")).AddBehaviour<ConveyerScript>();
        SpeedWarning = lineNode.AddChild(new Node("SpeedWarning"));
        SpeedWarning.SetActive(false);
        ResetButton = lineNode.AddChild(new Node("ButtonReset"));
        var bg = lineNode.AddChild(new Node("BG"));
        var upgrades = Upgrades = lineNode.AddChild(new Node("ButtonUpgrades"));
        Speed = MakeButton(upgrades, "Speed");
        Frequency = MakeButton(upgrades, "Frequency");
        Gain = MakeButton(upgrades, "Gain");
        var texts = lineNode.AddChild(new Node("Texts"));

        Line = lineNode.AddBehaviour<LevelScript>();
        Line.Factory = Game;
        Line.Conveyer = Belt;
        Line.ConveyerChute = Chute;
        Line.RootObject = Items;
        Line.SpeedWarning = SpeedWarning;
        Line.ButtonUpgrades = upgrades;
        Line.ButtonReset = ResetButton;
        Line.BG = bg;
        Line.ButtonSpeed = Speed;
        Line.ButtonFrequency = Frequency;
        Line.ButtonGain = Gain;
        // The lock and unlock buttons a line hides once open, and its machine's sensor.
        Line.ButtonLocked = lineNode.AddChild(new Node("ButtonLocked")).AddBehaviour<UIImage>();
        Line.ButtonUnlock = lineNode.AddChild(new Node("ButtonUnlock")).AddBehaviour<UIImage>();
        Line.triggerDetector = lineNode.AddChild(new Node("TriggerDetector")).AddBehaviour<TriggerDetector>();
        // The next line's unlock-by-sponsor-break offer, which the controller refreshes after a free upgrade.
        var unlockWithAds = lineNode.AddChild(new Node("ButtonUnlockWithAds"));
        Line.ButtonUnlockWithAds = unlockWithAds.AddBehaviour<UIImage>();
        Line.UnlockWithAdsCostText = unlockWithAds.AddChild(new Node("Cost")).AddBehaviour<UIText>();
        var popup = texts.AddChild(new Node("PopupText"));
        popup.AddBehaviour<UIRect>();
        var popupLabel = popup.AddBehaviour<UIText>();
        popupLabel.Bold = true;
        popup.AddBehaviour<PopupTextScript>().LabelText = popupLabel;
        popup.SetActive(false);
        Line.PopupText = popup;
        Line.InputTemplate = new Prefab("Egg", () =>
        {
            Built++;
            var n = new Node("Egg");
            var t = n.AddBehaviour<TransformableObject>();
            t.Before = n.AddChild(new Node("Before"));
            t.After = n.AddChild(new Node("After"));
            return n;
        });
        // Joins the world only after the fields above are set, so no step can meet a half-wired
        // line.
        World.AddRoot(lineNode);

        Line.SetLayer(lineIdx);
        Line.InitLineSequences(0, false);
        if (unlocked) Line.Unlock();
        Line.Ready = true;
        Line.SeenByCamera = true;
        // Appended in order of creation, so a line's place in Levels can differ from its lineIdx:
        // a second rig with lineIdx 2 comes directly after the first.
        Game.Levels.Add(Line);
    }

    /// <summary>
    /// The names and nesting matter. The large increment's node and its two texts are never
    /// assigned here, yet tests read them from the UpgradeButton, which has to take them from this
    /// tree. They are therefore built before that behaviour is added.
    /// </summary>
    private static UpgradeButton MakeButton(Node parent, string name)
    {
        var root = parent.AddChild(new Node(name));
        root.AddBehaviour<Button>();
        var layout = root.AddChild(new Node("Button")).AddChild(new Node("Layout"));
        layout.AddBehaviour<UIRect>();
        var big = root.AddChild(new Node("LargeIncrementButton"));
        var bigButton = big.AddChild(new Node("Button"));
        bigButton.AddChild(new Node("TextLevel")).AddBehaviour<UIText>();
        bigButton.AddChild(new Node("TextCost")).AddBehaviour<UIText>();
        big.SetActive(false);
        var b = root.AddBehaviour<UpgradeButton>();
        b.LevelText = root.AddChild(new Node("LevelText")).AddBehaviour<UIText>();
        b.CostText = root.AddChild(new Node("CostText")).AddBehaviour<UIText>();
        return b;
    }

    public void Frames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    /// <summary>
    /// Rounds up to whole frames so that at least the requested time passes: 0.51 s at 1/60 s is
    /// 30.6 frames and runs 31.
    /// </summary>
    public void Seconds(float seconds, float dt = Frame) => Frames((int)MathF.Ceiling(seconds / dt), dt);

    public IReadOnlyList<Node> ItemsOnBelt => Line._objects;

    /// <summary>
    /// The exponent counts in thousands: mantis 1.5 with exponent 2 is 1.5 × 1000² = 1,500,000.
    /// </summary>
    public static double Value(HugeNumber n) => n.mantis * Math.Pow(1000, n.exponent);

    /// <summary>
    /// Static state outlives a rig, so without this a balance, an active multiplier or an open
    /// large button would leak into the next test.
    /// </summary>
    public static void ResetShared()
    {
        GameScript.CurrentBalance = default;
        GameScript.CurrentXP = default;
        GameScript.MultiplyerOn = false;
        GameScript.EventOn = false;
        GameScript.NextIsBonus = false;
        UpgradeButton.ResetClassState();
        LevelScript.ResetClassState();
    }

    public void Dispose()
    {
        GameScript.UseAsInstance(null);
        ResetShared();
    }
}
