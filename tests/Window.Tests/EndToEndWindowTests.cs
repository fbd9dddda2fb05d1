using System.Globalization;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// A whole first session in the real window, through X input only, and the launch after it: consent, two
/// pop-it levels, the five-times offer offline, the store, a refused and a completed trade, a table bought
/// and chosen, sound switched off, quit; then a restart that finds all of it as it was left.
/// </summary>
[Collection("x")]
public sealed class EndToEndWindowTests
{
    const int W = 540, H = 960;
    const int ToysBought = 4; // more than three, or trading sends the player to the store instead
    readonly XServer x;

    public EndToEndWindowTests(XServer x) { this.x = x; }

    /// <summary>Every click target of the play-through, measured headless at the window's size.</summary>
    sealed class Targets
    {
        public (int x, int y) Accept, PopIt, Trade, Store, Tables, SettingsButton, Exit, QuitYes;
        public List<List<(int x, int y)>> FrontRows = new(), BoardRows = new();
        public List<(int x, int y)> Back = new();
        public int Reward1, Reward2;
        public (int x, int y) X5, NextPopit, Menu, NextTrade, TradingHome, Retry, RetryClose;
        public (int x, int y) BuyCircle, StoreBack, Entry, Deny, AcceptTrade;
        public (int x, int y) BuyTable1, SelectTable1, SoundSwitch, SoundSwitchTrack, SettingsDone;
        public (int x, int y) PopItFace, X5Face, RetryFace, BuyFace, NextTradeFace, BuyTable1Face;

