using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A signed distance in pixels: negative inside the shape, positive outside.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>
/// Paints soft, anti-aliased shapes into a texture from signed distance functions (pixel coordinates,
/// y down, row 0 at the top). Used for the toy icons and the interface icons; everything is drawn once
/// at start-up, so clarity matters more than speed here.
/// </summary>
public sealed class IconPainter
{
    public Texture2D Texture { get; }
    readonly Vector4[] px; // straight RGBA, 0..1

    public IconPainter(int width, int height, string name = "")
    {
        Texture = new Texture2D(width, height, name);
        px = new Vector4[width * height];
    }

    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>Fills a shape with one colour, anti-aliased over about one pixel.</summary>
    public void Fill(Sdf shape, Color c, float soften = 1f) => Fill(shape, _ => c, soften);

    /// <summary>Fills a disc (bounded, so many small ones stay cheap).</summary>
    public void Disc(Vector2 c, float r, Func<Vector2, Color> color, float soften = 1f)
    {
        float m = r + soften + 1;
        Fill(Circle(c, r), color, soften, c.X - m, c.Y - m, c.X + m, c.Y + m);
    }

    public void Disc(Vector2 c, float r, Color color, float soften = 1f) => Disc(c, r, _ => color, soften);

    /// <summary>Fills a shape with a colour that varies by position.</summary>
    public void Fill(Sdf shape, Func<Vector2, Color> color, float soften = 1f) => Fill(shape, color, soften, 0, 0, Width, Height);

    /// <summary>Fills a shape known to lie inside the pixel box [x0, x1) x [y0, y1) (small shapes on big textures).</summary>
    public void Fill(Sdf shape, Func<Vector2, Color> color, float soften, float x0, float y0, float x1, float y1)
    {
        int w = Width, h = Height;
        int xa = Math.Max(0, (int)MathF.Floor(x0)), ya = Math.Max(0, (int)MathF.Floor(y0));
        int xb = Math.Min(w, (int)MathF.Ceiling(x1)), yb = Math.Min(h, (int)MathF.Ceiling(y1));
        for (int y = ya; y < yb; y++)
            for (int x = xa; x < xb; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                float cov = Math.Clamp(0.5f - d / soften, 0f, 1f);
                if (cov <= 0f) continue;
                var c = color(p);
                Blend(x + y * w, new Vector4(c.R, c.G, c.B, c.A * cov));
            }
    }

    /// <summary>A blurred copy of a shape (a drop shadow or a glow).</summary>
    public void Shadow(Sdf shape, Color c, float blur, Vector2 offset)
    {
        Fill(p => shape(p - offset), c, Math.Max(1f, blur));
    }

    void Blend(int i, Vector4 src)
    {
        var dst = px[i];
        float a = src.W + dst.W * (1 - src.W);
        if (a <= 1e-6f) { px[i] = Vector4.Zero; return; }
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - src.W)) / a;
        px[i] = new Vector4(rgb, a);
    }

    /// <summary>Writes the painted pixels into the texture and returns it.</summary>
    public Texture2D Finish()
    {
        var bytes = Texture.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var v = px[i];
            bytes[i * 4] = ToByte(v.X);
            bytes[i * 4 + 1] = ToByte(v.Y);
            bytes[i * 4 + 2] = ToByte(v.Z);
            bytes[i * 4 + 3] = ToByte(v.W);
        }
        Texture.MarkChanged();
        return Texture;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Alpha (0..1) painted at a pixel so far.</summary>
    public float AlphaAt(int x, int y) => px[x + y * Width].W;

    // ------------------------------------------------------------------ shapes

    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Sdf Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f;

    /// <summary>A rectangle centred at <paramref name="c"/> with half size <paramref name="half"/> and corner radius.</summary>
    public static Sdf RoundRect(Vector2 c, Vector2 half, float radius)
    {
        return p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A line segment with round caps.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float r)
    {
        return p =>
        {
            var pa = p - a; var ba = b - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, Vector2.Dot(ba, ba)), 0f, 1f);
            return (pa - ba * h).Length() - r;
        };
    }

    /// <summary>A closed polygon (any winding), optionally with rounded corners.</summary>
    public static Sdf Polygon(Vector2[] v, float rounding = 0f)
    {
        return p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d) - rounding;
        };
    }

    /// <summary>Corners of a regular polygon (first corner at <paramref name="startDeg"/>, 0 = right, y down).</summary>
    public static Vector2[] RegularPoints(Vector2 c, float r, int n, float startDeg = -90f)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (startDeg + 360f * i / n) * MathX.Deg2Rad;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>Corners of a star with <paramref name="points"/> tips.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (-90f + 180f * i / points) * MathX.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>A heart whose width is about 2 * <paramref name="size"/>, centred at <paramref name="c"/>.</summary>
    public static Sdf Heart(Vector2 c, float size)
    {
        // Two circles and a rounded point below them.
        float r = size * 0.52f;
        var l = c + new Vector2(-size * 0.47f, -size * 0.28f);
        var rr = c + new Vector2(size * 0.47f, -size * 0.28f);
        var tip = c + new Vector2(0, size * 0.95f);
        var body = Polygon(new[] { l + new Vector2(-r * 0.93f, r * 0.25f), rr + new Vector2(r * 0.93f, r * 0.25f), tip }, size * 0.06f);
        var a = Circle(l, r);
        var b = Circle(rr, r);
        return p => MathF.Min(body(p), MathF.Min(a(p), b(p)));
    }

    public static Sdf Union(params Sdf[] s) => p =>
    {
        float d = float.MaxValue;
        foreach (var x in s) d = MathF.Min(d, x(p));
        return d;
    };

    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));
    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    public static Sdf Grow(Sdf a, float by) => p => a(p) - by;
    public static Sdf Offset(Sdf a, Vector2 by) => p => a(p - by);

    /// <summary>A vertical gradient between two colours over the painter's height.</summary>
    public Func<Vector2, Color> Vertical(Color top, Color bottom, float y0 = 0, float y1 = -1)
    {
        if (y1 < 0) y1 = Height;
        return p => Color.Lerp(top, bottom, (p.Y - y0) / MathF.Max(1f, y1 - y0));
    }

    /// <summary>Lightens a colour towards white.</summary>
    public static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White.WithAlpha(c.A), t);

    /// <summary>Darkens a colour towards plum.</summary>
    public static Color Darker(Color c, float t) => Color.Lerp(c, Color.FromHex("#3A2E5C", c.A), t);
}
