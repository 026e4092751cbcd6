namespace Glyphmill.PlayerServices;

/// <summary>The rewarded-ad placements of the game; the caller of an ad names its placement.</summary>
public static class AdPlacements
{
    public const string Event = "Event";
    public const string AddTime = "AddTime";
    public const string Unlock = "Unlock";
    public const string Fill = "Fill";
    public const string Upgrade = "Upgrade";
    public const string UpgradeWithAd = "UpgradeWithAd";
    public const string Reset = "Reset";
    public const string Wheel = "Wheel";
    public const string MultiWheel = "MultiWheel";

    public static IReadOnlyList<string> All { get; } =
        [Event, AddTime, Unlock, Fill, Upgrade, UpgradeWithAd, Reset, Wheel, MultiWheel];
}
