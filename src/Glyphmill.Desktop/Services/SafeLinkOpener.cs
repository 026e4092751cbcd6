/*
 * Checks a link and hands it to the desktop's own opener program. Open runs TryValidate first,
 * builds the start information from the parsed address and passes it to the start delegate. A
 * refusal or an expected start failure is logged and returned as false.
 */
using System.Diagnostics;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>
/// Opens web links with the system's opener. Only absolute http and https addresses are accepted, and
/// the address is passed as one argument, never through a shell.
/// </summary>
public sealed class SafeLinkOpener : ILinkOpener
{
    /// <summary>
    /// The step that launches the process, held as a delegate so that code in the assembly can
    /// supply another in place of StartProcess.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> _start;

    public SafeLinkOpener() : this(StartProcess) { }

    internal SafeLinkOpener(Func<ProcessStartInfo, bool> start) => _start = start;

    public bool Open(string url)
    {
        if (!TryValidate(url, out var uri))
        {
            Log.Warning("Refused to open a link that is not an http or https address.");
            return false;
        }
        // The opener gets the parsed, escaped form of the address and not the caller's raw text,
        // so what was checked is what is passed on.
        var info = StartInfoFor(uri.AbsoluteUri);
        try
        {
            return _start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Could not open the link: " + e.Message);
            return false;
        }
    }

    internal static bool TryValidate(string? url, out Uri uri)
    {
        // On a false return uri is null despite its type, so callers may use it only after true.
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        // Control characters have no place in a link and could confuse an opener.
        foreach (char c in url)
            if (char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        if (!string.IsNullOrEmpty(parsed.UserInfo)) return false;
        uri = parsed;
        return true;
    }

    internal static ProcessStartInfo StartInfoFor(string absoluteUri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(absoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        // Disposing releases only our handle, and the opener runs on. True means that a process
        // was started, not that a page was shown.
        using var process = Process.Start(info);
        return process is not null;
    }
}
