using System.Collections;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Newtonsoft.Json;

namespace Glyphmill.Config;

/// <summary>
/// Scene component that holds the configuration in force: a common record and one panel of the
/// tuning record. On its first frame it puts the cached configuration in force and fetches the remote
/// document once; the player keeps a panel of the document, or is given one, and the result is cached
/// for the next run.
/// </summary>
public class JsonConfigLoader<TCommon, TPanel> : Behaviour
    where TCommon : class, new()
    where TPanel : class, new()
{
    /// <summary>How long the one fetch may take, body included.</summary>
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(6);

    public const string DefaultConfigFile = "default_config.json";

    /// <summary>Address of the remote document; set by the scene (or the host, from its switches).</summary>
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

    /// <summary>
    /// The cache file, or null when there is none or it cannot be used for any reason (unreadable, not
    /// JSON, a value no record can hold): a damaged cache counts as no cache, and the fetch rewrites it.
    /// </summary>
    protected ConfigCache<TCommon, TPanel>? LoadCache()
    {
        try
        {
            return JSONUtils.LoadJson<ConfigCache<TCommon, TPanel>>(ResolveDataFolder(), CacheFile);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("JSON> Config cache unreadable, taken as absent : " + e.Message);
            return null;
        }
    }

    public override void Start()
    {
        var cache = LoadCache();
        if (cache is not null)
        {
            currentCommonConfig = cache.commonConfig;
            // A cache without a usable panel keeps the default one.
            if (cache.panelConfig?.config is not null) currentPanelConfig = cache.panelConfig;
        }
        StartRoutine(Fetch());
    }

    /// <summary>The one fetch of the run; it waits across frames for the answer.</summary>
    private IEnumerator Fetch()
    {
        var services = Services.Current;
        string address = PanelAssignment.WithCacheBuster(ConfigUrlAndroid, services.Random);
        Task<WebResponse> request;
        try
        {
            request = services.Web.GetAsync(address, FetchTimeout);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or UriFormatException)
        {
            request = Task.FromResult(new WebResponse(false, 0, "", e.Message));
        }
        yield return new WaitUntil(() => request.IsCompleted);

        WebResponse? response = request.IsCompletedSuccessfully ? request.Result : null;
        if (response is not { Success: true })
        {
            _isRetrieved = true;
            Log.Warning("Failed accessing to remote config at : " + address);
            yield break;
        }

        ConfigTestPanels<TCommon, TPanel>? document;
        try
        {
            document = JsonConvert.DeserializeObject<ConfigTestPanels<TCommon, TPanel>>(response.Text);
        }
        catch (JsonException e)
        {
            string message = "Failed loading config : " + e.Message;
            Log.Warning(message);
            services.Analytics.ErrorEvent(ErrorSeverity.Error, message);
            _isRetrieved = true;
            yield break;
        }
        if (document is null)
        {
            Log.Warning("Remote config empty at : " + address);
            _isRetrieved = true;
            yield break;
        }

        Apply(document, services.Random);
        SaveCache();
        Log.Info("Remote config loaded at : " + address);
        _isRetrieved = true;
    }

    /// <summary>Puts a fetched document in force: its common record, and the player's panel of it.</summary>
    private void Apply(ConfigTestPanels<TCommon, TPanel> document, IRandom random)
    {
        currentCommonConfig = document.commonConfig;
        var choice = PanelAssignment.Choose<TPanel>(document.panels, currentPanelConfig, IsPanelValidToAssign, random);
        currentPanelConfig = choice.Panel;
        if (choice.Outcome == PanelOutcome.Assigned) Log.Info("Player affected to panel : " + choice.Panel.id);
    }

    private void SaveCache()
    {
        var cache = new ConfigCache<TCommon, TPanel> { commonConfig = currentCommonConfig, panelConfig = currentPanelConfig };
        try
        {
            JSONUtils.SaveJson(cache, ResolveDataFolder(), CacheFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The panel stays in force for this run; the next run starts from the older cache.
            Log.Warning("JSON> Could not write the config cache : " + e.Message);
        }
    }

    /// <summary>Tells the analytics clients which panel is in force (after level-ups and unlocks).</summary>
    public void UpdatePanels()
    {
        if (!_isRetrieved) return;
        string p = currentPanelConfig.id;
        try
        {
            var analytics = Services.Current.Analytics;
            if (p is { Length: 1 } && p[0] is >= 'A' and <= 'T') analytics.SetCustomDimension01(p);
            analytics.SetUserProperty("Panel", p);
        }
        catch (Exception e)
        {
            Log.Warning("Panel could not be set at this time : " + e.Message);
        }
    }

    /// <summary>Writes the built-in tuning record to "default_config.json" in the data folder.</summary>
    public void SaveDefaultConfig()
    {
        var folder = ResolveDataFolder();
        JSONUtils.SaveJson(new TPanel(), folder, DefaultConfigFile);
        Log.Info("Saved to : " + Path.Combine(folder.Location, DefaultConfigFile));
    }
}
