namespace Glyphmill.Config;

/// <summary>The configuration cache file: what was in force when it was last written.</summary>
public class ConfigCache<TCommon, TPanel>
    where TCommon : class, new()
    where TPanel : class, new()
{
    public TCommon? commonConfig;
    public ConfigPanel<TPanel>? panelConfig;
}
