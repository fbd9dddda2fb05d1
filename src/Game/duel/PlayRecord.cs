using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The record of play: whole-number counts in the settings, each written in the same transaction as the
/// event it counts and held at the integer's top instead of wrapping.
/// <list type="bullet">
/// <item>"StatBubbles": bubbles popped, by any toy or duel.</item>
/// <item>"StatLevels": pop-it levels completed.</item>
/// <item>"StatTrades" / "StatTradesRefused": trades completed and refused.</item>
/// <item>"StatDuelWon" + level and "StatDuelLost" + level (Easy, Normal, Hard): duels against the computer.</item>
/// <item>"StatDay" / "StatDayBubbles": the day of the last pop (days since 2000-01-01) and the bubbles popped that day;
/// "StatBestDay": the most bubbles popped in one day.</item>
/// </list>
/// </summary>
public static class PlayRecord
{
    public const string Bubbles = "StatBubbles", Levels = "StatLevels", Trades = "StatTrades", TradesRefused = "StatTradesRefused";
    public const string DuelWon = "StatDuelWon", DuelLost = "StatDuelLost";
    public const string Day = "StatDay", DayBubbles = "StatDayBubbles", BestDay = "StatBestDay";

    /// <summary>Today as a day number; a test may set its own calendar.</summary>
    public static System.Func<int> Today = () => (int)(System.DateTime.Now.Date - new System.DateTime(2000, 1, 1)).TotalDays;

    public static string WonKey(DuelLevel level) => DuelWon + level;
    public static string LostKey(DuelLevel level) => DuelLost + level;

    public static void Add(ISettingsStore s, string key, int by = 1) => s.SetInt(key, MathX.AddCount(s.GetInt(key, 0), by));

    sealed class Pending { public int Pops; }
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Pending> pending = new();

    /// <summary>
    /// One bubble popped. Every commit waits for the disk (about 1.5 ms, far more on a busy one) and a drag
    /// pops a bubble every frame, so pops are held in memory and written with the next event that writes
    /// anyway (a completion, a duel's end) or when the player leaves for the menu or opens the stats.
    /// </summary>
    public static void BubblePopped(World world)
    {
        var p = pending.GetOrCreateValue(world);
        p.Pops = MathX.AddCount(p.Pops, 1);
    }

    /// <summary>Pops not written yet.</summary>
    public static int Unsaved(World world) => pending.TryGetValue(world, out var p) ? p.Pops : 0;

    /// <summary>Writes the pops held in memory (inside the caller's transaction, when there is one).</summary>
    public static void SavePops(World world)
    {
        if (world?.Settings is null || !pending.TryGetValue(world, out var p) || p.Pops == 0) return;
        int n = p.Pops;
        p.Pops = 0;
        Popped(world.Settings, n);
    }

    /// <summary><paramref name="n"/> bubbles popped: the total, today's count and the best day move together.</summary>
    public static void Popped(ISettingsStore s, int n)
    {
        s.Atomically(() =>
        {
            Add(s, Bubbles, n);
            int today = Today();
            int day = s.GetInt(Day, int.MinValue) == today ? MathX.AddCount(s.GetInt(DayBubbles, 0), n) : n;
            s.SetInt(Day, today);
            s.SetInt(DayBubbles, day);
            if (day > s.GetInt(BestDay, 0)) s.SetInt(BestDay, day);
        });
    }

    /// <summary>The counts a finished duel adds (two-player duels count nothing).</summary>
    public static void DuelEnded(ISettingsStore s, DuelLevel level, bool playerWon)
    {
        if (level == DuelLevel.TwoPlayers) return;
        Add(s, playerWon ? WonKey(level) : LostKey(level));
    }
}
