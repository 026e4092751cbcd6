/*
 * Takes a factory out to a documents folder and back in through the controller's ExportSave and
 * ImportSave, and checks what the save panel says on the way. ImportSave only prepares: it leaves
 * a PendingImport with a question, or a message with the reason for refusing. The running factory
 * is replaced by ConfirmImport alone, and only when an import is pending. LaunchWithDocuments has
 * to come first, as it points the documents folder into the test's own folder.
 */
using Glyphmill.Core;
using Glyphmill.Game;
using Glyphmill.Localization;

namespace Glyphmill.Tests.Game;

/// <summary>
/// The tests share static state such as GameScript.CurrentBalance and the LocalizationManager
/// instance. xUnit does not run classes of one collection in parallel, which keeps them from
/// changing it under each other.
/// </summary>
[Collection("Game")]
public sealed class ExportImportTests : GameTest
{
    private string Documents => Path.Combine(Folder, "Documents");

    private string SavePath => Path.Combine(Folder, GameScript.SaveFileName);

    /// <summary>
    /// Only the path is set. A test that needs a file waiting there creates the folder itself.
    /// </summary>
    private GlyphmillGame LaunchWithDocuments(DateTime? utc = null)
    {
        var game = Launch(utc);
        game.Platform.Files.DocumentsFolder = Documents;
        return game;
    }

    private static double Balance => GameScript.CurrentBalance.Ratio(new HugeNumber(1));

    [Fact]
    public void AnExportedFactoryComesBackThroughTheImportAfterTheQuestion()
    {
        // The question shows the amount as the player's language writes it; this reads the English form.
        using var english = new Glyphmill.Tests.Core.CultureScope("en-US");
        var game = LaunchWithDocuments();
        GameScript.CurrentBalance = new HugeNumber(4321.0);
        // The first three arguments are the gain, frequency and speed levels, so the 6 is what the
        // gain check after the import looks for.
        game.Controller.Levels[0].SetLevel(6, 2, 3, 0);
        game.Controller.ExportSave();
        var exported = Assert.Single(Directory.GetFiles(Documents, SaveTransfer.ExportPrefix + "*.json"));
        Assert.Contains(exported, game.Controller.SavePanel.MessageText);

        // The player plays on, then brings the exported factory back.
        GameScript.CurrentBalance = new HugeNumber(10.0);
        game.Controller.Levels[0].SetLevel(1, 1, 1, 0);
        game.Platform.Clock.Advance(TimeSpan.FromMinutes(3));
        game.Controller.ImportSave();
        var panel = game.Controller.SavePanel;
        Assert.NotNull(panel.PendingImport);
        // 4321 is shortened to 4.3k, with a dot because of the en-US culture set above.
        Assert.Contains("4.3k", panel.MessageText);                 // what it holds: balance,
        Assert.Contains("Level 1, 1 lines", panel.MessageText);      // level and lines,
        Assert.Contains("2026-03-01", panel.MessageText);           // and when it was saved
        Assert.Equal(10.0, Balance, 6);                              // nothing replaced before the yes

        panel.ConfirmImport();
        // Loading may go on after ConfirmImport returns, so the host runs until the save counts as
        // loaded. Reaching the limit of 600 first fails the test.
        Assert.True(game.Host.RunUntil(() => GameScript.IsSaveLoaded, 600));
        Assert.Equal(4321.0, Balance, 6);
        Assert.Equal(6, GameScript.Instance!.Levels[0].UpgradeGainCosts.level);
        // The factory it replaced was kept first: a backup, and a copy beside the export.
        Assert.Contains(SaveFile.Backups(game.Platform.DataFolder), b => b.Name.Contains("-before-import", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(Documents, "*-before-import.json"));
    }

    /// <summary>
    /// The three contents are JSON cut off in the middle, a readable save with an empty list of
    /// lines, and an empty file. Each has its own reason.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":3,\"factories\":[", "not a readable save")]
    [InlineData("{\"level\":3,\"factories\":[]}", "no production line")]
    [InlineData("", "no save")]
    public void ADamagedImportIsRefusedWithItsReasonAndChangesNothing(string content, string reason)
    {
        var game = LaunchWithDocuments();
        GameScript.CurrentBalance = new HugeNumber(777.0);
        // Saves first, so that there is a file on disk to compare with afterwards.
        game.Controller.SaveGame();
        string before = File.ReadAllText(SavePath);
        Directory.CreateDirectory(Documents);
        File.WriteAllText(Path.Combine(Documents, SaveTransfer.ExportName(new DateTime(2026, 2, 1, 9, 0, 0))), content);

        game.Controller.ImportSave();
        var panel = game.Controller.SavePanel;
        Assert.True(panel.IsShown);
        Assert.Contains(reason, panel.MessageText);
        Assert.Contains("Nothing was changed", panel.MessageText);
        Assert.Null(panel.PendingImport);
        // With nothing pending a yes must do nothing; the frames after it give a wrongly started
        // import time to show.
        panel.ConfirmImport();
        game.RunFrames(5);
        Assert.Equal(777.0, Balance, 6);
        // The texts must be identical, so even a new save of the same factory would fail through
        // its changed save time.
        Assert.Equal(before, File.ReadAllText(SavePath));
    }

    [Fact]
    public void ARefusedImportGivesItsReasonInThePlayersLanguage()
    {
        var game = LaunchWithDocuments();
        Directory.CreateDirectory(Documents);
        File.WriteAllText(Path.Combine(Documents, SaveTransfer.ExportName(new DateTime(2026, 2, 1, 9, 0, 0))), "{\"factories\":[]}");
        LocalizationManager.Instance.SwitchLanguage("de");

        game.Controller.ImportSave();
        var message = game.Controller.SavePanel.MessageText;
        Assert.Contains("die Datei enthält keine Produktionslinie", message);
        Assert.Contains("Nichts wurde geändert", message);
    }

    [Fact]
    public void WithAFileDialogTheExportGoesWhereThePlayerChose()
    {
        var game = LaunchWithDocuments();
        game.Platform.Files.HasDialog = true;
        string chosen = Path.Combine(Folder, "elsewhere", "my factory.json");
        // The answer has to be set before ExportSave, which asks for it.
        game.Platform.Files.NextAnswer = chosen;
        game.Controller.ExportSave();
        game.RunFrames(2);
        // The dialog still gets the documents folder and the usual export name as its proposal,
        // although the player then picks another place.
        Assert.StartsWith(Path.Combine(Documents, SaveTransfer.ExportPrefix), game.Platform.Files.LastProposal);
        // The test never creates the folder "elsewhere", so the export has to.
        Assert.True(File.Exists(chosen));
        Assert.Equal(File.ReadAllText(SavePath), File.ReadAllText(chosen));
    }

    [Fact]
    public void WithoutAnExportTheImportSaysWhereItLooked()
    {
        var game = LaunchWithDocuments();
        // No documents folder has been created by the test either, so the search must cope with a
        // missing folder as well as a missing file.
        game.Controller.ImportSave();
        Assert.Contains(Documents, game.Controller.SavePanel.MessageText);
        Assert.Null(game.Controller.SavePanel.PendingImport);
        game.Controller.BackKey();   // Esc closes the panel
        Assert.False(game.Controller.SavePanel.IsShown);
    }
}
