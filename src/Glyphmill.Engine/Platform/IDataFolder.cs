namespace Glyphmill.Engine.Platform;

/// <summary>The app's private data folder: the save, the configuration cache, logs.</summary>
public interface IDataFolder
{
    /// <summary>Absolute path of the folder; it exists once the service is created.</summary>
    string Root { get; }
}
