using SQLitePCL;

namespace BubbleBazaar.Engine;

/// <summary>A failed SQLite call: the result code it gave and the connection's message.</summary>
sealed class SqliteError : Exception
{
    /// <summary>The call's result code (its low byte is the primary code).</summary>
    public int SqliteErrorCode { get; }

    public int SqliteExtendedErrorCode { get; }

    public SqliteError(string message, int code, int extended) : base(message)
    {
        SqliteErrorCode = code;
        SqliteExtendedErrorCode = extended;
    }

    /// <summary>The connection's own message for <paramref name="rc"/>, or SQLite's text for the code when it has none.</summary>
    public static string TextFor(sqlite3? db, int rc) =>
        (db is null || db.IsInvalid ? null : raw.sqlite3_errmsg(db).utf8_to_string()) ?? raw.sqlite3_errstr(rc).utf8_to_string();

    /// <summary>As a statement's failure is reported: "SQLite Error 5: 'database is locked'."</summary>
    public static SqliteError For(sqlite3? db, int rc) =>
        new($"SQLite Error {rc}: '{TextFor(db, rc)}'.", rc, db is null || db.IsInvalid ? rc : raw.sqlite3_extended_errcode(db));
}
