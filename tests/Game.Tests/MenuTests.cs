/*
 * Builds the menu screens without adding a LevelManager and checks how panels open, close and
 * animate, what the switches store, and which web addresses are opened. Tests act through the
 * references from GameScreens.Build, then step time with Frame or Run, because key presses and
 * panel movement take effect only as frames pass. Opened addresses, quit requests and reachability
 * go through the world's App object, so tests can read or set them directly.
 */
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The menu screens as the game scene builds them.</summary>
public class MenuTests
{
    sealed class Screens : IDisposable
    {
        public readonly ScreensWorld T;
        public readonly GameScreensRefs R;

        /// <summary>
        /// The first frame runs here, so tests start from screens that have already been through
        /// one update. Settings must be filled before this call if start-up is to see them.
        /// </summary>
        public Screens(ISettingsStore settings = null)
        {
            T = new ScreensWorld(settings);
            var canvas = T.World.UI.CreateCanvas("Canvas");
            R = GameScreens.Build(T.World, canvas);
            T.Frame();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The stored number is the reverse of the switch: absent or 0 shows it on, and other values,
    /// such as 1, 2 or 5, show it off.
    /// </summary>
    [Theory]
    // stored SOUND, stored VIBRATION (null = absent), switches shown
    [InlineData(null, null, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(2, 1, false, false)]
    [InlineData(0, 5, true, false)]
    public void Settings_switches_show_the_stored_state(int? sound, int? vibration, bool soundOn, bool vibrationOn)
    {
        var settings = new MemorySettingsStore();
        // A null case skips the write, leaving the key absent, which is a different case from a
        // stored 0.
        if (sound is int s) settings.SetInt("SOUND", s);
        if (vibration is int v) settings.SetInt("VIBRATION", v);
        using var f = new Screens(settings);

        f.R.SettingsPanel.SetActive(true);

        Assert.Equal(soundOn, f.R.Setting.SoundToggle.IsOn);
        Assert.Equal(vibrationOn, f.R.Setting.VibrationToggle.IsOn);
        // Showing the state writes nothing.
        Assert.Equal(sound is null, !settings.HasKey("SOUND"));
    }

    [Fact]
    public void Settings_switches_round_trip_through_the_store()
    {
        var settings = new MemorySettingsStore();
        using var f = new Screens(settings);
        f.R.SettingsPanel.SetActive(true);

        // Setting IsOn notifies its listeners, which store 1 for off. The change without notice
        // further down alters only what is shown, so the store still holds 1 and reopening the
        // panel has to read it again.
        f.R.Setting.SoundToggle.IsOn = false;
        f.R.Setting.VibrationToggle.IsOn = false;
        Assert.Equal(1, settings.GetInt("SOUND"));
        Assert.Equal(1, settings.GetInt("VIBRATION"));

        f.R.SettingsPanel.SetActive(false);
        f.R.Setting.SoundToggle.SetIsOnWithoutNotify(true); // stale state the reopening must correct
        f.R.SettingsPanel.SetActive(true);
        Assert.False(f.R.Setting.SoundToggle.IsOn);
        Assert.False(f.R.Setting.VibrationToggle.IsOn);

        f.R.Setting.SoundToggle.IsOn = true;
        // Only the sound switch was turned back on, so VIBRATION must keep its 1: the two keys are
        // written independently.
        Assert.Equal(0, settings.GetInt("SOUND"));
        Assert.Equal(1, settings.GetInt("VIBRATION"));
    }

    [Fact]
    public void Back_key_toggles_the_exit_panel()
    {
        using var f = new Screens();
        Assert.False(f.R.ExitScreen.ActiveInHierarchy);

        f.T.Input.Back();
        f.T.Frame();
        Assert.True(f.R.ExitScreen.ActiveInHierarchy);

        // A second frame without a new press must leave the panel open. If one press counted on
        // two frames, the panel would toggle straight back.
        f.T.Frame();
        Assert.True(f.R.ExitScreen.ActiveInHierarchy);

        f.T.Input.Back();
        f.T.Run(0.6f); // it lifts away, then hides
        Assert.False(f.R.ExitScreen.ActiveInHierarchy);
        Assert.False(f.T.App.QuitRequested);
    }

    [Fact]
    public void A_modal_drops_in_on_every_showing_however_it_was_hidden()
    {
        using var f = new Screens();
        var panel = f.R.ExitScreen.Transform.GetChild(0);
        var backdrop = f.R.ExitScreen.GetComponent<Image>();
        // The second round matters: hiding the screen directly skips the lift-away and leaves the
        // panel at height 0, so each showing has to put it back above the screen itself.
        for (int round = 0; round < 2; round++)
        {
            f.T.Input.Back();
            f.T.Frame();
            Assert.True(panel.LocalPosition.Y > 1000, "starts above the screen");
            f.T.Run(0.5f);
            Assert.Equal(0f, panel.LocalPosition.Y, 1);
            Assert.Equal(Theme.BackdropAlpha, backdrop.Color.A, 3);
            f.R.ExitScreen.SetActive(false); // hidden at once, mid-screen
            f.T.Frame();
            Assert.False(f.R.ExitScreen.ActiveSelf);
        }
    }

    [Fact]
    public void Rating_opens_the_store_listing_once_and_never_shows_again()
    {
        using var f = new Screens();
        var ui = f.R.UIManager;

        ui.ShowRating();
        Assert.True(f.R.Rating.ActiveSelf);
        f.R.Rating.SetActive(false); // closed without rating: may be offered again
        ui.ShowRating();
        Assert.True(f.R.Rating.ActiveSelf);

        // Rating opens the listing, hides the panel and stores Rate as 1. That stored value is
        // what keeps the next ShowRating from opening it, whereas merely hiding the panel stored
        // nothing that blocks it.
        ui.Rate();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.bubblebazaar.game", Assert.Single(f.T.App.OpenedUrls));
        Assert.False(f.R.Rating.ActiveSelf);
        Assert.Equal(1, f.T.Settings.GetInt("Rate"));

        ui.ShowRating();
        Assert.False(f.R.Rating.ActiveSelf);
    }

    [Fact]
    public void Privacy_exit_and_table_buttons()
    {
        using var f = new Screens();
        var ui = f.R.UIManager;
        ui.Privacy();
        Assert.Equal("https://bubblebazaar.blogspot.com/p/privacy.html", Assert.Single(f.T.App.OpenedUrls));
        ui.ShowTabel();
        Assert.True(f.R.TableStore.ActiveSelf);
        ui.ShowExitDialog();
        Assert.True(f.R.ExitScreen.ActiveSelf);
        // Exit only raises a flag on the App object here, so the test process carries on and can
        // check it.
        ui.Exit();
        Assert.True(f.T.App.QuitRequested);
    }

    /// <summary>
    /// A trailing slash must not produce a double slash. Plain http, another scheme, an address
    /// carrying a path and query, and an empty string all fall back to the default host.
    /// </summary>
    [Theory]
    [InlineData("https://example.org", "https://example.org/p/privacy.html")]
    [InlineData("https://example.org/", "https://example.org/p/privacy.html")]
    [InlineData("http://example.org", "https://bubblebazaar.blogspot.com/p/privacy.html")]
    [InlineData("javascript:alert(1)", "https://bubblebazaar.blogspot.com/p/privacy.html")]
    [InlineData("https://example.org/evil?x=", "https://bubblebazaar.blogspot.com/p/privacy.html")]
    [InlineData("", "https://bubblebazaar.blogspot.com/p/privacy.html")]
    public void Privacy_address_is_https_on_the_configured_host(string host, string expected)
    {
        Assert.Equal(expected, WebLinks.PrivacyPage(host));
    }

    [Fact]
    public void Store_listing_escapes_the_identifier()
    {
        // Unescaped, the & would end the id value and turn b into a second query parameter, so &
        // becomes %26 and = becomes %3D.
        Assert.Equal("https://play.google.com/store/apps/details?id=a%26b%3Dc", WebLinks.StoreListing(null, "a&b=c"));
    }

    [Fact]
    public void Store_toggle_shows_and_hides_the_store_screen()
    {
        var settings = new MemorySettingsStore();
        // The stored balance of 0 is raised to 750 when the store opens, and the text on the
        // screen must already show the new amount.
        settings.SetInt("COINS", 0);
        using var f = new Screens(settings);
        Assert.False(f.R.StoreScreen.ActiveInHierarchy);
        f.R.UIManager.ToggleStore();
        Assert.True(f.R.StoreScreen.ActiveInHierarchy);
        Assert.Equal("750", f.R.Store.remainingCoinsText.Value); // a new player gets the top-up
        f.R.UIManager.ToggleStore();
        Assert.False(f.R.StoreScreen.ActiveInHierarchy);
    }

    [Fact]
    public void Store_entries_follow_the_catalogue()
    {
        using var f = new Screens();
        var items = f.R.Store.items;
        // Sequences are compared in order, so an item out of place fails even when the same toys
        // are present. Names and prices are checked separately against the same catalogue order.
        Assert.Equal(ToyCatalogue.Names, items.Select(i => i.name));
        Assert.Equal(ToyCatalogue.Toys.Select(t => t.Price), items.Select(i => i.price));
        Assert.Equal(ToyCatalogue.CategoryNames.Count, f.R.Store.toysScrollers.Length);
    }

    [Fact]
    public void Time_scale_is_restored_when_the_menu_starts()
    {
        // ScreensWorld is used directly because the time scale has to be 0 before the screens are
        // built, which the Screens helper would leave no room for. The discard variable only
        // ensures disposal.
        var t = new ScreensWorld();
        using var _ = t;
        t.World.Time.TimeScale = 0f;
        var canvas = t.World.UI.CreateCanvas("Canvas");
        GameScreens.Build(t.World, canvas);
        t.Frame();
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Fact]
    public void Retry_closes_the_no_connection_panel_only_when_online()
    {
        using var f = new Screens();
        var recheck = f.R.InternetChecker.GetComponent<Recheck>();
        f.R.InternetChecker.SetActive(true);
        f.T.App.InternetReachability = NetworkReachability.NotReachable;
        recheck.CheckNet();
        Assert.True(f.R.InternetChecker.ActiveSelf);
        // A mobile data connection counts as online, so the retry closes the panel.
        f.T.App.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        recheck.CheckNet();
        Assert.False(f.R.InternetChecker.ActiveSelf);
    }

    [Fact]
    public void Every_panel_has_a_way_out()
    {
        using var f = new Screens();
        // Each modal closes from a button on it; the advert-wait panels close themselves.
        foreach (var panel in new[] { f.R.SettingsPanel, f.R.Rating, f.R.ExitScreen, f.R.TableStore, f.R.InternetChecker })
        {
            panel.SetActive(true);
            f.T.Run(0.5f);
            // First throws when a panel has no button named Close, so a modal without a way out
            // fails here. The run before it lets the drop-in finish, and the one after lets the
            // panel lift away before it hides.
            var close = panel.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Close");
            close.OnClick.Invoke();
            f.T.Run(0.6f);
            Assert.False(panel.ActiveSelf, panel.Name);
        }
        foreach (var panel in new[] { f.R.AdTimer, f.R.AdTimmer })
        {
            panel.SetActive(true);
            // Nothing is pressed for these two: 3.1 seconds of running time alone must be enough
            // to hide them.
            f.T.Run(3.1f);
            Assert.False(panel.ActiveSelf, panel.Name);
        }
    }
}
