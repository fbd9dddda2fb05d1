using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Draws a mesh at its object's transform. <see cref="SharedMaterial"/> may be shared by many
/// renderers; reading <see cref="Material"/> gives this renderer its own copy first, so changing it
/// (a keyword, a colour) changes only this renderer.
/// </summary>
public abstract class Renderer : Component
{
    Material? shared;
    bool ownsMaterial;

    public Material? SharedMaterial
    {
        get => shared;
        set { shared = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material? Material
    {
        get
        {
            if (!ownsMaterial && shared is not null) { shared = shared.Copy(); ownsMaterial = true; }
            return shared;
        }
        set { shared = value; ownsMaterial = true; }
    }

    /// <summary>Draw a soft round shadow on the ground under this object.</summary>
    public bool CastShadow;

    /// <summary>Transparent renderers are drawn in ascending order of this value.</summary>
    public int SortingOrder;

    /// <summary>The mesh the host draws this frame.</summary>
    public abstract Mesh? DrawMesh { get; }

    /// <summary>How far, in screen pixels, a drawn stand-in's edges may stray from the full mesh's.</summary>
    public const float CoarseErrorPixels = 0.3f;

    /// <summary>
    /// The mesh to draw at <paramref name="distance"/> from the camera (to the bounds' centre) when one world unit
    /// at distance one covers <paramref name="pixelsPerUnitAtOne"/> pixels: the coarsest stand-in of
    /// <see cref="DrawMesh"/> whose error, seen at the bounds' nearest point, stays within
    /// <see cref="CoarseErrorPixels"/>. Depends only on the mesh, the transform and the camera.
    /// </summary>
    public Mesh? MeshOnScreen(float distance, float pixelsPerUnitAtOne)
    {
        var m = DrawMesh;
        if (m?.Coarse is null) return m;
        var e = WorldBounds.Extents;
        float near = distance - e.Length();
        if (!(near > 0)) return m;
        var s = Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float pixelsPerMeshUnit = scale * pixelsPerUnitAtOne / near;
        while (m.Coarse is { } c && m.CoarseError * pixelsPerMeshUnit <= CoarseErrorPixels) m = c;
        return m;
    }

    /// <summary>
    /// Frees the host's copies (GPU buffers and textures) of every mesh this renderer draws from and of its
    /// material's texture; see <see cref="Mesh.ReleaseHostCopy"/>. A texture still drawn elsewhere is uploaded again.
    /// </summary>
    public virtual void ReleaseHostCopies()
    {
        DrawMesh?.ReleaseHostCopy();
        shared?.MainTexture?.ReleaseHostCopy();
    }

    /// <summary>World-space bounds of the drawn mesh (approximate for rotated objects).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = DrawMesh;
            if (m is null) return new Bounds(Transform.Position, Vector3.Zero);
            var b = m.Bounds;
            var mat = Transform.LocalToWorld;
            var result = new Bounds(Vector3.Transform(b.Center, mat), Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = b.Center + new Vector3((i & 1) == 0 ? -b.Extents.X : b.Extents.X,
                    (i & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (i & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
                result.Encapsulate(Vector3.Transform(corner, mat));
            }
            return result;
        }
    }

    protected internal override void OnEnable() => World.Renderers.Add(this);
    protected internal override void OnDisable() => World.Renderers.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        // A copy made from a renderer that owned its material gets a material of its own too.
        if (ownsMaterial && shared is not null) shared = shared.Copy();
    }
}

public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;
    public override Mesh? DrawMesh => Mesh;
}
