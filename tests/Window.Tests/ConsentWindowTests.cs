using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>A first launch in a real window: consent by a real click, then the game scene's menu.</summary>
[Collection("x")]
public sealed class ConsentWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public ConsentWindowTests(XServer x) { this.x = x; }

    static (int x, int y) WindowPoint(Func<World, RectTransform> find) => ScreenLayout.Point(W, H, find);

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
        // A point on the POP IT card's face, left of its icon, where only its own pink shows: the menu under
        // its banner, as the window shows it online.
        (int x, int y) popit;
        using (var menu = new ScreenLayout(W, H))
        {
            menu.AnswerAdverts();
            popit = menu.Ui(menu.Refs.Screens.PopitButton, -0.4f, 0.3f);
        }

        using var tmp = new TempDir();
        var data = tmp["data"];
        var shot = tmp["menu.png"];
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--network", "up", "--quit-after", "9", "--screenshot", shot });
        var game = new GameWindow(host, x, data);
        game.WaitForLog(l => l.Any(s => s.StartsWith("AgeValueCheck  : ", StringComparison.Ordinal)), "the consent screen's age line");
        game.Settle();
        game.Click(accept);
        game.WaitForLog(l => l.Count(s => s.StartsWith("AgeValueCheck  : ", StringComparison.Ordinal)) >= 2, "the acceptance's age line");

        Assert.Equal(0, host.WaitForExit(40));

        var keys = GameWindow.ReadSettings(game.SettingsPath);
        Assert.Equal(1500, keys["COINS"]);
        Assert.True(keys.ContainsKey("FirstTime"), "FirstTime missing");
        Assert.Equal(1, keys["privacyAccepted"]);
        Assert.Equal(0, keys["GDPR"]); // the slider starts below 17

        // The menu is up: the POP IT card's pink where the layout puts it.
        Assert.True(File.Exists(shot), $"no screenshot.\n{host.Stdout}\n{host.Stderr}");
        Picture.Load(shot).AssertNear(popit, BubbleBazaar.Engine.Color.FromHex("#FF6FA5"), "POP IT");
    }
}
