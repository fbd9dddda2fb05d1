/*
 * Turns a local rectangle into a static polygon for 2D point queries. Physics2DWorld calls
 * ComputeShape when the transform or shape version moves, then CreateFixture if a new fixture is
 * needed. The two share the corner cache, so CreateFixture relies on the ComputeShape call before
 * it.
 */
using System.Numerics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace BubbleBazaar.Engine;

/// <summary>A rectangle of <see cref="Size"/> centred at <see cref="Collider2D.Offset"/> in the object's local x/y.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;
    /// <summary>
    /// Corners from the last ComputeShape, relative to the body's position; rotation and scale are
    /// already baked in.
    /// </summary>
    readonly Vector2[] corners = new Vector2[4];

    public Vector2 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override bool ComputeShape(in Matrix4x4 localToWorld, Vector3 lossyScale, Vector2 origin, out bool changed)
    {
        var h = size * 0.5f;
        var o = Offset;
        // Runs around the outline, so corners 1 and 3 both neighbour corner 0, as the area test
        // needs.
        Span<Vector2> local = stackalloc Vector2[4]
        {
            new(o.X - h.X, o.Y - h.Y), new(o.X + h.X, o.Y - h.Y), new(o.X + h.X, o.Y + h.Y), new(o.X - h.X, o.Y + h.Y),
        };
        changed = false;
        for (int i = 0; i < 4; i++)
        {
            var w = Vector3.Transform(new Vector3(local[i], 0), localToWorld);
            var rel = new Vector2(w.X - origin.X, w.Y - origin.Y);
            // On false the world drops the fixture, so the next usable shape is rebuilt regardless
            // of this partly filled cache.
            if (!float.IsFinite(rel.X) || !float.IsFinite(rel.Y)) return false;
            if (MathF.Abs(rel.X - corners[i].X) > 1e-6f || MathF.Abs(rel.Y - corners[i].Y) > 1e-6f) changed = true;
            corners[i] = rel;
        }
        // Twice the signed area of the parallelogram the rectangle maps to.
        float area2 = Cross(corners[1] - corners[0], corners[3] - corners[0]);
        // An unscaled 2 by 3 rectangle gives 6; zero width gives 0 and no fixture.
        return MathF.Abs(area2) > 1e-10f;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal override nkast.Aether.Physics2D.Dynamics.Fixture CreateFixture(nkast.Aether.Physics2D.Dynamics.Body target)
    {
        var v = new Vertices(4);
        for (int i = 0; i < 4; i++) v.Add(new AVector2(corners[i].X, corners[i].Y));
        // A mirroring scale turns the winding around; Aether expects counter-clockwise polygons.
        if (!v.IsCounterClockWise()) v.Reverse();
        return target.CreatePolygon(v, 1f);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        Array.Clear(corners);
    }
}
