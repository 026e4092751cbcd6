using Glyphmill.Engine.Scene;
using Glyphmill.Engine.UI;

namespace Glyphmill.Localization;

/// <summary>Localizes the fixed text of the label on its own node when it is created.</summary>
public class TextLocalizer : Behaviour
{
    private UIText? _text;
    private string _locKey = "";
    private bool _awake;

    /// <summary>
    /// The key the label shows. Set before the behaviour is added
    /// (<c>node.AddBehaviour(new TextLocalizer { LocKey = "loading" })</c>); setting it later
    /// localizes the label again.
    /// </summary>
    public string LocKey
    {
        get => _locKey;
        set
        {
            _locKey = value ?? "";
            if (_awake) Apply();
        }
    }

    /// <summary>Names of the node and all its ancestors, top first, joined by "/".</summary>
    public string FullPath
    {
        get
        {
            var names = new List<string>();
            for (var n = Node; n is not null; n = n.Parent) names.Add(n.Name);
            names.Reverse();
            return string.Join("/", names);
        }
    }

    public override void Awake()
    {
        _awake = true;
        Apply();
    }

    // The label may have been added after this behaviour.
    public override void Start()
    {
        if (_text is null) Apply();
    }

    /// <summary>Shows the key's text in the language now in force.</summary>
    public void Apply()
    {
        _text ??= Node.GetBehaviour<UIText>();
        if (_text is not null && _locKey.Length > 0)
            _text.Text = LocalizationManager.Instance.Localize(_locKey);
    }
}
