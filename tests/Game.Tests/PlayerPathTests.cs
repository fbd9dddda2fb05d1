/*
 * Plays the menu, store, chooser, trading and advert paths on the scene that GameSceneFixture sets
 * up, and compares the stored balance with what the screens show. Tests mix real clicks, sent to a
 * control's place on screen, with direct calls to managers where a path would be long. Time moves
 * through Run and w.Frame, and advert answers are delivered by SettleAds, so the order of these
 * calls decides which state a check sees. xUnit builds a new instance for each test case, so one
 * case's coins and panels do not reach the next.
 */
using System.Linq;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>What a player meets on the real game scene: balances, the back key, panels over panels, advert breaks.</summary>
public sealed class PlayerPathTests : GameSceneFixture
{
    UIManager Ui => r.Screens.UIManager;
    MobileAds Sdk => MobileAds.For(w);
    MemoryLog Log => (MemoryLog)w.Platform.Log;

    /// <summary>
    /// The centre is read at the moment of the call, so a card still sliding in gives its position
    /// on the way. The cast limits this to controls laid out with a RectTransform.
    /// </summary>
    static System.Numerics.Vector2 At(Component c) => ((RectTransform)c.Transform).WorldRect.Center;

    /// <summary>
    /// Clicks a place and not a component: whatever lies on top there takes the click, which is how
    /// the tests notice a covered button. The two frames let the click take effect before the
    /// caller looks.
    /// </summary>
    void Click(Component c)
    {
        Input.Click(At(c));
        w.Frame(1 / 60f);
        w.Frame(1 / 60f);
    }

    void Back()
    {
        Input.Back();
        w.Frame(1 / 60f);
    }

    /// <summary>
    /// Delivers the advert network's waiting answers and gives the game one frame to act on them.
    /// An answer can lead to a new request, so tests that need the SDK ready, or a banner loaded,
    /// call it twice.
    /// </summary>
    void SettleAds()
    {
        w.Platform.AdNetwork.Flush();
        w.Frame(1 / 60f);
    }

    TradingTable Chooser => r.Screens.TableStore.GetComponent<TradingTable>();

    /// <summary>
    /// Compares text, so count-ups must have ended first: a label still running shows a number in
    /// between and fails.
    /// </summary>
    void AssertEveryDisplayShowsTheBalance()
    {
        string stored = store.GetInt("COINS").ToString();
        Assert.Equal(stored, r.LevelManager.coinsText.Value);
        Assert.Equal(stored, r.Screens.Store.remainingCoinsText.Value);
        Assert.Equal(stored, Chooser.coins.Value);
    }

    public enum Change { TablePurchase, TopUp, AdvertCoins, FiveTimes, ToyPurchase }

    /// <summary>
    /// Changes the balance in one of five ways and then expects the level's, the store's and the
    /// chooser's labels to agree with the store, including those on screens that are closed at the
    /// time.
    /// </summary>
    [Theory]
    [InlineData(Change.TablePurchase)]
    [InlineData(Change.TopUp)]
    [InlineData(Change.AdvertCoins)]
    [InlineData(Change.FiveTimes)]
    [InlineData(Change.ToyPurchase)]
    public void Every_coin_display_shows_the_stored_balance_after_a_change(Change change)
    {
        // The chooser and the store have started once, as a player who looked at both would have.
        Ui.ShowTabel();
        Run(0.5f);
        UiKit.CloseModal(r.Screens.TableStore);
        Ui.ToggleStore();
        // The second toggle closes the store again, so the cases below start from the menu.
        Ui.ToggleStore();
        Run(0.6f);
        // Read after the warm-up, so the difference checked at the end comes from the case itself.
        int before = store.GetInt("COINS");
        switch (change)
        {
            case Change.TablePurchase:
                Ui.ShowTabel();
                Run(0.5f);
                // Despite its name this buys table 1 with coins; no advert is involved.
                Chooser.ShowRewardedVideo(1);
                break;
            case Change.TopUp:
                // Written straight to the store, behind the managers' backs, so opening the screen
                // has to refresh the labels.
                store.SetInt("COINS", 100);
                Ui.ToggleStore();
                break;
            case Change.AdvertCoins:
                Ui.ToggleStore();
                r.Screens.Store.WatchAdButton(GameScreens.AdvertCoins);
                // Runs half a second past the time after which the coins are given without an
                // advert.
                Run(Store.NoAdvertSeconds + 0.5f);
                break;
            case Change.FiveTimes:
                Click(r.Screens.PopitButton);
                r.LevelManager.LevelComplete(30, true);
                Run(1.6f);
                r.LevelManager.GiveX5Reward();
                Run(5.5f);
                break;
            case Change.ToyPurchase:
                Ui.ToggleStore();
                r.Screens.Store.Purchase(0);
                break;
        }
        Run(1f); // count-ups end
        Assert.NotEqual(before, store.GetInt("COINS"));
        AssertEveryDisplayShowsTheBalance();
        // The number LevelManager holds has to agree as well, not just its label.
        Assert.Equal(store.GetInt("COINS"), r.LevelManager.coins);
    }

