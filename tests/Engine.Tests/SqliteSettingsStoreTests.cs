/*
 * Exercises a key/value settings store against real files in a scratch folder: an in-memory and a
 * SQLite kind share the contract tests, and the SQLite one alone faces damage, locks, failing
 * writes and permissions. A test typically prepares the folder, opens a store with a list that
 * collects its log lines, and checks values, flags and the number of lines. Separate unpooled
 * connections plant damage, hold locks or read what has reached the disk. Order matters: a store
 * must be disposed before its file is altered or its closing effects are checked, and the folder
 * outlives the stores in it.
 */
using System.Collections.Generic;
using System.Text.RegularExpressions;
using BubbleBazaar.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

/// <summary>A scratch data folder removed after the test.</summary>
public sealed class DataFolder : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a folder of its own, so tests running side by side don't meet.
    /// This property hides the Path class inside the type, hence the System.IO prefix.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bb-settings-" + Guid.NewGuid().ToString("N"));
    public DataFolder() => Directory.CreateDirectory(Path);
    /// <summary>
    /// Must stay the name the store itself uses in its folder, because the tests plant and read the
    /// file through this path.
    /// </summary>
    public string Db => System.IO.Path.Combine(Path, "settings.db");
    /// <summary>
    /// Runs after the stores declared later in a test, since using variables are disposed in
    /// reverse order. An IOException while deleting leaves the folder behind instead of failing the
    /// test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            // Gives the owner read, write and execute (octal 700) again, because a test may have
            // taken write permission from the folder, and its entries couldn't be deleted without
            // it.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, (UnixFileMode)0b111_000_000);
            Directory.Delete(Path, true);
        }
        catch (IOException) { }
    }
}

public class SqliteSettingsStoreTests
{
    // One store kind per row; "reopen" closes and opens the file again (the memory store simply lives on).
    public sealed class Kind
    {
        public string Name;
        /// <summary>
        /// Takes the data folder and the list that receives log lines; the memory kind ignores
        /// both.
        /// </summary>
        public Func<string, List<string>, ISettingsStore> Open;
        /// <summary>
        /// Stays false for the memory kind, which makes Reopen hand back the same instance and
        /// skips the checks that read the file.
        /// </summary>
        public bool Persists;
        /// <summary>
        /// Gives the test runner a readable name for the row instead of the type name.
        /// </summary>
        public override string ToString() => Name;
    }

    static readonly Kind Memory = new() { Name = "memory", Open = (_, _) => new MemorySettingsStore() };
    static readonly Kind Sqlite = new() { Name = "sqlite", Persists = true, Open = (dir, log) => new SqliteSettingsStore(dir, log.Add) };

    public static TheoryData<Kind> Kinds => new() { Memory, Sqlite };

    /// <summary>
    /// The caller must go on with the returned store: for a persistent kind the one passed in has
    /// been disposed, so what is read afterwards comes from the file.
    /// </summary>
    static ISettingsStore Reopen(Kind kind, ISettingsStore store, string dir, List<string> log)
    {
        if (!kind.Persists) return store;
        store.Dispose();
        return kind.Open(dir, log);
    }

    /// <summary>What the file holds right now, read by a connection of its own (as the next run would see it).</summary>
    static Dictionary<string, long> OnDisk(string db)
    {
        var d = new Dictionary<string, long>(StringComparer.Ordinal);
        // Read-only mode makes a missing file an error instead of creating an empty one, and
        // without pooling the file handle is released on dispose, so later moves and deletes
        // aren't blocked.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM settings";
        using var r = cmd.ExecuteReader();
        while (r.Read()) d[r.GetString(0)] = r.GetInt64(1);
        return d;
    }

