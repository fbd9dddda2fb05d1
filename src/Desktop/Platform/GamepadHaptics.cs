using BubbleBazaar.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace BubbleBazaar.Desktop;

/// <summary>A short rumble on the first connected gamepad (the one that drives the cursor); nothing when none is connected.</summary>
public sealed class GamepadHaptics : IHaptics
{
    const double PulseSeconds = 0.06;
    double now;
    double stopAt = -1;
    int pad = -1;

    public void Pulse(HapticType type)
    {
        try
        {
            pad = MonoGameInput.FirstPadIndex();
            if (pad < 0) return;
            float strength = type == HapticType.SoftImpact ? 0.45f : 0.2f;
            if (GamePad.SetVibration(pad, strength, strength)) stopAt = now + PulseSeconds;
        }
        catch (Exception) { }
    }

    /// <summary>Called once per frame with the unscaled time; ends a pulse that has run its length.</summary>
    public void Update(double unscaledSeconds)
    {
        now = unscaledSeconds;
        if (stopAt < 0 || now < stopAt) return;
        stopAt = -1;
        if (pad < 0) return;
        try { GamePad.SetVibration(pad, 0, 0); } catch (Exception) { }
    }
}