    [Fact]
    public void A_count_up_under_way_ends_on_the_balance_a_purchase_left()
    {
        Click(r.Screens.PopitButton);
        r.LevelManager.LevelComplete(300, true); // a long count-up: 100 frames
        // One of the count-up's 100 frames, so the purchase falls in the middle of it.
        w.Frame(1 / 60f);
        r.Screens.Store.Purchase(0);             // spends while the label is still counting
        // 180 frames, well past the end of the count-up. A label that kept its first goal would
        // stop at 1800 and not show the purchase.
        Run(3f);
        // 1500 at the start and 300 from the level make 1800, less the toy's price.
        Assert.Equal(1800 - ToyCatalogue.Toys[0].Price, store.GetInt("COINS"));
        Assert.Equal(store.GetInt("COINS").ToString(), r.LevelManager.coinsText.Value);
    }

    [Fact]
    public void A_toy_whose_count_cannot_go_up_is_not_charged_for()
    {
        var toy = ToyCatalogue.Toys[0];
        // One more would overflow to a negative count, so the purchase has to be refused as a
        // whole. The starting balance covers this toy's price, so a lack of coins is not what
        // stops it.
        store.SetInt(toy.Name, int.MaxValue);
        Ui.ToggleStore();
        int balance = store.GetInt("COINS");
        r.Screens.Store.Purchase(0);
        Assert.Equal(balance, store.GetInt("COINS"));
        Assert.Equal(int.MaxValue, store.GetInt(toy.Name));
    }

    public enum Panel { Store, Tables, Settings, CoinsDialog, Rating, NoConnection }

    /// <summary>
    /// Opens a panel the way the game does, or by switching it on, and returns the object expected
    /// on top. CoinsDialog opens the store first, so it is the case with two layers.
    /// </summary>
    GameObject Open(Panel p)
    {
        switch (p)
        {
            case Panel.Store: Ui.ToggleStore(); return r.Screens.StoreScreen;
            case Panel.Tables: Ui.ShowTabel(); return r.Screens.TableStore;
            case Panel.Settings: r.Screens.SettingsPanel.SetActive(true); return r.Screens.SettingsPanel;
            case Panel.CoinsDialog: Ui.ToggleStore(); r.Screens.Store.OpenFreeCoins(); return r.Screens.Store.rewardedDialoge;
            case Panel.Rating: Ui.ShowRating(); return r.Screens.Rating;
            default: r.Screens.InternetChecker.SetActive(true); return r.Screens.InternetChecker;
        }
    }

