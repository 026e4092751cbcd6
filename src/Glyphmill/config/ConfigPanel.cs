namespace Glyphmill.Config;

/// <summary>One A/B variant of the tuning record: a name, a weight for the random assignment and the record.</summary>
public class ConfigPanel<TPanel> where TPanel : class, new()
{
    public const string DefaultId = "install_default";

    public string id = DefaultId;
    public int odds = 100;
    public TPanel config = new();
}
