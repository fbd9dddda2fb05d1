using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Game;

/// <summary>
/// The silhouette of a pop-it: a closed, smooth, counter-clockwise polygon in the x-y plane, centred on
/// the origin and star-shaped about it (every ray from the origin leaves it once), scaled to a width.
/// </summary>
public sealed class PopitOutline
{
    public string Name { get; }
    public Vector2[] Points { get; }

    public const int Resolution = 192;

    PopitOutline(string name, Vector2[] points)
    {
        Name = name;
        Points = points;
    }

    public float Width { get { float a = float.MaxValue, b = float.MinValue; foreach (var p in Points) { a = MathF.Min(a, p.X); b = MathF.Max(b, p.X); } return b - a; } }
    public float Height { get { float a = float.MaxValue, b = float.MinValue; foreach (var p in Points) { a = MathF.Min(a, p.Y); b = MathF.Max(b, p.Y); } return b - a; } }

    /// <summary>Outward unit normal at point i (from its neighbours).</summary>
    public Vector2 Normal(int i)
    {
        int n = Points.Length;
        var d = Points[(i + 1) % n] - Points[(i + n - 1) % n];
        var o = new Vector2(d.Y, -d.X);
        return o.LengthSquared() > 1e-12f ? Vector2.Normalize(o) : Vector2.UnitX;
    }

