using Glyphmill.Desktop.Input;
using Microsoft.Xna.Framework.Input;

namespace Glyphmill.Desktop.Tests;

public class KeyBindingsTests
{
    [Fact]
    public void WithoutAFileEveryActionHasItsDefaultKeys()
    {
        var problems = new List<string>();
        var keys = KeyBindings.Parse(null, problems);
        Assert.Empty(problems);
        foreach (var (action, _, defaults) in KeyBindings.Defaults)
            Assert.Equal(defaults, keys.KeysOf(action));
        Assert.Equal("buy-speed", keys.ActionOf(Keys.S, repeat: false));
        Assert.Equal(KeyBindings.Help, keys.ActionOf(Keys.OemQuestion, repeat: false));
    }

    [Fact]
    public void TheDefaultFileReadsBackAsTheDefaults()
    {
        var problems = new List<string>();
        var keys = KeyBindings.Parse(KeyBindings.DefaultFileText(), problems);
        Assert.Empty(problems);
        foreach (var (action, _, defaults) in KeyBindings.Defaults)
            Assert.Equal(defaults, keys.KeysOf(action));
    }

    [Theory]
    [InlineData("jump = J", "unknown action \"jump\"")]
    [InlineData("buy-speed = Bogus", "unknown key \"Bogus\"")]
    [InlineData("buy-speed = 5", "unknown key \"5\"")]
    [InlineData("buy-speed S", "no \"=\"")]
    [InlineData("buy-speed = Q\nbuy-speed = W", "set a second time")]
    [InlineData("buy-speed = Q\nbuy-gain = Q", "Q is already bound to \"buy-speed\"")]
    public void ABadLineIsReportedWithItsNumberAndTheRestLoads(string file, string problem)
    {
        var problems = new List<string>();
        var keys = KeyBindings.Parse(file + "\nlevel-up = K   # comment", problems);
        Assert.Single(problems);
        Assert.Contains(problem, problems[0]);
        Assert.StartsWith("line " + (file.Contains('\n') ? 2 : 1) + ": ", problems[0]);
        Assert.Equal(new[] { Keys.K }, keys.KeysOf("level-up"));
        Assert.Null(keys.ActionOf(Keys.L, repeat: false));
    }

    [Fact]
    public void AKeyTakenByTheFileLeavesTheDefaultItBelongedTo()
    {
        var problems = new List<string>();
        var keys = KeyBindings.Parse("push = S, Esc\nbuy-gain = Bogus", problems);
        Assert.Equal(new[] { Keys.S, Keys.Escape }, keys.KeysOf("push"));
        Assert.Empty(keys.KeysOf("buy-speed"));
        Assert.Empty(keys.KeysOf(KeyBindings.Back));
        // An action whose line named no usable key keeps its default.
        Assert.Equal(new[] { Keys.G }, keys.KeysOf("buy-gain"));
    }

    [Fact]
    public void OnlyScrollingAndPushingRepeatWhileAKeyIsHeld()
    {
        var keys = KeyBindings.Default;
        Assert.Equal("scroll-down", keys.ActionOf(Keys.Down, repeat: true));
        Assert.Equal("push", keys.ActionOf(Keys.Space, repeat: true));
        Assert.Null(keys.ActionOf(Keys.F11, repeat: true));
        Assert.Null(keys.ActionOf(Keys.S, repeat: true));
    }
}
