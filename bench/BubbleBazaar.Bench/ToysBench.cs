using System.Numerics;
using BenchmarkDotNet.Attributes;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Bench;

/// <summary>
/// The pop-it toys: building every level (part of loading the game scene), a frame of a finger held on a
/// two-sided pop-it (one ray cast per touch), and re-blending a pressed bubble's dome for drawing.
/// </summary>
[MemoryDiagnoser]
public class ToysBench
{
    World world;
    TwoSidedBlendShapes toy;
    ScriptedInput input;
    SkinnedMeshRenderer bubble;
    int weight;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(Platform.Headless(), seed: 1);
        input = (ScriptedInput)world.Platform.Input;
        world.Build(() =>
        {
            var cam = world.Create("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            cam.Transform.Position = GameScene.PopitCameraPosition;
            cam.Transform.LocalEulerAngles = GameScene.PopitCameraEuler;
        });
        var levels = PopitLevels.Build(world, world.Create("Levels").Transform);
        levels[0].SetActive(true);
        world.Frame(1f / 60f);
        toy = levels[0].GetComponentInChildren<TwoSidedBlendShapes>();
        bubble = toy.Front[0];
        // A finger resting on the body between bubbles: every frame casts and hits nothing pressable.
        var s = world.MainCamera.WorldToScreenPoint(new Vector3(0, -1.1f, -0.2f));
        input.Press(s.X, s.Y);
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);
    }

    [Benchmark]
    public void BuildAllLevels()
    {
        var w = new World(Platform.Headless(), seed: 1);
        PopitLevels.Build(w, w.Create("Levels").Transform);
        w.Dispose();
    }

    [Benchmark]
    public void FrameWithFingerHeld() => world.Frame(1f / 60f);

    [Benchmark]
    public Mesh BlendPressedBubble()
    {
        weight = (weight + 10) % 110;
        bubble.SetBlendShapeWeight(0, weight == 0 ? 5 : weight);
        return bubble.DrawMesh;
    }
}