        public static Targets Measure()
        {
            var t = new Targets();
            t.Accept = ScreenLayout.Point(W, H, w =>
            {
                ConsentScene.Build(w);
                w.FindObjectsOfType<PrivacyPolicy>(true)[0].parentObj.SetActive(true);
                return (RectTransform)w.Find("Accept").Transform;
            });

            using (var l = new ScreenLayout(W, H))
            {
                var s = l.Refs.Screens;
                t.PopIt = l.Ui(s.PopitButton);
                // Left of the card's icon, where only its own pink shows.
                t.PopItFace = l.Ui(s.PopitButton, -0.4f, 0.3f);
                t.Trade = l.Ui(s.TradeButton);
                t.Store = l.Ui(s.StoreButton);
                t.Tables = l.Ui(s.TablesButton);
                t.SettingsButton = l.Ui(s.SettingsButton);
                t.Exit = l.Ui(s.ExitButton);

                // Level 1: a two-sided pop-it, front face row by row, then the back after it turns.
                var lm = l.Refs.LevelManager;
                lm.PlayPopits();
                l.Settle();
                var toy = lm.CurrentLevelGO.GetComponentInChildren<TwoSidedBlendShapes>();
                (int, int) Bubble(SkinnedMeshRenderer b) => l.Scene(b.Transform.TransformPoint(new Vector3(0, 0, -0.05f)));
                foreach (var row in toy.Front.Select(Bubble).GroupBy(p => p.Item2 / 8).OrderBy(g => g.Key))
                    t.FrontRows.Add(row.OrderBy(p => p.Item1).ToList());
                toy.Rotatable.Rotation = MathX.Euler(0, 180, 0);
                t.Back.AddRange(toy.Back.Take(toy.total).Select(Bubble));
                t.Reward1 = 2 * toy.total;

                // Level 2: the flat board, one stroke along each row.
                lm.CurrentLevelGO.SetActive(false);
                lm.currentLevel = 1;
                lm.PlayPopits();
                l.Settle();
                var board = lm.CurrentLevelGO.GetComponent<Popit2D>();
                var cells = Enumerable.Range(0, board.PopitsParent.ChildCount).Select(i => l.Scene(board.PopitsParent.GetChild(i).Position)).ToList();
                foreach (var row in cells.GroupBy(p => p.Item2 / 8).OrderBy(g => g.Key))
                    t.BoardRows.Add(row.OrderBy(p => p.Item1).ToList());
                t.Reward2 = 2 * cells.Count;
                lm.CurrentLevelGO.SetActive(false);

                // The completion panel with every button shown (each game type shows some of them).
                l.Refs.CompletionPanel.SetActive(true);
                foreach (var go in new[] { lm.goToGameType, lm.x5coins, lm.NextButton.GameObject, lm.tradingHome }) go.SetActive(true);
                l.Settle();
                t.X5 = l.Ui(l.Refs.X5Button);
                t.X5Face = l.Ui(l.Refs.X5Button, -0.3f, -0.15f);
                t.NextPopit = l.Ui(l.Refs.NextPopitButton);
                t.Menu = l.Ui(l.Refs.MenuButton);
                t.NextTrade = l.Ui(lm.NextButton);
                t.NextTradeFace = l.Ui(lm.NextButton, -0.4f, -0.15f);
                t.TradingHome = l.Ui(l.Refs.TradingHomeButton);
                l.Refs.CompletionPanel.SetActive(false);

                UiKit.OpenModal(s.InternetChecker);
                l.Settle();
                t.Retry = l.Ui(s.InternetChecker, "Panel/Retry");
                t.RetryFace = l.Ui(s.InternetChecker.Transform.Find("Panel/Retry").GameObject, -0.3f, -0.15f);
                t.RetryClose = l.Ui(s.InternetChecker, "Panel/Close");
                s.InternetChecker.SetActive(false);

                s.UIManager.ToggleStore();
                l.Settle();
                var circle = s.Store.items.First(i => i.name == "PopitCircle").item;
                t.BuyCircle = l.Ui(circle);
                t.BuyFace = l.Ui(circle, -0.4f, -0.15f);
                t.StoreBack = l.Ui(s.StoreScreen.Transform.Find("Header/Back").GameObject);
                s.UIManager.ToggleStore();

                s.UIManager.ShowTabel();
                l.Settle();
                var table1 = s.TableStoreContent.Find("Table1");
                t.BuyTable1 = l.Ui(table1.Find("Lock/Buy").GameObject);
                t.BuyTable1Face = l.Ui(table1.Find("Lock/Buy").GameObject, 0.35f, -0.15f);
                t.SelectTable1 = l.Ui(table1.Find("Select").GameObject);
                s.TableStore.SetActive(false);

                s.SettingsPanel.SetActive(true);
                l.Settle();
                var sw = s.Setting.SoundToggle.GameObject;
                t.SoundSwitch = l.Ui(sw);
                // The track's right end, clear of the knob when the switch is off.
                t.SoundSwitchTrack = l.Ui(sw, 0.3f, 0);
                t.SettingsDone = l.Ui(s.SettingsPanel, "Panel/Done");
                s.SettingsPanel.SetActive(false);

                s.UIManager.ShowExitDialog();
                l.Settle();
                t.QuitYes = l.Ui(s.ExitScreen, "Panel/Yes");
            }

            // The trading view with only circles owned: where the list shows them, and the player's buttons.
            using (var l = new ScreenLayout(W, H, ("PopitCircle", ToysBought), ("privacyAccepted", 1)))
            {
                gametype.popitGame = false;
                l.Refs.LevelManager.Play();
                l.Settle(2.5f);
                var tr = (TurnBasedTrading)l.Refs.LevelManager.tradGame;
                t.Entry = l.Ui(tr.Buttons[ToyCatalogue.IndexOf("PopitCircle")]);
                var cam = l.World.MainCamera.Transform;
                cam.Position = GameScene.TradeCameraPosition;
                cam.LocalEulerAngles = GameScene.TradeCameraEuler;
                t.Deny = l.Scene(tr.playerDeny.Position + new Vector3(0, 0.25f, 0));
                t.AcceptTrade = l.Scene(tr.playerAccept.Position + new Vector3(0, 0.25f, 0));
            }
            return t;
        }
    }

    static int Count(string[] lines, string line) => lines.Count(l => l == line);

