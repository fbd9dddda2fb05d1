using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The holes a pop-it's face has for its bubbles: clean round openings, with the face whole round them.</summary>
public class PopitBodyMeshTests
{
    static ToyDesign Design(string name) => ToyDesigns.Levels.First(d => d.Name == name);

    /// <summary>A face's triangles (every corner on the plane z), in the face's x-y coordinates.</summary>
    static List<(Vector2 a, Vector2 b, Vector2 c)> Face(Engine.Mesh mesh, float z)
    {
        var p = mesh.Positions;
        var ix = mesh.Indices;
        var tris = new List<(Vector2, Vector2, Vector2)>();
        for (int t = 0; t < ix.Length; t += 3)
        {
            Vector3 a = p[ix[t]], b = p[ix[t + 1]], c = p[ix[t + 2]];
            if (MathF.Abs(a.Z - z) < 1e-5f && MathF.Abs(b.Z - z) < 1e-5f && MathF.Abs(c.Z - z) < 1e-5f)
                tris.Add((new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y)));
        }
        return tris;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static bool Inside((Vector2 a, Vector2 b, Vector2 c) t, Vector2 p)
    {
        float d1 = Cross(t.a, t.b, p), d2 = Cross(t.b, t.c, p), d3 = Cross(t.c, t.a, p);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    static float Distance((Vector2 a, Vector2 b, Vector2 c) t, Vector2 p) =>
        Inside(t, p) ? 0 : MathF.Min(SegmentDistance(p, t.a, t.b), MathF.Min(SegmentDistance(p, t.b, t.c), SegmentDistance(p, t.c, t.a)));

    /// <summary>Every design with a pop-it body: the shapes with long arms, tentacles, wings and manes are where a face goes wrong.</summary>
    public static TheoryData<string> Bodies()
    {
        var data = new TheoryData<string>();
        foreach (var d in ToyDesigns.Levels)
            if (d.Form is ToyForm.TwoSided or ToyForm.OneSided or ToyForm.Board) data.Add(d.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_face_stops_at_each_bubbles_rim_and_is_whole_beyond_its_lip(string name)
    {
        var d = Design(name);
        float thickness = d.Form == ToyForm.Board ? ToyDesign.BoardThickness : d.Thickness;
        float radius = d.BubbleRadius, r = thickness / 2f;
        var holes = d.Bubbles;
        IReadOnlyList<Vector2> back = d.Form == ToyForm.TwoSided ? holes : System.Array.Empty<Vector2>();
        var mesh = PopitBodyMesh.Build(d.Outline, thickness, holes, back, radius * PopitBubbleMesh.HoleScale, null, name);
        var faults = new List<string>();
        // A two-sided toy has the same holes in its back face, seen from behind; the others a plain back.
        FaceFaults(d, Face(mesh, -r), holes, radius, r, "front", faults);
        FaceFaults(d, Face(mesh, r), back, radius, r, "back", faults);
        Assert.True(faults.Count == 0, $"{name}: {string.Join("; ", faults.Take(12))}");
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Round_each_hole_the_bubbles_lip_and_the_face_leave_no_crack_to_see_through(string name)
    {
        var d = Design(name);
        float thickness = d.Form == ToyForm.Board ? ToyDesign.BoardThickness : d.Thickness;
        float radius = d.BubbleRadius, r = thickness / 2f;
        var holes = d.Bubbles;
        var mesh = PopitBodyMesh.Build(d.Outline, thickness, holes, System.Array.Empty<Vector2>(), radius * PopitBubbleMesh.HoleScale, null, name);
        var bubble = PopitBubbleMesh.Build(radius, name, d.Form == ToyForm.Board ? PopitBubbleMesh.BoardRings : PopitBubbleMesh.DomeRings);
        var lip = new List<(Vector2 a, Vector2 b, Vector2 c)>();
        for (int t = 0; t < bubble.Indices.Length; t += 3)
        {
            Vector2 P(int k) { var q = bubble.Positions[bubble.Indices[t + k]]; return new Vector2(q.X, q.Y); }
            lip.Add((P(0), P(1), P(2)));
        }
        var face = Face(mesh, -r);
        var faults = new List<string>();
        foreach (var h in holes)
        {
            float reach = radius * 1.6f;
            var near = face.Where(t => Distance(t, h) < reach).ToList();
            var neighbours = holes.Where(o => Vector2.Distance(o, h) < reach + radius * PopitBubbleMesh.LipScale).ToList();
            for (int i = 1; i <= 16; i++)
                for (int k = 0; k < 60; k++)
                {
                    float a = (k + 0.5f * (i & 1)) / 60f * MathF.Tau, rho = reach * i / 16f;
                    var p = h + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rho;
                    // Past the outline's rim the body's edge takes over; that is the other test's.
                    if (!d.Outline.Contains(p) || d.Outline.DistanceToEdge(p) < r + 0.01f) continue;
                    bool onFace = near.Any(t => Inside(t, p));
                    // Inside the rim the dome stands, or sinks as a dent below the face: the face must leave it open.
                    if (rho < radius * 0.999f && onFace) faults.Add($"the face covers the bubble at {h} at {rho / radius:0.00} radii");
                    if (!onFace && !neighbours.Any(o => lip.Any(t => Inside(t, p - o)))) faults.Add($"a crack round the bubble at {h} at {rho / radius:0.00} radii");
                }
        }
        Assert.True(faults.Count == 0, $"{name}: {string.Join("; ", faults.Take(12))}");
    }

    static void FaceFaults(ToyDesign d, List<(Vector2 a, Vector2 b, Vector2 c)> face, IReadOnlyList<Vector2> holes, float radius, float r, string side, List<string> faults)
    {
        if (face.Count == 0) { faults.Add($"no {side} face"); return; }
        // Nothing of the face lies over a sunken bubble: inside a bubble's rim it would show as a speck.
        foreach (var h in holes)
        {
            float nearest = face.Min(t => Distance(t, h));
            // A long straight edge past the round hole may dip a hair into it: 2% of the radius is well under a pixel.
            if (nearest < radius * 0.98f) faults.Add($"the {side} face reaches {nearest / radius:0.000} radii from the bubble at {h}");
        }

        // It has no gap where no bubble's lip covers it, and reaches nowhere past the outline (between arms).
        var o = d.Outline;
        float lip = radius * PopitBubbleMesh.LipScale;
        for (float y = -o.Height / 2; y < o.Height / 2; y += d.Cell / 5)
            for (float x = -o.Width / 2; x < o.Width / 2; x += d.Cell / 5)
            {
                var p = new Vector2(x, y);
                if (!o.Contains(p))
                {
                    if (o.DistanceToEdge(p) > 0.01f && face.Any(t => Inside(t, p))) faults.Add($"the {side} face reaches past the outline at {p}");
                    continue;
                }
                if (o.DistanceToEdge(p) < r + 0.01f) continue;
                if (holes.Any(h => Vector2.Distance(p, h) < lip)) continue;
                if (!face.Any(t => Inside(t, p))) faults.Add($"a gap in the {side} face at {p}");
            }
    }
}
