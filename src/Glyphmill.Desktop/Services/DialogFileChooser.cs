using System.Diagnostics;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// The desktop's file dialog through zenity (GNOME and most desktops) or kdialog (KDE), whichever is
/// installed, run with an argument list; MonoGame has no dialog of its own. Without either the game
/// works in the documents folder (<see cref="HasDialog"/> is false). The dialog runs beside the game's
/// frame loop; the game polls the answer.
/// </summary>
public sealed class DialogFileChooser : IFileChooser
{
    private readonly string? _zenity;
    private readonly string? _kdialog;

    public DialogFileChooser(string? documentsFolder = null)
    {
        DocumentsFolder = documentsFolder ?? DocumentsFolderOnly.DefaultDocumentsFolder();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            _zenity = ProcessCommandRunner.FindOnPath("zenity");
            _kdialog = _zenity is null ? ProcessCommandRunner.FindOnPath("kdialog") : null;
        }
    }

    public string DocumentsFolder { get; }

    public bool HasDialog => _zenity is not null || _kdialog is not null;

    public Task<string?> ChooseFileToWrite(string suggestedPath) => Ask(_zenity is not null
        ? new Command(_zenity, ["--file-selection", "--save", "--confirm-overwrite", "--title=Glyphmill: export the save", "--filename=" + suggestedPath, "--file-filter=*.json"])
        : new Command(_kdialog ?? "", ["--title", "Glyphmill: export the save", "--getsavefilename", suggestedPath, "*.json"]));

    public Task<string?> ChooseFileToRead(string folder)
    {
        string start = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return Ask(_zenity is not null
            ? new Command(_zenity, ["--file-selection", "--title=Glyphmill: import a save", "--filename=" + start, "--file-filter=*.json"])
            : new Command(_kdialog ?? "", ["--title", "Glyphmill: import a save", "--getopenfilename", start, "*.json"]));
    }

    private Task<string?> Ask(Command command)
    {
        if (!HasDialog) return Task.FromResult<string?>(null);
        return Task.Run(() =>
        {
            var info = new ProcessStartInfo(command.File) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true };
            foreach (var a in command.Arguments) info.ArgumentList.Add(a);
            try
            {
                using var p = Process.Start(info);
                if (p is null) return null;
                var errors = p.StandardError.ReadToEndAsync();
                string output = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit();
                _ = errors.Result;
                // 0 with a path: chosen; 1: cancelled; anything else: the dialog could not run.
                if (p.ExitCode == 0 && output.Length > 0 && Path.IsPathRooted(output)) return output;
                if (p.ExitCode is not (0 or 1)) Log.Warning("The file dialog failed (" + command.File + ", exit " + p.ExitCode + ")");
                return (string?)null;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Log.Warning("The file dialog could not be started: " + e.Message);
                return null;
            }
        });
    }
}
