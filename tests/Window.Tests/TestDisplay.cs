using System.Diagnostics;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// The current display, or a private Xvfb started for the duration of a test and stopped (DISPLAY
/// restored) when it is disposed.
/// </summary>
/// <remarks>For tests that open a MonoGame window inside the test process.</remarks>
internal sealed class TestDisplay : IDisposable
{
    static readonly object gate = new();
    Process xvfb;

    public static TestDisplay Acquire()
    {
        Monitor.Enter(gate);
        var d = new TestDisplay();
        try
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return d;
            if (!File.Exists("/usr/bin/Xvfb")) throw new InvalidOperationException("Xvfb is missing: install the xvfb package to run window tests");
            int n = 97;
            while (File.Exists($"/tmp/.X11-unix/X{n}")) n++;
            d.xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{n} -screen 0 1280x1400x24 -nolisten tcp")
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            });
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) throw new InvalidOperationException($"Xvfb did not start on :{n}");
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            return d;
        }
        catch
        {
            d.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (xvfb is not null)
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            try { xvfb.Kill(); xvfb.WaitForExit(2000); } catch (InvalidOperationException) { }
            xvfb.Dispose();
            xvfb = null;
        }
        Monitor.Exit(gate);
    }
}
