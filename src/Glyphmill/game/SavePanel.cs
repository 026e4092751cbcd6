using System.Globalization;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;
using Glyphmill.Localization;

namespace Glyphmill.Game;

/// <summary>
/// The panel of the player's save as a file: what start-up had to do with a damaged save, exporting a copy,
/// and importing one after showing what it holds and asking. One card with a title, a message and up to
/// three buttons; the scene builder makes it and sets the references.
/// </summary>
public sealed class SavePanel : Behaviour
{
    public GameScript Game = null!;
    public UIText Title = null!;
    public UIText Message = null!;
    public Button[] Buttons = [];
    public UIText[] ButtonTexts = [];

    private readonly Action?[] _actions = new Action?[3];
    private Task<string?>? _dialog;
    private Action<string?>? _afterDialog;
    private IReadOnlyList<string> _candidates = [];
    private int _candidate;
    private GameSaveData? _pendingImport;

    public bool IsShown => Node.ActiveInHierarchy;

    /// <summary>The save checked and waiting for the player's yes, while the import question is shown.</summary>
    public GameSaveData? PendingImport => _pendingImport;

    /// <summary>The message shown, as the player reads it.</summary>
    public string MessageText => Message.Text;

    public override void Awake()
    {
        for (int i = 0; i < Buttons.Length && i < _actions.Length; i++)
        {
            int index = i;
            Buttons[i].OnClick.AddListener(() => _actions[index]?.Invoke());
        }
    }

    public override void Update()
    {
        if (_dialog is not { IsCompleted: true } done) return;
        _dialog = null;
        string? answer = done.IsCompletedSuccessfully ? done.Result : null;
        var next = _afterDialog;
        _afterDialog = null;
        next?.Invoke(answer);
    }

    /// <summary>Tells the player what start-up did with a save it could not read.</summary>
    public void ShowLoadNotice(SaveLoad load)
    {
        if (load.Problem is null) return;
        if (load.RestoredFrom is { } made)
            Show("save_damaged_title", "save_restored", [When(made)], ("ok", Close));
        else
            Show("save_damaged_title", "save_lost", [], ("ok", Close));
    }

    /// <summary>Writes a copy of the save to a file the player chooses, or a dated file in the documents folder.</summary>
    public void Export()
    {
        string? text = Game.CurrentSaveText();
        if (text is null)
        {
            Show("savedata_title", "savedata_export_failed", ["no save yet"], ("ok", Close));
            return;
        }
        var files = Services.Current.Files;
        string suggested = Path.Combine(files.DocumentsFolder, SaveTransfer.ExportName(Services.Current.Clock.GetLocalNow().DateTime));
        if (!files.HasDialog)
        {
            ExportTo(text, suggested);
            return;
        }
        Wait(files.ChooseFileToWrite(suggested), path =>
        {
            if (path is null) Close();
            else ExportTo(text, path);
        });
    }

    /// <summary>
    /// Reads a save from a file the player chooses (without a dialog: the newest export in the documents
    /// folder, and the older ones on request), shows what it holds and asks before replacing the factory.
    /// </summary>
    public void Import()
    {
        var files = Services.Current.Files;
        if (files.HasDialog)
        {
            Wait(files.ChooseFileToRead(files.DocumentsFolder), path =>
            {
                if (path is null) Close();
                else Inspect(path, canStep: false);
            });
            return;
        }
        _candidates = SaveTransfer.ExportsIn(files.DocumentsFolder);
        _candidate = 0;
        if (_candidates.Count == 0)
        {
            Show("savedata_title", "savedata_no_file", [files.DocumentsFolder], ("ok", Close));
            return;
        }
        Inspect(_candidates[0], canStep: _candidates.Count > 1);
    }

    /// <summary>Checks the file and shows what it holds, or why it cannot be imported.</summary>
    public void Inspect(string path, bool canStep)
    {
        var read = SaveTransfer.Import(path, Game.LineCapacity, Game.LevelObjects.Count);
        _pendingImport = null;
        var older = ("savedata_older", (Action)NextCandidate);
        if (read.Save is not { } save)
        {
            Log.Warning("Import of " + path + " refused: " + read.Problem);
            var refusedButtons = canStep ? new[] { older, ("close", (Action)Close) } : new[] { ("ok", (Action)Close) };
            Show("savedata_title", "savedata_refused", [Path.GetFileName(path), read.ProblemKey ?? read.Problem ?? ""], refusedButtons);
            return;
        }
        _pendingImport = save;
        string when = save.saveTime == DateTime.MinValue ? "?" : When(save.saveTime);
        object[] summary =
        [
            Path.GetFileName(path),
            (save.level + 1).ToString(CultureInfo.InvariantCulture),
            save.factories.Count.ToString(CultureInfo.InvariantCulture),
            save.balance.ToString(),
            when,
        ];
        var buttons = canStep
            ? new[] { ("savedata_replace", (Action)ConfirmImport), older, ("no", (Action)Close) }
            : new[] { ("savedata_replace", (Action)ConfirmImport), ("no", (Action)Close) };
        Show("savedata_title", "savedata_preview", summary, buttons);
    }

    /// <summary>The player's yes: the current factory is backed up, then replaced by the checked save.</summary>
    public void ConfirmImport()
    {
        var save = _pendingImport;
        _pendingImport = null;
        if (save is null) return;
        Close();
        Game.ReplaceFactory(save);
    }

    public void Close()
    {
        _dialog = null;
        _afterDialog = null;
        _pendingImport = null;
        Node.SetActive(false);
    }

    private void NextCandidate()
    {
        if (_candidates.Count == 0) return;
        _candidate = (_candidate + 1) % _candidates.Count;
        Inspect(_candidates[_candidate], canStep: true);
    }

    private void ExportTo(string text, string path)
    {
        string? error = SaveTransfer.Export(text, path);
        if (error is null)
        {
            Log.Info("Exported the save to " + path);
            Show("savedata_title", "savedata_exported", [path], ("ok", Close));
        }
        else
        {
            Log.Warning("Export to " + path + " failed: " + error);
            Show("savedata_title", "savedata_export_failed", [error], ("ok", Close));
        }
    }

    private void Wait(Task<string?> dialog, Action<string?> then)
    {
        _dialog = dialog;
        _afterDialog = then;
        Show("savedata_title", "savedata_waiting", [], ("close", Close));
    }

    private void Show(string titleKey, string messageKey, object[] parameters, params (string Key, Action Action)[] buttons)
    {
        Title.SetLocText(titleKey);
        Message.SetLocText(messageKey, parameters);
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool used = i < buttons.Length;
            Buttons[i].Node.SetActive(used);
            _actions[i] = used ? buttons[i].Action : null;
            if (!used) continue;
            ButtonTexts[i].SetLocText(buttons[i].Key);
            // Esc presses the button that closes, Enter the first answer when it is another.
            Buttons[i].Key = buttons[i].Action == (Action)Close ? ButtonKey.Cancel : i == 0 ? ButtonKey.Default : ButtonKey.None;
        }
        Node.SetAsLastSibling();
        Node.SetActive(true);
    }

    private static string When(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Services.Current.Clock.LocalTimeZone)
            .ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
