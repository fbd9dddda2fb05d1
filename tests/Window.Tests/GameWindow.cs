using System.Diagnostics;
using BubbleBazaar.Desktop;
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
    public string SettingsPath => Path.Combine(DataDir, "settings.db");

    public GameWindow(HostProcess host, string display, string dataDir) : this(host.Id, display, dataDir, host) { this.host = host; }

    /// <summary>The window of any process (not only the host) on <paramref name="display"/>.</summary>
    public GameWindow(int pid, string display, string dataDir = null) : this(pid, display, dataDir, null) { }

    // A loaded machine has taken over 20 s to show the window, so the wait is long; a host that died
    // fails it at once with what it said.
    GameWindow(int pid, string display, string dataDir, HostProcess started)
    {
        env = new Dictionary<string, string> { ["DISPLAY"] = display };
        DataDir = dataDir;
        string id = null;
        WaitFor(() =>
        {
            var (code, output) = Tools.Run("xdotool", env, "search", "--onlyvisible", "--pid", pid.ToString());
            // Some window managers hide the pid; the title is the game's own.
            if (code != 0) (code, output) = Tools.Run("xdotool", env, "search", "--onlyvisible", "--name", "^Bubble Bazaar$");
            id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (code == 0 && id is not null) return true;
            if (started is { HasExited: true })
                throw new InvalidOperationException($"the game exited before its window showed (the display {display} answers: {XServer.Answer(display)})\n{started.Stdout}\n{started.Stderr}");
            return false;
        }, "the window", 60);
        Id = id;
    }

    public GameWindow(HostProcess host, XServer x, string dataDir) : this(host, x.Display, dataDir) { }

    public void Click((int x, int y) p) => Click(p.x, p.y);

    public void Click(int x, int y)
    {
        Tools.Run("xdotool", env, "mousemove", "--window", Id, x.ToString(), y.ToString());
        Thread.Sleep(150);
        Tools.Run("xdotool", env, "mousedown", "1");
        // MonoGame polls the mouse once a frame, so a press has to last a few frames to be seen (longer
        // than the 0.1 s a person takes, so a slow frame on a busy machine cannot swallow it).
        Thread.Sleep(200);
        MarkSettles();
        Tools.Run("xdotool", env, "mouseup", "1");
        // The release is seen where it happened, not where the next move takes the pointer.
        Thread.Sleep(60);
    }

    /// <summary>Presses at the first point, moves through the others with the button held, and releases.</summary>
    public void Stroke(IReadOnlyList<(int x, int y)> points, int pauseMs = 120)
    {
        Tools.Run("xdotool", env, "mousemove", "--window", Id, points[0].x.ToString(), points[0].y.ToString());
        Thread.Sleep(120);
        Tools.Run("xdotool", env, "mousedown", "1");
        Thread.Sleep(120);
        for (int i = 1; i < points.Count; i++)
        {
            // Moves while the button is held only register as relative motion.
            Tools.Run("xdotool", env, "mousemove_relative", "--", (points[i].x - points[i - 1].x).ToString(), (points[i].y - points[i - 1].y).ToString());
            Thread.Sleep(pauseMs);
        }
        MarkSettles();
        Tools.Run("xdotool", env, "mouseup", "1");
        Thread.Sleep(100);
    }

    /// <summary>Presses and releases a key with the pointer over the window (key events go where the pointer is).</summary>
    public void Key(string key, int x, int y)
    {
        Tools.Run("xdotool", env, "mousemove", "--window", Id, x.ToString(), y.ToString());
        Tools.Run("xdotool", env, "keydown", key);
        Thread.Sleep(200);
        MarkSettles();
        Tools.Run("xdotool", env, "keyup", key);
    }

    /// <summary>Keys pressed one after another (xdotool key names), each held a little, the mouse left where it is.</summary>
    public void Keys(params string[] keys)
    {
        foreach (var key in keys)
        {
            Tools.Run("xdotool", env, "keydown", key);
            Thread.Sleep(90);
            MarkSettles();
            Tools.Run("xdotool", env, "keyup", key);
            Thread.Sleep(110);
        }
    }

    /// <summary>Puts the mouse on a window pixel once, so the window has the keyboard; nothing is clicked.</summary>
    public void Hover(int x, int y)
    {
        MarkSettles();
        Tools.Run("xdotool", env, "mousemove", "--window", Id, x.ToString(), y.ToString());
    }

    /// <summary>What the window shows now (imagemagick's import), also kept at <paramref name="path"/>.</summary>
    public Picture Shot(string path)
    {
        var (code, _) = Tools.Run("import", env, "-window", Id, path);
        Assert.True(code == 0 && File.Exists(path), $"import of window {Id} failed ({code})");
        return Picture.Load(path);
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
        MarkSettles();
        Tools.Run("xdotool", env, "mouseup", "1");
    }

    // ------------------------------------------------------------ settling

    /// <summary>"host: settled" lines logged before the last input was let go.</summary>
    int settlesBefore;

    int Settles() => Settles(HostLines());

    /// <summary>What the host has said: its standard output when this driver started it (that still reads on a full disk), else its log file.</summary>
    string[] HostLines() =>
        host is not null ? host.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
        : DataDir is not null ? LogLines() : Array.Empty<string>();

    void WaitForHost(Func<string[], bool> condition, string what, int seconds) =>
        WaitFor(() => condition(HostLines()), what, seconds, () => $"\nlast lines:\n{string.Join("\n", HostLines().TakeLast(25))}");

    static int Settles(string[] lines) => lines.Count(l => l == DesktopGame.SettledLine);

    /// <summary>
    /// Counted while the last button or key is still held: a held input keeps the host from settling, so
    /// every line after this count comes after the release.
    /// </summary>
    void MarkSettles() => settlesBefore = Settles();

    /// <summary>
    /// Waits until the host has settled since the last input was let go: nothing it started is still moving,
    /// running or due, and the settled frame has been drawn. Before any input, waits for the first time.
    /// </summary>
    public void Settle(int seconds = 20) =>
        WaitForHost(l => Settles(l) > settlesBefore, "the game to settle after the last input", seconds);

    /// <summary>
    /// Waits for the log line <paramref name="line"/> (a scene that opened by itself), then until the host has
    /// settled after it. A host that was settled all along says nothing new, so the pointer is nudged onto the
    /// window's corner to ask again.
    /// </summary>
    public void SettleAfter(string line, int seconds = 20)
    {
        WaitForHost(l => Array.IndexOf(l, line) >= 0, $"\"{line}\"", seconds);
        Hover(1, 1);
        Settle(seconds);
    }

    public string Log() => ReadShared(LogPath);

    public string[] LogLines() => Log().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public void WaitForLog(Func<string[], bool> condition, string what, int seconds = 20) =>
        WaitFor(() => condition(LogLines()), what, seconds, () => $"\nlast log lines:\n{string.Join("\n", LogLines().TakeLast(25))}");

    /// <summary>Waits for a condition on the game's settings file (empty while it does not exist yet).</summary>
    public void WaitForSettings(Func<Dictionary<string, long>, bool> condition, string what, int seconds = 20) =>
        WaitFor(() => condition(Settings()), what, seconds, () => "\nsettings: " + string.Join(", ", Settings().Select(k => $"{k.Key}={k.Value}")));

    public static void WaitFor(Func<bool> condition, string what, int seconds = 20, Func<string> detail = null)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"timed out waiting for {what}" + (detail?.Invoke() ?? ""));
    }

    public static string ReadShared(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var r = new StreamReader(fs);
            return r.ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    /// <summary>The game's settings now.</summary>
    public Dictionary<string, long> Settings() => TryReadSettings(SettingsPath);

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

    /// <summary>Like <see cref="ReadSettings"/>, but empty while the file does not exist yet or is busy.</summary>
    public static Dictionary<string, long> TryReadSettings(string db)
    {
        if (!File.Exists(db)) return new Dictionary<string, long>(StringComparer.Ordinal);
        try { return ReadSettings(db); }
        catch (SqliteException) { return new Dictionary<string, long>(StringComparer.Ordinal); }
    }

    /// <summary>SQLite's integrity check of the file, opened read-write as the next start would ("ok" when sound).</summary>
    public static string IntegrityCheck(string db)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return cmd.ExecuteScalar() as string;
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
