/*
 * Checks which UI element a raycast picks at a screen point, and whether that pick keeps a press
 * from reaching a 3D collider. Every test builds its scene in a fresh UiFixture, whose canvas maps
 * one unit to one pixel, and runs frames before it queries. The theory covers overlap within one
 * canvas, the first fact covers order between canvases, and the last drives scripted clicks
 * through to a counting behaviour.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class HitTestTests
{
    /// <summary>
    /// The centre of the bottom box, which spans 100 to 200 on both axes, so "bottom" is the answer
    /// whenever nothing above it is eligible.
    /// </summary>
    static readonly Vector2 P = new(150, 150);

    /// <summary>
    /// The first string must match a case label in the test, since an unmatched name adds nothing
    /// over the bottom box. A null name means the raycast hits nothing.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "later sibling", "top" },
        { "child over parent", "child" },
        { "inactive top", "bottom" },
        { "disabled graphic", "bottom" },
        { "not a raycast target", "bottom" },
        { "canvas group lets through", "bottom" },
        { "masked child outside mask", "bottom" },
        { "masked child inside mask", "child" },
        { "nothing", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Topmost_raycast_target_wins(string setup, string expected)
    {
        var f = new UiFixture();
        if (setup != "nothing")
        {
            var bottom = f.Box("bottom", new Vector2(100, 100), new Vector2(100, 100));
            switch (setup)
            {
                case "later sibling": f.Box("top", new Vector2(120, 120), new Vector2(100, 100)); break;
                // The position is relative to the parent's corner, so this child spans 100 to 180
                // on the canvas and contains P.
                case "child over parent": f.Box("child", new Vector2(0, 0), new Vector2(80, 80), bottom.Transform); break;
                case "inactive top": f.Box("top", new Vector2(100, 100), new Vector2(100, 100)).GameObject.SetActive(false); break;
                case "disabled graphic": f.Box("top", new Vector2(100, 100), new Vector2(100, 100)).Enabled = false; break;
                case "not a raycast target": f.Box("top", new Vector2(100, 100), new Vector2(100, 100)).RaycastTarget = false; break;
                case "canvas group lets through":
                {
                    var top = f.Box("top", new Vector2(100, 100), new Vector2(100, 100));
                    // The image itself stays a raycast target; only the group on its object lets
                    // the pointer through.
                    top.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                    break;
                }
                case "masked child outside mask" or "masked child inside mask":
                {
                    // A 40x40 mask at (100,100); its child covers P only when placed over the mask.
                    var maskImg = f.Box("mask", new Vector2(100, 100), new Vector2(40, 40));
                    // The mask lies above the bottom box, so it must not be a target itself,
                    // leaving only the child or the bottom box as possible answers.
                    maskImg.RaycastTarget = false;
                    maskImg.GameObject.AddComponent<Mask>();
                    // The mask spans 100 to 140, centred on (120, 120). An offset of -20 puts the
                    // 200-unit child at 100 to 300; +20 puts it at 140 to 340, where it covers P
                    // but is clipped there by the mask.
                    var inside = setup == "masked child inside mask";
                    // Child min corner relative to the mask rect (mask pivot is its centre).
                    var childMin = inside ? new Vector2(-20, -20) : new Vector2(20, 20);
                    var child = f.World.CreateUI("child", maskImg.Transform);
                    ((RectTransform)child.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
                    ((RectTransform)child.Transform).Pivot = Vector2.Zero;
                    ((RectTransform)child.Transform).AnchoredPosition = childMin;
                    child.AddComponent<Image>();
                    // P lies past the mask's edge at 140, so the inside case has to probe a point
                    // within the mask.
                    var probe = inside ? new Vector2(110, 110) : P;
                    f.Frames();
                    Assert.Equal(expected, f.World.UI.Raycast(probe)?.Name);
                    // Leaves early because the shared assertions below probe P, not this case's
                    // own point.
                    return;
                }
            }
        }
        f.Frames();
        Assert.Equal(expected, f.World.UI.Raycast(P)?.Name);
        Assert.Equal(expected is not null, f.World.Input.IsPointerOverUI(P));
    }

    [Fact]
    public void Higher_sort_order_canvas_takes_the_pointer_even_when_created_first()
    {
        var f = new UiFixture();
        f.Canvas.SortOrder = 5;
        f.Box("onHigh", new Vector2(100, 100), new Vector2(100, 100));
        var low = f.World.UI.CreateCanvas("Low", sortOrder: 1);
        var go = f.World.CreateUI("onLow", low.Transform);
        ((RectTransform)go.Transform).Stretch();
        go.AddComponent<Image>();
        f.Frames();
        Assert.Equal("onHigh", f.World.UI.Raycast(P)?.Name);
        // Only the stretched image reaches (500, 500), so the higher canvas does not block points
        // where it has no graphic.
        Assert.Equal("onLow", f.World.UI.Raycast(new Vector2(500, 500))?.Name);

        // Dropping from 5 to 0 puts this canvas below Low's 1, so the same point now changes
        // hands.
        f.Canvas.SortOrder = 0;
        f.Frames();
        Assert.Equal("onLow", f.World.UI.Raycast(P)?.Name);
        Assert.Equal(new[] { f.Canvas, low }, f.World.UI.Canvases);
    }

    sealed class PressCounter : Behaviour
    {
        public int Downs;
        protected internal override void OnPointerDown() => Downs++;
    }

    [Fact]
    public void UI_over_a_collider_takes_the_press_and_the_collider_gets_the_rest()
    {
        var f = new UiFixture();
        var cam = f.World.Create("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var box = f.World.Create("box");
        box.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var counter = box.AddComponent<PressCounter>();
        // The middle of the 720x1280 screen, where the camera's view axis meets the box at the
        // origin.
        var centre = new Vector2(360, 640);
        var panel = f.Box("panel", centre - new Vector2(50, 50), new Vector2(100, 100));
        f.Frames();

        f.Input.Click(centre); f.Frames(2);
        // Downs accumulates over the three clicks, so the expected counts are 0, 1 and 2.
        Assert.Equal(0, counter.Downs);
        Assert.Null(f.World.PressedCollider);

        panel.RaycastTarget = false;
        f.Input.Click(centre); f.Frames(2);
        Assert.Equal(1, counter.Downs);

        panel.RaycastTarget = true;
        panel.GameObject.SetActive(false);
        f.Input.Click(centre); f.Frames(2);
        Assert.Equal(2, counter.Downs);
    }
}
