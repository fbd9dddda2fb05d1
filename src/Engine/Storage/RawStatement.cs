using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BubbleBazaar.Engine;

/// <summary>
/// One prepared statement run straight on SQLite. Microsoft.Data.Sqlite retries a busy statement until its
/// command timeout (a second at the least, 30 by default), which would freeze the frame; here a lock costs
/// only the connection's own busy timeout, then the statement fails as <see cref="SqliteException"/>.
/// </summary>
sealed class RawStatement : IDisposable
{
    readonly sqlite3 db;
    readonly sqlite3_stmt stmt;

    public RawStatement(SqliteConnection c, string sql)
    {
        db = c.Handle ?? throw new InvalidOperationException("the connection is not open");
        int rc = raw.sqlite3_prepare_v2(db, sql, out stmt);
        if (rc != raw.SQLITE_OK) throw Error(rc);
    }

    public void Bind(int index, string text) => Check(raw.sqlite3_bind_text(stmt, index, text));
    public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(stmt, index, value));

    /// <summary>Steps the statement to its end and resets it for the next run.</summary>
    public void Run()
    {
        int rc;
        while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) { }
        raw.sqlite3_reset(stmt);
        if (rc != raw.SQLITE_DONE) throw Error(rc);
    }

    /// <summary>Runs one statement once.</summary>
    public static void Run(SqliteConnection c, string sql)
    {
        using var s = new RawStatement(c, sql);
        s.Run();
    }

    void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw Error(rc);
    }

    SqliteException Error(int rc) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string() ?? raw.sqlite3_errstr(rc).utf8_to_string(), rc, raw.sqlite3_extended_errcode(db));

    public void Dispose() => stmt?.Dispose();
}
