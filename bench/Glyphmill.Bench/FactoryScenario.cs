using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Game;
using Glyphmill.Lines;

namespace Glyphmill.Bench;

/// <summary>
/// The states the frame figures are taken in, built through the game's own progression calls on a headless
/// game in a throwaway data folder.
/// </summary>
public sealed class FactoryScenario : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private FactoryScenario(string folder, GlyphmillGame game)
    {
        Folder = folder;
        Game = game;
    }

    public string Folder { get; }
    public GlyphmillGame Game { get; }

    /// <summary>A fresh game: line 0 only, nothing bought.</summary>
    public static FactoryScenario Fresh(int settleFrames = 60)
    {
        var folder = Directory.CreateTempSubdirectory("glyphmill-bench-").FullName;
        var game = GlyphmillGame.StartHeadless(new TestPlatform(folder, Start, 7));
        game.RunFrames(settleFrames);
        return new FactoryScenario(folder, game);
    }

    /// <summary>The yardstick of the stack figure: line 0 alone with every track at the top level, its belt run full.</summary>
    public static FactoryScenario LineZeroTop(double fillSeconds = 45)
    {
        var folder = Directory.CreateTempSubdirectory("glyphmill-bench-").FullName;
        var game = GlyphmillGame.StartHeadless(new TestPlatform(folder, Start, 7));
        int max = LevelScript.LvlMax;
        game.Controller.Levels[0].SetLevel(max, max, max, 0);
        game.RunFor(TimeSpan.FromSeconds(fillSeconds));
        return new FactoryScenario(folder, game);
    }

    /// <summary>
    /// Every line open with its emoji and every track at the top level, the camera over four lines in the
    /// middle of the stack, and the belts run for <paramref name="fillSeconds"/> so the visible lines carry
    /// their items. With <paramref name="backgroundSaves"/> saves are written off the frame, as on the desktop.
    /// </summary>
    public static FactoryScenario FullStack(double fillSeconds = 45, bool backgroundSaves = false)
    {
        var folder = Directory.CreateTempSubdirectory("glyphmill-bench-").FullName;
        var game = GlyphmillGame.StartHeadless(new TestPlatform(folder, Start, 7) { BackgroundSaves = backgroundSaves });
        var controller = game.Controller;
        var levels = controller.Levels;
        while (controller.FactoryLevel < levels.Count - 1)
        {
            controller.UnlockNextLevelUI();
            var free = controller.GetAvailableEmojis(1);
            controller.SetLastLine(free.Count > 0 ? free[0] : 0);
            levels[controller.FactoryLevel].Ready = true;
        }
        int max = LevelScript.LvlMax;
        foreach (var line in levels) line.SetLevel(max, max, max, 0);

        // Four lines in view: the camera centred between the second and third of them.
        int first = levels.Count / 2 - 2;
        float y = levels[first].Node.WorldPosition.Y + 1.5f * StackLayout.Spacing;
        controller.CameraTransform.LocalPosition = new Vector3(0, y, -10);
        controller.UpdateSeenByCamera(y);

        game.RunFor(TimeSpan.FromSeconds(fillSeconds));
        return new FactoryScenario(folder, game);
    }

    /// <summary>Items on the belts of the lines the camera sees (the count per line).</summary>
    public IEnumerable<(int Line, int Items)> VisibleLoads()
    {
        foreach (var line in Game.Controller.Levels)
            if (line.SeenByCamera) yield return (line.Index, line._objects.Count);
    }

    public void Dispose()
    {
        Game.Controller.FlushSaves();
        Services.Uninstall();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
