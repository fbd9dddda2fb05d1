/*
 * Compares the UI system's cached draw lists with freshly built ones, using text snapshots. The
 * nested Scene builds a hierarchy through UiFixture, and two tables of named actions mutate it:
 * Changes must alter the snapshot, LiveChanges must leave it alone. Tests take a snapshot with
 * Drawn, apply an action, run frames and snapshot again; the Rebuilds counter tells reuse from a
 * rebuild that happened to give the same result. Rebuilt forces a rebuild, so it comes after the
 * snapshot and the counter readings it is meant to judge.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using System.Text;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

/// <summary>
/// The draw lists are kept between frames and rebuilt only when something they come from changed. Each
/// case makes one kind of change deep in a scrolled, masked, faded hierarchy and checks that the list the
/// host draws next is the one a rebuild from scratch gives, and that it did change.
/// </summary>
public class DrawListReuseTests
{
    /// <summary>
    /// canvas > panel (canvas group) > viewport (mask, its graphic hidden) > content > row (button) >
    /// face (the button's press target) > label; an overlay canvas above; a second row beside the first.
    /// </summary>
    sealed class Scene
    {
        public readonly UiFixture F = new();
        public readonly Image Panel, Viewport, Content, Row, Face, Label, Row2, Overlay;
        public readonly CanvasGroup Group;
        public readonly Mask Mask;
        public readonly Button Button;
        public readonly Canvas OverlayCanvas;

        /// <summary>
        /// Parents are made before their children because Box takes the parent's Transform.
        /// Positions add up down the tree: panel at y 100 plus viewport at 100 puts the mask at
        /// world y 200 to 500, and the row at 250 to 350, inside it.
        /// </summary>
        public Scene()
        {
            Panel = F.Box("panel", new Vector2(100, 100), new Vector2(400, 600));
            Group = F.Add<CanvasGroup>(Panel);
            // An alpha other than 1 makes the fade visible in the snapshot. LiveChanges assigns
            // this same 0.8 again to show that an equal value causes no rebuild, so the two
            // numbers must stay in step.
            Group.Alpha = 0.8f;
            Viewport = F.Box("viewport", new Vector2(0, 100), new Vector2(400, 300), Panel.Transform);
            Mask = F.Add<Mask>(Viewport);
            // Starts hidden so that the case which shows the mask graphic has something to change.
            Mask.ShowMaskGraphic = false;
            Content = F.Box("content", Vector2.Zero, new Vector2(400, 800), Viewport.Transform);
            Row = F.Box("row", new Vector2(0, 50), new Vector2(400, 100), Content.Transform);
            Button = F.Add<Button>(Row);
            Face = F.Box("face", new Vector2(10, 10), new Vector2(380, 80), Row.Transform);
            Button.PressTarget = Face.RectTransform;
            Label = F.Box("label", new Vector2(5, 5), new Vector2(100, 30), Face.Transform);
            Row2 = F.Box("row2", new Vector2(0, 200), new Vector2(400, 100), Content.Transform);
            // The sort order is not printed by Describe, so the case that sets it to -1 can be
            // noticed only through the order in which the canvases are listed.
            OverlayCanvas = F.World.UI.CreateCanvas("overlay", 1);
            Overlay = F.Box("overlay-image", new Vector2(600, 1200), new Vector2(50, 50), OverlayCanvas.Transform);
            // Runs frames before any test takes its first snapshot, so that building the scene is
            // not mistaken for a change under test.
            F.Frames(2);
        }

        /// <summary>
        /// Computed from the current world rectangle on each read: after the row has moved, this is
        /// the new place. Keep a copy to go on testing the old one.
        /// </summary>
        public Vector2 RowCentre => Row.RectTransform!.WorldRect.Center;

        /// <summary>Brings the lists up to date as the host does before it draws, and describes them.</summary>
        public string Drawn()
        {
            // Refresh without marking anything, so lists that are still valid are reused and a
            // missed change would show up as an old snapshot.
            F.World.UI.Refresh();
            return Describe(F.World.UI);
        }

        /// <summary>The lists as a rebuild from scratch gives them.</summary>
        public string Rebuilt()
        {
            // Marking the system changed makes Refresh discard what it kept. Tests that compare
            // Rebuilds read the counter before calling this.
            F.World.UI.MarkChanged();
            F.World.UI.Refresh();
            return Describe(F.World.UI);
        }
    }

    /// <summary>
    /// Turns the lists into text that depends on the order of canvases and of items. It holds what
    /// the list items carry (clip, alpha, press scale and offset, tint, raycast flag) and leaves
    /// out the graphic's own colour, sprite and position, which is why LiveChanges can expect equal
    /// text.
    /// </summary>
    static string Describe(UiSystem ui)
    {
        var sb = new StringBuilder();
        // Three decimals hide float noise: 0.80000001 and 0.8 both print as 0.8. The invariant
        // culture keeps a decimal comma from blending with the commas that separate values.
        string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        foreach (var c in ui.Canvases)
            foreach (var i in c.DrawList)
                sb.Append(c.GameObject.Name).Append(':').Append(i.Graphic.GameObject.Name)
                  .Append(" clip ").Append(i.Clipped ? $"{N(i.Clip.X)},{N(i.Clip.Y)},{N(i.Clip.Width)},{N(i.Clip.Height)}" : "-")
                  .Append(" a ").Append(N(i.Alpha))
                  .Append(" s ").Append(N(i.VisualScale.X)).Append(',').Append(N(i.VisualScale.Y))
                  .Append(" o ").Append(N(i.VisualOffset.X)).Append(',').Append(N(i.VisualOffset.Y))
                  .Append(" t ").Append(N(i.Tint.R)).Append(',').Append(N(i.Tint.G)).Append(',').Append(N(i.Tint.B)).Append(',').Append(N(i.Tint.A))
                  .Append(" b ").Append(N(i.Brighten))
                  .Append(" r ").Append(i.BlocksRaycasts)
                  .Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Keyed by the test case's name. An action must leave the snapshot different from the starting
    /// one, so its values differ from those Scene sets, as alpha 0.25 against 0.8. Some run frames
    /// themselves, because the change needs a state first: the press target is swapped after five
    /// held frames, and the disabled tint after a frame with the button disabled. Moving the held
    /// button shows through the visual offset, as no position is printed.
    /// </summary>
    static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["deep object deactivated"] = s => s.Label.GameObject.SetActive(false),
        ["object deactivated above the mask"] = s => s.Viewport.GameObject.SetActive(false),
        ["deep graphic disabled"] = s => s.Label.Enabled = false,
        ["deep object destroyed"] = s => s.F.World.Destroy(s.Face.GameObject),
        ["graphic destroyed"] = s => s.F.World.Destroy(s.Row2),
        ["graphic added deep"] = s => s.F.Box("new", Vector2.Zero, new Vector2(10, 10), s.Label.Transform),
        ["object moved to another parent"] = s => s.Label.Transform.SetParent(s.Row2.Transform, false),
        ["siblings reordered"] = s => s.Row2.Transform.SetAsFirstSibling(),
        ["object cloned"] = s => s.F.World.Instantiate(s.Row2.GameObject, s.Content.Transform),
        ["canvas group faded"] = s => s.Group.Alpha = 0.25f,
        ["canvas group lets the pointer through"] = s => s.Group.BlocksRaycasts = false,
        ["canvas group not interactable"] = s => s.Group.Interactable = false,
        ["canvas group disabled"] = s => s.Group.Enabled = false,
        ["button not interactable"] = s => s.Button.Interactable = false,
        ["disabled tint changed"] = s => { s.Button.Interactable = false; s.F.Frames(1); s.Button.DisabledTint = new Color(0.5f, 0.2f, 0.2f, 1); },
        ["press target changed while held"] = s => { s.F.Input.Press(s.RowCentre); s.F.Frames(5); s.Button.PressTarget = s.Label.RectTransform; },
        ["button pressed"] = s => { s.F.Input.Press(s.RowCentre); s.F.Frames(2); },
        ["button released"] = s => { s.F.Input.Press(s.RowCentre); s.F.Frames(5); s.F.Input.Release(); s.F.Frames(2); },
        ["pointer hovers the button"] = s => { s.F.Input.MoveTo(s.RowCentre); s.F.Frames(3); },
        ["held button moves"] = s => { s.F.Input.Press(s.RowCentre); s.F.Frames(5); s.Row.RectTransform!.AnchoredPosition += new Vector2(30, 20); },
        ["mask graphic shown"] = s => s.Mask.ShowMaskGraphic = true,
        ["mask disabled"] = s => s.Mask.Enabled = false,
        ["mask removed"] = s => s.F.World.Destroy(s.Mask),
        ["hidden mask's graphic no raycast target"] = s => s.Viewport.RaycastTarget = false,
        ["panel above the mask moved"] = s => s.Panel.RectTransform!.AnchoredPosition += new Vector2(0, 40),
        ["mask resized"] = s => s.Viewport.RectTransform!.SizeDelta = new Vector2(300, 200),
        ["mask scaled"] = s => s.Panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1),
        ["screen resized"] = s => { s.F.World.Screen.Width = 360; s.F.World.Screen.Height = 640; },
        ["canvas sort order changed"] = s => s.OverlayCanvas.SortOrder = -1,
        ["canvas disabled"] = s => s.OverlayCanvas.Enabled = false,
        ["nested canvas added deep"] = s => s.Face.GameObject.AddComponent<Canvas>(),
    };

    /// <summary>
    /// Hands xUnit the keys alone; the test looks the action up by name, so a new entry in the
    /// table becomes a new case.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    /// <summary>
    /// Builds a new Scene for each case, so no change leaks into the next one.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_shows_in_the_next_draw_list_as_a_rebuild_from_scratch_gives_it(string change)
    {
        var s = new Scene();
        var before = s.Drawn();
        Changes[change](s);
        s.F.Frames(1);
        // Held in a variable because Rebuilt replaces the lists this text came from.
        var drawn = s.Drawn();
        // Guards the comparison below: an action without effect would make it pass while proving
        // nothing.
        Assert.NotEqual(before, drawn);
        Assert.Equal(s.Rebuilt(), drawn);
    }

    /// <summary>Changes a graphic shows by itself, read when it is drawn: the lists stay as they are.</summary>
    static readonly Dictionary<string, Action<Scene>> LiveChanges = new()
    {
        ["content scrolled under the mask"] = s => s.Content.RectTransform!.AnchoredPosition += new Vector2(0, 120),
        ["deep graphic recoloured"] = s => s.Label.Color = new Color(1, 0, 0, 1),
        ["deep graphic moved"] = s => s.Label.RectTransform!.AnchoredPosition += new Vector2(7, 3),
        ["sprite changed"] = s => s.Face.Sprite = SpriteFactory.Circle(16),
        ["object set active that already was"] = s => s.Label.GameObject.SetActive(true),
        ["canvas group set to the alpha it has"] = s => s.Group.Alpha = 0.8f,
    };

    public static TheoryData<string> LiveChangeNames => new(LiveChanges.Keys);

    /// <summary>
    /// Checks both halves of reuse: the counter shows that no rebuild took place, and the forced
    /// rebuild at the end shows that none was needed.
    /// </summary>
    [Theory]
    [MemberData(nameof(LiveChangeNames))]
    public void A_change_the_graphic_shows_itself_keeps_the_lists(string change)
    {
        var s = new Scene();
        var before = s.Drawn();
        // Read after Drawn, so a rebuild done by that first refresh is not counted against the
        // change.
        int rebuilds = s.F.World.UI.Rebuilds;
        LiveChanges[change](s);
        s.F.Frames(1);
        Assert.Equal(before, s.Drawn());
        // Drawn on the line above has refreshed already, so a rebuild caused by the change would
        // be in the counter by now.
        Assert.Equal(rebuilds, s.F.World.UI.Rebuilds);
        Assert.Equal(s.Rebuilt(), before);
    }

    /// <summary>
    /// Covers idle frames, a whole press and release, and the rest afterwards, with the counter as
    /// the measure.
    /// </summary>
    [Fact]
    public void Unchanged_frames_reuse_the_lists_and_a_press_rebuilds_only_while_it_animates()
    {
        var s = new Scene();
        int rebuilds = s.F.World.UI.Rebuilds;
        s.F.Frames(10);
        Assert.Equal(rebuilds, s.F.World.UI.Rebuilds);

        s.F.Input.Press(s.RowCentre);
        s.F.Frames(10);
        s.F.Input.Release();
        s.F.Frames(30); // the spring back plays out
        int settled = s.F.World.UI.Rebuilds;
        // Shows that the press did rebuild; without it, a counter that stood still would satisfy
        // the next check too.
        Assert.True(settled > rebuilds);
        s.F.Frames(10);
        Assert.Equal(settled, s.F.World.UI.Rebuilds);
        Assert.Equal(s.Rebuilt(), s.Drawn());
    }

    /// <summary>
    /// Clipping has to be worked out from live positions at hit time, since the lists stay as they
    /// were while the content moves.
    /// </summary>
    [Fact]
    public void Hit_tests_follow_content_scrolled_out_of_the_mask_without_a_rebuild()
    {
        var s = new Scene();
        var centre = s.RowCentre;
        // The row's centre is at (300, 300). The face covers it, while the label, 100 wide at the
        // face's left end, does not reach that far.
        Assert.Same(s.Face, s.F.World.UI.RaycastGraphic(centre));
        int rebuilds = s.F.World.UI.Rebuilds;
        // Scrolled down by 200 the row lies below the viewport (which starts at y 200): clipped away, the
        // panel behind it takes the pointer there.
        s.Content.RectTransform!.AnchoredPosition -= new Vector2(0, 200);
        s.F.Frames(1);
        Assert.NotSame(s.Face, s.F.World.UI.RaycastGraphic(centre));
        // RowCentre is read again here and is now 200 lower, at y 100, outside the mask; the saved
        // centre in the check above is still the old place.
        Assert.Same(s.Panel, s.F.World.UI.RaycastGraphic(s.RowCentre));
        Assert.Equal(rebuilds, s.F.World.UI.Rebuilds);
    }
}
