using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Game;

/// <summary>
/// A signed distance in toy units (y up): negative inside. Toy silhouettes are built from these parts and
/// then traced into an outline once, so the parts never have to be evaluated while playing.
/// </summary>
public sealed class Sdf2
{
    readonly Func<Vector2, float> f;

    Sdf2(Func<Vector2, float> f) { this.f = f; }

    public float Distance(Vector2 p) => f(p);

    public static Sdf2 Circle(Vector2 c, float r) => new(p => Vector2.Distance(p, c) - r);

    /// <summary>An ellipse with half axes <paramref name="half"/>, turned by <paramref name="angle"/> radians (approximate distance).</summary>
    public static Sdf2 Ellipse(Vector2 c, Vector2 half, float angle = 0f)
    {
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        float m = MathF.Min(half.X, half.Y);
        return new(p =>
        {
            var d = p - c;
            var q = new Vector2(d.X * cs + d.Y * sn, -d.X * sn + d.Y * cs);
            return (new Vector2(q.X / half.X, q.Y / half.Y).Length() - 1f) * m;
        });
    }

    public static Sdf2 Capsule(Vector2 a, Vector2 b, float r) => Tapered(a, b, r, r);

    /// <summary>A segment whose round thickness runs from <paramref name="ra"/> at a to <paramref name="rb"/> at b.</summary>
    public static Sdf2 Tapered(Vector2 a, Vector2 b, float ra, float rb) => new(p =>
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length() - (ra + (rb - ra) * h);
    });

    public static Sdf2 RoundRect(Vector2 c, Vector2 half, float radius) => new(p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    });

    /// <summary>A triangle with corners rounded by <paramref name="round"/>.</summary>
    public static Sdf2 Triangle(Vector2 a, Vector2 b, Vector2 c, float round)
    {
        var v = new[] { a, b, c };
        return new(p =>
    {
        float d = float.MaxValue;
        int inside = 0;
        for (int i = 0, j = 2; i < 3; j = i++)
        {
            var e = v[i] - v[j];
            var w = p - v[j];
            var proj = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, proj.Length());
            inside += e.X * w.Y - e.Y * w.X > 0 ? 1 : -1;
        }
        return (Math.Abs(inside) == 3 ? -d : d) - round;
    });
    }

    public static Sdf2 Union(params Sdf2[] parts) => Union((IReadOnlyList<Sdf2>)parts);

    public static Sdf2 Union(IReadOnlyList<Sdf2> parts) => new(p =>
    {
        float d = float.MaxValue;
        for (int i = 0; i < parts.Count; i++) d = MathF.Min(d, parts[i].f(p));
        return d;
    });

    public static Sdf2 Subtract(Sdf2 a, Sdf2 b) => new(p => MathF.Max(a.f(p), -b.f(p)));
}
