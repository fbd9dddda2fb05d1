using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Procedural store and trading icons, one per toy of <see cref="ToyCatalogue"/>: a soft silicone body in the
/// toy's pastel colour with glossy bubble domes, a drop shadow and one highlight. Drawn once and cached.
/// </summary>
public static class ToyIcons
{
    public const int Size = 160;
    // One painting per name: a Get while another thread paints the same icon waits for that painting.
    static readonly ConcurrentDictionary<string, Lazy<Sprite>> cache = new(StringComparer.Ordinal);

    /// <summary>The icon of a toy by its name; an unknown name gets a plain bubble.</summary>
    public static Sprite Get(string name) => Entry(name ?? "").Value;

    static Lazy<Sprite> Entry(string name) => cache.GetOrAdd(name, static n => new Lazy<Sprite>(() =>
    {
        var design = ToyCatalogue.Find(n)?.Design ?? Unknown;
        var tex = Paint(design, Size, "icon_" + n);
        // Painting is pure, so the pixels may go once uploaded and be painted again if ever read.
        tex.PaintedBy(() => Paint(design, Size, "icon_" + n).Pixels);
        return new Sprite(tex, name: "icon_" + n, pixelsPerUnit: 1f);
    }, LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>
    /// Starts painting icons on worker threads, one each, so a screen built later finds them done (or waits
    /// only for the rest of a painting in flight). Painting is CPU work that would otherwise stall a build.
    /// </summary>
    public static void PaintAhead(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            var entry = Entry(name ?? "");
            if (!entry.IsValueCreated) ThreadPool.UnsafeQueueUserWorkItem(static e =>
            {
                // A failure is left for the Get that needs the icon, on the frame thread, to report.
                try { _ = e.Value; } catch (Exception) { }
            }, entry, preferLocal: false);
        }
    }

    static readonly ToyDesign Unknown = new() { Name = "toy", Shape = PopitOutline.Circle, Cell = 0.8f, Paint = ToyPaint.Solid(Theme.Primary, Theme.CardTint) };

    /// <summary>Paints a toy's icon into a new square texture.</summary>
    public static Texture2D Paint(ToyInfo toy, int size) => Paint(toy.Design, size, "icon_" + toy.Name);

    /// <summary>Paints a design's icon: the level's own outline, colouring and bubble pattern, seen face on.</summary>
    public static Texture2D Paint(ToyDesign d, int size, string name = null)
    {
        var p = new IconPainter(size, size, name ?? "icon_" + d.Name);
        float k = size / 160f;
        var c = new Vector2(size / 2f, size / 2f - 4 * k);
        ToyForms.Of(d.Form).Icon(p, c, d, k);
        return p.Finish();
    }

    /// <summary>
    /// A pop-it face on: the outline fitted to the icon, its body coloured point by point as the level's
    /// body is, and a bubble wherever the level has one.
    /// </summary>
    internal static void Popit(IconPainter p, Vector2 c, ToyDesign d, float k)
    {
        var o = d.Outline;
        float span = MathF.Max(o.Width, o.Height);
        float s = (d.Stem ? 112 : 124) * k / span;
        if (d.Stem) c += new Vector2(0, 8 * k);
        Vector2 Px(Vector2 q) => c + new Vector2(q.X, -q.Y) * s;
        Vector2 Unit(Vector2 px) => new((px.X - c.X) / s, -(px.Y - c.Y) / s);
        var body = OutlineField(p, o, Px);
        var paint = d.Paint;
        if (paint.Glow != Color.Black) p.Shadow(body, paint.Glow.WithAlpha(0.7f), 10 * k, Vector2.Zero);
        else p.Shadow(body, Theme.Shadow, 8 * k, new Vector2(0, 6 * k));
        float top = c.Y - o.Height / 2f * s, bottom = c.Y + o.Height / 2f * s;
        p.Fill(body, q =>
        {
            var col = paint.Plain ? paint.Main : d.BodyAt(Unit(q));
            // Lit from above like the level: lighter at the top, a touch darker below.
            float t = Math.Clamp((q.Y - top) / MathF.Max(1f, bottom - top), 0f, 1f);
            return t < 0.5f ? IconPainter.Lighter(col, 0.22f * (1 - 2 * t)) : IconPainter.Darker(col, 0.1f * (2 * t - 1));
        });
        p.Fill(IconPainter.Subtract(body, IconPainter.Grow(body, -3 * k)), IconPainter.Darker(paint.Main, 0.14f).WithAlpha(0.5f));
        if (d.Stem)
        {
            var stemBase = Px(new Vector2(0, o.Height / 2f * 0.72f));
            p.Fill(IconPainter.Capsule(stemBase, stemBase + new Vector2(4 * k, -24 * k), 4 * k), ToyMaterials.StemBrown);
            var leafC = stemBase + new Vector2(18 * k, -22 * k);
            p.Fill(IconPainter.Capsule(leafC - new Vector2(10 * k, -5 * k), leafC + new Vector2(10 * k, -5 * k), 7 * k), ToyMaterials.LeafGreen);
        }
        float r = d.BubbleRadius * s;
        foreach (var q in d.Bubbles)
        {
            var col = d.BubbleAt(q);
            Bubble(p, Px(q), r, d.Form == ToyForm.Board ? col : IconPainter.Lighter(col, 0.06f), k);
        }
    }

    /// <summary>The outline as a signed distance in pixels, worked out once on the icon's grid and then looked up.</summary>
    static Sdf OutlineField(IconPainter p, PopitOutline o, Func<Vector2, Vector2> px)
    {
        int n = 96;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++) pts[i] = px(o.Points[i * o.Points.Length / n]);
        var exact = IconPainter.Polygon(pts);
        int w = p.Width, h = p.Height;
        var field = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) field[x + y * w] = exact(new Vector2(x + 0.5f, y + 0.5f));
        return q =>
        {
            float fx = Math.Clamp(q.X - 0.5f, 0, w - 1.001f), fy = Math.Clamp(q.Y - 0.5f, 0, h - 1.001f);
            int x0 = (int)fx, y0 = (int)fy;
            float tx = fx - x0, ty = fy - y0;
            float a = field[x0 + y0 * w], b = field[x0 + 1 + y0 * w], cc = field[x0 + (y0 + 1) * w], dd = field[x0 + 1 + (y0 + 1) * w];
            return (a * (1 - tx) + b * tx) * (1 - ty) + (cc * (1 - tx) + dd * tx) * ty;
        };
    }

    internal static void Keypad(IconPainter p, Vector2 c, ToyDesign d, float k)
    {
        float key = 30 * k, gap = 8 * k;
        var half = new Vector2((d.Columns * key + (d.Columns + 1) * gap) / 2f, (d.Rows * key + (d.Rows + 1) * gap) / 2f);
        Body(p, IconPainter.RoundRect(c, half, 18 * k), d.Paint.Main, k);
        int n = 0;
        for (int r = 0; r < d.Rows; r++)
            for (int col = 0; col < d.Columns; col++, n++)
            {
                var at = c + new Vector2((col - (d.Columns - 1) / 2f) * (key + gap), (r - (d.Rows - 1) / 2f) * (key + gap));
                var kc = ToyMaterials.RainbowRow(n % ToyMaterials.Rainbow.Length, ToyMaterials.Rainbow.Length);
                p.Fill(IconPainter.RoundRect(at + new Vector2(0, 2 * k), new Vector2(key / 2f), 8 * k), IconPainter.Darker(kc, 0.3f));
                p.Fill(IconPainter.RoundRect(at, new Vector2(key / 2f), 8 * k), p.Vertical(IconPainter.Lighter(kc, 0.3f), kc, at.Y - key / 2f, at.Y + key / 2f));
            }
    }

    internal static void Nut(IconPainter p, Vector2 c, ToyDesign d, float k)
    {
        Body(p, IconPainter.RoundRect(c, new Vector2(62 * k, 56 * k), 22 * k), d.Paint.Main, k);
        var metal = Color.FromHex("#B9C0CC");
        p.Fill(IconPainter.Capsule(c + new Vector2(-46 * k, -22 * k), c + new Vector2(46 * k, -22 * k), 7 * k), metal);
        var nuts = new[] { ToyMaterials.Sky, ToyMaterials.Lemon, ToyMaterials.Peach };
        for (int i = 0; i < 3; i++)
            p.Fill(IconPainter.Polygon(IconPainter.RegularPoints(c + new Vector2((-22 + i * 24) * k, -22 * k), 14 * k, 6, 0), 2 * k), nuts[i]);
        Bubble(p, c + new Vector2(-34 * k, 24 * k), 13 * k, Color.FromHex("#FFE36B"), k);
        p.Fill(IconPainter.RoundRect(c + new Vector2(0, 24 * k), new Vector2(10 * k, 15 * k), 5 * k), Color.FromHex("#2C2838"));
        p.Fill(IconPainter.Circle(c + new Vector2(34 * k, 24 * k), 15 * k), ToyMaterials.Berry);
    }

    internal static void Pencil(IconPainter p, Vector2 c, ToyDesign d, float k)
    {
        var a = c + new Vector2(-50 * k, 30 * k);
        var b = c + new Vector2(40 * k, -24 * k);
        p.Shadow(IconPainter.Capsule(a, b, 20 * k), Theme.Shadow, 8 * k, new Vector2(0, 6 * k));
        p.Fill(IconPainter.Capsule(a, b, 20 * k), ToyMaterials.Lemon);
        p.Fill(IconPainter.Circle(a, 20 * k), ToyMaterials.Pink);
        var tip = b + Vector2.Normalize(b - a) * 34 * k;
        p.Fill(IconPainter.Polygon(new[] { b + new Vector2(-11 * k, -17 * k), b + new Vector2(11 * k, 17 * k), tip }, 2 * k), Color.FromHex("#F6D2A8"));
        for (int i = 0; i < 3; i++) Bubble(p, Vector2.Lerp(a, b, 0.3f + i * 0.22f), 8 * k, new[] { ToyMaterials.Berry, ToyMaterials.Sky, ToyMaterials.Mint }[i], k);
    }

    static void Body(IconPainter p, Sdf body, Color color, float k)
    {
        p.Shadow(body, Theme.Shadow, 8 * k, new Vector2(0, 6 * k));
        var top = IconPainter.Lighter(color, 0.25f);
        var bottom = IconPainter.Darker(color, 0.08f);
        p.Fill(body, p.Vertical(top, bottom));
        // A darker lip just inside the edge gives the silicone some thickness.
        p.Fill(IconPainter.Subtract(body, IconPainter.Grow(body, -4 * k)), IconPainter.Darker(color, 0.12f).WithAlpha(0.55f));
    }

    /// <summary>A glossy bubble dome with a soft rim shadow and one highlight.</summary>
    public static void Bubble(IconPainter p, Vector2 c, float r, Color color, float k)
    {
        p.Disc(c + new Vector2(0, 1.5f * k), r + 1.5f * k, IconPainter.Darker(color, 0.25f).WithAlpha(0.55f), 1.5f);
        p.Disc(c, r, q =>
        {
            float t = Math.Clamp(Vector2.Distance(q, c - new Vector2(r * 0.35f, r * 0.35f)) / (r * 1.6f), 0f, 1f);
            return Color.Lerp(IconPainter.Lighter(color, 0.45f), IconPainter.Darker(color, 0.05f), t);
        });
        p.Disc(c + new Vector2(-r * 0.32f, -r * 0.34f), r * 0.28f, Color.White.WithAlpha(0.8f), 1.5f);
    }

    internal static void Spinner(IconPainter p, Vector2 c, ToyDesign toy, float k)
    {
        var lobes = new List<Sdf>();
        var arms = new List<Sdf>();
        for (int i = 0; i < 3; i++)
        {
            float a = (-90 + 120 * i) * MathX.Deg2Rad;
            var q = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 44 * k;
            lobes.Add(IconPainter.Circle(q, 28 * k));
            arms.Add(IconPainter.Capsule(c, q, 18 * k));
        }
        var body = IconPainter.Union(IconPainter.Union(lobes.ToArray()), IconPainter.Union(arms.ToArray()), IconPainter.Circle(c, 30 * k));
        Body(p, body, toy.Paint.Main, k);
        for (int i = 0; i < 3; i++)
        {
            float a = (-90 + 120 * i) * MathX.Deg2Rad;
            var q = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 44 * k;
            p.Fill(IconPainter.Circle(q, 15 * k), Color.FromHex("#8E89A3"));
            p.Fill(IconPainter.Circle(q, 11 * k), Color.FromHex("#D9D6E3"));
        }
        p.Fill(IconPainter.Circle(c, 16 * k), Color.FromHex("#8E89A3"));
        p.Fill(IconPainter.Circle(c, 12 * k), Color.FromHex("#EDEBF3"));
        p.Fill(IconPainter.Circle(c + new Vector2(-4 * k, -4 * k), 4 * k), Color.White.WithAlpha(0.9f));
    }

    internal static void Cube(IconPainter p, Vector2 c, ToyDesign toy, float k)
    {
        float s = 54 * k;
        var top = new[] { c + new Vector2(0, -s), c + new Vector2(s * 0.95f, -s * 0.5f), c + new Vector2(0, 0), c + new Vector2(-s * 0.95f, -s * 0.5f) };
        var left = new[] { c + new Vector2(-s * 0.95f, -s * 0.5f), c, c + new Vector2(0, s * 1.05f), c + new Vector2(-s * 0.95f, s * 0.55f) };
        var right = new[] { c, c + new Vector2(s * 0.95f, -s * 0.5f), c + new Vector2(s * 0.95f, s * 0.55f), c + new Vector2(0, s * 1.05f) };
        var all = IconPainter.Union(IconPainter.Polygon(top, 5 * k), IconPainter.Polygon(left, 5 * k), IconPainter.Polygon(right, 5 * k));
        p.Shadow(all, Theme.Shadow, 8 * k, new Vector2(0, 6 * k));
        p.Fill(IconPainter.Polygon(left, 5 * k), IconPainter.Darker(toy.Paint.Main, 0.05f));
        p.Fill(IconPainter.Polygon(right, 5 * k), IconPainter.Darker(toy.Paint.Main, 0.18f));
        p.Fill(IconPainter.Polygon(top, 5 * k), IconPainter.Lighter(toy.Paint.Main, 0.3f));
        // A button on top, a switch on the left face, a dial on the right.
        Bubble(p, c + new Vector2(0, -s * 0.5f), 14 * k, Theme.Secondary, k);
        p.Fill(IconPainter.Capsule(c + new Vector2(-s * 0.6f, s * 0.05f), c + new Vector2(-s * 0.3f, s * 0.2f), 6 * k), Color.FromHex("#3A2E5C"));
        p.Fill(IconPainter.Circle(c + new Vector2(s * 0.48f, s * 0.28f), 13 * k), Color.FromHex("#F5F3FA"));
        p.Fill(IconPainter.Capsule(c + new Vector2(s * 0.48f, s * 0.28f), c + new Vector2(s * 0.48f, s * 0.12f), 2.5f * k), Theme.Primary);
    }

}
