/*
 * Builds a one-canvas scene with a game, a mask and a logo, and asks SceneRenderer.FindCover which
 * child hides everything below it. Each case spoils the mask in one way, and only the unspoilt
 * mask may be reported. A false cover would make drawing start too late and leave out things that
 * can still be seen.
 */
using System.Numerics;
using Glyphmill.Desktop.Rendering;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Desktop.Tests;

/// <summary>A loading screen that fills the window hides what lies under it, so drawing starts at it.</summary>
public class CoverTests
{
    public enum Change { None, SeeThrough, Inset, Rounded, Hidden, FadedGroup, Turned, HalfFilled, Button }

    [Theory]
    [InlineData(Change.None, 1)]
    [InlineData(Change.SeeThrough, -1)]
    [InlineData(Change.Inset, -1)]
    [InlineData(Change.Rounded, -1)]
    [InlineData(Change.Hidden, -1)]
    [InlineData(Change.FadedGroup, -1)]
    [InlineData(Change.Turned, -1)]
    [InlineData(Change.HalfFilled, -1)]
    [InlineData(Change.Button, -1)]
    public void OnlyAnOpaqueUprightFillOfTheWholeWindowCovers(Change change, int coverChild)
    {
        var world = new World();
        world.Input.ScreenWidth = 540;
        world.Input.ScreenHeight = 960;
        var root = world.AddRoot(new Node("Canvas"));
        root.AddBehaviour<Canvas>();
        // The reference size is twice the window on both axes, so the scale is 0.5 and the inset
        // case's margin of 1 uncovers just half a pixel at each edge.
        root.AddBehaviour(new CanvasScaler { ReferenceResolution = new(1080, 1920), MatchWidthOrHeight = 0 });
        // The game under the mask, itself no cover.
        Child(root, "Game", margin: 0).Shape = ProceduralShape.RoundedRectangle;
        // The order of the Child calls sets the indexes: game 0, mask 1, logo 2. That is why the
        // covering case expects 1.
        var mask = Child(root, "Mask", margin: change == Change.Inset ? 1 : 0);
        // Something small drawn over the mask (its logo) does not stop it from covering.
        var logo = Child(root, "Logo", margin: 300);
        logo.Shape = ProceduralShape.RoundedRectangle;
        switch (change)
        {
            case Change.SeeThrough: mask.Color = mask.Color with { A = 0.98f }; break;
            case Change.Rounded: mask.Shape = ProceduralShape.RoundedRectangle; break;
            case Change.Hidden: mask.Node.SetActive(false); break;
            // The group sits on the parent, so the mask's own colour stays opaque and only the
            // inherited alpha rules it out.
            case Change.FadedGroup: root.AddBehaviour(new CanvasGroup { Alpha = 0.5f }); break;
            case Change.Turned: mask.Node.LocalRotation = 5f; break;
            case Change.HalfFilled:
                mask.FillMethod = FillMethod.Horizontal;
                mask.FillAmount = 0.5f;
                break;
            case Change.Button: mask.Node.AddBehaviour<Button>(); break;
        }

        var found = SceneRenderer.FindCover(world.EventSystem.CanvasesInDrawOrder(), 540, 960);

        // The pair is canvas index and child index, with -1 in both when nothing covers.
        Assert.Equal(coverChild < 0 ? (-1, -1) : (0, coverChild), found);
    }

    /// <summary>
    /// Returns a plain opaque rectangle stretched over its parent less the margin, so a case needs
    /// to change just one property.
    /// </summary>
    private static UIImage Child(Node parent, string name, float margin)
    {
        var node = parent.AddChild(new Node(name));
        node.AddBehaviour<UIRect>().Stretch(margin, margin, margin, margin);
        var image = node.AddBehaviour<UIImage>();
        image.Shape = ProceduralShape.Rectangle;
        image.Color = new Color(1f, 0.9f, 0.8f);
        return image;
    }
}
