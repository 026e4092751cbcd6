/*
 * Builds nodes once and leaves their later behaviour to others: each step creates its part through
 * the Ui helpers, binds a GameScript method to a button's click where there is one, and stores the
 * references on game or on its helpers such as Multiplier, EventBoost, Frenzy and BonusCollector.
 * No state is kept here, so a widget that is not handed over cannot be driven afterwards.
 * EventBoost, for one, starts with null references and uses them unchecked, so Build has to run
 * before an event is started, refreshed or stepped. Buttons and widgets tied to a running boost or
 * a pending reward start inactive, and their owners switch them on.
 */
using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Lines;
using Glyphmill.Localization;
using Glyphmill.Scene;

namespace Glyphmill.Bonuses;

/// <summary>
/// Builds what the bonuses and boosts show on the screen canvas and wires it to their collaborators: the
/// boost buttons of the bottom banner, the row of status widgets over it, the bonus button, the frenzy's
/// speed lines, the event's falling gifts and the glows.
/// </summary>
public static class BoostBannerBuilder
{
    /// <summary>
    /// Ten units more than the widget height. BuildStatusStrip also takes half of it to place the
    /// strip, so a change moves the strip's centre as well as its size.
    /// </summary>
    public const float StripHeight = 186f;
    /// <summary>
    /// Four widgets and three gaps of 14 need 4 × 272 + 3 × 14 = 1130 units, which fits the strip's
    /// width of 1180. A wider widget or a fifth one needs a wider strip.
    /// </summary>
    private static readonly Vector2 WidgetSize = new(272f, 176f);
    /// <summary>Every label here is at least this large (about 15 pixels in a 540×960 window).</summary>
    private const float LabelSize = Ui.MinReadableSize;

    /// <summary>Builds into <paramref name="banner"/> (the bottom banner card) and over it on <paramref name="canvas"/>.</summary>
    public static void Build(Node canvas, Node banner, GameScript game, EmojiCatalogue art)
    {
        // Has to come before BuildStatusStrip, which reads game.smallGlowFX and passes it by value
        // to the widgets; set later, the glow would not reach them.
        BuildGlows(game);
        BuildMultiplierButtons(banner, game, art);
        BuildEventButton(banner, game, art);
        BuildDailyFrenzyButton(banner, game, art);
        BuildStatusStrip(canvas, game, art);
        BuildBonusButton(canvas, game, art);
        BuildSpeedLines(canvas, game);
        BuildEventParticles(canvas, game, art);
        // Touch the schedule now, so the first bonus counts from the building of the scene.
        _ = game.Bonuses;
    }

    /// <summary>The hover text of a button, in the language in force when it shows.</summary>
    private static void Tip(Node button, string key) => Tooltip.For(button, key);

    /// <summary>
    /// Both glows are templates kept on game. The collector shares the large one, while the small
    /// one becomes the GlowTemplate of the four status widgets.
    /// </summary>
    private static void BuildGlows(GameScript game)
    {
        game.glowFX = Glow("GlowFX", 250f, 0.45f);
        game.smallGlowFX = Glow("SmallGlowFX", 150f, 0.35f);
        game.BonusCollector.glowFX = game.glowFX;
    }

    /// <summary>
    /// The node is made by the function given to Prefab and has no parent there, so whoever
    /// instantiates the glow decides where it appears.
    /// </summary>
    private static Prefab Glow(string name, float size, float alpha) => new(name, () =>
    {
        var node = new Node(name) { Layer = Layers.UI };
        var rect = node.AddBehaviour<UIRect>();
        rect.SetAnchors(Ui.Center);
        rect.SizeDelta = new Vector2(size, size);
        var image = Ui.Image(node, Palette.Gold.WithAlpha(alpha), ProceduralShape.Circle);
        // A glow lies around things the player clicks, so it must not catch the pointer itself.
        image.RaycastTarget = false;
        node.AddBehaviour<GlowPulse>();
        return node;
    });

