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

        /// <summary>Online, as the window runs: the menu and the level each under their banner.</summary>
        public static Layout Measure()
        {
            var l = new Layout();
            using var layout = new ScreenLayout(W, H);
            layout.AnswerAdverts();
            l.PopIt = layout.Ui(layout.Refs.Screens.PopitButton);

            var lm = layout.Refs.LevelManager;
            lm.PlayPopits();
            layout.AnswerAdverts();
            layout.Settle();
            var toy = lm.CurrentLevelGO.GetComponentInChildren<TwoSidedBlendShapes>();
            (int, int) Px(SkinnedMeshRenderer b) => layout.Scene(b.Transform.TransformPoint(new Vector3(0, 0, -0.05f)));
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
        // Online on every machine, so the banner (and the room the level leaves for it) is always there.
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--network", "up", "--quit-after", "90" },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });
        var game = new GameWindow(host, x, data);
        game.WaitForLog(l => l.Any(s => s.StartsWith("host: started", StringComparison.Ordinal)), "the host's start line");
        // The consent scene hands over to the game scene after a second; its level manager grants the
        // first-run coins as it starts.
        game.WaitForSettings(k => k.ContainsKey("FirstTime"), "the game scene's first-run grant");
        game.SettleAfter("Banner ad loaded.", 30);
        game.Click(layout.PopIt);
        game.WaitForLog(l => l.Count(s => s == "Banner ad loaded.") >= 2, "the level's banner");
        game.Settle();

        // The front face: one drag along each row.
        foreach (var row in layout.FrontRows) game.Stroke(row);
        // The turn: 0.5 s wait and 1 s of turning.
        game.Settle();
        foreach (var p in layout.Back) game.Click(p);

        var line = $"Val{layout.Reward}.......coins";
        game.WaitForLog(l => l.Any(s => s.Contains(line, StringComparison.Ordinal)), $"the completion line {line}");
        // The completion sequence stores the next level number as it opens the completion panel.
        if (storedLevel is null) game.WaitForSettings(k => k.GetValueOrDefault("Level") == expectedLevel, "the completion panel's level step", 10);
        else game.Settle(); // the level step comes a second after the completion
        var keys = game.Settings();
        Assert.Equal(expectedLevel, keys["Level"]);
        Assert.Equal(1500 + layout.Reward, keys["COINS"]);
        game.Settle();
        host.Dispose();
        Assert.Equal("ok", GameWindow.IntegrityCheck(db));

        // Every bubble popped: the mix holds a burst of sound for most of them.
        var (samples, rate, channels) = Wave.Read(wav);
        int bursts = CountBursts(samples, rate, channels);
        Assert.True(bursts >= layout.Back.Count, $"only {bursts} bursts of sound in the mix for {layout.Reward} pops");

        // The back face was clicked one bubble at a time, so its pops stand alone at the end of the mix. No two
        // in a row are the same sample replayed: each is a little louder or softer (its peak) and a little
        // higher or lower (a higher pop is played faster, so its sound is over sooner: its loudness centre
        // comes earlier), by a few per cent at most.
        var pops = IsolatedPops(samples, rate, channels).TakeLast(layout.Back.Count - 2).ToList();
        Assert.True(pops.Count >= 6, $"only {pops.Count} pops stand alone in the mix");
        double peakSpread = pops.Max(p => p.peak) / pops.Min(p => p.peak);
        double centreSpread = pops.Max(p => p.centre) / pops.Min(p => p.centre);
        var report = string.Join(", ", pops.Select(p => $"{p.peak:0.000}/{p.centre * 1000:0.00}ms"));
        Assert.InRange(peakSpread, 1.005, 1.12);
        Assert.InRange(centreSpread, 1.005, 1.15);
        for (int i = 1; i < pops.Count; i++)
            Assert.False(Math.Abs(pops[i].peak - pops[i - 1].peak) < 1e-4 && Math.Abs(pops[i].centre - pops[i - 1].centre) < 2e-5,
                $"two pops in a row sound the same: {report}");
    }

    /// <summary>
    /// Sounds with silence on both sides (none within 50 ms before and 120 ms after): for each its peak and the
    /// time from its first loud sample to the centre of its loudness.
    /// </summary>
    static List<(double peak, double centre)> IsolatedPops(float[] s, int rate, int channels)
    {
        var result = new List<(double, double)>();
        int frames = s.Length / channels, before = rate / 20, after = rate * 12 / 100;
        float Mono(int f) { float v = 0; for (int c = 0; c < channels; c++) v += s[f * channels + c]; return v / channels; }
        int lastLoud = -before - 1;
        for (int f = 0; f < frames; f++)
        {
            if (MathF.Abs(Mono(f)) < 0.05f) continue;
            bool quietBefore = f - lastLoud > before;
            lastLoud = f;
            if (!quietBefore || f + after + before >= frames) continue;
            // The sound runs until a stretch as long as the gap after it is quiet.
            int end = f, g = f;
            for (; g < frames && g - end < after; g++) if (MathF.Abs(Mono(g)) >= 0.002f) end = g;
            if (end - f > after) { f = end; lastLoud = end; continue; }
            double peak = 0, sum = 0, moment = 0;
            for (int h = f; h <= end; h++)
            {
                double v = Mono(h);
                peak = Math.Max(peak, Math.Abs(v));
                sum += v * v;
                moment += v * v * (h - f);
            }
            result.Add((peak, moment / sum / rate));
            f = end;
            lastLoud = end;
        }
        return result;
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
