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

    /// <summary>One bubble popped: the total, today's count and the best day move together.</summary>
    public static void BubblePopped(World world)
    {
        var s = world.Settings;
        s.Atomically(() =>
        {
            Add(s, Bubbles);
            int today = Today();
            int day = s.GetInt(DayBubbles, 0);
            day = s.GetInt(Day, -1) == today ? MathX.AddCount(day, 1) : 1;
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
