using System.Text;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Config;

/// <summary>
/// The single access point of the configuration. Every rule reads its tuning values as
/// <c>ConfigManager.Panel.field</c> at the moment it needs them, so a panel that arrives while the
/// game runs takes effect at the next read.
/// </summary>
public class ConfigManager : JsonConfigLoader<GlyphmillCommonConfig, GlyphmillPanelConfig>
{
    public const string DefaultCacheFile = "config_cache.json";

    private static ConfigManager? _instance;

    // Served while no ConfigManager is live (tools, rules run outside a scene): the built-in defaults.
    private static readonly ConfigPanel<GlyphmillPanelConfig> _fallbackPanel = new();
    private static readonly GlyphmillCommonConfig _fallbackCommon = new();

    private string _textDump = "";

    public ConfigManager()
    {
        CacheFile = DefaultCacheFile;
    }

    public static ConfigManager? Instance => _instance;

    /// <summary>True from the creation of a ConfigManager on; it does not wait for the remote fetch.</summary>
    public static bool IsLoaded => _instance is not null;

    /// <summary>The common record in force; missing when the remote document had none.</summary>
    public static GlyphmillCommonConfig? Common => _instance is null ? _fallbackCommon : _instance.currentCommonConfig;

    public static GlyphmillPanelConfig Panel => (_instance?.currentPanelConfig ?? _fallbackPanel).config;

    /// <summary>The name of the panel in force.</summary>
    public static string CurrentPanel => (_instance?.currentPanelConfig ?? _fallbackPanel).id;

    /// <summary>The text dump accumulated by <see cref="DumpTexts"/>.</summary>
    public string TextDump => _textDump;

    public override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        base.OnDestroy();
    }

    /// <summary>
    /// A player stays within the balancing family of the panel in the cache: only panels with the same
    /// <see cref="GlyphmillPanelConfig.NewBalancing"/> may be assigned. Without a cached panel, any panel may.
    /// </summary>
    public override bool IsPanelValidToAssign(GlyphmillPanelConfig panel)
    {
        if (panel is null) return false;
        GlyphmillPanelConfig? cached = LoadCache()?.panelConfig?.config;
        return cached is null || cached.NewBalancing == panel.NewBalancing;
    }

    /// <summary>
    /// Appends every text label of the subtree under <paramref name="root"/> to the text dump, depth
    /// first, one line per label: its path of names, a tab, and its text on one line.
    /// </summary>
    public void DumpTexts(Node root, string? name = null)
    {
        var dump = new StringBuilder(_textDump);
        Glyphmill.Localization.TextDump.AppendTexts(dump, root, name);
        _textDump = dump.ToString();
    }
}
