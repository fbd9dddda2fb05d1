/*
 * Checks how text markup, images and generated sprites turn into what the UI draws. The image
 * tests share a path: Img places one image in a new fixture, the test sets its type and fill, and
 * Mesh refreshes the draw lists and has the image build its triangles. Assertions then look at the
 * geometry, through Area or the vertices' positions and UVs, so they hold however the shape is
 * split into triangles. The remaining tests read parsed text runs, draw list entries or pixels
 * directly.
 */
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class GraphicTests
{
    /// <summary>
    /// Expected runs are written as text|bold|colour|size, joined by " ; ", with a dash for a value
    /// not set. Nested tags add up: in "&lt;b&gt;one
    /// &lt;color=white&gt;two&lt;/color&gt;&lt;/b&gt;" the second run is bold and FFFFFF. A
    /// malformed or unmatched tag stays in the text, while an unclosed bold tag lasts to the end.
    /// </summary>
    public static TheoryData<string, string> Markup => new()
    {
        { "plain", "plain|-|-|-" },
        { "<b>Get 1</b>\n150", "Get 1|b|-|- ; \n150|-|-|-" },
        { "a<color=#FF0000>red</color>b", "a|-|-|- ; red|-|FF0000|- ; b|-|-|-" },
        { "<size=20><b>x</b></size>", "x|b|-|20" },
        { "<b>one <color=white>two</color></b>", "one |b|-|- ; two|b|FFFFFF|-" },
        // Not tags: kept as typed.
        { "1 < 2 and <unknown>", "1 < 2 and <unknown>|-|-|-" },
        { "</b>x<color=#12>y", "</b>x<color=#12>y|-|-|-" },
        { "<b>unclosed", "unclosed|b|-|-" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Rich_text_parses_bold_colour_and_size_and_keeps_non_tags(string text, string expected)
    {
        var runs = RichText.Parse(text);
        // Scales 0..1 channels to two hex digits each, rounding first so that a float just under
        // 255 does not print as FE.
        string Hex(Color? c) => c is { } v ? $"{(int)MathF.Round(v.R * 255):X2}{(int)MathF.Round(v.G * 255):X2}{(int)MathF.Round(v.B * 255):X2}" : "-";
        var got = string.Join(" ; ", runs.Select(r => $"{r.Text}|{(r.Bold ? "b" : "-")}|{Hex(r.Color)}|{(r.Size?.ToString() ?? "-")}"));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Label_plain_text_and_number_format()
    {
        var f = new UiFixture();
        var t = f.World.CreateUI("t", f.Canvas.Transform).AddComponent<Text>();
        t.Value = "<b>Get 1</b>\n150";
        Assert.Equal("Get 1\n150", t.PlainText);
        // With rich text off, the same value is no longer parsed and its tags count as text.
        t.RichText = false;
        Assert.Equal("<b>Get 1</b>\n150", t.PlainText);
        Assert.Equal("07", Number.Format(7, "00"));
        // The zeros in the format set a minimum width: 7 is padded to 07, but 123 is not cut.
        Assert.Equal("123", Number.Format(123, "00"));
        Assert.Equal("0", Number.Format(0, "0"));
    }

    /// <summary>
    /// The rectangle starts at (100, 100), so expected coordinates below are 100 plus an offset: a
    /// width of 200 spans x 100 to 300.
    /// </summary>
    static (UiFixture, Image) Img(Vector2 size, Sprite sprite = null)
    {
        var f = new UiFixture();
        var img = f.Box("img", new Vector2(100, 100), size);
        img.Sprite = sprite;
        f.Frames();
        return (f, img);
    }

    /// <summary>
    /// Refreshes first because PopulateMesh takes the image's current draw list item. First throws
    /// if the image is not listed, and a new UiMesh keeps the triangles of earlier calls out.
    /// </summary>
    static UiMesh Mesh(UiFixture f, Image img)
    {
        f.World.UI.Refresh();
        var m = new UiMesh();
        img.PopulateMesh(m, f.Canvas.DrawList.First(i => i.Graphic == img));
        return m;
    }

    /// <summary>
    /// Adds up half the absolute cross product of each index triple, so winding does not matter and
    /// an empty mesh gives 0. Overlapping triangles count twice and would show as too large an
    /// area; a 200 by 200 quad is two triangles of 20000.
    /// </summary>
    static float Area(UiMesh m)
    {
        float a = 0;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var p0 = m.Vertices[m.Indices[i]].Position; var p1 = m.Vertices[m.Indices[i + 1]].Position; var p2 = m.Vertices[m.Indices[i + 2]].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// Radial amounts are whole eighths, where area and angle agree: 0.125 is 45 degrees, a
    /// triangle of 100 * 100 / 2 = 5000, an eighth of 40000. An amount of 0 must give no area, yet
    /// the image still has to be in the draw list.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial360, 2, 0.125f)]
    [InlineData(FillMethod.Radial360, 3, 0.375f)]
    [InlineData(FillMethod.Radial360, 0, 0.875f)]
    [InlineData(FillMethod.Radial360, 1, 1f)]
    [InlineData(FillMethod.Horizontal, 0, 0f)]
    public void Filled_image_covers_its_fill_amount_of_the_rectangle(FillMethod method, int origin, float amount)
    {
        // A square, so each radial eighth (45 degrees) covers an eighth of the area.
        var (f, img) = Img(new Vector2(200, 200));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        Assert.Equal(200 * 200 * amount, Area(Mesh(f, img)), 0);
    }

    /// <summary>
    /// FillClockwise is left unset for the first mesh, which is what tests the default. The vertex
    /// checks allow 1e-3 for rounding at the centre lines.
    /// </summary>
    [Fact]
    public void Radial_fill_runs_clockwise_from_the_top_by_default_and_backwards_when_asked()
    {
        var (f, img) = Img(new Vector2(200, 200));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 2;
        img.FillAmount = 0.25f;
        var m = Mesh(f, img);
        // Clockwise from 12 o'clock to 3 o'clock: the top-right quadrant (rect spans 100..300).
        Assert.All(m.Vertices, v => Assert.True(v.Position.X >= 200 - 1e-3f && v.Position.Y >= 200 - 1e-3f, $"{v.Position}"));
        img.FillClockwise = false;
        m = Mesh(f, img);
        Assert.All(m.Vertices, v => Assert.True(v.Position.X <= 200 + 1e-3f && v.Position.Y >= 200 - 1e-3f, $"{v.Position}"));
        img.FillAmount = 0.4f;
        float a = Area(Mesh(f, img));
        // 0.4 is 144 degrees, nine past the corner at 135, where area no longer follows the amount
        // exactly. Hence a range, from three eighths (15000) to a half (20000).
        Assert.InRange(a, 200 * 200 * 0.375f, 200 * 200 * 0.5f);
    }

    /// <summary>
    /// Sets no method or origin, so it also fixes the defaults: horizontal, from the left. A
    /// quarter of 200 ends at x 150, and U must stop at 0.25 too, or the sprite would be squeezed
    /// instead of cut.
    /// </summary>
    [Fact]
    public void Horizontal_fill_from_the_left_keeps_the_left_part_of_the_sprite()
    {
        var (f, img) = Img(new Vector2(200, 100), new Sprite(new Texture2D(8, 8)));
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        var m = Mesh(f, img);
        Assert.Equal(150f, m.Vertices.Max(v => v.Position.X), 3);
        Assert.Equal(0.25f, m.Vertices.Max(v => v.UV.X), 3);
        Assert.Equal(0f, m.Vertices.Min(v => v.UV.X), 3);
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_unscaled_and_shrinks_them_in_small_rects()
    {
        var sprite = SpriteFactory.RoundedRect(20);
        var (f, img) = Img(new Vector2(300, 100), sprite);
        img.Type = ImageType.Sliced;
        var m = Mesh(f, img);
        var xs = m.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        float b = sprite.Border.X;
        // Distinct x values are the column lines of the mesh: the borders keep their size at both
        // ends and the middle takes up the rest.
        Assert.Equal(new[] { 100f, 100 + b, 400 - b, 400f }, xs);
        Assert.Equal(300 * 100, Area(m), 0);

        ((RectTransform)img.Transform).SizeDelta = new Vector2(20, 100);
        // Two full borders do not fit in a width of 20, so each shrinks to 10. They meet at 110
        // and the middle column has no width, which leaves three lines instead of four.
        var small = Mesh(f, img);
        Assert.Equal(new[] { 100f, 110f, 120f }, small.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray());
    }

    /// <summary>
    /// Half of 300 cuts at x 250 and leaves 150 * 40 = 6000 of area, so the slices must fill the
    /// kept part without gaps or overlap.
    /// </summary>
    [Fact]
    public void Filled_bordered_sprite_is_a_sliced_shape_cut_at_the_fill_line()
    {
        var (f, img) = Img(new Vector2(300, 40), SpriteFactory.Pill(40));
        img.Type = ImageType.Filled;
        img.FillAmount = 0.5f;
        var m = Mesh(f, img);
        Assert.Equal(250f, m.Vertices.Max(v => v.Position.X), 3);
        Assert.Equal(150 * 40, Area(m), 0);
        // The left end keeps its unscaled border (the rounded cap), as a sliced image would.
        var xs = m.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(100 + img.Sprite.Border.X, xs[1], 3);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        // 64 by 32 pixels at 2 pixels per unit is a native size of 32 by 16. Its 2:1 shape fitted
        // into 200 by 200 gives 200 by 100.
        var sprite = new Sprite(new Texture2D(64, 32), pixelsPerUnit: 2);
        var (f, img) = Img(new Vector2(200, 200), sprite);
        img.PreserveAspect = true;
        var m = Mesh(f, img);
        Assert.Equal(200f, m.Vertices.Max(v => v.Position.X) - m.Vertices.Min(v => v.Position.X), 3);
        Assert.Equal(100f, m.Vertices.Max(v => v.Position.Y) - m.Vertices.Min(v => v.Position.Y), 3);
        img.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), ((RectTransform)img.Transform).Size);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_into_drawn_colour_and_hidden_objects_are_not_drawn()
    {
        var f = new UiFixture();
        var panel = f.Box("panel", new Vector2(0, 0), new Vector2(100, 100));
        panel.Color = new Color(1, 1, 1, 0.8f);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var child = f.Box("child", Vector2.Zero, new Vector2(10, 10), panel.Transform);
        var hidden = f.Box("hidden", Vector2.Zero, new Vector2(10, 10), panel.Transform);
        hidden.GameObject.SetActive(false);
        f.World.UI.Refresh();
        var list = f.Canvas.DrawList;
        // Compares the order as well: the parent is drawn before its child, and the inactive
        // object is missing altogether.
        Assert.Equal(new Graphic[] { panel, child }, list.Select(i => i.Graphic).ToArray());
        // The group's 0.5 is carried by the list item and meets the graphic's own 0.8 in Shade:
        // 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, list[0].Shade(panel.Color).A, 4);
    }

    [Fact]
    public void Procedural_sprites_are_cached_white_with_soft_edges()
    {
        var a = SpriteFactory.Circle(32);
        Assert.Same(a, SpriteFactory.Circle(32));
        var px = a.Texture.Pixels;
        // Pixels are rows of 32 with four bytes each, alpha last: (16, 16) is at (16 * 32 + 16) *
        // 4 + 3 = 2115.
        int Alpha(int x, int y) => px[(y * 32 + x) * 4 + 3];
        Assert.Equal(255, Alpha(16, 16));
        Assert.Equal(0, Alpha(0, 0));
        // Some partially covered pixels on the rim: anti-aliased.
        int partial = Enumerable.Range(0, 32 * 32).Count(i => px[i * 4 + 3] is > 0 and < 255);
        Assert.True(partial > 20);
        var r = SpriteFactory.RoundedRect(28);
        Assert.Equal(r.Border.X, r.Border.W);
        // The border must be at least the radius, so that the whole curve lies in the corner
        // slices, which are not stretched.
        Assert.True(r.Border.X >= 28);
    }
}
