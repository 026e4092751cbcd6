using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Lines;

/// <summary>Shows one look of several, drawn anew each time the item is shown.</summary>
public class RandomItem : Behaviour
{
    public Node[] allItems = [];

    public override void OnEnable()
    {
        if (allItems.Length == 0) return;
        foreach (var item in allItems) item?.SetActive(false);
        int pick = Services.IsInstalled ? Services.Current.Random.Range(0, allItems.Length) : 0;
        allItems[pick]?.SetActive(true);
    }
}
