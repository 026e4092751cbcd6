using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Game;
using Glyphmill.Scene;

namespace Glyphmill.Bonuses;

/// <summary>
/// Builds the prize wheel popup: six coloured segments with a picture and a factor each, a pointer at the
/// top, the result panels of both modes, the keep and re-spin buttons and the internet notice. Hidden
/// until the multiplier or a new line opens it.
/// </summary>
public static class WheelPopupBuilder
{
    private static readonly Vector2 CardSize = new(1000f, 1560f);
    private const float WheelSize = 780f;
    private const float WheelY = 180f;
    private const float PictureRadius = 270f;
    private const float FactorRadius = 150f;

    private static readonly Color[] SegmentColors =
        { Palette.Coral, Palette.Gold, Palette.Teal, Palette.Purple, Palette.Blue, Palette.Orange };

    public static WheelPopupScript Build(Node parent, GameScript game, EmojiCatalogue art)
    {
        var (popup, window) = Ui.Popup(parent, "PopupWheel", CardSize);
        var wheelScript = new WheelPopupScript { Game = game, PopupWheelWindow = window };
        Ui.LocLabel(window, "Title", Ui.Top, new Vector2(0, -90), new Vector2(CardSize.X - 100, 100), "wheel_title", 64, Palette.Ink).Bold = true;

        // The wheel: segment i is centred at 90 − 60·i degrees of the wheel, so turning the wheel by i × 60
        // degrees brings it under the pointer at the top.
        var rim = Ui.Image(window, "Rim", Ui.Center, new Vector2(0, WheelY), new Vector2(WheelSize + 40, WheelSize + 40), Palette.Ink,
            ProceduralShape.Circle);
        Ui.Shadowed(rim, 12f);
        var wheel = Ui.Rect(window, "Wheel", Ui.Center, new Vector2(0, WheelY), new Vector2(WheelSize, WheelSize));
        wheelScript.Wheel = wheel;
        string coin = art.multiplier.Count > 0 ? EmojiCatalogue.Sprite(art.multiplier[0]) : art.Icon("money");
        for (int i = 0; i < WheelRules.SegmentCount; i++)
        {
            float centre = 90f - WheelRules.SegmentAngle * i;
            var segment = Ui.Image(wheel, "Segment" + i, Ui.Center, Vector2.Zero, new Vector2(WheelSize, WheelSize), SegmentColors[i],
                ProceduralShape.Circle);
            segment.FillMethod = FillMethod.Radial360;
            segment.FillOrigin = 2;
            segment.FillAmount = 1f / WheelRules.SegmentCount;
            // A slice filled clockwise from the top is centred at 60 degrees; turn it to its own centre.
            segment.Node.LocalRotation = centre - 60f;
            wheelScript.Segments[i] = segment;
            wheelScript.SegmentsColor[i] = SegmentColors[i];

            var dir = new Vector2(MathF.Cos(centre * MathF.PI / 180f), MathF.Sin(centre * MathF.PI / 180f));
            var picture = Ui.Picture(wheel, "Emoji" + i, dir * PictureRadius, 130, coin);
            picture.Node.LocalRotation = centre - 90f;
            wheelScript.Emojis[i] = picture;
            var factor = Ui.Label(wheel, "Text" + i, Ui.Center, dir * FactorRadius, new Vector2(130, 70), "X2", 50, Color.White);
            factor.Bold = true;
            factor.Outline = true;
            factor.OutlineColor = Palette.Ink.WithAlpha(0.8f);
            factor.OutlineWidth = 3f;
            factor.Node.LocalRotation = centre - 90f;
            wheelScript.Texts[i] = factor;
            wheelScript.multiplierSprites[i] = art.multiplier.Count > 0 ? EmojiCatalogue.Sprite(art.multiplier[i % art.multiplier.Count]) : coin;
        }
        Ui.Image(window, "Hub", Ui.Center, new Vector2(0, WheelY), new Vector2(110, 110), Palette.Cream, ProceduralShape.Circle);
        var pointer = Ui.Image(window, "Pointer", Ui.Center, new Vector2(0, WheelY + WheelSize / 2 + 14), new Vector2(84, 84), Palette.Gold,
            radius: 10f);
        pointer.Node.LocalRotation = 45f;
        Ui.Shadowed(pointer, 6f);

        // The results: the new line's before and after, or the factor.
        var result = Ui.Rect(window, "ResultRoot", Ui.Center, new Vector2(0, -335), new Vector2(900, 200));
        Ui.LocLabel(result, "Caption", Ui.Top, new Vector2(0, -10), new Vector2(860, 70), "wheel_newline", 58, Palette.Ink).Bold = true;
        wheelScript.ImageBefore = Ui.Picture(result, "Before", new Vector2(-150, -40), 140, coin);
        Ui.Picture(result, "Arrow", new Vector2(0, -40), 80, art.Icon("swipe"));
        wheelScript.ImageAfter = Ui.Picture(result, "After", new Vector2(150, -40), 140, coin);
        wheelScript.ResultRoot = result;

        var resultMultiplier = Ui.Rect(window, "ResultMultiplierRoot", Ui.Center, new Vector2(0, -335), new Vector2(900, 160));
        var factorText = Ui.Label(resultMultiplier, "Text", Ui.Center, Vector2.Zero, new Vector2(860, 140), "", 84, Palette.Ink);
        factorText.Bold = true;
        wheelScript.multiplierBonusResult = factorText;
        wheelScript.ResultMultiplierRoot = resultMultiplier;

        // Keep, or spin again after a sponsor break.
        var buttons = Ui.Rect(window, "ButtonsRoot", Ui.Center, new Vector2(0, -560), new Vector2(900, 170));
        var keep = Ui.Button(buttons, "KeepButton", Ui.Center, new Vector2(-210, 0), new Vector2(380, 160), Palette.Green,
            wheelScript.ClosePopup, radius: 56f);
        // Keeping is the wheel's only way out and its default answer: Esc and Enter keep the result.
        keep.Key = ButtonKey.Cancel | ButtonKey.Default;
        Ui.LocLabel(keep.Node, "Text", Ui.Center, Vector2.Zero, new Vector2(340, 130), "wheel_keep", 56, Color.White).Bold = true;
        var respin = Ui.Button(buttons, "RespinButton", Ui.Center, new Vector2(210, 0), new Vector2(380, 160), Palette.Gold,
            wheelScript.ChangedClicked, radius: 56f);
        wheelScript.Button = respin.Node.GetBehaviour<UIImage>()!;
        wheelScript.ButtonAdPicto = Ui.Picture(respin.Node, "Video", new Vector2(-125, 0), 70, "ui/icn_video");
        wheelScript.ButtonText = Ui.LocLabel(respin.Node, "Text", Ui.Center, new Vector2(40, 0), new Vector2(260, 130), "wheel_respin", 46,
            Color.White);
        wheelScript.ButtonText.Bold = true;
        wheelScript.ButtonsRoot = buttons;
        var notice = Ui.LocLabel(window, "InternetNeeded", Ui.Center, new Vector2(210, -702), new Vector2(480, 104), "internet_needed", Ui.MinReadableSize,
            Palette.InkSoft);
        wheelScript.InternetNeeded = notice.Node;

        var lines = art.lines;
        foreach (var pair in lines)
        {
            wheelScript.BeforeSprites.Add(EmojiCatalogue.Sprite(pair.before));
            wheelScript.AfterSprites.Add(EmojiCatalogue.Sprite(pair.after));
        }

        popup.SetActive(false);
        popup.AddBehaviour(wheelScript);
        game.PopupWheel = popup;
        game.PopupWheelWindow = window;
        game.WheelPopup = wheelScript;
        game.Multiplier.Wheel = wheelScript;
        return wheelScript;
    }
}
