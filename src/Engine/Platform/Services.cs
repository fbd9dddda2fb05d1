using System.Collections.Concurrent;
using System.Collections.Generic;

namespace BubbleBazaar.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Application services of the operating system.</summary>
public interface IAppServices
{
    /// <summary>Asks the application to quit after the current frame.</summary>
    void Quit();

    /// <summary>Hands a web address to the system's opener; false when nothing could take it (no opener, or refused).</summary>
    bool OpenUrl(string url);

    NetworkReachability InternetReachability { get; }
    string ApplicationIdentifier { get; }

    /// <summary>Keeps the screen from sleeping while the game runs.</summary>
    void SetKeepAwake(bool keepAwake);
}

/// <summary>App services for headless runs: records what was asked.</summary>
public sealed class HeadlessApp : IAppServices
{
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Whether a system opener takes the addresses (a machine without one answers false).</summary>
    public bool HasOpener { get; set; } = true;
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string ApplicationIdentifier { get; set; } = "com.bubblebazaar.game";
    public bool KeepAwake { get; private set; }

    public void Quit() => QuitRequested = true;
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return HasOpener;
    }
    public void SetKeepAwake(bool keepAwake) => KeepAwake = keepAwake;
}

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system would not take it.</summary>
    bool SetText(string text);
}

/// <summary>A clipboard for headless runs: remembers what was copied.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public List<string> Copied { get; } = new();
    public bool SetText(string text)
    {
        Copied.Add(text ?? "");
        return true;
    }
}

public enum HapticType { SoftImpact, Selection }

/// <summary>Short haptic pulses.</summary>
public interface IHaptics
{
    void Pulse(HapticType type);
}

public sealed class RecordingHaptics : IHaptics
{
    public List<HapticType> Pulses { get; } = new();
    public void Pulse(HapticType type) => Pulses.Add(type);
}

/// <summary>Where debug log lines go: plain lines, no levels or timestamps. May be called from any thread.</summary>
public interface ILogSink
{
    void Write(string line);

    /// <summary>Writes out buffered lines; the host calls it once after every frame. Unbuffered sinks need not.</summary>
    void Flush() { }
}

/// <summary>Keeps log lines in memory (thread-safe), optionally passing them on.</summary>
public sealed class MemoryLog : ILogSink
{
    readonly ConcurrentQueue<string> lines = new();
    public ILogSink? Next { get; set; }

    public void Write(string line)
    {
        lines.Enqueue(line);
        Next?.Write(line);
    }

    public IReadOnlyList<string> Lines => lines.ToArray();
    public bool Contains(string line) { foreach (var l in lines) if (l == line) return true; return false; }
    public int Count(string line) { int n = 0; foreach (var l in lines) if (l == line) n++; return n; }
    public void Clear() { while (lines.TryDequeue(out _)) { } }
}

/// <summary>The window's drawable size in pixels, set by the host (tests set it directly).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;

    /// <summary>
    /// Pixels at the bottom and top of the window that a strip drawn over the game takes (the advert
    /// banner, set by the ad SDK while it shows). Canvases and cameras lay out in the rest, so nothing of
    /// the game sits under the strip.
    /// </summary>
    public float InsetBottom { get; set; }
    public float InsetTop { get; set; }

    /// <summary>The part of the window left to the game: bottom-left origin, in pixels.</summary>
    public Rect UsableRect
    {
        get
        {
            float h = Math.Max(0, Height);
            float bottom = Math.Clamp(InsetBottom, 0f, h), top = Math.Clamp(InsetTop, 0f, h - bottom);
            return new Rect(0, bottom, Math.Max(0, Width), h - bottom - top);
        }
    }
}
