/*
 * Checks what adverts put on screen and how they take input: the full-screen overlay, its close
 * button, the banner strip and the inspector panel. Fixture owns a headless world with its SDK and
 * supplies the steps the tests share: Loaded requests an advert and flushes the network, while
 * Frames and Click move the world on. SDK calls change the advert's state, and the tests run at
 * least one frame before they read the matching objects from Sdk.Views. Closed events still come
 * through the network, so counting them needs a flush.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class AdSdkViewTests
{
    sealed class Fixture
    {
        public readonly World World = new(Platform.Headless(), seed: 2);
        public readonly MobileAds Sdk;
        /// <summary>
        /// The cast holds because the headless platform's input is scripted, which lets tests queue
        /// clicks and back presses.
        /// </summary>
        public ScriptedInput Input => (ScriptedInput)World.Platform.Input;

        public Fixture()
        {
            Sdk = MobileAds.For(World);
            HouseAds.Ready(Sdk.Network);
            // At the default step of 0.1 s, ten frames cover either delay, and the frame counts in
            // the tests depend on that.
            Sdk.Overlay.CloseDelay = 1f;
            Sdk.Overlay.RewardCountdown = 1f;
        }

        public void Frames(int n = 1, float dt = 0.1f) { for (int i = 0; i < n; i++) World.Frame(dt); }

        /// <summary>
        /// A queued click takes effect only as frames run, so three follow it, which also adds 0.3
        /// s to any running delay.
        /// </summary>
        public void Click(Vector2 p) { Input.Click(p); Frames(3); }

        public static Vector2 Centre(GameObject go) => ((RectTransform)go.Transform).WorldRect.Center;

        /// <summary>
        /// LoadAd is called on the concrete type, hence the switch. A handle type without a case
        /// here would come back unloaded and without an error, so add one when a test needs another
        /// type.
        /// </summary>
        public T Loaded<T>(T ad) where T : AdHandle
        {
            var request = new AdRequest.Builder().Build();
            switch (ad)
            {
                case InterstitialAd i: i.LoadAd(request); break;
                case RewardedAd r: r.LoadAd(request); break;
                case BannerView b: b.LoadAd(request); break;
            }
            Sdk.Network.Flush();
            Frames();
            return ad;
        }
    }

    [Fact]
    public void An_interstitial_covers_the_game_blocks_its_input_and_closes_with_its_button()
    {
        var f = new Fixture();
        var game = f.World.UI.CreateCanvas("Game");
        var under = f.World.CreateUI("Under", game.Transform);
        ((RectTransform)under.Transform).Stretch();
        under.AddComponent<Image>();
        int gameClicks = 0;
        // The full-size button counts clicks that get through to the game beneath the advert.
        under.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);

        int closed = 0;
        var ad = f.Loaded(new InterstitialAd(f.Sdk, AdUnits.Interstitial));
        ad.OnAdClosed += (_, _) => closed++;
        ad.Show();
        f.Frames();

        var overlay = f.Sdk.Views.OverlayObject;
        Assert.True(overlay.ActiveInHierarchy);
        var texts = overlay.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains(ad.Creative.Title, texts);
        Assert.Contains(ad.Creative.Price.ToString(), texts);
        // Two opposite corners and the centre of the 720 by 1280 screen are probed. If a ray hits
        // nothing, the null result fails the assertion too.
        foreach (var corner in new[] { new Vector2(2, 2), new Vector2(718, 1278), new Vector2(360, 640) })
            Assert.True(f.World.UI.Raycast(corner)?.Transform.IsChildOf(overlay.Transform), $"not covered at {corner}");
        // With the frame before it, this click ends 0.4 s after Show, still inside the 1 s delay,
        // so no close button may exist yet.
        f.Click(new Vector2(360, 640));
        Assert.Equal(0, gameClicks);
        Assert.Null(f.Sdk.Views.CloseButton); // not before its delay

        // Ten more frames bring the total to 1.4 s, so the button is now up.
        f.Frames(10);
        var close = f.Sdk.Views.CloseButton;
        Assert.NotNull(close);
        f.Click(Fixture.Centre(close.GameObject));
        // The flush delivers the closed event to its listener, and the frame after it lets the
        // views settle.
        f.Sdk.Network.Flush();
        f.Frames();

        Assert.Equal(1, closed);
        Assert.False(f.Sdk.Overlay.IsShowing);
        Assert.False(overlay.IsAlive);
        // The same spot now reaches the game, which shows that the overlay was what stopped the
        // earlier click.
        f.Click(new Vector2(360, 640));
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void The_back_key_belongs_to_the_advert_while_it_shows()
    {
        var f = new Fixture();
        var ad = f.Loaded(new InterstitialAd(f.Sdk, AdUnits.Interstitial));
        ad.Show();
        // Even a press that comes too early to close the advert is swallowed, so the game does not
        // act on it behind the overlay.
        f.Input.Back();
        f.Frames();
        Assert.False(f.World.Input.BackPressed);
        Assert.True(f.Sdk.Overlay.IsShowing); // too early to close

        // By now more than 1 s has passed, so this press closes the advert and is still hidden
        // from the game.
        f.Frames(10);
        f.Input.Back();
        f.Frames();
        Assert.False(f.World.Input.BackPressed);
        Assert.False(f.Sdk.Overlay.IsShowing);

        // With no advert showing, the key goes to the game again.
        f.Input.Back();
        f.Frames();
        Assert.True(f.World.Input.BackPressed);
    }

    [Fact]
    public void A_rewarded_overlay_shows_its_countdown_then_the_earned_reward()
    {
        var f = new Fixture();
        var ad = f.Loaded(new RewardedAd(f.Sdk, AdUnits.Rewarded));
        ad.Show();
        f.Frames();
        // A local function, because the texts change as the countdown runs and must be read afresh
        // for each check.
        string Texts() => string.Join("|", f.Sdk.Views.OverlayObject.GetComponentsInChildren<Text>().Select(t => t.Value));
        Assert.Contains("Reward in 1", Texts());
        // Twelve frames in all make 1.2 s, past the 1 s countdown.
        f.Frames(11);
        Assert.Contains("Reward earned!", Texts());
        Assert.NotNull(f.Sdk.Views.CloseButton);
    }

    [Fact]
    public void A_loaded_banner_is_a_strip_along_the_bottom_until_hidden_or_destroyed()
    {
        var f = new Fixture();
        var banner = f.Loaded(new BannerView(f.Sdk, AdUnits.Banner, AdSize.SmartBanner, AdPosition.Bottom));
        f.Frames();
        var strip = f.Sdk.Views.BannerObject;
        var rect = ((RectTransform)strip.Transform).WorldRect;
        // Y is measured from the bottom of the screen, so zero puts the strip on the lower edge.
        // The last argument is the number of decimal places compared.
        Assert.Equal(0, rect.Y, 1);
        Assert.Equal(720, rect.Width, 1);
        Assert.Equal(AdSize.SmartBanner.Height, rect.Height, 1);
        Assert.True(f.World.UI.IsOverUI(new Vector2(20, 20)));
        Assert.False(f.World.UI.IsOverUI(new Vector2(360, 640)));
        // The game lays out above the strip while it shows.
        Assert.Equal(rect.Height, f.World.Screen.InsetBottom, 1);

        // Hiding removes the strip and gives its space back to the game, but keeps the loaded
        // advert, so Show restores it without a new request. Destroy clears both as well.
        banner.Hide();
        f.Frames();
        Assert.Null(f.Sdk.Views.BannerObject);
        Assert.Equal(0, f.World.Screen.InsetBottom);
        banner.Show();
        f.Frames();
        Assert.NotNull(f.Sdk.Views.BannerObject);
        banner.Destroy();
        f.Frames();
        Assert.Null(f.Sdk.Views.BannerObject);
        Assert.Equal(0, f.World.Screen.InsetBottom);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(1000, 500)]
    [InlineData(400, 1000)]
    public void A_full_screen_advert_lays_out_whole_in_the_portrait_column_at_any_window_size(int w, int h)
    {
        var f = new Fixture();
        f.World.Screen.Width = w;
        f.World.Screen.Height = h;
        f.Loaded(new RewardedAd(f.Sdk, AdUnits.Rewarded)).Show();
        f.Frames();
        var overlay = f.Sdk.Views.OverlayObject.Transform;
        Rect At(string path) => ((RectTransform)overlay.Find(path).Transform).WorldRect;
        var window = new Rect(0, 0, w, h);
        var card = At("Column/Card");
        var column = At("Column");
        // The column keeps a 720:1280 shape and is limited by the tighter side. A 1280 by 720
        // window gives min(1280, 405) = 405, and 400 by 1000 gives min(400, 562.5) = 400.
        float columnWidth = MathF.Min(w, h * 720f / 1280f);
        Assert.Equal(columnWidth, column.Width, 1);
        Assert.Equal(w / 2f, column.Center.X, 1);

        // Everything the advert shows is inside the window; the card's own parts inside the card.
        foreach (var g in overlay.GetComponentsInChildren<Graphic>())
        {
            // The named decorations may run past the edges, and inactive graphics are not seen, so
            // neither is measured.
            if (g.GameObject.Name is "Background" or "Bubble" or "Shine" or "CardShadow" or "Shadow" || !g.GameObject.ActiveInHierarchy) continue;
            var r = ((RectTransform)g.Transform).WorldRect;
            Assert.True(Inside(r, window), $"{g.GameObject.Name} {r} is outside the {w}x{h} window");
            if (g.Transform.IsChildOf(overlay.Find("Column/Card"))) Assert.True(Inside(r, card), $"{g.GameObject.Name} {r} sticks out of the card {card}");
        }
        // The countdown pill, the store line and the footer are not hidden behind the card.
        Assert.True(At("Column/Reward").Y >= card.YMax, $"the reward pill {At("Column/Reward")} is behind the card {card}");
        // Y grows upward, so the footer is clear of the card when its top is no higher than the
        // card's bottom edge.
        Assert.True(At("Column/Footer").YMax <= card.Y, $"the footer {At("Column/Footer")} is over the card {card}");
        Assert.True(At("Column/Card/Store").Y >= card.Y, "the store line is cut");
    }

    /// <summary>
    /// Half a unit of slack absorbs rounding in the layout: a left edge at -0.4 passes in a window
    /// starting at 0, while -0.6 fails.
    /// </summary>
    static bool Inside(Rect r, Rect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    [Fact]
    public void The_inspector_panel_lists_each_unit_with_its_state_and_closes()
    {
        var f = new Fixture();
        f.Sdk.Initialize(_ => { });
        f.Sdk.Network.Flush();
        // One loaded unit supplies the "Ready" row, and the units left alone supply "Not
        // requested".
        f.Loaded(new InterstitialAd(f.Sdk, AdUnits.InterstitialR1));
        f.Sdk.OpenAdInspector(_ => { });
        f.Frames();

        var panel = f.Sdk.Views.InspectorObject;
        var texts = panel.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        foreach (var row in f.Sdk.Inspector.Rows()) Assert.Contains(row.AdUnitId, texts);
        Assert.Contains("Ready", texts);
        Assert.Contains("Not requested", texts);

        // Single also requires that the panel has just one button, so adding another means
        // choosing the close button differently here.
        var close = panel.GetComponentsInChildren<Button>().Single();
        f.Click(Fixture.Centre(close.GameObject));
        Assert.False(f.Sdk.Inspector.IsOpen);
        Assert.Null(f.Sdk.Views.InspectorObject);
    }
}
