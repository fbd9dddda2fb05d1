using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Triangle mesh data. Triangles are wound clockwise when seen from their front side, so the face
/// normal cross(b - a, c - a) points out of the front (this world is left-handed: x right, y up, z forward).
/// Change the arrays, then call <see cref="MarkChanged"/> so the host uploads them again.
/// </summary>
public sealed class Mesh : EngineAsset
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] UVs = Array.Empty<Vector2>();

    /// <summary>Per-vertex colours (optional: empty means white).</summary>
    public Color[] Colors = Array.Empty<Color>();
    public int[] Indices = Array.Empty<int>();

    /// <summary>Blend shapes: per-vertex offsets reached at weight 100.</summary>
    public readonly List<BlendShape> BlendShapes = new();

    public Bounds Bounds;

    /// <summary>
    /// A lighter stand-in drawn when this mesh is small on screen (it may have a coarser one of its own), and
    /// how far, in this mesh's units, its surface strays from this one's at most. See <see cref="Renderer.MeshOnScreen"/>.
    /// </summary>
    public Mesh? Coarse { get; private set; }
    public float CoarseError { get; private set; }

    /// <summary>Sets the stand-in; <paramref name="error"/> is how far <paramref name="coarse"/> strays from this mesh.</summary>
    public void SetCoarse(Mesh? coarse, float error)
    {
        if (coarse is not null && !(error >= 0)) throw new ArgumentOutOfRangeException(nameof(error));
        Coarse = coarse;
        CoarseError = coarse is null ? 0 : error;
    }

    /// <summary>Grows with every <see cref="MarkChanged"/>; the host re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>Host-side cache slot (GPU buffers).</summary>
    public object? HostHandle { get; set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged() => Version++;

    /// <summary>
    /// Frees the host's copy now (a disposable <see cref="HostHandle"/>) rather than whenever the collector
    /// finds it: for meshes that go out of use. A later draw simply uploads the mesh again.
    /// </summary>
    public void ReleaseHostCopy()
    {
        if (HostHandle is IDisposable d) d.Dispose();
        HostHandle = null;
        Coarse?.ReleaseHostCopy();
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0) { Bounds = default; return; }
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted), pointing out of the front faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var fn = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>
    /// Checks the arrays agree in length and every index is in range. Normals, UVs and colours may be left
    /// empty: the host then uses a default (up, zero, white).
    /// </summary>
    public void Validate()
    {
        int v = Positions.Length;
        if (Normals.Length != 0 && Normals.Length != v) throw new InvalidOperationException($"mesh '{Name}': {Normals.Length} normals for {v} vertices");
        if (UVs.Length != 0 && UVs.Length != v) throw new InvalidOperationException($"mesh '{Name}': {UVs.Length} UVs for {v} vertices");
        if (Colors.Length != 0 && Colors.Length != v) throw new InvalidOperationException($"mesh '{Name}': {Colors.Length} colours for {v} vertices");
        if (Indices.Length % 3 != 0) throw new InvalidOperationException($"mesh '{Name}': index count {Indices.Length} is not a multiple of 3");
        foreach (var i in Indices)
            if ((uint)i >= (uint)v) throw new InvalidOperationException($"mesh '{Name}': index {i} out of range");
        foreach (var s in BlendShapes)
            if (s.DeltaPositions.Length != v || (s.DeltaNormals.Length != 0 && s.DeltaNormals.Length != v))
                throw new InvalidOperationException($"mesh '{Name}': blend shape '{s.Name}' has the wrong length");
    }
}

/// <summary>A blend shape: offsets added to positions (and normals) in proportion to weight / 100.</summary>
public sealed class BlendShape
{
    public string Name = "";
    public Vector3[] DeltaPositions = Array.Empty<Vector3>();
    public Vector3[] DeltaNormals = Array.Empty<Vector3>();
}
