using System.Diagnostics;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Microsoft.Data.Sqlite;

namespace BubbleBazaar.Window.Tests;

/// <summary>The first pop-it level played in a real window with X clicks and drags, through to its completion.</summary>
[Collection("x")]
public sealed class PopitWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public PopitWindowTests(XServer x) { this.x = x; }

    /// <summary>Where things are in window pixels (top-left origin): laid out headless at the window's size.</summary>
    sealed class Layout
    {
        public (int x, int y) PopIt;
        public List<List<(int x, int y)>> FrontRows = new();
        public List<(int x, int y)> Back = new();
        public int Reward;

        public static Layout Measure()
        {
            var l = new Layout();
            using var w = new World(Platform.Headless(), 1);
            w.Screen.Width = W;
            w.Screen.Height = H;
            w.Build(() => GameScene.Build(w));
            w.Frame(1 / 60f);
            w.UI.Refresh();
            var card = ((RectTransform)w.Find("PopItButton").Transform).WorldRect.Center;
            l.PopIt = ((int)MathF.Round(card.X), H - (int)MathF.Round(card.Y));

            LevelManager.Instance.PlayPopits();
            w.Frame(1 / 60f);
            var toy = LevelManager.Instance.CurrentLevelGO.GetComponentInChildren<TwoSidedBlendShapes>();
            var cam = w.MainCamera;
            (int, int) Px(SkinnedMeshRenderer b)
            {
                var s = cam.WorldToScreenPoint(b.Transform.TransformPoint(new Vector3(0, 0, -0.05f)));
                return ((int)MathF.Round(s.X), H - (int)MathF.Round(s.Y));
            }
            foreach (var row in toy.Front.Select(Px).GroupBy(p => p.Item2 / 8).OrderBy(g => g.Key))
                l.FrontRows.Add(row.OrderBy(p => p.Item1).ToList());
            toy.Rotatable.Rotation = MathX.Euler(0, 180, 0);
            l.Back.AddRange(toy.Back.Take(toy.total).Select(Px));
            l.Reward = 2 * toy.total;
            return l;
        }
    }

    [Fact]
    public void The_first_popit_level_is_pressed_bubble_by_bubble_until_it_completes_and_pays()
    {
        var layout = Layout.Measure();
        Assert.Equal(layout.Reward / 2, layout.FrontRows.Sum(r => r.Count));

        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        // A returning player who has accepted the privacy terms: the game scene follows the consent scene.
        WriteSettings(Path.Combine(data, "settings.db"), ("privacyAccepted", 1));
        var wav = tmp["out.wav"];
        var conf = tmp["alsoft.conf"];
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wav}\n");
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--quit-after", "90" },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        var log = Path.Combine(data, "game.log");

        string window = WaitForWindow(host, env);
        WaitFor(() => ReadShared(log).Contains("host: started"), "the host's start line");
        // The consent scene hands over to the game scene after a second; its level manager grants the
        // first-run coins as it starts.
        WaitFor(() => ReadSettings(Path.Combine(data, "settings.db")).ContainsKey("FirstTime"), "the game scene's first-run grant");
        Thread.Sleep(700);
        Click(env, window, layout.PopIt.x, layout.PopIt.y);
        Thread.Sleep(800);

        // The front face: one drag along each row.
        foreach (var row in layout.FrontRows)
        {
            Tools.Run("xdotool", env, "mousemove", "--window", window, row[0].x.ToString(), row[0].y.ToString());
            Thread.Sleep(120);
            Tools.Run("xdotool", env, "mousedown", "1");
            Thread.Sleep(120);
            for (int i = 1; i < row.Count; i++)
            {
                // Moves while the button is held only register as relative motion.
                Tools.Run("xdotool", env, "mousemove_relative", "--", (row[i].x - row[i - 1].x).ToString(), (row[i].y - row[i - 1].y).ToString());
                Thread.Sleep(120);
            }
            Tools.Run("xdotool", env, "mouseup", "1");
            Thread.Sleep(100);
        }
        // The turn: 0.5 s wait and 1 s of turning.
        Thread.Sleep(2200);
        foreach (var (bx, by) in layout.Back) Click(env, window, bx, by);

        var line = $"Val{layout.Reward}.......coins";
        WaitFor(() => ReadShared(log).Contains(line), $"the completion line {line}");
        // The completion sequence stores the next level number as it opens the completion panel.
        WaitFor(() => ReadSettings(Path.Combine(data, "settings.db")).GetValueOrDefault("Level") == 2, "the completion panel's level step", 10);
        var keys = ReadSettings(Path.Combine(data, "settings.db"));
        Assert.Equal(1500 + layout.Reward, keys["COINS"]);
        Thread.Sleep(500);
        host.Dispose();

        // Every bubble popped: the mix holds a burst of sound for most of them.
        var (samples, rate, channels) = Wave.Read(wav);
        int bursts = CountBursts(samples, rate, channels);
        Assert.True(bursts >= layout.Back.Count, $"only {bursts} bursts of sound in the mix for {layout.Reward} pops");
    }

    /// <summary>Rising edges of the 10 ms loudness over a threshold, at least 40 ms apart.</summary>
    static int CountBursts(float[] s, int rate, int channels)
    {
        int win = rate * channels / 100, bursts = 0, quiet = 4;
        for (int start = 0; start + win <= s.Length; start += win)
        {
            double sum = 0;
            for (int i = start; i < start + win; i++) sum += s[i] * s[i];
            bool loud = Math.Sqrt(sum / win) > 0.03;
            if (loud && quiet >= 4) bursts++;
            quiet = loud ? 0 : quiet + 1;
        }
        return bursts;
    }

    static void WriteSettings(string db, params (string key, int value)[] values)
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

    static Dictionary<string, long> ReadSettings(string db)
    {
        var d = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM settings";
            using var rd = cmd.ExecuteReader();
            while (rd.Read()) d[rd.GetString(0)] = rd.GetInt64(1);
        }
        catch (SqliteException) { }
        return d;
    }

    static void Click(Dictionary<string, string> env, string window, int px, int py)
    {
        Tools.Run("xdotool", env, "mousemove", "--window", window, px.ToString(), py.ToString());
        Thread.Sleep(120);
        Tools.Run("xdotool", env, "mousedown", "1");
        // MonoGame polls the mouse once a frame: hold the press for a few frames.
        Thread.Sleep(100);
        Tools.Run("xdotool", env, "mouseup", "1");
        Thread.Sleep(60);
    }

    static string WaitForWindow(HostProcess host, Dictionary<string, string> env)
    {
        string id = null;
        WaitFor(() =>
        {
            var (code, output) = Tools.Run("xdotool", env, "search", "--onlyvisible", "--pid", host.Id.ToString());
            id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            return code == 0 && id is not null;
        }, "the host's window");
        return id;
    }

    static void WaitFor(Func<bool> condition, string what, int seconds = 20)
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
}
