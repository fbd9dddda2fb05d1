using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// The game scene built headless at the window's size, so tests click where the real layout puts things
/// (window pixels, top-left origin) instead of guessing. Drive it into the state to measure, settle it, read.
/// </summary>
public sealed class ScreenLayout : IDisposable
{
    public World World { get; }
    public GameScene.Refs Refs { get; }
    readonly int height;

    public ScreenLayout(int width, int height, params (string key, int value)[] settings)
    {
        this.height = height;
        var store = new MemorySettingsStore();
        foreach (var (k, v) in settings) store.SetInt(k, v);
        World = new World(Platform.Headless(store), 1);
        World.Screen.Width = width;
        World.Screen.Height = height;
        World.Build(() => GameScene.Build(World));
        Refs = GameScene.Last;
        Settle(0.1f);
    }

    /// <summary>Runs frames so tweens (modals dropping in, the camera moving) come to rest.</summary>
    public void Settle(float seconds = 1.5f)
    {
        for (float t = 0; t < seconds; t += 1 / 60f) World.Frame(1 / 60f);
        World.UI.Refresh();
    }

    /// <summary>Centre of a UI object, optionally moved by a fraction of its size (-0.5..0.5 reaches the edges).</summary>
    public (int x, int y) Ui(GameObject go, float fx = 0, float fy = 0)
    {
        var r = ((RectTransform)go.Transform).WorldRect;
        var c = r.Center + new Vector2(fx * r.Width, fy * r.Height);
        return ((int)MathF.Round(c.X), height - (int)MathF.Round(c.Y));
    }

    public (int x, int y) Ui(string name) => Ui(World.Find(name) ?? throw new InvalidOperationException($"no object '{name}'"));

    public (int x, int y) Ui(Button b, float fx = 0, float fy = 0) => Ui(b.GameObject, fx, fy);

    /// <summary>A child of <paramref name="root"/> by path ("Panel/Retry").</summary>
    public (int x, int y) Ui(GameObject root, string path) =>
        Ui((root.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' under {root.Name}")).GameObject);

    /// <summary>A world point seen from the main camera where it is now.</summary>
    public (int x, int y) Scene(Vector3 world)
    {
        var s = World.MainCamera.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), height - (int)MathF.Round(s.Y));
    }

    /// <summary>
    /// Centre of one control of a partial layout (<paramref name="build"/> makes what it needs inside a build
    /// and returns the control), laid out headless at the window's size.
    /// </summary>
    public static (int x, int y) Point(int width, int height, Func<World, RectTransform> build)
    {
        using var w = new World(Platform.Headless(), 1);
        w.Screen.Width = width;
        w.Screen.Height = height;
        RectTransform rt = null;
        w.Build(() => rt = build(w));
        w.UI.Refresh();
        var c = rt.WorldRect.Center;
        return ((int)MathF.Round(c.X), height - (int)MathF.Round(c.Y));
    }

    /// <summary>Window pixel of a world point seen from the trading camera pose.</summary>
    public static (int x, int y) OnTable(int width, int height, Vector3 world)
    {
        using var w = new World(Platform.Headless(), 1);
        w.Screen.Width = width;
        w.Screen.Height = height;
        Camera cam = null;
        w.Build(() =>
        {
            var go = w.Create("cam");
            cam = go.AddComponent<Camera>();
            go.Transform.Position = GameScene.TradeCameraPosition;
            go.Transform.LocalEulerAngles = GameScene.TradeCameraEuler;
        });
        var s = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), height - (int)MathF.Round(s.Y));
    }

    public void Dispose() => World.Dispose();
}
