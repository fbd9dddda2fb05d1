using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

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

        /// <param name="advert">An ad controller with its R1 advert loaded, so a reward has an advert to show.</param>
        public StoreFixture(ISettingsStore settings = null, bool active = true, bool advert = false)
        {
            T = new ScreensWorld(settings);
            T.AddSound("purchase");
            var w = T.World;
            AdController.THIS = null;
            w.Build(() =>
            {
                if (advert) AdsSetup.Create(w);
                var canvas = w.CreateUI("Canvas");
                canvas.AddComponent<Canvas>();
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
                NoNet = w.CreateUI("NoNet", canvas.Transform);
                NoNet.SetActive(false);
                AdWait = w.CreateUI("AdWait", canvas.Transform);
                AdWait.SetActive(false);
                Store.InternetChecker = NoNet;
                Store.AdTimmer = AdWait;
                NoAdvert = UiKit.Modal(canvas.Transform, "NoAdvert", new Vector2(400, 400), "NO ADVERT", out _, closable: false);
                Store.NoAdvert = NoAdvert;
                Screen.SetActive(active);
            });
            if (!advert) return;
            T.Frame();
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
        public int Purchases => T.Audio.Log.Count(p => p.Clip == "purchase");

        public void Open()
        {
            Screen.SetActive(false);
            Screen.SetActive(true);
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
        using var f = new StoreFixture(settings);
        Assert.Equal(expected, settings.GetInt("COINS"));
        Assert.Equal(expected, f.Store.remainingCoins);
        Assert.Equal(owned, f.Store.available);
        Assert.Equal(expected.ToString(), f.Balance);
    }

    [Fact]
    public void Opening_writes_price_labels_and_hides_nothing_when_no_level_manager()
    {
        using var f = new StoreFixture();
        var label = f.Store.items[1].item.GetComponentInChildren<Text>(true);
        Assert.Equal("<b>Get 1</b>\n300", label.Value);
        Assert.Equal("Get 1\n300", label.PlainText);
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

    [Fact]
    public void Exact_price_purchase_leaves_zero_and_adds_one_toy()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Red", 10); // enough toys that no floor applies
        settings.SetInt("COINS", 300);
        using var f = new StoreFixture(settings);

        f.Store.Purchase(1);

        Assert.Equal(0, settings.GetInt("COINS"));
        Assert.Equal(1, settings.GetInt("Blue"));
        Assert.Equal("0", f.Balance);
        Assert.Equal("1", f.Counter(1));
        Assert.True(f.T.Log.Contains("1 :: Blue:: 1"));
        Assert.Equal(1, f.Purchases);
        Assert.False(f.Dialog.ActiveSelf);
    }

    [Fact]
    public void Purchase_at_ninety_nine_owned_shows_99_plus_after_buying()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Red", 99);
        settings.SetInt("COINS", 1000);
        using var f = new StoreFixture(settings);
        Assert.Equal("99", f.Counter(0));
        f.Store.Purchase(0);
        Assert.Equal("99+", f.Counter(0));
        Assert.Equal(850, settings.GetInt("COINS"));
    }

    [Fact]
    public void Too_few_coins_changes_nothing_and_opens_the_dialog()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Red", 10);
        settings.SetInt("COINS", 299);
        using var f = new StoreFixture(settings);

        f.Store.Purchase(1);
        f.T.Run(0.6f);

        Assert.Equal(299, settings.GetInt("COINS"));
        Assert.False(settings.HasKey("Blue"));
        Assert.True(f.T.Log.Contains("rewarded coins "));
        Assert.Equal(0, f.Purchases);
        Assert.True(f.Dialog.ActiveInHierarchy);
        // The open animation ends with the backdrop at 0.85 and the panel settled at y 0.
        Assert.Equal(0.85f, f.Dialog.GetComponent<Image>().Color.A, 3);
        Assert.Equal(0f, f.Dialog.Transform.GetChild(0).LocalPosition.Y, 1);
    }

    [Fact]
    public void Price_zero_never_sells_and_opens_the_dialog_without_the_log_line()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("Red", 10);
        settings.SetInt("COINS", 5000);
        using var f = new StoreFixture(settings);

        f.Store.Purchase(2);

        Assert.Equal(5000, settings.GetInt("COINS"));
        Assert.False(settings.HasKey("Free"));
        Assert.False(f.T.Log.Contains("rewarded coins "));
        Assert.True(f.Dialog.ActiveSelf);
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
        using var f = new StoreFixture(settings, advert: advert);
        f.Store.OpenDialogeAnimation(f.Dialog);

        f.Store.WatchAdButton(100);
        Assert.Equal(advert, f.AdWait.ActiveSelf);
        Assert.Equal(!advert, f.NoAdvert.ActiveSelf);
        f.T.Run(paysAt * 0.4f);
        f.Store.WatchAdButton(100); // pressed again while the first reward runs
        f.T.Run(paysAt * 0.6f - 0.1f);
        Assert.Equal(40, settings.GetInt("COINS"));

        f.T.Run(0.2f);
        Assert.Equal(140, settings.GetInt("COINS"));
        Assert.Equal(140, f.Store.remainingCoins);
        Assert.Equal("140", f.Balance);
        Assert.True(f.T.Log.Contains("watch ad"));
        Assert.Equal(1, f.Purchases);
        Assert.Equal(advert, UIManager.AdvertOverlayShowing(f.T.World));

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
        f.Store.WatchAdButton(100);
        f.T.Run(5.1f);
        Assert.Equal(240, settings.GetInt("COINS"));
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
        using var f = new StoreFixture(settings, advert: true);
        f.Store.WatchAdButton(100);
        f.T.Run(3f);
        f.Screen.SetActive(false);
        f.T.Run(3f);
        Assert.Equal(40, settings.GetInt("COINS"));
        Assert.False(f.Store.RewardPending);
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

    [Fact]
    public void Categories_show_one_list_at_a_time()
    {
        using var f = new StoreFixture();
        var w = f.T.World;
        GameObject[] lists = null;
        w.Build(() => lists = new[] { w.CreateUI("A", f.Screen.Transform), w.CreateUI("B", f.Screen.Transform), w.CreateUI("C", f.Screen.Transform) });
        f.Store.toysScrollers = lists;
        f.Store.SelectCategory(2);
        Assert.Equal(new[] { false, false, true }, lists.Select(l => l.ActiveSelf));
        f.Store.SelectCategory(0);
        Assert.Equal(new[] { true, false, false }, lists.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void Leaving_from_the_dialog_returns_to_the_menu()
    {
        using var f = new StoreFixture();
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
    }
}
