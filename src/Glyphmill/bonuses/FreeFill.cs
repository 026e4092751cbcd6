using System.Numerics;
using Glyphmill.Engine.Platform;
using Glyphmill.Engine.Scene;
using Glyphmill.Engine.Tweening;
using Glyphmill.Engine.UI;
using Glyphmill.Game;

namespace Glyphmill.Bonuses;

/// <summary>The free fill: after a sponsor break the level bar fills up at once, so the next level-up is ready.</summary>
public sealed class FreeFill
{
    public static readonly Color BarYellow = new(1f, 0.92156863f, 0.015686275f);
    public static readonly Vector2 FullBar = new(678f, 49f);

    private readonly GameScript _game;

    public FreeFill(GameScript game) => _game = game;

    public bool InFreeFill { get; private set; }

    /// <summary>Bound to the free-fill button.</summary>
    public void FreeFillClicked()
    {
        _game.ShowRewarded("Fill", success =>
        {
            if (success) Run();
            _game.RefreshUnlockWithAds();
        });
    }

    /// <summary>Flashes the bar and grows it to full over 2 s; at the end the XP is what the next level needs.</summary>
    public void Run()
    {
        var bar = _game.LevelBar;
        Flash(bar);
        InFreeFill = true;
        var rect = bar.Node.GetBehaviour<UIRect>()!;
        rect.TweenSize(FullBar, 2f).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            InFreeFill = false;
            _game.Wallet.XP = GameScript.NextLevelXpNeeded;
            Flash(bar);
            _game.Haptic(HapticKind.Success);
            _game.RequestSave();
        });
    }

    private static void Flash(UIImage bar)
    {
        bar.KillTweens();
        bar.Color = Color.White;
        bar.TweenColor(BarYellow, 1f);
    }
}
