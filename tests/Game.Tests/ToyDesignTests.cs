using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class ToyDesignTests
{
    public static IEnumerable<object[]> PopitDesigns =>
        ToyDesigns.Levels.Concat(ToyCatalogue.Toys.Select(t => t.Design)).Distinct().Where(d => d.IsPopit && d.Columns == 0).Select(d => new object[] { d.Name });

    static ToyDesign Design(string name) =>
        ToyDesigns.Levels.Concat(ToyCatalogue.Toys.Select(t => t.Design)).First(d => d.Name == name);

    [Theory]
    [MemberData(nameof(PopitDesigns))]
    public void Bubbles_cover_the_whole_outline_evenly_up_to_about_one_spacing_from_the_rim(string name)
    {
        var d = Design(name);
        var o = d.Outline;
        var b = d.Bubbles;
        float rim = (d.Form == ToyForm.Board ? ToyDesign.BoardThickness : d.Thickness) / 2f;
        float clearance = d.BubbleRadius * PopitBubbleMesh.LipScale + rim * 0.9f;
        // Every bubble sits on the flat face with its lip clear of the rim and of its neighbours' lips.
        Assert.All(b, p => Assert.True(o.Contains(p) && o.DistanceToEdge(p) >= clearance - 1e-4f, $"{name}: a bubble at {p} is off the face"));
        for (int i = 0; i < b.Count; i++)
            for (int j = i + 1; j < b.Count; j++)
                Assert.True(Vector2.Distance(b[i], b[j]) >= d.Cell * 0.88f, $"{name}: bubbles {i} and {j} overlap");
        // No gaps: every point of the face where a bubble could sit has one within most of a spacing,
        // arms and points included.
        for (float y = -o.Height / 2; y < o.Height / 2; y += d.Cell / 4)
            for (float x = -o.Width / 2; x < o.Width / 2; x += d.Cell / 4)
            {
                var p = new Vector2(x, y);
                if (!o.Contains(p) || o.DistanceToEdge(p) < clearance) continue;
                float nearest = b.Min(q => Vector2.Distance(p, q));
                Assert.True(nearest <= d.Cell * 0.85f, $"{name}: nothing within {nearest / d.Cell:0.00} spacings of {p}");
            }
    }

    sealed class FakeUpload : System.IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    // A colouring painted again after its texture was let go is the same picture: a fine one (256) and a smooth one (128).
    [Fact]
    public void A_released_body_texture_is_given_back_and_painted_again_pixel_for_pixel()
    {
        var painted = ToyDesigns.Levels.Concat(ToyCatalogue.Toys.Select(t => t.Design)).Distinct().Where(d => !d.Paint.Plain).ToList();
        Assert.Contains(painted, d => d.Paint.Dark);
        Assert.Contains(painted, d => !d.Paint.Dark);
        foreach (var d in new[] { painted.First(x => x.Paint.Dark), painted.First(x => !x.Paint.Dark) })
        {
            var before = d.BodyTexture;
            var upload = new FakeUpload();
            before.HostHandle = upload;
            var pixels = (byte[])before.Pixels.Clone();
            d.ReleaseBodyTexture();
            Assert.True(upload.Disposed, $"{d.Name}: the GPU copy was kept");
            var after = d.BodyTexture;
            Assert.NotSame(before, after);
            Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
            Assert.Equal(pixels, after.Pixels);
            Assert.Same(after, d.BodyTexture);
        }
    }

    // The host drops a 3D texture's pixels after uploading it and reads them again for a new device.
    [Fact]
    public void Painted_3D_textures_give_up_their_pixels_and_paint_them_again_byte_for_byte()
    {
        var painted = ToyDesigns.Levels.Concat(ToyCatalogue.Toys.Select(t => t.Design)).Distinct().Where(d => !d.Paint.Plain).ToList();
        var designs = new[] { painted.Last(x => x.Paint.Dark), painted.Last(x => !x.Paint.Dark) };
        // Fresh paintings: a test that wrote through Pixels made its texture keep them for good.
        foreach (var d in designs) d.ReleaseBodyTexture();
        var textures = designs.Select(d => d.BodyTexture).Append(ToyMaterials.Halo(Color.White).MainTexture);
        foreach (var t in textures)
        {
            var before = t.ReadPixels().ToArray();
            t.DropPixels();
            Assert.True(t.PixelsDropped, $"{t.Name}: kept its pixels");
            Assert.Equal(before, t.ReadPixels().ToArray());
        }
    }

    [Fact]
    public void Each_level_pays_twice_its_bubbles_per_face_or_its_boards_bubbles_and_differs_from_every_other()
    {
        using var rig = new ToysRig();
        var levels = PopitLevels.Build(rig.W, rig.W.Create("Levels").Transform);
        Assert.True(levels.Count >= 24);
        for (int i = 0; i < levels.Count; i++)
        {
            var d = ToyDesigns.Levels[i];
            Assert.Equal(d.Name, levels[i].Name);
            if (levels[i].GetComponentInChildren<TwoSidedBlendShapes>(true) is { } popit)
            {
                Assert.Equal(d.Bubbles.Count, popit.FrontParent.Transform.ChildCount);
                Assert.Equal(d.Bubbles.Count, popit.BackParent.Transform.ChildCount);
                // Both faces' bubbles sit on the body, whatever the outline's symmetry.
                foreach (var face in new[] { popit.FrontParent, popit.BackParent })
                    foreach (var b in face.GetComponentsInChildren<SkinnedMeshRenderer>(true))
                    {
                        var at = popit.Rotatable.InverseTransformPoint(b.Transform.Position);
                        Assert.True(d.Outline.Contains(new Vector2(at.X, at.Y)), $"{d.Name}: {b.Name} of {face.Name} is off the body");
                    }
            }
            else if (levels[i].GetComponent<Popit2D>() is { } board)
                Assert.Equal(d.Bubbles.Count, board.PopitsParent.ChildCount);
        }
        // Distinct in outline, colouring or the way it plays.
        var looks = ToyDesigns.Levels.Select(d => (d.Form, Outline: d.Columns > 0 ? $"{d.Columns}x{d.Rows}" : d.Outline.Name, d.Paint.Name, d.Paint.Main)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }
}
