using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

// Owned counts move in settings transactions. A toy on the table is also recorded under a pending key
// in the same transaction that takes it off the owned count, so a trade cut short by a quit, a crash or a
// new trade can always be given back.
public sealed partial class TurnBasedTrading
{
    public const string PendingPrefix = "TradePending.";

    public static string PendingKey(string toy) => PendingPrefix + toy;

    void HandOver(string name)
    {
        var s = Settings;
        s.Atomically(() =>
        {
            s.SetInt(name, MathX.AddCount(s.GetInt(name, 0), -1));
            s.SetInt(PendingKey(name), MathX.AddCount(s.GetInt(PendingKey(name), 0), 1));
        });
    }

    /// <summary>Ends a trade on the counts; <paramref name="count"/> is the record of play's key for how it ended (none when abandoned).</summary>
    void SettleTrade(bool giveBackSold, string count = null)
    {
        var s = Settings;
        s.Atomically(() =>
        {
            if (count is not null) PlayRecord.Add(s, count);
            var gained = giveBackSold ? PlayerSaledItems : PlayerPurchasedItems;
            foreach (var name in gained) s.SetInt(name, MathX.AddCount(s.GetInt(name, 0), 1));
            foreach (var name in PlayerSaledItems)
                if (s.GetInt(PendingKey(name), 0) != 0) s.SetInt(PendingKey(name), 0);
        });
        PlayerSaledItems.Clear();
        PlayerPurchasedItems.Clear();
    }

    /// <summary>A trade that never ended gives the player's toys back, like a refusal with no completion.</summary>
    void SettleAbandonedTrade()
    {
        if (tradeEnded || (PlayerSaledItems.Count == 0 && PlayerPurchasedItems.Count == 0)) return;
        if (World is null || Settings is null) return;
        SettleTrade(giveBackSold: true);
    }

    /// <summary>Gives back toys left on the table by a run that stopped mid-trade.</summary>
    void RecoverUnsettledTrade() => ReturnPendingToys(Settings, items);

    /// <summary>
    /// Puts toys left pending by a run that stopped mid-trade back on their owned counts. The scene calls this
    /// when it loads: the table itself wakes only when first opened, and until then the store and the list
    /// would count those toys as gone.
    /// </summary>
    public static void ReturnPendingToys(ISettingsStore s, string[] names)
    {
        if (s is null || names is null) return;
        bool any = false;
        foreach (var name in names)
            if (s.GetInt(PendingKey(name), 0) > 0) { any = true; break; }
        if (!any) return;
        s.Atomically(() =>
        {
            foreach (var name in names)
            {
                int pending = s.GetInt(PendingKey(name), 0);
                if (pending <= 0) continue;
                s.SetInt(name, MathX.AddCount(s.GetInt(name, 0), pending));
                s.SetInt(PendingKey(name), 0);
            }
        });
    }
}
