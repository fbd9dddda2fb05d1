using BubbleBazaar.Engine;

namespace BubbleBazaar.Game.Tests;

/// <summary>The real game scene, configured and loaded as the game does it, one frame in.</summary>
public abstract class GameSceneFixture : System.IDisposable
{
    protected readonly MemorySettingsStore store = new();
    protected readonly HeadlessApp app = new();
    protected readonly World w;
    protected readonly GameScene.Refs r;

    protected GameSceneFixture()
    {
        w = new World(Platform.Headless(store, app), seed: 2);
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        r = GameScene.Of(w);
        w.Frame(1 / 60f);
    }

    public void Dispose() => w.Dispose();

    protected ScriptedInput Input => (ScriptedInput)w.Platform.Input;

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of game time have passed.</summary>
    protected void Run(float seconds)
    {
        float end = w.Time.Time + seconds;
        while (w.Time.Time < end) w.Frame(1 / 60f);
    }
}
