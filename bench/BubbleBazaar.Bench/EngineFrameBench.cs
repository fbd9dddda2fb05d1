/*
 * Measures one World.Frame call on a crowded scene. Setup fills the world once and runs it until
 * it is in steady motion, and Frame then advances that same world, so state carries over from one
 * invocation to the next. Endless tweens, bobbing objects and a looping particle effect keep the
 * load alive however long the run lasts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Bench;

/// <summary>
/// One engine frame of a scene with 1,000 active objects whose behaviours do a little work each
/// Update, 200 running tweens, 50 rigid bodies resting on a table and a looping particle effect: frame cost
/// and bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    World world;

    sealed class Bobber : Behaviour
    {
        public float Phase;
        protected internal override void Update()
        {
            Phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(Phase) * 0.1f;
            Transform.LocalPosition = p;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(Platform.Headless(), seed: 1);
        world.Build(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var go = world.Create("obj" + i);
                // Lays the objects out 40 to a row: object 85 lands at x 5, z 2.
                go.Transform.Position = new Vector3(i % 40, 0, i / 40);
                go.AddComponent<Bobber>().Phase = i * 0.01f;
            }
            var table = world.Create("table");
            table.Transform.Position = new Vector3(20, -10.5f, 12);
            table.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            for (int i = 0; i < 50; i++)
            {
                var toy = world.Create("toy" + i);
                // The table's top is at y -10, so the lowest boxes start 0.8 above it and fall.
                // Toy 23 starts at (14, -6.6, 9).
                toy.Transform.Position = new Vector3(5 + (i % 10) * 3, -9 + (i / 10) * 1.2f, 5 + (i % 7) * 2);
                toy.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.4f, 0.8f);
                toy.AddComponent<Rigidbody>();
            }
            var fx = world.Create("sparkles").AddComponent<ParticleSystem>();
            fx.Loop = true;
            // With no burst, 100 particles a second living 1 s level off at about 100 alive.
            fx.BurstCount = 0;
            fx.RateOverTime = 100;
            fx.LifetimeMin = fx.LifetimeMax = 1f;
            fx.PlayOnAwake = true;
        });
        for (int i = 0; i < 200; i++)
        {
            var t = world.Create("tweened" + i).Transform;
            if (i % 2 == 0) t.DOMove(new Vector3(0, 5, i), 1f).SetLoops(-1, LoopType.Yoyo);
            else t.DOLocalRotate(new Vector3(0, 180, 0), 1f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        }
        // Three simulated seconds let the boxes drop and the particle count level off before
        // measuring.
        for (int i = 0; i < 180; i++) world.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
