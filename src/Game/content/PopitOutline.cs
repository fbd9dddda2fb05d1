using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Game;

/// <summary>
/// The silhouette of a pop-it: a closed, smooth, counter-clockwise polygon in the x-y plane, centred on
/// its bounding box and star-shaped about <see cref="Kernel"/> (every ray from it leaves the shape once),
/// scaled to a width.
/// </summary>
public sealed class PopitOutline
{
    public string Name { get; }
    public Vector2[] Points { get; }

    public const int Resolution = 192;

    /// <summary>The point the outline is star-shaped about (faces are fanned from it); the origin for round shapes.</summary>
    public Vector2 Kernel { get; }

    readonly Vector2 shapeCentre;
    readonly float shapeScale;
    // A simplified outline keeps the normals of the full one at the points it keeps, so it shades the same.
    readonly Vector2[] normals;

    PopitOutline(string name, Vector2[] points, Vector2 kernel, Vector2 shapeCentre, float shapeScale, Vector2[] normals = null)
    {
        Name = name;
        Points = points;
        Kernel = kernel;
        this.shapeCentre = shapeCentre;
        this.shapeScale = shapeScale;
        this.normals = normals;
    }

    /// <summary>
    /// The fewest of this outline's points (Douglas-Peucker) that keep every one of them within
    /// <paramref name="tolerance"/> of the polygon they make, and its normal within
    /// <see cref="SimplifiedNormalDegrees"/> of the one shading blends there from the kept points', for a mesh
    /// drawn small. (Where a straight side meets a round corner the normals turn within a step: without the
    /// second test the whole side would shade as if half turned.)
    /// </summary>
    public const float SimplifiedNormalDegrees = 2f;

    public PopitOutline Simplified(float tolerance)
    {
        int n = Points.Length;
        float cosLimit = MathF.Cos(SimplifiedNormalDegrees * MathF.PI / 180f);
        var keep = new bool[n];
        // Anchored at point 0 and the point farthest from it, each half is split at its farthest point until
        // no point strays more than the tolerance from its chord.
        int far = 0;
        for (int i = 1; i < n; i++)
            if (Vector2.DistanceSquared(Points[i], Points[0]) > Vector2.DistanceSquared(Points[far], Points[0])) far = i;
        keep[0] = keep[far] = true;
        var spans = new Stack<(int from, int to)>();
        spans.Push((0, far));
        spans.Push((far, n));
        while (spans.Count > 0)
        {
            var (a, b) = spans.Pop();
            int worst = -1;
            float worstScore = 1f;
            Vector2 na = Normal(a), nb = Normal(b % n);
            for (int i = a + 1; i < b; i++)
            {
                float d = SegmentDistance(Points[i], Points[a], Points[b % n]) / tolerance;
                var blend = Vector2.Lerp(na, nb, (i - a) / (float)(b - a));
                float cos = blend.LengthSquared() > 1e-12f ? Vector2.Dot(Vector2.Normalize(blend), Normal(i)) : -1f;
                // Past the limit the normal counts as far as a point off by more than the tolerance.
                float score = MathF.Max(d, cos < cosLimit ? 1f + (cosLimit - cos) : 0f);
                if (score > worstScore) { worstScore = score; worst = i; }
            }
            if (worst < 0) continue;
            keep[worst] = true;
            spans.Push((a, worst));
            spans.Push((worst, b));
        }
        var pts = new List<Vector2>();
        var nrm = new List<Vector2>();
        for (int i = 0; i < n; i++)
            if (keep[i]) { pts.Add(Points[i]); nrm.Add(Normal(i)); }
        return new PopitOutline(Name, pts.ToArray(), Kernel, shapeCentre, shapeScale, nrm.ToArray());
    }

    /// <summary>A point of the outline's plane in the coordinates its shape was drawn in (before centring and scaling).</summary>
    public Vector2 ShapePoint(Vector2 p) => p / shapeScale + shapeCentre;

