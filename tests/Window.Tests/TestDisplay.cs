namespace BubbleBazaar.Window.Tests;

/// <summary>
/// The current display, or a private Xvfb started for the duration of a test and stopped (DISPLAY
/// restored) when it is disposed.
/// </summary>
/// <remarks>For tests that open a MonoGame window inside the test process.</remarks>
internal sealed class TestDisplay : IDisposable
{
    static readonly object gate = new();
    XServer x;

    public static TestDisplay Acquire()
    {
        Monitor.Enter(gate);
        var d = new TestDisplay();
        try
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return d;
            d.x = new XServer(XServer.DefaultScreen);
            Environment.SetEnvironmentVariable("DISPLAY", d.x.Display);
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
        if (x is not null)
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            x.Dispose();
            x = null;
        }
        Monitor.Exit(gate);
    }
}
