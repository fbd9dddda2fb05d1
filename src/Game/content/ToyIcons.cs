using System.Collections.Generic;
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
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>The icon of a toy by its name; an unknown name gets a plain bubble.</summary>
    public static Sprite Get(string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name ?? "", out var s)) return s;
            var toy = ToyCatalogue.Find(name) ?? new ToyInfo(name ?? "", name ?? "", 0, 0, 0, ToyShape.Circle, Theme.Primary, Theme.CardTint);
            s = new Sprite(Paint(toy, Size), name: "icon_" + toy.Name, pixelsPerUnit: 1f);
            cache[name ?? ""] = s;
            return s;
        }
    }

    /// <summary>Paints a toy's icon into a new square texture.</summary>
    public static Texture2D Paint(ToyInfo toy, int size)
    {
        var p = new IconPainter(size, size, "icon_" + toy.Name);
        float k = size / 160f;
        var c = new Vector2(size / 2f, size / 2f - 4 * k);
        switch (toy.Shape)
        {
            case ToyShape.Circle: Board(p, IconPainter.Circle(c, 58 * k), toy, 16 * k, k); break;
            case ToyShape.Square: Board(p, IconPainter.RoundRect(c, new Vector2(56 * k), 22 * k), toy, 16 * k, k, square: true); break;
            case ToyShape.Heart: Board(p, IconPainter.Heart(c + new Vector2(0, -6 * k), 62 * k), toy, 11 * k, k); break;
            case ToyShape.Star: Board(p, IconPainter.Polygon(IconPainter.StarPoints(c + new Vector2(0, 4 * k), 68 * k, 34 * k), 6 * k), toy, 10 * k, k); break;
            case ToyShape.Hexagon: Board(p, IconPainter.Polygon(IconPainter.RegularPoints(c, 62 * k, 6, -90), 10 * k), toy, 14 * k, k); break;
            case ToyShape.Rainbow: Board(p, IconPainter.RoundRect(c, new Vector2(58 * k), 24 * k), toy, 12f * k, k, square: true, rainbow: true); break;
            case ToyShape.Galaxy: Galaxy(p, c, toy, k); break;
            case ToyShape.Golden: Board(p, IconPainter.Circle(c, 58 * k), toy, 16 * k, k, golden: true); break;
            case ToyShape.Dimple: Dimple(p, c, toy, k); break;
            case ToyShape.Spinner: Spinner(p, c, toy, k); break;
            case ToyShape.Cube: Cube(p, c, toy, k); break;
            case ToyShape.Octopus: Octopus(p, c, toy, k); break;
        }
        return p.Finish();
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

    static void Board(IconPainter p, Sdf body, ToyInfo toy, float r, float k, bool square = false, bool rainbow = false, bool golden = false)
    {
        var color = toy.BodyColor;
        if (rainbow) Body(p, body, Color.FromHex("#FFF6FB"), k);
        else Body(p, body, color, k);
        if (golden)
            p.Fill(IconPainter.Intersect(body, IconPainter.Capsule(new Vector2(20 * k, 140 * k), new Vector2(140 * k, 20 * k), 10 * k)), Color.White.WithAlpha(0.35f), 2f);

        float step = r * 2.35f;
        var centre = new Vector2(p.Width / 2f, p.Height / 2f);
        // Try the lattice centred on a bubble and centred between bubbles; keep the fuller one.
        var pts = Lattice(body, centre, step, r, square, 0f);
        var half = Lattice(body, centre, step, r, square, 0.5f);
        if (half.Count > pts.Count) pts = half;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var q in pts) { minY = MathF.Min(minY, q.Y); maxY = MathF.Max(maxY, q.Y); }
        foreach (var q in pts)
        {
            var bc = color;
            if (rainbow)
            {
                int band = maxY > minY ? (int)MathF.Round((q.Y - minY) / (maxY - minY) * (Theme.Rainbow.Length - 1)) : 0;
                bc = Theme.Rainbow[Math.Clamp(band, 0, Theme.Rainbow.Length - 1)];
            }
            else if (golden) bc = IconPainter.Lighter(color, 0.1f);
            else bc = IconPainter.Lighter(color, 0.08f);
            Bubble(p, q, r, bc, k);
        }
    }

    static List<Vector2> Lattice(Sdf body, Vector2 centre, float step, float r, bool square, float phase)
    {
        var pts = new List<Vector2>();
        int n = (int)(ToyIcons.Size / step) + 2;
        for (int row = -n; row <= n; row++)
        {
            float y = centre.Y + (row + (square ? phase : 0)) * (square ? step : step * 0.866f);
            float shift = (square ? phase : (row & 1) * 0.5f + phase) * step;
            for (int col = -n; col <= n; col++)
            {
                var q = new Vector2(centre.X + col * step + shift, y);
                if (body(q) < -r * 1.05f) pts.Add(q);
            }
        }
        return pts;
    }

    static void Galaxy(IconPainter p, Vector2 c, ToyInfo toy, float k)
    {
        var body = IconPainter.Circle(c, 58 * k);
        p.Shadow(body, Theme.Shadow, 8 * k, new Vector2(0, 6 * k));
        p.Fill(body, q =>
        {
            float t = Math.Clamp(Vector2.Distance(q, c + new Vector2(-20 * k, -20 * k)) / (90 * k), 0f, 1f);
            return Color.Lerp(Color.FromHex("#6B4FB5"), toy.BodyColor, t);
        });
        // Tiny stars between the bubbles.
        var rng = new System.Random(7);
        for (int i = 0; i < 18; i++)
        {
            var s = c + new Vector2((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1)) * 52 * k;
            if (body(s) < -4 * k) p.Fill(IconPainter.Circle(s, (0.8f + (float)rng.NextDouble()) * k), Color.White.WithAlpha(0.85f));
        }
        var bright = new[] { Color.FromHex("#9FE7FF"), Color.FromHex("#FF9BD2"), Color.FromHex("#B99BFF"), Color.FromHex("#FFE36B") };
        int idx = 0;
        float r = 15 * k, step = r * 2.4f;
        for (int row = -3; row <= 3; row++)
            for (int col = -3; col <= 3; col++)
            {
                var q = c + new Vector2(col * step + (row % 2 == 0 ? 0 : step / 2), row * step * 0.866f);
                if (body(q) < -r * 1.1f) Bubble(p, q, r, bright[idx++ % bright.Length], k);
            }
    }

    static void Dimple(IconPainter p, Vector2 c, ToyInfo toy, float k)
    {
        var body = IconPainter.RoundRect(c + new Vector2(0, 8 * k), new Vector2(66 * k, 36 * k), 34 * k);
        // Key-ring loop.
        p.Fill(IconPainter.Ring(c + new Vector2(0, -40 * k), 16 * k, 6 * k), Color.FromHex("#B8B2C8"));
        Body(p, body, toy.BodyColor, k);
        for (int i = -1; i <= 1; i++) Bubble(p, c + new Vector2(i * 40 * k, 8 * k), 16 * k, Theme.Rainbow[(i + 1) * 2 + 1], k);
    }

    static void Spinner(IconPainter p, Vector2 c, ToyInfo toy, float k)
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
        Body(p, body, toy.BodyColor, k);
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

    static void Cube(IconPainter p, Vector2 c, ToyInfo toy, float k)
    {
        float s = 54 * k;
        var top = new[] { c + new Vector2(0, -s), c + new Vector2(s * 0.95f, -s * 0.5f), c + new Vector2(0, 0), c + new Vector2(-s * 0.95f, -s * 0.5f) };
        var left = new[] { c + new Vector2(-s * 0.95f, -s * 0.5f), c, c + new Vector2(0, s * 1.05f), c + new Vector2(-s * 0.95f, s * 0.55f) };
        var right = new[] { c, c + new Vector2(s * 0.95f, -s * 0.5f), c + new Vector2(s * 0.95f, s * 0.55f), c + new Vector2(0, s * 1.05f) };
        var all = IconPainter.Union(IconPainter.Polygon(top, 5 * k), IconPainter.Polygon(left, 5 * k), IconPainter.Polygon(right, 5 * k));
        p.Shadow(all, Theme.Shadow, 8 * k, new Vector2(0, 6 * k));
        p.Fill(IconPainter.Polygon(left, 5 * k), IconPainter.Darker(toy.BodyColor, 0.05f));
        p.Fill(IconPainter.Polygon(right, 5 * k), IconPainter.Darker(toy.BodyColor, 0.18f));
        p.Fill(IconPainter.Polygon(top, 5 * k), IconPainter.Lighter(toy.BodyColor, 0.3f));
        // A button on top, a switch on the left face, a dial on the right.
        Bubble(p, c + new Vector2(0, -s * 0.5f), 14 * k, Theme.Secondary, k);
        p.Fill(IconPainter.Capsule(c + new Vector2(-s * 0.6f, s * 0.05f), c + new Vector2(-s * 0.3f, s * 0.2f), 6 * k), Color.FromHex("#3A2E5C"));
        p.Fill(IconPainter.Circle(c + new Vector2(s * 0.48f, s * 0.28f), 13 * k), Color.FromHex("#F5F3FA"));
        p.Fill(IconPainter.Capsule(c + new Vector2(s * 0.48f, s * 0.28f), c + new Vector2(s * 0.48f, s * 0.12f), 2.5f * k), Theme.Primary);
    }

    static void Octopus(IconPainter p, Vector2 c, ToyInfo toy, float k)
    {
        var head = IconPainter.Circle(c + new Vector2(0, -12 * k), 46 * k);
        var legs = new List<Sdf> { head };
        for (int i = 0; i < 5; i++)
        {
            float x = (i - 2) * 22 * k;
            var a = c + new Vector2(x * 0.8f, 16 * k);
            var b = c + new Vector2(x * 1.25f, 60 * k);
            legs.Add(IconPainter.Capsule(a, b, 11 * k));
        }
        var body = IconPainter.Union(legs.ToArray());
        Body(p, body, toy.BodyColor, k);
        // Eyes and cheeks.
        foreach (var sx in new[] { -1f, 1f })
        {
            var e = c + new Vector2(sx * 17 * k, -14 * k);
            p.Fill(IconPainter.Circle(e, 9 * k), Color.White);
            p.Fill(IconPainter.Circle(e + new Vector2(0, 1.5f * k), 5.5f * k), Theme.TextDark);
            p.Fill(IconPainter.Circle(e + new Vector2(-2 * k, -1.5f * k), 2 * k), Color.White);
            p.Fill(IconPainter.Circle(c + new Vector2(sx * 30 * k, 2 * k), 6 * k), Color.FromHex("#FF6FA5", 0.45f));
        }
        p.Fill(IconPainter.Capsule(c + new Vector2(-6 * k, 6 * k), c + new Vector2(6 * k, 6 * k), 2.2f * k), Theme.TextDark);
        // Bubbles on the head.
        for (int i = -1; i <= 1; i++) Bubble(p, c + new Vector2(i * 22 * k, -40 * k + MathF.Abs(i) * 6 * k), 9 * k, IconPainter.Lighter(toy.BodyColor, 0.2f), k);
    }
}