    private static void BuildMultiplierButtons(Node banner, GameScript game, EmojiCatalogue art)
    {
        // The first multiplier emoji is the coin; an empty catalogue list falls back to the money
        // icon, so the index 0 is only read when it exists.
        string coin = art.multiplier.Count > 0 ? EmojiCatalogue.Sprite(art.multiplier[0]) : art.Icon("money");
        // The profit-multiplier button in its layout variants; start-up keeps one of them.
        for (int ux = 0; ux < 2; ux++)
        {
            // Both variants keep the same left edge: -170 - 380 / 2 = -360 for the wide one and
            // -210 - 300 / 2 = -360 for the narrow one. Move one and the other has to follow.
            bool wide = ux == 0;
            var b = Ui.Button(banner, "MultiplierButton" + ux, Ui.Center, new Vector2(wide ? -170 : -210, 0),
                wide ? new Vector2(380, 140) : new Vector2(300, 140), wide ? Palette.Green : Palette.Purple,
                game.StartMultiplyer, radius: 48f);
            Ui.Picture(b.Node, "Icon", new Vector2(wide ? -140 : -100, 0), 86, coin);
            Ui.Picture(b.Node, "Video", new Vector2(wide ? 170 : 130, 58), 52, "ui/icn_video");
            var label = Ui.Label(b.Node, "Text", Ui.Center, new Vector2(wide ? 50 : 40, 0), new Vector2(wide ? 290 : 200, 124), "x2", LabelSize,
                Color.White);
            label.Bold = true;
            Tip(b.Node, "tip_multiplier");
            // The order of adding is the variant number: starting from an empty list, index 0 is
            // the wide green button and index 1 the narrow purple one.
            game.MultiplyerBonusButtons.Add(b.Node);
        }
        // Keeps the catalogue's order, so the first sprite added is the same coin the buttons
        // start with; an empty catalogue list adds nothing.
        foreach (var emoji in art.multiplier) game.MultiplyerBonusEmoji.Add(EmojiCatalogue.Sprite(emoji));

        var hint = Ui.LocLabel(banner, "InternetNeeded", Ui.Center, new Vector2(-170, 130), new Vector2(560, 104), "internet_needed",
            LabelSize, Palette.InkSoft);
        hint.Node.SetActive(false);

        // The add-time offer takes the multiplier button's place while the multiplier runs.
        var offer = Ui.Button(banner, "MultiplyerAddTime", Ui.Center, new Vector2(-170, 0), new Vector2(380, 140), Palette.Green,
            game.StartMultiplyer, radius: 48f);
        // The offer has the position, size and click method of the wide variant, so swapping the
        // two does not shift the banner. Its parts go to the multiplier, and its text stays empty
        // until something writes it.
        var m = game.Multiplier;
        m.MultiplyerAddTime = offer.Node.GetBehaviour<UIImage>()!;
        m.MultiplyerAddImage = Ui.Picture(offer.Node, "Icon", new Vector2(-140, 0), 80, art.Icon("frequency"));
        m.MultiplyerAddVideo = Ui.Picture(offer.Node, "Video", new Vector2(170, 58), 52, "ui/icn_video");
        m.MultiplyerAddText = Ui.Label(offer.Node, "Text", Ui.Center, new Vector2(50, 0), new Vector2(290, 124), "", LabelSize, Color.White);
        m.MultiplyerAddText.Bold = true;
        Tip(offer.Node, "tip_addtime");
        offer.Node.SetActive(false);
    }

