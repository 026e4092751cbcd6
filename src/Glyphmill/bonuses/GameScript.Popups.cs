namespace Glyphmill.Game;

public partial class GameScript
{
    /// <summary>True while any popup, or a panel of the publisher's services, is open: the factory then takes no scroll, swipe or bonus.</summary>
    public bool InPopup =>
        IsShown(SettingsPopup) || IsShown(PopupLayer) || IsShown(PopupReset) || IsShown(PopupWheel) ||
        IsShown(PopupLevelUp) || IsShown(AndroidClosePopup) || PublisherOverlayShown;

    private static bool IsShown(Engine.Scene.Node? popup) => popup is not null && popup.ActiveInHierarchy;
}
