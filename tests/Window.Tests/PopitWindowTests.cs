using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>The first pop-it level played in a real window with X clicks and drags, through to its completion.</summary>
[Collection("x")]
public sealed class PopitWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public PopitWindowTests(XServer x) { this.x = x; }

    /// <summary>Where things are in window pixels (top-left origin): laid out headless at the window's size.</summary>
    internal sealed class Layout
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

    [Theory]
    [InlineData(null, 2)]
    [InlineData(int.MaxValue, int.MaxValue)] // a level number at the top stays there, never wraps below zero
    public void The_first_popit_level_is_pressed_bubble_by_bubble_until_it_completes_and_pays(int? storedLevel, int expectedLevel)
    {
        var layout = Layout.Measure();
        Assert.Equal(layout.Reward / 2, layout.FrontRows.Sum(r => r.Count));

        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        // A returning player who has accepted the privacy terms: the game scene follows the consent scene.
        var db = Path.Combine(data, "settings.db");
        GameWindow.WriteSettings(db, ("privacyAccepted", 1));
        if (storedLevel is int stored) GameWindow.WriteSettings(db, ("Level", stored));
        var wav = tmp["out.wav"];
        var conf = tmp["alsoft.conf"];
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wav}\n");
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--quit-after", "90" },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });
        var game = new GameWindow(host, x, data);
        game.WaitForLog(l => l.Any(s => s.StartsWith("host: started", StringComparison.Ordinal)), "the host's start line");
        // The consent scene hands over to the game scene after a second; its level manager grants the
        // first-run coins as it starts.
        game.WaitForSettings(k => k.ContainsKey("FirstTime"), "the game scene's first-run grant");
        Thread.Sleep(700);
        game.Click(layout.PopIt);
        Thread.Sleep(800);

        // The front face: one drag along each row.
        foreach (var row in layout.FrontRows) game.Stroke(row);
        // The turn: 0.5 s wait and 1 s of turning.
        Thread.Sleep(2200);
        foreach (var p in layout.Back) game.Click(p);

        var line = $"Val{layout.Reward}.......coins";
        game.WaitForLog(l => l.Any(s => s.Contains(line, StringComparison.Ordinal)), $"the completion line {line}");
        // The completion sequence stores the next level number as it opens the completion panel.
        if (storedLevel is null) game.WaitForSettings(k => k.GetValueOrDefault("Level") == expectedLevel, "the completion panel's level step", 10);
        else Thread.Sleep(2000); // the level step comes a second after the completion
        var keys = game.Settings();
        Assert.Equal(expectedLevel, keys["Level"]);
        Assert.Equal(1500 + layout.Reward, keys["COINS"]);
        Thread.Sleep(500);
        host.Dispose();
        Assert.Equal("ok", GameWindow.IntegrityCheck(db));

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
}
