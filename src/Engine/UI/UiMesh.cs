using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

public struct UiVertex
{
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 Position;
    /// <summary>Texture coordinates, (0, 0) at the texture's top-left.</summary>
    public Vector2 UV;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color) { Position = position; UV = uv; Color = color; }
}

/// <summary>Triangles of one graphic, reused from frame to frame (clear, fill, draw).</summary>
public sealed class UiMesh
{
    public readonly List<UiVertex> Vertices = new(64);
    public readonly List<int> Indices = new(96);

    public void Clear() { Vertices.Clear(); Indices.Clear(); }

    public int AddVertex(Vector2 pos, Vector2 uv, Color c)
    {
        Vertices.Add(new UiVertex(pos, uv, c));
        return Vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    /// <summary>Adds a quad from four corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(int bl, int tl, int tr, int br) { AddTriangle(bl, tl, tr); AddTriangle(tr, br, bl); }
}
