using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;
using Glyphmill.Scene;

namespace Glyphmill.Bonuses;

/// <summary>
/// Builds the bonus and question popup (a centred card over a dimmed backdrop: picture, caption, two option
/// buttons with their speech bubbles, the close button of the single-option layout and the internet notice),
/// the money effects, and wires them to the controller. The popup starts hidden.
/// </summary>
public static class QuestionPopupBuilder
{
    private static readonly Vector2 CardSize = new(1000f, 1240f);
    private static readonly Vector2 ButtonSize = new(400f, 170f);
    private static readonly Vector2 BubbleSize = new(360f, 130f);
    private static readonly Color CaptionPanel = Palette.Hex("#6B4536");
    private static readonly Color BubbleColor = Color.White;
    private static readonly Color ButtonLabel = Color.White;
    private static readonly Color LabelOutline = new(0.35f, 0.2f, 0.12f, 0.85f);

    /// <summary>Builds "PopupLayer" under <paramref name="parent"/>, sets the popup's references on the controller and returns the layer.</summary>
    public static Node Build(Node parent, GameScript game, EmojiCatalogue art)
    {
        var (layer, window) = Ui.Popup(parent, "PopupLayer", CardSize);

        // A soft golden halo behind the picture, which overlaps the card's top edge.
        var halo = Ui.Image(window, "Halo", Ui.Top, new Vector2(0, -40), new Vector2(380, 380), Palette.Gold.WithAlpha(0.35f), ProceduralShape.Circle);
        halo.RaycastTarget = false;
        var picto = Ui.Picture(window, "Picto", new Vector2(0, -40), 300, art.Icon("money"), Ui.Top);

        var captionPanel = Ui.Image(window, "CaptionPanel", Ui.Center, new Vector2(0, 170), new Vector2(880, 420), CaptionPanel,
            ProceduralShape.RoundedRectangle, 44f);
        var caption = Ui.Label(captionPanel.Node, "Caption", Ui.Center, Vector2.Zero, new Vector2(820, 380), "", 58, Palette.Cream);
        caption.RichText = true;
        caption.MinFontSize = Ui.MinReadableSize;
        caption.MaxFontSize = 58f;
        caption.LineSpacing = 1.05f;
        caption.Shadow = true;
        caption.ShadowColor = new Color(0, 0, 0, 0.35f);
        caption.ShadowOffset = new Vector2(0, -4);

        // The two options side by side; when one is hidden the other moves to the middle.
        var row = Ui.Rect(window, "Buttons", Ui.Center, new Vector2(0, -360), new Vector2(900, ButtonSize.Y));
        var rowLayout = row.AddBehaviour<HorizontalLayoutGroup>();
        rowLayout.Spacing = 60f;
        rowLayout.MainAlignment = LayoutAlignment.Center;
        rowLayout.CrossAlignment = LayoutAlignment.Center;

        var simple = OptionButton(row, "SimpleBonusButton", game.GreyButton, game.SimpleBonusClick, "ok",
            out var simpleLabel, out var simpleBubble, out var simpleBubbleText);
        var doubled = OptionButton(row, "DoubleBonusButton", game.YellowButton, game.DoubleBonusClick, "double",
            out var doubleLabel, out var doubleBubble, out var doubleBubbleText);
        doubled.Material = game.ShineUIMaterial;

        // The video mark in the double button's corner.
        var adMark = Ui.Image(doubled.Node, "BonusAdMark", Ui.TopRight, new Vector2(-8, -8), new Vector2(96, 96), Color.White,
            ProceduralShape.Circle);
        Ui.Shadowed(adMark, 4f);
        // Named so that the tuning's explicit video picture gives this one its dark-background variant.
        Ui.Picture(adMark.Node, "BonusAdIcon", Vector2.Zero, 64, "ui/icn_video");

        // Under the double button: the notice that the doubled reward needs the internet.
        var notice = Ui.Rect(doubled.Node, "BonusInternetNeeded", Ui.Bottom, new Vector2(-60, -85), new Vector2(560, 110));
        Ui.Picture(notice, "Icon", new Vector2(-235, 0), 64, art.Icon("language"));
        var noticeText = Ui.LocLabel(notice, "Text", Ui.Center, new Vector2(45, 0), new Vector2(490, 104), "internet_needed", 42, Palette.Coral);
        noticeText.Bold = true;

        // The single-option layout's way out: it takes the basic reward.
        var close = Ui.Button(window, "CloseBonusPopupButton", Ui.TopRight, new Vector2(-20, -20), new Vector2(120, 120), Palette.Cream,
            game.SimpleBonusClick, ProceduralShape.Circle);
        Ui.Picture(close.Node, "Icon", Vector2.Zero, 64, art.Icon("close"));

        game.PopupLayer = layer;
        game.PopupWindow = window;
        game.PopupText = caption;
        game.PopupPicto = picto;
        game.SimpleBonusButton = simple;
        game.DoubleBonusButton = doubled;
        game.PopupBasicButtonText = simpleLabel;
        game.PopupDoubleButtonText = doubleLabel;
        game.SimpleBubble = simpleBubble;
        game.DoubleBubble = doubleBubble;
        game.PopupBasicOptionText = simpleBubbleText;
        game.PopupDoubleOptionText = doubleBubbleText;
        game.PopupBonusAdPicto = adMark.Node;
        game.BonusInternetNeeded = notice;
        game.CloseBonusPopupButton = close.Node;
        game.AwayBonusPicto.Clear();
        foreach (var p in art.away) game.AwayBonusPicto.Add(EmojiCatalogue.Sprite(p));
        if (game.AwayBonusPicto.Count == 0) game.AwayBonusPicto.Add(art.Icon("sleep"));

        BuildEffects(game, art);

        close.Node.SetActive(false);
        notice.SetActive(false);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>A rounded option button with its label and, above it, a speech bubble for what the option gives.</summary>
    private static UIImage OptionButton(Node row, string name, Color skin, Action onClick, string labelKey,
        out UIText label, out Node bubble, out UIText bubbleText)
    {
        var button = Ui.Button(row, name, Ui.Center, Vector2.Zero, ButtonSize, skin, onClick, radius: 52f);
        var image = button.Node.GetBehaviour<UIImage>()!;
        label = Ui.LocLabel(button.Node, "Text", Ui.Center, new Vector2(0, 4), ButtonSize - new Vector2(40, 30), labelKey, 64, ButtonLabel);
        label.Bold = true;
        label.Outline = true;
        label.OutlineColor = LabelOutline;
        label.OutlineWidth = 4f;
        label.Shadow = true;
        label.ShadowColor = LabelOutline;
        label.ShadowOffset = new Vector2(0, -5);

        var bubbleImage = Ui.Image(button.Node, "Bubble", Ui.Top, new Vector2(0, 110), BubbleSize, BubbleColor,
            ProceduralShape.RoundedRectangle, 40f);
        Ui.Shadowed(bubbleImage, 6f);
        bubble = bubbleImage.Node;
        var tail = Ui.Image(bubble, "Tail", Ui.Bottom, new Vector2(0, 4), new Vector2(44, 44), BubbleColor, ProceduralShape.RoundedRectangle, 8f);
        tail.Node.LocalRotation = 45f;
        bubbleText = Ui.Label(bubble, "Text", Ui.Center, new Vector2(0, 2), BubbleSize - new Vector2(30, 20), "", 60, Palette.Ink);
        bubbleText.Bold = true;
        return image;
    }

    // ---- Effects: particle templates on the effects layer, drawn by the effects camera over the interface ----

    private static void BuildEffects(GameScript game, EmojiCatalogue art)
    {
        var bag = art.Icon("money");
        var dollar = art.Icon("cash");
        string coin = art.multiplier.Contains("coin_1fa99") ? EmojiCatalogue.Sprite("coin_1fa99") : dollar;
        string sparkle = art.Icon("xp");

        game.bigMoneyFX = new Prefab("BigMoneyFX", () => Effect("BigMoneyFX",
            Burst("Bags", bag, 10, 0.55f, 0.85f),
            Burst("Coins", coin, 10, 0.4f, 0.6f),
            Burst("Dollars", dollar, 8, 0.45f, 0.65f)));
        game.moneyBagRainFX = new Prefab("MoneyBagRainFX", () => Effect("MoneyBagRainFX",
            Rain("BagsLeft", bag, -2.6f, 0.6f, 0.9f),
            Rain("BagsRight", bag, 2.6f, 0.6f, 0.9f),
            Rain("Dollars", dollar, 0f, 0.5f, 0.7f),
            Rain("Coins", coin, 0.9f, 0.4f, 0.6f)));
        game.glowFX = new Prefab("GlowFX", () => Effect("GlowFX", Glow("Glow", null, 24, 0.25f, 0.5f, 3.5f), Glow("Sparkles", sparkle, 6, 0.35f, 0.55f, 2.5f)));
        game.smallGlowFX = new Prefab("SmallGlowFX", () => Effect("SmallGlowFX", Glow("Glow", null, 12, 0.15f, 0.3f, 2f)));
    }

    private static Node Effect(string name, params Node[] parts)
    {
        var root = new Node(name) { Layer = Layers.Effects };
        foreach (var part in parts) root.AddChild(part);
        return root;
    }

    /// <summary>A one-shot fountain of money that falls back down, for about one second.</summary>
    private static Node Burst(string name, string sprite, int count, float sizeMin, float sizeMax)
    {
        var node = new Node(name) { Layer = Layers.Effects };
        var e = node.AddBehaviour<ParticleEmitter>();
        e.Sprite = sprite;
        e.Loop = false;
        e.Duration = 0.05f;
        e.RatePerSecond = 0f;
        e.BurstCount = count;
        e.EmitAngle = 90f;
        e.SpreadAngle = 140f;
        e.SpeedMin = 4f;
        e.SpeedMax = 8f;
        e.Gravity = new Vector2(0, -16f);
        e.LifetimeMin = 0.7f;
        e.LifetimeMax = 1f;
        e.SizeMin = sizeMin;
        e.SizeMax = sizeMax;
        e.EndSizeFactor = 0.7f;
        e.AngularSpeedMin = -240f;
        e.AngularSpeedMax = 240f;
        e.ShapeRadius = 0.2f;
        return node;
    }

    /// <summary>
    /// Money falling from above the top of the screen. The template is placed at a fixed spot up and to the
    /// left of the effects camera's view, so its emitters sit offset back over the view, at <paramref name="x"/>
    /// from its middle and just above its top edge.
    /// </summary>
    private static Node Rain(string name, string sprite, float x, float sizeMin, float sizeMax)
    {
        var node = new Node(name) { Layer = Layers.Effects, LocalPosition = new Vector3(9.5f + x, 1.6f, 0) };
        var e = node.AddBehaviour<ParticleEmitter>();
        e.Sprite = sprite;
        e.Loop = false;
        e.Duration = 1.2f;
        e.RatePerSecond = 8f;
        e.BurstCount = 2;
        e.EmitAngle = -90f;
        e.SpreadAngle = 30f;
        e.SpeedMin = 3f;
        e.SpeedMax = 6f;
        e.Gravity = new Vector2(0, -9f);
        e.LifetimeMin = 2f;
        e.LifetimeMax = 2.2f;
        e.SizeMin = sizeMin;
        e.SizeMax = sizeMax;
        e.FadeOut = false;
        e.AngularSpeedMin = -120f;
        e.AngularSpeedMax = 120f;
        e.ShapeRadius = 1.5f;
        return node;
    }

    /// <summary>A short golden glow with a few sparkles.</summary>
    private static Node Glow(string name, string? sprite, int count, float sizeMin, float sizeMax, float speed)
    {
        var node = new Node(name) { Layer = Layers.Effects };
        var e = node.AddBehaviour<ParticleEmitter>();
        e.Sprite = sprite;
        e.Loop = false;
        e.Duration = 0.05f;
        e.RatePerSecond = 0f;
        e.BurstCount = count;
        e.SpeedMin = speed * 0.4f;
        e.SpeedMax = speed;
        e.LifetimeMin = 0.4f;
        e.LifetimeMax = 0.7f;
        e.SizeMin = sizeMin;
        e.SizeMax = sizeMax;
        e.EndSizeFactor = 0.3f;
        e.ColorMin = Palette.Gold;
        e.ColorMax = Color.White;
        return node;
    }
}
