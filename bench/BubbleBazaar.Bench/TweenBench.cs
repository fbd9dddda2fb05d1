using System.Numerics;
using BenchmarkDotNet.Attributes;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Bench;

/// <summary>Advancing 200 running tweens of mixed kinds: cost and bytes per frame in steady state.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    World world;
    Transform[] targets;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(Platform.Headless(), seed: 1);
        targets = new Transform[200];
        for (int i = 0; i < targets.Length; i++)
        {
            var t = world.Create("t" + i).Transform;
            targets[i] = t;
            // Endless yoyo loops keep 200 tweens running however long the benchmark runs.
            switch (i % 4)
            {
                case 0: t.DOMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DOLocalRotate(new Vector3(0, 180, 0), 1.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.DOScale(1.5f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                default: t.DOShakePosition(2f, 0.3f).SetLoops(-1); break;
            }
        }
        for (int i = 0; i < 120; i++) world.Frame(1f / 60f);
    }

    [Benchmark]
    public void AdvanceFrame() => world.Tweens.Advance();

    /// <summary>Fire-and-forget tweens created and completed every frame (pool reuse).</summary>
    [Benchmark]
    public void CreateAndComplete()
    {
        for (int i = 0; i < 20; i++) targets[i].DOMoveY(i, 0f);
        world.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
