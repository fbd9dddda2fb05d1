using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BubbleBazaar.Engine;

/// <summary>
/// The Jitter2 shape of one collider: its base shape placed in the body's frame (offset, rotation,
/// scale and any shear of the collider's transform relative to the body).
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Collider;
    readonly JMatrix inverse;
    readonly bool analytic;

    public ColliderShape(Collider collider, RigidBodyShape baseShape, JVector translation, JMatrix linear)
        : base(baseShape, in translation, in linear)
    {
        Collider = collider;
        // Boxes and spheres have exact ray tests; an affine map keeps the ray parameter, so the ray is
        // taken into the base shape's space instead of going through the general support-map search.
        analytic = baseShape is BoxShape or SphereShape && JMatrix.Inverse(in linear, out inverse);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!analytic) return base.LocalRayCast(in origin, in direction, out normal, out lambda);
        var o = JVector.Transform(origin - Translation, inverse);
        var d = JVector.Transform(direction, inverse);
        if (!OriginalShape.LocalRayCast(in o, in d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.TransposedTransform(n, inverse);
        float len = normal.Length();
        if (len > 1e-20f) normal *= 1f / len;
        return true;
    }
}
