using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The calls toys make into the game flow, the sound manager and the haptics, each skipped quietly when
/// the receiving singleton is not registered (a toy shown on its own, in a preview or a test).
/// </summary>
static class ToyCalls
{
    public static void LevelComplete(int value, bool win)
    {
        // wire: LevelManager.Instance?.LevelComplete(value, win);
    }

    public static void AddReward(Vector3 point)
    {
        // wire: LevelManager.Instance?.AddReward(point);
    }

    public static bool HasSound => false; // wire: SoundManager.Instance is not null

    public static void PlayOneShot(string name, float volume)
    {
        // wire: SoundManager.Instance?.PlayOneShot(name, volume);
    }

    public static void PlayAudio(string name)
    {
        // wire: SoundManager.Instance?.PlayAudio(name, false);
    }

    public static void PlayRandomAudio()
    {
        // wire: SoundManager.Instance?.PlayRandomAudio();
    }

    /// <summary>One haptic pulse, only while the vibration switch is on (stored 0).</summary>
    public static void Pulse(World world, HapticType type)
    {
        if (world.Settings.GetInt("VIBRATION", 0) != 0) return; // wire: CONSTANTS.VIBRATION
        world.Haptics?.Pulse(type);
    }
}