    [Fact]
    public void A_first_session_played_through_the_window_is_all_there_after_a_restart()
    {
        var t = Targets.Measure();
        Assert.True(t.FrontRows.Count > 0 && t.BoardRows.Count > 0, "no bubbles measured");

        using var tmp = new TempDir();
        var data = tmp["data"];
        var shots = Environment.GetEnvironmentVariable("BB_E2E_SHOTS") is { Length: > 0 } keep ? Directory.CreateDirectory(keep).FullName : tmp.Path;
        string Shot(string name) => Path.Combine(shots, name + ".png");
        var args = new[] { "--data-dir", data, "--size", $"{W}x{H}", "--seed", "7", "--offline", "--quit-after", "400" };

        Dictionary<string, long> before;
        string[] firstLog;
        using (var host = new HostProcess(x.Display, args))
        {
            var game = new GameWindow(host, x, data);

            // Consent by a click; the game scene grants the first-run coins.
            game.WaitForLog(l => l.Any(s => s.StartsWith("AgeValueCheck  : ", StringComparison.Ordinal)), "the consent screen");
            game.Settle();
            game.Click(t.Accept);
            game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene", 30);
            game.WaitForSettings(k => k.GetValueOrDefault(CONSTANTS.COINS) == 1500, "the first-run coins");
            game.Settle();
            game.Shot(Shot("1-menu")).AssertNear(t.PopItFace, Theme.Primary, "the menu's POP IT card");

            // Level 1: every bubble of both faces.
            game.Click(t.PopIt);
            game.Settle();
            foreach (var row in t.FrontRows) game.Stroke(row);
            game.Settle();
            foreach (var p in t.Back) game.Click(p);
            game.WaitForLog(l => l.Any(s => s.StartsWith($"Val{t.Reward1}.......coins", StringComparison.Ordinal)), "level 1's completion");
            game.WaitForSettings(k => k.GetValueOrDefault("Level") == 2, "level 2 stored", 10);
            game.Settle();
            game.Shot(Shot("2-level1-complete")).AssertNear(t.X5Face, Theme.Coin, "the five-times offer");

            // The five-times offer offline: the no-connection panel; retry keeps it up, its close button shuts it.
            game.Click(t.X5);
            game.Settle();
            var noNet = game.Shot(Shot("3-no-connection"));
            noNet.AssertNear(t.RetryFace, Theme.Primary, "the no-connection panel's retry button");
            game.Click(t.Retry);
            game.Settle();
            game.Shot(Shot("3b-retry-offline")).AssertNear(t.RetryFace, Theme.Primary, "the panel after a retry offline");
            game.Click(t.RetryClose);
            game.Settle();
            Assert.False(game.Shot(Shot("3c-closed")).Near(t.RetryFace, Theme.Primary, 10), "the no-connection panel is still up");
            game.Settle();
            long afterLevel1 = 1500 + t.Reward1;
            Assert.Equal(afterLevel1, game.Settings()[CONSTANTS.COINS]);

            // Level 2: the flat board, stroke by stroke.
            game.Click(t.NextPopit);
            game.Settle();
            // A slow frame can miss a bubble under a moving pointer; popped ones ignore a second pass.
            string level2 = $"Val{t.Reward2}.......coins";
            for (int pass = 0; pass < 3 && !game.LogLines().Any(s => s.StartsWith(level2, StringComparison.Ordinal)); pass++)
            {
                foreach (var row in t.BoardRows) game.Stroke(row);
                game.Settle();
            }
            game.WaitForLog(l => l.Any(s => s.StartsWith(level2, StringComparison.Ordinal)), "level 2's completion");
            game.WaitForSettings(k => k.GetValueOrDefault("Level") == 3, "level 3 stored", 10);
            long coins = afterLevel1 + t.Reward2;
            Assert.Equal(coins, game.Settings()[CONSTANTS.COINS]);
            game.Settle();

            // The store: circles bought one by one.
            game.Click(t.Menu);
            game.Settle();
            game.Click(t.Store);
            game.Settle();
            for (int i = 1; i <= ToysBought; i++)
            {
                game.Click(t.BuyCircle);
                game.WaitForLog(l => l.Contains($"0 :: PopitCircle:: {i}"), $"circle {i} bought", 10);
                game.Settle();
            }
            game.Shot(Shot("4-store")).AssertNear(t.BuyFace, Theme.Primary, "the store's buy button");
            coins -= ToysBought * ToyCatalogue.Toys[0].Price;
            var keys = game.Settings();
            Assert.Equal((coins, (long)ToysBought), (keys[CONSTANTS.COINS], keys["PopitCircle"]));
            game.Click(t.StoreBack);
            game.Settle();

            // A trade the player refuses: the circle handed over comes back, nothing is paid.
            string listed = $"0 :: PopitCircle:: {ToysBought}";
            game.Click(t.Trade);
            game.WaitForLog(l => Count(l, listed) >= 2, "the toy list");
            game.Settle();
            game.Shot(Shot("5-trading"));
            game.Drag(t.Entry.x, t.Entry.y, 0, -400);
            game.WaitForLog(l => l.Contains("PopitCircle0.08"), "the circle handed over");
            game.WaitForSettings(k => k.GetValueOrDefault("PopitCircle") == ToysBought - 1, "the handed circle deducted", 5);
            // The opponent answers first; a press while it is still moving is ignored, so press again.
            bool Refused() => game.LogLines().Any(s => s.StartsWith("Val0.......coins", StringComparison.Ordinal));
            for (int press = 0; press < 3 && !Refused(); press++)
            {
                game.Settle();
                if (!Refused()) game.Click(t.Deny);
            }
            game.WaitForLog(l => l.Any(s => s.StartsWith("Val0.......coins", StringComparison.Ordinal)), "the refused trade");
            keys = game.Settings();
            Assert.Equal((coins, (long)ToysBought), (keys[CONSTANTS.COINS], keys["PopitCircle"]));
            game.Settle();
            game.Shot(Shot("6-refused")).AssertNear(t.NextTradeFace, Theme.Primary, "the refused trade's NEXT TRADE");

            // A trade through to a confirmed deal: circles put down until the opponent's proposal is accepted.
            int refusedAt = game.LogLines().Length;
            game.Click(t.NextTrade);
            game.WaitForLog(l => Count(l, listed) >= 3, "the toy list again");
            game.Settle();
            string completion = null;
            for (int round = 0; round < ToysBought && completion is null; round++)
            {
                game.Drag(t.Entry.x, t.Entry.y, 0, -400);
                game.WaitForLog(l => l.Skip(refusedAt).Count(s => s == "PopitCircle0.08") > round, "a circle handed over");
                game.Settle();
                game.Click(t.AcceptTrade);
                try
                {
                    game.WaitForLog(l => (completion = l.Skip(refusedAt).FirstOrDefault(s => s.StartsWith("Val", StringComparison.Ordinal))) is not null,
                        "the confirmed trade", 6);
                }
                catch (TimeoutException) { } // it asked for more: put down another circle
            }
            Assert.NotNull(completion);
            Assert.DoesNotContain("Val0.", completion);
            int reward = int.Parse(completion["Val".Length..completion.IndexOf('.')], CultureInfo.InvariantCulture);
            var lines = game.LogLines().Skip(refusedAt).ToArray();
            int handed = Count(lines, "PopitCircle0.08");
            // The opponent's offers log its running total; each rise is the trade value of the toy it put down.
            var received = new Dictionary<string, int>();
            float last = 0;
            foreach (var s in lines.SkipWhile(s => s != "PopitCircle0.08"))
            {
                if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float p2) || p2 <= last) continue;
                var toy = ToyCatalogue.Toys.First(k => MathF.Abs(k.TradeValue - (p2 - last)) < 1e-3f);
                received[toy.Name] = received.GetValueOrDefault(toy.Name) + 1;
                last = p2;
            }
            coins += reward;
            game.WaitForSettings(k => k.GetValueOrDefault(CONSTANTS.COINS) == coins, $"the trade's {reward} coins", 5);
            keys = game.Settings();
            foreach (var toy in ToyCatalogue.Toys)
            {
                long expected = (toy.Name == "PopitCircle" ? ToysBought - handed : 0) + received.GetValueOrDefault(toy.Name);
                Assert.True(expected == keys.GetValueOrDefault(toy.Name), $"{toy.Name}: {keys.GetValueOrDefault(toy.Name)} owned, expected {expected}");
            }
            game.Settle();
            game.Shot(Shot("7-traded")).AssertNear(t.NextTradeFace, Theme.Primary, "the completed trade's NEXT TRADE");
            game.Click(t.TradingHome);
            game.Settle();