    /// <summary>
    /// The button spans 30 to 270 across the banner (150 ± 120), ten units right of the wide
    /// multiplier button, which ends at 20.
    /// </summary>
    private static void BuildEventButton(Node banner, GameScript game, EmojiCatalogue art)
    {
        // The pictures sit on the button's top edge like stickers, so the label has the whole width.
        var b = Ui.Button(banner, "EventButton", Ui.Center, new Vector2(150, -8), new Vector2(240, 124), Palette.Purple,
            game.OnStartEvent, radius: 48f);
        var e = game.EventBoost;
        // RefreshButton recomputes the button's colour as ButtonColor times a tint. Without this
        // line the default white would replace the purple at the first refresh.
        e.ButtonColor = Palette.Purple;
        e._eventBonusButton = b.Node.GetBehaviour<UIImage>()!;
        // A height of 62 is half the button's 124, which puts the picture's centre exactly on the
        // top edge. Change the button's height and both pictures have to move.
        e._eventIconImage = Ui.Picture(b.Node, "Icon", new Vector2(-70, 62), 74, art.Bonus("event"));
        e._eventVideoImage = Ui.Picture(b.Node, "Video", new Vector2(80, 62), 52, "ui/icn_video");
        e._eventBonusText = Ui.LocLabel(b.Node, "Text", Ui.Center, new Vector2(0, -8), new Vector2(224, 100), "boost_event", LabelSize, Color.White);
        Tip(b.Node, "tip_event");
        // Hidden until RefreshButton finds XP level 2 or more, events switched on in the panel and
        // no event running.
        b.Node.SetActive(false);
    }

    /// <summary>
    /// Spans 285 to 555 (420 ± 135), clear of the event button's right edge at 270. It starts
    /// hidden, and the reference given to game.Frenzy is the handle for showing it.
    /// </summary>
    private static void BuildDailyFrenzyButton(Node banner, GameScript game, EmojiCatalogue art)
    {
        var b = Ui.Button(banner, "DailyFrenzyButton", Ui.Center, new Vector2(420, -8), new Vector2(270, 124), Palette.Coral,
            game.StartSuperFrenzy, radius: 48f);
        b.Node.GetBehaviour<UIImage>()!.Material = UIMaterial.Shine;
        Ui.Picture(b.Node, "Icon", new Vector2(-85, 62), 74, art.Bonus("frenzy"));
        Ui.LocLabel(b.Node, "Text", Ui.Center, new Vector2(0, -8), new Vector2(254, 104), "boost_dailyfrenzy", LabelSize, Color.White)
            .LineSpacing = 0.9f;
        Tip(b.Node, "tip_dailyfrenzy");
        game.Frenzy.DailyFrenzyButton = b.Node;
        b.Node.SetActive(false);
    }

    private static void BuildStatusStrip(Node canvas, GameScript game, EmojiCatalogue art)
    {
        // Positions are those of the centre, hence the half height: the lower edge lies at 120 +
        // 95 + 12 = 227 and the centre at 227 + 93 = 320.
        var strip = Ui.Rect(canvas, "BoostStatus", Ui.Bottom, new Vector2(0, 120 + 95 + 12 + StripHeight / 2), new Vector2(1180, StripHeight));
        var speed = Widget(strip, "SpeedBonusStatus", art.Bonus("mushroom"), Palette.Teal, game.smallGlowFX, out _);
        var power = Widget(strip, "PowerBonusStatus", art.Icon("swipe"), Palette.Blue, game.smallGlowFX, out _);
        var multiplier = Widget(strip, "MultiplyerBonusStatus", art.Icon("money"), Palette.Green, game.smallGlowFX, out var icon);
        var eventStatus = Widget(strip, "EventBonusStatus", art.Bonus("event"), Palette.Purple, game.smallGlowFX, out _);

        game.SpeedBoost.Status = speed;
        game.PowerSwipe.Status = power;
        // The other three labels start empty; this one is bound to a localization key and so
        // carries a caption.
        power.Text.Node.AddBehaviour(new TextLocalizer { LocKey = "powerswipe_tag" });
        game.Multiplier.Status = multiplier;
        game.MultiplyerStatusIcon = icon;
        // The factor stands on a dark plate beside the coin, not over it, so it reads at every window size.
        var plate = Ui.Image(icon.Node.Parent!, "AmountPlate", Ui.Right, new Vector2(46, 0), new Vector2(72, 54), Palette.Ink, radius: 27f);
        // The plate hangs on the badge, the icon's parent. Its centre is 48 + 46 = 94 from the
        // badge's centre, so it covers 58 to 130: past the badge's edge at 48 and inside the
        // card's at 136.
        var amount = Ui.Label(plate.Node, "Amount", Ui.Center, Vector2.Zero, new Vector2(68, 50), "X2", LabelSize, Color.White);
        amount.Bold = true;
        game.Multiplier.MultiplyerStatusAmount = amount;
        game.EventBoost.Status = eventStatus;

        strip.AddBehaviour(new StatusStrip { Widgets = [speed.Root, power.Root, multiplier.Root, eventStatus.Root], SlotWidth = WidgetSize.X,
            Spacing = 14f });
    }

