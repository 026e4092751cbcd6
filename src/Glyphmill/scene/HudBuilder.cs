using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Scene;

/// <summary>The screen canvas: level bar and balance on top, settings and boosts at the bottom, scroll bar, hints.</summary>
internal static class HudBuilder
{
    /// <summary>Height of the card at the top of the screen, in canvas units; the stack scrolls under it.</summary>
    public const float TopCardHeight = 440f;

    /// <summary>A tutorial hint's bubble: room for two lines of text in every language.</summary>
    public static readonly Vector2 HintSize = new(860, 170);

    public static void BuildTopBar(Node canvas, GameScript game, EmojiCatalogue art)
    {
        // One card holds the level row and the balance, so the stack scrolls cleanly under it.
        var top = Ui.Rect(canvas, "TopBar", Ui.Top, new Vector2(0, -TopCardHeight / 2 - 25), new Vector2(TopCardWidth, TopCardHeight));
        Ui.Shadowed(Ui.Image(top, "Card", Ui.Center, Vector2.Zero, new Vector2(TopCardWidth, TopCardHeight), Palette.Cream, radius: 64f), 14f);
        game.TopCard = top;
        var row = Ui.Rect(top, "LevelRow", Ui.Top, new Vector2(0, -100), new Vector2(1180, 200));

        // The level badge at the left.
        Ui.Image(row, "XPBadge", Ui.Left, new Vector2(110, 0), new Vector2(150, 150), Palette.Gold, ProceduralShape.Circle);
        Ui.Picture(row, "XPIcon", new Vector2(110, 8), 96, art.Icon("xp"), Ui.Left);
        game.LevelText = Ui.Label(row, "LevelText", Ui.Left, new Vector2(460, 52), new Vector2(560, 70), "", 54, Palette.Ink, TextAlignment.Left);

        // The bar: 58 units when empty, 678 when full, 49 high.
        var track = Ui.Image(row, "LevelBarTrack", Ui.Left, new Vector2(205, -30), new Vector2(678, 49), new Color(0.35f, 0.23f, 0.18f, 0.18f),
            radius: 24.5f);
        track.Node.GetBehaviour<UIRect>()!.Pivot = new Vector2(0, 0.5f);
        game.LevelBar = Ui.Image(row, "LevelBar", Ui.Left, new Vector2(205, -30), new Vector2(58, 49), Palette.Orange, radius: 24.5f);
        game.LevelBar.Node.GetBehaviour<UIRect>()!.Pivot = new Vector2(0, 0.5f);
        game.XPText = Ui.Label(row, "XPText", Ui.Left, new Vector2(544, -30), new Vector2(660, 56), "", 42, Palette.Ink);

        // Level-up controls at the right: exactly one of the three shows.
        var up = Ui.Button(row, "LevelUpButton", Ui.Right, new Vector2(-150, 0), new Vector2(230, 150), Palette.Green,
            () => game.LevelUpClicked(), radius: 48f);
        Ui.LocLabel(up.Node, "Text", Ui.Center, new Vector2(0, 0), new Vector2(210, 120), "levelup", 44, Color.White);
        Ui.Image(up.Node, "Flash", Ui.Center, Vector2.Zero, new Vector2(230, 150), Color.White.WithAlpha(0), radius: 48f);
        up.Node.GetBehaviour<UIImage>()!.Material = UIMaterial.Shine;
        game.LevelUpButton = up.Node;

        var off = Ui.Rect(row, "LevelUpButtonOff", Ui.Right, new Vector2(-150, 0), new Vector2(230, 150));
        Ui.Image(off, Palette.Grey.WithAlpha(0.55f), ProceduralShape.RoundedRectangle, 48f);
        Ui.Picture(off, "Icon", new Vector2(0, 0), 90, art.Icon("level_up"));
        // It cannot be pressed: its tooltip says how the level comes.
        off.AddBehaviour<Button>().Interactable = false;
        Tooltip.For(off, "tip_levelup_off");
        game.LevelUpButtonOff = off;

        var fill = Ui.Button(row, "FreeFillButton", Ui.Right, new Vector2(-150, 0), new Vector2(230, 150), Palette.Green,
            () => game.FreeFillClicked(), radius: 48f);
        // The video mark stands over the text, as on the unlock-by-sponsor-break button, and the text keeps
        // the button's width for two lines in every language.
        Ui.Picture(fill.Node, "Video", new Vector2(0, 53), 34, "ui/icn_video");
        Ui.LocLabel(fill.Node, "Text", Ui.Center, new Vector2(0, -25), new Vector2(214, 100), "freefill", 42, Color.White);
        game.FreeFillButton = fill.Node;
        up.Node.SetActive(false);
        fill.Node.SetActive(false);

        // The balance, large, under the level row, and what the open lines earn each second under it.
        game.BalanceText = Ui.Label(top, "BalanceText", Ui.Center, new Vector2(0, -40), new Vector2(1100, 120), "$0", 96, Palette.Ink);
        // The compact form beside the digits is a smaller run: the label shrinks no further than keeps it readable.
        game.BalanceText.MinFontSize = 96f * Ui.MinReadableSize / GameScript.BalanceCompactSize;
        game.IncomeText = Ui.Label(top, "IncomeText", Ui.Center, new Vector2(0, -150), new Vector2(1000, 60), "", 46, Palette.Ink);
    }

