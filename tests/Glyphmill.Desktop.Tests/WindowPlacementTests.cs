namespace Glyphmill.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly ScreenRect Laptop = new(0, 0, 1366, 740);
    private static readonly ScreenRect Tall = new(0, 0, 1920, 1400);
    private static readonly ScreenRect Right = new(1366, 0, 1920, 1080);

    [Theory]
    // A display with room: 540x960, centred.
    [InlineData(0, 0, 1920, 1400, 690, 220, 540, 960)]
    // A low display: 90 % of its usable height, 9:16.
    [InlineData(0, 0, 1366, 740, 496, 37, 374, 666)]
    // A display on the right of another, with a panel on top.
    [InlineData(1366, 30, 1920, 1050, 2060, 82, 531, 945)]
    public void AFirstWindowIsPortraitAndFitsItsDisplay(int dx, int dy, int dw, int dh, int x, int y, int w, int h)
    {
        var placed = WindowPlacement.Place(new[] { new ScreenRect(dx, dy, dw, dh) }, 0, default);
        Assert.Equal(new ScreenRect(x, y, w, h), placed);
    }

    [Fact]
    public void ARememberedWindowComesBackWhereItWas()
    {
        var kept = new ScreenRect(1500, 100, 700, 900);
        Assert.Equal(kept, WindowPlacement.Place(new[] { Laptop, Right }, 0, kept));
    }

    [Theory]
    // Off every display: centred on the display it opens on, at its size.
    [InlineData(9000, 9000, 500, 700, 433, 20, 500, 700)]
    [InlineData(-3000, 50, 500, 700, 433, 20, 500, 700)]
    // Hanging over the edge: moved onto the display it mostly lies on.
    [InlineData(1200, 500, 500, 700, 866, 40, 500, 700)]
    // Bigger than the display: shrunk onto it.
    [InlineData(10, 10, 3000, 3000, 0, 0, 1366, 740)]
    // Below the minimum: the minimum.
    [InlineData(10, 10, 100, 100, 10, 10, 360, 540)]
    public void ARememberedWindowIsKeptOnADisplayThatExists(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new ScreenRect(ex, ey, ew, eh), WindowPlacement.Place(new[] { Laptop }, 0, new ScreenRect(x, y, w, h)));
    }

    [Fact]
    public void TheTitleBarStaysOnTheDisplay()
    {
        var placed = WindowPlacement.Place(new[] { Tall }, 0, new ScreenRect(100, 0, 540, 960), new WindowPlacement.Borders(24, 0, 0, 0));
        Assert.Equal(24, placed.Y);
        Assert.Equal(100, placed.X);
    }
}
