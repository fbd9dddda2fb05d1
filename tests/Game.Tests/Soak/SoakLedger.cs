using System.Collections.Generic;
using System.Text;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Game.Tests;

/// <summary>
/// Checks the stored economy between two frames. A toy's owned count plus its pending count stays the same
/// through hand-overs, refusals, abandoned trades and restarts; it moves only by a successful trade (exactly the
/// toys seen on the table) or a store purchase (one toy, paid at its price). Coins never go below 0 and the level
/// never falls. What each side put on the table is watched on the table itself, never read from the game's lists.
/// </summary>
public sealed class SoakLedger
{
    ISettingsStore store;
    readonly IReadOnlyList<string> names;
    readonly int[] owned, pending;
    int coins, level;
    readonly List<string> sold = new(), bought = new();
    bool tradeEnded, tradeAlive;
    readonly Dictionary<string, int> prices = new();

    // Every toy seen on the table in this trade, and whose it is.
    enum Side { Held, Returning, Sold, Bought }
    readonly Dictionary<GameObject, Side> seen = new();
    TurnBasedTrading watched;

    /// <summary>Trades seen to succeed, to be refused or abandoned (for the run's summary).</summary>
    public int Successes, Refusals, Abandoned, Purchases;

    public SoakLedger(ISettingsStore store)
    {
        this.store = store;
        names = ToyCatalogue.Names;
        owned = new int[names.Count];
        pending = new int[names.Count];
        Rebase(null);
    }

    /// <summary>Takes the current state as the new baseline (after the driver itself grants coins or toys).</summary>
    public void Rebase(TurnBasedTrading trading)
    {
        for (int i = 0; i < names.Count; i++)
        {
            owned[i] = store.GetInt(names[i], 0);
            pending[i] = store.GetInt(TurnBasedTrading.PendingKey(names[i]), 0);
        }
        coins = store.GetInt(CONSTANTS.COINS, 0);
        level = store.GetInt(SavedKeys.Level, 0);
        if (trading != watched) { seen.Clear(); watched = null; }
        TakeTrade(trading);
    }

    void TakeTrade(TurnBasedTrading t)
    {
        tradeAlive = t is not null && t.IsAlive;
        tradeEnded = tradeAlive && t.tradeEnded;
        Tally();
    }

    void Tally()
    {
        sold.Clear();
        bought.Clear();
        foreach (var (go, side) in seen)
            if (side == Side.Sold) sold.Add(go.Name);
            else if (side == Side.Bought) bought.Add(go.Name);
    }

