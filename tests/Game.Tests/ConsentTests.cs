/*
 * Runs the consent scene, or a bare PrivacyPolicy, and checks what each choice stores, logs and
 * loads. The nested Consent fixture puts that scene at index 0 and a counter at index 1, so
 * entering the game shows as a rise in GameLoads. Tests usually seed a MemorySettingsStore, build
 * the fixture, which loads the scene and runs one frame, then act through Policy and read the same
 * store back. A stored privacyAccepted of 1 makes the scene move on by itself instead of waiting
 * at the panel.
 */
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class ConsentTests
{
    // The real consent scene at index 0, and an empty game scene at index 1 that records its loads.
    sealed class Consent : IDisposable
    {
        public readonly ScreensWorld T;
        public int GameLoads;

        public Consent(MemorySettingsStore settings = null)
        {
            T = new ScreensWorld(settings);
            T.World.Scenes.Register(0, "Consent", ConsentScene.Build);
            T.World.Scenes.Register(1, "Game", _ => GameLoads++);
            T.World.Scenes.LoadSceneNow(0);
            T.Frame();
        }

        /// <summary>
        /// Passing true includes inactive objects, so the policy is found even while it is hidden.
        /// </summary>
        public PrivacyPolicy Policy => T.World.FindObjectOfType<PrivacyPolicy>(true);
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void First_launch_shows_the_panel_and_waits()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("TradeDone", 1);
        using var c = new Consent(settings);
        // Five seconds is well past the one second after which an already accepted launch moves
        // on, so the absence of a load shows a real wait.
        c.T.Run(5f);
        Assert.True(c.Policy.parentObj.ActiveInHierarchy);
        Assert.Equal(0, c.GameLoads);
        Assert.Equal(0, settings.GetInt("TradeDone"));
        Assert.True(c.T.App.KeepAwake);
        Assert.True(c.T.Log.Contains("AgeValueCheck  : " + ConsentScene.StartAge));
    }

    /// <summary>
    /// The flag turns between 16, which stores 0, and 17, which stores 1; the other rows lie far to
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(16f, 0)]
    [InlineData(17f, 1)]
    [InlineData(6f, 0)]
    [InlineData(70f, 1)]
    public void Accepting_stores_consent_and_the_age_flag_then_loads_the_game(float age, int gdpr)
    {
        var settings = new MemorySettingsStore();
        using var c = new Consent(settings);
        c.Policy._AgeSlider.Value = age;
        c.Policy.PrivacyAccepted();
        c.T.Frame();

        // The default of -1 tells a key that was not written from a stored 0.
        Assert.Equal(gdpr, settings.GetInt("GDPR", -1));
        Assert.Equal(1, settings.GetInt("privacyAccepted"));
        Assert.Equal(1, c.GameLoads);
        Assert.True(c.T.Log.Contains("AgeValueCheck  : " + (int)age));
    }

    [Fact]
    public void A_fractional_age_shows_as_given_and_counts_whole_years()
    {
        // A slider without whole-number steps, as another layout might use.
        var settings = new MemorySettingsStore();
        using var c = new Consent(settings);
        var slider = c.Policy._AgeSlider;
        slider.WholeNumbers = false;
        // Whole years come from dropping the fraction: 16.9 counts as 16 and stores 0, while
        // rounding to 17 would store 1.
        slider.Value = 16.9f;
        Assert.Equal("16.9", c.Policy.AgeText.Value);
        Assert.Equal(16, c.Policy.AgeValueCheck);
        slider.Value = 20f;
        Assert.Equal("20", c.Policy.AgeText.Value);
        slider.Value = 16.9f;
        c.Policy.PrivacyAccepted();
        Assert.Equal(0, settings.GetInt("GDPR", -1));
    }

    [Fact]
    public void Second_launch_centres_the_logo_and_loads_after_one_second()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("privacyAccepted", 1);
        settings.SetInt("TradeDone", 1);
        using var c = new Consent(settings);

        Assert.False(c.Policy.parentObj.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Vector2.Zero, ((RectTransform)c.Policy.logo.Transform).AnchoredPosition);
        Assert.Equal(0, settings.GetInt("TradeDone"));
        // The load is due at one second: 0.9 falls short, and the further 0.15 passes it.
        c.T.Run(0.9f);
        Assert.Equal(0, c.GameLoads);
        c.T.Run(0.15f);
        Assert.Equal(1, c.GameLoads);
    }

    [Fact]
    public void Button_only_instance_accepts_without_a_slider()
    {
        using var t = new ScreensWorld();
        // Accepting loads scene 1, so something has to be registered there even though this test
        // does not count it.
        t.World.Scenes.Register(1, "Game", _ => { });
        PrivacyPolicy p = null;
        t.World.Build(() =>
        {
            var go = t.World.Create("Policy");
            p = go.AddComponent<PrivacyPolicy>();
            p.IsButton = true;
        });
        t.Frame();
        p.PrivacyAccepted();
        // With no slider to read an age from, accepting still writes the flag, as 0, and does not
        // leave the key absent.
        Assert.Equal(0, t.Settings.GetInt("GDPR", -1));
        Assert.Equal(1, t.Settings.GetInt("privacyAccepted"));
    }

    [Fact]
    public void Reject_quits_and_the_link_opens_the_privacy_page()
    {
        using var c = new Consent();
        c.Policy.GoTOPrivacyLink();
        Assert.True(c.T.Log.Contains("Visit Privacy Blog Spot"));
        Assert.Equal("https://bubblebazaar.blogspot.com/p/privacy.html", Assert.Single(c.T.App.OpenedUrls));
        // Checked before the rejection, so the quit request seen at the end cannot have come from
        // opening the link.
        Assert.False(c.T.App.QuitRequested);
        // Without an opener the address shows; the back key closes it and leaves the consent panel up.
        c.T.App.HasOpener = false;
        c.T.Run(LinkOpener.RepeatSeconds);
        c.Policy.GoTOPrivacyLink();
        c.T.Frame();
        Assert.True(c.Policy.Links.GameObject.ActiveSelf);
        c.T.Input.Back();
        c.T.Run(1f);
        Assert.False(c.Policy.Links.GameObject.ActiveSelf);
        Assert.True(c.Policy.parentObj.ActiveInHierarchy);
        c.Policy.PrivacyRejected();
        Assert.True(c.T.App.QuitRequested);
        Assert.Equal(0, c.GameLoads);
    }
}