            // A table bought and chosen.
            Assert.True(coins >= TradingTable.PriceOf(1), $"only {coins} coins for the table");
            game.Click(t.Tables);
            game.Settle();
            game.Shot(Shot("8-tables")).AssertNear(t.BuyTable1Face, Theme.Coin, "table 1's price");
            game.Click(t.BuyTable1);
            game.WaitForSettings(k => k.GetValueOrDefault("Table1") == 1, "table 1 unlocked", 5);
            coins -= TradingTable.PriceOf(1);
            game.Settle();
            // Unlocked: the lock and its price make way for the table's own white button.
            Assert.False(game.Shot(Shot("8b-table-bought")).Near(t.BuyTable1Face, Theme.Coin), "table 1 still shows its price");
            game.Click(t.SelectTable1);
            game.WaitForSettings(k => k.GetValueOrDefault("Table") == 1, "table 1 chosen", 5);
            Assert.Equal(coins, game.Settings()[CONSTANTS.COINS]);
            game.Settle();

            // Sound off in the settings.
            game.Click(t.SettingsButton);
            game.Settle();
            var soundOn = game.Shot(Shot("9-settings"));
            game.Click(t.SoundSwitch);
            game.WaitForSettings(k => k.GetValueOrDefault(CONSTANTS.SOUND) == 1, "sound off stored", 5);
            // Off, the switch's track turns from pink to its pale lilac (the knob slides in its own Update, which
            // the host's settling does not see, so the picture itself is waited for).
            Assert.False(soundOn.Near(t.SoundSwitchTrack, Theme.Track, 12), $"the sound switch looks off before the click: {soundOn.At(t.SoundSwitchTrack)}");
            Picture soundOff = null;
            try { GameWindow.WaitFor(() => (soundOff = game.Shot(Shot("9b-sound-off"))).Near(t.SoundSwitchTrack, Theme.Track, 12), "the switch to slide off", 5); }
            catch (TimeoutException) { }
            soundOff.AssertNear(t.SoundSwitchTrack, Theme.Track, "the sound switch after the click", 12);
            game.Click(t.SettingsDone);
            game.Settle();

