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
        for (int n = 90; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(exe)
            {
                ArgumentList = { $":{n}", "-screen", "0", "1280x1400x24", "-nolisten", "tcp" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(200);
                xvfb = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Could not start Xvfb on any display from :90 to :399.");
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try { if (!xvfb.HasExited) { xvfb.Kill(); xvfb.WaitForExit(5000); } } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

[CollectionDefinition("x")]
public sealed class XCollection : ICollectionFixture<XServer> { }
