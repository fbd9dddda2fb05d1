using SQLitePCL;

namespace BubbleBazaar.Engine;

/// <summary>
/// One prepared statement run straight on SQLite. <see cref="SqliteDb.Execute"/> retries a busy statement for
/// its connection's <see cref="SqliteDb.RetrySeconds"/> (a second at the least), which would freeze the frame;
/// here a lock costs only the connection's own busy timeout, then the statement fails as <see cref="SqliteError"/>.
/// </summary>
sealed class RawStatement : IDisposable
{
    readonly sqlite3 db;
    readonly sqlite3_stmt stmt;

    public RawStatement(SqliteDb c, string sql)
    {
        db = c.Handle;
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
    public static void Run(SqliteDb c, string sql)
    {
        using var s = new RawStatement(c, sql);
        s.Run();
    }

    void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw Error(rc);
    }

    SqliteError Error(int rc) => new(SqliteError.TextFor(db, rc), rc, raw.sqlite3_extended_errcode(db));

    public void Dispose() => stmt?.Dispose();
}
