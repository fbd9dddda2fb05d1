using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>A slab built as its finely cut flat top and the rest: together the same closed solid, no crack, no fold.</summary>
public class LowSlabApartTests
{
    public static TheoryData<string, float, float> Slabs => new()
    {
        { "table 0", 0.3f, 0.5f },
        { "table 1", 0.3f, 0.5f },
        { "table 2", 0.3f, 0.2f },
        { "inlay 3", 0.04f, 0.5f },
        { "star", 0.05f, 0.15f },
        { "bar", 0.05f, 0.5f },
    };

    static PopitOutline Outline(string name) => name switch
    {
        "table 0" => PopitOutline.RoundedRect(TradingTableModels.Width, TradingTableModels.Depth, 0.9f),
        "table 1" => PopitOutline.RoundedRect(TradingTableModels.Width, TradingTableModels.Depth, 2.2f),
        "table 2" => PopitOutline.RoundedRect(TradingTableModels.Width, TradingTableModels.Depth, 0.5f),
        "inlay 3" => TradingTableModels.Inlay(3),
        "star" => PopitOutline.Star(1.4f),
        _ => PopitOutline.RoundedRect(0.34f, 0.09f, 0.045f),
    };

    // Vertices welded by position: the top and the rest each have their own (with their own normals).
    static (int a, int b, int c)[] Welded(params Mesh[] meshes)
    {
        var ids = new Dictionary<Vector3, int>();
        var tris = new List<(int, int, int)>();
        foreach (var m in meshes)
            for (int i = 0; i + 2 < m.Indices.Length; i += 3)
            {
                int Id(int v) { var p = m.Positions[m.Indices[i + v]]; if (!ids.TryGetValue(p, out int id)) ids[p] = id = ids.Count; return id; }
                tris.Add((Id(0), Id(1), Id(2)));
            }
        return tris.ToArray();
    }

    static double Area(Vector3 a, Vector3 b, Vector3 c) => (((double)b.X - a.X) * ((double)c.Z - a.Z) - ((double)b.Z - a.Z) * ((double)c.X - a.X)) / 2;

    [Theory]
    [MemberData(nameof(Slabs))]
    public void Top_and_rest_close_into_one_solid_and_the_top_is_cut_to_its_cell(string name, float thickness, float cell)
    {
        var outline = Outline(name);
        var (top, rest) = LowSlab.BuildApart(outline, thickness, cell);

        // Every edge is shared by exactly two triangles running it opposite ways: no crack, no T-junction, no flip.
        var edges = new Dictionary<(int, int), int>();
        foreach (var (a, b, c) in Welded(top, rest))
            foreach (var e in new[] { (a, b), (b, c), (c, a) })
                edges[e] = edges.GetValueOrDefault(e) + 1;
        Assert.All(edges, e => Assert.Equal(1, e.Value));
        Assert.All(edges.Keys, e => Assert.True(edges.ContainsKey((e.Item2, e.Item1)), $"edge {e} has no twin"));

        // The top: flat at the top, every triangle facing up, covering exactly the plain slab's top once.
        var plain = LowSlab.Build(outline, thickness);
        double PlainTop() => Enumerable.Range(0, plain.TriangleCount)
            .Select(t => (plain.Positions[plain.Indices[3 * t]], plain.Positions[plain.Indices[3 * t + 1]], plain.Positions[plain.Indices[3 * t + 2]]))
            .Where(t => new[] { t.Item1, t.Item2, t.Item3 }.All(p => MathF.Abs(p.Y - thickness / 2) < 1e-6f))
            .Sum(t => Math.Abs(Area(t.Item1, t.Item2, t.Item3)));
        double area = 0, longest = 0;
        for (int i = 0; i < top.TriangleCount; i++)
        {
            var (a, b, c) = (top.Positions[top.Indices[3 * i]], top.Positions[top.Indices[3 * i + 1]], top.Positions[top.Indices[3 * i + 2]]);
            Assert.All(new[] { a, b, c }, p => Assert.Equal(thickness / 2, p.Y, 6));
            // Wound counter-clockwise seen from above (x right, z towards the viewer): facing up.
            Assert.True(Area(a, b, c) <= 1e-9, $"triangle {i} faces down");
            area -= Area(a, b, c);
            longest = Math.Max(longest, Math.Max(Vector3.Distance(a, b), Math.Max(Vector3.Distance(b, c), Vector3.Distance(c, a))));
        }
        Assert.Equal(PlainTop(), area, 4);
        Assert.True(longest <= 2 * cell, $"longest top edge {longest:F3} for a cell of {cell}");
    }
}
