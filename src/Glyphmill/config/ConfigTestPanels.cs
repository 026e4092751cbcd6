namespace Glyphmill.Config;

/// <summary>The remote tuning document: one common record and the A/B panels, in document order.</summary>
public class ConfigTestPanels<TCommon, TPanel>
    where TCommon : class, new()
    where TPanel : class, new()
{
    public TCommon? commonConfig;
    public List<ConfigPanel<TPanel>> panels = new();
}
