/*
 * Measures time-based work in whole frames: sequences, delayed calls, tweens and jobs queued for
 * the frame thread. Runner logs the frame number at each step, so a test sets WaitWith, starts Seq
 * and looks at the list. StartSequence runs the first step at once, inside the call; later steps
 * need frames to be advanced. At 60 frames a second 0.1 s is 6 frames, or 12 at half time scale.
 * Some clocks are started late, to show that the frame counts do not depend on elapsed time.
 */
using System.Collections.Generic;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class SequenceTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<int> Steps = new();
        public Wait WaitWith;
        public IEnumerator<Wait> Seq()
        {
            Steps.Add(Time.FrameCount);
            yield return WaitWith;
            Steps.Add(Time.FrameCount);
            yield return WaitWith;
            Steps.Add(Time.FrameCount);
        }
        public int Calls;
        public void Ping() => Calls++;
    }

    // A window left open for days: the clocks start late, and every wait must still take the same frames.
    static readonly double[] Starts = { 0, 1e6, 1e8 };

    public static TheoryData<string, float, int[], double> Waits()
    {
        var rows = new (string, float, int[])[]
        {
            // kind, time scale, frames at which the three steps ran (60 fps, started in frame 1)
            ("frames3", 1f, new[] { 1, 4, 7 }),
            ("seconds0.1", 1f, new[] { 1, 7, 13 }),
            ("seconds0.1", 0.5f, new[] { 1, 13, 25 }),
            ("unscaled0.1", 0.5f, new[] { 1, 7, 13 }),
            ("seconds0", 1f, new[] { 1, 2, 3 }),
        };
        var data = new TheoryData<string, float, int[], double>();
        // Each row is repeated for each start, 5 x 3 = 15 cases; the expected frames stay the same
        // because FrameCount does not follow StartAt.
        foreach (var start in Starts)
            foreach (var (kind, scale, frames) in rows) data.Add(kind, scale, frames, start);
        return data;
    }

    [Theory, MemberData(nameof(Waits))]
    public void Waits_resume_on_the_expected_frame(string kind, float timeScale, int[] expected, double start)
    {
        var t = new TestWorld();
        t.World.Time.StartAt(start);
        t.World.Time.TimeScale = timeScale;
        var r = t.World.Create("r").AddComponent<Runner>();
        // A wait of 0 s still costs one frame, hence the steps at 1, 2 and 3.
        r.WaitWith = kind switch
        {
            "frames3" => Wait.Frames(3),
            "seconds0.1" => Wait.Seconds(0.1f),
            "seconds0" => Wait.Seconds(0f),
            _ => Wait.UnscaledSeconds(0.1f),
        };
        // This frame makes FrameCount 1, the number that the first step then records.
        t.Frames(1);
        r.StartSequence(r.Seq());
        t.Frames(40);
        Assert.Equal(expected, r.Steps);
    }

    public static TheoryData<double> StartTimes() => new(Starts);

    [Theory, MemberData(nameof(StartTimes))]
    public void Delayed_calls_and_tweens_take_the_same_frames_late_in_a_session(double start)
    {
        var t = new TestWorld();
        t.World.Time.StartAt(start);
        var r = t.World.Create("r").AddComponent<Runner>();
        // The completion callback captures frame and reads its current value, so the loop below
        // has to count with this variable and not one of its own.
        int calledAt = -1, tweenDoneAt = -1, frame = 0;
        float lastValue = -1f;
        t.Frames(1);
        r.Invoke(nameof(Runner.Ping), 0.5f);
        t.World.Tweens.To(r, 0f, 1f, 0.25f, v => lastValue = v).OnComplete(() => tweenDoneAt = frame);
        for (frame = 1; frame <= 60; frame++)
        {
            t.World.Frame(TestWorld.Dt);
            if (r.Calls == 1 && calledAt < 0) calledAt = frame;
        }
        // 0.5 s is 30 frames and 0.25 s is 15, counted from the frame after the start.
        Assert.Equal(30, calledAt);
        Assert.Equal(15, tweenDoneAt);
        Assert.Equal(1f, lastValue);
        // The float view of a late clock is coarse, the clock itself is not.
        Assert.Equal(start + 61 * (double)TestWorld.Dt, t.World.Time.TimeAsDouble, 6);
    }

    sealed class StopsItself : Behaviour
    {
        public int Steps;
        public bool Deactivate;
        public IEnumerator<Wait> Seq()
        {
            Steps++;
            // Either way the sequence is stopped from inside its own first step, before
            // StartSequence has returned its handle.
            if (Deactivate) GameObject.SetActive(false); else StopAllSequences();
            yield return Wait.Frame;
            Steps++;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_stopped_in_its_first_step_never_runs_again(bool deactivate)
    {
        var t = new TestWorld();
        var go = t.World.Create("r");
        var r = go.AddComponent<StopsItself>();
        r.Deactivate = deactivate;
        t.Frames(1);
        var h = r.StartSequence(r.Seq());
        Assert.False(h.IsRunning);
        // Activating the object again must not bring the stopped sequence back.
        go.SetActive(true);
        t.Frames(5);
        Assert.Equal(1, r.Steps);
        Assert.Equal(0, t.World.Sequences.RunningCount);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_sequences_and_disabling_does_not()
    {
        var t = new TestWorld();
        var go = t.World.Create("r");
        var r = go.AddComponent<Runner>();
        r.WaitWith = Wait.Frame;
        t.Frames(1);
        var h = r.StartSequence(r.Seq());
        r.Enabled = false;
        t.Frames(1);
        // Step 1 ran inside StartSequence, step 2 in a frame with the behaviour disabled.
        Assert.Equal(2, r.Steps.Count);

        r.Enabled = true;
        go.SetActive(false);
        Assert.False(h.IsRunning);
        go.SetActive(true);
        t.Frames(5);
        Assert.Equal(2, r.Steps.Count);
    }

    [Fact]
    public void Delayed_calls_run_once_on_scaled_time_and_can_be_cancelled()
    {
        var t = new TestWorld();
        var r = t.World.Create("r").AddComponent<Runner>();
        t.World.Time.TimeScale = 0.5f;
        r.Invoke(nameof(Runner.Ping), 0.5f);
        // At half speed 0.5 s takes 60 frames. The test looks after 59 and after 61, which leaves
        // room for rounding at the boundary.
        t.Frames(59);
        Assert.Equal(0, r.Calls);
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        t.Frames(2);
        Assert.Equal(1, r.Calls);
        t.Frames(120);
        Assert.Equal(1, r.Calls);

        r.Invoke(nameof(Runner.Ping), 0.1f);
        r.CancelInvoke(nameof(Runner.Ping));
        t.Frames(30);
        Assert.Equal(1, r.Calls);
    }

    [Fact]
    public void A_delayed_call_to_a_missing_method_logs_and_does_nothing()
    {
        var t = new TestWorld();
        var r = t.World.Create("r").AddComponent<Runner>();
        r.Invoke("Nope", 0f);
        t.Frames(2);
        Assert.Contains(t.Log.Lines, l => l.Contains("Nope") && l.Contains("couldn't be called"));
        Assert.Empty(t.World.Errors);
    }

    [Fact]
    public void Executor_runs_work_queued_from_another_thread_on_the_frame_thread()
    {
        var t = new TestWorld();
        int frameThread = System.Environment.CurrentManagedThreadId, ranOn = -1;
        var th = new System.Threading.Thread(() => t.World.MainThread.Enqueue(() => ranOn = System.Environment.CurrentManagedThreadId));
        th.Start();
        // Join makes sure the job is queued before the next check, so -1 there means that it is
        // waiting for a frame.
        th.Join();
        Assert.Equal(-1, ranOn);
        t.Frames(1);
        Assert.Equal(frameThread, ranOn);
    }
}
