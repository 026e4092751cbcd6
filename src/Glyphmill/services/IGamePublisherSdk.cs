using Glyphmill.Engine.Platform;

namespace Glyphmill.PlayerServices;

/// <summary>
/// The calls the game makes on the publisher's services beyond the engine's <see cref="IPublisherSdk"/>:
/// the rewarded-opportunity notice after a watched ad and the privacy menu with its data-deletion hook.
/// A host whose SDK offers only the engine's calls still runs the game; these steps are then skipped.
/// </summary>
public interface IGamePublisherSdk : IPublisherSdk
{
    /// <summary>One of the SDK's full-screen panels is on screen: the game behind it takes no input.</summary>
    bool CapturesInput { get; }

    /// <summary>Tells the SDK that a rewarded ad of this placement paid out.</summary>
    void NotifyRewardedOpportunity(string placement);

    /// <summary>Opens the privacy menu; <paramref name="onDataDeletion"/> runs when the player asks to delete their data.</summary>
    void OpenPrivacyMenu(Action? onPrivacyMenuClose, Action? onDataDeletion);

    /// <summary>The game has deleted its saved data; the menu confirms it to the player.</summary>
    void ConfirmSavegameDeletion();
}
