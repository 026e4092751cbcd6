/*
 * Checks where the remote config is fetched from. RemoteConfigAddress.Choose takes named
 * candidates in order of precedence and returns the first usable one, and FromSettings obtains the
 * settings candidate from the save file.
 */
using Glyphmill.Config;
using Glyphmill.Engine.Platform;

namespace Glyphmill.Tests.Config;

public sealed class RemoteConfigAddressTests
{
    private const string Switch = "http://switch/c.json", Env = "http://env/c.json", Settings = "http://settings/c.json";

    /// <summary>
    /// Null, blank, unparsable and non-web addresses are passed over. In the fifth row a file: and
    /// a javascript: address are skipped, so the settings win.
    /// </summary>
    [Theory]
    // switch, environment, settings → the address used
    [InlineData(Switch, Env, Settings, Switch)]
    [InlineData(null, Env, Settings, Env)]
    [InlineData("", "  ", Settings, Settings)]
    [InlineData(null, null, null, RemoteConfigAddress.SceneDefault)]
    [InlineData("file:///etc/passwd", "javascript:x", Settings, Settings)]
    [InlineData(null, "not an address", null, RemoteConfigAddress.SceneDefault)]
    public void TheSwitchComesFirstThenTheEnvironmentThenTheSettingsThenTheScene(string? sw, string? env, string? settings, string expected)
    {
        Assert.Equal(expected, RemoteConfigAddress.Choose(("--config-url", sw), (RemoteConfigAddress.EnvironmentVariable, env),
            ("settings", settings), ("scene", RemoteConfigAddress.SceneDefault)));
    }

    /// <summary>
    /// An empty address comes back as it stands, leaving Choose to skip it. A wrong type, a missing
    /// key, a broken save or no save gives null.
    /// </summary>
    [Theory]
    [InlineData("""{"settings":{"configUrl":"http://settings/c.json"}}""", "http://settings/c.json")]
    [InlineData("""{"settings":{"configUrl":""}}""", "")]
    [InlineData("""{"settings":{"configUrl":5}}""", null)]
    [InlineData("""{"settings":{}}""", null)]
    [InlineData("""not a save""", null)]
    [InlineData(null, null)]
    public void TheSettingsAddressIsReadFromTheSaveBeforeTheGameLoadsIt(string? save, string? expected)
    {
        var folder = new MemoryDataFolder();
        if (save is not null) folder.WriteText("save.json", save);
        Assert.Equal(expected, RemoteConfigAddress.FromSettings(folder));
    }
}
