using System.Diagnostics;
using System.Runtime.Versioning;
using System.Globalization;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// What the game exposes: no listening socket, only its two https addresses handed to the system's opener,
/// and its data folder and settings file readable by this user only.
/// </summary>
[Collection("x")]
public sealed class SecurityTests
{
    const int W = 540, H = 960;
    const string StoreListing = "https://play.google.com/store/apps/details?id=com.bubblebazaar.game";
    const string PrivacyPage = "https://bubblebazaar.blogspot.com/p/privacy.html";
    readonly XServer x;

    public SecurityTests(XServer x) { this.x = x; }

    /// <summary>
    /// Every button of both scenes pressed, the real desktop services behind them with the process start
    /// recorded: whatever the game asks for, only the two addresses reach the opener, each as one argument.
    /// </summary>
    [Fact]
    public void Every_button_of_every_screen_hands_the_opener_only_the_two_https_addresses()
    {
        var started = new List<ProcessStartInfo>();
        var log = new List<string>();
        foreach (var scene in new[] { GameApp.ConsentScene, GameApp.GameScene })
        {
            var app = new DesktopApp(false, log.Add, null, (_, psi) => { started.Add(psi); return true; });
            var h = Platform.Headless();
            var platform = new Platform { Settings = h.Settings, Audio = h.Audio, App = app, Haptics = h.Haptics, Log = h.Log, Input = h.Input, AdNetwork = h.AdNetwork };
            using var w = new World(platform, 1);
            w.Screen.Width = W;
            w.Screen.Height = H;
            GameApp.Configure(w);
            w.Scenes.LoadSceneNow(scene);
            w.Frame(1 / 60f);
            // Buttons inside screens that are shown later count too, and the screens a press opens.
            var pressed = new HashSet<Button>();
            for (int round = 0; round < 3; round++)
                foreach (var b in w.FindObjectsOfType<Button>(includeInactive: true))
                {
                    if (!EngineObject.Alive(b) || !pressed.Add(b)) continue;
                    b.OnClick.Invoke();
                    for (int i = 0; i < 10; i++) w.Frame(1 / 30f);
                }
            Assert.True(pressed.Count > 10, $"only {pressed.Count} buttons found");
        }

        Assert.DoesNotContain(log, l => l.StartsWith("open url: refused", StringComparison.Ordinal));
        Assert.NotEmpty(started);
        foreach (var psi in started)
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal("xdg-open", psi.FileName);
            Assert.Equal("", psi.Arguments);
            Assert.Contains(Assert.Single(psi.ArgumentList), new[] { StoreListing, PrivacyPage });
        }
        // Both are reachable: the rating button and the privacy links.
        Assert.Equal(new[] { PrivacyPage, StoreListing }, started.Select(p => p.ArgumentList[0]).Distinct().Order());
    }

    /// <summary>
    /// The real game on a first launch into a folder it creates: the privacy link's click reaches the real
    /// opener (a stand-in on PATH that records its arguments), and while it runs it listens on nothing.
    /// </summary>
    [Fact]
    [UnsupportedOSPlatform("windows")] // Unix file modes
    public void The_running_game_listens_on_nothing_opens_only_the_privacy_page_and_keeps_its_files_user_only()
    {
        (int x, int y) ConsentPoint(string name)
        {
            using var w = new World(Platform.Headless(), 1);
            w.Screen.Width = W;
            w.Screen.Height = H;
            RectTransform rt = null;
            w.Build(() =>
            {
                ConsentScene.Build(w);
                w.FindObjectsOfType<PrivacyPolicy>(true)[0].parentObj.SetActive(true);
                rt = (RectTransform)w.Find(name).Transform;
            });
            w.UI.Refresh();
            var c = rt.WorldRect.Center;
            return ((int)MathF.Round(c.X), H - (int)MathF.Round(c.Y));
        }
        var link = ConsentPoint("PrivacyLink");
        var accept = ConsentPoint("Accept");

        using var tmp = new TempDir();
        var bin = tmp["bin"];
        Directory.CreateDirectory(bin);
        var opened = tmp["opened.txt"];
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{opened}'; done\necho '--' >> '{opened}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var data = Path.Combine(tmp["home"], "bubble-bazaar");
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--quit-after", "14" },
            new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") });
        var game = new GameWindow(host, x.Display, data);
        game.WaitForLog(l => l.Any(s => s.StartsWith("AgeValueCheck  : ", StringComparison.Ordinal)), "the consent screen");
        game.Settle();
        AssertListensOnNothing(host.Id);
        game.Click(link.x, link.y);
        game.WaitForLog(l => l.Contains("Visit Privacy Blog Spot"), "the privacy link");
        GameWindow.WaitFor(() => File.Exists(opened) && File.ReadAllText(opened).Contains("--"), "the opener to run");
        game.Click(accept.x, accept.y);
        // The game scene with its adverts up: still nothing listening.
        game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene", 30);
        game.SettleAfter("Initialization complete.");
        AssertListensOnNothing(host.Id);

        const UnixFileMode userRw = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(userRw | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        foreach (var f in new[] { "settings.db", "settings.db-journal", "settings.db.good", "game.log", "instance.lock" })
        {
            var p = Path.Combine(data, f);
            if (f == "settings.db" || File.Exists(p)) Assert.True(File.GetUnixFileMode(p) == userRw, $"{f} is {File.GetUnixFileMode(p)}");
        }
        Assert.Equal(0, host.WaitForExit(60));
        Assert.Equal(new[] { PrivacyPage, "--" }, File.ReadAllLines(opened));
        Assert.Equal(userRw, File.GetUnixFileMode(Path.Combine(data, "settings.db")));
    }

    /// <summary>
    /// No TCP socket of the process in LISTEN, no UDP socket bound at all (IPv4 and IPv6), and no listening unix
    /// socket: release runs close the .NET runtime's own diagnostics port and debugger pipes too.
    /// </summary>
    static void AssertListensOnNothing(int pid)
    {
        var inodes = new HashSet<string>();
        foreach (var fd in Directory.GetFiles($"/proc/{pid}/fd"))
        {
            string target;
            try { target = new FileInfo(fd).LinkTarget; } catch (IOException) { continue; }
            if (target is not null && target.StartsWith("socket:[", StringComparison.Ordinal)) inodes.Add(target[8..^1]);
        }
        foreach (var table in new[] { "tcp", "tcp6", "udp", "udp6" })
            foreach (var line in File.ReadAllLines($"/proc/{pid}/net/{table}").Skip(1))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (!inodes.Contains(f[9])) continue;
                bool listening = table.StartsWith("udp", StringComparison.Ordinal) || f[3] == "0A";
                Assert.False(listening, $"the game has a {table} socket open for others at {f[1]}: {line}");
            }
        foreach (var line in File.ReadAllLines($"/proc/{pid}/net/unix").Skip(1))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 7 || !inodes.Contains(f[6])) continue;
            bool listening = (int.Parse(f[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture) & 0x10000) != 0;
            Assert.False(listening, $"the game listens on the unix socket {(f.Length > 7 ? f[7] : "(unnamed)")}");
        }
        var tmp = Path.GetTempPath();
        Assert.Empty(Directory.GetFiles(tmp, $"dotnet-diagnostic-{pid}-*"));
        Assert.Empty(Directory.GetFiles(tmp, $"clr-debug-pipe-{pid}-*"));
    }

    /// <summary>A link planted as the log: the game refuses it with one line, logs to stdout only and never writes through it.</summary>
    [Fact]
    public void A_link_planted_as_game_log_is_refused_and_its_target_left_alone()
    {
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var victim = tmp["victim.txt"];
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(Path.Combine(data, "game.log"), victim);
        GameWindow.WriteSettings(Path.Combine(data, "settings.db"), ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", 300));

        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--quit-after", "5" });
        Assert.Equal(0, host.WaitForExit(60));
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(victim, new FileInfo(Path.Combine(data, "game.log")).LinkTarget);
        var refused = host.Stdout.Split('\n').Where(l => l.StartsWith("log:", StringComparison.Ordinal)).ToArray();
        Assert.Contains("is a link", Assert.Single(refused));
        Assert.Contains("Initialization complete.", host.Stdout); // the log went to stdout only
        Assert.Equal("ok", GameWindow.IntegrityCheck(Path.Combine(data, "settings.db")));
        Assert.Equal(300, GameWindow.ReadSettings(Path.Combine(data, "settings.db"))["COINS"]);
    }

    /// <summary>A screenshot path inside the data folder, however it is spelt, is refused before anything is written.</summary>
    [Theory]
    [InlineData("direct")]
    [InlineData("dot-dot")]
    [InlineData("through a link")]
    public void A_screenshot_path_inside_the_data_folder_is_refused(string spelling)
    {
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        GameWindow.WriteSettings(db, ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", 300));
        var before = File.ReadAllBytes(db);
        Directory.CreateDirectory(tmp["elsewhere"]);
        File.CreateSymbolicLink(tmp["link"], data);
        var shot = spelling switch
        {
            "direct" => db,
            "dot-dot" => Path.Combine(tmp["elsewhere"], "..", "data", "settings.db"),
            _ => Path.Combine(tmp["link"], "settings.db"),
        };
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--quit-after", "2", "--screenshot", shot });
        Assert.Equal(2, host.WaitForExit(30));
        Assert.Contains("inside the data folder", host.Stderr);
        Assert.Equal(before, File.ReadAllBytes(db));
        Assert.False(File.Exists(Path.Combine(data, "game.log")));
    }
}
