namespace Glyphmill.Desktop;

/// <summary>A rectangle of desktop pixels: a display's usable area or a window's client area.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public int OverlapWith(ScreenRect o)
    {
        int w = Math.Min(Right, o.Right) - Math.Max(X, o.X), h = Math.Min(Bottom, o.Bottom) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window opens: a first window is portrait 9:16, 540x960 when that fits and never taller than
/// 90 % of the usable height of its display; a remembered window comes back at its place and size, moved
/// and shrunk onto the display it mostly lies on, or centred on the display it opens on when it lies on
/// none. Every window keeps at least the minimum size, so the stack stays usable.
/// </summary>
public static class WindowPlacement
{
    public const int MinWidth = 360, MinHeight = 540;
    public const int FirstWidth = 540, FirstHeight = 960;
    public const float MaxShareOfHeight = 0.9f;

    /// <summary>The window frame's thickness around the client area (title bar on top).</summary>
    public readonly record struct Borders(int Top, int Left, int Bottom, int Right);

    /// <param name="displays">Usable areas of the displays (without panels and docks).</param>
    /// <param name="openedOn">Index of the display the window opened on.</param>
    /// <param name="remembered">The client area kept in the settings; 0 width or height = none kept, 0,0 position = none kept.</param>
    public static ScreenRect Place(IReadOnlyList<ScreenRect> displays, int openedOn, ScreenRect remembered, Borders borders = default)
    {
        if (displays.Count == 0)
            return remembered.Width > 0 && remembered.Height > 0 ? remembered : new ScreenRect(0, 0, FirstWidth, FirstHeight);
        var home = Inner(displays[Math.Clamp(openedOn, 0, displays.Count - 1)], borders);
        if (remembered.Width <= 0 || remembered.Height <= 0)
        {
            int h = Math.Min(FirstHeight, (int)(home.Height * MaxShareOfHeight));
            int w = h * 9 / 16;
            return Centre(home, Math.Max(w, MinWidth), Math.Max(h, MinHeight));
        }
        bool placed = remembered.X != 0 || remembered.Y != 0;
        ScreenRect? best = null;
        int bestOverlap = 0;
        if (placed)
            foreach (var d in displays)
            {
                int o = remembered.OverlapWith(d);
                if (o > bestOverlap) (best, bestOverlap) = (Inner(d, borders), o);
            }
        var on = best ?? home;
        int width = Math.Clamp(remembered.Width, MinWidth, Math.Max(MinWidth, on.Width));
        int height = Math.Clamp(remembered.Height, MinHeight, Math.Max(MinHeight, on.Height));
        if (best is null) return Centre(on, width, height);
        int x = Math.Clamp(remembered.X, on.X, Math.Max(on.X, on.Right - width));
        int y = Math.Clamp(remembered.Y, on.Y, Math.Max(on.Y, on.Bottom - height));
        return new ScreenRect(x, y, width, height);
    }

    private static ScreenRect Inner(ScreenRect d, Borders b) =>
        new(d.X + b.Left, d.Y + b.Top, Math.Max(1, d.Width - b.Left - b.Right), Math.Max(1, d.Height - b.Top - b.Bottom));

    private static ScreenRect Centre(ScreenRect on, int w, int h) =>
        new(on.X + Math.Max(0, (on.Width - w) / 2), on.Y + Math.Max(0, (on.Height - h) / 2), w, h);
}
