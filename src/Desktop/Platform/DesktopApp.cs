using System.Diagnostics;
using System.Runtime.InteropServices;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Desktop;

/// <summary>Operating-system services for the game: quit, opening web pages, network state, keep-awake.</summary>
public sealed class DesktopApp : IAppServices
{
    public const string AppId = "com.bubblebazaar.game";

    readonly InternetProbe network;
    readonly Action<string> log;
    readonly Action quit;
    readonly Func<string, ProcessStartInfo, bool> start;

    /// <param name="start">Starts the opener process (tests pass a recorder).</param>
    public DesktopApp(bool offline, Action<string> log, Action quit, Func<string, ProcessStartInfo, bool> start = null)
        : this(new InternetProbe(offline ? NetworkMode.Down : NetworkMode.Auto), log, quit, start) { }

    public DesktopApp(InternetProbe network, Action<string> log, Action quit, Func<string, ProcessStartInfo, bool> start = null)
    {
        this.network = network ?? new InternetProbe(NetworkMode.Auto);
        this.log = log ?? (_ => { });
        this.quit = quit ?? (() => { });
        this.start = start ?? StartProcess;
    }

    public string ApplicationIdentifier => AppId;

    public void Quit() => quit();

    /// <summary>
    /// Hands an http(s) address to the desktop's opener as a single argument (no shell), so an address can
    /// never be read as a command or as options.
    /// </summary>
    public bool OpenUrl(string url)
    {
        var psi = OpenerFor(url);
        if (psi is null)
        {
            log($"open url: refused '{url}' (only absolute http and https addresses are opened)");
            return false;
        }
        if (start(url, psi)) return true;
        log($"open url: no opener for '{url}'");
        return false;
    }

    /// <summary>The opener command for an address, or null when it is not an absolute http(s) address.</summary>
    public static ProcessStartInfo OpenerFor(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        var normalized = uri.AbsoluteUri;
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            // The shell's URL association, not cmd: the address is never parsed as a command line.
            psi = new ProcessStartInfo(normalized) { UseShellExecute = true };
            return psi;
        }
        psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(normalized);
        return psi;
    }

    static bool StartProcess(string url, ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return p is not null || psi.UseShellExecute;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Reachable when a non-loopback network interface is up, unless a flag forces it (see <see cref="InternetProbe"/>).</summary>
    public NetworkReachability InternetReachability => network.Reachability;

    public void SetKeepAwake(bool keepAwake)
    {
        if (!Sdl.Call(keepAwake ? "SDL_DisableScreenSaver" : "SDL_EnableScreenSaver"))
            log("keep-awake: SDL is not available");
    }

    /// <summary>Calls SDL2 functions from the SDL library MonoGame already loaded.</summary>
    internal static class Sdl
    {
        static readonly string[] Names = { "libSDL2-2.0.so.0", "libSDL2-2.0.so", "SDL2", "libSDL2.dylib", "SDL2.dll" };
        static IntPtr handle;

        /// <summary>Calls a void, argument-less function.</summary>
        public static unsafe bool Call(string function)
        {
            try
            {
                if (!TryGet(function, out var fn)) return false;
                ((delegate* unmanaged[Cdecl]<void>)fn)();
                return true;
            }
            catch (Exception) { return false; }
        }

        /// <summary>The video driver SDL chose ("x11", "wayland", "windows", "cocoa", ...), or null when unknown.</summary>
        public static unsafe string VideoDriver()
        {
            try
            {
                if (!TryGet("SDL_GetCurrentVideoDriver", out var fn)) return null;
                var p = ((delegate* unmanaged[Cdecl]<IntPtr>)fn)();
                return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
            }
            catch (Exception) { return null; }
        }

        /// <summary>The address of an SDL function, when the library and the function are there.</summary>
        public static bool TryGet(string function, out IntPtr fn)
        {
            fn = IntPtr.Zero;
            if (handle == IntPtr.Zero)
                foreach (var n in Names)
                    if (NativeLibrary.TryLoad(n, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out handle)) break;
            return handle != IntPtr.Zero && NativeLibrary.TryGetExport(handle, function, out fn);
        }
    }
}
