/*
 * Checks buying, unlocking and choosing a trading table, and a panel that hides hands and toys
 * while open. The nested Rig fills a settings store, builds chooser and ground over it and runs
 * one frame before a test acts. The two components meet through that store: the chooser writes
 * "Table" for the choice and "Table" plus an index for an unlock, and the ground shows the stored
 * choice when its own SetTable is called. Tests write to the store between steps to stand for
 * changes made elsewhere.
 */
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;
using System.Linq;

namespace BubbleBazaar.Game.Tests;

public class TradingTableTests
{
    /// <summary>
    /// Select and Locks hold direct references, so a test can still read a button or lock after
    /// detaching it from its entry.
    /// </summary>
    sealed class Rig
    {
        public readonly MemorySettingsStore Store = new();
        public readonly World W;
        public TradingTable Chooser;
        public FidgetTable Ground;
        public readonly Button[] Select = new Button[4];
        public readonly GameObject[] Locks = new GameObject[4];

        /// <summary>
        /// At most 4 entries fit, the length of Select and Locks; with fewer, the remaining slots
        /// stay null.
        /// </summary>
        public Rig(int coins, System.Action<MemorySettingsStore> seed = null, int entries = 4)
        {
            Store.SetInt("COINS", coins);
            // Runs after the coins are written, so a seed can override them, and before the world
            // is built, so start-up sees the seeded values.
            seed?.Invoke(Store);
            W = new World(Platform.Headless(Store), seed: 1);
            W.RethrowErrors = true;
            W.Build(() =>
            {
                var panel = W.CreateUI("Chooser");
                Chooser = panel.AddComponent<TradingTable>();
                Chooser.tables = new GameObject[entries];
                for (int i = 0; i < entries; i++)
                {
                    var entry = W.CreateUI("Table" + i, panel.Transform);
                    Select[i] = W.CreateUI("Select", entry.Transform).AddComponent<Button>();
                    Select[i].Interactable = false;
                    Locks[i] = W.CreateUI("Lock", entry.Transform);
                    Chooser.tables[i] = entry;
                }
                Chooser.coins = W.CreateUI("Coins", panel.Transform).AddComponent<Text>();
                Chooser.needCoins = W.CreateUI("NeedCoins");
                Chooser.needCoins.SetActive(false);
                var g = W.Create("Ground");
                Ground = g.AddComponent<FidgetTable>();
                // Table n is shown by child n + 1, because child 0 is not switched: four tables
                // need five children.
                for (int i = 0; i < 5; i++) W.Create("Model" + i, g.Transform);
            });
            W.Frame(1 / 60f);
        }
    }

    [Fact]
    public void First_start_unlocks_and_chooses_the_free_table()
    {
        var r = new Rig(coins: 300);
        // The -1 default tells an unset key from a stored 0, which is a valid choice.
        Assert.Equal(0, r.Store.GetInt("Table", -1));
        Assert.Equal(1, r.Store.GetInt("Table0", 0));
        Assert.True(r.Select[0].Interactable);
        Assert.False(r.Locks[0].ActiveSelf);
        Assert.False(r.Select[1].Interactable);
        Assert.True(r.Locks[1].ActiveSelf);
        Assert.Equal("300", r.Chooser.coins.Value);
        r.Ground.SetTable();
        Assert.True(r.Ground.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.False(r.Ground.Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.True(r.Ground.Transform.GetChild(0).GameObject.ActiveSelf);   // child 0 is left alone
    }

    [Fact]
    public void A_later_start_keeps_the_stored_choice_and_shows_what_was_bought()
    {
        // Table3 is stored as 0 and must show as locked, so the value decides, not the presence of
        // the key.
        var r = new Rig(coins: 300, seed: s => { s.SetInt("Table", 2); s.SetInt("Table0", 1); s.SetInt("Table2", 1); s.SetInt("Table3", 0); });
        Assert.Equal(2, r.Store.GetInt("Table", -1));
        Assert.Equal(new[] { true, false, true, false }, r.Select.Select(b => b.Interactable));
        Assert.Equal(new[] { false, true, false, true }, r.Locks.Select(l => l.ActiveSelf));
        r.Ground.SetTable();
        for (int i = 1; i < 5; i++) Assert.Equal(i == 3, r.Ground.Transform.GetChild(i).GameObject.ActiveSelf);
    }

    /// <summary>
    /// The rows pin the prices: 1000 for table 1, 1500 for table 2 and 2000 for table 3 (5000 -
    /// 3000).
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 0, true, false)]                // exactly the price
    [InlineData(2, 1499, 1499, false, true)]             // one coin short: the coins-short panel says so
    [InlineData(3, 5000, 3000, true, false)]
    [InlineData(4, 5000, 5000, false, false)]            // no such table: nothing to buy, nothing to say
    [InlineData(-1, 5000, 5000, false, false)]
    [InlineData(0, 5000, 5000, true, false)]             // table 0 is already unlocked and not for sale
    public void Buying_a_table_charges_its_price_once(int index, int coins, int left, bool unlocked, bool shortShown)
    {
        var r = new Rig(coins);
        r.Chooser.ShowRewardedVideo(index);
        Assert.Equal(left, r.Store.GetInt("COINS", 0));
        Assert.Equal(shortShown, r.Chooser.needCoins.ActiveSelf);
        Assert.Equal(unlocked, r.Store.GetInt("Table" + index, 0) != 0);
        // Locks has four slots, so indexes 4 and -1 can be checked in the store alone.
        if (index is >= 0 and < 4) Assert.Equal(unlocked, !r.Locks[index].ActiveSelf);

        // The row for table 3 is the telling one: 3000 coins remain, enough to pay 2000 again, so
        // the balance holds because the table is already unlocked.
        r.Chooser.ShowRewardedVideo(index);                // a second purchase charges nothing
        Assert.Equal(left, r.Store.GetInt("COINS", 0));
        Assert.Equal(left.ToString(), r.Chooser.coins.Value);   // the label shows the stored balance
    }

