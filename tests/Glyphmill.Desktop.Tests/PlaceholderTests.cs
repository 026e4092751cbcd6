/*
 * Proves that the desktop assembly loads by resolving its Program type.
 */
namespace Glyphmill.Desktop.Tests;

public class PlaceholderTests
{
    [Fact]
    public void DesktopAssemblyLoads() => Assert.NotNull(typeof(Glyphmill.Desktop.Program).Assembly);
}
