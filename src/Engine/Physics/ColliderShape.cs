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

    public ColliderShape(Collider collider, RigidBodyShape baseShape, JVector translation, JMatrix linear)
        : base(baseShape, in translation, in linear)
    {
        Collider = collider;
    }
}
