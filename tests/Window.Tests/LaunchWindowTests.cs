using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// A normal launch builds the world and the consent screen on a worker while the window and GL context come
/// up: the first start still asks for consent, and a returning player still goes on to the menu.
/// </summary>
[Collection("x")]
public sealed class LaunchWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public LaunchWindowTests(XServer x) { this.x = x; }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_screen_built_while_the_window_opens_is_the_one_the_player_gets(bool returning)
    {
        // Left of the check mark, on the button's green body.
        var accept = ScreenLayout.Point(W, H, w =>
        {
            ConsentScene.Build(w);
            w.FindObjectsOfType<PrivacyPolicy>(true)[0].parentObj.SetActive(true);
            return (RectTransform)w.Find("Accept").Transform;
        });
        accept.x -= 80;
        (int x, int y) popit;
        using (var menu = new ScreenLayout(W, H))
        {
            menu.AnswerAdverts();
            popit = menu.Ui(menu.Refs.Screens.PopitButton, -0.4f, 0.3f);
        }

        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        if (returning) GameWindow.WriteSettings(Path.Combine(data, "settings.db"), ("privacyAccepted", 1));
        var shot = tmp["shot.png"];
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--network", "up", "--quit-after", "6", "--screenshot", shot });
        var game = new GameWindow(host, x, data);
        game.WaitForLog(l => l.Any(s => s.StartsWith("AgeValueCheck  : ", StringComparison.Ordinal)), "the consent screen");
        if (returning) game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene", 30);
        Assert.Equal(0, host.WaitForExit(40));

        var log = game.LogLines();
        int started = Array.FindIndex(log, s => s.StartsWith($"host: started {W}x{H}, msaa 4", StringComparison.Ordinal));
        int first = Array.IndexOf(log, "host: first frame drawn");
        Assert.True(started >= 0 && first > started, $"start line before the first frame:\n{string.Join('\n', log)}");
        Assert.Equal(returning, log.Contains("Initialization complete."));

        var keys = GameWindow.ReadSettings(game.SettingsPath);
        Assert.Equal(returning ? 1 : 0, keys.GetValueOrDefault("privacyAccepted"));
        var picture = Picture.Load(shot);
        if (returning) picture.AssertNear(popit, Theme.Primary, "the menu's POP IT card");
        else picture.AssertNear(accept, Theme.Success, "the consent panel's ACCEPT button");
    }
}