    /// <summary>
    /// Creates the database if it is missing, as the default open mode does. The statements run in
    /// order, each committed by itself, so a later one can use a table made by an earlier one.
    /// </summary>
    static void Exec(string db, params string[] sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        foreach (var s in sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = s;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Three casings of one word must stay three keys. The others try quotes, SQL text, an empty
    /// key, non-ASCII letters, an embedded NUL and 500 characters, and the values include both ends
    /// of the int range.
    /// </summary>
    static readonly (string key, int value)[] Entries =
    {
        ("COINS", 1500), ("coins", -1), ("Coins", int.MaxValue), ("it's \"quoted\"", int.MinValue),
        ("'; DROP TABLE settings;--", 7), ("", 3), ("Бабл ☺", 42), ("a\0b", 5), (new string('k', 500), 0),
    };

    [Theory, MemberData(nameof(Kinds))]
    public void Values_round_trip_under_case_sensitive_and_hostile_keys(Kind kind)
    {
        using var dir = new DataFolder();
        var log = new List<string>();
        var store = kind.Open(dir.Path, log);
        foreach (var (k, v) in Entries) store.SetInt(k, v);
        store.SetInt("COINS", 1600); // overwrite
        store = Reopen(kind, store, dir.Path, log);
        try
        {
            Assert.Equal(1600, store.GetInt("COINS"));
            // No entry holds 99, so a lost key would show up as the fallback. COINS is left out
            // because it was overwritten with 1600.
            foreach (var (k, v) in Entries) if (k != "COINS") Assert.Equal(v, store.GetInt(k, 99));
            Assert.False(store.HasKey("COINs"));
            Assert.Equal(99, store.GetInt("COINs", 99));
            Assert.Empty(log);
            // Nine entries must give nine rows: the second write of COINS replaces its row, and no
            // two keys are merged.
            if (kind.Persists) Assert.Equal(Entries.Length, OnDisk(dir.Db).Count);
        }
        finally { store.Dispose(); }
    }

    [Fact]
    public void Every_write_outside_a_transaction_is_in_the_file_when_it_returns()
    {
        using var dir = new DataFolder();
        using var store = new SqliteSettingsStore(dir.Path);
        store.SetInt("Level", 4);
        store.SetInt("Level", 5);
        store.SetInt("TradeDone", 1);
        // Read by another connection while the store is still open, as a killed process would leave it.
        var disk = OnDisk(dir.Db);
        Assert.Equal(5, disk["Level"]);
        Assert.Equal(1, disk["TradeDone"]);
        using var c = new SqliteConnection($"Data Source={dir.Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        // A rollback journal: committed settings are in the main file itself, never only in a log.
        Assert.Equal("delete", (string)cmd.ExecuteScalar());
        // SQLite keeps a -wal file beside a database open in that mode. The store is still open
        // here, so the file's absence isn't just the result of a clean close.
        Assert.False(File.Exists(dir.Db + "-wal"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_transaction_that_throws_leaves_nothing_written(Kind kind)
    {
        using var dir = new DataFolder();
        var log = new List<string>();
        var store = kind.Open(dir.Path, log);
        store.SetInt("COINS", 100);
        // The exception thrown inside the action must come out of Atomically with its exact type,
        // after the writes have been undone.
        var e = Assert.Throws<InvalidOperationException>(() => store.Atomically(() =>
        {
            store.SetInt("COINS", 50);
            store.SetInt("Owned_Bear", 1);
            Assert.Equal(50, store.GetInt("COINS")); // a transaction reads its own writes
            Assert.True(store.HasKey("Owned_Bear"));
            throw new InvalidOperationException("purchase failed");
        }));
        // Checked on the same open store, so the values it serves must be rolled back as well as
        // the file: COINS returns from 50 to 100 and the new key is gone.
        Assert.Equal(100, store.GetInt("COINS"));
        Assert.False(store.HasKey("Owned_Bear"));

        // A failed transaction must not leave the store stuck inside it; the next one has to
        // commit normally.
        store.Atomically(() => { store.SetInt("COINS", 40); store.SetInt("Owned_Bear", 2); });
        store = Reopen(kind, store, dir.Path, log);
        Assert.Equal(40, store.GetInt("COINS"));
        Assert.Equal(2, store.GetInt("Owned_Bear"));
        store.Dispose();
    }

    /// <summary>
    /// The writes land only if both levels commit. In the rows with false, true the outer Commit is
    /// called, yet the inner scope that ended without one still cancels A and B. Kinds are given by
    /// name because attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("memory", true, true, true)]
    [InlineData("memory", true, false, false)]
    [InlineData("memory", false, true, false)]
    [InlineData("sqlite", true, true, true)]
    [InlineData("sqlite", true, false, false)]
    [InlineData("sqlite", false, true, false)]
    public void Nested_transactions_join_the_outer_one(string kindName, bool innerCommits, bool outerCommits, bool lands)
    {
        var kind = kindName == "sqlite" ? Sqlite : Memory;
        using var dir = new DataFolder();
        var log = new List<string>();
        var store = kind.Open(dir.Path, log);
        using (var outer = store.BeginTransaction())
        {
            store.SetInt("A", 1);
            using (var inner = store.BeginTransaction())
            {
                store.SetInt("B", 2);
                if (innerCommits) inner.Commit();
            }
            // Whether or not the inner scope committed, its write stays readable until the outer
            // one ends; the rollback isn't done halfway.
            Assert.Equal(2, store.GetInt("B"));
            // The query succeeds with no rows, so the table already exists at this point and only
            // the data is held back.
            if (kind.Persists) Assert.Empty(OnDisk(dir.Db)); // nothing lands before the outer commit
            if (outerCommits) outer.Commit();
        }
        store = Reopen(kind, store, dir.Path, log);
        Assert.Equal(lands, store.HasKey("A"));
        Assert.Equal(lands, store.HasKey("B"));
        store.Dispose();
    }

    public static TheoryData<string> DamagedFiles => new() { "random bytes", "truncated database", "another layout", "another table", "with a stale log" };

    /// <summary>
    /// Leaves an unusable or foreign file at the path. Any store or connection used to build it is
    /// closed before returning, so the caller can read the bytes and open a store on them.
    /// </summary>
    static void MakeDamaged(string kind, string db)
    {
        switch (kind)
        {
            case "random bytes":
            case "with a stale log":
                var bytes = new byte[8192];
                // A fixed seed makes the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(db, bytes);
                // The log is the first 1000 bytes of the main file, which lets the test check the
                // moved log against the bytes it already holds.
                if (kind == "with a stale log") File.WriteAllBytes(db + "-wal", bytes[..1000]);
                break;
            case "truncated database":
            {
                // The store is disposed before the file is read, so the bytes are those of a
                // finished database. None of the 2000 keys is COINS, which the test later expects
                // to be absent.
                using (var s = new SqliteSettingsStore(Path.GetDirectoryName(db)))
                    s.Atomically(() => { for (int i = 0; i < 2000; i++) s.SetInt("key number " + i, i); });
                var all = File.ReadAllBytes(db);
                // Ensures that the half kept is over 8192 bytes: the header survives and the file
                // still looks like a database, while pages it refers to are gone.
                Assert.True(all.Length > 16384);
                File.WriteAllBytes(db, all[..(all.Length / 2)]);
                break;
            }
            case "another layout":
                // A valid database with the expected table name but other columns. It holds a
                // COINS row, so the later check that COINS is absent shows that nothing was taken
                // from it.
                Exec(db, "CREATE TABLE settings(key TEXT, value TEXT, extra BLOB)", "INSERT INTO settings VALUES('COINS', 'lots', NULL)");
                break;
            case "another table":
                Exec(db, "CREATE TABLE scores(name TEXT, points INTEGER)");
                break;
        }
    }

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_a_fresh_store_starts(string damage)
    {
        using var dir = new DataFolder();
        MakeDamaged(damage, dir.Db);
        // Must be read before the store opens, because opening moves the file away.
        var original = File.ReadAllBytes(dir.Db);
        var log = new List<string>();

        using (var store = new SqliteSettingsStore(dir.Path, log.Add))
        {
            var line = Assert.Single(log);
            Assert.Contains("moved it to", line);
            Assert.Matches(new Regex(@"settings\.db\.corrupt-\d{8}T\d{6}Z$"), store.SetAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath)); // kept as it was
            // The log has to move along under the matching name; left in place, it would sit
            // beside the fresh database as if it belonged to it.
            if (damage == "with a stale log") Assert.Equal(original[..1000], File.ReadAllBytes(store.SetAsidePath + "-wal"));
            Assert.False(store.IsDegraded);
            Assert.False(store.HasKey("COINS"));
            store.SetInt("COINS", 25);
        }
        // A second start proves the recovery is complete: nothing more is logged, and the 25
        // written after it was saved in the new file.
        var again = new List<string>();
        using (var store = new SqliteSettingsStore(dir.Path, again.Add))
        {
            Assert.Empty(again);
            Assert.Equal(25, store.GetInt("COINS"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_outside_the_int_range_are_clamped_and_a_value_that_is_no_number_is_damage(bool goodCopy)
    {
        using var dir = new DataFolder();
        // The INTEGER column doesn't force these values: SQLite keeps 2.7 as a real and, further
        // down, 'yes' as text, so the store really meets them when loading.
        var rows = "('big', 5000000000), ('small', -5000000000), ('real', 2.7), ('COINS', 777), ('FirstTime', 0)";
        if (goodCopy)
        {
            Exec(dir.Db, "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)", "INSERT INTO settings VALUES " + rows);
            // Has to come before the UPDATE, so that the good copy holds FirstTime as 0 while the
            // live file gets the text.
            using (new SqliteSettingsStore(dir.Path)) { } // a healthy start leaves the good copy
            Exec(dir.Db, "UPDATE settings SET value = 'yes' WHERE key = 'FirstTime'");
        }
        else
            Exec(dir.Db, "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)",
                "INSERT INTO settings VALUES ('big', 5000000000), ('small', -5000000000), ('real', 2.7), ('COINS', 777), ('FirstTime', 'yes')");
        var log = new List<string>();
        using (var store = new SqliteSettingsStore(dir.Path, log.Add))
        {
            var line = Assert.Single(log);
            Assert.Contains("'FirstTime'", line);
            // 5000000000 is above int.MaxValue (2147483647) and its negative is below
            // int.MinValue, so both stop at the limit; 2.7 is cut to 2. The single log line names
            // just FirstTime, so these conversions aren't reported as damage.
            Assert.Equal(int.MaxValue, store.GetInt("big"));
            Assert.Equal(int.MinValue, store.GetInt("small"));
            Assert.Equal(2, store.GetInt("real"));
            Assert.Equal(777, store.GetInt("COINS"));
            // Never "absent": that would grant the first-run coins over the balance.
            Assert.True(store.HasKey("FirstTime"));
            Assert.Equal(goodCopy, store.RestoredFromGoodCopy);
            if (goodCopy)
            {
                // The fallback of -1 tells the cases apart. With a good copy the stored 0 comes
                // back; without one the key counts as present but has no usable value, so the
                // fallback is returned.
                Assert.Equal(0, store.GetInt("FirstTime", -1));
                Assert.True(File.Exists(store.SetAsidePath));
            }
            else Assert.Equal(-1, store.GetInt("FirstTime", -1));
            store.SetInt("FirstTime", 0); // a later write repairs it
        }
        Assert.Equal(0, OnDisk(dir.Db)["FirstTime"]);
        // Opened with the same list, so the count of one below also shows that the repaired file
        // starts without complaint.
        using (new SqliteSettingsStore(dir.Path, log.Add)) { }
        Assert.Single(log);
    }

    /// <summary>
    /// Each row breaks and mends writing by a setting on the store's own connection. SQLite won't
    /// set the page limit below the file's current size, so a limit of 1 means that the file can't
    /// grow.
    /// </summary>
    [Theory]
    [InlineData("PRAGMA query_only = ON", "PRAGMA query_only = OFF")]          // file turned read-only
    [InlineData("PRAGMA max_page_count = 1", "PRAGMA max_page_count = 100000")] // disk full
    public void A_failing_write_logs_once_keeps_the_session_going_and_is_saved_later(string breakIt, string mendIt)
    {
        using var dir = new DataFolder();
        var log = new List<string>();
        using (var store = new SqliteSettingsStore(dir.Path, log.Add))
        {
            store.SetInt("COINS", 10);
            Run(store, breakIt);
            // The keys are about 47 characters long, so 400 of them take well over 16 KB and can't
            // fit in the pages the file already has.
            for (int i = 0; i < 400; i++) store.SetInt("key " + i + new string('.', 40), i); // enough to need new pages
            store.Atomically(() => store.SetInt("COINS", 20));
            Assert.Single(log);
            Assert.Contains("could not save", log[0]);
            Assert.True(store.IsDegraded);
            Assert.NotNull(store.LastError);
            Assert.Equal(20, store.GetInt("COINS")); // memory went on
            Assert.Equal(399, store.GetInt("key 399" + new string('.', 40)));
            Assert.Equal(10, OnDisk(dir.Db)["COINS"]); // the last good file is intact

            // Mending by itself saves nothing; it takes the SetInt that follows to trigger the
            // write and end the degraded state.
            Run(store, mendIt);
            store.SetInt("after", 1); // the next write carries the unsaved ones along
            Assert.False(store.IsDegraded);
        }
        using (var store = new SqliteSettingsStore(dir.Path))
        {
            Assert.Equal(20, store.GetInt("COINS"));
            Assert.Equal(399, store.GetInt("key 399" + new string('.', 40)));
            Assert.Equal(1, store.GetInt("after"));
        }
        Assert.Single(log);
    }

    static void Run(SqliteSettingsStore store, string sql) => store.Connection.Execute(sql);

    [Fact]
    public void A_data_folder_that_cannot_exist_gives_a_memory_store_and_one_line()
    {
        using var dir = new DataFolder();
        // A path that runs through a plain file can't be created as a folder, whatever the user's
        // permissions, so this works for root and on Windows too.
        var notAFolder = Path.Combine(dir.Path, "plain-file");
        File.WriteAllText(notAFolder, "x");
        var log = new List<string>();
        using var store = new SqliteSettingsStore(Path.Combine(notAFolder, "data"), log.Add);
        Assert.Single(log);
        Assert.True(store.IsDegraded);
        store.SetInt("COINS", 5);
        store.Atomically(() => store.SetInt("Level", 2));
        Assert.Equal(5, store.GetInt("COINS"));
        Assert.Equal(2, store.GetInt("Level"));
        Assert.Single(log);
    }

    [Fact]
    public void A_read_only_folder_is_read_and_changes_stay_in_memory()
    {
        // Root ignores file permissions, so there is nothing to observe when the tests run as root.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;
        using var dir = new DataFolder();
        // The value has to be saved and the store closed while the folder can still be written.
        using (var s = new SqliteSettingsStore(dir.Path)) s.SetInt("COINS", 77);
        // Without write permission on the folder its files can be read, but SQLite can't create
        // the rollback journal a write needs.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var log = new List<string>();
        using var store = new SqliteSettingsStore(dir.Path, log.Add);
        // The one line comes at opening; the write below must not add a second.
        Assert.Single(log);
        Assert.Equal(77, store.GetInt("COINS"));
        store.SetInt("COINS", 78);
        Assert.Equal(78, store.GetInt("COINS"));
        Assert.True(store.IsDegraded);
        Assert.Single(log);
    }

    [Fact]
    public void The_file_is_user_only()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new DataFolder();
        // The store has to create this folder itself, so the modes checked below come from the
        // store and not from the test's own folder.
        using var store = new SqliteSettingsStore(Path.Combine(dir.Path, "new-folder"));
        store.SetInt("COINS", 1);
        var db = Path.Combine(dir.Path, "new-folder", "settings.db");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(db));
        // The good copy is checked only after closing. The using declaration disposes the store
        // again at the end, so a second Dispose must do no harm.
        store.Dispose();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(db + ".good"));
        // The mask keeps the group and other bits (octal 077), none of which may be set; the
        // owner's bits aren't checked.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(Path.GetDirectoryName(db)) & (UnixFileMode)0b000_111_111);
    }
}

/// <summary>The file damaged or held by another program while the game runs or starts.</summary>
public class SqliteSettingsStoreFaultTests
{
    /// <summary>
    /// Stands for another program using the file. The caller must dispose the connection, which
    /// also ends a transaction left open on it.
    /// </summary>
    static SqliteConnection Other(string db)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives "ok" for a sound database; otherwise it is only the first problem, as ExecuteScalar
    /// reads a single row.
    /// </summary>
    static string Integrity(string db)
    {
        using var c = Other(db);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar();
    }

    /// <summary>A returning player's store, closed cleanly: the file and its good copy hold these.</summary>
    static void Returning(string folder)
    {
        using var s = new SqliteSettingsStore(folder);
        s.Atomically(() => { s.SetInt("FirstTime", 0); s.SetInt("COINS", 1234); s.SetInt("PopitCircle", 2); });
    }

    public static TheoryData<string> Damages => new() { "log header", "journal header", "keys gone", "main file garbage" };

    [Theory, MemberData(nameof(Damages))]
    public void Damage_to_the_file_or_its_journal_restores_progress_and_sets_the_damage_aside(string damage)
    {
        using var dir = new DataFolder();
        Returning(dir.Path);
        // Set only where a side file is planted; the other cases have no log or journal to compare
        // and skip that check.
        byte[] planted = null;
        switch (damage)
        {
            case "log header":
            {
                // As an older run left it: the main file without the table, every setting in the log.
                File.Delete(dir.Db);
                using (var c = Other(dir.Db))
                {
                    Exec(c, "PRAGMA journal_mode = WAL");
                    // Turns off the automatic checkpoint after commits, so the table and rows are
                    // still in the log when it is copied.
                    Exec(c, "PRAGMA wal_autocheckpoint = 0");
                    Exec(c, "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
                    Exec(c, "INSERT INTO settings VALUES ('FirstTime', 0), ('COINS', 1234), ('PopitCircle', 2)");
                    File.Copy(dir.Db + "-wal", dir.Db + "-wal.keep");
                }
                // Closing the last connection removes the log, so a copy is taken while it is open
                // and put back under the real name afterwards.
                File.Move(dir.Db + "-wal.keep", dir.Db + "-wal", true);
                planted = File.ReadAllBytes(dir.Db + "-wal");
                // XOR with a nonzero value is certain to change each of the first four bytes,
                // where the log's magic number lies, while the rest stays as SQLite wrote it.
                planted[0] ^= 0x55; planted[1] ^= 0x55; planted[2] ^= 0x55; planted[3] ^= 0x55;
                File.WriteAllBytes(dir.Db + "-wal", planted);
                break;
            }
            case "journal header":
                planted = new byte[4096];
                new Random(3).NextBytes(planted);
                File.WriteAllBytes(dir.Db + "-journal", planted);
                break;
            case "keys gone":
                // The file remains a valid database that an integrity check would pass; the loss
                // shows only against the good copy.
                using (var c = Other(dir.Db)) Exec(c, "DELETE FROM settings WHERE key = 'COINS'");
                break;
            case "main file garbage":
                var junk = new byte[8192];
                new Random(5).NextBytes(junk);
                File.WriteAllBytes(dir.Db, junk);
                break;
        }

        var log = new List<string>();
        using (var store = new SqliteSettingsStore(dir.Path, log.Add))
        {
            var line = Assert.Single(log);
            Assert.StartsWith("Settings: ", line);
            Assert.Equal(1234, store.GetInt("COINS"));
            Assert.Equal(2, store.GetInt("PopitCircle"));
            Assert.True(store.HasKey("FirstTime"));
            Assert.NotNull(store.SetAsidePath);
            // A planted side file must be kept byte for byte beside the set-aside file, with the
            // suffix it had.
            if (planted is not null)
                Assert.Equal(planted, File.ReadAllBytes(store.SetAsidePath + (damage == "log header" ? "-wal" : "-journal")));
            store.SetInt("COINS", 1300);
        }
        Assert.Equal("ok", Integrity(dir.Db));
        using (var store = new SqliteSettingsStore(dir.Path, log.Add)) Assert.Equal(1300, store.GetInt("COINS"));
        Assert.Single(log);
    }

    /// <summary>
    /// With a rollback journal, IMMEDIATE still lets others read but blocks their writes, while
    /// EXCLUSIVE blocks reading as well.
    /// </summary>
    [Theory]
    [InlineData("BEGIN IMMEDIATE")]   // another program in the middle of a write
    [InlineData("BEGIN EXCLUSIVE")]   // ... holding the whole file
    public void A_lock_held_by_another_program_keeps_writes_in_memory_and_they_land_when_it_goes(string hold)
    {
        using var dir = new DataFolder();
        Returning(dir.Path);
        var log = new List<string>();
        // RetryUnsaved is called right after failed writes below, so the interval between attempts
        // is set to zero.
        using var store = new SqliteSettingsStore(dir.Path, log.Add) { RetryInterval = TimeSpan.Zero };
        using var other = Other(dir.Db);
        Exec(other, hold);
        Exec(other, "SELECT count(*) FROM settings");

        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Five rounds of three calls, all made under the lock. The last round has i = 4, so memory
        // ends with COINS at 1304 and PopitCircle at 7, the values expected in the file later.
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("COINS", 1300 + i);
            store.Atomically(() => store.SetInt("PopitCircle", 3 + i));
            store.RetryUnsaved();
        }
        watch.Stop();
        // Each attempt waits a few tens of milliseconds at most; generous, so a loaded machine passes.
        Assert.InRange(watch.ElapsedMilliseconds, 0, 5000);
        Assert.Equal(1304, store.GetInt("COINS"));
        Assert.True(store.IsDegraded);
        var line = Assert.Single(log);
        Assert.Contains("locked by another program", line);

        Exec(other, "ROLLBACK");
        // No new write is made here: the retry alone must bring the held changes to the file.
        store.RetryUnsaved();
        Assert.False(store.IsDegraded);
        Assert.Single(log);
        store.Dispose();
        using var again = new SqliteSettingsStore(dir.Path);
        Assert.Equal(1304, again.GetInt("COINS"));
        Assert.Equal(7, again.GetInt("PopitCircle"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Locked_at_start_the_game_plays_from_the_good_copy_and_saves_once_the_lock_goes(bool goodCopy)
    {
        using var dir = new DataFolder();
        Returning(dir.Path);
        // Without the good copy a locked start has nothing to read, so COINS gives 0 and FirstTime
        // is absent, as for a new player.
        if (!goodCopy) File.Delete(dir.Db + ".good");
        using var other = Other(dir.Db);
        Exec(other, "BEGIN EXCLUSIVE");
        Exec(other, "SELECT count(*) FROM settings");

        var log = new List<string>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var store = new SqliteSettingsStore(dir.Path, log.Add) { RetryInterval = TimeSpan.Zero };
        watch.Stop();
        Assert.InRange(watch.ElapsedMilliseconds, 0, 5000);
        Assert.Contains("locked by another program", Assert.Single(log));
        Assert.Equal(goodCopy ? 1234 : 0, store.GetInt("COINS"));
        Assert.Equal(goodCopy, store.HasKey("FirstTime"));
        // Gives 1284 from the good copy (1234 + 50) but only 50 from an empty start, a sum that
        // must not replace the 1234 in the locked file.
        store.SetInt("COINS", store.GetInt("COINS") + 50);
        store.RetryUnsaved();
        Assert.True(store.IsDegraded);

        Exec(other, "ROLLBACK");
        store.RetryUnsaved();
        Assert.False(store.IsDegraded);
        // From the good copy the session's change lands; from nothing the file's progress is kept instead.
        Assert.Equal(goodCopy ? 1284 : 1234, store.GetInt("COINS"));
        store.Dispose();
        Assert.Equal("ok", Integrity(dir.Db));
        using var again = new SqliteSettingsStore(dir.Path);
        Assert.Equal(goodCopy ? 1284 : 1234, again.GetInt("COINS"));
        // The row without a good copy ends with a second line, as its session value of 50 gave way
        // to the file's 1234.
        Assert.Equal(goodCopy ? 1 : 2, log.Count);
    }

    [Fact]
    public void A_failed_integrity_check_is_one_line()
    {
        using var dir = new DataFolder();
        using (var s = new SqliteSettingsStore(dir.Path))
            s.Atomically(() => { for (int i = 0; i < 3000; i++) s.SetInt("key number " + i, i); });
        // Removed once the store is closed, so the damaged file has no copy beside it to be
        // restored from.
        File.Delete(dir.Db + ".good");
        // Scribble over a page in the middle: the check reports several problems.
        var bytes = File.ReadAllBytes(dir.Db);
        // Overwrites bytes 20580 to 21179, far behind the header, so the file still opens as a
        // database and the damage lies in its content. The cast wraps values above 255.
        for (int i = 0; i < 600; i++) bytes[4096 * 5 + 100 + i] = (byte)(i * 7);
        File.WriteAllBytes(dir.Db, bytes);
        var log = new List<string>();
        using var store = new SqliteSettingsStore(dir.Path, log.Add);
        var line = Assert.Single(log);
        // SQLite reports integrity problems as separate rows, and these must not spread the log
        // entry over several lines.
        Assert.DoesNotContain('\n', line);
        Assert.Contains("was damaged", line);
    }
}

/// <summary>
/// Covers the limit of recovery: a missing main file means a wanted reset, whereas a damaged one,
/// or one that lost keys, is restored from the good copy.
/// </summary>
public class SqliteSettingsStoreFreshStartTests
{
    [Fact]
    public void A_file_deleted_on_purpose_starts_afresh_even_beside_a_good_copy()
    {
        using var dir = new DataFolder();
        using (var s = new SqliteSettingsStore(dir.Path)) s.SetInt("COINS", 900);
        // Checks the precondition: without a good copy on disk, the absence of COINS below would
        // prove nothing.
        Assert.True(File.Exists(dir.Db + ".good"));
        File.Delete(dir.Db);
        var log = new List<string>();
        using (var store = new SqliteSettingsStore(dir.Path, log.Add))
        {
            Assert.Empty(log);
            Assert.False(store.HasKey("COINS"));
        }
        // ... and the good copy now follows the fresh file.
        using (var store = new SqliteSettingsStore(dir.Path, log.Add)) Assert.False(store.HasKey("COINS"));
        Assert.Empty(log);
    }
}
