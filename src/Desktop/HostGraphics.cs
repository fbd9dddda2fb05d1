using Microsoft.Xna.Framework.Graphics;
using XnaGame = Microsoft.Xna.Framework.Game;
using Microsoft.Xna.Framework;

namespace BubbleBazaar.Desktop;

/// <summary>The window's graphics set-up, one for the game and the empty benchmark loop, so their frame rates compare.</summary>
public static class HostGraphics
{
    public static GraphicsDeviceManager Create(XnaGame game, HostOptions options)
    {
        game.IsFixedTimeStep = false;
        return new GraphicsDeviceManager(game)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.VSync,
            // Multisampling is done in the scene's own target: a multisampled back buffer is not available everywhere.
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            GraphicsProfile = GraphicsProfile.HiDef,
            IsFullScreen = options.Fullscreen,
            HardwareModeSwitch = false,
        };
    }
}
