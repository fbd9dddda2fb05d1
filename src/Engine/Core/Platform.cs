namespace BubbleBazaar.Engine;

/// <summary>The services a host gives the engine. <see cref="Headless"/> gives in-memory stand-ins for tests.</summary>
public sealed class Platform
{
    public required ISettingsStore Settings { get; init; }
    public required IAudioOutput Audio { get; init; }
    public required IAppServices App { get; init; }
    public required IHaptics Haptics { get; init; }
    public required ILogSink Log { get; init; }
    public required IInputSource Input { get; init; }

    /// <summary>The system clipboard (null: none; copying then does nothing).</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>The house-ad network behind the advertising SDK; the host seeds it (null: a default one).</summary>
    public HouseAdNetwork? AdNetwork { get; init; }

    /// <summary>In-memory settings, recorded audio, haptics and clipboard, a memory log, scripted input and a manual ad network.</summary>
    public static Platform Headless(ISettingsStore? settings = null, HeadlessApp? app = null) => new()
    {
        Settings = settings ?? new MemorySettingsStore(),
        Audio = new RecordingAudioOutput(),
        App = app ?? new HeadlessApp(),
        Haptics = new RecordingHaptics(),
        Log = new MemoryLog(),
        Input = new ScriptedInput(),
        Clipboard = new RecordingClipboard(),
        // Manual: nothing reaches the game until a test flushes the network, so headless runs stay repeatable.
        AdNetwork = HouseAdNetwork.Manual(),
    };
}
