using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Collects vertices and triangles for a procedural mesh. Triangles are given with the direction their
/// front should face, and are wound to match (the engine's front faces are clockwise).
/// </summary>
sealed class MeshBuilder
{
    public readonly List<Vector3> Positions;
    public readonly List<Vector3> Normals;
    public readonly List<Vector2> UVs;
    public readonly List<Color> Colors;
    public readonly List<int> Indices;

    /// <summary>Capacities up front spare the lists their regrowth on large meshes.</summary>
    public MeshBuilder(int vertices = 64, int indices = 192)
    {
        Positions = new(vertices);
        Normals = new(vertices);
        UVs = new(vertices);
        Colors = new(vertices);
        Indices = new(indices);
    }

    public int VertexCount => Positions.Count;

    public int Add(Vector3 p, Vector3 n, Color c, Vector2 uv = default)
    {
        Positions.Add(p);
        Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        Colors.Add(c);
        UVs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle whose front faces along <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>Adds a triangle facing the way its vertices' normals point.</summary>
    public void Triangle(int a, int b, int c) => Triangle(a, b, c, Normals[a] + Normals[b] + Normals[c]);

    /// <summary>Adds the quad a-b-c-d (in order round its edge) facing the way its normals point.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Appends another builder's geometry.</summary>
    public void Append(MeshBuilder o)
    {
        int start = Positions.Count;
        Positions.AddRange(o.Positions); Normals.AddRange(o.Normals); Colors.AddRange(o.Colors); UVs.AddRange(o.UVs);
        foreach (var i in o.Indices) Indices.Add(i + start);
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh
        {
            Name = name,
            Positions = Positions.ToArray(),
            Normals = Normals.ToArray(),
            UVs = UVs.ToArray(),
            Colors = Colors.ToArray(),
            Indices = Indices.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }
}