    /// <summary>
    /// One press of the back key takes away one layer. A single panel needs one press to reach the
    /// menu and a second to bring up the leaving panel; the coins dialog, lying on the store, needs
    /// three in all.
    /// </summary>
    [Theory]
    [InlineData(Panel.Store)]
    [InlineData(Panel.Tables)]
    [InlineData(Panel.Settings)]
    [InlineData(Panel.CoinsDialog)]
    [InlineData(Panel.Rating)]
    [InlineData(Panel.NoConnection)]
    public void Back_closes_the_topmost_panel_before_it_asks_to_leave(Panel p)
    {
        var panel = Open(p);
        Run(0.5f);
        Assert.Same(panel, Ui.Top);
        Back();
        Run(0.6f);
        Assert.False(panel.ActiveInHierarchy);
        // The press that closed the panel must not also have opened the leaving panel.
        Assert.False(r.Screens.ExitScreen.ActiveSelf);
        if (p == Panel.CoinsDialog) Assert.True(r.Screens.StoreScreen.ActiveSelf); // one step back at a time

        Back();
        // The press before this closed the store, so the dialog's case needs one more to reach the
        // leaving panel.
        if (p == Panel.CoinsDialog) { Run(0.1f); Back(); }
        Run(0.5f);
        Assert.True(r.Screens.ExitScreen.ActiveSelf);
        // The leaving panel lies over the menu and does not replace it.
        Assert.True(r.Menu.ActiveInHierarchy);
    }

    [Fact]
    public void Back_does_nothing_during_an_advert_break_and_nothing_beneath_takes_the_pointer()
    {
        Click(r.Screens.PopitButton);
        r.LevelManager.LevelComplete(30, true);
        Run(1.6f);
        Click(r.X5Button);
        Assert.True(Ui.AdvertRunning);
        // Back is tried twice: here while the countdown shows, and again after it has hidden
        // itself, when AdvertRunning is all that marks the break.
        Back();
        Run(3.5f); // GET READY has counted down and hidden itself; the break goes on
        Assert.False(r.LevelManager.AdTimer.ActiveSelf);
        Back();
        Click(r.MenuButton);
        Click(r.NextPopitButton);
        Assert.True(r.CompletionPanel.ActiveSelf);
        Assert.False(r.Menu.ActiveSelf);
        Run(2f);
        Assert.False(Ui.AdvertRunning);
        // The presses made during the break are dropped, not kept and carried out when it ends.
        Assert.False(r.Screens.ExitScreen.ActiveSelf);
        // The same click that did nothing during the break works now, so it was the break that
        // blocked it and not a wrong position.
        Click(r.MenuButton);
        Assert.True(r.Menu.ActiveInHierarchy);
    }

    [Fact]
    public void Five_times_with_an_advert_pays_behind_it_and_counts_up_once_it_has_closed()
    {
        SettleAds(); // initialised
        SettleAds();
        Click(r.Screens.PopitButton);
        r.LevelManager.LevelComplete(30, true);
        Run(1.6f);
        // Taken after the level's own 30 coins are in, so the 150 checked below is the reward
        // alone: five times 30.
        int balance = store.GetInt("COINS");
        Click(r.X5Button);
        SettleAds(); // R1 loads during the countdown
        Run(4.1f);
        Assert.True(Sdk.Overlay.IsShowing);
        // The reward arrives while the advert is still open, so the store and the label differ on
        // purpose until it closes.
        Run(1.2f);
        Assert.Equal(balance + 150, store.GetInt("COINS"));          // paid, kept if the game stops now
        Assert.Equal(balance.ToString(), r.LevelManager.coinsText.Value); // the label waits for the advert
        Assert.True(Ui.AdvertRunning);
        Run(3f);
        // Asserted because the checks after it mean nothing if the advert refused to close.
        Assert.True(Sdk.Overlay.Close());
        SettleAds();
        w.Frame(1 / 60f);
        Assert.NotEqual(balance.ToString(), r.LevelManager.coinsText.Value); // counting now
        Run(1.5f);
        Assert.Equal((balance + 150).ToString(), r.LevelManager.coinsText.Value);
        Assert.False(Ui.AdvertRunning);
        Assert.False(r.X5Button.GameObject.ActiveSelf);
        // The card closes up where the offer was.
        var card = (RectTransform)r.CompletionPanel.Transform.GetChild(0);
        var face = (RectTransform)card.Find("Face");
        // With the offer used, both the card and its face lose 136 units and stand at 664. They
        // are sized separately, so both are checked.
        Assert.Equal(800f - 136f, card.SizeDelta.Y);
        Assert.Equal(800f - 136f, face.SizeDelta.Y);
        // A new level brings the offer back, so the card must return to its full height and not
        // stay short.
        r.LevelManager.LevelComplete(10, true);
        Run(1.6f);
        Assert.Equal(800f, card.SizeDelta.Y);
        Assert.Equal(800f, face.SizeDelta.Y);
    }

