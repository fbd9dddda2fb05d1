using System.Diagnostics;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// An X display for the window tests: the caller's DISPLAY when set, otherwise a private Xvfb on a free
/// display number, stopped when the tests end. A missing Xvfb fails the tests; it never skips them.
/// </summary>
public sealed class XServer : IDisposable
{
    Process xvfb;
    public string Display { get; }

    public XServer()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Display = existing; return; }

        var exe = Tools.Find("Xvfb") ?? throw new InvalidOperationException(
            "Window tests need Xvfb, and it is not installed (Debian: apt-get install xvfb xdotool x11-utils libgl1-mesa-dri imagemagick libopenal1).");
        // -displayfd lets the server take a free display number itself and tell us which: no race with other
        // servers on this machine, and no chance of talking to someone else's.
        var p = Process.Start(new ProcessStartInfo(exe)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is null || !int.TryParse(line.Result.Trim(), out int n))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not report a display within 15 s.");
        }
        xvfb = p;
        Display = $":{n}";
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            // SIGTERM lets the server remove its lock file and socket; SIGKILL only if it will not go.
            if (!xvfb.HasExited && Posix.kill(xvfb.Id, 15) == 0 && !xvfb.WaitForExit(5000)) xvfb.Kill();
            else if (!xvfb.HasExited) xvfb.Kill();
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

static class Posix
{
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    public static extern int kill(int pid, int sig);
}

[CollectionDefinition("x")]
public sealed class XCollection : ICollectionFixture<XServer> { }
