using System.Runtime.InteropServices;

namespace Glyphmill.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a shutdown, Ctrl+C, a closed terminal or session) into a request that
/// the window loop answers between two frames: save, then quit. The handler itself only sets a flag, so a
/// signal can never interrupt a save half way; a second signal while the first is still pending ends the
/// process at once (the save file is replaced atomically, so even that cannot tear it).
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The name of the first signal received ("SIGTERM"), or null.</summary>
    public string? Received { get; private set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _received, 1) == 1) return; // the second one takes its default course
        Received = context.Signal.ToString();
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
