using System.Diagnostics;
using System.Globalization;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Microsoft.Data.Sqlite;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// The real game killed with SIGKILL at random moments while a player buys toys or puts toys on the trading
/// table, through X input. One data folder lives through every run, so each run also starts from what the
/// last kill left. After each kill the file must be a sound database holding every purchase the game logged
/// (it logs only after the commit) and no half purchase: the starting coins always equal the coins left plus
/// the price of every toy gained, counting a toy on the table (pending) as still the player's. In a share
/// of the runs the journal the kill left (or, when it left none, a planted one) has its header spoiled
/// before the next start: committed purchases live in the main file, so none may be lost.
/// </summary>
[Collection("x")]
public sealed class DurabilityTests
{
    const int W = 540, H = 960;
    const int StartCoins = 1_000_000;
    /// <summary>Runs by default; BB_KILL_RUNS (bench/kill-loop.sh sets 100) asks for more.</summary>
    const int DefaultRuns = 10;
    readonly XServer x;

    public DurabilityTests(XServer x) { this.x = x; }

    /// <summary>Window pixels (top-left origin) of the store button and the first category's buy buttons.</summary>
    internal sealed record StoreLayout((int x, int y) StoreButton, List<(string name, int price, int x, int y)> Buy,
        (int x, int y) TradeButton = default, (int x, int y) TradeEntry = default);

    /// <summary>
    /// Measured online, as the window runs with <c>--network up</c>: the menu under its banner (wait for
    /// "Banner ad loaded." before clicking it); the store and the trading view take the banner down.
    /// </summary>
    internal static StoreLayout Measure()
    {
        using var layout = new ScreenLayout(W, H);
        layout.AnswerAdverts();
        var w = layout.World;
        (int, int) Px(GameObject go) => layout.Ui(go);
        var storeButton = Px(w.Find("StoreButton"));
        var tradeButton = Px(w.Find("TradeButton"));
        var store = w.FindObjectOfType<Store>(includeInactive: true);
        store.GameObject.SetActive(true);
        store.SelectCategory(ToyCatalogue.PopIts);
        w.Frame(1 / 60f);
        w.UI.Refresh();
        var buy = new List<(string, int, int, int)>();
        foreach (var it in store.items)
        {
            if (!it.item.ActiveInHierarchy) continue;
            var (px, py) = Px(it.item);
            // Only cards wholly on screen below the header: the scroll view masks the rest.
            if (py > 80 && py < H - 40) buy.Add((it.name, it.price, px, py));
        }
        return new StoreLayout(storeButton, buy, tradeButton, TradeEntry());
    }

    /// <summary>The middle of the trading level's toy list, where a toy is picked up to drag onto the table.</summary>
    static (int x, int y) TradeEntry()
    {
        using var w = new World(Platform.Headless(), 1);
        w.Screen.Width = W;
        w.Screen.Height = H;
        RectTransform rt = null;
        w.Build(() => rt = (RectTransform)TradingLevel.Build(w, w.UI.CreateCanvas("Canvas").Transform).ItemContainer.Transform);
        w.UI.Refresh();
        var c = rt.WorldRect.Center;
        return ((int)MathF.Round(c.X), H - (int)MathF.Round(c.Y));
    }

