using System.Numerics;
using BenchmarkDotNet.Attributes;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Bench;

/// <summary>
/// 50 rigid boxes dropped onto a table plus 100 ray casts per frame: cost and bytes per frame while the
/// pile settles (each invocation replays the first 2 s from the same start) and once it has come to rest.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Bodies = 50, Rays = 100, SettleFrames = 120;
    const float Dt = 1f / 60f;

    World world;
    Rigidbody[] bodies;
    Vector3[] starts;
    Ray[] rays;
    public int Hits;

    World Build()
    {
        var w = new World(Platform.Headless(), seed: 1);
        var table = w.Create("table");
        table.Transform.Position = new Vector3(0, -0.5f, 0);
        table.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        bodies = new Rigidbody[Bodies];
        starts = new Vector3[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            var go = w.Create("toy" + i);
            starts[i] = new Vector3(i % 5 * 1.5f - 3f, 1 + i / 25 * 1.5f, i / 5 % 5 * 1.5f - 3f);
            go.Transform.Position = starts[i];
            go.Transform.EulerAngles = new Vector3(0, i * 17, 0);
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            else go.AddComponent<SphereCollider>().Radius = 0.4f;
            bodies[i] = go.AddComponent<Rigidbody>();
        }
        rays = new Ray[Rays];
        for (int i = 0; i < Rays; i++)
            rays[i] = new Ray(new Vector3(i % 10 - 4.5f, 10, i / 10 - 4.5f), -Vector3.UnitY);
        return w;
    }

    void CastRays()
    {
        int hits = 0;
        for (int r = 0; r < rays.Length; r++)
            if (world.Physics.Raycast(rays[r], out _, 100f)) hits++;
        Hits = hits;
    }

    [GlobalSetup(Target = nameof(SettlingFrame))]
    public void SetupSettling() => world = Build();

    [IterationSetup(Target = nameof(SettlingFrame))]
    public void ResetPile()
    {
        for (int i = 0; i < Bodies; i++)
        {
            bodies[i].Transform.Position = starts[i];
            bodies[i].Transform.EulerAngles = new Vector3(0, i * 17, 0);
            bodies[i].Velocity = Vector3.Zero;
            bodies[i].AngularVelocity = Vector3.Zero;
            bodies[i].WakeUp();
        }
    }

    /// <summary>One frame of the falling, colliding pile, with the ray casts.</summary>
    [Benchmark(OperationsPerInvoke = SettleFrames)]
    public void SettlingFrame()
    {
        for (int f = 0; f < SettleFrames; f++)
        {
            world.Frame(Dt);
            CastRays();
        }
    }

    [GlobalSetup(Target = nameof(RestingFrame))]
    public void SetupResting()
    {
        world = Build();
        for (int f = 0; f < 600; f++) world.Frame(Dt);
    }

    /// <summary>One frame once everything sleeps, with the ray casts.</summary>
    [Benchmark]
    public void RestingFrame()
    {
        world.Frame(Dt);
        CastRays();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
