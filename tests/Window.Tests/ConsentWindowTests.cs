using System.Diagnostics;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Microsoft.Data.Sqlite;
using StbImageSharp;

namespace BubbleBazaar.Window.Tests;

/// <summary>A first launch in a real window: consent by a real click, then the game scene's menu.</summary>
[Collection("x")]
public sealed class ConsentWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public ConsentWindowTests(XServer x) { this.x = x; }

    /// <summary>Centre of a named control in window pixels (top-left origin), laid out headless at the window's size.</summary>
    static (int x, int y) WindowPoint(Func<World, RectTransform> find)
    {
        using var w = new World(Platform.Headless(), 1);
        w.Screen.Width = W;
        w.Screen.Height = H;
        RectTransform rt = null;
        w.Build(() => rt = find(w));
        w.UI.Refresh();
        var c = rt.WorldRect.Center;
        return ((int)MathF.Round(c.X), H - (int)MathF.Round(c.Y));
    }

    [Fact]
    public void First_launch_accepts_consent_by_a_click_and_reaches_the_menu_with_the_first_run_coins()
    {
        var accept = WindowPoint(w =>
        {
            ConsentScene.Build(w);
            var panel = w.FindObjectsOfType<PrivacyPolicy>(true)[0].parentObj;
            panel.SetActive(true);
            return (RectTransform)w.Find("Accept").Transform;
        });
        // A point on the POP IT card's face, left of its icon, where only its own pink shows.
        var popit = WindowPoint(w =>
        {
            var refs = GameScreens.Build(w, w.UI.CreateCanvas("Canvas"));
            return (RectTransform)refs.PopitButton.Transform;
        });
        popit = (popit.x - (int)(0.75f * 120), popit.y);

        using var tmp = new TempDir();
        var data = tmp["data"];
        var shot = tmp["menu.png"];
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--quit-after", "9", "--screenshot", shot });
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        var log = Path.Combine(data, "game.log");

        string window = WaitForWindow(host, env);
        WaitFor(() => ReadShared(log).Contains("AgeValueCheck  : "), "the consent screen's age line");
        Thread.Sleep(700);
        Click(env, window, accept.x, accept.y);
        WaitFor(() => ReadShared(log).Split('\n').Count(l => l.StartsWith("AgeValueCheck  : ", StringComparison.Ordinal)) >= 2, "the acceptance's age line");

        Assert.Equal(0, host.WaitForExit(40));

        var keys = ReadSettings(Path.Combine(data, "settings.db"));
        Assert.Equal(1500, keys["COINS"]);
        Assert.True(keys.ContainsKey("FirstTime"), "FirstTime missing");
        Assert.Equal(1, keys["privacyAccepted"]);
        Assert.Equal(0, keys["GDPR"]); // the slider starts below 17

        // The menu is up: the POP IT card's pink where the layout puts it.
        Assert.True(File.Exists(shot), $"no screenshot.\n{host.Stdout}\n{host.Stderr}");
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int i = 3 * (popit.y * img.Width + popit.x);
        var (r, g, b) = (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        var pink = BubbleBazaar.Engine.Color.FromHex("#FF6FA5");
        Assert.True(Math.Abs(r - pink.R * 255) < 24 && Math.Abs(g - pink.G * 255) < 24 && Math.Abs(b - pink.B * 255) < 24,
            $"pixel at POP IT is ({r},{g},{b})");
    }

    static Dictionary<string, long> ReadSettings(string db)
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

    static void Click(Dictionary<string, string> env, string window, int px, int py)
    {
        Tools.Run("xdotool", env, "mousemove", "--window", window, px.ToString(), py.ToString());
        Thread.Sleep(150);
        Tools.Run("xdotool", env, "mousedown", "1");
        // MonoGame polls the mouse once a frame: hold the press for a few frames.
        Thread.Sleep(100);
        Tools.Run("xdotool", env, "mouseup", "1");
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
