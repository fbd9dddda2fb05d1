using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>The --open developer flag reaches each screen by itself, so --screenshot can picture it.</summary>
[Collection("x")]
public sealed class OpenScreenWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;
    public OpenScreenWindowTests(XServer x) { this.x = x; }

    [Theory]
    [InlineData("popit", "Requesting Banner ad.")]                 // a pop-it level asks for its banner
    [InlineData("trade", "0 :: PopitCircle:: 4")]                   // the trading list shows the owned toys
    [InlineData("store", null)]
    public void Open_shows_its_screen_in_the_screenshot(string screen, string logLine)
    {
        (int x, int y) buyFace, popItFace;
        using (var l = new ScreenLayout(W, H))
        {
            popItFace = l.Ui(l.Refs.Screens.PopitButton, -0.4f, 0.3f);
            l.Refs.Screens.UIManager.ToggleStore();
            l.Settle();
            buyFace = l.Ui(l.Refs.Screens.Store.items.First(i => i.name == "PopitCircle").item, -0.4f, -0.15f);
        }

        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        GameWindow.WriteSettings(Path.Combine(data, "settings.db"), ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", 900), ("PopitCircle", 4));
        var shot = tmp["shot.png"];
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--offline", "--open", screen, "--quit-after", "5", "--screenshot", shot });
        host.AssertQuitCleanly(40);

        var log = File.ReadAllLines(Path.Combine(data, "game.log"));
        Assert.Single(log, $"host: opened {screen}");
        if (logLine is not null) Assert.Contains(logLine, log);
        var pic = Picture.Load(shot);
        // The menu is gone (its POP IT card's pink is covered) and, for the store, its cards are up.
        Assert.False(pic.Near(popItFace, Theme.Primary, 10), $"the menu still shows after --open {screen}");
        if (screen == "store") pic.AssertNear(buyFace, Theme.Primary, "the store's buy button");
    }
}
