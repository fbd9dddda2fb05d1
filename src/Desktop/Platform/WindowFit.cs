using Microsoft.Xna.Framework.Graphics;

namespace BubbleBazaar.Desktop;

/// <summary>Whether the asked window fits the display: a window larger than the screen only costs memory.</summary>
public static class WindowFit
{
    /// <summary>Null when the window (or the full screen) fits the current display and its multisampling fits memory, else why not.</summary>
    public static string Problem(HostOptions o)
    {
        DisplayMode mode;
        try { mode = GraphicsAdapter.DefaultAdapter?.CurrentDisplayMode; }
        catch (Exception) { return null; } // no display mode to compare with: let the window itself decide
        if (mode is null || mode.Width <= 0 || mode.Height <= 0) return null;
        if (o.Fullscreen) return CommandLine.MsaaProblem(mode.Width, mode.Height, o.Msaa);
        if (o.Width > mode.Width || o.Height > mode.Height)
            return $"--size {o.Width}x{o.Height} is larger than the display ({mode.Width}x{mode.Height})";
        return null;
    }
}
