/*
 * Drives a TestWorld frame by frame and checks the two answers the world gives about whether
 * something is still going on. Idle turns false for motion and fresh input; Settled also waits for
 * sequences, delayed calls, held keys and falling bodies, but leaves out ambient tweens and upkeep
 * calls. A test starts one activity, advances the world and compares both answers while it is
 * pending or after it has ended. One frame, TestWorld.Dt, is a sixtieth of a second.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

/// <summary>World.Idle: true only once nothing the engine drives is moving.</summary>
public class IdleTests
{
    [Theory]
    [InlineData("tween")]
    [InlineData("particles")]
    [InlineData("press")]
    [InlineData("pointer move")]
    [InlineData("back key")]
    public void Activity_keeps_the_world_busy_until_it_is_over(string activity)
    {
        var t = new TestWorld();
        var w = t.World;
        GameObject go = null;
        ParticleSystem ps = null;
        w.Build(() =>
        {
            go = w.Create("Thing");
            ps = go.AddComponent<ParticleSystem>();
            // The particle lifetime of 0.2 s and the tween of 0.25 s below both end well inside
            // the 40 frames, about 0.67 s, that run before the last check.
            ps.BurstCount = 5; ps.LifetimeMin = ps.LifetimeMax = 0.2f; ps.Duration = 0.1f;
        });
        t.Frames(2);
        Assert.True(w.Idle);

        switch (activity)
        {
            case "tween": go.Transform.DOMove(new Vector3(1, 0, 0), 0.25f); break;
            case "particles": ps.Play(); break;
            case "press": t.Input.Press(10, 10); break;
            case "pointer move": t.Input.MoveTo(30, 40); break;
            case "back key": t.Input.Back(); break;
        }
        w.Frame(TestWorld.Dt);
        Assert.False(w.Idle);

        // Ends the press case, which nothing else in the test would end; the other cases hold
        // nothing down.
        t.Input.Release();
        t.Frames(40);
        Assert.True(w.Idle, activity);
    }
}

/// <summary>World.Settled: idle, and nothing the game asked for later is still to come.</summary>
public class SettledTests
{
    sealed class Later : Behaviour
    {
        public int Fired;
        public void Fire() => Fired++;
        public IEnumerator<Wait> Pause() { yield return Wait.Seconds(0.3f); Fired++; }
    }

    [Theory]
    [InlineData("sequence")]
    [InlineData("delayed call")]
    [InlineData("focus key held")]
    [InlineData("falling body")]
    public void Idle_but_unsettled_until_what_was_started_is_over(string pending)
    {
        var t = new TestWorld();
        var w = t.World;
        Later later = null;
        w.Build(() => later = w.Create("Later").AddComponent<Later>());
        t.Frames(2);
        Assert.True(w.Settled);

        switch (pending)
        {
            case "sequence": later.StartSequence(later.Pause()); break;
            case "delayed call": later.Invoke(nameof(Later.Fire), 0.3f); break;
            case "focus key held": t.Input.KeyDown(NavKeys.Down); break;
            case "falling body":
                w.Build(() =>
                {
                    var ground = w.Create("Ground");
                    ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
                    var box = w.Create("Box");
                    box.Transform.Position = new Vector3(0, 1.5f, 0);
                    box.AddComponent<BoxCollider>();
                    box.AddComponent<Rigidbody>();
                });
                break;
        }
        t.Frames(3);
        // None of the four cases counts against Idle, not even the falling body; Settled alone
        // reports them. Three frames are 0.05 s, so the 0.3 s waits are still pending.
        Assert.True(w.Idle, pending);
        Assert.False(w.Settled, pending);

        // The key has to go up first, because a held key keeps the world unsettled and the loop
        // gives up after 600 frames, about 10 s.
        t.Input.KeyUp(NavKeys.Down);
        for (int i = 0; i < 600 && !w.Settled; i++) w.Frame(TestWorld.Dt);
        Assert.True(w.Settled, pending);
    }

    [Fact]
    public void An_attract_animation_is_drawn_but_not_waited_for()
    {
        var t = new TestWorld();
        var w = t.World;
        GameObject go = null;
        w.Build(() => go = w.Create("Hint"));
        go.Transform.DOMove(new Vector3(0, 1, 0), 1f).SetAmbient();
        t.Frames(3);
        Assert.False(w.Idle);
        Assert.True(w.Settled);

        // A plain tween must be waited for even on an object that was given an ambient one.
        go.Transform.DOMove(new Vector3(0, 2, 0), 0.2f);
        t.Frames(3);
        Assert.False(w.Settled);
    }

    [Fact]
    public void Upkeep_calls_are_not_waited_for_but_the_same_call_of_another_behaviour_is()
    {
        var t = new TestWorld();
        var w = t.World;
        Later upkeep = null, other = null;
        w.Build(() =>
        {
            upkeep = w.Create("Reloader").AddComponent<Later>();
            other = w.Create("Other").AddComponent<Later>();
        });
        // 30 s is about 1800 frames, so both calls are still pending when checked; the Upkeep flag
        // of the owner is what separates them.
        upkeep.Upkeep = true;
        upkeep.Invoke(nameof(Later.Fire), 30f);
        t.Frames(2);
        Assert.True(w.Settled);

        other.Invoke(nameof(Later.Fire), 30f);
        t.Frames(2);
        Assert.False(w.Settled);
    }
}
