using System.Numerics;
using BubbleBazaar.Desktop;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// A fact that needs a network interface up: on a machine without one the game would run offline with
/// default flags, so the test is reported as skipped, with the reason, instead of passing.
/// </summary>
public sealed class NeedsNetworkInterfaceFactAttribute : FactAttribute
{
    public NeedsNetworkInterfaceFactAttribute()
    {
        if (!InternetProbe.HasUpInterface())
            Skip = "SKIPPED: no network interface is up on this machine, so default flags mean offline; " +
                   "the same online play-through runs with --network up (Online_play_with_the_network_forced_up).";
    }
}

/// <summary>
/// The online part of a first session in the real window, through X input only: the banner, a pop-it level
/// whose five-times offer shows an interstitial and pays once, and the store's free coins with their advert,
/// each advert closed by a click on its X. The stored "COINS" is checked against the log after every step.
/// </summary>
[Collection("x")]
public sealed class OnlineEndToEndWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public OnlineEndToEndWindowTests(XServer x) { this.x = x; }

    [NeedsNetworkInterfaceFact]
    public void Online_play_with_default_flags() => Play();

    [Fact]
    public void Online_play_with_the_network_forced_up() => Play("--network", "up");

    /// <summary>Click targets, measured headless at the window's size in the state the real window is in at each step.</summary>
    sealed class Targets
    {
        public (int x, int y) Accept, PopIt, Store, BannerOpenFace, X5, X5Face, Menu, Free, WatchAd, StoreBack, Exit, QuitYes;
        public (int x, int y) AdClose, AdCloseFace, AdBadge;
        public int BannerTop, Reward;
        public List<List<(int x, int y)>> FrontRows = new();
        public List<(int x, int y)> Back = new();

        public static Targets Measure()
        {
            var t = new Targets();
            t.Accept = ScreenLayout.Point(W, H, w =>
            {
                ConsentScene.Build(w);
                w.FindObjectsOfType<PrivacyPolicy>(true)[0].parentObj.SetActive(true);
                return (RectTransform)w.Find("Accept").Transform;
            });
            (t.AdClose, t.AdCloseFace, t.AdBadge) = ScreenLayout.Advert(W, H);

            using var l = new ScreenLayout(W, H);
            var s = l.Refs.Screens;
            l.AnswerAdverts();
            Assert.True(l.BannerShown, "no banner in the headless layout");
            t.BannerTop = l.BannerTop;
            t.BannerOpenFace = l.Ui(l.World.Find("AdBanner").Transform.Find("Column/Open/Face").GameObject, -0.35f, 0);
            t.PopIt = l.Ui(s.PopitButton);
            t.Store = l.Ui(s.StoreButton);

            // The level: showing it asks for a new banner, which the window waits for too.
            var lm = l.Refs.LevelManager;
            lm.PlayPopits();
            l.AnswerAdverts();
            Assert.True(l.BannerShown, "no banner over the pop-it level");
            l.Settle();
            var toy = lm.CurrentLevelGO.GetComponentInChildren<TwoSidedBlendShapes>();
            (int, int) Bubble(SkinnedMeshRenderer b) => l.Scene(b.Transform.TransformPoint(new Vector3(0, 0, -0.05f)));
            foreach (var row in toy.Front.Select(Bubble).GroupBy(p => p.Item2 / 8).OrderBy(g => g.Key))
                t.FrontRows.Add(row.OrderBy(p => p.Item1).ToList());
            toy.Rotatable.Rotation = MathX.Euler(0, 180, 0);
            t.Back.AddRange(toy.Back.Take(toy.total).Select(Bubble));
            t.Reward = 2 * toy.total;
            lm.CurrentLevelGO.SetActive(false);

            l.Refs.CompletionPanel.SetActive(true);
            // As the pop-it game type shows it: the five-times offer, MENU and NEXT; no trading buttons.
            foreach (var go in new[] { lm.goToGameType, lm.x5coins }) go.SetActive(true);
            foreach (var go in new[] { lm.NextButton.GameObject, lm.tradingHome }) go.SetActive(false);
            l.Settle();
            t.X5 = l.Ui(l.Refs.X5Button);
            t.X5Face = l.Ui(l.Refs.X5Button, -0.3f, -0.15f);
            // Once x5 has paid the card closes up around where it was.
            lm.x5coins.SetActive(false);
            l.Settle();
            t.Menu = l.Ui(l.Refs.MenuButton);
            l.Refs.CompletionPanel.SetActive(false);

            // The store takes the banner down; the menu after it has none until a level asks again.
            s.UIManager.ToggleStore();
            l.Settle();
            Assert.False(l.BannerShown, "the store kept the banner");
            t.Free = l.Ui(s.StoreScreen.Transform.Find("Header/FreeCoins").GameObject);
            t.StoreBack = l.Ui(s.StoreScreen.Transform.Find("Header/Back").GameObject);
            UiKit.OpenModal(s.Store.rewardedDialoge);
            l.Settle();
            t.WatchAd = l.Ui(s.Store.rewardedDialoge, "Panel/WatchAd");
            s.Store.rewardedDialoge.SetActive(false);
            s.UIManager.ToggleStore();
            l.Settle();
            t.Exit = l.Ui(s.ExitButton);
            s.UIManager.ShowExitDialog();
            l.Settle();
            t.QuitYes = l.Ui(s.ExitScreen, "Panel/Yes");
            return t;
        }
    }

    static int Count(string[] lines, string line) => lines.Count(l => l == line);

    static int Openings(string[] lines) => lines.Count(l => l.EndsWith("Interstitial ad opening.", StringComparison.Ordinal));

    void Play(params string[] extra)
    {
        var t = Targets.Measure();
        Assert.True(t.FrontRows.Count > 0, "no bubbles measured");

        using var tmp = new TempDir();
        var data = tmp["data"];
        var shots = Environment.GetEnvironmentVariable("BB_E2E_SHOTS") is { Length: > 0 } keep
            ? Directory.CreateDirectory(Path.Combine(keep, extra.Length == 0 ? "online-default" : "online-forced")).FullName
            : tmp.Path;
        string Shot(string name) => Path.Combine(shots, name + ".png");
        var args = new List<string> { "--data-dir", data, "--size", $"{W}x{H}", "--seed", "7", "--quit-after", "300" };
        args.AddRange(extra);

        using var host = new HostProcess(x.Display, args);
        var game = new GameWindow(host, x, data);
        long Coins() => game.Settings().GetValueOrDefault(CONSTANTS.COINS);
        void WaitCoins(long expected, string what) =>
            game.WaitForSettings(k => k.GetValueOrDefault(CONSTANTS.COINS) == expected, $"COINS {expected} after {what}", 15);

        // An advert on screen until its X may be pressed; the X closes it.
        void CloseAdvert(string step)
        {
            Thread.Sleep(3600);                     // the advert's own clock: its close button comes after 3 s
            var shot = game.Shot(Shot(step));
            shot.AssertNear(t.AdCloseFace, Color.White, $"the close button of the advert ({step})", 12);
            shot.AssertNear(t.AdBadge, Color.FromHex("#3A2E5C"), $"the advert's AD badge ({step})", 40);
            int closed = game.LogLines().Count(l => l.EndsWith("Interstitial ad closed.", StringComparison.Ordinal));
            game.Click(t.AdClose);
            game.WaitForLog(l => l.Count(s => s.EndsWith("Interstitial ad closed.", StringComparison.Ordinal)) > closed, $"the advert closed by its X ({step})", 10);
        }

        game.WaitForLog(l => l.Any(s => s.StartsWith("AgeValueCheck  : ", StringComparison.Ordinal)), "the consent screen");
        Assert.Contains(game.LogLines(), l => l.StartsWith("host: started", StringComparison.Ordinal) && !l.Contains("network down"));
        game.Settle();
        game.Click(t.Accept);
        game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene", 30);
        WaitCoins(1500, "the first start");

        // The banner loads and the menu makes room for it.
        game.WaitForLog(l => l.Contains("Banner ad loaded."), "the banner", 15);
        game.SettleAfter("Banner ad loaded.");
        var menu = game.Shot(Shot("1-menu-banner"));
        menu.AssertNear(t.BannerOpenFace, Theme.Secondary, "the banner's OPEN");
        Assert.True(t.BannerTop < H - 40, $"the banner takes no room: its top is at {t.BannerTop}");
        Assert.Equal(1500, Coins());

        // A pop-it level under its own banner.
        game.Click(t.PopIt);
        game.WaitForLog(l => Count(l, "Banner ad loaded.") >= 2, "the pop-it level's banner", 15);
        game.SettleAfter("Banner ad loaded.");
        foreach (var row in t.FrontRows) game.Stroke(row);
        game.Settle();
        foreach (var p in t.Back) game.Click(p);
        string done = $"Val{t.Reward}.......coins";
        game.WaitForLog(l => l.Any(s => s.StartsWith(done, StringComparison.Ordinal)), "the level's completion");
        long coins = 1500 + t.Reward;
        WaitCoins(coins, "the level");
        game.WaitForSettings(k => k.GetValueOrDefault("Level") == 2, "the completion panel (level 2 stored)", 10);
        game.Settle();
        game.Shot(Shot("2-complete")).AssertNear(t.X5Face, Theme.Coin, "the five-times offer");

        // x5: an interstitial, closed by its X, and five times the reward paid once.
        game.Click(t.X5);
        game.WaitForLog(l => l.Contains("Requesting R1_Interstitial ad."), "the five-times advert requested", 5);
        game.WaitForLog(l => Openings(l) >= 1, "the five-times advert shown", 12);
        CloseAdvert("3-x5-advert");
        coins += 5 * t.Reward;
        WaitCoins(coins, "x5");
        game.Settle();
        game.Shot(Shot("3b-x5-paid"));
        game.Click(t.X5);                           // paid offers do not pay again
        game.Settle();
        Assert.Equal(coins, Coins());

        // The store's free coins: each press pays 100; at least one shows an advert, closed by its X.
        game.Click(t.Menu);
        game.Settle();
        game.Click(t.Store);
        game.Settle();
        int shownBefore = Openings(game.LogLines());
        for (int press = 1; press <= 3 && Openings(game.LogLines()) == shownBefore; press++)
        {
            int opened = Openings(game.LogLines()), paid = Count(game.LogLines(), "watch ad");
            game.Shot(Shot($"4-store-{press}"));
            game.Click(t.Free);
            Thread.Sleep(900);                      // the offer waits on the advert network, which the host does not follow
            game.Shot(Shot($"4-free-{press}"));
            game.Click(t.WatchAd);
            game.WaitForLog(l => Count(l, "watch ad") > paid || Openings(l) > opened, $"free coins press {press}", 12);
            if (Openings(game.LogLines()) > opened) CloseAdvert($"4-free-advert-{press}");
            game.WaitForLog(l => Count(l, "watch ad") > paid, $"free coins press {press} paid", 10);
            coins += GameScreens.AdvertCoins;
            WaitCoins(coins, $"free coins press {press}");
            game.Settle();
        }
        Assert.True(Openings(game.LogLines()) > shownBefore, "the store's free coins never showed an advert");
        game.Shot(Shot("5-store-paid"));

        // Quit from the menu; nothing more was paid on the way.
        game.Click(t.StoreBack);
        game.Settle();
        game.Click(t.Exit);
        game.Settle();
        game.Click(t.QuitYes);
        host.AssertQuitCleanly(30);
        Assert.Equal(coins, GameWindow.ReadSettings(Path.Combine(data, "settings.db"))[CONSTANTS.COINS]);
        Assert.DoesNotContain(game.LogLines(), l => l.Contains("Network error", StringComparison.Ordinal));
    }
}
