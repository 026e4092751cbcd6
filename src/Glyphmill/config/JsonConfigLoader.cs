using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Config;

/// <summary>
/// Scene component that holds the configuration in force: a common record and one panel of the
/// tuning record. The remote document and the configuration cache replace them.
/// </summary>
public class JsonConfigLoader<TCommon, TPanel> : Behaviour
    where TCommon : class, new()
    where TPanel : class, new()
{
    /// <summary>Address of the remote document; set by the scene.</summary>
    public string ConfigUrlAndroid = "";

    /// <summary>Name of the cache file inside the data folder; set by the scene.</summary>
    public string CacheFile = "";

    /// <summary>The data folder for the cache; null means the platform's private data folder.</summary>
    public IDataFolder? DataFolder;

    /// <summary>Common record in force. A remote document without one leaves it missing.</summary>
    public TCommon? currentCommonConfig = new();

    /// <summary>Panel in force.</summary>
    public ConfigPanel<TPanel> currentPanelConfig = new();

    protected bool _isRetrieved;

    /// <summary>True once the fetch of the remote document has finished, whatever its outcome.</summary>
    public bool IsRetrieved => _isRetrieved;

    public TCommon? CommonConfig => currentCommonConfig;

    public TPanel PanelConfig => currentPanelConfig.config;

    /// <summary>Whether a panel record may be given to this player. Every panel may, unless a game says otherwise.</summary>
    public virtual bool IsPanelValidToAssign(TPanel panel) => true;

    protected IDataFolder ResolveDataFolder() => DataFolder ?? Services.Current.DataFolder;

    /// <summary>The cache file, or null when there is none.</summary>
    protected ConfigCache<TCommon, TPanel>? LoadCache() =>
        JSONUtils.LoadJson<ConfigCache<TCommon, TPanel>>(ResolveDataFolder(), CacheFile);
}