    /// <summary>
    /// Watches the table for one frame. A toy the player picks is the trading game's current toy when it first
    /// shows; once the player lets go it is on the table if that toy's pending count rose in the same frame, and
    /// on its way back otherwise. Any other toy that shows is the opponent's.
    /// </summary>
    void Watch(TurnBasedTrading t, int[] pendingBefore, int[] pendingNow)
    {
        bool alive = t is not null && t.IsAlive;
        if (!alive || t != watched || (tradeEnded && !t.tradeEnded)) seen.Clear();
        watched = alive ? t : null;
        if (!alive || t.itemParent is null) return;

        var rose = new int[names.Count];
        for (int i = 0; i < names.Count; i++) rose[i] = System.Math.Max(0, pendingNow[i] - pendingBefore[i]);

        var parent = t.itemParent;
        var here = new HashSet<GameObject>();
        var held = t.current is { } c && c.IsAlive ? c.GameObject : null;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var go = parent.GetChild(i).GameObject;
            if (!go.ActiveSelf || go.GetComponent<ItemInfo>() is null) continue;
            here.Add(go);
            if (!seen.TryGetValue(go, out var side)) seen[go] = side = go == held ? Side.Held : Side.Bought;
            if (side != Side.Held || (t.dragging && go == held)) continue;
            int k = IndexOf(go.Name);
            if (rose[k] > 0) { rose[k]--; seen[go] = Side.Sold; }
            else seen[go] = Side.Returning;
        }
        // Toys taken back or returned to the pool are off the table.
        var gone = new List<GameObject>();
        foreach (var go in seen.Keys) if (!here.Contains(go)) gone.Add(go);
        foreach (var go in gone) seen.Remove(go);
    }

    /// <summary>Reads another store from now on (a restart after a kill), keeping the baseline to check it against.</summary>
    public void Use(ISettingsStore next) => store = next;

    /// <summary>Store prices, so a purchase can be told from a fault.</summary>
    public void KnowPrices(IEnumerable<StoreItem> items)
    {
        if (items is null) return;
        foreach (var it in items)
            if (it is not null && it.name is not null) prices[it.name] = it.price;
    }

    /// <summary>Checks the frame just run against the state before it; null when all holds, else what broke.</summary>
    public string Check(TurnBasedTrading t)
    {
        var now = new int[names.Count];
        var nowPending = new int[names.Count];
        var problems = new StringBuilder();
        for (int i = 0; i < names.Count; i++)
        {
            now[i] = store.GetInt(names[i], 0);
            nowPending[i] = store.GetInt(TurnBasedTrading.PendingKey(names[i]), 0);
            if (now[i] < 0) problems.Append($"owned {names[i]} = {now[i]}; ");
            if (nowPending[i] < 0) problems.Append($"pending {names[i]} = {nowPending[i]}; ");
        }
        int nowCoins = store.GetInt(CONSTANTS.COINS, 0);
        int nowLevel = store.GetInt(SavedKeys.Level, 0);
        if (nowCoins < 0) problems.Append($"COINS = {nowCoins}; ");
        if (nowLevel < level) problems.Append($"Level fell {level} -> {nowLevel}; ");

        bool alive = t is not null && t.IsAlive;
        bool ended = alive && t.tradeEnded && tradeAlive && !tradeEnded;
        bool hadToys = tradeAlive && (sold.Count > 0 || bought.Count > 0);
        Watch(t, pending, nowPending);
        bool tableCleared = hadToys && !ended && (!alive || seen.Count == 0);

        // Expected change of owned + pending per toy.
        var expect = new int[names.Count];
        string outcome = "none";
        if (ended && nowCoins > coins && (sold.Count > 0 || bought.Count > 0))
        {
            // A success pays its reward in the same frame; a refusal pays nothing.
            outcome = "success";
            foreach (var n in bought) expect[IndexOf(n)]++;
            foreach (var n in sold) expect[IndexOf(n)]--;
            Successes++;
        }
        else if (ended) { outcome = "refusal"; Refusals++; }
        else if (tableCleared) { outcome = "abandoned"; Abandoned++; }

        int bump = -1;
        for (int i = 0; i < names.Count; i++)
        {
            int d = now[i] + nowPending[i] - owned[i] - pending[i] - expect[i];
            if (d == 0) continue;
            // One more of a single toy, paid for at its price: a purchase (the store's advert coins may land
            // in the same frame).
            if (d == 1 && bump < 0 && prices.TryGetValue(names[i], out int price)
                && (coins - nowCoins == price || coins - nowCoins == price - GameScreens.AdvertCoins))
            {
                bump = i;
                Purchases++;
                continue;
            }
            problems.Append($"{names[i]}: owned {owned[i]}->{now[i]}, pending {pending[i]}->{nowPending[i]}, expected change {expect[i]} ({outcome}); ");
        }

        if (alive && !t.tradeEnded)
        {
            // Every toy the player put on the table is recorded as pending, and nothing else is.
            var onTable = new int[names.Count];
            foreach (var (go, side) in seen) if (side == Side.Sold) onTable[IndexOf(go.Name)]++;
            for (int i = 0; i < names.Count; i++)
                if (onTable[i] != nowPending[i])
                    problems.Append($"{names[i]}: {onTable[i]} on the table but {nowPending[i]} pending; ");
        }

        for (int i = 0; i < names.Count; i++) { owned[i] = now[i]; pending[i] = nowPending[i]; }
        if (problems.Length > 0) problems.Append($"COINS {coins}->{nowCoins}; ");
        coins = nowCoins;
        level = System.Math.Max(level, nowLevel);
        TakeTrade(t);
        return problems.Length == 0 ? null : problems.ToString();
    }

    int IndexOf(string name)
    {
        for (int i = 0; i < names.Count; i++) if (names[i] == name) return i;
        throw new KeyNotFoundException("not a catalogue toy: " + name);
    }
}
