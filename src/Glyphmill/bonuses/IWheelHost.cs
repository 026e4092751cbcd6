using Glyphmill.Game;

namespace Glyphmill.Bonuses;

/// <summary>What the prize wheel asks of the game controller; the scene builder hands it over when it builds the wheel.</summary>
public interface IWheelHost : IFactory
{
    /// <summary>The emoji no line uses yet, lowest first, at most <paramref name="limit"/>.</summary>
    List<int> GetAvailableEmojis(int limit);

    /// <summary>Gives the highest open line the emoji <paramref name="emojiIdx"/> (and saves).</summary>
    void SetLastLine(int emojiIdx);

    /// <summary>The name of an emoji's item template; empty for an index the catalogue does not hold.</summary>
    string EmojiName(int emojiIdx);

    /// <summary>The factor the next profit multiplier pays with (the player's settings).</summary>
    new int CurrentMultiplier { get; set; }

    void StartMultiplier();

    /// <summary>After a new line: the notification prompt, or else the rating prompt.</summary>
    void OfferPromptsAfterNewLine();

    /// <summary>The highest open line starts producing.</summary>
    void ReadyHighestLine();

    bool IsRewardedAdAvailable();

    void ShowRewarded(string placement, Action<bool> onDone);
}
