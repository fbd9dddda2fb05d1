using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// A new player who owns no toys presses TRADE in the real window: the store opens instead and says why,
/// and both its X and the Escape key lead back to the menu, where the player stays.
/// </summary>
[Collection("x")]
public sealed class StoreDeadEndWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public StoreDeadEndWindowTests(XServer x) { this.x = x; }

    [Fact]
    public void Trade_without_toys_opens_the_store_with_the_reason_and_its_close_and_escape_lead_home()
    {
        (int x, int y) trade, popItFace, notice, back;
        // Offline, so no banner moves the menu between the measure and the clicks (the online run walks it too).
        using (var l = new ScreenLayout(W, H))
        {
            var s = l.Refs.Screens;
            trade = l.Ui(s.TradeButton);
            popItFace = l.Ui(s.PopitButton, -0.4f, 0.3f);
            s.UIManager.OpenStoreForTrade();
            l.Settle();
            // The notice's own blue, left of its text.
            notice = l.Ui(s.Store.notice.Transform.Parent.GameObject, -0.45f, 0f);
            back = l.Ui(s.StoreScreen, "Header/Back");
        }

        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        GameWindow.WriteSettings(Path.Combine(data, "settings.db"), ("privacyAccepted", 1));
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--seed", "3", "--offline", "--quit-after", "60" });
        var game = new GameWindow(host, x, data);
        game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene", 30);
        game.WaitForSettings(k => k.GetValueOrDefault(CONSTANTS.COINS) == 1500, "the first-run coins");
        game.SettleAfter("Initialization complete.");

        string Shot(string name) => Path.Combine(tmp.Path, name + ".png");
        for (int round = 0; round < 2; round++)
        {
            game.Click(trade);
            game.Settle();
            var store = game.Shot(Shot($"{round}-store"));
            store.AssertNear(notice, Theme.Secondary, "the line that says why the store opened");
            Assert.False(store.Near(popItFace, Theme.Primary, 10), "the menu is still showing");

            if (round == 0) game.Click(back);
            else game.Key("Escape", W / 2, H / 2);
            game.Settle();
            var menu = game.Shot(Shot($"{round}-menu"));
            // Undimmed: no LEAVING? panel over it either.
            menu.AssertNear(popItFace, Theme.Primary, round == 0 ? "the menu after the store's X" : "the menu after Escape");
            Assert.False(menu.Near(notice, Theme.Secondary, 10), "the store's notice is still up");
        }
    }
}
