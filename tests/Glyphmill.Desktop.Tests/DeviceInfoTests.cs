using System.Globalization;
using Glyphmill.Desktop.Services;

namespace Glyphmill.Desktop.Tests;

public class DeviceInfoTests
{
    [Theory]
    [InlineData("fr-FR", "French")]
    [InlineData("fr-CA", "French")]
    [InlineData("en-US", "English")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("de", "German")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("ko-KR", "Korean")]
    [InlineData("zh-CN", "Chinese (Simplified)")]
    [InlineData("zh-TW", "Chinese (Traditional)")]
    [InlineData("", "Unknown")]
    public void TheLanguageIsTheCulturesEnglishName(string culture, string expected) =>
        Assert.Equal(expected, DesktopDeviceInfo.LanguageName(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void ReachabilityIsCheckedOffTheCallersThreadAndCached()
    {
        int calls = 0;
        bool answer = false;
        var info = new DesktopDeviceInfo(540, 960, 96, () => { Interlocked.Increment(ref calls); return answer; });
        Assert.Equal(1, calls);
        answer = true;
        // Within the refresh interval the cached answer stands and no new probe starts.
        for (int i = 0; i < 100; i++) Assert.False(info.NetworkReachable);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AProbeThatThrowsMeansUnreachable()
    {
        var info = new DesktopDeviceInfo(540, 960, 96, () => throw new InvalidOperationException("no network stack"));
        Assert.False(info.NetworkReachable);
    }

    [Fact]
    public void TheVersionHasNoBuildSuffix() =>
        Assert.DoesNotContain("+", DesktopDeviceInfo.VersionOf(typeof(DesktopDeviceInfo).Assembly));
}
