using System.Numerics;
using Jitter2.Collision.Shapes;

namespace BubbleBazaar.Engine;

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;
    static readonly BoxShape unitBox = new(1f);

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override RigidBodyShape GetBaseShape(out Matrix4x4 linear, out Vector3 offset)
    {
        linear = Matrix4x4.CreateScale(size);
        offset = center;
        return unitBox;
    }
}
