using BubbleBazaar.Engine;

namespace BubbleBazaar.Engine.Tests;

/// <summary>A headless world with its scripted input and memory log at hand.</summary>
sealed class TestWorld
{
    public readonly World World;
    public readonly ScriptedInput Input;
    public readonly MemoryLog Log;
    public const float Dt = 1 / 60f;

    public TestWorld(int seed = 1, ISettingsStore settings = null)
    {
        var p = Platform.Headless(settings);
        World = new World(p, seed);
        Input = (ScriptedInput)p.Input;
        Log = (MemoryLog)p.Log;
    }

    public void Frames(int n, float dt = Dt) { for (int i = 0; i < n; i++) World.Frame(dt); }
}
