/*
 * Checks that the game assembly loads, using its marker type.
 */
namespace Glyphmill.Tests;

public class SmokeTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.NotNull(typeof(Glyphmill.Core.AssemblyMarker).Assembly);
}
