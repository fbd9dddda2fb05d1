using System.Numerics;
using BenchmarkDotNet.Attributes;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Bench;

/// <summary>
/// A store-sized canvas (a grid of 60 cards, each a shadow, a face, an icon, two labels and a button):
/// the per-frame UI refresh (layout and draw lists), a hit test, and a full frame with the pointer moving
/// over the grid. Bytes per operation should be zero in steady state.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    World world;
    ScriptedInput input;
    int step;

    [GlobalSetup]
    public void Setup()
    {
        var p = Platform.Headless();
        input = (ScriptedInput)p.Input;
        world = new World(p, seed: 1);
        world.Screen.Width = 540;
        world.Screen.Height = 960;
        var canvas = world.UI.CreateCanvas("Canvas");
        world.Build(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                var card = world.CreateUI("card" + i, canvas.Transform);
                ((RectTransform)card.Transform).Place(Vector2.Zero, new Vector2(200, 240), new Vector2(20 + (i % 3) * 230, 20 + (i / 3) * 60));
                var shadow = world.CreateUI("shadow", card.Transform).AddComponent<Image>();
                shadow.RaycastTarget = false;
                ((RectTransform)shadow.Transform).Stretch(-10, -10, -10, -10);
                var face = world.CreateUI("face", card.Transform).AddComponent<Image>();
                ((RectTransform)face.Transform).Stretch();
                face.GameObject.AddComponent<Button>();
                world.CreateUI("icon", face.Transform).AddComponent<Image>().RaycastTarget = false;
                world.CreateUI("name", face.Transform).AddComponent<Text>().Value = "Toy " + i;
                world.CreateUI("price", face.Transform).AddComponent<Text>().Value = "<b>Get 1</b>\n150";
            }
        });
        for (int i = 0; i < 10; i++) world.Frame(1f / 60f);
    }

    [Benchmark]
    public void Refresh() => world.UI.Refresh();

    [Benchmark]
    public bool HitTest() => world.UI.IsOverUI(new Vector2(300, 500));

    [Benchmark]
    public void FrameWithPointerMoving()
    {
        step = (step + 1) % 200;
        input.MoveTo(20 + step * 2.5f, 100 + step * 3);
        world.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
