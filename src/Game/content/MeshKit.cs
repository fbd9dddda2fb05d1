using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Merges placed, tinted pieces into one vertex-coloured mesh, so a model is one draw call.</summary>
public sealed class MeshKit
{
    readonly List<(Mesh piece, Color tint, Matrix4x4 xf, float reach)> pieces = new();

    /// <summary>Adds <paramref name="piece"/> scaled, rotated (Euler degrees) and moved, tinted by <paramref name="tint"/>.</summary>
    public MeshKit Add(Mesh piece, Color tint, Vector3 at, Vector3? scale = null, Vector3? euler = null)
    {
        var s = scale ?? Vector3.One;
        var xf = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(at);
        // A piece's stray grows with its largest scale.
        pieces.Add((piece, tint, xf, MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)))));
        return this;
    }

    /// <summary>
    /// The merged mesh, with stand-ins merged from the pieces' own: for each tolerance every piece puts in
    /// its coarsest stand-in that stays within it.
    /// </summary>
    public Mesh ToMesh(string name)
    {
        var full = Merge(name, (p, _) => p);
        return MeshDetail.WithStandIns(full, t =>
        {
            float error = 0f;
            bool coarser = false;
            Mesh Pick(Mesh piece, float reach)
            {
                var m = piece;
                float e = 0f;
                while (m.Coarse is not null && m.CoarseError * reach <= t) { e = m.CoarseError * reach; m = m.Coarse; }
                error = MathF.Max(error, e);
                coarser |= !ReferenceEquals(m, piece);
                return m;
            }
            var merged = Merge(name + " (coarse)", Pick);
            return coarser ? (merged, error) : null;
        });
    }

    Mesh Merge(string name, Func<Mesh, float, Mesh> pick)
    {
        var b = new MeshBuilder();
        foreach (var (piece, tint, xf, reach) in pieces) Put(b, pick(piece, reach), tint, xf);
        return b.ToMesh(name);
    }

    static void Put(MeshBuilder b, Mesh piece, Color tint, Matrix4x4 xf)
    {
        // Normals go through the inverse transpose so squashed pieces still shade correctly.
        Matrix4x4.Invert(xf, out var inv);
        var nxf = Matrix4x4.Transpose(inv);
        bool mirrored = xf.GetDeterminant() < 0;
        int start = b.VertexCount;
        for (int i = 0; i < piece.Positions.Length; i++)
        {
            var c = piece.Colors is { Length: > 0 } ? Mul(piece.Colors[i], tint) : tint;
            var n = piece.Normals is { Length: > 0 } ? Vector3.Normalize(Vector3.TransformNormal(piece.Normals[i], nxf)) : Vector3.UnitY;
            var uv = piece.UVs is { Length: > 0 } ? piece.UVs[i] : default;
            b.Add(Vector3.Transform(piece.Positions[i], xf), n, c, uv);
        }
        var idx = piece.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if (mirrored) { b.Indices.Add(start + idx[i]); b.Indices.Add(start + idx[i + 2]); b.Indices.Add(start + idx[i + 1]); }
            else { b.Indices.Add(start + idx[i]); b.Indices.Add(start + idx[i + 1]); b.Indices.Add(start + idx[i + 2]); }
        }
    }

    static Color Mul(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
