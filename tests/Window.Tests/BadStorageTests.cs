/*
 * Runs the game against storage that fails in a chosen way and judges it by its exit code, its
 * printed lines and what is left on disk. A typical test writes a settings file, spoils the folder
 * through Mount, a lock or planted bytes, launches the game with Start and then reads the file
 * back. Returning is the shared baseline from which expected coins and item counts are worked out.
 * Order matters: the good file must be written before the disk is filled or locked, and the filler
 * deleted before SQLite opens the file again.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// The real game on bad storage: a damaged settings file, a read-only data folder, a disk that is full at start
/// or fills up while playing. It must start (or stop) with one clear line, run on, quit cleanly and leave the
/// last good file as it was.
/// </summary>
[Collection("x")]
public sealed class BadStorageTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public BadStorageTests(XServer x) { this.x = x; }

    /// <summary>
    /// Expected results are computed from these values: one purchase must leave COINS at 4321 minus
    /// the price and the item's count one higher. The accepted privacy entry brings up the game
    /// scene, so "Initialization complete." doubles as proof that the file was read.
    /// </summary>
    static readonly (string key, int value)[] Returning =
        { ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", 4321), ("Level", 7), ("PopitCircle", 3), ("PopitSquare", 3) };

    /// <summary>A returning player's file as the game leaves it: WAL mode, closed.</summary>
    static void WriteGoodFile(string db)
    {
        GameWindow.WriteSettings(db, Returning);
        // Without pooling, Dispose really closes the file. The last connection to close a WAL
        // database also folds in and removes its side files, leaving settings.db alone in the
        // folder, which the read-only test relies on.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL";
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Checks the structure before the values, because a damaged database can still return some
    /// rows. The first connection is closed before ReadSettings opens the file.
    /// </summary>
    static void AssertHoldsReturningValues(string db)
    {
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar() as string);
        }
        var values = GameWindow.ReadSettings(db);
        foreach (var (k, v) in Returning) Assert.Equal(v, values.GetValueOrDefault(k));
    }

    /// <summary>
    /// Works on the output printed so far, so a count of lines is final only after the host has
    /// exited. Callers pair it with Assert.Single to prove that a message came exactly once.
    /// </summary>
    static string[] Lines(HostProcess host, string prefix) =>
        host.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));

    // Online on every machine: the click targets are measured on the menu under its banner.
    HostProcess Start(string data, double quitAfter) =>
        new(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--seed", "3", "--network", "up", "--quit-after", quitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    /// <summary>Waits until the menu has made room for its banner, where the click targets were measured.</summary>
    static void WaitForMenu(HostProcess host, string what) =>
        GameWindow.WaitFor(() => host.Stdout.Contains("Banner ad loaded."), what + " and its banner", 30);

    public static TheoryData<string> DamagedKinds => new() { "not a database", "truncated" };

    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public void A_damaged_file_is_set_aside_byte_for_byte_and_the_game_starts_fresh(string kind)
    {
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        if (kind == "not a database")
            File.WriteAllBytes(db, RandomNumberGenerator.GetBytes(8192));
        else
        {
            // Enough rows for many pages, then cut mid-page as a crashed copy would leave it.
            GameWindow.WriteSettings(db, Enumerable.Range(0, 2000).Select(i => ($"k{i:0000}", i)).Append(("COINS", 777)).ToArray());
            // With SQLite's default 4096-byte pages, a 30-page file of 122,880 bytes would be cut
            // to 40,960 + 1,234 = 42,194 bytes: ten whole pages and part of an eleventh.
            using (var f = new FileStream(db, FileMode.Open)) f.SetLength(f.Length / 3 + 1234);
        }
        // Taken before the launch, because the game moves this file away; the copy set aside must
        // later give the same hash.
        var before = Hash(db);

        using var host = Start(data, 3);
        Assert.Equal(0, host.WaitForExit(60));
        var line = Assert.Single(Lines(host, "Settings:"));
        Assert.Contains("was damaged", line);
        var aside = Assert.Single(Directory.GetFiles(data, "settings.db.corrupt-*"));
        Assert.Contains(aside, line);
        Assert.Equal(before, Hash(aside));
        // The fresh file is a sound, empty settings file the game went on writing to.
        var fresh = GameWindow.ReadSettings(db);
        // Both marks belong to the truncated file, and finding either would mean old rows had
        // leaked into the fresh one. Row k0000 held the value 0, so only its presence can tell,
        // not its value.
        Assert.False(fresh.ContainsKey("k0000"));
        Assert.NotEqual(777, fresh.GetValueOrDefault("COINS"));
        Assert.Contains("host: started", host.Stdout);
    }

    [Fact]
    public void A_read_only_data_folder_is_read_the_game_runs_and_the_file_is_left_untouched()
    {
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        WriteGoodFile(db);
        var before = Hash(db);

        // The host is declared inside this block so that it is disposed before the unmount; a
        // process still holding files there would keep the mount busy.
        using (Mount.ReadOnly(data))
        {
            using var host = Start(data, 8);
            // Consent already given in the file: the game scene comes up, so the file was read.
            GameWindow.WaitFor(() => host.Stdout.Contains("Initialization complete."), "the game scene read from the read-only file", 30);
            Assert.Equal(0, host.WaitForExit(60));
            var line = Assert.Single(Lines(host, "Settings:"));
            Assert.Contains("cannot be written", line);
            Assert.Contains("read-only", line);
            Assert.Single(Lines(host, "log: cannot write"));
            // Nothing else may appear in the folder: no journal, no log and no copy set aside.
            Assert.Equal(new[] { "settings.db" }, Directory.GetFiles(data).Select(Path.GetFileName).ToArray());
        }
        // The hash is compared before SQLite touches the file. Opening a WAL database needs side
        // files, so the value check has to wait until the folder is writable again.
        Assert.Equal(before, Hash(db));
        AssertHoldsReturningValues(db);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_stops_the_game_with_one_line_before_anything_else()
    {
        using var tmp = new TempDir();
        var parent = tmp["ro"];
        Directory.CreateDirectory(parent);
        // The parent is read-only and the data folder does not exist yet, so creating it must
        // fail. Exit code 1, a single error line and empty standard output together show that the
        // game stopped before its normal start.
        using (Mount.ReadOnly(parent))
        {
            using var host = Start(Path.Combine(parent, "bubble-bazaar"), 3);
            Assert.Equal(1, host.WaitForExit(30));
            var err = host.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.StartsWith("bubble-bazaar: cannot use the data folder:", Assert.Single(err));
            Assert.Equal("", host.Stdout);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_disk_full_at_start_runs_from_memory_and_keeps_the_good_file(bool hasFile)
    {
        using var tmp = new TempDir();
        var data = tmp["data"];
        // Disposal runs in reverse order of declaration: the host ends first, then the disk is
        // unmounted, and only then is the temporary folder removed.
        using var disk = Mount.Tmpfs(data, 64);
        var db = Path.Combine(data, "settings.db");
        // Has to come before Fill, which leaves no free byte for a database.
        if (hasFile) WriteGoodFile(db);
        disk.Fill();

        using var host = Start(data, 5);
        Assert.Equal(0, host.WaitForExit(60));
        var line = Assert.Single(Lines(host, "Settings:"));
        // Two wordings are accepted, "changes are kept in memory" and "settings are kept in
        // memory"; the replacement folds the first into the second so that one check covers both
        // cases.
        Assert.Contains("settings are kept in memory", line.Replace("changes are kept in memory", "settings are kept in memory"));
        Assert.Contains("host: started", host.Stdout);
        if (hasFile) Assert.Contains("Initialization complete.", host.Stdout);
        // The log could not get a single byte onto the disk either: one line, then the console only.
        Assert.Single(Lines(host, "log: cannot write"));

        // SQLite needs room for its side files even to read a WAL database, so the filler goes
        // before the values are checked.
        File.Delete(Path.Combine(data, "filler"));
        if (hasFile) AssertHoldsReturningValues(db);
    }

    [Fact]
    public void A_disk_that_fills_while_buying_logs_once_quits_cleanly_and_keeps_the_last_good_values()
    {
        var layout = DurabilityTests.Measure();
        using var tmp = new TempDir();
        var data = tmp["data"];
        // Larger than the disk in the test above, because here the game must start normally and
        // open the store before the space runs out.
        using var disk = Mount.Tmpfs(data, 256);
        var db = Path.Combine(data, "settings.db");
        WriteGoodFile(db);

        using var host = Start(data, 14);
        var game = new GameWindow(host, x.Display, data);
        GameWindow.WaitFor(() => host.Stdout.Contains("Initialization complete."), "the game scene", 30);
        game.SettleAfter("Banner ad loaded.", 30);
        game.Click(layout.StoreButton.x, layout.StoreButton.y);
        game.Settle();
        // Filling only now puts the failure on the purchases and not on the start.
        disk.Fill();
        var buy = layout.Buy[0];
        // Three purchases in a row give the save three chances to fail, while the check below
        // still allows only one "Settings:" line.
        for (int i = 0; i < 3; i++) { game.Click(buy.x, buy.y); game.Settle(); }
        Assert.Equal(0, host.WaitForExit(60));

        // The purchases went on in memory; storage said once that they were not saved (the log may still
        // have had room in its last page, so it says so at most once).
        int owned = Returning.FirstOrDefault(r => r.key == buy.name).value;
        Assert.Contains($" :: {buy.name}:: {owned + 3}", host.Stdout);
        var line = Assert.Single(Lines(host, "Settings:"));
        Assert.Contains("could not save", line);
        Assert.True(Lines(host, "log: cannot write").Length <= 1, host.Stdout);

        File.Delete(Path.Combine(data, "filler"));
        // The file must still hold the starting values: the three purchases existed in memory
        // only.
        AssertHoldsReturningValues(db);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_leaves_the_first_playing()
    {
        var layout = DurabilityTests.Measure();
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        WriteGoodFile(db);

        using var first = Start(data, 12);
        var game = new GameWindow(first, x.Display, data);
        WaitForMenu(first, "the first copy's game scene");
        // Snapshot taken before the second copy starts. The first copy may go on appending, so the
        // later check asks for this text as a prefix and not for equality.
        var logBefore = game.Log();

        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var second = Start(data, 12);
        int code = second.WaitForExit(30);
        watch.Stop();
        Console.WriteLine($"second copy refused after {watch.ElapsedMilliseconds} ms");
        Assert.NotEqual(0, code);
        var said = second.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("already running", Assert.Single(said));
        Assert.StartsWith(logBefore, game.Log());     // the first copy's log is untouched
        // A file of this name would be a sign that the second copy had moved the running copy's
        // log aside.
        Assert.False(File.Exists(Path.Combine(data, "game.log.1")));

        // The first copy plays on: a purchase lands, the file stays sound.
        game.Click(layout.StoreButton.x, layout.StoreButton.y);
        game.Settle();
        var buy = layout.Buy[0];
        game.Click(buy.x, buy.y);
        int owned = Returning.First(r => r.key == buy.name).value;
        game.WaitForSettings(k => k.GetValueOrDefault(buy.name) == owned + 1, "the first copy's purchase");
        Assert.Equal(0, first.WaitForExit(60));
        Assert.Equal("ok", GameWindow.IntegrityCheck(db));
        // Exactly one price is gone, so the refused copy changed no coins and the purchase was
        // stored once.
        Assert.Equal(4321 - buy.price, GameWindow.ReadSettings(db)["COINS"]);
    }

    [Fact]
    public void Killed_after_a_purchase_with_its_journal_damaged_the_purchase_is_kept()
    {
        var layout = DurabilityTests.Measure();
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        WriteGoodFile(db);
        var buy = layout.Buy[0];
        int owned = Returning.First(r => r.key == buy.name).value;

        // The long quit time keeps the game from ending by itself, so the kill below is what stops
        // it.
        using (var host = Start(data, 60))
        {
            var game = new GameWindow(host, x.Display, data);
            GameWindow.WaitFor(() => host.Stdout.Contains("Initialization complete."), "the game scene", 30);
            game.SettleAfter("Banner ad loaded.", 30);
            game.Click(layout.StoreButton.x, layout.StoreButton.y);
            game.Settle();
            game.Click(buy.x, buy.y);
            // The kill must wait for this line; any earlier and the purchase might not have
            // happened, which would make the final count meaningless.
            game.WaitForLog(l => l.Any(s => s.EndsWith($":: {buy.name}:: {owned + 1}", StringComparison.Ordinal)), "the purchase");
            System.Diagnostics.Process.GetProcessById(host.Id).Kill();
            host.WaitForExit(20);
        }
        // What a kill mid-write leaves and a bad sector spoils: a journal whose header is garbage.
        var journal = db + "-journal";
        // Uses the journal the kill left behind, or random bytes if there is none, so the next
        // start meets a damaged journal either way.
        var planted = File.Exists(journal) ? File.ReadAllBytes(journal) : RandomNumberGenerator.GetBytes(4096);
        // XOR with a non-zero value changes every byte it touches, so the first four bytes of a
        // genuine journal header cannot survive.
        for (int i = 0; i < 4; i++) planted[i] ^= 0x5a;
        File.WriteAllBytes(journal, planted);

        using (var host = Start(data, 4))
        {
            Assert.Equal(0, host.WaitForExit(60));
            var line = Assert.Single(Lines(host, "Settings:"));
            Assert.Contains("damaged journal", line);
            var aside = Assert.Single(Directory.GetFiles(data, "settings.db.corrupt-*-journal"));
            // The spoiled journal must be kept byte for byte under its new name, not deleted.
            Assert.Equal(planted, File.ReadAllBytes(aside));
            Assert.Contains("Initialization complete.", host.Stdout);
        }
        Assert.Equal("ok", GameWindow.IntegrityCheck(db));
        var values = GameWindow.ReadSettings(db);
        Assert.Equal(owned + 1, values[buy.name]);
        Assert.Equal(4321 - buy.price, values["COINS"]);
    }

    /// <summary>
    /// BEGIN IMMEDIATE takes the write lock at once and still lets others read. BEGIN EXCLUSIVE
    /// also shuts out readers, except in WAL mode, where the two act alike.
    /// </summary>
    public static TheoryData<string> Holds => new() { "BEGIN IMMEDIATE", "BEGIN EXCLUSIVE" };

    /// <summary>
    /// Another program holds the file while the player buys: the window answers (the purchase's line comes
    /// at once, measured and printed), and the purchase reaches the file once the lock goes.
    /// </summary>
    [Theory, MemberData(nameof(Holds))]
    public void A_lock_held_by_another_program_never_freezes_the_window_and_the_purchase_lands_when_it_goes(string hold)
    {
        var layout = DurabilityTests.Measure();
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        WriteGoodFile(db);
        var buy = layout.Buy[0];
        int owned = Returning.First(r => r.key == buy.name).value;

        using var host = Start(data, 16);
        var game = new GameWindow(host, x.Display, data);
        GameWindow.WaitFor(() => host.Stdout.Contains("Initialization complete."), "the game scene", 30);
        game.SettleAfter("Banner ad loaded.", 30);
        game.Click(layout.StoreButton.x, layout.StoreButton.y);
        game.Settle();
        // The same purchase with the file free, for comparison.
        var free = System.Diagnostics.Stopwatch.StartNew();
        game.Click(buy.x, buy.y);
        game.WaitForLog(l => l.Any(s => s.EndsWith($":: {buy.name}:: {owned + 1}", StringComparison.Ordinal)), "the purchase with the file free");
        free.Stop();
        // Moves the baseline on for the second purchase. Starting from 3, the free purchase logs
        // 4, owned becomes 4, and the purchase under the lock must log 5.
        owned++;

        // Not a using declaration, because the lock has to be released in the middle of the test,
        // while the game is still running.
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        other.Open();
        using (var cmd = other.CreateCommand()) { cmd.CommandText = hold; cmd.ExecuteNonQuery(); }
        using (var cmd = other.CreateCommand()) { cmd.CommandText = "SELECT count(*) FROM settings"; cmd.ExecuteScalar(); }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        game.Click(buy.x, buy.y);
        // Waits up to 30 seconds although the limit below is 10, so a slow answer is measured and
        // printed before it fails the range check.
        game.WaitForLog(l => l.Any(s => s.EndsWith($":: {buy.name}:: {owned + 1}", StringComparison.Ordinal)), "the purchase while the file is held", 30);
        watch.Stop();
        Console.WriteLine($"{hold}: purchase answered {watch.ElapsedMilliseconds} ms after the click ({free.ElapsedMilliseconds} ms with the file free)");
        // The window answers: generous, far below the half minute a wait for the lock would take.
        Assert.InRange(watch.ElapsedMilliseconds, 0, 10_000);
        game.Settle();
        Assert.Contains("locked by another program", Assert.Single(Lines(host, "Settings:")));

        // Closing the connection rolls back its open transaction, and that releases the lock.
        other.Dispose(); // the other program lets go without writing
        game.WaitForSettings(k => k.GetValueOrDefault(buy.name) == owned + 1, "the kept purchase to reach the file", 10);
        Assert.Equal(0, host.WaitForExit(60));
        // Counted again after the exit: the late save must not have added a second "Settings:"
        // line.
        Assert.Single(Lines(host, "Settings:"));
        Assert.Equal("ok", GameWindow.IntegrityCheck(db));
        // Two prices are gone, one for the purchase with the file free and one for the purchase
        // made under the lock.
        Assert.Equal(4321 - 2 * buy.price, GameWindow.ReadSettings(db)["COINS"]);
    }

    [Fact]
    public void Started_while_another_program_holds_the_file_the_game_shows_at_once_from_the_good_copy()
    {
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        WriteGoodFile(db);
        // A clean run first: it leaves the last good copy beside the file.
        using (var host = Start(data, 3)) Assert.Equal(0, host.WaitForExit(60));
        Assert.True(File.Exists(db + ".good"));

        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        other.Open();
        using (var cmd = other.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE"; cmd.ExecuteNonQuery(); }
        using (var cmd = other.CreateCommand()) { cmd.CommandText = "SELECT count(*) FROM settings"; cmd.ExecuteScalar(); }
        // Started just before the launch, so the first-frame time covers the whole process start
        // as well as any wait for the lock.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using (var host = Start(data, 8))
        {
            GameWindow.WaitFor(() => host.Stdout.Contains("host: first frame drawn"), "the first frame", 30);
            long firstFrame = watch.ElapsedMilliseconds;
            // Played from the good copy: consent given, so the game scene comes up.
            GameWindow.WaitFor(() => host.Stdout.Contains("Initialization complete."), "the game scene", 30);
            Console.WriteLine($"locked at start: first frame {firstFrame} ms after launch");
            Assert.InRange(firstFrame, 0, 20_000);
            Assert.Contains("the last good copy", Assert.Single(Lines(host, "Settings:")));
            // Releases the file while the game is still running, so its shutdown meets an unlocked
            // database. The single "Settings:" line is then checked once more.
            using (var cmd = other.CreateCommand()) { cmd.CommandText = "ROLLBACK"; cmd.ExecuteNonQuery(); }
            Assert.Equal(0, host.WaitForExit(60));
            Assert.Single(Lines(host, "Settings:"));
        }
        Assert.Equal("ok", GameWindow.IntegrityCheck(db));
        // Playing from the copy must not have altered the real file: it still holds the starting
        // values.
        AssertHoldsReturningValues(db);
    }

    [Fact]
    public void A_log_on_a_full_disk_says_so_once_and_closes_without_throwing()
    {
        using var tmp = new TempDir();
        using var disk = Mount.Tmpfs(tmp["disk"], 64);
        disk.Fill();
        var console = new StringWriter();
        // Calls the log class directly, with a StringWriter in place of the console. Opening a log
        // on the full disk must not throw, nor may the writes, flushes and Dispose that follow.
        var log = new BubbleBazaar.Desktop.FileLog(disk.Path, console);
        log.Write("first");
        log.Flush();
        log.Write("second");
        log.Flush();
        log.Dispose();
        var lines = console.ToString().Replace("\r\n", "\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("first", lines[0]);
        Assert.StartsWith("log: cannot write", lines[1]);
        // Nothing but "second" may follow the complaint, which proves that neither the second
        // flush nor Dispose repeats it and that console output goes on after the disk has failed.
        Assert.Equal(new[] { "second" }, lines.Skip(2));
    }
}
