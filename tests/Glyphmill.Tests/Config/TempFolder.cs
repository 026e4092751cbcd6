using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Config;

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Store = new DiskDataFolder(Root);

    public string Root { get; } = Directory.CreateTempSubdirectory("glyphmill-config-").FullName;

    /// <summary>The folder as the game's data store.</summary>
    public DiskDataFolder Store { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
