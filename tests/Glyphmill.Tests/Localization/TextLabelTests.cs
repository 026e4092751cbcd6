/*
 * Checks how text reaches a label and how the labels of a scene are listed, on nodes built by hand
 * without starting a game. Label makes a node with one text behaviour, which the tests fill
 * through SetLocText or a TextLocalizer, or print with TextDump. The localizer test takes its
 * expected text from the localization manager itself, so it holds whatever the loaded table says
 * for the key.
 */
using System.Text;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;

namespace Glyphmill.Tests.Localization;

[Collection("Game")]
public class TextLabelTests
{
    private static (Node node, UIText label) Label(string name, string text = "")
    {
        var node = new Node(name);
        var label = node.AddBehaviour<UIText>();
        label.Text = text;
        return (node, label);
    }

    [Fact]
    public void SetLocTextFormatsAndLeavesValuesThatAreNoKeys()
    {
        var (_, label) = Label("Timer");
        label.SetLocText("0:07");
        Assert.Equal("0:07", label.Text);

        label.SetLocText("{0}/{1}", 3, 5);
        Assert.Equal("3/5", label.Text);

        ((UIText?)null).SetLocText("anything");
    }

    [Fact]
    public void TextLocalizerLocalizesItsLabelAtCreationAndWhenItsKeyChanges()
    {
        var root = new Node("Canvas");
        var (node, label) = Label("Title", "scene text");
        root.AddChild(new Node("Panel")).AddChild(node);

        // LocKey is set before the behaviour joins the node, because the text is replaced at that
        // moment; an unknown key is shown as it stands.
        var localizer = node.AddBehaviour(new TextLocalizer { LocKey = "not a key" });
        Assert.Equal("not a key", label.Text);
        Assert.Equal("Canvas/Panel/Title", localizer.FullPath);

        localizer.LocKey = "ok";
        Assert.Equal(LocalizationManager.Instance.Localize("ok"), label.Text);

        // Without a key the localizer leaves the scene's own text alone.
        var (other, otherLabel) = Label("Untouched", "kept");
        other.AddBehaviour<TextLocalizer>();
        Assert.Equal("kept", otherLabel.Text);
    }

    [Fact]
    public void TextDumpListsEveryLabelWithItsPath()
    {
        var (root, _) = Label("Root", "a\r\nb");
        var (child, _) = Label("Child", "c");
        var plain = new Node("Plain");
        var (leaf, _) = Label("Leaf", "d");
        root.AddChild(child).AddChild(plain).AddChild(leaf);
        root.AddChild(Label("Second", "e").node);

        var dump = new StringBuilder();
        TextDump.AppendTexts(dump, root, "UI");

        // Rows come depth first. The line break in "a\r\nb" is written as a backslash and an n,
        // which keeps one row per label, and Plain adds to the path but gets no row.
        Assert.Equal("UI/Root\ta\\nb\r\nUI/Root/Child\tc\r\nUI/Root/Child/Plain/Leaf\td\r\nUI/Root/Second\te\r\n", dump.ToString());
    }
}
