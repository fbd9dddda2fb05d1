/*
 * Picks the mesh to draw: the shared mesh itself while all weights are zero, otherwise a private
 * copy with the blend shapes applied. Setters do no blending; they only mark the copy stale, and
 * reading DrawMesh rebuilds it through Blend when needed. Several weight changes between two reads
 * therefore cost one rebuild.
 */
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// A mesh with blend shapes whose weights (0..100) are blended on the CPU: position = base +
/// sum(weight / 100 * delta). The blended copy is rebuilt only when a weight changed.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? sharedMesh;
    float[] weights = Array.Empty<float>();
    Mesh? blended;
    bool dirty = true;
    int blendedFromVersion = -1;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            // Weights restart at zero, with one slot per shape the mesh has at this moment.
            weights = new float[value?.BlendShapes.Count ?? 0];
            blended = null;
            dirty = true;
        }
    }

    public int BlendShapeCount => weights.Length;

    public override void ReleaseHostCopies()
    {
        SharedMaterial?.MainTexture?.ReleaseHostCopy();
        sharedMesh?.ReleaseHostCopy();
        blended?.ReleaseHostCopy();
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so one
    /// comparison rejects both ends.
    /// </summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)weights.Length ? weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)weights.Length) return;
        if (weights[index] == weight) return;
        weights[index] = weight;
        dirty = true;
    }

    public override Mesh? DrawMesh
    {
        get
        {
            if (sharedMesh is null) return null;
            bool any = false;
            foreach (var w in weights) if (w != 0) { any = true; break; }
            // The dirty flag stays set on this path, so a pending change is still blended once a
            // weight is non-zero.
            if (!any) return sharedMesh;
            if (dirty || blended is null || blendedFromVersion != sharedMesh.Version) Blend();
            return blended;
        }
    }

    void Blend()
    {
        if (sharedMesh is not { } src) return;
        blended = Blended(src, weights, blended);
        blendedFromVersion = src.Version;
        dirty = false;
    }

    /// <summary>
    /// <paramref name="src"/> with its blend shapes at <paramref name="weights"/> (0..100), written into
    /// <paramref name="into"/> when it has the right size (a new mesh otherwise). Also bakes fixed poses
    /// that many renderers share.
    /// </summary>
    public static Mesh Blended(Mesh src, ReadOnlySpan<float> weights, Mesh? into = null)
    {
        int n = src.Positions.Length;
        // Positions and Normals get fresh arrays because the blend writes into them and src must
        // stay unchanged.
        if (into is null || into.Positions.Length != n)
        {
            into = new Mesh
            {
                Name = src.Name + " (blended)",
                Positions = new Vector3[n],
                Normals = new Vector3[n],
                UVs = src.UVs,
                Colors = src.Colors,
                Indices = src.Indices,
                Bounds = src.Bounds,
            };
        }
        // Starting again from the base vertices keeps the deltas of an earlier blend from adding
        // up in a reused mesh.
        Array.Copy(src.Positions, into.Positions, n);
        Array.Copy(src.Normals, into.Normals, Math.Min(n, src.Normals.Length));
        for (int s = 0; s < weights.Length && s < src.BlendShapes.Count; s++)
        {
            // Weight 50 gives 0.5, so a delta of (0, 2, 0) moves its vertex by (0, 1, 0). Nothing
            // clamps here: 150 overshoots to 1.5.
            float w = weights[s] / 100f;
            if (w == 0) continue;
            var shape = src.BlendShapes[s];
            var dp = shape.DeltaPositions;
            for (int i = 0; i < n; i++) into.Positions[i] += dp[i] * w;
            var dn = shape.DeltaNormals;
            // A shape without a normal delta for each vertex moves positions only.
            if (dn.Length == n) for (int i = 0; i < n; i++) into.Normals[i] += dn[i] * w;
        }
        if (into.Normals.Length == n)
            for (int i = 0; i < n; i++)
            {
                var v = into.Normals[i];
                float l = v.Length();
                // A normal of almost no length is left alone, as dividing by zero would give NaN.
                if (l > 1e-6f) into.Normals[i] = v / l;
            }
        into.MarkChanged();
        return into;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // Own weights and no inherited blended mesh, so that neither renderer writes into the
        // other's data.
        weights = (float[])weights.Clone();
        blended = null;
        dirty = true;
    }
}
