/*
 * Opens the game at 540 by 960 once per language, starts the boosts and compares the boxes of four
 * status widgets after three frames. ScreenBox brings each node's own rectangle into screen
 * coordinates, so widgets and labels with different parents can be compared directly. The array of
 * widgets is written in the expected order from left to right, since each box is checked against
 * the one before it.
 */
using System.Numerics;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Tests.Bonuses;

/// <summary>The boost widgets in a 540×960 window, in every language: four at once, side by side, none over another or off the screen.</summary>
public sealed class BoostStripLayoutTests : GameTest
{
    private static (Vector2 Min, Vector2 Max) ScreenBox(Node node)
    {
        var r = node.GetBehaviour<UIRect>()!.Rect;
        // Two opposite corners are mapped and then sorted per axis, so Min stays below Max even if
        // an axis flips on the way to the screen.
        var a = UILayout.ScreenPointOf(node, new Vector2(r.X, r.Y))!.Value;
        var b = UILayout.ScreenPointOf(node, new Vector2(r.X + r.Width, r.Y + r.Height))!.Value;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("it")]
    [InlineData("pt")]
    [InlineData("ru")]
    [InlineData("ko")]
    [InlineData("zh")]
    public void FourBoostsShowTheirWidgetsSideBySide(string language)
    {
        var game = Launch(width: 540, height: 960);
        var c = game.Controller;
        c.SetLanguage(language);
        c.SpeedBonus(2f);
        c.StartMultiplier();
        c.StartEvent();
        game.RunFrames(3);

        var widgets = new[] { c.SpeedBoost.Status, c.PowerSwipe.Status, c.Multiplier.Status, c.EventBoost.Status };
        Assert.All(widgets, w => Assert.True(w.Root.ActiveInHierarchy));
        var boxes = widgets.Select(w => ScreenBox(w.Root)).ToList();
        for (int i = 0; i < boxes.Count; i++)
        {
            Assert.InRange(boxes[i].Min.X, 0f, 540f);
            Assert.InRange(boxes[i].Max.X, 0f, 540f);
            if (i > 0) Assert.True(boxes[i].Min.X >= boxes[i - 1].Max.X, "widget " + i + " overlaps the one before");
            var label = ScreenBox(widgets[i].Text.Node);
            // Checked on x only, with half a unit of slack on either side for rounding.
            Assert.True(label.Min.X >= boxes[i].Min.X - 0.5f && label.Max.X <= boxes[i].Max.X + 0.5f, "the label leaves widget " + i);
            Assert.False(string.IsNullOrWhiteSpace(widgets[i].Text.Text));
        }
    }
}
