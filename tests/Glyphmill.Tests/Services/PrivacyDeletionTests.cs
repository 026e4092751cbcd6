/*
 * Checks the game's side of data deletion against the recording SDK: VisitPrivacy hands over a
 * deletion callback, and the test invokes it as the menu would.
 */
using Glyphmill.Game;

namespace Glyphmill.Tests.PlayerServices;

[Collection("Game")]
public sealed class PrivacyDeletionTests : IDisposable
{
    private readonly FakeServices _services = new();

    public void Dispose() => _services.Dispose();

    private FakeServices.RecordingSdk Sdk => (FakeServices.RecordingSdk)_services.Publisher;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeletingThroughThePrivacyMenuRemovesTheSaveThenConfirms(bool saveExists)
    {
        string save = _services.PathOf(GameScript.SaveFileName);
        // Without a save the deletion must still be confirmed.
        if (saveExists) File.WriteAllText(save, "{}");
        File.WriteAllText(_services.PathOf("config_cache.json"), "{}");
        var game = new GameScript();

        game.VisitPrivacy();
        Assert.Equal(["privacy menu"], Sdk.Events);
        Sdk.PendingDeletion!();

        Assert.False(File.Exists(save));
        // Only the save may go; the cached configuration stays.
        Assert.True(File.Exists(_services.PathOf("config_cache.json")));
        Assert.Equal(["privacy menu", "confirm deletion"], Sdk.Events);
    }
}