    /// <summary>The same outline scaled about the origin to a new width.</summary>
    public PopitOutline ScaledTo(float width)
    {
        float k = width / Width;
        var pts = new Vector2[Points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = Points[i] * k;
        return new PopitOutline(Name, pts, Kernel * k, shapeCentre, shapeScale * k, normals);
    }

    public float Width { get { float a = float.MaxValue, b = float.MinValue; foreach (var p in Points) { a = MathF.Min(a, p.X); b = MathF.Max(b, p.X); } return b - a; } }
    public float Height { get { float a = float.MaxValue, b = float.MinValue; foreach (var p in Points) { a = MathF.Min(a, p.Y); b = MathF.Max(b, p.Y); } return b - a; } }

    /// <summary>Outward unit normal at point i (from its neighbours).</summary>
    public Vector2 Normal(int i)
    {
        if (normals is not null) return normals[i];
        int n = Points.Length;
        var d = Points[(i + 1) % n] - Points[(i + n - 1) % n];
        var o = new Vector2(d.Y, -d.X);
        return o.LengthSquared() > 1e-12f ? Vector2.Normalize(o) : Vector2.UnitX;
    }

    /// <summary>Whether a point lies inside (even-odd rule).</summary>
    public bool Contains(Vector2 p) => Contains(Points, p);

    /// <summary>Distance from a point to the nearest edge.</summary>
    public float DistanceToEdge(Vector2 p) => DistanceToEdge(Points, p);

    /// <summary>Whether a point lies inside the closed polygon <paramref name="pts"/> (even-odd rule).</summary>
    public static bool Contains(Vector2[] pts, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Distance from a point to the nearest edge of the closed polygon <paramref name="pts"/>.</summary>
    public static float DistanceToEdge(Vector2[] pts, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            best = MathF.Min(best, SegmentDistance(p, pts[j], pts[i]));
        return best;
    }

    /// <summary>Distance from a point to the segment a-b.</summary>
    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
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

    /// <summary>
    /// An octopus: a tall round head over five long tentacles that spread down and out, the outer pair almost
    /// sideways, each tapering to a rounded tip with clear gaps between them.
    /// </summary>
    public static PopitOutline Octopus(float width)
    {
        var parts = new List<Sdf2>
        {
            Sdf2.Ellipse(new Vector2(0, 0.62f), new Vector2(0.8f, 0.82f)),
            Sdf2.Ellipse(new Vector2(0, 0.12f), new Vector2(0.7f, 0.3f)),
        };
        for (int i = 0; i < 5; i++)
        {
            float a = (-168f + i * 39f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var root = dir * 0.3f + new Vector2(0, 0.05f);
            var tip = root + dir * 1.5f;
            parts.Add(Sdf2.Tapered(root, tip, 0.35f, 0.29f));
            // The tip curls outwards a little.
            var outward = new Vector2(MathF.Sign(dir.X) * 0.1f, 0.06f);
            parts.Add(Sdf2.Circle(tip + outward, 0.28f));
        }
        return FromShape("octopus", width, Sdf2.Union(parts), new Vector2(0, 0.3f));
    }

    /// <summary>An apple: round, a little wider than tall, with a dip at the stem and a soft dip below.</summary>
    public static PopitOutline Apple(float width) => Polar("apple", width, t =>
    {
        float top = MathF.Exp(-MathF.Pow(AngleDiff(t, MathF.PI / 2f) / 0.38f, 2f));
        float bottom = MathF.Exp(-MathF.Pow(AngleDiff(t, -MathF.PI / 2f) / 0.3f, 2f));
        return (1f - 0.2f * top - 0.06f * bottom) * (1f + 0.06f * MathF.Cos(2 * t));
    }, smoothing: 4);

    /// <summary>A cat's face: a round head with two pointed ears and soft cheeks.</summary>
    public static PopitOutline CatFace(float width) => FromShape("cat face", width, Sdf2.Union(
        Sdf2.Ellipse(new Vector2(0, -0.05f), new Vector2(1f, 0.86f)),
        Sdf2.Ellipse(new Vector2(0, -0.35f), new Vector2(1.08f, 0.5f)),
        Sdf2.Triangle(new Vector2(-0.95f, 0.3f), new Vector2(-0.8f, 1.12f), new Vector2(-0.2f, 0.72f), 0.06f),
        Sdf2.Triangle(new Vector2(0.95f, 0.3f), new Vector2(0.8f, 1.12f), new Vector2(0.2f, 0.72f), 0.06f)), Vector2.Zero);

    /// <summary>A friendly long-necked dinosaur in profile: tail left, head up right, two legs, back plates.</summary>
    public static PopitOutline Dinosaur(float width)
    {
        var parts = new List<Sdf2>
        {
            Sdf2.Ellipse(new Vector2(0, 0), new Vector2(0.82f, 0.55f)),
            Sdf2.Tapered(new Vector2(-0.5f, -0.05f), new Vector2(-1.6f, -0.45f), 0.45f, 0.12f),
            Sdf2.Tapered(new Vector2(0.45f, 0.15f), new Vector2(0.95f, 0.95f), 0.42f, 0.34f),
            Sdf2.Ellipse(new Vector2(1.2f, 1.12f), new Vector2(0.5f, 0.34f)),
            Sdf2.Capsule(new Vector2(-0.4f, -0.3f), new Vector2(-0.45f, -0.85f), 0.24f),
            Sdf2.Capsule(new Vector2(0.35f, -0.3f), new Vector2(0.4f, -0.85f), 0.24f),
        };
        for (int i = 0; i < 4; i++)
        {
            float x = -0.75f + i * 0.42f;
            float y = 0.48f + 0.12f * MathF.Sin((i + 0.5f) / 4f * MathF.PI);
            parts.Add(Sdf2.Triangle(new Vector2(x - 0.18f, y - 0.12f), new Vector2(x + 0.18f, y - 0.1f), new Vector2(x - 0.02f, y + 0.3f), 0.05f));
        }
        return FromShape("dinosaur", width, Sdf2.Union(parts), new Vector2(0.05f, 0.05f));
    }

    /// <summary>A unicorn's head in profile: a long horn, an ear, a mane down the neck and a rounded muzzle.</summary>
    public static PopitOutline UnicornHead(float width) => FromShape("unicorn head", width, Sdf2.Union(
        Sdf2.Ellipse(new Vector2(0.05f, 0.15f), new Vector2(0.72f, 0.66f)),
        Sdf2.Tapered(new Vector2(-0.1f, -0.05f), new Vector2(-0.72f, -0.6f), 0.46f, 0.36f),
        Sdf2.Tapered(new Vector2(0.3f, -0.1f), new Vector2(0.42f, -1.05f), 0.52f, 0.5f),
        Sdf2.Triangle(new Vector2(-0.2f, 0.62f), new Vector2(0.12f, 0.72f), new Vector2(-0.32f, 1.62f), 0.04f),
        Sdf2.Triangle(new Vector2(0.2f, 0.68f), new Vector2(0.55f, 0.55f), new Vector2(0.5f, 1.12f), 0.06f),
        Sdf2.Circle(new Vector2(0.72f, 0.4f), 0.3f),
        Sdf2.Circle(new Vector2(0.86f, 0.02f), 0.3f),
        Sdf2.Circle(new Vector2(0.9f, -0.4f), 0.3f),
        Sdf2.Circle(new Vector2(0.86f, -0.82f), 0.28f)), new Vector2(0.1f, 0f));

    /// <summary>A rocket standing up: a pointed nose, a round body, two swept fins and a nozzle.</summary>
    public static PopitOutline Rocket(float width) => FromShape("rocket", width, Sdf2.Union(
        Sdf2.Ellipse(new Vector2(0, 0.1f), new Vector2(0.55f, 1.15f)),
        Sdf2.Capsule(new Vector2(0, -0.4f), new Vector2(0, 0.4f), 0.52f),
        // Fins broad enough to carry a bubble each.
        Sdf2.Triangle(new Vector2(-0.35f, 0.15f), new Vector2(-1.1f, -1.05f), new Vector2(-0.3f, -0.85f), 0.1f),
        Sdf2.Triangle(new Vector2(0.35f, 0.15f), new Vector2(1.1f, -1.05f), new Vector2(0.3f, -0.85f), 0.1f),
        Sdf2.Triangle(new Vector2(-0.3f, -0.9f), new Vector2(0.3f, -0.9f), new Vector2(0, -1.2f), 0.12f)), new Vector2(0, -0.1f));

    /// <summary>A butterfly: four round wings, a slim body and two antennae with round tips.</summary>
    public static PopitOutline Butterfly(float width) => FromShape("butterfly", width, Sdf2.Union(
        Sdf2.Ellipse(new Vector2(-0.58f, 0.32f), new Vector2(0.58f, 0.5f), -0.5f),
        Sdf2.Ellipse(new Vector2(0.58f, 0.32f), new Vector2(0.58f, 0.5f), 0.5f),
        Sdf2.Ellipse(new Vector2(-0.45f, -0.45f), new Vector2(0.42f, 0.36f), 0.6f),
        Sdf2.Ellipse(new Vector2(0.45f, -0.45f), new Vector2(0.42f, 0.36f), -0.6f),
        Sdf2.Capsule(new Vector2(0, -0.75f), new Vector2(0, 0.55f), 0.13f),
        Sdf2.Capsule(new Vector2(0, 0.5f), new Vector2(-0.3f, 1.05f), 0.05f),
        Sdf2.Capsule(new Vector2(0, 0.5f), new Vector2(0.3f, 1.05f), 0.05f),
        Sdf2.Circle(new Vector2(-0.32f, 1.08f), 0.1f),
        Sdf2.Circle(new Vector2(0.32f, 1.08f), 0.1f)), new Vector2(0, 0.05f));

    /// <summary>A fluffy cloud: round puffs on a flat, rounded bottom.</summary>
    public static PopitOutline Cloud(float width) => FromShape("cloud", width, Sdf2.Union(
        Sdf2.RoundRect(new Vector2(0, -0.25f), new Vector2(1.15f, 0.35f), 0.35f),
        Sdf2.Circle(new Vector2(-0.65f, 0.05f), 0.48f),
        Sdf2.Circle(new Vector2(-0.05f, 0.3f), 0.66f),
        Sdf2.Circle(new Vector2(0.62f, 0.12f), 0.52f)), new Vector2(0, -0.1f));

    /// <summary>A crescent moon, its points to the right.</summary>
    public static PopitOutline Moon(float width) => FromShape("moon", width,
        Sdf2.Subtract(Sdf2.Circle(Vector2.Zero, 1f), Sdf2.Circle(new Vector2(0.62f, 0.22f), 0.74f)), new Vector2(-0.55f, -0.12f));

    /// <summary>A daisy: six round petals about a round middle.</summary>
    public static PopitOutline Flower(float width)
    {
        var parts = new List<Sdf2> { Sdf2.Circle(Vector2.Zero, 0.5f) };
        for (int i = 0; i < 6; i++)
        {
            float a = (90f + i * 60f) * MathF.PI / 180f;
            parts.Add(Sdf2.Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.62f, 0.4f));
        }
        return FromShape("flower", width, Sdf2.Union(parts), Vector2.Zero);
    }

    /// <summary>
    /// The outline of a shape made of parts, seen from <paramref name="kernel"/>: along every direction the
    /// farthest point of the shape, so overhangs that the kernel cannot see are filled in.
    /// </summary>
    static PopitOutline FromShape(string name, float width, Sdf2 shape, Vector2 kernel)
    {
        const float reach = 3f, step = 0.03f;
        var pts = new List<Vector2>(Resolution);
        for (int i = 0; i < Resolution; i++)
        {
            float t = i / (float)Resolution * MathF.Tau;
            var dir = new Vector2(MathF.Cos(t), MathF.Sin(t));
            float last = 0;
            for (float r = step; r < reach; r += step)
                if (shape.Distance(kernel + dir * r) < 0) last = r;
            // The edge lies within one step beyond the last point inside: halve in on it.
            float lo = last, hi = last + step;
            for (int k = 0; k < 8; k++)
            {
                float mid = (lo + hi) / 2f;
                if (shape.Distance(kernel + dir * mid) < 0) lo = mid; else hi = mid;
            }
            pts.Add(kernel + dir * MathF.Max(lo, step));
        }
        return Finish(name, width, pts, smoothing: 2, kernel);
    }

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
    static PopitOutline Finish(string name, float width, List<Vector2> pts, int smoothing, Vector2 kernel = default)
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
        return new PopitOutline(name, a, (kernel - centre) * scale, centre, scale);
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
