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
        Refs = GameScene.Of(World);
        Settle(0.1f);
    }

    /// <summary>Runs frames so tweens (modals dropping in, the camera moving) come to rest.</summary>
    public void Settle(float seconds = 1.5f)
    {
        for (float t = 0; t < seconds; t += 1 / 60f) World.Frame(1 / 60f);
        World.UI.Refresh();
    }

    /// <summary>
    /// Lets the headless advert network answer everything asked of it (initialisation, then the requests that
    /// follow), so the banner shows and the screens make room for it as they do online in the real window.
    /// </summary>
    public void AnswerAdverts()
    {
        var network = World.Platform.AdNetwork;
        for (int round = 0; round < 10; round++)
        {
            network.Flush();
            World.Frame(1 / 60f);
            World.Frame(1 / 60f);
            if (network.PendingCount == 0 && World.MainThread.PendingCount == 0) break;
        }
        Settle(0.3f);
    }

    /// <summary>Whether the advert banner is on screen now.</summary>
    public bool BannerShown => MobileAds.For(World).VisibleBanner is not null;

    /// <summary>The banner's top edge, window pixels from the top (the window's height when none shows).</summary>
    public int BannerTop => height - (int)MathF.Round(World.Screen.InsetBottom);

    /// <summary>
    /// Where a full-screen advert's close button (its centre, and a point of its face clear of the X) and its AD badge are in a window of this size, read from the
    /// SDK's own views with an interstitial shown until it may be closed.
    /// </summary>
    public static ((int x, int y) close, (int x, int y) closeFace, (int x, int y) badge) Advert(int width, int height)
    {
        using var w = new World(Platform.Headless(), 1);
        w.Screen.Width = width;
        w.Screen.Height = height;
        AdsSetup.Serve(w.Platform.AdNetwork);
        var ad = new InterstitialAd(MobileAds.For(w), AdUnits.Interstitial);
        ad.LoadAd(new AdRequest.Builder().Build());
        w.Platform.AdNetwork.Flush();
        w.Frame(1 / 60f);
        ad.Show();
        for (float t = 0; t < 4f; t += 1 / 30f) w.Frame(1 / 30f);
        w.UI.Refresh();
        var overlay = w.Find("AdOverlay") ?? throw new InvalidOperationException("no advert on screen");
        (int, int) At(string path, float fx)
        {
            var go = overlay.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"the advert has no '{path}'");
            var r = ((RectTransform)go.Transform).WorldRect;
            var c = r.Center + new Vector2(fx * r.Width, 0);
            return ((int)MathF.Round(c.X), height - (int)MathF.Round(c.Y));
        }
        return (At("Column/AdClose", 0), At("Column/AdClose", -0.32f), At("Column/AdBadge/Face", -0.3f));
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
