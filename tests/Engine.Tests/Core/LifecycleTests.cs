/*
 * Pins down the order in which the engine calls a behaviour's methods, from Awake to OnDestroy,
 * and the order of stages inside one frame. Small nested behaviours append names to a static list,
 * and the tests compare that list after running frames. The lists outlive a single test, so a
 * fresh one must be set before a component that writes to it is added; otherwise Awake would meet
 * null or another test's events.
 */
using System.Collections.Generic;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public static List<string> Events;
        public string Id = "";
        protected internal override void Awake() => Events.Add(Id + ".Awake");
        protected internal override void OnEnable() => Events.Add(Id + ".OnEnable");
        protected internal override void Start() => Events.Add(Id + ".Start");
        /// <summary>
        /// The number is the world's frame count, so it includes frames that ran before this
        /// behaviour was active.
        /// </summary>
        protected internal override void Update() => Events.Add(Id + ".Update@" + Time.FrameCount);
        protected internal override void OnDisable() => Events.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Events.Add(Id + ".OnDestroy");
    }

    [Fact]
    public void Awake_enable_then_start_before_first_update_in_next_frame()
    {
        var t = new TestWorld();
        Recorder.Events = new();
        var go = t.World.Create("a");
        go.AddComponent<Recorder>().Id = "a";
        // Awake ran at AddComponent, before the Id was assigned.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Events);
        Recorder.Events.Clear();
        t.Frames(2);
        Assert.Equal(new[] { "a.Start", "a.Update@1", "a.Update@2" }, Recorder.Events);
    }

    [Fact]
    public void Build_defers_awake_until_fields_are_set_and_runs_parents_first()
    {
        var t = new TestWorld();
        Recorder.Events = new();
        t.World.Build(() =>
        {
            var p = t.World.Create("p");
            var c = t.World.Create("c", p.Transform);
            // The child's component is added first and still wakes second, so the order follows
            // the hierarchy and not the order of AddComponent.
            c.AddComponent<Recorder>().Id = "c";
            p.AddComponent<Recorder>().Id = "p";
        });
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, Recorder.Events);
    }

    [Fact]
    public void Inactive_object_is_not_awoken_until_activated_and_deactivation_disables_subtree()
    {
        var t = new TestWorld();
        Recorder.Events = new();
        var p = t.World.Create("p");
        p.SetActive(false);
        var c = t.World.Create("c", p.Transform);
        var r = c.AddComponent<Recorder>();
        r.Id = "c";
        t.Frames(1);
        Assert.Empty(Recorder.Events);
        Assert.False(c.ActiveInHierarchy);

        p.SetActive(true);
        t.Frames(1);
        p.SetActive(false);
        t.Frames(1);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update@2", "c.OnDisable" }, Recorder.Events);
    }

    [Fact]
    public void Destroy_disables_then_destroys_children_first()
    {
        var t = new TestWorld();
        Recorder.Events = new();
        var p = t.World.Create("p");
        p.AddComponent<Recorder>().Id = "p";
        t.World.Create("c", p.Transform).AddComponent<Recorder>().Id = "c";
        // Drops the Awake and OnEnable entries, so that what follows comes from Destroy alone.
        Recorder.Events.Clear();
        t.World.Destroy(p);
        Assert.False(p.IsAlive);
        Assert.Contains("p.OnDestroy", Recorder.Events);
        Assert.True(Recorder.Events.IndexOf("c.OnDestroy") < Recorder.Events.IndexOf("p.OnDestroy"));
        Assert.True(Recorder.Events.IndexOf("p.OnDisable") < Recorder.Events.IndexOf("p.OnDestroy"));
        // Destroy has already done its work without a frame; this one shows that no Update reaches
        // a destroyed behaviour.
        t.Frames(1);
        Assert.DoesNotContain(Recorder.Events, e => e.Contains("Update"));
    }

    sealed class Phases : Behaviour
    {
        public static List<string> Order;
        protected internal override void Start()
        {
            StartSequence(Seq());
            Invoke(nameof(Delayed), 0f);
            // Queued during Start, when the executor stage of this frame has already passed, so it
            // runs at the head of the next one.
            World.MainThread.Enqueue(() => Order.Add("executor"));
        }
        protected internal override void Update() => Order.Add("update");
        IEnumerator<Wait> Seq()
        {
            Order.Add("seq-first-step");
            yield return Wait.Frame;
            Order.Add("seq-resumed");
        }
        void Delayed() => Order.Add("delayed");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        var t = new TestWorld();
        Phases.Order = new();
        t.World.Create("x").AddComponent<Phases>();
        t.Frames(1);
        // StartSequence runs up to the first yield at once, hence before Update, while a delay of
        // 0 still waits for the next frame.
        Assert.Equal(new[] { "seq-first-step", "update" }, Phases.Order);
        Phases.Order.Clear();
        t.Frames(1);
        // Next frame: executor before updates, then sequences, then delayed calls.
        Assert.Equal(new[] { "executor", "update", "seq-resumed", "delayed" }, Phases.Order);
    }

    sealed class Thrower : Behaviour
    {
        public int Updates;
        /// <summary>
        /// The count goes up before the throw, so two updates prove that a behaviour which throws
        /// is called again in the next frame.
        /// </summary>
        protected internal override void Update() { Updates++; throw new System.InvalidOperationException("boom"); }
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_recorded_and_the_frame_goes_on()
    {
        var t = new TestWorld();
        Recorder.Events = new();
        var th = t.World.Create("t").AddComponent<Thrower>();
        t.World.Create("r").AddComponent<Recorder>().Id = "r";
        t.Frames(2);
        Assert.Equal(2, th.Updates);
        Assert.Equal(2, t.World.Errors.Count);
        Assert.Contains("r.Update@2", Recorder.Events);
    }
}
