using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// Drives the real game through X input: finds its window, clicks and drags like a person (MonoGame polls the
/// mouse once a frame, and under Xvfb only relative moves reach it while a button is held), and reads the
/// game's log and settings file.
/// </summary>
public sealed class GameWindow
{
    readonly HostProcess host;
    readonly Dictionary<string, string> env;
    public string Id { get; }
    public string DataDir { get; }
    public string LogPath => Path.Combine(DataDir, "game.log");

    public GameWindow(HostProcess host, string display, string dataDir)
    {
        this.host = host;
        env = new Dictionary<string, string> { ["DISPLAY"] = display };
        DataDir = dataDir;
        string id = null;
        WaitFor(() =>
        {
            var (code, output) = Tools.Run("xdotool", env, "search", "--onlyvisible", "--pid", host.Id.ToString());
            id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            return code == 0 && id is not null;
        }, "the host's window");
        Id = id;
    }

    public void Click(int x, int y)
    {
        Tools.Run("xdotool", env, "mousemove", "--window", Id, x.ToString(), y.ToString());
        Thread.Sleep(150);
        Tools.Run("xdotool", env, "mousedown", "1");
        Thread.Sleep(100);
        Tools.Run("xdotool", env, "mouseup", "1");
    }

    /// <summary>Presses at a window point, moves by (dx, dy) in small steps, and releases.</summary>
    public void Drag(int x, int y, int dx, int dy, int steps = 20)
    {
        Tools.Run("xdotool", env, "mousemove", "--window", Id, x.ToString(), y.ToString());
        Thread.Sleep(150);
        Tools.Run("xdotool", env, "mousedown", "1");
        Thread.Sleep(120);
        int doneX = 0, doneY = 0;
        for (int i = 1; i <= steps; i++)
        {
            int tx = dx * i / steps, ty = dy * i / steps;
            Tools.Run("xdotool", env, "mousemove_relative", "--", (tx - doneX).ToString(), (ty - doneY).ToString());
            doneX = tx; doneY = ty;
            Thread.Sleep(30);
        }
        Thread.Sleep(120);
        Tools.Run("xdotool", env, "mouseup", "1");
    }

    public string Log() => ReadShared(LogPath);

    public string[] LogLines() => Log().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void WaitForLog(Func<string[], bool> condition, string what, int seconds = 20) =>
        WaitFor(() => condition(LogLines()), what, seconds);

    public static void WaitFor(Func<bool> condition, string what, int seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"timed out waiting for {what}");
    }

    static string ReadShared(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var r = new StreamReader(fs);
            return r.ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    public static Dictionary<string, long> ReadSettings(string db)
    {
        var d = new Dictionary<string, long>(StringComparer.Ordinal);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM settings";
        using var rd = cmd.ExecuteReader();
        while (rd.Read()) d[rd.GetString(0)] = rd.GetInt64(1);
        return d;
    }

    /// <summary>Writes settings into a data folder before the game starts (a returning player).</summary>
    public static void WriteSettings(string db, params (string key, int value)[] values)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var create = c.CreateCommand();
        create.CommandText = "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)";
        create.ExecuteNonQuery();
        foreach (var (k, v) in values)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO settings(key, value) VALUES ($k, $v)";
            cmd.Parameters.AddWithValue("$k", k);
            cmd.Parameters.AddWithValue("$v", v);
            cmd.ExecuteNonQuery();
        }
    }
}
