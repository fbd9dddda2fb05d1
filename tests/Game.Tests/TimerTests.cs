/*
 * Checks two on-screen timers by stepping a test world through simulated time: a 3-2-1 countdown
 * that hides a panel, and a ten-second timer with a label and a filling image. The two builder
 * methods create the objects inside World.Build and hand back references. The tests then advance
 * frames and read the text, fill, flags and panel state. Whoever calls a builder owns the returned
 * world and must dispose it, which the tests do through a using declaration.
 */
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class TimerTests
{
    /// <summary>
    /// The label is a child of the panel that the countdown hides, and the countdown sits on that
    /// same panel, so showing the panel again is what restarts it.
    /// </summary>
    static (ScreensWorld t, CountdownTimer cd, GameObject panel) Countdown()
    {
        var t = new ScreensWorld();
        CountdownTimer cd = null;
        GameObject panel = null;
        t.World.Build(() =>
        {
            panel = t.World.CreateUI("AdTimer");
            var label = t.World.CreateUI("Count", panel.Transform).AddComponent<Text>();
            cd = panel.AddComponent<CountdownTimer>();
            cd.txt = label;
            cd.panel = panel;
        });
        return (t, cd, panel);
    }

    // Runs frames until the panel hides; returns the game time it took and the numbers shown on the way.
    static (float seconds, List<string> shown) RunUntilHidden(ScreensWorld t, CountdownTimer cd, GameObject panel, float dt)
    {
        var shown = new List<string>();
        float start = t.World.Time.Time;
        // The frame limit ends the loop when the panel stays up: 1000 frames of 1/60 s are about
        // 16.7 s, which then fails the caller's range check instead of hanging.
        for (int i = 0; i < 1000 && panel.ActiveSelf; i++)
        {
            t.Frame(dt);
            // Records a number when it differs from the last one, so many frames showing "3" give
            // one entry. The panel is checked again because the frame may just have hidden it.
            if (panel.ActiveSelf && (shown.Count == 0 || shown[^1] != cd.txt.Value)) shown.Add(cd.txt.Value);
        }
        return (t.World.Time.Time - start, shown);
    }

    [Fact]
    public void Countdown_shows_three_two_one_and_hides_its_panel_after_about_2_95_s_each_activation()
    {
        var (t, cd, panel) = Countdown();
        using var _ = t;
        for (int round = 0; round < 2; round++)
        {
            panel.SetActive(true);
            var (seconds, shown) = RunUntilHidden(t, cd, panel, 1f / 60f);
            Assert.Equal(new[] { "3", "2", "1" }, shown);
            Assert.InRange(seconds, 2.95f, 3.0f);
            Assert.Equal(1, cd.i);
        }
    }

    [Fact]
    public void A_long_frame_skips_the_lower_numbers()
    {
        var (t, cd, panel) = Countdown();
        using var _ = t;
        t.Frame(1f / 60f);
        Assert.Equal("3", cd.txt.Value);
        // The limit has to exceed the 4 s frame below for that frame to count in full.
        t.World.Time.MaximumDeltaTime = 10f;
        t.Frame(4f);
        // The long frame itself leaves "3" on screen. The short frame after it hides the panel, so
        // "2" and "1" are not seen.
        Assert.True(panel.ActiveSelf);
        Assert.Equal("3", cd.txt.Value);
        t.Frame(1f / 60f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Countdown_hides_another_panel_once_per_activation()
    {
        using var t = new ScreensWorld();
        CountdownTimer cd = null;
        GameObject target = null, host = null;
        t.World.Build(() =>
        {
            host = t.World.CreateUI("Host");
            target = t.World.CreateUI("Target");
            cd = host.AddComponent<CountdownTimer>();
            cd.panel = target;
        });
        t.Run(3f);
        Assert.False(target.ActiveSelf);
        target.SetActive(true);
        t.Run(3f);
        Assert.True(target.ActiveSelf); // hidden once; the countdown is spent until its next activation
        host.SetActive(false);
        host.SetActive(true);
        t.Run(3f);
        Assert.False(target.ActiveSelf);
    }

    static (ScreensWorld t, Timer timer) RadialTimer()
    {
        var t = new ScreensWorld();
        Timer timer = null;
        t.World.Build(() =>
        {
            var go = t.World.CreateUI("Timer");
            timer = go.AddComponent<Timer>();
            timer.timer = go.AddComponent<Image>();
            timer.text = t.World.CreateUI("Seconds", go.Transform).AddComponent<Text>();
        });
        return (t, timer);
    }

    [Fact]
    public void Timer_counts_ten_seconds_from_its_start_with_a_two_digit_label_and_growing_fill()
    {
        var (t, timer) = RadialTimer();
        using var _ = t;
        t.Run(2f); // starts in the first frame
        t.Run(3.8f);
        // About 5.8 s have run, leaving 4.2 s, which reads "04", and a fill of about 0.58.
        Assert.True(timer.timerStarted);
        Assert.Equal("04", timer.text.Value);
        Assert.InRange(timer.timer.FillAmount, 0.55f, 0.60f);
        t.Run(0f + 4.3f);
        // The total is now about 10.1 s, just past the end.
        Assert.False(timer.timerStarted);
        Assert.Equal("00", timer.text.Value);
        Assert.Equal(1f, timer.timer.FillAmount);
    }

    [Fact]
    public void Tick_restarts_the_countdown_and_runs_the_callback_once()
    {
        var (t, timer) = RadialTimer();
        using var _ = t;
        t.Run(1f);
        int calls = 0;
        timer.Tick(() => calls++, 2f);
        t.Run(0.1f);
        // About 1.9 s remain and read "02", while 4.2 s read "04" in the test above, so the label
        // rounds to the nearest second. The fill is near 0.1 / 2 = 0.05.
        Assert.Equal("02", timer.text.Value);
        Assert.InRange(timer.timer.FillAmount, 0.0f, 0.1f);
        t.Run(2f);
        Assert.Equal(1, calls);
        t.Run(1f);
        Assert.Equal(1, calls);

        // A zero duration finishes in the next frame and still runs its callback.
        timer.Tick(() => calls++, 0f);
        t.Frame();
        Assert.Equal(2, calls);
        Assert.False(timer.timerStarted);
    }
}
