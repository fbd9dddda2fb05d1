/*
 * Hands text to SDL's clipboard through a function pointer looked up by name on each call; the
 * failures it expects become a logged line and a false result.
 */
using System.Runtime.InteropServices;
using System.Text;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Desktop;

/// <summary>The system clipboard through SDL (the window's own library), text as UTF-8.</summary>
public sealed class SdlClipboard : IClipboard
{
    readonly Action<string> log;

    /// <summary>
    /// A null log becomes a no-op, so the failure paths can call it unchecked.
    /// </summary>
    public SdlClipboard(Action<string> log) { this.log = log ?? (_ => { }); }

    public unsafe bool SetText(string text)
    {
        try
        {
            if (!DesktopApp.Sdl.TryGet("SDL_SetClipboardText", out var fn))
            {
                log("clipboard: SDL is not available");
                return false;
            }
            // SDL reads up to the first zero byte, hence the terminator: "é" becomes C3 A9 00, and
            // null text a lone 00.
            var bytes = Encoding.UTF8.GetBytes((text ?? "") + "\0");
            int result;
            fixed (byte* p = bytes) result = ((delegate* unmanaged[Cdecl]<byte*, int>)fn)(p);
            if (result == 0) return true;
            log("clipboard: the system did not take the text");
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            log("clipboard: " + e.Message);
            return false;
        }
    }
}
