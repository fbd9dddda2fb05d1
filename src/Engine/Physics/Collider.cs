using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BubbleBazaar.Engine;

/// <summary>
/// Base of 3D colliders. A collider takes part in physics and ray casts while it is enabled and its
/// object is active in the hierarchy; its tag and layer are those of its object, read at query time.
/// It follows its transform (position, rotation and lossy scale). It belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or an ancestor (looked up again when either is enabled or the
/// collider is moved to another parent); without one it is static. Ray casts hit triggers too, and
/// never a collider that contains the ray's origin.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    // Runtime state; dropped by clones (see OnCloned).
    internal bool registered;
    internal int slot = -1;
    internal Rigidbody? attached;                    // null: static, with its own body
    internal Jitter2.Dynamics.RigidBody? ownBody;    // the static body of an unattached collider
    internal ColliderShape? shape;                   // null while degenerate (zero scale) or detached

    /// <summary>The simulation body this collider is a shape of: its rigid body's, else its own (it has one while registered).</summary>
    internal Jitter2.Dynamics.RigidBody Body => attached?.body ?? ownBody ?? throw new InvalidOperationException("the collider is not in the simulation");
    internal int syncedVersion = -1;
    internal int builtShapeVersion = -1;
    internal JVector builtTranslation;
    internal JMatrix builtLinear;
    int shapeVersion;

    /// <summary>
    /// A trigger is hit by ray casts but takes no part in collisions.
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; if (registered) World.Physics.OnTriggerChanged(this); }
    }

    /// <summary>The rigid body this collider is a shape of (null for a static collider).</summary>
    public Rigidbody? AttachedRigidbody => registered ? attached : null;

    /// <summary>Call after changing a shape parameter; the setters of the concrete colliders do it.</summary>
    protected void ShapeChanged() => shapeVersion++;

    internal int ShapeVersion => shapeVersion;

    /// <summary>
    /// The base shape in collider space and its placement: a point p of the base shape sits at
    /// p * <paramref name="linear"/> + <paramref name="offset"/> in the collider's local space (row vectors).
    /// Returns null when the collider has no volume.
    /// </summary>
    internal abstract RigidBodyShape? GetBaseShape(out Matrix4x4 linear, out Vector3 offset);

    /// <summary>Sphere colliders stay spheres under non-uniform scale.</summary>
    internal virtual bool KeepsRoundUnderScale => false;

    /// <summary>World-space axis-aligned bounds of the collider (empty at its position while it takes no part).</summary>
    public Bounds Bounds
    {
        get
        {
            if (registered) World.Physics.SyncTransforms();
            if (shape is null) return new Bounds(Transform.Position, Vector3.Zero);
            var box = shape.WorldBoundingBox;
            return Bounds.FromMinMax(JitterMath.ToV(box.Min), JitterMath.ToV(box.Max));
        }
    }

    /// <summary>Casts a ray against this collider alone (ignores layers; false when it is disabled or inactive).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!registered || !IsActiveAndEnabled) return false;
        return World.Physics.RaycastOne(this, ray, out hit, maxDistance);
    }

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        registered = false;
        slot = -1;
        attached = null;
        ownBody = null;
        shape = null;
        syncedVersion = -1;
        builtShapeVersion = -1;
    }
}
