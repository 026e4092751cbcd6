/*
 * Holds the colours the scene code shares, as static fields filled once, either from hex text
 * through Hex or from float channels. Initialisers run from top to bottom, so the Machines array
 * must stay below the colours it lists, or it would pick up values not yet set.
 */
using Glyphmill.Engine.Scene;

namespace Glyphmill.Scene;

/// <summary>The game's one warm palette.</summary>
public static class Palette
{
    public static readonly Color Sky = Hex("#FFE9C7");
    public static readonly Color Cream = Hex("#FFF6E8");
    public static readonly Color BandEven = Hex("#FFDDB0");
    public static readonly Color Ink = Hex("#5A3A2E");
    public static readonly Color InkSoft = Hex("#8C6A5A");
    public static readonly Color Belt = Hex("#5B4A46");
    public static readonly Color BeltTop = Hex("#7A6661");
    public static readonly Color Wheel = Hex("#F2B33D");
    public static readonly Color Coral = new(1f, 0.37f, 0.37f);
    /// <summary>
    /// The contrast stated for LockedInk is against this grey, so changing either one means
    /// measuring the pair again.
    /// </summary>
    public static readonly Color Grey = new(0.61f, 0.61f, 0.61f);
    public static readonly Color Green = new(0.31f, 0.74f, 0.28f);
    public static readonly Color Dark = new(0.2f, 0.2f, 0.2f);
    public static readonly Color Gold = Hex("#FFC83D");
    public static readonly Color Orange = Hex("#FF9A3C");
    public static readonly Color Teal = Hex("#3CC7B5");
    public static readonly Color Purple = Hex("#9C6ADE");
    public static readonly Color Blue = Hex("#4FA3F7");
    public static readonly Color Shadow = new(0.35f, 0.2f, 0.1f, 0.22f);
    public static readonly Color Dim = new(0.18f, 0.1f, 0.06f, 0.6f);
    /// <summary>
    /// SceneBuilder gives both the fog sheet and the clouds along its edge this colour, so they
    /// read as one shape.
    /// </summary>
    public static readonly Color Fog = Hex("#F4E6D6");

    /// <summary>Text on the grey of a control that cannot be pressed now (contrast 5.7:1 on <see cref="Grey"/>).</summary>
    public static readonly Color LockedInk = Hex("#2B211D");

    /// <summary>Body colours of the machine kinds, in kind order.</summary>
    public static readonly Color[] Machines = { Coral, Teal, Purple, Blue, Orange };

    /// <summary>
    /// A null from FromHex turns into white, so the field initialisers above get a usable colour
    /// instead of failing the whole class on first use.
    /// </summary>
    public static Color Hex(string hex) => Color.FromHex(hex) ?? Color.White;
}
