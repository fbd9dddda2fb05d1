using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BubbleBazaar.Engine;

/// <summary>
/// A sphere of <see cref="Radius"/> centred at <see cref="Center"/> in the object's local space. It stays
/// a sphere under non-uniform scale: its radius grows with the largest scale component.
/// </summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    static readonly SphereShape unitSphere = new(1f);

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override bool KeepsRoundUnderScale => true;

    internal override RigidBodyShape GetBaseShape(out Matrix4x4 linear, out Vector3 offset)
    {
        linear = Matrix4x4.CreateScale(MathF.Abs(radius));
        offset = center;
        return unitSphere;
    }
}
