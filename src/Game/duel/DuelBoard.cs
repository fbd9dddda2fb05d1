using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// One duel pop-it: a soft rounded slab facing the camera (-z) with its rows of bubbles, centred in each
/// row, rainbow row by row. Bubbles are tagged "obj" with sphere colliders, as the level pop-its are, so
/// the pointer, the keys and the pad press them the same way.
/// </summary>
public sealed class DuelBoard
{
    const float Thickness = 0.34f;

    /// <summary>Bubble spacing: boards with long rows get smaller bubbles, so every board is about as wide as a level's toy.</summary>
    public static float CellFor(int widest) => System.MathF.Min(0.56f, 3.0f / (widest + 0.9f));

    public GameObject Root;
    public DuelLayout Layout;
    /// <summary>The bubbles of each row, left to right.</summary>
    public MeshRenderer[][] Rows;

    /// <summary>The bubble pressed in by 0, 10, ... 100 of 100: every bubble of the board shares these poses.</summary>
    public Mesh[] SinkPoses;

    public const int SinkSteps = 10;

    public static DuelBoard Build(World world, Transform parent, DuelLayout layout, Color bodyColour)
    {
        int n = layout.Rows.Length, widest = 0;
        foreach (int r in layout.Rows) widest = System.Math.Max(widest, r);
        float Cell = CellFor(widest);
        float radius = Cell * ToyDesign.BubbleShare;
        var centres = new List<Vector2>();
        var rowOf = new List<int>();
        for (int r = 0; r < n; r++)
            for (int i = 0; i < layout.Rows[r]; i++)
            {
                centres.Add(new Vector2((i - (layout.Rows[r] - 1) / 2f) * Cell, ((n - 1) / 2f - r) * Cell));
                rowOf.Add(r);
            }
        float w = widest * Cell + Cell * 0.9f, h = n * Cell + Cell * 0.9f;
        var outline = PopitOutline.RoundedRect(w, h, Cell * 0.75f);
        var root = world.Create("Duel " + layout.Name);
        root.Transform.SetParent(parent, false);
        var body = world.Create("DuelBody", root.Transform);
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = PopitBodyMesh.Build(outline, Thickness, centres, centres, radius * 1.04f, null, "duel body " + layout.Name);
        mr.SharedMaterial = ToyMaterials.Silicone(bodyColour, "duel body " + layout.Name);
        mr.CastShadow = true;

        var bubbleMesh = PopitBubbleMesh.Build(radius, "duel bubble");
        // Poses baked once, so a first press of a bubble copies no mesh and uploads nothing new.
        var poses = new Mesh[SinkSteps + 1];
        poses[0] = bubbleMesh;
        for (int k = 1; k <= SinkSteps; k++)
            poses[k] = SkinnedMeshRenderer.Blended(bubbleMesh, new[] { 100f * k / SinkSteps });
        var mats = new Material[n];
        var rows = new MeshRenderer[n][];
        for (int r = 0; r < n; r++)
        {
            rows[r] = new MeshRenderer[layout.Rows[r]];
            // Rows take the rainbow from its middle outwards when there are fewer rows than colours.
            mats[r] = ToyMaterials.Silicone(Theme.Rainbow[(r * Theme.Rainbow.Length / n + (n < 4 ? 1 : 0)) % Theme.Rainbow.Length], "duel row " + r);
        }
        var front = world.Create("DuelBubbles", root.Transform);
        var filled = new int[n];
        for (int k = 0; k < centres.Count; k++)
        {
            int r = rowOf[k];
            var go = world.Create("Duel bubble " + r + "." + filled[r], front.Transform);
            go.Tag = "obj";
            go.Transform.LocalPosition = new Vector3(centres[k], -Thickness / 2f);
            var smr = go.AddComponent<MeshRenderer>();
            smr.Mesh = bubbleMesh;
            smr.SharedMaterial = mats[r];
            var col = go.AddComponent<SphereCollider>();
            col.Center = new Vector3(0, 0, -PopitBubbleMesh.Height(radius) * 0.3f);
            col.Radius = radius;
            rows[r][filled[r]++] = smr;
        }
        root.SetActive(false);
        return new DuelBoard { Root = root, Layout = layout, Rows = rows, SinkPoses = poses };
    }

    /// <summary>Row and place of a bubble of this board, or (-1, -1).</summary>
    public (int row, int index) Find(Collider c)
    {
        for (int r = 0; r < Rows.Length; r++)
            for (int i = 0; i < Rows[r].Length; i++)
                if (Rows[r][i].GameObject == c.GameObject) return (r, i);
        return (-1, -1);
    }

    /// <summary>Every bubble up and pressable.</summary>
    public void Refill()
    {
        foreach (var row in Rows)
            foreach (var b in row)
            {
                b.Mesh = SinkPoses[0];
                if (b.GetComponent<Collider>() is { } c) c.Enabled = true;
            }
    }

    /// <summary>The first bubble still up in a row, or null.</summary>
    public MeshRenderer FirstUp(int row)
    {
        foreach (var b in Rows[row])
            if (b.GetComponent<Collider>() is { Enabled: true }) return b;
        return null;
    }
}
