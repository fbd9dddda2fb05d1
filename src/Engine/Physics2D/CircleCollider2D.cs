using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace BubbleBazaar.Engine;

/// <summary>
/// A circle of <see cref="Radius"/> centred at <see cref="Collider2D.Offset"/>; it stays a circle under
/// non-uniform scale (the radius grows with the larger of the x and y scales).
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;
    Vector2 builtCenter;
    float builtRadius;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override bool ComputeShape(in Matrix4x4 localToWorld, Vector3 lossyScale, Vector2 origin, out bool changed)
    {
        var w = Vector3.Transform(new Vector3(Offset, 0), localToWorld);
        var center = new Vector2(w.X - origin.X, w.Y - origin.Y);
        float r = MathF.Abs(radius) * MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y));
        changed = MathF.Abs(center.X - builtCenter.X) > 1e-6f || MathF.Abs(center.Y - builtCenter.Y) > 1e-6f ||
                  MathF.Abs(r - builtRadius) > 1e-6f;
        builtCenter = center;
        builtRadius = r;
        return r > 1e-6f && float.IsFinite(r) && float.IsFinite(center.X) && float.IsFinite(center.Y);
    }

    internal override nkast.Aether.Physics2D.Dynamics.Fixture CreateFixture(nkast.Aether.Physics2D.Dynamics.Body target) =>
        target.CreateCircle(builtRadius, 1f, new AVector2(builtCenter.X, builtCenter.Y));

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        builtCenter = default;
        builtRadius = 0;
    }
}
