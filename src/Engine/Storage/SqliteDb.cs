using System.Diagnostics;
using SQLitePCL;

namespace BubbleBazaar.Engine;

/// <summary>
/// One SQLite connection on SQLitePCL's own calls. The ADO.NET layer on top of them loads System.Data.Common,
/// the connection-string parser's Regex and TypeConverter and their compiled code (several MB resident for
/// the whole session) to open one small file. <see cref="Execute"/> and <see cref="Query"/> wait out a busy
/// file the way that layer's commands do: the statement is tried again every 150 ms until
/// <see cref="RetrySeconds"/> have gone; <see cref="RawStatement"/> does not wait beyond the busy timeout.
/// </summary>
sealed class SqliteDb : IDisposable
{
    const int RetrySleepMilliseconds = 150;

    /// <summary>A busy file's wait when nothing else is asked for (the ADO.NET layer's default command timeout).</summary>
    public const int DefaultRetrySeconds = 30;

    static SqliteDb() => Batteries_V2.Init();

    sqlite3? db;

    public sqlite3 Handle => db ?? throw new InvalidOperationException("the connection is not open");

    /// <summary>How long a statement run by <see cref="Execute"/> or <see cref="Query"/> keeps trying a busy file (0: for ever).</summary>
    public int RetrySeconds { get; }

    SqliteDb(sqlite3 db, int retrySeconds)
    {
        this.db = db;
        RetrySeconds = retrySeconds;
    }

    /// <summary>
    /// Opens <paramref name="source"/> (a path, or a <c>file:</c> URI) read-write, created when missing, or
    /// read-only. Throws <see cref="SqliteError"/> when SQLite cannot open it.
    /// </summary>
    public static SqliteDb Open(string source, bool readOnly, int retrySeconds)
    {
        ArgumentNullException.ThrowIfNull(source);
        int flags = readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE;
        if (source.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) flags |= raw.SQLITE_OPEN_URI;
        int rc = raw.sqlite3_open_v2(source, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var e = SqliteError.For(db, rc);
            db?.Dispose();
            throw e;
        }
        return new SqliteDb(db, retrySeconds);
    }

    /// <summary>Runs one statement to its end; <paramref name="parameter"/> binds one named text parameter.</summary>
    public void Execute(string sql, (string Name, string Value)? parameter = null)
    {
        using var q = Query(sql, parameter);
        while (q.Read()) { }
    }

    /// <summary>Prepares and starts one statement; read its rows with <see cref="Rows.Read"/>.</summary>
    public Rows Query(string sql, (string Name, string Value)? parameter = null)
    {
        var timer = Stopwatch.StartNew();
        int rc;
        sqlite3_stmt stmt;
        while (IsBusy(rc = raw.sqlite3_prepare_v2(Handle, sql, out stmt)))
        {
            stmt?.Dispose();
            if (TimedOut(timer)) break;
            Thread.Sleep(RetrySleepMilliseconds);
        }
        if (rc != raw.SQLITE_OK) { stmt?.Dispose(); throw SqliteError.For(db, rc); }
        if (stmt is null || stmt.IsInvalid) { stmt?.Dispose(); throw new InvalidOperationException("no statement in '" + sql + "'"); }
        try
        {
            if (parameter is { } p)
            {
                int index = raw.sqlite3_bind_parameter_index(stmt, p.Name);
                if (index == 0) throw new InvalidOperationException("no parameter " + p.Name + " in '" + sql + "'");
                rc = raw.sqlite3_bind_text(stmt, index, p.Value);
                if (rc != raw.SQLITE_OK) throw SqliteError.For(db, rc);
            }
            while (IsBusy(rc = raw.sqlite3_step(stmt)))
            {
                if (TimedOut(timer)) break;
                raw.sqlite3_reset(stmt);
                Thread.Sleep(RetrySleepMilliseconds);
            }
            if (rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE) throw SqliteError.For(db, rc);
            return new Rows(this, stmt, rc == raw.SQLITE_ROW);
        }
        catch
        {
            stmt.Dispose();
            throw;
        }
    }

    bool TimedOut(Stopwatch timer) => RetrySeconds != 0 && timer.ElapsedMilliseconds >= RetrySeconds * 1000L;

    static bool IsBusy(int rc) => rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_LOCKED_SHAREDCACHE;

    public void Dispose()
    {
        db?.Dispose();
        db = null;
    }

    /// <summary>A started statement's rows, one at a time.</summary>
    public sealed class Rows : IDisposable
    {
        readonly SqliteDb owner;
        readonly sqlite3_stmt stmt;
        bool pending, started, done;

        internal Rows(SqliteDb owner, sqlite3_stmt stmt, bool hasRow)
        {
            this.owner = owner;
            this.stmt = stmt;
            pending = hasRow;
            done = !hasRow;
        }

        /// <summary>Moves to the next row; false past the last one.</summary>
        public bool Read()
        {
            if (done) return false;
            if (pending && !started) { started = true; return true; }
            int rc = raw.sqlite3_step(stmt);
            if (rc == raw.SQLITE_ROW) return true;
            done = true;
            if (rc != raw.SQLITE_DONE) throw SqliteError.For(owner.db, rc);
            return false;
        }

        public bool IsNull(int column) => raw.sqlite3_column_type(stmt, column) == raw.SQLITE_NULL;

        public string Text(int column) => raw.sqlite3_column_text(stmt, column).utf8_to_string() ?? "";

        public long Int64(int column) => raw.sqlite3_column_int64(stmt, column);

        /// <summary>The column as stored: long, double, string, byte[] or null.</summary>
        public object? Value(int column) => raw.sqlite3_column_type(stmt, column) switch
        {
            raw.SQLITE_INTEGER => raw.sqlite3_column_int64(stmt, column),
            raw.SQLITE_FLOAT => raw.sqlite3_column_double(stmt, column),
            raw.SQLITE_TEXT => Text(column),
            raw.SQLITE_BLOB => raw.sqlite3_column_blob(stmt, column).ToArray(),
            _ => null,
        };

        public void Dispose() => stmt.Dispose();
    }
}
