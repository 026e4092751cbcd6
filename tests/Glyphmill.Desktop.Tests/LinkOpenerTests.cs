using System.Diagnostics;
using Glyphmill.Desktop.Services;

namespace Glyphmill.Desktop.Tests;

public class LinkOpenerTests
{
    [Theory]
    [InlineData("https://github.com/googlefonts/noto-emoji", true)]
    [InlineData("http://example.org/page?a=1&b=2", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("data:text/html,hi", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("/relative/path", false)]
    [InlineData("example.org", false)]
    [InlineData("https://user:pass@example.org", false)]
    [InlineData("https://example.org/\nrm -rf ~", false)]
    [InlineData("-https://example.org", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void OnlyAbsoluteWebAddressesAreOpened(string url, bool opened)
    {
        ProcessStartInfo? started = null;
        var opener = new SafeLinkOpener(info => { started = info; return true; });
        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened, started is not null);
    }

    [Fact]
    public void TheAddressIsOneArgumentAndNoShellIsUsed()
    {
        ProcessStartInfo? started = null;
        var opener = new SafeLinkOpener(info => { started = info; return true; });
        Assert.True(opener.Open("https://example.org/a b;$(touch x)|&"));
        Assert.NotNull(started);
        Assert.False(started!.UseShellExecute);
        Assert.Equal("", started.Arguments);
        var arg = Assert.Single(started.ArgumentList);
        Assert.StartsWith("https://example.org/", arg);
        Assert.DoesNotContain(' ', arg);
    }

    [Fact]
    public void AFailingOpenerReportsFalse()
    {
        var opener = new SafeLinkOpener(_ => throw new System.ComponentModel.Win32Exception("no xdg-open"));
        Assert.False(opener.Open("https://example.org"));
    }
}