    [Fact]
    public void Killed_at_random_moments_while_buying_or_trading_the_settings_keep_every_committed_purchase_and_no_half_one()
    {
        var layout = Measure();
        Assert.True(layout.Buy.Count >= 2, $"only {layout.Buy.Count} buy buttons on screen");
        int runs = int.TryParse(Environment.GetEnvironmentVariable("BB_KILL_RUNS"), out var r) && r > 0 ? r : DefaultRuns;
        var rng = new Random(Environment.GetEnvironmentVariable("BB_KILL_SEED") is { } s && int.TryParse(s, out var seed) ? seed : 20261222);

        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        // Five toys owned already: the store's top-up never changes the coins, so every coin spent is a purchase.
        var start = new Dictionary<string, int> { ["PopitCircle"] = 3, ["PopitSquare"] = 3 };
        GameWindow.WriteSettings(db, ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", StartCoins), ("Level", 3),
            ("PopitCircle", 3), ("PopitSquare", 3));
        var price = ToyCatalogue.Toys.ToDictionary(t => t.Name, t => t.Price);

        int kills = 0, purchasesLogged = 0, killedMidPurchase = 0, handOvers = 0, tradingRuns = 0, killedWithToysOnTable = 0;
        int journalsDamaged = 0, journalsLeft = 0;
        var summary = new List<string>();
        string lastLog = "";
        for (int run = 0; run < runs; run++)
        {
            using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--seed", run.ToString(CultureInfo.InvariantCulture), "--network", "up", "--quit-after", "60" });
            var game = new GameWindow(host, x.Display, data);
            game.WaitForLog(l => l.Any(s => s.StartsWith("host: started", StringComparison.Ordinal)), "the start line", 30);
            // Some runs die while the game scene is still coming up, the rest while buying or while handing
            // toys over at the trading table.
            bool early = rng.NextDouble() < 0.15;
            bool trading = !early && rng.NextDouble() < 0.35;
            double killAfter = early ? rng.NextDouble() * 2 : rng.NextDouble() * (trading ? 6 : 4);
            var clock = Stopwatch.StartNew();
            System.Threading.Timer killer = null;
            void ArmKiller() => killer = new System.Threading.Timer(_ => { try { Process.GetProcessById(host.Id).Kill(); } catch (Exception) { } }, null,
                TimeSpan.FromSeconds(killAfter), Timeout.InfiniteTimeSpan);
            if (early) ArmKiller();
            try
            {
                GameWindow.WaitFor(() => HasExited(host) || game.LogLines().Any(l => l.Contains("Banner ad loaded.")), "the game scene and its banner", 30);
                Thread.Sleep(500);
                var open = trading ? layout.TradeButton : layout.StoreButton;
                game.Click(open.x, open.y);
                Thread.Sleep(trading ? 1200 : 500);
                if (!early) ArmKiller();
                clock.Restart();
                while (!HasExited(host) && clock.Elapsed.TotalSeconds < killAfter + 2)
                {
                    if (trading)
                    {
                        game.Drag(layout.TradeEntry.x, layout.TradeEntry.y, 0, -400);
                        Thread.Sleep(600);
                        continue;
                    }
                    var b = layout.Buy[rng.Next(layout.Buy.Count)];
                    game.Click(b.x, b.y);
                }
            }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException) { }
            finally { killer?.Dispose(); }
            // Killed, not quit: a clean exit would prove nothing.
            if (host.WaitForExit(20) != 0) kills++;

            var lines = game.LogLines();
            lastLog = string.Join('\n', lines);
            bool damage = rng.NextDouble() < 0.3;
            if (File.Exists(db + "-journal") && new FileInfo(db + "-journal").Length > 0) journalsLeft++;
            if (damage) { DamageJournal(db, rng); journalsDamaged++; }
            var file = ReadAsTheNextStart(data, db, damage);
            var detail = $"run {run} ({(early ? "starting" : trading ? "trading" : "buying")}{(damage ? ", journal damaged" : "")}), killed after {killAfter:0.00} s\nlog:\n{string.Join('\n', lines.TakeLast(20))}";
            // Every purchase logged before the kill had been committed: the file holds at least that count.
            // (The trading list logs its entries in the same form, so only buying runs are read for purchases.)
            var logged = trading ? new List<(string name, int count)>() : lines.Select(ParsePurchase).Where(p => p is not null).Select(p => p.Value).ToList();
            if (trading) handOvers += lines.Count(IsHandOver);
            purchasesLogged += logged.Count;
            foreach (var (name, count) in logged)
                Assert.True(file.GetValueOrDefault(name) >= count, $"{name} logged as {count} but the file holds {file.GetValueOrDefault(name)}; {detail}");
            // No half purchase: coins and toys move together. A toy on the table is still the player's, kept
            // under its pending key in the same commit that took it off the owned count.
            long Held(string toy) => file.GetValueOrDefault(toy) + file.GetValueOrDefault(TurnBasedTrading.PendingKey(toy));
            foreach (var t in ToyCatalogue.Toys)
                Assert.True(file.GetValueOrDefault(t.Name) >= 0 && file.GetValueOrDefault(TurnBasedTrading.PendingKey(t.Name)) >= 0, $"{t.Name} below zero; {detail}");
            long spent = ToyCatalogue.Toys.Sum(t => (long)price[t.Name] * (Held(t.Name) - start.GetValueOrDefault(t.Name)));
            Assert.True(StartCoins == file["COINS"] + spent, $"coins {file["COINS"]} + spent {spent} != {StartCoins}; {detail}");
            // At most the one purchase in flight when the kill came is in the file but not in the log.
            summary.Add($"run {run}: {killAfter:0.00} s, {logged.Count} logged, coins {file["COINS"]}");
            if (trading) tradingRuns++;
            if (trading && ToyCatalogue.Toys.Any(t => file.GetValueOrDefault(TurnBasedTrading.PendingKey(t.Name)) > 0)) killedWithToysOnTable++;
            if (logged.Count > 0)
            {
                var (lastName, lastCount) = logged[^1];
                if (file[lastName] > lastCount) killedMidPurchase++;
            }
        }
        Assert.Equal(runs, kills);
        // The figures, for whoever runs the full loop.
        Console.WriteLine($"kill loop: {runs} runs, {kills} kills, {purchasesLogged} purchases logged, {killedMidPurchase} runs with a purchase committed but not yet logged, {tradingRuns} runs at the trading table with {handOvers} toys handed over, {killedWithToysOnTable} of them killed with toys on the table, {journalsLeft} kills left a journal, {journalsDamaged} journals damaged, all consistent");
        Assert.True(purchasesLogged > 0, "no purchase was ever logged: the clicks missed the store\n" + string.Join('\n', summary) + "\n" + lastLog);
    }

    /// <summary>"name" + trade value: the trading table's line for a toy the player put down.</summary>
    static bool IsHandOver(string line) => ToyCatalogue.Toys.Any(t =>
        line.StartsWith(t.Name, StringComparison.Ordinal) &&
        float.TryParse(line.AsSpan(t.Name.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && MathF.Abs(v - t.TradeValue) < 1e-3f);

    static bool HasExited(HostProcess host)
    {
        try { return Process.GetProcessById(host.Id).HasExited; }
        catch (ArgumentException) { return true; }
    }

    /// <summary>"index :: name:: count", the store's line after a purchase is committed.</summary>
    static (string name, int count)? ParsePurchase(string line)
    {
        var parts = line.Split(" :: ");
        if (parts.Length != 2 || !int.TryParse(parts[0], out _)) return null;
        var rest = parts[1].Split(":: ");
        if (rest.Length != 2 || !int.TryParse(rest[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return null;
        return (rest[0], n);
    }

    /// <summary>Spoils the header of the journal the kill left, or plants a journal of garbage when it left none.</summary>
    static void DamageJournal(string db, Random rng)
    {
        var journal = db + "-journal";
        byte[] bytes;
        if (File.Exists(journal) && new FileInfo(journal).Length >= 8) bytes = File.ReadAllBytes(journal);
        else { bytes = new byte[4096]; rng.NextBytes(bytes); }
        for (int i = 0; i < 4; i++) bytes[i] ^= (byte)(0x11 + i);
        File.WriteAllBytes(journal, bytes);
    }

    /// <summary>
    /// Opens the folder with the game's own store, as the next start would (a damaged journal is set aside
    /// with one line, a sound one rolled back), then checks the file it leaves and reads it.
    /// </summary>
    static Dictionary<string, long> ReadAsTheNextStart(string data, string db, bool damaged)
    {
        var said = new List<string>();
        using (new SqliteSettingsStore(data, said.Add)) { }
        if (damaged) Assert.Contains("damaged journal", Assert.Single(said));
        else Assert.Empty(said);
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar() as string);
        }
        return GameWindow.ReadSettings(db);
    }
}