    [Fact]
    public void Tables_whose_entries_are_missing_or_bare_are_still_charged_and_unlocked()
    {
        var r = new Rig(coins: 4500, entries: 3);
        // Entry 1 keeps only its select button, entry 2 has nothing under it; table 3 has no entry at all.
        r.Locks[1].Transform.SetParent(null);
        r.Select[2].GameObject.Transform.SetParent(null);
        r.Locks[2].Transform.SetParent(null);
        foreach (int i in new[] { 1, 2, 3 }) r.Chooser.ShowRewardedVideo(i);
        // 1000 + 1500 + 2000 uses up the 4500 exactly, so a charge skipped for a missing entry
        // would leave coins over.
        Assert.Equal(0, r.Store.GetInt("COINS", 0));
        foreach (int i in new[] { 1, 2, 3 }) Assert.Equal(1, r.Store.GetInt("Table" + i, 0));
        Assert.True(r.Select[1].Interactable);
        // The chooser reaches a button through its entry, so this detached one stays as the rig
        // built it.
        Assert.False(r.Select[2].Interactable);
    }

    [Fact]
    public void Opened_again_the_chooser_shows_the_balance_and_the_table_in_use_as_stored_now()
    {
        var r = new Rig(coins: 300, seed: s => { s.SetInt("Table", 0); s.SetInt("Table0", 1); s.SetInt("Table2", 1); });
        GameObject[] marks = null;
        r.W.Build(() => marks = Enumerable.Range(0, 4).Select(i => r.W.CreateUI("InUse" + i, r.Chooser.tables[i].Transform)).ToArray());
        r.Chooser.inUse = marks;
        r.Chooser.GameObject.SetActive(false);
        r.Store.SetInt("COINS", 2500);   // written while the chooser was closed
        r.Store.SetInt("Table", 2);
        // No frame runs between this and the asserts, so the refresh has to happen during
        // activation, not in a later update.
        r.Chooser.GameObject.SetActive(true);
        Assert.Equal("2500", r.Chooser.coins.Value);
        Assert.Equal(new[] { false, false, true, false }, marks.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void A_table_unlocked_since_the_chooser_started_shows_unlocked_and_costs_nothing()
    {
        var r = new Rig(coins: 5000);
        r.Store.SetInt("Table2", 1);        // bought in another session of the chooser
        // 5000 coins would cover the 1500, so an unchanged balance shows that the unlock is read
        // from the store at the call, not remembered from start-up.
        r.Chooser.ShowRewardedVideo(2);
        Assert.Equal(5000, r.Store.GetInt("COINS", 0));
        Assert.True(r.Select[2].Interactable);
        Assert.False(r.Locks[2].ActiveSelf);
    }

    [Fact]
    public void Select_stores_the_choice_hides_the_chooser_and_the_ground_shows_it_next_time()
    {
        var r = new Rig(coins: 0, seed: s => { s.SetInt("Table", 0); s.SetInt("Table0", 1); s.SetInt("Table2", 1); });
        r.Ground.SetTable();
        r.Chooser.SetTable(2);
        Assert.False(r.Chooser.GameObject.ActiveSelf);
        // Child 1 belongs to table 0, the earlier choice: the chooser's SetTable changes the
        // stored value but not the ground's models.
        Assert.True(r.Ground.Transform.GetChild(1).GameObject.ActiveSelf);   // not until the next set-up
        r.Ground.SetTable();
        for (int i = 1; i < 5; i++) Assert.Equal(i == 3, r.Ground.Transform.GetChild(i).GameObject.ActiveSelf);
    }

    [Fact]
    public void Hands_and_toys_hide_while_the_chooser_is_open()
    {
        var w = new World(Platform.Headless(), seed: 1);
        GameObject panel = null, h1 = null, h2 = null, toys = null;
        w.Build(() =>
        {
            h1 = w.Create("h1"); h2 = w.Create("h2"); toys = w.Create("toys");
            panel = w.Create("panel");
            // The panel is made inactive before the component is added, so it is first opened
            // below, once the two hands and the toys are assigned.
            panel.SetActive(false);
            var d = panel.AddComponent<diasbaleHands>();
            d.hand1 = h1; d.hand2 = h2; d.items = toys;
        });
        panel.SetActive(true);
        Assert.False(h1.ActiveSelf || h2.ActiveSelf || toys.ActiveSelf);
        panel.SetActive(false);
        Assert.True(h1.ActiveSelf && h2.ActiveSelf && toys.ActiveSelf);
    }
}
