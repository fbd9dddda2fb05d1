using System.Globalization;
using Microsoft.Data.Sqlite;

namespace BubbleBazaar.Engine;

/// <summary>File chores of the settings store: user-only files, the schema check, setting a damaged file aside.</summary>
static class SettingsFiles
{
    const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;

    internal enum Schema { Ok, Missing, Wrong }

    internal static void EnsureFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UserOnlyFolder);
    }

    /// <summary>Creates the file empty and user-only (SQLite gives its -wal / -shm the same mode), or tightens an existing one.</summary>
    internal static void EnsureUserOnlyFile(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (File.Exists(path))
        {
            foreach (var p in new[] { path, path + "-wal", path + "-shm" })
                if (File.Exists(p) && (File.GetUnixFileMode(p) & ~UserOnlyFolder) != 0)
                    File.SetUnixFileMode(p, File.GetUnixFileMode(p) & UserOnlyFolder);
            return;
        }
        try
        {
            using var _ = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UserOnlyFile,
            });
        }
        catch (IOException) when (File.Exists(path)) { }
    }

    /// <summary>True for SQLite's "damaged" answers (not a database, corrupt), never for locks or I/O trouble.</summary>
    internal static bool IsCorruption(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary == 11 /* SQLITE_CORRUPT */ || primary == 26 /* SQLITE_NOTADB */;
    }

    internal static Schema CheckSchema(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA table_info(settings)";
        int columns = 0;
        bool key = false, value = false;
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                columns++;
                var name = r.GetString(1);
                var type = r.GetString(2);
                long pk = r.GetInt64(5);
                if (name == "key" && type.Equals("TEXT", StringComparison.OrdinalIgnoreCase) && pk == 1) key = true;
                else if (name == "value" && type.Equals("INTEGER", StringComparison.OrdinalIgnoreCase) && pk == 0) value = true;
            }
        }
        if (columns == 0)
        {
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table'";
            return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0 ? Schema.Missing : Schema.Wrong;
        }
        return columns == 2 && key && value ? Schema.Ok : Schema.Wrong;
    }

    /// <summary>
    /// Renames the file to <c>&lt;name&gt;.corrupt-yyyyMMddTHHmmssZ</c> (a counter is added if that exists), its
    /// -wal and -shm first so that no stale log is ever replayed into the fresh file. Returns the new path.
    /// </summary>
    internal static string SetAside(string path, DateTime utcNow, byte[] logSnapshot)
    {
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = path + ".corrupt-" + stamp + "-" + n;
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        File.Move(path, aside);
        if (logSnapshot is not null && !File.Exists(aside + "-wal"))
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
            using var f = new FileStream(aside + "-wal", options);
            f.Write(logSnapshot);
        }
        return aside;
    }

    /// <summary>The bytes of the file's -wal log when there is one of a sane size, else null.</summary>
    internal static byte[] SnapshotLog(string path)
    {
        try
        {
            var wal = new FileInfo(path + "-wal");
            return wal.Exists && wal.Length > 0 && wal.Length <= 64L << 20 ? File.ReadAllBytes(wal.FullName) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