    [Fact]
    public void Trade_with_too_few_toys_opens_the_store_says_why_and_its_close_leads_to_the_menu()
    {
        r.LevelManager.adCount = 2; // an advert would be due at this trade's start
        // The count before the trades. It must be the same afterwards: a trade refused for too few
        // toys does not start, so it may not ask for the advert that is due.
        int requests = Log.Count("Requesting Interstitial ad.");
        // Leaves once by the store's own button and once by the back key. The second pass also
        // shows that the notice comes back after it was cleared.
        foreach (var leave in new System.Action[] { () => Click(r.Screens.StoreScreen.Transform.Find("Header/Back").GetComponent<Button>()), Back })
        {
            Click(r.Screens.TradeButton);
            Run(0.2f);
            Assert.True(r.Screens.StoreScreen.ActiveInHierarchy);
            Assert.Equal(UIManager.TooFewToysNotice, r.Screens.Store.notice.Value);
            Assert.True(r.Screens.Store.notice.GameObject.ActiveInHierarchy);
            Assert.False(r.HomeButton.GameObject.ActiveInHierarchy);

            leave();
            Run(0.3f);
            Assert.False(r.Screens.StoreScreen.ActiveSelf);
            Assert.True(r.Menu.ActiveInHierarchy);
            Assert.False(r.LevelManager.Ground.ActiveSelf);
            Assert.False(r.Screens.Store.notice.GameObject.ActiveInHierarchy);
        }
        Assert.Equal(requests, Log.Count("Requesting Interstitial ad."));
        Assert.DoesNotContain("Request Default Int If Not Available", Log.Lines);

        // The store from the menu is the plain store again, and closes to the menu it covered.
        Ui.ToggleStore();
        Assert.False(r.Screens.Store.notice.GameObject.ActiveInHierarchy);
        Assert.True(r.Screens.Store.storeTitle.ActiveSelf);
    }

    /// <summary>
    /// Reaches the menu in two ways, from a level and from a refused trade, because either could
    /// leave a level, its ground or the store's notice behind for the next visit to the store.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_store_over_the_menu_closes_to_the_menu_with_the_last_level_put_away(bool popit)
    {
        if (popit)
        {
            Click(r.Screens.PopitButton);
            Run(0.5f);
            Click(r.HomeButton);
        }
        else
        {
            Click(r.Screens.TradeButton); // too few toys: the store, then back to the menu
            Run(0.2f);
            Back();
        }
        Run(0.5f);
        Assert.True(r.Menu.ActiveInHierarchy);
        // May be null when no level was opened, as on the trade path, so the check at the end
        // accepts null as put away.
        var level = r.LevelManager.CurrentLevelGO;

        Ui.ToggleStore();
        Run(0.2f);
        Assert.False(r.Screens.Store.notice.GameObject.ActiveInHierarchy);
        Back();
        Run(0.5f);
        Assert.False(r.Screens.StoreScreen.ActiveSelf);
        Assert.True(r.Menu.ActiveInHierarchy);
        Assert.False(r.Screens.Store.notice.GameObject.ActiveInHierarchy);
        Assert.False(level is not null && level.ActiveSelf);
        Assert.False(r.LevelManager.Ground.ActiveSelf);
    }