    /// <summary>A status widget: a badge with the boost's picture inside a ring that empties, and the time left under it.</summary>
    private static StatusWidget Widget(Node strip, string name, string icon, Color ring, Prefab glow, out UIImage picture)
    {
        var root = Ui.Rect(strip, name, Ui.Center, Vector2.Zero, WidgetSize);
        Ui.Shadowed(Ui.Image(root, "Card", Ui.Center, Vector2.Zero, WidgetSize, Palette.Cream, radius: 48f), 8f);
        var badge = Ui.Rect(root, "Badge", Ui.Top, new Vector2(0, -54), new Vector2(96, 96));
        Ui.Image(badge, "Back", Ui.Center, Vector2.Zero, new Vector2(96, 96), ring.WithAlpha(0.22f), ProceduralShape.Circle);
        var fill = Ui.Image(badge, "Fill", Ui.Center, Vector2.Zero, new Vector2(96, 96), ring, ProceduralShape.Ring);
        fill.RingThickness = 11f;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        // Starts full. The owner lowers it with the share of time left: an event with 5 of 20
        // minutes to go shows 0.25.
        fill.FillAmount = 1f;
        picture = Ui.Picture(badge, "Icon", Vector2.Zero, 60, icon);
        var text = Ui.Label(root, "Text", Ui.Bottom, new Vector2(0, 36), new Vector2(256, 60), "", LabelSize, Palette.Ink);
        text.Bold = true;
        // Only the root is switched off, which hides card, badge and text together.
        root.SetActive(false);
        return new StatusWidget { Root = root, Fill = fill, Text = text, GlowTemplate = glow };
    }

    private static void BuildBonusButton(Node canvas, GameScript game, EmojiCatalogue art)
    {
        // Shown when a sold bonus item leaves a reward to collect; the hint to grab it rides on it.
        var bonus = Ui.Button(canvas, "BonusButton", Ui.Right, new Vector2(-160, -520), new Vector2(180, 180), Palette.Gold,
            game.CollectBonusButton, ProceduralShape.Circle);
        bonus.Node.GetBehaviour<UIImage>()!.Material = UIMaterial.Shine;
        // At 214 against 180 the ring stands 17 units out on each side, so its 16 units of
        // thickness frame the button without covering its face.
        var ring = Ui.Image(bonus.Node, "Fill", Ui.Center, Vector2.Zero, new Vector2(214, 214), Palette.Coral, ProceduralShape.Ring);
        ring.RingThickness = 16f;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        var picto = Ui.Picture(bonus.Node, "Icon", Vector2.Zero, 116, art.Bonus("star"));

        // As a child of the button the hint appears and disappears with it. It spans -780 to -120
        // from the button's centre, which leaves 13 units to the ring's edge at -107.
        var grab = Ui.Rect(bonus.Node, "TutorialGrabBonus", Ui.Center, new Vector2(-450, 0), new Vector2(660, 150));
        Ui.Shadowed(Ui.Image(grab, "Bubble", Ui.Center, Vector2.Zero, new Vector2(660, 150), Palette.Ink.WithAlpha(0.88f), radius: 50f), 6f);
        Ui.LocLabel(grab, "Text", Ui.Center, Vector2.Zero, new Vector2(620, 134), "tuto_grabbonus", 42, Color.White);
        game.TutorialGrabBonus = grab;

        Tip(bonus.Node, "tip_bonus");
        var c = game.BonusCollector;
        c.BonusButton = bonus.Node;
        c.BonusButtonPicto = picto;
        c.BonusButtonFill = ring;
        // One picture for each bonus kind, so the collector can change the button's icon to match
        // the reward; cash is drawn as the star and speed as the mushroom.
        c.CashBonusPicto = art.Bonus("star");
        c.SpeedBonusPicto = art.Bonus("mushroom");
        c.FrenzyBonusPicto = art.Bonus("frenzy");
        c.EventBonusPicto = art.Bonus("event");
        bonus.Node.SetActive(false);
    }

