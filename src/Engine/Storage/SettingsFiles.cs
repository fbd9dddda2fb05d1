using System.Buffers.Binary;
using System.Globalization;

namespace BubbleBazaar.Engine;

/// <summary>File chores of the settings store: user-only files, the checks, setting damaged files aside.</summary>
static class SettingsFiles
{
    const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;

    /// <summary>The files SQLite keeps beside a database: the write-ahead log, its index, the rollback journal.</summary>
    internal static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    internal enum Schema { Ok, Missing, Wrong }

    internal static void EnsureFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UserOnlyFolder);
    }

    /// <summary>Creates the file empty and user-only (SQLite gives its companions the same mode), or tightens an existing one.</summary>
    internal static void EnsureUserOnlyFile(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if (File.Exists(path))
        {
            foreach (var p in Companions.Select(c => path + c).Prepend(path))
                if (File.Exists(p) && (File.GetUnixFileMode(p) & ~UserOnlyFolder) != 0)
                    File.SetUnixFileMode(p, File.GetUnixFileMode(p) & UserOnlyFolder);
            return;
        }
        CreateEmpty(path);
    }

    internal static void CreateEmpty(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
        try { using var _ = new FileStream(path, options); }
        catch (IOException) when (File.Exists(path)) { }
    }

    /// <summary>True for SQLite's "damaged" answers (not a database, corrupt), never for locks or I/O trouble.</summary>
    internal static bool IsCorruption(SqliteError e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary == 11 /* SQLITE_CORRUPT */ || primary == 26 /* SQLITE_NOTADB */;
    }

    /// <summary>True when another connection holds the lock (SQLITE_BUSY, SQLITE_LOCKED).</summary>
    internal static bool IsLocked(SqliteError e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary == 5 || primary == 6;
    }

    /// <summary>A message on one line, whatever the library put in it.</summary>
    internal static string OneLine(string s) => (s ?? "").ReplaceLineEndings(" ").Trim();

    /// <summary>"ok", or every row of the integrity check joined on one line.</summary>
    internal static string IntegrityCheck(SqliteDb c)
    {
        var rows = new List<string>();
        using (var r = c.Query("PRAGMA integrity_check"))
            while (r.Read() && rows.Count < 20) rows.Add(r.IsNull(0) ? "" : OneLine(r.Text(0)));
        if (rows.Count == 1 && rows[0].Equals("ok", StringComparison.OrdinalIgnoreCase)) return "ok";
        return rows.Count == 0 ? "no answer" : string.Join("; ", rows);
    }

    internal static Schema CheckSchema(SqliteDb c)
    {
        int columns = 0;
        bool key = false, value = false;
        using (var r = c.Query("PRAGMA table_info(settings)"))
        {
            while (r.Read())
            {
                columns++;
                var name = r.Text(1);
                var type = r.Text(2);
                long pk = r.Int64(5);
                if (name == "key" && type.Equals("TEXT", StringComparison.OrdinalIgnoreCase) && pk == 1) key = true;
                else if (name == "value" && type.Equals("INTEGER", StringComparison.OrdinalIgnoreCase) && pk == 0) value = true;
            }
        }
        if (columns == 0)
        {
            using var r = c.Query("SELECT count(*) FROM sqlite_master WHERE type = 'table'");
            return !r.Read() || r.Int64(0) == 0 ? Schema.Missing : Schema.Wrong;
        }
        return columns == 2 && key && value ? Schema.Ok : Schema.Wrong;
    }

    /// <summary>
    /// Reads every row. Integers outside the 32-bit range (hand-edited) are clamped, fractions truncated;
    /// a value that is no number at all (text, a blob) is not a setting the game wrote: its key goes to
    /// <paramref name="wrongType"/>.
    /// </summary>
    internal static void Load(SqliteDb c, Dictionary<string, int> values, HashSet<string> wrongType)
    {
        values.Clear();
        wrongType.Clear();
        using var r = c.Query("SELECT key, value FROM settings");
        while (r.Read())
        {
            if (r.IsNull(0)) continue;
            var key = r.Text(0);
            switch (r.Value(1))
            {
                case long l: values[key] = (int)Math.Clamp(l, int.MinValue, int.MaxValue); break;
                case double d when !double.IsNaN(d): values[key] = (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue); break;
                default: wrongType.Add(key); break;
            }
        }
    }

    /// <summary>
    /// Why a journal left beside the file cannot be trusted, or null. SQLite quietly drops a log or journal
    /// whose header is damaged, and with it whatever it held; such a file is set aside instead.
    /// </summary>
    internal static string? JournalProblem(string path)
    {
        try
        {
            var wal = new FileInfo(path + "-wal");
            if (wal.Exists && wal.Length >= 32)
            {
                var h = ReadStart(wal.FullName, 32);
                uint magic = BinaryPrimitives.ReadUInt32BigEndian(h);
                if (magic is not (0x377f0682 or 0x377f0683)) return "its write-ahead log has a damaged header";
                var (s0, s1) = WalChecksum(h.AsSpan(0, 24), bigEndian: magic == 0x377f0683);
                if (s0 != BinaryPrimitives.ReadUInt32BigEndian(h.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(h.AsSpan(28)))
                    return "its write-ahead log has a damaged header";
            }
            var journal = new FileInfo(path + "-journal");
            if (journal.Exists && journal.Length >= 8)
            {
                var h = ReadStart(journal.FullName, 8);
                bool zeroed = Array.TrueForAll(h, b => b == 0); // a finished journal SQLite kept but zeroed
                if (!zeroed && BinaryPrimitives.ReadUInt64BigEndian(h) != 0xd9d505f920a163d7UL) return "its rollback journal has a damaged header";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    static byte[] ReadStart(string path, int n)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var b = new byte[n];
        f.ReadExactly(b);
        return b;
    }

    // The write-ahead log's running checksum over 32-bit words, in the byte order its magic names.
    static (uint, uint) WalChecksum(ReadOnlySpan<byte> data, bool bigEndian)
    {
        uint s0 = 0, s1 = 0;
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += a + s1;
            s1 += b + s0;
        }
        return (s0, s1);
    }

    /// <summary>A name <c>&lt;name&gt;.corrupt-yyyyMMddTHHmmssZ</c> (with a counter if taken) for setting the file aside.</summary>
    internal static string AsideName(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || Companions.Any(c => File.Exists(aside + c)); n++) aside = path + ".corrupt-" + stamp + "-" + n;
        return aside;
    }

    /// <summary>Moves the journals beside the file (not the file) to <paramref name="aside"/> plus their suffixes.</summary>
    internal static void SetAsideJournals(string path, string aside)
    {
        foreach (var suffix in Companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
    }

    /// <summary>
    /// Renames the file to <paramref name="aside"/>, its journals first so that no stale log is ever replayed
    /// into the fresh file. <paramref name="logSnapshot"/> stands in for a log SQLite removed meanwhile.
    /// </summary>
    internal static void SetAside(string path, string aside, byte[]? logSnapshot)
    {
        SetAsideJournals(path, aside);
        File.Move(path, aside);
        if (logSnapshot is not null && !File.Exists(aside + "-wal"))
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnlyFile;
            using var f = new FileStream(aside + "-wal", options);
            f.Write(logSnapshot);
        }
    }

    /// <summary>The bytes of the file's -wal log when there is one of a sane size, else null.</summary>
    internal static byte[]? SnapshotLog(string path)
    {
        try
        {
            var wal = new FileInfo(path + "-wal");
            return wal.Exists && wal.Length > 0 && wal.Length <= 64L << 20 ? File.ReadAllBytes(wal.FullName) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
