using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;
using System.Linq;

namespace BubbleBazaar.Game.Tests;

public class StoreTests
{
    // A store of three toys, each entry with a priced button label and a counter; dialog and panels inactive.
    sealed class StoreFixture : IDisposable
    {
        public readonly ScreensWorld T;
        public Store Store;
        public GameObject Screen, Dialog, NoNet, AdWait, Menu, Chooser;
        public static readonly (string name, int price)[] Toys = { ("Red", 150), ("Blue", 300), ("Free", 0) };

        public GameObject NoAdvert;
        public LevelManager LM;
        public Text TopBarCoins;
        public GameObject Level;
        public AdController Ads;
        public UIManager UI;
        public GameObject Shield, StoreTitle;
        public Text Title, Notice;
        public SoundManager Sound;

        /// <param name="advert">An ad controller with its R1 advert loaded, so a reward has an advert to show.</param>
        /// <param name="levelManagerAfter">Builds the level manager after the store, as a scene may.</param>
        public StoreFixture(ISettingsStore settings = null, bool active = true, bool advert = false, bool levelManager = false, bool ads = false, bool levelManagerAfter = false, bool ui = false)
        {
            T = new ScreensWorld(settings);
            Sound = T.AddSound("purchase");
            var w = T.World;
            if (levelManager && !T.Settings.HasKey("FirstTime")) T.Settings.SetInt("FirstTime", 0);
            void AddLevelManager()
            {
                LM = w.Create("LevelManager").AddComponent<LevelManager>();
                LM.coinsText = TopBarCoins = w.CreateUI("TopBarCoins").AddComponent<Text>();
                LM.CurrentLevelGO = Level = w.Create("Level");
            }
            w.Build(() =>
            {
                if (ads || advert) Ads = AdsSetup.Create(w);
                if (levelManager) AddLevelManager();
                var canvas = w.CreateUI("Canvas");
                canvas.AddComponent<Canvas>();
                if (ui)
                {
                    UI = w.Create("UIManager").AddComponent<UIManager>();
                    UI.AdvertShield = Shield = w.CreateUI("Shield", canvas.Transform);
                    Shield.SetActive(false);
                }
                Menu = w.CreateUI("Menu", canvas.Transform);
                Chooser = w.CreateUI("Chooser", Menu.Transform);
                Screen = w.CreateUI("Store", canvas.Transform);
                Store = Screen.AddComponent<Store>();
                Store.storeObj = Screen;
                Store.SelectScene = Menu;
                Store.SelectToysType = Chooser;
                Store.remainingCoinsText = Label(Screen, "Balance");
                foreach (var (name, price) in Toys)
                {
                    var button = w.CreateUI(name + "Buy", Screen.Transform);
                    Label(button, "Label");
                    Store.items.Add(new StoreItem { item = button, price = price, name = name, counterText = Label(Screen, name + "Count") });
                }
                Dialog = UiKit.Modal(Screen.Transform, "Dialog", new Vector2(400, 400), "NEED COINS?", out _, dropInOnShow: false);
                Store.rewardedDialoge = Dialog;
                Store.dialogTitle = Title = Label(Dialog, "Title");
                Store.dialogBody = Label(Dialog, "Body");
                Store.storeTitle = StoreTitle = w.CreateUI("StoreTitle", Screen.Transform);
                Store.notice = Notice = Label(w.CreateUI("NoticeLine", Screen.Transform), "Notice");
                NoNet = w.CreateUI("NoNet", canvas.Transform);
                NoNet.SetActive(false);
                AdWait = w.CreateUI("AdWait", canvas.Transform);
                AdWait.SetActive(false);
                Store.InternetChecker = NoNet;
                Store.AdTimmer = AdWait;
                NoAdvert = UiKit.Modal(canvas.Transform, "NoAdvert", new Vector2(400, 400), "NO ADVERT", out _, closable: false);
                Store.NoAdvert = NoAdvert;
                Screen.SetActive(active);
                if (levelManagerAfter) AddLevelManager();
            });
            T.Frame();   // the store's first frame, as in the game, before anything is pressed
            if (!advert) return;
            var net = T.World.Platform.AdNetwork;
            net.Flush();
            T.Frame();
            AdController.THIS.RequestAndLoadR1InterstitialAd();
            net.Flush();
            T.Frame();
            Assert.True(AdController.THIS.RewardAdvertReady);
        }

        Text Label(GameObject parent, string name)
        {
            var go = T.World.CreateUI(name, parent.Transform);
            return go.AddComponent<Text>();
        }