    public static void BuildBottomBanner(Node canvas, GameScript game, EmojiCatalogue art)
    {
        var banner = Ui.Rect(canvas, "BottomBanner", Ui.Bottom, new Vector2(0, 120), new Vector2(1180, 190));
        game.BottomCard = banner;
        Ui.Shadowed(Ui.Image(banner, "Card", Ui.Center, Vector2.Zero, new Vector2(1180, 190), Palette.Cream, radius: 60f), 12f);

        var settings = Ui.Button(banner, "SettingsButton", Ui.Left, new Vector2(110, 0), new Vector2(140, 140), Palette.Orange,
            () => game.OpenSettingsPopUp(), ProceduralShape.Circle);
        Ui.Picture(settings.Node, "Icon", Vector2.Zero, 90, art.Icon("settings"));
        Tooltip.For(settings.Node, "tip_settings");

        Bonuses.BoostBannerBuilder.Build(canvas, banner, game, art);
    }

    public static void BuildScroller(Node canvas, GameScript game)
    {
        var bar = Ui.Rect(canvas, "Scroller", Ui.Right, new Vector2(-26, 0), new Vector2(16, 2420));
        game.ScrollerBG = Ui.Image(bar, Color.White.WithAlpha(0), ProceduralShape.RoundedRectangle, 8f);
        game.ScrollerBG.RaycastTarget = false;
        game.ScrollerCursor = Ui.Image(bar, "Cursor", Ui.Center, new Vector2(0, -1210), new Vector2(16, 160), Color.White.WithAlpha(0),
            radius: 8f);
    }

    public static void BuildTutorials(Node canvas, GameScript game, EmojiCatalogue art)
    {
        var root = Ui.Fill(canvas, "Tutorials");
        Node Hint(string name, string key, Vector2 pos, string icon, Vector2? anchor = null)
        {
            var node = Ui.Rect(root, name, anchor ?? Ui.Center, pos, HintSize);
            Ui.Shadowed(Ui.Image(node, "Bubble", Ui.Center, Vector2.Zero, HintSize, Palette.Ink.WithAlpha(0.92f), radius: 60f), 6f);
            Ui.Picture(node, "Hand", new Vector2(-HintSize.X / 2 + 75, 0), 96, art.Icon(icon));
            Ui.LocLabel(node, "Text", Ui.Center, new Vector2(60, 0), new Vector2(HintSize.X - 190, HintSize.Y - 24), key, 46, Color.White);
            node.SetActive(false);
            return node;
        }
        // Line 0 sits at the middle of the screen: its belt at the centre, its buttons just below.
        game.TutorialSwipe = Hint("TutorialSwipe", "tuto_swipe", new Vector2(0, -520), "swipe");
        game.TutorialUnlock = Hint("TutorialUnlock", "tuto_unlock", new Vector2(0, 380), "hand");
        game.TutorialLevelUp = Hint("TutorialLevelUp", "tuto_levelup", LevelUpHintPlace(SceneBuilder.ReferenceResolution.X), "hand", Ui.Top);
        game.TutorialUpgrade = Hint("TutorialUpgrade", "tuto_upgrade", new Vector2(0, -520), "hand");
        game.TutorialUpgradeNew = Hint("TutorialUpgradeNew", "tuto_upgrade", new Vector2(0, -520), "hand");
        game.TutorialScroll = Hint("TutorialScroll", "tuto_scroll", new Vector2(0, 150), "hand");
    }

    private const float TopCardWidth = 1180f;

    /// <summary>
    /// Where the level-up hint stands (from the top of the screen canvas, <paramref name="canvasWidth"/> units wide):
    /// in a window wide enough, beside the top card at the height of the level row, where it covers nothing of
    /// the stack; else just under the card, below the button it points at and clear of the income.
    /// </summary>
    public static Vector2 LevelUpHintPlace(float canvasWidth) =>
        canvasWidth >= TopCardWidth + 2 * (HintSize.X + 40)
            ? new Vector2(TopCardWidth / 2 + 20 + HintSize.X / 2, -125)
            : new Vector2(180, -(25 + TopCardHeight + 16 + HintSize.Y / 2));

    public static void BuildLoadingMask(Node canvas, GameScript game, EmojiCatalogue art)
    {
        var mask = Ui.Fill(canvas, "LoadingMask");
        Ui.Image(mask, Palette.Sky, ProceduralShape.Rectangle, 0).RaycastTarget = true;
        Ui.Picture(mask, "Logo", new Vector2(0, 180), 260, art.Icon("factory"));
        Ui.Label(mask, "Title", Ui.Center, new Vector2(0, -20), new Vector2(1000, 140), "Glyphmill", 110, Palette.Ink);
        Ui.LocLabel(mask, "Text", Ui.Center, new Vector2(0, -150), new Vector2(800, 70), "loading", 44, Palette.InkSoft);
        game.LoadingMask = mask;
    }
}
