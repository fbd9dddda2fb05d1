using System.Collections.Generic;
using System.Diagnostics;

namespace BubbleBazaar.Engine;

/// <summary>
/// The settings store kept in <c>settings.db</c> in the data folder: one table
/// <c>settings(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)</c> with a rollback journal, so every
/// committed write lives in the main file itself (a write-ahead log left by an older run is folded in at
/// open). Every value is read into memory when the store opens; reads never touch the file. A write outside a
/// transaction is committed before <see cref="SetInt"/> returns; a transaction's writes are committed together
/// by its outermost <see cref="ISettingsTransaction.Commit"/>. Keys are always bound as parameters.
///
/// Bad storage never stops the game, and every fault is one log line:
/// <list type="bullet">
/// <item>A file that is not a database, is truncated or damaged, fails the integrity check, has another
/// schema, holds a value that is no number, or holds fewer keys than the last good copy (keys are never
/// deleted, so that means progress went missing) is renamed to <c>settings.db.corrupt-yyyyMMddTHHmmssZ</c>
/// (UTC; its journals follow with the same suffix before their own). The last good copy
/// (<c>settings.db.good</c>, see <see cref="GoodCopy"/>) takes its place, or a fresh store starts when there
/// is none.</item>
/// <item>A journal with a damaged header (SQLite would drop it quietly) is set aside the same way before the
/// file is opened; the file's own committed settings are kept when they are sound.</item>
/// <item>A file that cannot be opened for writing (read-only folder or file) is read read-only when
/// possible, otherwise the store runs from memory only.</item>
/// <item>A file locked by another program costs a frame at most a few tens of milliseconds: the writes are
/// kept in memory and written when the lock goes (<see cref="RetryUnsaved"/> is called every frame). Locked
/// at open, the game plays from the last good copy meanwhile.</item>
/// <item>A write that fails (disk full, file made read-only) keeps the value in memory; the keys not saved are
/// written again with later writes and retries. SQLite's own transactions keep the last good file intact.</item>
/// </list>
/// A value in the file outside the 32-bit range (hand-edited) is clamped to it. A value that is no number,
/// with no good copy to restore, reads as the reader's default but still counts as present.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    public const string FileName = "settings.db";

    /// <summary>Longest a write or an open waits for another program's lock before going on from memory.</summary>
    const int BusyMilliseconds = 20;
    /// <summary>At quit the game can wait a little longer for a lock to go.</summary>
    const int QuitBusyMilliseconds = 1000;

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> pending = new(StringComparer.Ordinal);
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    readonly Action<string> log;
    SqliteDb? connection;
    RawStatement? upsert, begin, commit, rollback;
    int depth;
    bool doomed;
    bool faultLogged;       // one line per episode of failing writes
    bool lockedAtOpen;      // the file was locked when the store opened; waiting for it
    bool playingFromCopy;   // ... and the values came from the last good copy
    long lastAttempt;

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file (or its journal) was moved at open, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when the damaged file was replaced by the last good copy.</summary>
    public bool RestoredFromGoodCopy { get; private set; }

    /// <summary>True when changes are not (all) reaching the file: read-only, memory only, locked, or a write failed.</summary>
    public bool IsDegraded => connection is null || IsReadOnly || unsaved.Count > 0;

    /// <summary>The file was opened read-only; changes live in memory for this session.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>The last storage problem, or null.</summary>
    public string? LastError { get; private set; }

    public IReadOnlyDictionary<string, int> Values => values;

    internal SqliteDb? Connection => connection;

    /// <summary>Opens (or creates) <c>settings.db</c> in <paramref name="dataFolder"/>. Never throws for storage problems.</summary>
    public SqliteSettingsStore(string dataFolder, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        this.log = log ?? (_ => { });
        FilePath = Path.Combine(dataFolder, FileName);
        Open(dataFolder);
    }

    // ---------------------------------------------------------------- open

    void Open(string folder)
    {
        // A file deleted on purpose starts afresh; only a file that is there can have lost settings.
        bool existed = File.Exists(FilePath) && new FileInfo(FilePath).Length > 0;
        try
        {
            SettingsFiles.EnsureFolder(folder);
            SettingsFiles.EnsureUserOnlyFile(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!File.Exists(FilePath))
            {
                Fail($"Settings: cannot create {FilePath} ({e.Message}); settings are kept in memory for this session");
                return;
            }
        }

        var good = GoodCopy.Read(FilePath);
        string? aside = null;
        var journalProblem = SettingsFiles.JournalProblem(FilePath);
        if (journalProblem is not null)
        {
            aside = SettingsFiles.AsideName(FilePath, DateTime.UtcNow);
            try { SettingsFiles.SetAsideJournals(FilePath, aside); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail($"Settings: {FilePath} has a damaged journal ({journalProblem}) that could not be moved aside ({e.Message}); settings are kept in memory for this session");
                return;
            }
            SetAsidePath = aside;
        }

        // SQLite deletes a log it cannot use when the connection closes; keep a copy so a damaged
        // file's log can be set aside with it.
        var walCopy = SettingsFiles.SnapshotLog(FilePath);
        var result = TryOpen(readOnly: false, existed ? good : null, out var problem);
        if (result == OpenResult.Locked)
        {
            lockedAtOpen = true;
            playingFromCopy = good is not null;
            if (good is not null) foreach (var kv in good) values[kv.Key] = kv.Value;
            faultLogged = true;
            lastAttempt = Stopwatch.GetTimestamp();
            Note($"Settings: {FilePath} is locked by another program ({problem}); playing from {(good is null ? "memory" : "the last good copy")} until it is free");
            return;
        }
        if (result == OpenResult.Corrupt)
        {
            problem = journalProblem is null ? problem : journalProblem + "; " + problem;
            aside ??= SettingsFiles.AsideName(FilePath, DateTime.UtcNow);
            try { SettingsFiles.SetAside(FilePath, aside, walCopy); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail($"Settings: {FilePath} is damaged ({problem}) and could not be moved aside ({e.Message}); settings are kept in memory for this session");
                return;
            }
            SetAsidePath = aside;
            RestoredFromGoodCopy = good is not null && GoodCopy.RestoreInto(FilePath);
            if (!RestoredFromGoodCopy)
                try { SettingsFiles.EnsureUserOnlyFile(FilePath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            result = TryOpen(readOnly: false, null, out var again);
            if (result == OpenResult.Ok)
            {
                Note($"Settings: {FilePath} was damaged ({problem}); moved it to {aside} and " +
                     (RestoredFromGoodCopy ? "restored the last good copy" : "started fresh settings"));
                if (!RestoredFromGoodCopy) WriteGoodCopy();
                return;
            }
            Fail($"Settings: {FilePath} was damaged ({problem}) and moved to {aside}; a fresh file could not be made ({again}); settings are kept in memory for this session");
            return;
        }
        if (result == OpenResult.Ok)
        {
            if (journalProblem is not null)
                Note($"Settings: {FilePath} was left with a damaged journal ({journalProblem}); moved it to {aside} and kept the settings the file itself holds");
            else if (unreadable.Count > 0)
                Note($"Settings: {FilePath} holds values that are not numbers under {Keys(unreadable)} and there is no good copy to restore; they count as present with their default values");
            if (unreadable.Count == 0) WriteGoodCopy();
            return;
        }

        // Not damaged but not writable (read-only folder or file): read what is there.
        if (File.Exists(FilePath) &&
            (TryOpen(readOnly: true, null, out _) == OpenResult.Ok || TryOpen(readOnly: true, null, out _, immutable: true) == OpenResult.Ok))
        {
            IsReadOnly = true;
            Note($"Settings: {FilePath} cannot be written ({problem}); read it read-only, changes are kept in memory for this session");
            return;
        }
        Fail($"Settings: {FilePath} cannot be opened ({problem}); settings are kept in memory for this session");
    }

    static string Keys(IEnumerable<string> keys) => string.Join(", ", keys.Order(StringComparer.Ordinal).Take(8).Select(k => "'" + k + "'"));

    enum OpenResult { Ok, Corrupt, Locked, Unavailable }

    /// <summary>
    /// Opens and checks the file. With <paramref name="good"/>, a file missing keys the good copy holds, or
    /// holding a value that is no number, counts as damaged. On success the values replace those in memory.
    /// </summary>
    OpenResult TryOpen(bool readOnly, Dictionary<string, int>? good, out string? problem, bool immutable = false)
    {
        problem = null;
        SqliteDb? c = null;
        try
        {
            // A damaged file must be fully closed before it is renamed: every statement is disposed with its use.
            // Immutable: a read-only folder where SQLite cannot take its locks; the file is read as it stands.
            var source = immutable ? ImmutableUri(FilePath) : FilePath;
            c = SqliteDb.Open(source, readOnly, retrySeconds: 1);
            Exec(c, $"PRAGMA busy_timeout = {BusyMilliseconds}");
            // A lock shows here within the busy timeout (the library's own commands would retry for a second or more).
            RawStatement.Run(c, "SELECT count(*) FROM sqlite_master");
            // Check before changing anything: a file that is not ours is set aside exactly as it was.
            var check = SettingsFiles.IntegrityCheck(c);
            if (check != "ok") return Corrupt(c, "integrity check failed: " + check, out problem);
            var schema = SettingsFiles.CheckSchema(c);
            if (schema == SettingsFiles.Schema.Wrong) return Corrupt(c, "the settings table has another layout", out problem);
            if (!readOnly)
            {
                // A rollback journal: a commit is in the main file when it returns, so no log can hold
                // committed settings that a damaged log would lose. Switching folds an older run's log in.
                RawStatement.Run(c, "PRAGMA journal_mode = DELETE");
                // FULL: every commit is synced, so a committed write survives a power cut, not just a kill.
                Exec(c, "PRAGMA synchronous = FULL");
            }
            if (schema == SettingsFiles.Schema.Missing)
            {
                if (readOnly) { c.Dispose(); problem = "no settings table"; return OpenResult.Unavailable; }
                Exec(c, "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
            }
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            var wrong = new HashSet<string>(StringComparer.Ordinal);
            SettingsFiles.Load(c, read, wrong);
            if (good is not null && wrong.Count > 0)
                return Corrupt(c, "values that are not numbers under " + Keys(wrong), out problem);
            if (good is not null && good.Keys.Any(k => !read.ContainsKey(k) && !wrong.Contains(k)))
                return Corrupt(c, "it holds fewer settings than the last good copy: " + Keys(good.Keys.Where(k => !read.ContainsKey(k))), out problem);
            values.Clear();
            foreach (var kv in read) values[kv.Key] = kv.Value;
            unreadable.Clear();
            unreadable.UnionWith(wrong);
            connection = c;
            if (!readOnly) Prepare(c);
            return OpenResult.Ok;
        }
        catch (SqliteError e)
        {
            c?.Dispose();
            problem = SettingsFiles.OneLine(e.Message);
            if (SettingsFiles.IsLocked(e)) return OpenResult.Locked;
            return SettingsFiles.IsCorruption(e) ? OpenResult.Corrupt : OpenResult.Unavailable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or ArgumentException)
        {
            c?.Dispose();
            problem = SettingsFiles.OneLine(e.Message);
            return OpenResult.Unavailable;
        }
    }

    // Its own method: only this rare path loads the URI classes.
    static string ImmutableUri(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";

    static OpenResult Corrupt(SqliteDb c, string why, out string problem)
    {
        c.Dispose();
        problem = why;
        return OpenResult.Corrupt;
    }

    void Prepare(SqliteDb c)
    {
        upsert = new RawStatement(c, "INSERT INTO settings(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        begin = new RawStatement(c, "BEGIN IMMEDIATE");
        commit = new RawStatement(c, "COMMIT");
        rollback = new RawStatement(c, "ROLLBACK");
    }

    static void Exec(SqliteDb c, string sql) => c.Execute(sql);

    void WriteGoodCopy()
    {
        if (connection is null || IsReadOnly) return;
        var problem = GoodCopy.Write(connection, FilePath);
        // One line per fault: a disk that is full says so once, not again for the copy.
        if (problem is not null && LastError is null) Note($"Settings: could not write the good copy {FilePath + GoodCopy.Suffix} ({problem})");
    }

    void Note(string line)
    {
        line = SettingsFiles.OneLine(line);
        LastError = line;
        log(line);
    }

    void Fail(string line)
    {
        connection = null;
        values.Clear();
        Note(line);
    }

    // ---------------------------------------------------------------- reads and writes

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (depth > 0 && pending.TryGetValue(key, out var p)) return p;
        return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return (depth > 0 && pending.ContainsKey(key)) || values.ContainsKey(key) || unreadable.Contains(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (depth > 0) { pending[key] = value; return; }
        if (values.TryGetValue(key, out var old) && old == value && !unsaved.Contains(key)) return;
        values[key] = value;
        unreadable.Remove(key);
        if (lockedAtOpen) { unsaved.Add(key); RetryUnsaved(); return; }
        if (!CanWrite) return;
        unsaved.Add(key);
        WriteUnsaved();
    }

    bool CanWrite => connection is not null && !IsReadOnly && !disposed;

    /// <summary>How often <see cref="RetryUnsaved"/> tries again (a second; tests shorten it).</summary>
    internal TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(1);

    bool RetryDue => Stopwatch.GetElapsedTime(lastAttempt) >= RetryInterval;

    void Upsert(string key, int value)
    {
        var s = Prepared(upsert);
        s.Bind(1, key);
        s.Bind(2, value);
        s.Run();
    }

    // Writes happen only while the file is open; a write without it is one more failed write.
    static RawStatement Prepared(RawStatement? s) => s ?? throw new InvalidOperationException("the settings file is not open");

    /// <summary>Writes every unsaved key's in-memory value in one SQLite transaction; on failure they stay unsaved.</summary>
    void WriteUnsaved()
    {
        lastAttempt = Stopwatch.GetTimestamp();
        bool open = false;
        try
        {
            if (unsaved.Count == 1)
            {
                foreach (var k in unsaved) Upsert(k, values[k]);
            }
            else
            {
                Prepared(begin).Run();
                open = true;
                foreach (var k in unsaved) Upsert(k, values[k]);
                Prepared(commit).Run();
                open = false;
            }
            unsaved.Clear();
            faultLogged = false;
        }
        catch (Exception e) when (e is SqliteError or InvalidOperationException or IOException)
        {
            if (open) { try { rollback?.Run(); } catch (Exception) { } }
            WriteFailed(e);
        }
    }

    void WriteFailed(Exception e)
    {
        LastError = e is SqliteError se && SettingsFiles.IsLocked(se)
            ? $"Settings: {FilePath} is locked by another program; changes are kept in memory and saved when it is free"
            : $"Settings: could not save to {FilePath} ({SettingsFiles.OneLine(e.Message)}); changes are kept in memory for this session";
        if (faultLogged) return;
        faultLogged = true;
        log(LastError);
    }

    /// <summary>
    /// Writes what a lock or a failed write kept in memory, at most once a second and without waiting more
    /// than a few tens of milliseconds. The host calls it every frame; it does nothing when all is saved.
    /// </summary>
    public void RetryUnsaved()
    {
        if (disposed || (unsaved.Count == 0 && !lockedAtOpen) || !RetryDue || depth > 0) return;
        if (lockedAtOpen) { OpenLate(); return; }
        if (CanWrite) WriteUnsaved();
    }

    /// <summary>The lock held at open has gone: the file becomes the store, with this session's changes on top.</summary>
    void OpenLate()
    {
        lastAttempt = Stopwatch.GetTimestamp();
        var session = new Dictionary<string, int>(values, StringComparer.Ordinal);
        var result = TryOpen(readOnly: false, null, out var problem);
        if (result == OpenResult.Locked) return;
        lockedAtOpen = false;
        if (result != OpenResult.Ok)
        {
            unsaved.Clear();
            Fail($"Settings: {FilePath} could not be opened once the lock went ({problem}); settings are kept in memory for this session");
            foreach (var kv in session) values[kv.Key] = kv.Value;
            return;
        }
        if (playingFromCopy)
        {
            foreach (var k in unsaved) values[k] = session[k];
            if (unsaved.Count > 0) WriteUnsaved();
        }
        else if (unsaved.Count > 0)
        {
            // Played from nothing: those changes (a first-run grant, say) would overwrite progress never seen.
            unsaved.Clear();
            Note($"Settings: {FilePath} is free again; it holds settings this session never read, so they are kept and this session's changes were not saved");
        }
        faultLogged = unsaved.Count > 0;
    }

    // ---------------------------------------------------------------- transactions

    public ISettingsTransaction BeginTransaction()
    {
        if (disposed) throw new ObjectDisposedException(nameof(SqliteSettingsStore));
        if (depth++ == 0) { pending.Clear(); doomed = false; }
        return new Scope(this);
    }

    void End(bool committed)
    {
        if (!committed) doomed = true;
        if (--depth > 0) return;
        if (!doomed && pending.Count > 0)
        {
            foreach (var kv in pending)
            {
                values[kv.Key] = kv.Value;
                unreadable.Remove(kv.Key);
                unsaved.Add(kv.Key);
            }
            if (lockedAtOpen) RetryUnsaved();
            else if (!CanWrite) unsaved.Clear();
            else WriteUnsaved();
        }
        pending.Clear();
    }

    sealed class Scope : ISettingsTransaction
    {
        SqliteSettingsStore? store;
        bool committed;
        public Scope(SqliteSettingsStore s) { store = s; }

        public void Commit()
        {
            if (store is null) return;
            committed = true;
            var s = store;
            store = null;
            s.End(true);
        }

        public void Dispose()
        {
            if (store is null) return;
            var s = store;
            store = null;
            s.End(committed);
        }
    }

    // ---------------------------------------------------------------- close

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        // At quit a lock may have gone by now: one last, slightly longer try (its episode was logged already).
        if (lockedAtOpen || (unsaved.Count > 0 && CanWrite))
        {
            lastAttempt = 0;
            if (lockedAtOpen) OpenLate();
            if (unsaved.Count > 0 && CanWrite)
            {
                if (connection is not null) try { RawStatement.Run(connection, $"PRAGMA busy_timeout = {QuitBusyMilliseconds}"); } catch (Exception e) when (e is SqliteError or InvalidOperationException) { }
                WriteUnsaved();
            }
        }
        else if (CanWrite && unsaved.Count == 0 && unreadable.Count == 0) WriteGoodCopy();
        disposed = true;
        upsert?.Dispose(); begin?.Dispose(); commit?.Dispose(); rollback?.Dispose();
        try { connection?.Dispose(); } catch (SqliteError) { }
        connection = null;
    }
}
