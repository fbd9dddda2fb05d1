namespace BubbleBazaar.Engine;

/// <summary>
/// A collider built from a mesh. It is always convex here: the convex hull of the mesh's vertices
/// (see <see cref="ConvexHullCollider"/>).
/// </summary>
public sealed class MeshCollider : ConvexHullCollider
{
    /// <summary>Kept for familiarity; mesh colliders are always treated as convex.</summary>
    public bool Convex { get; set; } = true;
}