    [Fact]
    public void A_dialog_takes_taps_only_once_it_has_landed()
    {
        Ui.ToggleStore();
        var storeC = r.Screens.Store;
        var watch = storeC.rewardedDialoge.Transform.Find("Panel/WatchAd").GetComponent<Button>();
        storeC.OpenFreeCoins();
        Run(0.6f);
        // Measured with the dialog at rest, then reused as a fixed spot while the dialog drops in
        // a second time.
        var landed = At(watch);
        storeC.CloseDialogeAnim(storeC.rewardedDialoge);
        Run(0.7f);

        // Quick taps where WATCH AD lands, all through the drop-in (its settle passes over that spot).
        storeC.OpenFreeCoins();
        // Counts the passes in which the button really lay under the taps. Without at least three,
        // the test would pass simply because the taps hit nothing.
        int over = 0;
        var card = watch.Transform.Parent;
        // A pass is two frames of 1/480 s, four times as fine as the usual frame pair, so the
        // short overshoots of the settle are caught. The loop ends when the card rests at exactly
        // 0, or after 400 passes, about 1.7 s.
        for (int i = 0; i < 400 && card.LocalPosition.Y != 0f; i++)
        {
            if (((RectTransform)watch.Transform).WorldRect.Contains(landed)) over++;
            Input.Click(landed);
            w.Frame(1 / 480f);
            w.Frame(1 / 480f);
        }
        Assert.True(over >= 3);
        Assert.False(storeC.RewardPending);
        Run(0.3f);
        // The same button answers once the card has landed, so the taps before were refused for
        // their timing.
        Click(watch);
        Assert.True(storeC.RewardPending);
    }

    [Fact]
    public void A_panel_over_a_panel_shows_alone_and_the_banner_sits_under_the_backdrop()
    {
        Ui.ToggleStore();
        var storeC = r.Screens.Store;
        storeC.OpenFreeCoins();
        Run(0.5f);
        // The banner is dimmed by the same amount as the backdrop, so it looks as if it lay
        // beneath it.
        Assert.Equal(Theme.BackdropAlpha, Sdk.BannerShade);
        r.Screens.InternetChecker.SetActive(true);
        Run(0.5f);
        var lower = storeC.rewardedDialoge.GetComponent<CanvasGroup>();
        Assert.Equal(0f, lower.Alpha, 2);           // one header, one close button, one dimming
        Assert.Same(r.Screens.InternetChecker, Ui.TopPanel);

        UiKit.CloseModal(r.Screens.InternetChecker);
        Run(0.7f);
        // The lower dialog was hidden, not closed, so it comes back by itself when the one above
        // it goes.
        Assert.Equal(1f, lower.Alpha, 2);
        Assert.Same(storeC.rewardedDialoge, Ui.TopPanel);
        storeC.CloseDialogeAnim(storeC.rewardedDialoge);
        Run(0.7f);
        // Null although the store is still open: TopPanel leaves out the store screen, while
        // Ui.Top counts it, as the back key's test relies on.
        Assert.Null(Ui.TopPanel);
        Assert.Equal(0f, Sdk.BannerShade);
    }

    [Fact]
    public void The_free_offer_has_its_own_words_and_a_short_purchase_the_coins_short_ones()
    {
        Ui.ToggleStore();
        var s = r.Screens.Store;
        s.OpenFreeCoins();
        Assert.Equal(Store.FreeTitle, s.dialogTitle.Value);
        Assert.Equal(Store.FreeBody, s.dialogBody.Value);
        // Switched off directly, without the closing animation, so the purchase can open the same
        // dialog again at once.
        s.rewardedDialoge.SetActive(false);
        store.SetInt("COINS", 0);
        // With 0 coins the purchase falls short and opens the dialog the free offer uses, so its
        // words must be set anew at every opening.
        s.Purchase(ToyCatalogue.Toys.Count - 1);
        Assert.Equal(Store.ShortTitle, s.dialogTitle.Value);
        Assert.Equal(Store.ShortBody, s.dialogBody.Value);
    }

    [Fact]
    public void The_chooser_marks_the_table_in_use_and_a_price_out_of_reach_says_so()
    {
        Ui.ShowTabel();
        Run(0.5f);
        var c = Chooser;
        Assert.True(c.inUse[0].ActiveSelf);
        Assert.False(c.inUse[1].ActiveSelf);
        // One coin short of the price of 1000: nothing is taken and the notice names the price.
        // Exactly 1000, further down, is enough.
        store.SetInt("COINS", 999);
        c.ShowRewardedVideo(1);
        Assert.Equal(999, store.GetInt("COINS"));
        Assert.True(c.needCoins.ActiveSelf);
        Assert.Contains("1000", c.needCoinsText.Value);
        Assert.Same(c.needCoins, Ui.Top);

        store.SetInt("COINS", 1000);
        c.ShowRewardedVideo(1);
        c.SetTable(1);
        // Opened again because the marks are checked as the chooser shows them on its next
        // opening.
        Ui.ShowTabel();
        Assert.True(c.inUse[1].ActiveSelf);
        Assert.False(c.inUse[0].ActiveSelf);
    }

