using Glyphmill.Engine.Platform;

namespace Glyphmill.Desktop.Services;

/// <summary>The developer console's command table; the host's overlay reads and runs it.</summary>
public sealed class DesktopDevConsole : DevConsoleTable;
