using Glyphmill.Engine.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Glyphmill.Desktop.Services;

/// <summary>Haptic feedback as a short rumble of the first gamepad, when one is connected.</summary>
public sealed class GamepadHaptics : IHaptics
{
    private double _stopAt;
    private bool _rumbling;
    private double _now;

    public void Play(HapticKind kind)
    {
        var (strength, seconds) = kind switch
        {
            HapticKind.Selection => (0.15f, 0.03),
            HapticKind.ImpactLight => (0.25f, 0.05),
            HapticKind.ImpactMedium => (0.5f, 0.07),
            HapticKind.ImpactHeavy => (0.9f, 0.1),
            HapticKind.Success => (0.4f, 0.12),
            HapticKind.Warning => (0.6f, 0.15),
            HapticKind.Failure => (0.8f, 0.2),
            _ => (0.3f, 0.05),
        };
        try
        {
            if (!GamePad.GetCapabilities(PlayerIndex.One).IsConnected) return;
            if (GamePad.SetVibration(PlayerIndex.One, strength, strength))
            {
                _rumbling = true;
                _stopAt = _now + seconds;
            }
        }
        catch (Exception)
        {
            // A missing or odd controller driver never stops the game.
        }
    }

    /// <summary>Called each frame by the host with the unscaled time in seconds.</summary>
    public void Tick(double unscaledSeconds)
    {
        _now = unscaledSeconds;
        if (!_rumbling || _now < _stopAt) return;
        _rumbling = false;
        try { GamePad.SetVibration(PlayerIndex.One, 0f, 0f); }
        catch (Exception) { }
    }
}
