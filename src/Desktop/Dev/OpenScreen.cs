using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Desktop;

/// <summary>
/// The --open developer flag: once the game scene's menu has been up for a moment, presses its button for
/// one screen, as a player would, so a screenshot can show that screen without any input.
/// </summary>
public sealed class OpenScreen
{
    public static readonly string[] Names = { "popit", "trade", "store", "duel", "duel-easy", "stats" };
    const double Delay = 0.8; // the menu's own start-up (the level manager's first frame) comes first

    readonly string screen;
    readonly Action<string> log;
    double menuSince = -1;
    bool done;

    public OpenScreen(string screen, Action<string> log)
    {
        this.screen = screen;
        this.log = log;
    }

    public void Update(World world, double now)
    {
        if (done) return;
        var s = GameScene.Of(world)?.Screens;
        if (world.Scenes.ActiveSceneIndex != GameApp.GameScene || s is null || !s.MainMenu.ActiveInHierarchy) { menuSince = -1; return; }
        if (menuSince < 0) menuSince = now;
        if (now - menuSince < Delay) return;
        done = true;
        var button = screen switch { "popit" => s.PopitButton, "trade" => s.TradeButton, "duel" or "duel-easy" => s.DuelButton, "stats" => s.SettingsButton, _ => s.StoreButton };
        button.OnClick.Invoke();
        if (screen == "duel-easy") s.DuelChoices[0].OnClick.Invoke();
        if (screen == "stats") s.StatsButton.OnClick.Invoke();
        log($"host: opened {screen}");
    }
}
