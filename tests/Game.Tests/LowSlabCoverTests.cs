using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>A slab whose top leaves out the part a thinner slab laid on it covers: no gap, no overlap.</summary>
public class LowSlabCoverTests
{
    const float Thickness = 0.3f;

    // Each table's top and its inlay, whole and with the top cut into cells apart from the rest.
    public static TheoryData<int, float, float> Tables => new()
    {
        { 0, 0.9f, 0 }, { 1, 2.2f, 0 }, { 2, 0.5f, 0 }, { 3, 0.9f, 0 },
        { 0, 0.9f, TradingTableModels.TopCell }, { 1, 2.2f, TradingTableModels.TopCell }, { 2, 0.5f, 0.2f }, { 3, 0.9f, TradingTableModels.TopCell },
    };

    static BubbleBazaar.Engine.Mesh Slab(PopitOutline outline, float thickness, float cell, PopitOutline hidden = null, bool top = true) =>
        cell <= 0 ? LowSlab.Build(outline, thickness, hidden: hidden)
        : top ? LowSlab.BuildApart(outline, thickness, cell, hidden: hidden).top : LowSlab.BuildApart(outline, thickness, cell, hidden: hidden).rest;

    static List<(Vector3 a, Vector3 b, Vector3 c)> TopTriangles(BubbleBazaar.Engine.Mesh m)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]]);
            if (MathF.Abs(a.Y - Thickness / 2) < 1e-5f && MathF.Abs(b.Y - Thickness / 2) < 1e-5f && MathF.Abs(c.Y - Thickness / 2) < 1e-5f)
                list.Add((a, b, c));
        }
        return list;
    }

    static double Area(Vector3 a, Vector3 b, Vector3 c) => Math.Abs(((double)b.X - a.X) * ((double)c.Z - a.Z) - ((double)b.Z - a.Z) * ((double)c.X - a.X)) / 2;

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_top_is_left_out_exactly_under_the_inlay(int table, float radius, float cell)
    {
        var top = PopitOutline.RoundedRect(TradingTableModels.Width, TradingTableModels.Depth, radius);
        var inlay = TradingTableModels.Inlay(table);
        var full = TopTriangles(Slab(top, Thickness, cell));
        var ring = TopTriangles(Slab(top, Thickness, cell, inlay));

        // The ring's inner edge runs through the inlay slab's own side points, so the two meet without a crack.
        var fullPoints = full.SelectMany(t => new[] { t.a, t.b, t.c }).Select(p => (p.X, p.Z)).ToHashSet();
        var inner = ring.SelectMany(t => new[] { t.a, t.b, t.c }).Select(p => (p.X, p.Z)).Where(p => !fullPoints.Contains(p)).Distinct().ToList();
        var side = Slab(inlay, 0.04f, cell, top: false).Positions.Where(p => MathF.Abs(p.Y) < 0.019f).Select(p => (p.X, p.Z)).Distinct().ToList();
        Assert.NotEmpty(inner);
        Assert.Equal(side.Count, inner.Count);
        foreach (var p in inner) Assert.Contains(side, q => MathF.Abs(q.X - p.X) < 1e-5f && MathF.Abs(q.Z - p.Z) < 1e-5f);

        // Area: the full top less the inlay's polygon, so the ring neither overlaps itself nor leaves a hole.
        var ordered = inner.OrderBy(p => Math.Atan2(p.Z, p.X)).ToList();
        double hole = 0;
        for (int i = 0; i < ordered.Count; i++)
        {
            var (p, q) = (ordered[i], ordered[(i + 1) % ordered.Count]);
            hole += ((double)p.X * q.Z - (double)q.X * p.Z) / 2;
        }
        double fullArea = full.Sum(t => Area(t.a, t.b, t.c)), ringArea = ring.Sum(t => Area(t.a, t.b, t.c));
        Assert.Equal(fullArea - Math.Abs(hole), ringArea, 4);
        Assert.True(Math.Abs(hole) > 0.5 * fullArea);
    }
}
