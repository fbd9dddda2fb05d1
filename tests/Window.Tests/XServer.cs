using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// An X display for the window tests: the caller's DISPLAY when set, otherwise a private Xvfb on a free
/// display number, stopped when the tests end. A missing Xvfb fails the tests; it never skips them.
/// </summary>
public sealed class XServer : IDisposable
{
    internal const string DefaultScreen = "1280x1400";

    // DISPLAY as the caller gave it. An in-process window test sets DISPLAY to its own private server for a
    // while, and a fixture built meanwhile must not adopt a server that is about to be stopped.
    static string callerDisplay;

    [ModuleInitializer]
    internal static void CaptureCallerDisplay() => callerDisplay = Environment.GetEnvironmentVariable("DISPLAY");

    Process xvfb;
    public string Display { get; }

    public XServer() : this(null) { }

    /// <summary>With a screen size ("WxH"), always a private Xvfb of that size, whatever DISPLAY says.</summary>
    internal XServer(string screen)
    {
        if (screen is null && !string.IsNullOrEmpty(callerDisplay)) { Display = callerDisplay; return; }

        var exe = Tools.Find("Xvfb") ?? throw new InvalidOperationException(
            "Window tests need Xvfb, and it is not installed (Debian: apt-get install xvfb xdotool x11-utils libgl1-mesa-dri imagemagick libopenal1).");
        screen ??= DefaultScreen;
        var (p, n, problem) = Start(exe, screen);
        if (problem is not null)
        {
            Stop(p);
            throw new InvalidOperationException($"Xvfb would not serve a {screen} screen: {problem}");
        }
        xvfb = p;
        Display = $":{n}";
    }

    /// <summary>
    /// One server, and why it is no good: it has to report its number and then answer on it with the screen
    /// asked for, which also proves the number is not another server's.
    /// </summary>
    static (Process p, int n, string problem) Start(string exe, string screen)
    {
        // -displayfd lets the server take a free display number itself and tell us which. -noreset: by default
        // the server resets when its last client leaves (an xdotool poll, say), and drops any client whose
        // connection it had not yet answered, so a game starting at that moment finds no display.
        var p = Process.Start(new ProcessStartInfo(exe)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp", "-noreset" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        });
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is null || !int.TryParse(line.Result.Trim(), out int n))
            return (p, -1, $"it reported no display within 15 s\n{Said(errors)}");
        var answer = Answer($":{n}");
        return answer == screen ? (p, n, null) : (p, n, $":{n} answered with '{answer}'\n{Said(errors)}");
    }

    static string Said(System.Text.StringBuilder errors) { lock (errors) return errors.ToString(); }

    /// <summary>The screen size a display answers with ("WxH"), or what went wrong asking it.</summary>
    internal static string Answer(string display)
    {
        var (code, output) = Tools.Run("xdpyinfo", new Dictionary<string, string> { ["DISPLAY"] = display });
        if (code != 0) return $"no answer (xdpyinfo exited with {code})";
        foreach (var l in output.Split('\n'))
        {
            var t = l.Trim();
            if (t.StartsWith("dimensions:", StringComparison.Ordinal))
                return t["dimensions:".Length..].Trim().Split(' ')[0];
        }
        return "no screen";
    }

    static void Stop(Process p)
    {
        try
        {
            // SIGTERM lets the server remove its lock file and socket; SIGKILL only if it will not go.
            if (!p.HasExited && Posix.kill(p.Id, 15) == 0 && !p.WaitForExit(5000)) p.Kill();
            else if (!p.HasExited) p.Kill();
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        Stop(xvfb);
        xvfb = null;
    }
}

static class Posix
{
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    public static extern int kill(int pid, int sig);
}

[CollectionDefinition("x")]
public sealed class XCollection : ICollectionFixture<XServer> { }