    /// <summary>Whether a point lies inside (even-odd rule).</summary>
    public bool Contains(Vector2 p)
    {
        bool inside = false;
        var pts = Points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Distance from a point to the nearest edge.</summary>
    public float DistanceToEdge(Vector2 p)
    {
        float best = float.MaxValue;
        var pts = Points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var ab = pts[i] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    // ---------------------------------------------------------------- shapes

    public static PopitOutline Circle(float width) => Polar("circle", width, _ => 1f);

    /// <summary>A square with well-rounded corners (a superellipse).</summary>
    public static PopitOutline Square(float width) => Polar("square", width, t =>
    {
        const float e = 5f;
        float c = MathF.Abs(MathF.Cos(t)), s = MathF.Abs(MathF.Sin(t));
        return 1f / MathF.Pow(MathF.Pow(c, e) + MathF.Pow(s, e), 1f / e);
    });

    /// <summary>A rectangle of the given size with round corners of radius <paramref name="corner"/>.</summary>
    public static PopitOutline RoundedRect(float width, float height, float corner)
    {
        float hx = width / 2f - corner, hy = height / 2f - corner;
        var pts = new List<Vector2>();
        for (int q = 0; q < 4; q++)
        {
            var c = new Vector2(q is 0 or 3 ? hx : -hx, q < 2 ? hy : -hy);
            for (int i = 0; i <= 24; i++)
            {
                float a = (q + i / 24f) * MathF.PI / 2f;
                pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * corner);
            }
        }
        return Finish("rounded rect", width, pts, smoothing: 0);
    }

    /// <summary>A hexagon with softened corners (flat top and bottom).</summary>
    public static PopitOutline Hexagon(float width) => Polygon("hexagon", width, 6, 0f, 0.16f);

    /// <summary>A five-pointed star with round tips and round inner corners.</summary>
    public static PopitOutline Star(float width) => Polar("star", width, t =>
    {
        // A raised cosine per point keeps both tips and notches smooth.
        float k = 0.5f + 0.5f * MathF.Cos(5f * (t - MathF.PI / 2f));
        return 0.56f + 0.44f * MathF.Pow(k, 1.6f);
    }, smoothing: 6);

    /// <summary>A heart: two round lobes over a soft point, star-shaped about its middle.</summary>
    public static PopitOutline Heart(float width) => Polar("heart", width, t =>
    {
        // Two round lobes up and out, a notch between them, a rounded point below.
        float lobes = 0.2f * MathF.Exp(-MathF.Pow(AngleDiff(t, MathF.PI / 4f) / 0.55f, 2f))
                    + 0.2f * MathF.Exp(-MathF.Pow(AngleDiff(t, 3f * MathF.PI / 4f) / 0.55f, 2f));
        float notch = 0.24f * MathF.Exp(-MathF.Pow(AngleDiff(t, MathF.PI / 2f) / 0.24f, 2f));
        float point = 0.3f * MathF.Exp(-MathF.Pow(AngleDiff(t, -MathF.PI / 2f) / 0.38f, 2f));
        float waist = 0.12f * MathF.Exp(-MathF.Pow(AngleDiff(t, -MathF.PI / 2f) / 1.0f, 2f));
        return 0.8f + lobes - notch + point - waist;
    }, smoothing: 3);

    /// <summary>An octopus: a round head above a skirt of eight curled tentacles.</summary>
    public static PopitOutline Octopus(float width) => Polar("octopus", width, t =>
    {
        float s = MathF.Sin(t);
        if (s >= 0) return 0.92f + 0.08f * s;
        float below = MathF.Pow(-s, 0.7f);
        float wave = 0.5f + 0.5f * MathF.Cos(8f * t + MathF.PI / 8f);
        return 0.92f + below * (0.05f + 0.3f * MathF.Pow(wave, 3f));
    }, smoothing: 4);

    /// <summary>An apple: round, a little wider than tall, with a dip at the stem and a soft dip below.</summary>
    public static PopitOutline Apple(float width) => Polar("apple", width, t =>
    {
        float top = MathF.Exp(-MathF.Pow(AngleDiff(t, MathF.PI / 2f) / 0.38f, 2f));
        float bottom = MathF.Exp(-MathF.Pow(AngleDiff(t, -MathF.PI / 2f) / 0.3f, 2f));
        return (1f - 0.2f * top - 0.06f * bottom) * (1f + 0.06f * MathF.Cos(2 * t));
    }, smoothing: 4);

    static float AngleDiff(float a, float b)
    {
        float d = (a - b) % MathF.Tau;
        if (d > MathF.PI) d -= MathF.Tau;
        if (d < -MathF.PI) d += MathF.Tau;
        return d;
    }

    /// <summary>A regular polygon with rounded corners.</summary>
    static PopitOutline Polygon(string name, float width, int sides, float rotation, float roundness)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < Resolution; i++)
        {
            float t = i / (float)Resolution * MathF.Tau;
            // Distance to the edge of a regular polygon along direction t.
            float sector = MathF.Tau / sides;
            float local = ((t - rotation) % sector + sector) % sector - sector / 2f;
            float r = MathF.Cos(sector / 2f) / MathF.Cos(local);
            pts.Add(new Vector2(MathF.Cos(t), MathF.Sin(t)) * r);
        }
        return Finish(name, width, pts, smoothing: (int)(roundness * 120));
    }

    static PopitOutline Polar(string name, float width, Func<float, float> radius, int smoothing = 0)
    {
        var pts = new List<Vector2>(Resolution);
        for (int i = 0; i < Resolution; i++)
        {
            float t = i / (float)Resolution * MathF.Tau;
            pts.Add(new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius(t));
        }
        return Finish(name, width, pts, smoothing);
    }

    /// <summary>Smooths, resamples to even spacing, centres on the bounding box and scales to the width.</summary>
    static PopitOutline Finish(string name, float width, List<Vector2> pts, int smoothing)
    {
        var a = pts.ToArray();
        for (int s = 0; s < smoothing; s++)
        {
            var b = new Vector2[a.Length];
            for (int i = 0; i < a.Length; i++)
                b[i] = a[i] * 0.5f + (a[(i + 1) % a.Length] + a[(i + a.Length - 1) % a.Length]) * 0.25f;
            a = b;
        }
        a = Resample(a, Resolution);
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in a) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var centre = (min + max) / 2f;
        float scale = width / (max.X - min.X);
        for (int i = 0; i < a.Length; i++) a[i] = (a[i] - centre) * scale;
        if (SignedArea(a) < 0) Array.Reverse(a);
        return new PopitOutline(name, a);
    }

    static float SignedArea(Vector2[] a)
    {
        float s = 0;
        for (int i = 0, j = a.Length - 1; i < a.Length; j = i++) s += a[j].X * a[i].Y - a[i].X * a[j].Y;
        return s / 2f;
    }

    /// <summary>Points evenly spaced along the closed polygon.</summary>
    static Vector2[] Resample(Vector2[] a, int count)
    {
        var cum = new float[a.Length + 1];
        for (int i = 0; i < a.Length; i++) cum[i + 1] = cum[i] + Vector2.Distance(a[i], a[(i + 1) % a.Length]);
        float total = cum[a.Length];
        var r = new Vector2[count];
        int seg = 0;
        for (int k = 0; k < count; k++)
        {
            float d = total * k / count;
            while (seg < a.Length - 1 && cum[seg + 1] < d) seg++;
            float len = cum[seg + 1] - cum[seg];
            float t = len > 1e-9f ? (d - cum[seg]) / len : 0;
            r[k] = Vector2.Lerp(a[seg], a[(seg + 1) % a.Length], t);
        }
        return r;
    }
}
