using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>How one 3D pop-it looks: its outline, size, colours and faces.</summary>
public sealed class PopitStyle
{
    public PopitOutline Outline = PopitOutline.Circle(2.5f);
    public float Thickness = 0.34f;
    /// <summary>Distance between neighbouring bubbles.</summary>
    public float Cell = 0.4f;
    /// <summary>Rows coloured by hue (the toy keeps its colours).</summary>
    public bool Rainbow;
    /// <summary>Dark body with bright rainbow bubbles.</summary>
    public bool Galaxy;
    public Color Body = ToyMaterials.Pink;
    /// <summary>Bubble colour of a plain toy (the body colour when unset).</summary>
    public Color? Bubbles;
    /// <summary>A second face to turn over to; without one the face refills.</summary>
    public bool TwoSided = true;
    public bool Dimple;
}

/// <summary>Builds the two-sided 3D pop-its and the flat 2D board.</summary>
public static class PopitToyFactory
{
    /// <summary>Bubble dome radius as a share of the cell.</summary>
    const float BubbleShare = 0.39f;

    /// <summary>
    /// A pop-it toy centred on <paramref name="parent"/>: the body, the front bubbles (facing -z) and,
    /// when two-sided, the back bubbles. Bubbles are tagged "obj" with sphere colliders.
    /// </summary>
    public static TwoSidedBlendShapes BuildTwoSided(World world, Transform parent, string name, PopitStyle s)
    {
        float radius = s.Cell * BubbleShare;
        float h = s.Thickness / 2f;
        var grid = PopitLayout.Grid(s.Outline, s.Cell, radius, h, out var rowOf);
        int rows = 0;
        foreach (var r in rowOf) rows = Math.Max(rows, r + 1);
        var backHoles = new List<Vector2>();
        if (s.TwoSided) foreach (var p in grid) backHoles.Add(new Vector2(-p.X, p.Y));

        float top = s.Outline.Height / 2f, bottom = -top;
        Func<Vector3, Color> bodyColour = s.Rainbow ? ToyMaterials.RainbowByHeight(top, bottom) : null;
        var bodyMesh = PopitBodyMesh.Build(s.Outline, s.Thickness, grid, backHoles, radius * 1.04f, bodyColour, name + " body");
        var bubbleMesh = PopitBubbleMesh.Build(radius, name + " bubble");

        Material bodyMat = s.Galaxy ? ToyMaterials.Silicone(ToyMaterials.Night, "galaxy body")
            : s.Rainbow ? ToyMaterials.Silicone(Color.White, "rainbow body")
            : ToyMaterials.Silicone(s.Body, name + " body");
        if (s.Galaxy) { bodyMat.Specular = 0.8f; bodyMat.Shininess = 48f; }
        var plainBubble = ToyMaterials.Silicone(s.Bubbles ?? s.Body, name + " bubbles");
        var rowMats = new Material[Math.Max(rows, 1)];
        for (int r = 0; r < rowMats.Length; r++)
        {
            var c = ToyMaterials.RainbowRow(r, rowMats.Length);
            rowMats[r] = ToyMaterials.Silicone(s.Galaxy ? Color.Lerp(c, Color.White, 0.15f) : c, $"row {r}");
            if (s.Galaxy) { rowMats[r].EmissionColor = c.Scaled(0.25f); rowMats[r].EnableKeyword(Material.EmissionKeyword); }
        }
        Material BubbleMat(int i) => s.Rainbow || s.Galaxy ? rowMats[rowOf[i]] : plainBubble;

        var root = world.Create(name, parent);
        var turn = world.Create("Turn", root.Transform);
        var body = world.Create("Body", turn.Transform);
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = bodyMesh;
        mr.SharedMaterial = bodyMat;
        mr.CastShadow = true;

        var front = world.Create("Front", turn.Transform);
        for (int i = 0; i < grid.Count; i++)
            Bubble(world, front.Transform, i, new Vector3(grid[i], -h), bubbleMesh, BubbleMat(i), radius);
        GameObject back = null;
        if (s.TwoSided)
        {
            back = world.Create("Back", turn.Transform);
            back.Transform.LocalRotation = MathX.Euler(0, 180, 0);
            for (int i = 0; i < grid.Count; i++)
                Bubble(world, back.Transform, i, new Vector3(grid[i], -h), bubbleMesh, BubbleMat(i), radius);
        }

        var toy = root.AddComponent<TwoSidedBlendShapes>();
        toy.Rotatable = turn.Transform;
        toy.Main = mr;
        toy.FrontParent = front;
        toy.BackParent = back;
        toy.isRotatable = s.TwoSided;
        toy.isRainbow = s.Rainbow || s.Galaxy;
        toy.isDimple = s.Dimple;
        return toy;
    }

