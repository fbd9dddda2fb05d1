namespace BubbleBazaar.Engine;

/// <summary>The services a host gives the engine. <see cref="Headless"/> gives in-memory stand-ins for tests.</summary>
public sealed class Platform
{
    public ISettingsStore Settings { get; init; }
    public IAudioOutput Audio { get; init; }
    public IAppServices App { get; init; }
    public IHaptics Haptics { get; init; }
    public ILogSink Log { get; init; }
    public IInputSource Input { get; init; }

    /// <summary>In-memory settings, recorded audio and haptics, a memory log and scripted input.</summary>
    public static Platform Headless(ISettingsStore settings = null, HeadlessApp app = null) => new()
    {
        Settings = settings ?? new MemorySettingsStore(),
        Audio = new RecordingAudioOutput(),
        App = app ?? new HeadlessApp(),
        Haptics = new RecordingHaptics(),
        Log = new MemoryLog(),
        Input = new ScriptedInput(),
    };
}
