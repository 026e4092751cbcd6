namespace Glyphmill.Engine.Scene;

/// <summary>
/// The project's 32 layer names. The production lines use "Lane0" … "Lane23" at numbers 5 to 28.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int FirstLane = 5;
    public const int LaneCount = 24;
    public const int UI = 29;
    public const int Effects = 30;

    private static readonly string[] s_names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = "";
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        for (int i = 0; i < LaneCount; i++) names[FirstLane + i] = "Lane" + i;
        names[UI] = "UI";
        names[Effects] = "Effects";
        return names;
    }

    /// <summary>The number of the named layer, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(s_names, name);
    }

    /// <summary>The name of a layer number, or "" for an unnamed or out-of-range number.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : "";

    /// <summary>A bit mask of the named layers (unknown names are skipped).</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