    private static void BuildSpeedLines(Node canvas, GameScript game)
    {
        // Behind the rest of the interface, over the factory.
        var root = Ui.Fill(canvas, "SpeedFX");
        // Siblings are drawn in order, so being first puts the streaks beneath the canvas's other
        // children.
        root.SetAsFirstSibling();
        Ui.Image(root, Color.White.WithAlpha(0f), ProceduralShape.Rectangle, 0).RaycastTarget = false;
        // The root fills the whole canvas, so it must let clicks through to the factory and the
        // buttons.
        root.AddBehaviour<CanvasGroup>().BlocksRaycasts = false;
        var streaks = new List<UIRect>();
        for (int i = 0; i < 16; i++)
        {
            // Spread over the width, away from the middle where the belts' items are.
            float x = (i % 2 == 0 ? -1 : 1) * (260 + (i * 97) % 420);
            // The remainders scatter the streaks without a random source, so each build gives the
            // same picture. Even ones go left and odd ones right, 260 to 679 from the middle. For
            // i = 5: 485 % 420 = 65 gives x = 325, and 655 % 260 = 135 gives a length of 355.
            float length = 220 + (i * 131) % 260;
            var streak = Ui.Image(root, "Streak", Ui.Center, new Vector2(x, (i * 373) % 2600 - 1300), new Vector2(7, length),
                Color.White.WithAlpha(0.55f), radius: 3.5f);
            streaks.Add(streak.Node.GetBehaviour<UIRect>()!);
        }
        root.AddBehaviour(new SpeedLines { Streaks = streaks.ToArray() });
        game.Frenzy.speedFX = root.AddBehaviour(new SpeedFXScript { speedFXObject = root });
    }

    private static void BuildEventParticles(Node canvas, GameScript game, EmojiCatalogue art)
    {
        // Placed 40 units above the top edge, so the gifts appear off screen and fall into view.
        var node = Ui.Rect(canvas, "EventParticules", Ui.Top, new Vector2(0, 40), new Vector2(10, 10));
        var e = node.AddBehaviour<ParticleEmitter>();
        e.Sprite = art.@event.Count > 0 ? EmojiCatalogue.Sprite(art.@event[0]) : art.Bonus("event");
        e.Loop = true;
        // Looping at rate zero, the emitter is ready but silent. EventBoost sets 5 a second when
        // an event starts or is restored, and 0 when it ends; with lifetimes of 6 to 8 seconds
        // that keeps about 30 to 40 gifts alive.
        e.RatePerSecond = 0f;
        e.EmitAngle = -90f;
        e.SpreadAngle = 20f;
        e.SpeedMin = 160f;
        e.SpeedMax = 260f;
        e.LifetimeMin = 6f;
        e.LifetimeMax = 8f;
        e.SizeMin = 26f;
        e.SizeMax = 40f;
        e.ShapeRadius = 620f;
        e.AngularSpeedMin = -60f;
        e.AngularSpeedMax = 60f;
        e.ColorMin = Color.White.WithAlpha(0.55f);
        e.ColorMax = Color.White;
        game.EventBoost.EventParticules = e;
    }
}
