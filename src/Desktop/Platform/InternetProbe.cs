using System.Net.NetworkInformation;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Desktop;

/// <summary>How the host decides whether the internet is reachable.</summary>
public enum NetworkMode
{
    /// <summary>Reachable while a non-loopback network interface is up.</summary>
    Auto,
    /// <summary>Always reachable (developers: the online path on a machine without a network).</summary>
    Up,
    /// <summary>Never reachable.</summary>
    Down,
}

/// <summary>
/// The internet reachability the game sees. In <see cref="NetworkMode.Auto"/> the interfaces are asked at
/// the first read and then at most once every <see cref="CacheMillis"/>, since the game reads it every
/// time an advert loads. The clock and the interface source are injected so the rule can be tested.
/// </summary>
public sealed class InternetProbe
{
    public const long CacheMillis = 1000;

    readonly NetworkMode mode;
    readonly Func<long> clockMillis;
    readonly Func<bool> interfaceUp;
    readonly object gate = new();
    bool hasReading;
    long readAt;
    NetworkReachability cached;

    /// <param name="clockMillis">A monotonic clock in milliseconds (default <see cref="Environment.TickCount64"/>).</param>
    /// <param name="interfaceUp">Whether a network interface is up now (default: the operating system's list).</param>
    public InternetProbe(NetworkMode mode, Func<long> clockMillis = null, Func<bool> interfaceUp = null)
    {
        this.mode = mode;
        this.clockMillis = clockMillis ?? (() => Environment.TickCount64);
        this.interfaceUp = interfaceUp ?? HasUpInterface;
    }

    public NetworkMode Mode => mode;

    public NetworkReachability Reachability
    {
        get
        {
            switch (mode)
            {
                case NetworkMode.Up: return NetworkReachability.ReachableViaLocalAreaNetwork;
                case NetworkMode.Down: return NetworkReachability.NotReachable;
            }
            lock (gate)
            {
                long now = clockMillis();
                // Elapsed time from a real reading only: no sentinel start value to overflow against.
                if (hasReading && now - readAt >= 0 && now - readAt < CacheMillis) return cached;
                cached = interfaceUp() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
                readAt = now;
                hasReading = true;
                return cached;
            }
        }
    }

    /// <summary>Whether any non-loopback network interface is up.</summary>
    public static bool HasUpInterface() =>
        OperatingSystem.IsLinux() && Directory.Exists(SysClassNet) ? HasUpInterface(SysClassNet) : AskTheNetworkStack();

    const string SysClassNet = "/sys/class/net";
    const int ArpLoopback = 772;

    /// <summary>
    /// On Linux, from the kernel's own list of interfaces (what the runtime's network classes read too,
    /// without loading them and their dependencies for the session): each one's "operstate" and its
    /// hardware "type" (772 for loopback).
    /// </summary>
    public static bool HasUpInterface(string sysClassNet)
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(sysClassNet))
            {
                if (!TryRead(Path.Combine(dir, "operstate"), out var state) || state != "up") continue;
                if (TryRead(Path.Combine(dir, "type"), out var type) && int.TryParse(type, out var t) && t == ArpLoopback) continue;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    static bool TryRead(string path, out string text)
    {
        try { text = File.ReadAllText(path).Trim(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { text = null; return false; }
    }

    public static bool AskTheNetworkStack()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (NetworkInformationException) { }
        return false;
    }
}
