using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// A first session in the real window with the keyboard alone: consent with the age set on the slider, a
/// pop-it level popped with Space, a toy bought in the store, and Escape out through the LEAVING? panel.
/// </summary>
[Collection("x")]
public sealed class KeyboardWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public KeyboardWindowTests(XServer x) { this.x = x; }

    static int Index(List<FocusTarget> list, Component c) => list.FindIndex(t => t.Control == c);

    [Fact]
    public void A_first_session_played_with_the_keyboard_alone_is_stored()
    {
        // Measured headless at the window's size: how many Tabs lead from where the focus lands to STORE
        // on the menu and to the first toy's buy button in the store, and what the first level pays.
        int tabsToStore, tabsToBuy, tabsToQuit, reward, price;
        string toy;
        using (var l = new ScreenLayout(W, H))
        {
            var s = l.Refs.Screens;
            var list = new List<FocusTarget>();
            l.World.Input.Focus.Targets.Gather(list);
            int n = list.Count;
            tabsToStore = (Index(list, s.StoreButton) - Index(list, s.PopitButton) + n) % n;
            s.UIManager.ToggleStore();
            l.Settle();
            l.World.Input.Focus.Targets.Gather(list);
            var first = s.Store.items[0];
            tabsToBuy = Index(list, first.item.GetComponent<Button>());
            toy = first.name;
            price = first.price;
            // As in the window: the store closes first, then LEAVING? opens over the menu.
            s.UIManager.ToggleStore();
            l.Settle();
            s.UIManager.ShowExitDialog();
            l.Settle();
            l.World.Input.Focus.Targets.Gather(list);
            tabsToQuit = list.FindIndex(t => t.Control.GameObject.Name == "Yes");
            s.ExitScreen.SetActive(false);
            l.Refs.LevelManager.PlayPopits();
            l.Settle();
            reward = 2 * l.Refs.LevelManager.CurrentLevelGO.GetComponentInChildren<TwoSidedBlendShapes>().total;
        }
        Assert.True(tabsToStore > 0 && tabsToBuy >= 0 && tabsToQuit >= 0 && reward > 0);

        using var tmp = new TempDir();
        var data = tmp["data"];
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--offline", "--quit-after", "300" });
        var game = new GameWindow(host, x, data);
        game.WaitForLog(l => l.Any(s => s.StartsWith("AgeValueCheck  : ", StringComparison.Ordinal)), "the consent screen");
        game.Settle();
        // The window needs the pointer over it for the keyboard; the mouse is not used after this.
        game.Hover(2, 2);
        game.Settle();

        // The first key shows the focus on ACCEPT; Up is the age slider (12), five Rights make 17, Enter accepts.
        game.Keys("Down", "Up", "Right", "Right", "Right", "Right", "Right", "Return");
        game.WaitForSettings(k => k.GetValueOrDefault("privacyAccepted") == 1, "consent");
        Assert.Equal(1, game.Settings()["GDPR"]);
        game.WaitForSettings(k => k.GetValueOrDefault(CONSTANTS.COINS) == 1500, "the first-run coins", 30);
        game.Settle();

        // The menu's focus is on POP IT; Enter plays, then Space pops whatever bubble the focus is on.
        game.Keys("Return");
        game.Settle();
        for (int i = 0; i < 200 && game.Settings().GetValueOrDefault("Level") < 2; i++) game.Keys("space");
        game.WaitForSettings(k => k.GetValueOrDefault("Level") == 2, "the level completed", 10);
        long coins = 1500 + reward;
        game.WaitForSettings(k => k.GetValueOrDefault(CONSTANTS.COINS) == coins, "the level's reward", 10);
        game.Settle();

        // NEXT has the focus; MENU is left of it. The menu puts it back on POP IT.
        game.Keys("Left", "Return");
        game.Settle();
        game.Keys(Enumerable.Repeat("Tab", tabsToStore).Append("Return").ToArray());
        game.Settle();
        // A new screen puts the focus on its first control; Tabs lead to the first toy's GET 1.
        game.Keys(Enumerable.Repeat("Tab", tabsToBuy).Append("Return").ToArray());
        game.WaitForSettings(k => k.GetValueOrDefault(toy) == 1, "the toy bought", 10);
        Assert.Equal(coins - price, game.Settings()[CONSTANTS.COINS]);

        // Escape closes the store first; the second opens LEAVING?, with the focus on its first control; Tabs
        // lead to QUIT.
        game.Keys("Escape");
        game.Settle();
        game.Keys("Escape");
        game.Settle();
        game.Keys(Enumerable.Repeat("Tab", tabsToQuit).ToArray());
        game.Settle();
        game.Keys("Return");
        host.AssertQuitCleanly(30);

        var stored = GameWindow.ReadSettings(game.SettingsPath);
        Assert.Equal((1L, 1L, 2L, coins - price, 1L), (stored["privacyAccepted"], stored["GDPR"], stored["Level"], stored[CONSTANTS.COINS], stored[toy]));
    }
}