    [Fact]
    public void The_speaker_shows_sound_off_when_it_is_off()
    {
        var setting = r.Screens.Setting;
        r.Screens.SettingsPanel.SetActive(true);
        Assert.Same(UiIcons.Icon(UiIcons.SpeakerOn), setting.SoundIcon.Sprite);
        setting.SoundToggle.IsOn = false;
        Assert.Same(UiIcons.Icon(UiIcons.SpeakerOff), setting.SoundIcon.Sprite);
        // Closing and opening the panel checks that the icon follows the setting and does not fall
        // back to the speaker that is on.
        r.Screens.SettingsPanel.SetActive(false);
        r.Screens.SettingsPanel.SetActive(true);
        Assert.Same(UiIcons.Icon(UiIcons.SpeakerOff), setting.SoundIcon.Sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Links_open_once_per_press_and_show_a_copyable_address_without_an_opener(bool opener)
    {
        app.HasOpener = opener;
        // Ten presses in ten frames, about 0.17 s, fall within the repeat time and count as one.
        for (int i = 0; i < 10; i++) { Ui.Privacy(); w.Frame(1 / 60f); }
        Assert.Single(app.OpenedUrls);
        var links = Ui.Links;
        // The address panel stands in for the browser, so it shows exactly when there is no
        // opener. OpenedUrls records the request in both cases.
        Assert.Equal(!opener, links.GameObject.ActiveSelf);
        if (opener) return;
        Assert.Equal(app.OpenedUrls[0], links.address.Value);
        links.Copy();
        Assert.Equal(app.OpenedUrls[0], Assert.Single(((RecordingClipboard)w.Platform.Clipboard).Copied));
        Assert.Equal(LinkOpener.CopiedCaption, links.copyLabel.Value);
        // Once the repeat time has passed, the same link may be opened again, so the block ends by
        // itself.
        Run(LinkOpener.RepeatSeconds);
        Ui.Privacy();
        Assert.Equal(2, app.OpenedUrls.Count);
    }

    [Fact]
    public void The_banner_takes_no_click_under_a_panel_and_its_open_leads_to_its_toy_in_the_store()
    {
        SettleAds();
        SettleAds();
        Click(r.Screens.PopitButton); // a pop-it level asks for a banner
        SettleAds();
        SettleAds();
        var banner = Sdk.VisibleBanner;
        Assert.NotNull(banner);
        var toy = banner.Creative.Key;
        // The banner advertises a toy from the catalogue; its category tells which of the store's
        // lists OPEN has to lead to.
        int category = ToyCatalogue.Toys[ToyCatalogue.IndexOf(toy)].Category;

        // Under the exit panel's backdrop the banner's OPEN is covered.
        var open = w.Find("AdBanner").Transform.Find("Column/Open");
        var openAt = ((RectTransform)open).WorldRect.Center;
        // Makes sure OPEN can be hit at this point before the panel covers it; otherwise the check
        // beneath the backdrop would prove nothing.
        Assert.True(w.UI.Raycast(openAt)?.Transform.IsChildOf(open));
        Back();
        Run(0.5f);
        // The backdrop itself takes the pointer, so the click ends there and does not reach the
        // banner.
        Assert.Equal("Shade", w.UI.Raycast(openAt)?.Name);
        Input.Click(openAt);
        w.Frame(1 / 60f);
        w.Frame(1 / 60f);
        Assert.DoesNotContain("Banner ad opening.", Log.Lines);
        Back();
        Run(0.7f);

        // The same point as before, now uncovered, so the panel was the one thing that kept the
        // click from the banner.
        Input.Click(openAt);
        w.Frame(1 / 60f);
        w.Frame(1 / 60f);
        SettleAds();
        Assert.True(r.Screens.StoreScreen.ActiveInHierarchy);
        Assert.True(r.Screens.Store.toysScrollers[category].ActiveSelf);
    }
}
