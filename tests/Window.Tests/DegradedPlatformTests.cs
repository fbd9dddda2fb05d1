using System.Globalization;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using StbImageSharp;

namespace BubbleBazaar.Window.Tests;

/// <summary>A screen large enough for a 2560x1440 window and for full screen to mean something.</summary>
public sealed class BigScreen : IDisposable
{
    public const int Width = 2600, Height = 1500;
    public XServer X { get; } = new($"{Width}x{Height}");
    public void Dispose() => X.Dispose();
}

/// <summary>
/// The real game on a poor platform: no network (--offline) and no audio device, a window resized to extremes,
/// unmapped and mapped again (minimised and restored), full screen toggled over and over. No crash, and the
/// frame drawn afterwards is the game's, at the window's size.
/// </summary>
public sealed class DegradedPlatformTests : IClassFixture<BigScreen>
{
    const int W = 540, H = 960;
    readonly string display;
    readonly Dictionary<string, string> env;

    public DegradedPlatformTests(BigScreen screen)
    {
        display = screen.X.Display;
        env = new Dictionary<string, string> { ["DISPLAY"] = display };
    }

    static readonly (string key, int value)[] Returning =
        { ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", 400), ("Level", 3), ("PopitCircle", 3), ("PopitSquare", 3) };

    /// <summary>An OpenAL configuration naming a driver that does not exist: no audio device on any machine.</summary>
    static Dictionary<string, string> NoAudio(TempDir tmp)
    {
        var conf = tmp["no-audio.conf"];
        File.WriteAllText(conf, "[general]\ndrivers=no-such-driver\n");
        return new Dictionary<string, string> { ["ALSOFT_CONF"] = conf };
    }

    static string Data(TempDir tmp)
    {
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        GameWindow.WriteSettings(Path.Combine(data, "settings.db"), Returning);
        return data;
    }

    static string[] Lines(HostProcess host) => host.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

    // ------------------------------------------------------------------ offline, no audio

    sealed record OfflineLayout((int x, int y) Store, (int x, int y) Free, (int x, int y) WatchAd, (int x, int y) NoWifiRing);

    static (int, int) Px(Transform t)
    {
        var c = ((RectTransform)t).WorldRect.Center;
        return ((int)MathF.Round(c.X), H - (int)MathF.Round(c.Y));
    }

    static OfflineLayout MeasureOffline()
    {
        using var w = new World(Platform.Headless(), 1);
        w.Screen.Width = W;
        w.Screen.Height = H;
        w.Build(() => GameScene.Build(w));
        void Settle() { for (int i = 0; i < 90; i++) w.Frame(1 / 60f); w.UI.Refresh(); }
        Settle();
        var s = GameScene.Of(w).Screens;
        var store = Px(s.StoreButton.Transform);
        s.UIManager.ToggleStore();
        Settle();
        var free = Px(s.StoreScreen.Transform.Find("Header/FreeCoins"));
        s.Store.OpenDialogeAnimation(s.Store.rewardedDialoge);
        Settle();
        var watch = Px(s.Store.rewardedDialoge.Transform.Find("Panel/WatchAd"));
        s.InternetChecker.SetActive(true);
        Settle();
        // The no-wifi disc: a point on its blue ring, clear of the icon drawn on it.
        var disc = ((RectTransform)s.InternetChecker.Transform.Find("Panel/IconBack")).WorldRect;
        var ring = (x: (int)MathF.Round(disc.Center.X - disc.Width * 0.4f), y: H - (int)MathF.Round(disc.Center.Y));
        return new OfflineLayout(store, free, watch, ring);
    }

    [Fact]
    public void Offline_and_without_sound_every_advert_fails_quietly_and_the_store_offer_shows_the_no_connection_panel()
    {
        var at = MeasureOffline();
        var buy = DurabilityTests.Measure().Buy.First(b => b.name == "PopitCircle");
        using var tmp = new TempDir();
        var data = Data(tmp);
        var shot = tmp["shot.png"];
        using var host = new HostProcess(display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--offline", "--seed", "5", "--quit-after", "14", "--screenshot", shot }, NoAudio(tmp));
        var game = new GameWindow(host, display, data);
        game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene", 30);
        game.SettleAfter("Initialization complete.");
        // The loads fail on the network's own time, which the settled report does not wait for; the store
        // takes the banner down when it opens, and a banner taken down before its answer reports nothing.
        game.WaitForLog(l => l.Any(s => s.StartsWith("Banner ad failed to load", StringComparison.Ordinal))
            && l.Any(s => s.StartsWith("Interstitial ad failed to load", StringComparison.Ordinal)), "both adverts' failed loads");
        game.Click(at.Store.x, at.Store.y);
        game.Settle();
        // A purchase plays the first sound, which finds no device.
        game.Click(buy.x, buy.y);
        game.WaitForLog(l => l.Contains("0 :: PopitCircle:: 4"), "the purchase");
        game.Settle();
        game.Click(at.Free.x, at.Free.y);
        game.Settle();
        game.Click(at.WatchAd.x, at.WatchAd.y);
        Assert.Equal(0, host.WaitForExit(60));

        var lines = Lines(host);
        Assert.DoesNotContain(lines, l => l.StartsWith("host: fatal", StringComparison.Ordinal));
        // Both adverts the game scene asks for fail to load, each with its own line, and nothing is shown.
        Assert.Contains(lines, l => l.StartsWith("Interstitial ad failed to load", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Banner ad failed to load", StringComparison.Ordinal));
        // The offer paid nothing: no advert watched, the coins as the purchase left them.
        Assert.DoesNotContain("watch ad", lines);
        Assert.Equal(400 - buy.price, GameWindow.ReadSettings(Path.Combine(data, "settings.db"))["COINS"]);
        // The clicks' sounds found no device: one line, then silence.
        Assert.True(lines.Count(l => l.StartsWith("audio:", StringComparison.Ordinal)) == 1, host.Stdout);
        Assert.Contains("audio: no audio device; sound is off", lines);

        var img = Load(shot);
        Assert.Equal((W, H), (img.Width, img.Height));
        var c = Pixel(img, at.NoWifiRing.x, at.NoWifiRing.y);
        Assert.True(Near(c, Theme.Secondary, 40), $"no no-connection panel: {c} at {at.NoWifiRing}");
    }

    // ------------------------------------------------------------------ window sizes and states

    [Theory]
    [InlineData(200, 200)]
    [InlineData(2560, 1440)]
    public void A_window_resized_to_an_extreme_draws_the_menu_at_its_new_size(int width, int height)
    {
        using var tmp = new TempDir();
        var shot = tmp["shot.png"];
        using var host = new HostProcess(display, new[] { "--data-dir", Data(tmp), "--size", $"{W}x{H}", "--quit-after", "9", "--screenshot", shot });
        var game = new GameWindow(host, display, tmp["data"]);
        game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene", 30);
        Tools.Run("xdotool", env, "windowsize", game.Id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(0, host.WaitForExit(60));
        AssertMenuFrame(Load(shot), width, height);
    }

    [Fact]
    public void Minimised_and_restored_again_and_again_the_game_runs_on_and_draws_the_menu()
    {
        using var tmp = new TempDir();
        var shot = tmp["shot.png"];
        using var host = new HostProcess(display, new[] { "--data-dir", Data(tmp), "--size", $"{W}x{H}", "--quit-after", "12", "--screenshot", shot });
        var game = new GameWindow(host, display, tmp["data"]);
        game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene", 30);
        // Without a window manager, minimising is the window going unmapped; restoring maps it again.
        for (int i = 0; i < 3; i++)
        {
            Tools.Run("xdotool", env, "windowunmap", game.Id);
            Thread.Sleep(700);
            Tools.Run("xdotool", env, "windowmap", game.Id);
            Thread.Sleep(700);
        }
        Assert.Equal(0, host.WaitForExit(60));
        AssertMenuFrame(Load(shot), W, H);
    }

    /// <summary>F11 and Alt+Enter alternately, an odd or even number of times.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Full_screen_toggled_repeatedly_ends_in_the_state_the_last_press_asked_for(int presses)
    {
        using var tmp = new TempDir();
        var shot = tmp["shot.png"];
        using var host = new HostProcess(display, new[] { "--data-dir", Data(tmp), "--size", $"{W}x{H}", "--quit-after", "14", "--screenshot", shot });
        var game = new GameWindow(host, display, tmp["data"]);
        game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene", 30);
        Tools.Run("xdotool", env, "mousemove", "--window", game.Id, "100", "100");
        for (int i = 0; i < presses; i++)
        {
            // Held for a few frames like a real key press: the game samples the keyboard once a frame.
            string key = i % 2 == 0 ? "F11" : "alt+Return";
            Tools.Run("xdotool", env, "keydown", key);
            Thread.Sleep(150);
            Tools.Run("xdotool", env, "keyup", key);
            Thread.Sleep(900);
        }
        Assert.Equal(0, host.WaitForExit(60));
        Assert.DoesNotContain("host: fatal", host.Stdout);
        var img = Load(shot);
        if (presses % 2 == 1)
        {
            // Full screen: the back buffer takes the whole screen. (With no window manager here the X window
            // itself keeps its size, so only the size of the frame can be checked.)
            Assert.Equal((BigScreen.Width, BigScreen.Height), (img.Width, img.Height));
        }
        else AssertMenuFrame(img, W, H);
    }

    // ------------------------------------------------------------------ frames

    static ImageResult Load(string path)
    {
        Assert.True(File.Exists(path), "no screenshot was written");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    static (int r, int g, int b) Pixel(ImageResult img, int x, int y)
    {
        int i = 3 * (y * img.Width + x);
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    static bool Near((int r, int g, int b) c, Color want, int tolerance) =>
        Math.Abs(c.r - want.R * 255) <= tolerance && Math.Abs(c.g - want.G * 255) <= tolerance && Math.Abs(c.b - want.B * 255) <= tolerance;

    /// <summary>The main menu at this size: the pink POP IT and blue TRADE cards both clearly there, on a varied frame.</summary>
    static void AssertMenuFrame(ImageResult img, int width, int height)
    {
        Assert.Equal((width, height), (img.Width, img.Height));
        int pink = 0, blue = 0;
        var distinct = new HashSet<int>();
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = Pixel(img, x, y);
                distinct.Add((c.r >> 3) << 10 | (c.g >> 3) << 5 | (c.b >> 3));
                if (Near(c, Theme.Primary, 30)) pink++;
                if (Near(c, Theme.Secondary, 30)) blue++;
            }
        double n = img.Width * (double)img.Height;
        Assert.True(distinct.Count > 100, $"only {distinct.Count} distinct colours: a blank or flat frame");
        Assert.True(pink > n * 0.02 && blue > n * 0.02, $"the menu's cards are missing: pink {pink / n:P1}, blue {blue / n:P1} of the frame");
    }
}