        public string Balance => Store.remainingCoinsText.Value;
        public string Counter(int i) => Store.items[i].counterText.Value;
        public int Purchases => T.Audio.Log.Count(p => p.Clip == "purchase" && !p.Loop);

        public void Open()
        {
            Screen.SetActive(false);
            Screen.SetActive(true);
        }

        public MobileAds Sdk => MobileAds.For(T.World);

        public void SettleAds()
        {
            for (int i = 0; i < 2; i++) { T.World.Platform.AdNetwork.Flush(); T.Frame(); }
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    // owned toys, balance before, balance after opening
    [InlineData(0, 100, 750)]
    [InlineData(1, 100, 600)]
    [InlineData(2, 100, 450)]
    [InlineData(3, 100, 300)]
    [InlineData(4, 100, 150)]
    [InlineData(5, 100, 100)]
    [InlineData(0, 900, 900)]
    [InlineData(4, 150, 150)]
    public void Opening_tops_the_balance_up_to_the_floor_for_few_toys(int owned, int coins, int expected)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("COINS", coins);
        // Spread the owned toys over two entries to show the floor uses the total.
        settings.SetInt("Red", owned / 2);
        settings.SetInt("Blue", owned - owned / 2);
        using var f = new StoreFixture(settings, levelManager: true);
        Assert.Equal(expected, settings.GetInt("COINS"));
        Assert.Equal(expected, f.Store.remainingCoins);
        Assert.Equal(owned, f.Store.available);
        Assert.Equal(expected.ToString(), f.Balance);
        if (expected != coins) Assert.Equal(expected.ToString(), f.TopBarCoins.Value);
        Assert.False(f.Level.ActiveSelf);   // the store shows alone
    }

    [Fact]
    public void The_first_frame_shows_the_balance_granted_after_the_store_opened()
    {
        // A fresh install: the store tops the balance up to 750 as it opens, then the level manager grants 1500.
        var settings = new MemorySettingsStore();
        using var f = new StoreFixture(settings, levelManagerAfter: true);
        Assert.Equal(1500, settings.GetInt("COINS"));
        Assert.Equal("1500", f.Balance);
    }

    [Fact]
    public void Opening_writes_price_labels_and_hides_nothing_when_no_level_manager()
    {
        using var f = new StoreFixture();
        var label = f.Store.items[1].item.GetComponentInChildren<Text>(true);
        label.Value = "";
        label.GameObject.SetActive(false);   // a hidden label is written all the same
        f.Open();
        Assert.Equal("<b>Get 1</b>\n300", label.Value);
        Assert.Equal("Get 1\n300", label.PlainText);
    }

    [Fact]
    public void Opening_again_shows_the_balance_and_counts_as_stored_now()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Red", 10);
        settings.SetInt("COINS", 40);
        using var f = new StoreFixture(settings);
        settings.SetInt("COINS", 777);   // written while the store was closed, by no coin display's wallet
        settings.SetInt("Blue", 3);
        f.Open();
        Assert.Equal("777", f.Balance);
        Assert.Equal("3", f.Counter(1));
    }

