using Microsoft.Xna.Framework.Graphics;

namespace BubbleBazaar.Desktop;

/// <summary>Whether the asked window fits the display: a window larger than the screen only costs memory.</summary>
public static class WindowFit
{
    /// <summary>
    /// Null when the window (or the full screen) fits the current display and its multisampling fits memory, else why
    /// not. The default window (no --size) is shrunk to fit instead, into <paramref name="fitted"/>.
    /// </summary>
    public static string Problem(HostOptions o, out HostOptions fitted)
    {
        fitted = o;
        DisplayMode mode;
        try { mode = GraphicsAdapter.DefaultAdapter?.CurrentDisplayMode; }
        catch (Exception) { return null; } // no display mode to compare with: let the window itself decide
        if (mode is null || mode.Width <= 0 || mode.Height <= 0) return null;
        if (o.Fullscreen) return CommandLine.MsaaProblem(mode.Width, mode.Height, o.Msaa);
        if (o.Width <= mode.Width && o.Height <= mode.Height) return null;
        if (o.SizeGiven) return $"--size {o.Width}x{o.Height} is larger than the display ({mode.Width}x{mode.Height})";
        var (w, h) = Shrink(o.Width, o.Height, mode.Width, mode.Height);
        fitted = o with { Width = w, Height = h };
        return null;
    }

    /// <summary>
    /// Null when SDL reached a window system, else why not: without one SDL falls back to a virtual 1024x768
    /// display that nothing can be shown on (and whose size would be reported as the display's).
    /// </summary>
    public static string NoWindowSystem() =>
        DesktopApp.Sdl.VideoDriver() is "offscreen" or "dummy" or "evdev"
            ? "no display to open a window on (is DISPLAY or WAYLAND_DISPLAY set, and its display server running?)"
            : null;

    /// <summary>Share of the display a fitted window may take, leaving room for a title bar and a task bar.</summary>
    public const float DisplayShare = 0.9f;

    /// <summary>The largest size of the same shape as <paramref name="w"/> x <paramref name="h"/> within the display's share.</summary>
    public static (int Width, int Height) Shrink(int w, int h, int displayW, int displayH)
    {
        float k = MathF.Min(1f, MathF.Min(displayW * DisplayShare / w, displayH * DisplayShare / h));
        return (Math.Max(64, (int)MathF.Floor(w * k)), Math.Max(64, (int)MathF.Floor(h * k)));
    }
}
