using System.Collections.Generic;
using Microsoft.Data.Sqlite;

namespace BubbleBazaar.Engine;

/// <summary>
/// The settings store kept in <c>settings.db</c> in the data folder: one table
/// <c>settings(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)</c> in WAL mode. Every value is read
/// into memory when the store opens; reads never touch the file. A write outside a transaction is
/// committed before <see cref="SetInt"/> returns; a transaction's writes are committed together by its
/// outermost <see cref="ISettingsTransaction.Commit"/>. Keys are always bound as parameters.
///
/// Bad storage never stops the game:
/// <list type="bullet">
/// <item>A file that is not a database, is truncated or damaged, fails the integrity check or has another
/// schema is renamed to <c>settings.db.corrupt-yyyyMMddTHHmmssZ</c> (UTC; its -wal and -shm files follow
/// with the same suffix before their own), and a fresh store starts. One log line says so.</item>
/// <item>A file that cannot be opened for writing (read-only folder or file) is read read-only when
/// possible, otherwise the store runs from memory only; one log line.</item>
/// <item>A write that fails (disk full, file made read-only) logs one line the first time; the value is
/// kept in memory so the session goes on, and the keys not saved are written again with the next write.
/// SQLite's own transactions keep the last good file intact.</item>
/// </list>
/// A value in the file outside the 32-bit range (hand-edited) is clamped to it; a value that is not a
/// number is ignored (the key reads as absent).
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    public const string FileName = "settings.db";

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> pending = new(StringComparer.Ordinal);
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    readonly Action<string> log;
    SqliteConnection connection;
    SqliteCommand upsert, begin, commit, rollback;
    SqliteParameter keyParam, valueParam;
    int depth;
    bool doomed;
    bool writeFailureLogged;

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged file was moved at open, or null.</summary>
    public string SetAsidePath { get; private set; }

    /// <summary>True when changes are not (all) reaching the file: read-only, memory only, or a write failed.</summary>
    public bool IsDegraded => connection is null || IsReadOnly || unsaved.Count > 0;

    /// <summary>The file was opened read-only; changes live in memory for this session.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>The last storage problem, or null.</summary>
    public string LastError { get; private set; }

    public IReadOnlyDictionary<string, int> Values => values;

    internal SqliteConnection Connection => connection;

    /// <summary>Opens (or creates) <c>settings.db</c> in <paramref name="dataFolder"/>. Never throws for storage problems.</summary>
    public SqliteSettingsStore(string dataFolder, Action<string> log = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        this.log = log ?? (_ => { });
        FilePath = Path.Combine(dataFolder, FileName);
        Open(dataFolder);
    }

    // ---------------------------------------------------------------- open

    void Open(string folder)
    {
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

        // SQLite deletes a log it cannot use when the connection closes; keep a copy so a damaged
        // file's log can be set aside with it.
        var walCopy = SettingsFiles.SnapshotLog(FilePath);
        var result = TryOpen(SqliteOpenMode.ReadWriteCreate, out var problem);
        if (result == OpenResult.Corrupt)
        {
            string aside;
            try { aside = SettingsFiles.SetAside(FilePath, DateTime.UtcNow, walCopy); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail($"Settings: {FilePath} is damaged ({problem}) and could not be moved aside ({e.Message}); settings are kept in memory for this session");
                return;
            }
            SetAsidePath = aside;
            try { SettingsFiles.EnsureUserOnlyFile(FilePath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            result = TryOpen(SqliteOpenMode.ReadWriteCreate, out var again);
            if (result == OpenResult.Ok)
            {
                Note($"Settings: {FilePath} was damaged ({problem}); moved it to {aside} and started fresh settings");
                return;
            }
            Fail($"Settings: {FilePath} was damaged ({problem}) and moved to {aside}; a fresh file could not be made ({again}); settings are kept in memory for this session");
            return;
        }
        if (result == OpenResult.Ok) return;

        // Not damaged but not writable (read-only folder or file): read what is there.
        if (File.Exists(FilePath) &&
            (TryOpen(SqliteOpenMode.ReadOnly, out _) == OpenResult.Ok || TryOpen(SqliteOpenMode.ReadOnly, out _, immutable: true) == OpenResult.Ok))
        {
            IsReadOnly = true;
            Note($"Settings: {FilePath} cannot be written ({problem}); read it read-only, changes are kept in memory for this session");
            return;
        }
        Fail($"Settings: {FilePath} cannot be opened ({problem}); settings are kept in memory for this session");
    }

    enum OpenResult { Ok, Corrupt, Unavailable }

    OpenResult TryOpen(SqliteOpenMode mode, out string problem, bool immutable = false)
    {
        problem = null;
        SqliteConnection c = null;
        try
        {
            // No pooling: a damaged file must be fully closed before it is renamed.
            // Immutable: a read-only folder where SQLite cannot make the WAL's shared-memory file; the
            // file is read as it stands (commits still only in its -wal are not seen).
            var source = immutable ? new Uri(Path.GetFullPath(FilePath)).AbsoluteUri + "?immutable=1" : FilePath;
            var cs = new SqliteConnectionStringBuilder { DataSource = source, Mode = mode, Pooling = false }.ToString();
            c = new SqliteConnection(cs);
            c.Open();
            Exec(c, "PRAGMA busy_timeout = 2000");
            // Check before changing anything: a file that is not ours is set aside exactly as it was.
            var check = Scalar(c, "PRAGMA integrity_check") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                problem = "integrity check failed: " + (check ?? "no answer");
                c.Dispose();
                return OpenResult.Corrupt;
            }
            var schema = SettingsFiles.CheckSchema(c);
            if (schema == SettingsFiles.Schema.Wrong)
            {
                problem = "the settings table has another layout";
                c.Dispose();
                return OpenResult.Corrupt;
            }
            if (mode != SqliteOpenMode.ReadOnly)
            {
                Exec(c, "PRAGMA journal_mode = WAL");
                // FULL: in WAL mode every commit syncs the log, so a committed write survives a power cut,
                // not just a killed process (NORMAL would be enough for SIGKILL but can lose the last commits
                // on power loss). Settings writes are few, so the sync is cheap enough.
                Exec(c, "PRAGMA synchronous = FULL");
            }
            if (schema == SettingsFiles.Schema.Missing)
            {
                if (mode == SqliteOpenMode.ReadOnly) { c.Dispose(); problem = "no settings table"; return OpenResult.Unavailable; }
                Exec(c, "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
            }
            Load(c);
            connection = c;
            if (mode != SqliteOpenMode.ReadOnly) Prepare(c);
            return OpenResult.Ok;
        }
        catch (SqliteException e)
        {
            c?.Dispose();
            connection = null;
            values.Clear();
            problem = e.Message;
            return SettingsFiles.IsCorruption(e) ? OpenResult.Corrupt : OpenResult.Unavailable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or ArgumentException)
        {
            c?.Dispose();
            connection = null;
            values.Clear();
            problem = e.Message;
            return OpenResult.Unavailable;
        }
    }

    void Load(SqliteConnection c)
    {
        values.Clear();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM settings";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) continue;
            var key = r.GetString(0);
            var raw = r.GetValue(1);
            switch (raw)
            {
                case long l: values[key] = (int)Math.Clamp(l, int.MinValue, int.MaxValue); break;
                case double d when !double.IsNaN(d): values[key] = (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue); break;
                default: break; // text or blob: not a number, ignored
            }
        }
    }

    void Prepare(SqliteConnection c)
    {
        upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO settings(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        keyParam = upsert.Parameters.Add("$key", SqliteType.Text);
        valueParam = upsert.Parameters.Add("$value", SqliteType.Integer);
        keyParam.Value = "";
        valueParam.Value = 0L;
        upsert.Prepare();
        begin = Command(c, "BEGIN IMMEDIATE");
        commit = Command(c, "COMMIT");
        rollback = Command(c, "ROLLBACK");
    }

    static SqliteCommand Command(SqliteConnection c, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Prepare();
        return cmd;
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    void Note(string line)
    {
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
        return (depth > 0 && pending.ContainsKey(key)) || values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (depth > 0) { pending[key] = value; return; }
        if (values.TryGetValue(key, out var old) && old == value && !unsaved.Contains(key)) return;
        values[key] = value;
        if (!CanWrite) return;
        if (unsaved.Count == 0)
        {
            try { Upsert(key, value); }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                unsaved.Add(key);
                WriteFailed(e);
            }
            return;
        }
        unsaved.Add(key);
        WriteUnsaved();
    }

    bool CanWrite => connection is not null && !IsReadOnly && !disposed;

    void Upsert(string key, int value)
    {
        keyParam.Value = key;
        valueParam.Value = (long)value;
        upsert.ExecuteNonQuery();
    }

    /// <summary>Writes every unsaved key's in-memory value in one SQLite transaction; on failure they stay unsaved.</summary>
    void WriteUnsaved()
    {
        bool open = false;
        try
        {
            begin.ExecuteNonQuery();
            open = true;
            foreach (var k in unsaved) Upsert(k, values[k]);
            commit.ExecuteNonQuery();
            open = false;
            unsaved.Clear();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            if (open) { try { rollback.ExecuteNonQuery(); } catch (Exception) { } }
            WriteFailed(e);
        }
    }

    void WriteFailed(Exception e)
    {
        LastError = $"Settings: could not save to {FilePath} ({e.Message}); changes are kept in memory for this session";
        if (writeFailureLogged) return;
        writeFailureLogged = true;
        log(LastError);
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
                unsaved.Add(kv.Key);
            }
            if (CanWrite) WriteUnsaved();
            else unsaved.Clear();
        }
        pending.Clear();
    }

    sealed class Scope : ISettingsTransaction
    {
        SqliteSettingsStore store;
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
        disposed = true;
        upsert?.Dispose(); begin?.Dispose(); commit?.Dispose(); rollback?.Dispose();
        try { connection?.Dispose(); } catch (SqliteException) { }
        connection = null;
    }
}
