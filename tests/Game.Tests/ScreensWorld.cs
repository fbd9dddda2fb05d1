using BubbleBazaar.Engine;

namespace BubbleBazaar.Game.Tests;

/// <summary>A headless world with handles on its recording services.</summary>
sealed class ScreensWorld : IDisposable
{
    public readonly World World;
    public readonly MemorySettingsStore Store;
    public readonly HeadlessApp App;
    public ISettingsStore Settings => World.Settings;
    public MemoryLog Log => (MemoryLog)World.Platform.Log;
    public RecordingAudioOutput Audio => (RecordingAudioOutput)World.Platform.Audio;
    public ScriptedInput Input => (ScriptedInput)World.Platform.Input;

    public ScreensWorld(ISettingsStore settings = null)
    {
        Store = settings as MemorySettingsStore ?? new MemorySettingsStore();
        App = new HeadlessApp();
        World = new World(Platform.Headless(settings ?? Store, App), seed: 1);
        World.RethrowErrors = true;
    }

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < n; i++) World.Frame(dt);
    }

    public void Frame(float dt = 1f / 60f) => World.Frame(dt);

    /// <summary>A sound manager that knows the clip names the screens play.</summary>
    public SoundManager AddSound(params string[] names)
    {
        SoundManager sm = null;
        World.Build(() =>
        {
            var go = World.Create("Sound");
            go.AddComponent<AudioSource>();
            sm = go.AddComponent<SoundManager>();
            foreach (var n in names) sm.clips.Add(new SoundManager.Clip(n, new AudioClip(n, new float[64])));
        });
        return sm;
    }

    public void Dispose() => World.Dispose();
}