    [Fact]
    public void A_missing_entry_is_skipped_in_the_counts_and_sells_nothing()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Red", 3);
        settings.SetInt("Blue", 3);
        settings.SetInt("COINS", 1000);
        using var f = new StoreFixture(settings);
        f.Store.items.Insert(1, null);
        f.Open();
        Assert.Equal(6, f.Store.available);
        f.Store.Purchase(1);
        Assert.Equal(1000, settings.GetInt("COINS"));
        Assert.Equal(0, f.Purchases);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(99, "99")]
    [InlineData(100, "99+")]
    [InlineData(5000, "99+")]
    public void Owned_counts_show_99_plus_from_one_hundred(int count, string shown)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Blue", count);
        using var f = new StoreFixture(settings);
        Assert.Equal(shown, f.Counter(1));
    }

    // index, coins before, owned before -> coins after, owned after, counter shown, log line, dialog opens.
    // "Red" costs 150, "Blue" 300, "Free" 0; every row owns enough toys that no top-up applies.
    public static TheoryData<int, int, int, int, int, string, string, bool> Purchases => new()
    {
        { 1, 300, 0, 0, 1, "1", "1 :: Blue:: 1", false },        // exactly the price: leaves 0
        { 1, 301, 7, 1, 8, "8", "1 :: Blue:: 8", false },
        { 0, 1000, 99, 850, 100, "99+", "0 :: Red:: 100", false }, // the badge turns to 99+ on the hundredth
        { 1, 299, 0, 299, 0, "0", "rewarded coins ", true },      // one coin short
        { 2, 5000, 0, 5000, 0, "0", null, true },                 // price 0 never sells, and logs nothing
        { 1, 5000, int.MaxValue, 5000, int.MaxValue, "99+", "owned count full Blue", false },   // a full count is not charged
        { -1, 5000, 0, 5000, 0, null, null, false },              // no such entry
        { 3, 5000, 0, 5000, 0, null, null, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Purchase_takes_the_price_and_adds_one_toy_or_opens_the_dialog(int index, int coins, int owned, int coinsAfter, int ownedAfter, string shown, string line, bool dialog)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("COINS", coins);
        settings.SetInt("Red", index == 0 ? owned : 10);
        if (index > 0) settings.SetInt(index < 3 ? StoreFixture.Toys[index].name : "Red", index < 3 ? owned : 10);
        using var f = new StoreFixture(settings, levelManager: true);
        bool sold = ownedAfter != owned;
        f.Title.Value = Store.FreeTitle;     // the dialog last opened for FREE
        f.Sound.aSource.Loop = true;         // the source last played a looping clip

        f.Store.Purchase(index);
        f.T.Run(0.6f);

        Assert.Equal(coinsAfter, settings.GetInt("COINS"));
        Assert.Equal(coinsAfter.ToString(), f.Balance);
        if (sold) Assert.Equal(coinsAfter.ToString(), f.TopBarCoins.Value);   // the top bar follows a purchase
        if (index is >= 0 and < 3)
        {
            Assert.Equal(ownedAfter, settings.GetInt(StoreFixture.Toys[index].name));
            Assert.Equal(shown, f.Counter(index));
        }
        var logged = f.T.Log.Lines.Where(l => l.Contains(" :: ") || l == "rewarded coins " || l.StartsWith("owned count full")).ToArray();
        Assert.Equal(line is null ? Array.Empty<string>() : new[] { line }, logged);
        Assert.Equal(sold ? 1 : 0, f.Purchases);
        Assert.Equal(dialog, f.Dialog.ActiveInHierarchy);
        Assert.Equal(dialog ? Store.ShortTitle : Store.FreeTitle, f.Title.Value);
        Assert.Equal(!sold, f.Sound.aSource.Loop);   // the purchase sound plays once
        if (dialog)
        {
            // The open animation ends with the backdrop at 0.85 and the panel settled at y 0.
            Assert.Equal(0.85f, f.Dialog.GetComponent<Image>().Color.A, 3);
            Assert.Equal(0f, f.Dialog.Transform.GetChild(0).LocalPosition.Y, 1);
        }
    }

    [Theory]
    // With an advert ready the countdown runs and the coins come after it; with none the panel says so and pays sooner.
    [InlineData(true, 5f)]
    [InlineData(false, Store.NoAdvertSeconds)]
    public void Advert_reward_of_100_on_40_pays_once(bool advert, float paysAt)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Red", 10);
        settings.SetInt("COINS", 40);
        using var f = new StoreFixture(settings, advert: advert, levelManager: true, ui: true);
        f.Store.OpenDialogeAnimation(f.Dialog);
        f.Sound.aSource.Loop = true;

        f.Store.WatchAdButton(100);
        Assert.True(f.Shield.ActiveSelf);    // nothing beneath takes input until the advert has closed
        Assert.Equal(advert, f.AdWait.ActiveSelf);
        Assert.Equal(!advert, f.NoAdvert.ActiveSelf);
        f.T.Run(paysAt * 0.4f);
        f.Store.WatchAdButton(100); // pressed again while the first reward runs
        if (advert)
        {
            f.T.Run(1.9f);
            Assert.False(f.Sdk.Overlay.IsShowing);
            f.T.Run(0.2f);
            Assert.True(f.Sdk.Overlay.IsShowing);
            Assert.Same(f.Ads.r1interstitialAd, f.Sdk.Overlay.Current);   // four seconds in: the advert
            f.T.Run(0.8f);
        }
        else f.T.Run(paysAt * 0.6f - 0.1f);
        Assert.Equal(40, settings.GetInt("COINS"));

        f.T.Run(0.2f);
        Assert.Equal(140, settings.GetInt("COINS"));
        Assert.Equal(140, f.Store.remainingCoins);
        Assert.Equal("140", f.Balance);
        Assert.Equal("140", f.TopBarCoins.Value);
        Assert.True(f.T.Log.Contains("watch ad"));
        Assert.Equal(1, f.Purchases);
        Assert.False(f.Sound.aSource.Loop);
        Assert.Equal(advert, UIManager.AdvertOverlayShowing(f.T.World));
        Assert.Equal(advert, f.Shield.ActiveSelf);

        f.T.Run(6f);
        Assert.Equal(140, settings.GetInt("COINS"));
        Assert.Equal(1, f.T.Log.Count("watch ad"));
        // The dialog closed: panel lifted away, backdrop faded, object off and the panel parked above.
        Assert.False(f.Dialog.ActiveSelf);
        Assert.Equal(2000f, f.Dialog.Transform.GetChild(0).LocalPosition.Y, 1);
        Assert.False(f.NoAdvert.ActiveSelf);

        // The reward's break lasts until its advert has closed; a later press is a new reward.
        if (advert) Assert.True(MobileAds.For(f.T.World).Overlay.Close());
        f.T.Frame();
        Assert.False(f.Shield.ActiveSelf);
        f.Store.WatchAdButton(100);
        f.T.Run(5.1f);
        Assert.Equal(240, settings.GetInt("COINS"));

        // Once the reward is over, leaving the store leaves another break alone.
        MobileAds.For(f.T.World).Overlay.Close();
        f.T.Frame();
        f.UI.BeginAdvertBreak();
        f.Screen.SetActive(false);
        Assert.True(f.Shield.ActiveSelf);
    }

    [Fact]
    public void A_reward_with_no_advert_ready_asks_for_one_for_next_time()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Red", 10);
        settings.SetInt("COINS", 40);
        using var f = new StoreFixture(settings, ads: true);
        f.SettleAds();
        Assert.False(f.Ads.RewardAdvertReady);
        f.Store.WatchAdButton(100);
        f.T.Run(Store.NoAdvertSeconds + 0.2f);
        Assert.Equal(140, settings.GetInt("COINS"));
        f.SettleAds();
        Assert.True(f.Ads.RewardAdvertReady);
    }

    [Fact]
    public void Advert_reward_without_network_only_shows_the_no_connection_panel()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Red", 10);
        settings.SetInt("COINS", 40);
        using var f = new StoreFixture(settings);
        f.T.App.InternetReachability = NetworkReachability.NotReachable;

        f.Store.WatchAdButton(100);
        f.T.Run(6f);

        Assert.True(f.NoNet.ActiveSelf);
        Assert.False(f.AdWait.ActiveSelf);
        Assert.Equal(40, settings.GetInt("COINS"));
    }

    [Fact]
    public void Leaving_the_store_before_the_payment_pays_nothing()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Red", 10);
        settings.SetInt("COINS", 40);
        using var f = new StoreFixture(settings, advert: true, ui: true);
        f.Store.WatchAdButton(100);
        f.T.Run(3f);
        f.Screen.SetActive(false);
        Assert.False(f.UI.AdvertRunning);   // the break ends with the store
        f.T.Run(3f);
        Assert.Equal(40, settings.GetInt("COINS"));
        Assert.False(f.Store.RewardPending);

        // Opened and left again with no reward under way: another break is not the store's to end.
        f.UI.BeginAdvertBreak();
        f.Screen.SetActive(true);
        f.Screen.SetActive(false);
        Assert.True(f.UI.AdvertRunning);
    }

    // Fails the write of one key, as a crash between the two writes would.
    sealed class FailingStore : ISettingsStore
    {
        public readonly MemorySettingsStore Inner = new();
        public string FailKey;
        public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value)
        {
            if (key == FailKey) throw new IOException("disk full");
            Inner.SetInt(key, value);
        }
        public bool HasKey(string key) => Inner.HasKey(key);
        public ISettingsTransaction BeginTransaction() => Inner.BeginTransaction();
        public void Dispose() { }
    }

    [Fact]
    public void A_purchase_whose_toy_write_fails_keeps_the_coins()
    {
        var settings = new FailingStore();
        settings.Inner.SetInt("Red", 10);
        settings.Inner.SetInt("COINS", 1000);
        using var f = new StoreFixture(settings);
        settings.FailKey = "Blue";

        Assert.Throws<IOException>(() => f.Store.Purchase(1));

        Assert.Equal(1000, settings.Inner.GetInt("COINS"));
        Assert.False(settings.Inner.HasKey("Blue"));
    }

    [Theory]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(3, new[] { false, false, false })]   // no such category: none shown
    [InlineData(-1, new[] { false, false, false })]
    public void Categories_show_one_list_at_a_time(int category, bool[] shown)
    {
        using var f = new StoreFixture();
        var w = f.T.World;
        GameObject[] lists = null;
        w.Build(() => lists = new[] { w.CreateUI("A", f.Screen.Transform), w.CreateUI("B", f.Screen.Transform), w.CreateUI("C", f.Screen.Transform) });
        f.Store.toysScrollers = lists;
        f.Store.SelectCategory(category);
        Assert.Equal(shown, lists.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void Leaving_from_the_dialog_returns_to_the_menu()
    {
        using var f = new StoreFixture(levelManager: true, ui: true);
        string said = "before";
        f.UI.StoreNotice = line => said = line;
        f.Level.SetActive(true);   // the level the store covered
        f.Menu.SetActive(false);
        f.Chooser.SetActive(false);
        f.Store.OpenDialogeAnimation(f.Dialog);
        f.T.Run(0.5f);

        f.Store.InsufficentCoins();
        f.T.Run(1f);

        Assert.True(f.Menu.ActiveSelf);
        Assert.True(f.Chooser.ActiveSelf);
        Assert.False(f.Screen.ActiveSelf);
        Assert.False(f.Dialog.ActiveSelf);
        Assert.False(f.Level.ActiveSelf);
        Assert.Null(said);
    }

    // toy -> list shown (-1: the lists stay as they were), the list's scroll after
    [Theory]
    [InlineData("Red", 0, 0f)]       // a card at the very top scrolls no further than 0
    [InlineData("Blue", 1, 278f)]    // card top 300 below the list's top, less the 22 of margin
    [InlineData("Free", -1, 77f)]    // a card in no list: nothing moves
    [InlineData("Gold", -1, 77f)]    // no such toy
    public void Showing_a_toy_opens_its_list_scrolled_to_its_card(string toy, int list, float scroll)
    {
        using var f = new StoreFixture();
        var w = f.T.World;
        GameObject[] lists = null;
        RectTransform[] contents = new RectTransform[2];
        ScrollRect[] scrolls = new ScrollRect[2];
        w.Build(() =>
        {
            lists = new[] { w.CreateUI("A", f.Screen.Transform), w.CreateUI("B", f.Screen.Transform) };
            for (int i = 0; i < 2; i++)
            {
                scrolls[i] = lists[i].AddComponent<ScrollRect>();
                contents[i] = (RectTransform)w.CreateUI("Content", lists[i].Transform).Transform;
                scrolls[i].Content = contents[i];
            }
            // Red's card near the top of list A, Blue's 300 down list B, Free's card outside both.
            float[] tops = { -10f, -300f, -40f };
            Transform[] parents = { contents[0], contents[1], f.Screen.Transform };
            for (int i = 0; i < 3; i++)
            {
                var card = w.CreateUI("Card" + i, parents[i]);
                ((RectTransform)card.Transform).AnchoredPosition = new Vector2(0f, tops[i]);
                f.Store.items[i].item.Transform.SetParent(card.Transform);
            }
        });
        f.Store.toysScrollers = lists;
        lists[0].SetActive(false);
        for (int i = 0; i < 2; i++)
        {
            contents[i].AnchoredPosition = new Vector2(5f, 77f);
            scrolls[i].Velocity = new Vector2(0f, 900f);
        }

        f.Store.ShowToy(toy);

        var shown = list < 0 ? new[] { false, true } : new[] { list == 0, list == 1 };
        Assert.Equal(shown, lists.Select(l => l.ActiveSelf));
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(new Vector2(5f, i == list ? scroll : 77f), contents[i].AnchoredPosition);
        }
        if (list >= 0) Assert.Equal(Vector2.Zero, scrolls[list].Velocity);   // no fling carries it off
    }

    // line said first, then the line -> the store's title shown, the notice shown, its text
    [Theory]
    [InlineData(null, UIManager.TooFewToysNotice, false, true, UIManager.TooFewToysNotice)]
    [InlineData(UIManager.TooFewToysNotice, null, true, false, "")]
    [InlineData(UIManager.TooFewToysNotice, "", true, false, "")]
    public void The_notice_takes_the_title_place_while_it_has_a_line(string first, string line, bool title, bool shown, string text)
    {
        using var f = new StoreFixture();
        f.Store.SetNotice(first);
        f.Store.SetNotice(line);
        Assert.Equal(title, f.StoreTitle.ActiveSelf);
        Assert.Equal(shown, f.Notice.Transform.Parent.GameObject.ActiveSelf);
        Assert.Equal(text, f.Notice.Value);

        f.Store.notice = null;   // a store without the line still swaps its title
        f.Store.SetNotice(first);
        Assert.Equal(first is null, f.StoreTitle.ActiveSelf);
    }
}
