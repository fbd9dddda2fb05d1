/*
 * Tests the physics warm-up from two sides. One test reads the result flags of a run to confirm
 * that it reached contact, sleep, separation and ray hits. The other plays the same scene twice,
 * first alone and then with warm-up runs on a second thread, and requires identical poses,
 * counters, log lines and stored settings. Scene and Play must therefore be repeatable, with a
 * fixed seed, fixed starting poses and a fixed time step.
 */
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class PhysicsWarmUpTests
{
    [Fact]
    public void The_private_run_stacks_boxes_lets_them_sleep_throws_one_off_and_hits_them_with_rays()
    {
        // Each is a path the warm-up exists to compile; a run that stops touching would warm nothing.
        var r = PhysicsWarmUp.Run();
        Assert.True(r.Stacked, "a box came to rest on another");
        Assert.True(r.Slept, "everything went to sleep");
        Assert.True(r.Separated, "the top box left the pile");
        Assert.True(r.RayHit, "rays hit the boxes");
    }

    /// <summary>Two boxes dropped on a slab, one tipping off the other; the world's log holds a line per frame.</summary>
    static (TestWorld t, List<Rigidbody> bodies) Scene(MemorySettingsStore store)
    {
        var t = new TestWorld(seed: 5, settings: store);
        var top = t.World.Create("Top");
        top.AddComponent<BoxCollider>().Size = new Vector3(4, 0.3f, 4);
        // Half the slab's thickness below zero, so its top lies at y = 0.
        top.Transform.Position = new Vector3(0, -0.15f, 0);
        var bodies = new List<Rigidbody>();
        // The second box is 0.3 off along x, more than the lower box's half width of 0.25. It
        // still lands on it, but with its centre past the edge, so it tips.
        foreach (var at in new[] { new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1.4f, 0.1f) })
        {
            var go = t.World.Create("Box");
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.3f, 0.4f);
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        return (t, bodies);
    }

    static List<string> Play(TestWorld t, List<Rigidbody> bodies, int frames)
    {
        var poses = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            t.World.Frame(TestWorld.Dt);
            // The round-trip format keeps the full precision of the position, so even the smallest
            // difference between two runs changes the text.
            foreach (var b in bodies) poses.Add(b.Position.ToString("R", null) + b.Rotation.ToString());
            t.World.Log("frame " + i);
        }
        return poses;
    }

    [Fact]
    public void A_world_stepped_while_the_warm_up_runs_beside_it_moves_and_stores_exactly_as_without_it()
    {
        var aloneStore = new MemorySettingsStore();
        // Both stores start with the same value, so a write or removal in just one of the runs
        // shows up in the final comparison.
        aloneStore.SetInt("Bunny", 3);
        var (alone, aloneBodies) = Scene(aloneStore);
        // The reference run is finished before the warm-up thread exists, so nothing runs beside
        // it.
        var expected = Play(alone, aloneBodies, 150);

        var store = new MemorySettingsStore();
        store.SetInt("Bunny", 3);
        var (t, bodies) = Scene(store);
        // Three runs in a row make it likelier that the warm-up overlaps much of the 150 frames.
        var warm = new Thread(() => { for (int i = 0; i < 3; i++) PhysicsWarmUp.Run(); });
        warm.Start();
        var poses = Play(t, bodies, 150);
        // Waits for the warm-up to end before comparing, so that anything it changed late is still
        // caught.
        warm.Join();

        // Exact equality, with no tolerance: both lists hold two poses per frame, 300 in all, in
        // the same order.
        Assert.Equal(expected, poses);
        Assert.Equal(alone.World.Physics.StepCount, t.World.Physics.StepCount);
        Assert.Equal(alone.World.Physics.BodyCount, t.World.Physics.BodyCount);
        Assert.Equal(alone.Log.Lines, t.Log.Lines);
        Assert.Equal(aloneStore.Values, store.Values);
    }
}
