using Glyphmill.Config;
using Glyphmill.Engine.Platform;
using Glyphmill.Scene;

namespace Glyphmill.Game;

// The player's save as data: what start-up had to tell about it, exporting it, importing one.
public partial class GameScript
{
    /// <summary>The save panel (notices, export, import), set by the scene builder.</summary>
    public SavePanel SavePanel = null!;

    private SaveLoad? _saveNotice;

    /// <summary>Whether start-up found the save damaged and told the player (restored from a backup, or a new game).</summary>
    public bool SaveNoticeShown => _saveNotice?.Problem is not null;

    /// <summary>How many lines a save can open here: the stack and the emoji catalogue both limit it.</summary>
    public int LineCapacity => Math.Min(Levels.Count, LevelObjects.Count);

    partial void ShowSaveNotice(SaveLoad load)
    {
        _saveNotice = load;
        SavePanel?.ShowLoadNotice(load);
    }

    /// <summary>The settings' export: a copy of the save in a file of the player's.</summary>
    public void ExportSave() => SavePanel.Export();

    /// <summary>The settings' import: a save from a file, shown and asked about before it replaces the factory.</summary>
    public void ImportSave() => SavePanel.Import();

    /// <summary>The save as written now, or null when there is none to write yet.</summary>
    internal string? CurrentSaveText()
    {
        SaveGame();
        FlushSaves();
        try { return Services.Current.DataFolder.ReadText(SaveFileName); }
        catch (IOException e)
        {
            Log.Error("Could not read the save to export it: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Replaces the factory by an imported save: the current one is kept first (a backup, and a dated copy
    /// in the documents folder that can be imported back), then the scene starts again on the new save.
    /// </summary>
    internal void ReplaceFactory(GameSaveData imported)
    {
        var folder = Services.Current.DataFolder;
        var now = Services.Current.Clock.UtcNow;
        string? current = CurrentSaveText();
        if (current is not null && SaveFile.Parse(current, LineCapacity, LevelObjects.Count).Save is { } kept)
        {
            SaveFile.WriteBackup(folder, kept, now, "-before-import");
            string copy = Path.Combine(Services.Current.Files.DocumentsFolder,
                Path.GetFileNameWithoutExtension(SaveTransfer.ExportName(Services.Current.Clock.Now)) + "-before-import.json");
            if (SaveTransfer.Export(current, copy) is { } error) Log.Warning("Could not keep a copy of the factory before the import: " + error);
        }
        // Bringing a save in is not time away: no away earnings for the time since it was written.
        imported.saveTime = now;
        try
        {
            JSONUtils.SaveJson(imported, folder, SaveFileName);
        }
        catch (IOException e)
        {
            Log.Error("The imported save could not be written: " + e.Message);
            return;
        }
        Log.Info("Imported a save of " + imported.factories.Count + " line(s)");
        _initialized = false;
        RebuildScene("Starting the imported factory");
    }

    /// <summary>A new scene replaces this one, as a new start would, reading the save as it stands.</summary>
    private void RebuildScene(string why)
    {
        var world = World;
        Log.Info(why);
        world.DestroyAll();
        ResetClassState();
        SceneBuilder.Build(world);
    }
}
