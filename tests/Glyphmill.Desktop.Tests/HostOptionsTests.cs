namespace Glyphmill.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void NoSwitchesIsAPortraitWindowThatRunsUntilClosed()
    {
        var o = HostOptions.Parse(Array.Empty<string>(), out var error)!;
        Assert.Null(error);
        Assert.Equal((540, 960, 0, false), (o.Width, o.Height, o.Frames, o.FullScreen));
    }

    [Fact]
    public void AScreenshotWithoutAFrameCountTakesThirtyFrames()
    {
        var o = HostOptions.Parse(new[] { "--screenshot", "a.png" }, out _)!;
        Assert.Equal(30, o.Frames);
        Assert.True(Path.IsPathRooted(o.ScreenshotPath));
    }

    [Fact]
    public void ConsoleLinesKeepTheirOrder()
    {
        var o = HostOptions.Parse(new[] { "--command", "AutoPlay", "--command", "AddMoney 5", "--command-frame", "90" }, out _)!;
        Assert.Equal(new[] { "AutoPlay", "AddMoney 5" }, o.Commands);
        Assert.Equal(90, o.CommandFrame);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/config.json", true)]
    [InlineData("https://tuning.example.org/panels.json", true)]
    [InlineData("ftp://tuning.example.org/panels.json", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("127.0.0.1:5080", false)]
    public void TheTuningAddressMustBeAWebAddress(string url, bool accepted)
    {
        var o = HostOptions.Parse(new[] { "--config-url", url }, out var error);
        Assert.Equal(accepted, o is not null);
        if (accepted) Assert.Equal(url, o!.ConfigUrl);
        else Assert.StartsWith("--config-url needs", error);
    }

    [Fact]
    public void ClicksAreFramesAndWindowPixels()
    {
        var o = HostOptions.Parse(new[] { "--click-at", "60", "270,900", "--click-at", "90", "10,20" }, out _)!;
        Assert.Equal(new[] { (60, 270, 900), (90, 10, 20) }, o.Clicks);
    }

    [Theory]
    [InlineData("--size", "12x960")]
    [InlineData("--size", "540")]
    [InlineData("--size", "-5x10")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--bogus")]
    [InlineData("--resize-at", "0", "720x720")]
    [InlineData("--resize-at", "10")]
    [InlineData("--show", "everything")]
    [InlineData("--command")]
    [InlineData("--click-at", "10", "5")]
    [InlineData("--click-at", "0", "5,5")]
    [InlineData("--command-frame", "0")]
    [InlineData("--sleep-at", "10")]
    [InlineData("--sleep-at", "0", "60")]
    [InlineData("--measure-drawing", "0")]
    [InlineData("--measure-drawing")]
    public void BadSwitchesAreRefused(params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
