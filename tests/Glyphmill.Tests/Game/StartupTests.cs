/*
 * Launches the headless game with an empty data folder and inspects what the controller has built
 * by the time Launch returns: the open line, the stack's positions and unlock levels, lane
 * collisions, label and cameras. The last test builds its own small node tree and uses the
 * controller only to swap the video pictures in it.
 */
using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Game;
using Glyphmill.Engine.UI;
using Glyphmill.Scene;

namespace Glyphmill.Tests.Game;

[Collection("Game")]
public sealed class StartupTests : GameTest
{
    [Fact]
    public void AFirstStartOpensExactlyLineZero()
    {
        var game = Launch();
        var c = game.Controller;
        Assert.Equal(0, c.FactoryLevel);
        Assert.Equal(new[] { 0 }, c.FactoriesIdx);
        Assert.True(c.Levels[0].Unlocked);
        Assert.True(c.Levels[0].Ready);
        Assert.All(c.Levels.Skip(1), l => Assert.False(l.Unlocked));
        Assert.Contains("No save found", game.Platform.Log.Lines);
        // The mask must already be down when Launch returns, without a frame being run by the
        // test.
        Assert.False(c.LoadingMask.ActiveInHierarchy);
    }

    [Fact]
    public void TheStackHasOneLineForEveryEmojiSpacedUpwards()
    {
        var c = Launch().Controller;
        Assert.Equal(c.LevelObjects.Count, c.Levels.Count);
        for (int j = 0; j < c.Levels.Count; j++)
        {
            var p = c.Levels[j].Node.LocalPosition;
            Assert.Equal(3.5f * j, p.Y, 4);
            Assert.Equal(5f * j, p.Z, 4);
        }
    }

    [Fact]
    public void LinesShowTheLevelThatUnlocksThem()
    {
        var c = Launch().Controller;
        var expected = StackLayout.UnlockLevels(c.Levels.Count, ConfigManager.Panel.LevelPerLinesPower, ConfigManager.Panel.LevelPerLinesMul);
        Assert.Equal(expected, c.Levels.Select(l => l.UnlockLevel).ToArray());
        Assert.Equal("Level 2", c.Levels[1].UnlockLevelText.Text);
    }

    [Fact]
    public void LanesOfDifferentLinesNeverTouch()
    {
        var game = Launch();
        var physics = game.World.Physics;
        // Every ordered pair is tried, so the ignore table must be symmetric. On the diagonal
        // nothing may be ignored, or items of one line would pass through each other.
        for (int a = Layers.FirstLane; a < Layers.FirstLane + Layers.LaneCount; a++)
            for (int b = Layers.FirstLane; b < Layers.FirstLane + Layers.LaneCount; b++)
                Assert.Equal(a != b, physics.GetIgnoreLayerCollision(a, b));
    }

    [Fact]
    public void TheBuildLabelNamesVersionAndPanel()
    {
        var game = Launch();
        Assert.Equal("v1.0.0.install_default", game.Controller.DevBuildIndicator.Text);
    }

    [Theory]
    [InlineData(1125, 2436, 8.4f)]
    [InlineData(1536, 2048, 5.8f)]
    [InlineData(1080, 1920, 7f)]
    public void TheCamerasFitTheScreen(int w, int h, float size)
    {
        // At 1080 × 1920 CameraFit returns null, so the 7 expected there is the size the cameras
        // already had.
        var c = Launch(width: w, height: h).Controller;
        Assert.Equal(size, c.MainCamera.OrthographicSize, 3);
        Assert.Equal(size, c.FXCamera.OrthographicSize, 3);
    }

    [Fact]
    public void ExplicitVideoPicturesAreEnlargedAndReplaced()
    {
        var c = Launch().Controller;
        var root = new Node("Panel");
        var plain = Ui.Image(root, "Offer", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40), Color.White, sprite: "ui/icn_video");
        // Starts with the same picture as the first image but must get the black-background
        // replacement, so the sprite alone cannot decide which one is used.
        var dark = Ui.Image(plain.Node, "BonusAdIcon", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(60, 60), Color.White, sprite: "ui/icn_video");
        var other = Ui.Image(root, "Other", Ui.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(60, 60), Color.White, sprite: "emoji/egg_1f95a");

        c.ReplacementAdPicto = "ui/offer";
        c.ReplacementAdPictoBlackBG = "ui/offer_dark";
        c.ChangeVideoIcon(root);

        Assert.Equal("ui/offer", plain.Sprite);
        Assert.Equal("ui/offer_dark", dark.Sprite);
        Assert.Equal("emoji/egg_1f95a", other.Sprite);
        var layout = plain.Node.GetBehaviour<LayoutElement>()!;
        // Both sides grow by 15 %: 100 × 1.15 = 115 and 40 × 1.15 = 46.
        Assert.Equal(115f, layout.PreferredWidth, 3);
        Assert.Equal(46f, layout.MinHeight, 3);
    }
}
