using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Base of 2D colliders for point queries on the x/y plane. A collider is found while it is enabled and
/// its object is active in the hierarchy; its tag and layer are those of its object. It follows its
/// transform's x/y position, rotation and scale (the shape is projected onto the plane z = const).
/// </summary>
public abstract class Collider2D : Component
{
    Vector2 offset;
    int shapeVersion;

    // Runtime state; dropped by clones (see OnCloned).
    internal bool registered;
    internal int slot = -1;
    internal long order;
    internal nkast.Aether.Physics2D.Dynamics.Body? body;
    internal nkast.Aether.Physics2D.Dynamics.Fixture? fixture;
    internal int syncedVersion = -1;
    internal int builtShapeVersion = -1;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset { get => offset; set { offset = value; ShapeChanged(); } }

    protected void ShapeChanged() => shapeVersion++;
    internal int ShapeVersion => shapeVersion;

    /// <summary>True when the point (world x, y) lies inside this collider (false while disabled or inactive).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!registered || !IsActiveAndEnabled) return false;
        return World.Physics2D.TestOne(this, point);
    }

    /// <summary>
    /// Computes the shape's outline relative to <paramref name="origin"/> (world x, y). Returns false when it
    /// has no area. Implementations fill the collider-specific cache they compare against.
    /// </summary>
    internal abstract bool ComputeShape(in Matrix4x4 localToWorld, Vector3 lossyScale, Vector2 origin, out bool changed);

    /// <summary>Creates the fixture for the last computed shape on <paramref name="target"/>.</summary>
    internal abstract nkast.Aether.Physics2D.Dynamics.Fixture CreateFixture(nkast.Aether.Physics2D.Dynamics.Body target);

    protected internal override void OnEnable() => World.Physics2D.Register(this);
    protected internal override void OnDisable() => World.Physics2D.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        registered = false;
        slot = -1;
        body = null;
        fixture = null;
        syncedVersion = -1;
        builtShapeVersion = -1;
    }
}
