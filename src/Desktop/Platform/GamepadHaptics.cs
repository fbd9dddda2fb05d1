using BubbleBazaar.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace BubbleBazaar.Desktop;

/// <summary>A short rumble on the first connected gamepad; nothing when none is connected.</summary>
public sealed class GamepadHaptics : IHaptics
{
    const double PulseSeconds = 0.06;
    double now;
    double stopAt = -1;

    public void Pulse(HapticType type)
    {
        try
        {
            if (!GamePad.GetCapabilities(PlayerIndex.One).IsConnected) return;
            float strength = type == HapticType.SoftImpact ? 0.45f : 0.2f;
            if (GamePad.SetVibration(PlayerIndex.One, strength, strength)) stopAt = now + PulseSeconds;
        }
        catch (Exception) { }
    }

    /// <summary>Called once per frame with the unscaled time; ends a pulse that has run its length.</summary>
    public void Update(double unscaledSeconds)
    {
        now = unscaledSeconds;
        if (stopAt < 0 || now < stopAt) return;
        stopAt = -1;
        try { GamePad.SetVibration(PlayerIndex.One, 0, 0); } catch (Exception) { }
    }
}