    static void Bubble(World world, Transform parent, int i, Vector3 localPos, Mesh mesh, Material mat, float radius)
    {
        var go = world.Create("Bubble " + i, parent);
        go.Tag = "obj";
        go.Transform.LocalPosition = localPos;
        var smr = go.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        smr.SharedMaterial = mat;
        var col = go.AddComponent<SphereCollider>();
        col.Center = new Vector3(0, 0, -PopitBubbleMesh.Height(radius) * 0.3f);
        col.Radius = radius;
    }

    /// <summary>
    /// A flat board of <paramref name="columns"/> by <paramref name="rows"/> bubbles on the plane z = 0,
    /// built on <paramref name="root"/> (which carries the board behaviour). A popped bubble leaves a dark
    /// dimple behind.
    /// </summary>
    public static Popit2D BuildBoard(World world, GameObject root, int columns, int rows, float cell, bool rainbow, Color colour)
    {
        string name = root.Name;
        float radius = cell * 0.4f;
        float w = columns * cell + cell * 0.6f, hgt = rows * cell + cell * 0.6f;
        var centres = new List<Vector2>();
        var rowOf = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                centres.Add(new Vector2((c - (columns - 1) / 2f) * cell, ((rows - 1) / 2f - r) * cell));
                rowOf.Add(r);
            }

        const float thickness = 0.2f;
        var outline = PopitOutline.RoundedRect(w, hgt, cell * 0.6f);
        var boardMesh = PopitBodyMesh.Build(outline, thickness, centres, Array.Empty<Vector2>(), radius * 1.04f, null, name + " board");
        var bubbleMesh = PopitBubbleMesh.Build(radius, name + " bubble");
        var socketMesh = PopitBubbleMesh.Build(radius, name + " socket");

        var board = world.Create("Board", root.Transform);
        board.Transform.LocalPosition = new Vector3(0, 0, thickness / 2f);
        var bmr = board.AddComponent<MeshRenderer>();
        bmr.Mesh = boardMesh;
        bmr.SharedMaterial = ToyMaterials.Silicone(rainbow ? Color.FromHex("#FFF4FA") : colour.Scaled(1.05f), name + " board");
        bmr.CastShadow = true;

        var socketMat = ToyMaterials.Silicone((rainbow ? Color.FromHex("#E9D7F0") : colour).Scaled(0.72f), name + " socket");
        var sockets = world.Create("Sockets", root.Transform);
        var bubbles = world.Create("Bubbles", root.Transform);
        var mats = new Dictionary<int, Material>();
        for (int i = 0; i < centres.Count; i++)
        {
            var socket = world.Create("Socket " + i, sockets.Transform);
            socket.Transform.LocalPosition = new Vector3(centres[i], 0);
            var smr = socket.AddComponent<SkinnedMeshRenderer>();
            smr.SharedMesh = socketMesh;
            smr.SharedMaterial = socketMat;
            smr.SetBlendShapeWeight(0, 100);

            int row = rowOf[i];
            if (!mats.TryGetValue(row, out var m))
                mats[row] = m = ToyMaterials.Silicone(rainbow ? ToyMaterials.RainbowRow(row, rows) : colour, $"{name} row {row}");
            var bubble = world.Create("Bubble " + i, bubbles.Transform);
            bubble.Tag = "obj";
            bubble.Transform.LocalPosition = new Vector3(centres[i], -0.002f);
            // Flatter than the 3D toys' domes: this is the flat board.
            bubble.Transform.LocalScale = new Vector3(1, 1, 0.32f);
            var mr = bubble.AddComponent<MeshRenderer>();
            mr.Mesh = bubbleMesh;
            mr.SharedMaterial = m;
            var box = bubble.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(cell * 0.92f, cell * 0.92f);
        }

        var toy = root.AddComponent<Popit2D>();
        toy.PopitsParent = bubbles.Transform;
        return toy;
    }
}
