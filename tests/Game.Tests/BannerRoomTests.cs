/*
 * Loads the game scene in a headless world, opens one screen at one window size, and fails if
 * anything the player reads or presses lies under the advert banner. The banner's upper edge is
 * taken from Screen.InsetBottom, and texts and raycast targets outside the advert canvas are
 * measured against it, with y rising from the bottom. For a toy level the same limit applies to
 * the projected corners of the toy's renderers.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>With the advert banner up, every screen of the game scene lays out above it, at any window shape.</summary>
public sealed class BannerRoomTests
{
    public enum Screen { Menu, PopitLevel, Completion, Tables, Settings, Exit }

    public static TheoryData<int, int, Screen> Cases()
    {
        var d = new TheoryData<int, int, Screen>();
        foreach (var (w, h) in new[] { (540, 960), (360, 640), (1280, 720), (1000, 500) })
            foreach (Screen s in System.Enum.GetValues(typeof(Screen)))
                d.Add(w, h, s);
        return d;
    }

    [Theory, MemberData(nameof(Cases))]
    public void Nothing_a_player_reads_or_presses_is_under_the_banner(int width, int height, Screen screen)
    {
        using var w = new World(Platform.Headless(new MemorySettingsStore(), new HeadlessApp()), seed: 2);
        w.Screen.Width = width;
        w.Screen.Height = height;
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        var r = GameScene.Of(w);
        var s = r.Screens;
        // Alternates network answers and frames six times, so a request made in response to an
        // earlier answer is served too, then runs 90 frames (1.5 seconds) and refreshes the UI
        // before the draw lists are read. It is needed once for start-up and again after the
        // screen opens.
        void Answer()
        {
            for (int i = 0; i < 6; i++) { w.Platform.AdNetwork.Flush(); w.Frame(1 / 60f); }
            for (int i = 0; i < 90; i++) w.Frame(1 / 60f);
            w.UI.Refresh();
        }
        Answer();

        switch (screen)
        {
            case Screen.PopitLevel:
                r.LevelManager.PlayPopits();
                break;
            case Screen.Completion:
                r.CompletionPanel.SetActive(true);
                foreach (var go in new[] { r.LevelManager.goToGameType, r.LevelManager.x5coins }) go.SetActive(true);
                break;
            case Screen.Tables: s.UIManager.ShowTabel(); break;
            case Screen.Settings: s.SettingsPanel.SetActive(true); break;
            case Screen.Exit: s.UIManager.ShowExitDialog(); break;
        }
        Answer();
        var banner = MobileAds.For(w).VisibleBanner;
        // Without a visible banner and a positive inset, the checks below would pass for almost
        // any layout.
        Assert.NotNull(banner);
        float top = w.Screen.InsetBottom;
        Assert.True(top > 0, "the banner reserves no room");

        var under = new List<string>();
        foreach (var canvas in w.UI.Canvases)
        {
            if (canvas.SortOrder == MobileAds.CanvasSortOrder) continue;
            foreach (var item in canvas.DrawList)
            {
                var g = item.Graphic;
                if (g is not Text && !g.RaycastTarget) continue;   // decoration may run off the edges
                var rect = ((RectTransform)g.Transform).WorldRect;
                // A row scrolled out of view is left with no area here and is skipped by the size
                // test that follows.
                if (item.Clipped) rect = rect.Intersect(item.Clip);   // what a scroll view's mask lets show
                if (rect.Width <= 0.5f || rect.Height <= 0.5f) continue;
                if (rect.Y < top - 0.5f) under.Add($"{g.GameObject.Name} {rect}");
            }
        }
        Assert.True(under.Count == 0, $"under the banner (top {top}): {string.Join(", ", under)}");

        if (screen == Screen.PopitLevel)
        {
            // The toy itself is seen above the strip too.
            var cam = w.MainCamera;
            foreach (var rd in r.LevelManager.CurrentLevelGO.GetComponentsInChildren<Renderer>())
            {
                var b = rd.WorldBounds;
                for (int c = 0; c < 8; c++)
                {
                    // The three bits of c pick minimum or maximum per axis: c = 5 is binary 101,
                    // giving Max.X, Min.Y, Max.Z, so 0 to 7 visits all eight corners of the box.
                    var p = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                    Assert.True(cam.WorldToScreenPoint(p).Y >= top - 1, $"{rd.GameObject.Name} reaches under the banner");
                }
            }
        }
    }
}
