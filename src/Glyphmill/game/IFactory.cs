using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;

namespace Glyphmill.Game;

/// <summary>
/// What a line, its machine and the popups may ask of the game controller. The scene builder hands it to
/// them when it builds them (<c>LevelScript.Factory</c>); <see cref="GameScript"/> implements it. Anything a
/// line needs beyond this belongs here under an obvious name, not behind a global instance.
/// </summary>
public interface IFactory
{
    /// <summary>The player's money and XP: sales earn into it, purchases spend from it.</summary>
    Wallet Wallet { get; }

    /// <summary>A popup or a panel of the publisher's services covers the factory.</summary>
    bool InPopup { get; }

    /// <summary>The strength of the frenzy, 0 when none runs.</summary>
    float FrienzyRatio { get; }

    /// <summary>The factor of the profit multiplier while it runs (the player's current multiplier).</summary>
    int CurrentMultiplier { get; }

    /// <summary>The sum of the prestige levels of the open lines.</summary>
    int TotalPrestige();

    /// <summary>The factory's XP level.</summary>
    int XPLevel { get; }

    /// <summary>
    /// Asks for the game to be saved at the end of this frame: a purchase or a reward that must survive a
    /// crash in the next frame. Several requests in one frame write one save.
    /// </summary>
    void RequestSave();

    /// <summary>Haptic feedback, when the player's settings allow it.</summary>
    void Haptic(HapticKind feedback);

    /// <summary>A bonus item was sold: its reward is offered.</summary>
    void ShowBonusButton(string bonus);

    /// <summary>The sponsor-break offers are shown again (after a free upgrade was paid by one).</summary>
    void RefreshUnlockWithAds();

    void ShowUpgradePopup(int line);

    void ShowResetPopup(int line);

    /// <summary>Plays a copy of <paramref name="fx"/> over the interface, where <paramref name="positionTransform"/> is on screen.</summary>
    Node PopFXOnFXCamera(Prefab fx, Node positionTransform);

    /// <summary>The template of event items.</summary>
    Prefab EventTransformable { get; }

    /// <summary>Badges and tints of the prestige levels 1, 2, ….</summary>
    IReadOnlyList<string> PrestigeSprites { get; }

    IReadOnlyList<Color> PrestigeColors { get; }
}
