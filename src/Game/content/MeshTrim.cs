using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Leaves out the triangles of a solid that another solid, or the surface it stands on, always covers:
/// they would still cost a set-up each frame. Vertices keep their normals, so what is left shades as before;
/// stand-ins are trimmed the same way.
/// </summary>
public static class MeshTrim
{
    /// <summary>Without the triangles whose corners all lie at or below <paramref name="y"/>.</summary>
    public static Mesh Below(Mesh m, float y) => Each(m, (b, src) =>
    {
        // Within rounding of the profile's arcs.
        bool Low(int v) => src.Positions[v].Y <= y + 1e-5f;
        var map = new Dictionary<int, int>();
        var idx = src.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if (Low(idx[i]) && Low(idx[i + 1]) && Low(idx[i + 2])) continue;
            for (int k = 0; k < 3; k++) b.Indices.Add(Keep(b, src, map, idx[i + k]));
        }
    });

    /// <summary>
    /// A lathe's top, fanned from its centre on the axis, as a ring out from <paramref name="inner"/>: the
    /// disc inside is covered by what stands on it.
    /// </summary>
    public static Mesh OpenTop(Mesh m, float inner) => Each(m, (b, src) =>
    {
        float top = float.MinValue;
        foreach (var p in src.Positions) top = System.MathF.Max(top, p.Y);
        bool Centre(int v) => src.Positions[v].Y >= top - 1e-6f && src.Positions[v].X * src.Positions[v].X + src.Positions[v].Z * src.Positions[v].Z < 1e-10f;
        var map = new Dictionary<int, int>();
        var rim = new Dictionary<int, int>();
        int Inside(int v)
        {
            if (rim.TryGetValue(v, out var r)) return r;
            var p = src.Positions[v];
            float scale = inner / new Vector2(p.X, p.Z).Length();
            return rim[v] = b.Add(new Vector3(p.X * scale, p.Y, p.Z * scale), src.Normals[v], src.Colors.Length > 0 ? src.Colors[v] : Color.White);
        }
        var idx = src.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int c = -1;
            for (int k = 0; k < 3; k++) if (Centre(idx[i + k])) c = k;
            if (c < 0) { for (int k = 0; k < 3; k++) b.Indices.Add(Keep(b, src, map, idx[i + k])); continue; }
            // The same turn as the fan's triangle (centre, u, v): u v v', u v' u'.
            int u = Keep(b, src, map, idx[i + (c + 1) % 3]), v = Keep(b, src, map, idx[i + (c + 2) % 3]);
            int ui = Inside(idx[i + (c + 1) % 3]), vi = Inside(idx[i + (c + 2) % 3]);
            b.Indices.Add(u); b.Indices.Add(v); b.Indices.Add(vi);
            b.Indices.Add(u); b.Indices.Add(vi); b.Indices.Add(ui);
        }
    });

    static int Keep(MeshBuilder b, Mesh src, Dictionary<int, int> map, int v)
    {
        if (map.TryGetValue(v, out var k)) return k;
        return map[v] = b.Add(src.Positions[v], src.Normals[v], src.Colors.Length > 0 ? src.Colors[v] : Color.White, src.UVs.Length > 0 ? src.UVs[v] : default);
    }

    static Mesh Each(Mesh m, System.Action<MeshBuilder, Mesh> trim)
    {
        var b = new MeshBuilder();
        trim(b, m);
        var t = b.ToMesh(m.Name);
        if (m.Coarse is not null) t.SetCoarse(Each(m.Coarse, trim), m.CoarseError);
        return t;
    }
}
