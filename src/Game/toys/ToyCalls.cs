using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The calls toys make into the game flow, the sound manager and the haptics, each skipped quietly when
/// the receiving singleton is not registered (a toy shown on its own, in a preview or a test).
/// </summary>
static class ToyCalls
{
    static LevelManager Levels => EngineObject.Alive(LevelManager.Instance) ? LevelManager.Instance : null;
    static SoundManager Sound => EngineObject.Alive(SoundManager.Instance) ? SoundManager.Instance : null;

    public static void LevelComplete(int value, bool win) => Levels?.LevelComplete(value, win);

    public static void AddReward(Vector3 point) => Levels?.AddReward(point);

    /// <summary>A bubble popped, for the record of play.</summary>
    public static void Popped(World world) => PlayRecord.BubblePopped(world);

    public static void PlayOneShot(string name, float volume) => Sound?.PlayOneShot(name, volume);

    public static void PlayAudio(string name) => Sound?.PlayAudio(name, false);

    public static void PlayRandomAudio() => Sound?.PlayRandomAudio();

    /// <summary>One haptic pulse, only while the vibration switch is on (stored 0).</summary>
    public static void Pulse(World world, HapticType type)
    {
        if (world.Settings.GetInt(CONSTANTS.VIBRATION, 0) != 0) return;
        world.Haptics?.Pulse(type);
    }

    /// <summary>
    /// Whether the touches left over from before a toy appeared still have to be ignored: the press that
    /// opened a level (released over where a bubble now is) must not pop it. Cleared once every finger down
    /// is a new one.
    /// </summary>
    public static bool StillStale(IReadOnlyList<Touch> touches, ref bool stale)
    {
        if (!stale) return false;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase != TouchPhase.Began) return true;
        stale = false;
        return false;
    }
}
