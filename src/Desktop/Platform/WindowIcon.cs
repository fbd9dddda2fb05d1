using System.Reflection;
using System.Runtime.InteropServices;
using BubbleBazaar.Game;

namespace BubbleBazaar.Desktop;

/// <summary>
/// The window's icon, painted at start-up (the store's heart pop-it) and handed to SDL, which MonoGame
/// DesktopGL runs on: no icon file to ship, and the same picture on every desktop.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr CreateRgbSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint r, uint g, uint b, uint a);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void SetWindowIcon(IntPtr window, IntPtr surface);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void FreeSurface(IntPtr surface);

    // The names MonoGame's own SDL goes by on each system.
    static readonly string[] Libraries = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so", "SDL2" };

    /// <summary>RGBA pixels, row 0 at the top.</summary>
    public static byte[] Paint() => ToyIcons.Paint(ToyCatalogue.Find("PopitHeart"), Size).Pixels;

    static Task<byte[]> painting;

    /// <summary>Starts painting the icon on a worker, so it is ready when the window is.</summary>
    public static void PaintAhead() => painting ??= Task.Run(Paint);

    /// <summary>Sets the icon of an SDL window; a failure only costs the icon, and is logged.</summary>
    public static void Apply(IntPtr sdlWindow, Action<string> log)
    {
        if (sdlWindow == IntPtr.Zero) return;
        try
        {
            IntPtr lib = IntPtr.Zero;
            var mg = typeof(Microsoft.Xna.Framework.Game).Assembly;
            foreach (var name in Libraries)
                if (NativeLibrary.TryLoad(name, mg, null, out lib) || NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out lib)) break;
            if (lib == IntPtr.Zero) { log("host: window icon not set: SDL not found"); return; }
            var create = Marshal.GetDelegateForFunctionPointer<CreateRgbSurfaceFrom>(NativeLibrary.GetExport(lib, "SDL_CreateRGBSurfaceFrom"));
            var set = Marshal.GetDelegateForFunctionPointer<SetWindowIcon>(NativeLibrary.GetExport(lib, "SDL_SetWindowIcon"));
            var free = Marshal.GetDelegateForFunctionPointer<FreeSurface>(NativeLibrary.GetExport(lib, "SDL_FreeSurface"));

            var px = painting is null ? Paint() : painting.GetAwaiter().GetResult();
            var pin = GCHandle.Alloc(px, GCHandleType.Pinned);
            try
            {
                // Bytes R, G, B, A in memory: the masks of a little-endian 32-bit pixel.
                var surface = create(pin.AddrOfPinnedObject(), Size, Size, 32, Size * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
                if (surface == IntPtr.Zero) { log("host: window icon not set: no surface"); return; }
                set(sdlWindow, surface); // SDL keeps its own copy
                free(surface);
            }
            finally { pin.Free(); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            log($"host: window icon not set: {e.Message}");
        }
    }
}