            // Quit from the menu.
            game.Click(t.Exit);
            game.Settle();
            game.Click(t.QuitYes);
            host.AssertQuitCleanly(30);
            firstLog = game.LogLines();
            before = GameWindow.ReadSettings(Path.Combine(data, "settings.db"));
        }
        Assert.Equal(1, before["privacyAccepted"]);
        // Every finished level counts, trades too: two pop-its and two trades after level 1.
        Assert.Equal(5, before["Level"]);
        Assert.Equal(1, before[CONSTANTS.SOUND]);

        // The next launch: no consent, the menu straight away, and everything as it was left.
        using (var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--offline", "--quit-after", "400" }))
        {
            var game = new GameWindow(host, x, data);
            game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene", 30);
            game.SettleAfter("Initialization complete.");
            game.Shot(Shot("10-restart-menu")).AssertNear(t.PopItFace, Theme.Primary, "the menu after a restart");
            game.Click(t.SettingsButton);
            game.Settle();
            var settingsAgain = game.Shot(Shot("11-restart-settings"));
            settingsAgain.AssertNear(t.SoundSwitchTrack, Theme.Track, "the sound switch after a restart", 12);
            game.Click(t.SettingsDone);
            game.Settle();
            game.Click(t.Exit);
            game.Settle();
            game.Click(t.QuitYes);
            host.AssertQuitCleanly(30);
            var log = game.LogLines();
            // The consent screen logs its age line as it starts, and a second one only on acceptance.
            Assert.Single(log, l => l.StartsWith("AgeValueCheck", StringComparison.Ordinal));
        }
        var after = GameWindow.ReadSettings(Path.Combine(data, "settings.db"));
        Assert.Equal(before.OrderBy(k => k.Key), after.OrderBy(k => k.Key));
    }
}
