using System.Collections.Generic;
using System.Linq;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The triangulation pop-it faces are made with: a proper tiling of the points' hull, with forced edges in it.</summary>
public class PlaneTriangulationTests
{
    static double Area((double x, double y) a, (double x, double y) b, (double x, double y) c) =>
        ((b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x)) / 2;

    static double HullArea(IList<(double x, double y)> pts)
    {
        var s = pts.Distinct().OrderBy(p => p.x).ThenBy(p => p.y).ToList();
        var hull = new List<(double x, double y)>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (var p in s)
            {
                while (hull.Count >= start + 2 && Area(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
            s.Reverse();
        }
        double area = 0;
        for (int i = 0; i < hull.Count; i++) area += Area((0, 0), hull[i], hull[(i + 1) % hull.Count]);
        return area;
    }

    static PlaneTriangulation Build(IList<(double x, double y)> pts, out int[] index)
    {
        var t = new PlaneTriangulation(pts.Min(p => p.x), pts.Min(p => p.y), pts.Max(p => p.x), pts.Max(p => p.y));
        index = pts.Select(p => t.Insert(p.x, p.y)).ToArray();
        return t;
    }

    /// <summary>Every triangle turns anticlockwise, no edge has more than one triangle on a side, and together they cover the hull exactly.</summary>
    static void AssertTiles(IList<(double x, double y)> pts, int[] index, List<int> tris)
    {
        var at = new Dictionary<int, (double x, double y)>();
        for (int i = 0; i < pts.Count; i++) at[index[i]] = pts[i];
        double total = 0;
        var sides = new HashSet<(int, int)>();
        for (int k = 0; k < tris.Count; k += 3)
        {
            double a = Area(at[tris[k]], at[tris[k + 1]], at[tris[k + 2]]);
            Assert.True(a > 0, $"triangle {k / 3} turns clockwise or is flat");
            total += a;
            for (int e = 0; e < 3; e++) Assert.True(sides.Add((tris[k + e], tris[k + (e + 1) % 3])), "two triangles on one side of an edge");
        }
        Assert.Equal(HullArea(pts), total, 6);
    }

    static bool HasEdge(List<int> tris, int a, int b)
    {
        for (int k = 0; k < tris.Count; k += 3)
            for (int e = 0; e < 3; e++)
            {
                int u = tris[k + e], v = tris[k + (e + 1) % 3];
                if (u == a && v == b || u == b && v == a) return true;
            }
        return false;
    }

    public static TheoryData<string, (double, double)[], int, int> Forced() => new()
    {
        // A flat diamond: the short diagonal is the Delaunay one, the long one has to be forced.
        { "diamond", new (double, double)[] { (0, 0), (4, 0), (2, 0.5), (2, -0.5) }, 0, 1 },
        // A zigzag either side of a long edge: it crosses a run of edges.
        { "zigzag", new (double, double)[] { (0, 0), (6, 0), (1, 0.3), (2, -0.2), (3, 0.25), (4, -0.3), (5, 0.2), (1.5, 1), (3.5, -1), (2.5, 0.9), (4.5, -0.8) }, 0, 1 },
        // Points on two close circles, like neighbouring holes: a chord of one passes near the other.
        { "rings", Rings(), 0, 2 },
    };

    static (double, double)[] Rings()
    {
        var pts = new List<(double, double)>();
        for (int c = 0; c < 2; c++)
            for (int k = 0; k < 12; k++)
            {
                double a = k * System.Math.PI / 6;
                pts.Add((c * 2.15 + System.Math.Cos(a), System.Math.Sin(a)));
            }
        return pts.ToArray();
    }

    [Theory]
    [MemberData(nameof(Forced))]
    public void A_forced_edge_is_an_edge_of_a_tiling_of_the_points(string name, (double, double)[] points, int a, int b)
    {
        var pts = points.ToList();
        var t = Build(pts, out var index);
        Assert.True(t.Force(index[a], index[b]), name);
        var tris = t.Triangles((_, _) => true);
        Assert.True(HasEdge(tris, index[a], index[b]), $"{name}: the forced edge is missing");
        AssertTiles(pts, index, tris);
    }

    [Fact]
    public void Many_points_on_a_grid_and_on_circles_tile_their_hull_and_a_point_given_twice_is_one_point()
    {
        // A square grid (four points on every circle through a cell) and rings like a face's holes, put in row by row.
        var pts = new List<(double x, double y)>();
        for (int i = 0; i < 25; i++)
            for (int j = 0; j < 25; j++) pts.Add((i * 0.25, j * 0.25));
        for (int c = 0; c < 9; c++)
            for (int k = 0; k < 28; k++)
                pts.Add((1 + 2 * (c % 3) + 0.6 * System.Math.Cos(k * System.Math.PI / 14), 1 + 2 * (c / 3) + 0.6 * System.Math.Sin(k * System.Math.PI / 14)));
        pts = pts.OrderBy(p => System.Math.Round(p.y * 2)).ThenBy(p => p.x).ToList();
        // The rings' middles first, a hair off centre, as a face puts them in.
        for (int c = 8; c >= 0; c--) pts.Insert(0, (1.02 + 2 * (c % 3), 1.01 + 2 * (c / 3)));
        pts.Add(pts[40]);
        var t = Build(pts, out var index);
        Assert.Equal(index[40], index[^1]);
        AssertTiles(pts.Take(pts.Count - 1).ToList(), index.Take(pts.Count - 1).ToArray(), t.Triangles((_, _) => true));
    }
}
