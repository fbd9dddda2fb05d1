using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>
/// The last known good copy of the settings file (<c>settings.db.good</c>): written after a start that read a
/// sound file and at a clean quit, read back when the file or its journal is found damaged or locked.
/// </summary>
static class GoodCopy
{
    internal const string Suffix = ".good";

    /// <summary>Writes a consistent copy of the open database beside it (whole, synced, then renamed into place).</summary>
    internal static string? Write(SqliteDb c, string db)
    {
        var good = db + Suffix;
        var tmp = good + ".tmp";
        try
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            SettingsFiles.CreateEmpty(tmp);
            c.Execute("VACUUM INTO $path", ("$path", tmp));
            using (var f = new FileStream(tmp, FileMode.Open, FileAccess.ReadWrite)) f.Flush(flushToDisk: true);
            File.Move(tmp, good, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is SqliteError or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            try { File.Delete(tmp); } catch (Exception) { }
            return SettingsFiles.OneLine(e.Message);
        }
    }

    /// <summary>The copy's values, or null when there is none or it is not sound itself.</summary>
    internal static Dictionary<string, int>? Read(string db)
    {
        var good = db + Suffix;
        if (!File.Exists(good)) return null;
        try
        {
            using var c = SqliteDb.Open(good, readOnly: true, SqliteDb.DefaultRetrySeconds);
            if (SettingsFiles.IntegrityCheck(c) != "ok" || SettingsFiles.CheckSchema(c) != SettingsFiles.Schema.Ok) return null;
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            var wrong = new HashSet<string>(StringComparer.Ordinal);
            SettingsFiles.Load(c, values, wrong);
            return wrong.Count == 0 ? values : null;
        }
        catch (Exception e) when (e is SqliteError or IOException or UnauthorizedAccessException or InvalidOperationException) { return null; }
    }

    /// <summary>Puts a copy of the good copy where the settings file was (the file itself already moved aside).</summary>
    internal static bool RestoreInto(string db)
    {
        var tmp = db + ".restoring";
        try
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            SettingsFiles.CreateEmpty(tmp);
            using (var src = new FileStream(db + Suffix, FileMode.Open, FileAccess.Read))
            using (var dst = new FileStream(tmp, FileMode.Truncate, FileAccess.Write))
            {
                src.CopyTo(dst);
                dst.Flush(flushToDisk: true);
            }
            File.Move(tmp, db, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception) { }
            return false;
        }
    }
}
