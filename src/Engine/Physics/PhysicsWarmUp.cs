using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// A short simulation in a private headless world, run once off the frame thread so the collision,
/// contact, island and sleep code a scene first needs is compiled before a frame needs it: without it,
/// the first toy that lands, touches another, sinks into one or leaves one costs a frame several
/// milliseconds of compiling each. It reads and writes nothing outside its own world.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>What the private simulation went through, so a caller can tell it covered the paths it is for.</summary>
    public readonly record struct Report(int Frames, bool Stacked, bool Slept, bool Separated, bool RayHit);

    const float Dt = 1f / 60f;

    public static Report Run()
    {
        using var world = new World(Platform.Headless(), seed: 0);
        // A slab top with two low stops on it, like a table with buttons.
        Static(world, "Top", new Vector3(0, -0.15f, 0), new Vector3(4.6f, 0.3f, 5f));
        Static(world, "StopA", new Vector3(-1.35f, 0.1f, 2f), new Vector3(0.6f, 0.2f, 0.6f));
        Static(world, "StopB", new Vector3(1.35f, 0.1f, -2f), new Vector3(0.6f, 0.2f, 0.6f));

        // Boxes under a scaled parent with offset colliders, as pooled toys are.
        var parent = world.Create("Boxes");
        parent.Transform.LocalScale = new Vector3(1.05f);
        var low = Box(world, parent.Transform, "Low", new Vector3(0, 0.4f, 0));
        var high = Box(world, parent.Transform, "High", new Vector3(0.25f, 1.1f, 0.1f));
        var carried = Box(world, parent.Transform, "Carried", new Vector3(-1f, 1.2f, -1f));
        carried.IsKinematic = true;

        int frames = 0;
        void Step(int n)
        {
            for (int i = 0; i < n; i++) { world.Frame(Dt); frames++; }
        }

        // Carried across like a dragged toy, then let go.
        for (int i = 0; i < 20; i++)
        {
            carried.MovePosition(carried.Position + new Vector3(0.03f, 0, 0.02f));
            Step(1);
        }
        carried.IsKinematic = false;
        Step(60);
        // A box is 0.21 tall here: resting on the other, not beside it.
        bool stacked = high.Position.Y > low.Position.Y + 0.15f;

        // One put down inside another: a deep contact, pushed apart.
        carried.Position = low.Position + new Vector3(0.05f, 0.1f, 0);
        carried.WakeUp();
        Step(240);
        bool slept = !world.Physics.AnyAwake;

        // The top one thrown off: contacts end and the pile splits up.
        float before = high.Position.Y;
        high.Velocity = new Vector3(0, 3f, 2f);
        Step(30);
        bool separated = high.Position.Y > before + 0.1f || high.Position.Z > 0.6f;

        var hits = new List<RaycastHit>();
        bool rayHit = world.Physics.Raycast(new Ray(new Vector3(0, 5f, 0), -Vector3.UnitY), out _) &
                      world.Physics.RaycastAll(new Ray(new Vector3(0, 5f, 0), -Vector3.UnitY), hits) > 0;
        world.Destroy(high.GameObject);
        Step(2);
        // What a short run may not reach: the tree's rebalancing and the exact arithmetic near-degenerate contacts fall back on.
        CodeWarmUp.Prepare(typeof(Jitter2.World).Assembly, RarePaths);
        return new Report(frames, stacked, slept, separated, rayHit);
    }

    static readonly string[] RarePaths =
    {
        "Jitter2.Collision.DynamicTree", "Jitter2.Collision.ExpansionArithmetic",
    };

    static void Static(World world, string name, Vector3 centre, Vector3 size)
    {
        var go = world.Create(name);
        var box = go.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    static Rigidbody Box(World world, Transform parent, string name, Vector3 at)
    {
        var go = world.Create(name, parent);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.02f, 0.1f, -0.01f);
        box.Size = new Vector3(0.6f, 0.2f, 0.45f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.3f;
        return body;
    }
}
