using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Builds the two-sided 3D pop-its and the flat 2D board.</summary>
public static class PopitToyFactory
{
    /// <summary>
    /// A pop-it toy centred on <paramref name="parent"/>: the body, the front bubbles (facing -z) and,
    /// when two-sided, the back bubbles, laid out and coloured as the design says. Bubbles are tagged
    /// "obj" with sphere colliders.
    /// </summary>
    public static TwoSidedBlendShapes BuildTwoSided(World world, Transform parent, string name, ToyDesign d)
    {
        bool twoSided = d.Form != ToyForm.OneSided;
        float radius = d.BubbleRadius;
        float h = d.Thickness / 2f;
        var grid = d.Bubbles;
        // The back face has its bubbles over the same points of the body as the front (seen from behind
        // they are mirrored), so they stay on the body whatever its outline.
        var backHoles = twoSided ? grid : Array.Empty<Vector2>();

        var bodyMesh = PopitBodyMesh.Build(d.Outline, d.Thickness, grid, backHoles, radius * PopitBubbleMesh.HoleScale, null, name + " body");
        var bubbleMesh = PopitBubbleMesh.Build(radius, name + " bubble", PopitBubbleMesh.RingsFor(radius));
        var bubbleMats = new Dictionary<Color, Material>();

        var root = world.Create(name, parent);
        var turn = world.Create("Turn", root.Transform);
        var body = world.Create("Body", turn.Transform);
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = bodyMesh;
        mr.SharedMaterial = BodyMaterial(d, name + " body");
        mr.CastShadow = true;

        var front = world.Create("Front", turn.Transform);
        for (int i = 0; i < grid.Count; i++)
            Bubble(world, front.Transform, i, new Vector3(grid[i], -h), bubbleMesh, BubbleMaterial(d, bubbleMats, d.BubbleAt(grid[i])), radius);
        GameObject back = null;
        if (twoSided)
        {
            back = BackFace(world, turn.Transform);
            for (int i = 0; i < grid.Count; i++)
                Bubble(world, back.Transform, i, new Vector3(-grid[i].X, grid[i].Y, -h), bubbleMesh, BubbleMaterial(d, bubbleMats, d.BubbleAt(grid[i])), radius);
        }
        if (d.Stem) StemAndLeaf(world, turn.Transform, d.Outline.Height / 2f);

        var toy = root.AddComponent<TwoSidedBlendShapes>();
        toy.Rotatable = turn.Transform;
        toy.Main = mr;
        toy.FrontParent = front;
        toy.BackParent = back;
        toy.isRotatable = twoSided;
        toy.isRainbow = !d.Paint.Plain;
        toy.isDimple = d.Dimple;
        return toy;
    }

    /// <summary>The body's surface: the design's colouring (painted into a texture unless it is one colour).</summary>
    static Material BodyMaterial(ToyDesign d, string name)
    {
        var tex = d.BodyTexture;
        var m = ToyMaterials.Silicone(tex is null ? d.Paint.Main : Color.White, name);
        m.MainTexture = tex;
        Finish(m, d.Paint, body: true);
        return m;
    }

    static Material BubbleMaterial(ToyDesign d, Dictionary<Color, Material> made, Color c)
    {
        if (made.TryGetValue(c, out var m)) return m;
        m = ToyMaterials.Silicone(d.Paint.Dark ? Color.Lerp(c, Color.White, 0.15f) : c, d.Name + " bubble " + made.Count);
        Finish(m, d.Paint, body: false);
        if (d.Paint.Dark) { m.EmissionColor = c.Scaled(0.25f); m.EnableKeyword(Material.EmissionKeyword); }
        made[c] = m;
        return m;
    }

    /// <summary>The finish a colouring asks for: glossy dark, polished gold, or a glow of its own.</summary>
    static void Finish(Material m, ToyPaint paint, bool body)
    {
        if (paint.Dark && body) { m.Specular = 0.7f; m.Shininess = 48f; }
        if (paint.Golden) { m.Specular = 0.75f; m.Shininess = 56f; m.Rim = new Color(1f, 0.95f, 0.7f, 0.3f); }
        if (paint.Glow != Color.Black)
        {
            m.EmissionColor = paint.Glow.Scaled(body ? 0.3f : 0.45f);
            m.EnableKeyword(Material.EmissionKeyword);
            m.Rim = new Color(paint.Glow.R, paint.Glow.G, paint.Glow.B, 0.35f);
        }
    }

    /// <summary>A brown stem and a green leaf on top of a fruit (they turn over with it).</summary>
    static void StemAndLeaf(World world, Transform turn, float top)
    {
        var stem = world.Create("Stem", turn);
        stem.Transform.LocalPosition = new Vector3(0, top * 0.72f, 0);
        stem.Transform.LocalEulerAngles = new Vector3(0, 0, -12);
        var smr = stem.AddComponent<MeshRenderer>();
        smr.Mesh = ToyShapes.RoundedCylinder(0.07f, 0.42f, 0.05f, 16, "stem");
        smr.SharedMaterial = ToyMaterials.Silicone(ToyMaterials.StemBrown, "stem");
        var leaf = world.Create("Leaf", turn);
        leaf.Transform.LocalPosition = new Vector3(0.28f, top * 0.72f + 0.3f, 0);
        leaf.Transform.LocalEulerAngles = new Vector3(0, 0, -28);
        var lmr = leaf.AddComponent<MeshRenderer>();
        lmr.Mesh = PopitBodyMesh.Build(PopitOutline.RoundedRect(0.5f, 0.24f, 0.12f), 0.1f, Array.Empty<Vector2>(), Array.Empty<Vector2>(), 0, null, "leaf");
        lmr.SharedMaterial = ToyMaterials.Silicone(ToyMaterials.LeafGreen, "leaf");
    }

    static void Bubble(World world, Transform parent, int i, Vector3 localPos, Mesh mesh, Material mat, float radius)
    {
        var smr = BubbleAt(world, parent, "Bubble " + i, localPos, radius).AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        smr.SharedMaterial = mat;
    }

    /// <summary>
    /// The back face of a two-sided pop-it, on its turning part: turned half round, so a bubble at the
    /// back's (-x, y) sits over the body's (x, y) and faces +z, away from the player until the toy turns over.
    /// </summary>
    public static GameObject BackFace(World world, Transform turn)
    {
        var back = world.Create("Back", turn);
        back.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        return back;
    }

    /// <summary>
    /// A bubble's place on a face (its renderer is the caller's): tagged "obj", with the sphere collider
    /// over the dome that the pointer, the keys and the pad all aim at.
    /// </summary>
    public static GameObject BubbleAt(World world, Transform face, string name, Vector3 localPos, float radius)
    {
        var go = world.Create(name, face);
        go.Tag = "obj";
        go.Transform.LocalPosition = localPos;
        var col = go.AddComponent<SphereCollider>();
        col.Center = new Vector3(0, 0, -PopitBubbleMesh.Height(radius) * 0.3f);
        col.Radius = radius;
        return go;
    }

    /// <summary>
    /// A flat board on the plane z = 0, built on <paramref name="root"/> (which carries the board
    /// behaviour), laid out and coloured as the design says. A popped bubble leaves a dark dimple behind.
    /// </summary>
    public static Popit2D BuildBoard(World world, GameObject root, ToyDesign d)
    {
        string name = root.Name;
        float cell = d.Cell, radius = d.BubbleRadius;
        var centres = d.Bubbles;
        const float thickness = ToyDesign.BoardThickness;
        var boardMesh = PopitBodyMesh.Build(d.Outline, thickness, centres, Array.Empty<Vector2>(), radius * PopitBubbleMesh.HoleScale, null, name + " board");
        var bubbleMesh = PopitBubbleMesh.Build(radius, name + " bubble", PopitBubbleMesh.BoardRings);
        // Every socket is the bubble's shape pressed all the way in, shared.
        var socketDent = SkinnedMeshRenderer.Blended(PopitBubbleMesh.Build(radius, name + " socket", PopitBubbleMesh.BoardRings), new[] { 100f });
        var socketLip = SocketRenderer.LipOf(socketDent, radius);

        var board = world.Create("Board", root.Transform);
        board.Transform.LocalPosition = new Vector3(0, 0, thickness / 2f);
        var bmr = board.AddComponent<MeshRenderer>();
        bmr.Mesh = boardMesh;
        bmr.SharedMaterial = BodyMaterial(d, name + " board");
        bmr.CastShadow = true;

        var socketMats = new Dictionary<Color, Material>();
        Material SocketMaterial(Color c)
        {
            if (socketMats.TryGetValue(c, out var m)) return m;
            // The empty sockets are matte: a glossy dent would catch the light as a bright speck.
            m = ToyMaterials.Silicone(c.Scaled(d.Paint.Dark ? 1.2f : 0.72f), name + " socket " + socketMats.Count);
            m.Specular = 0;
            m.Rim = new Color(1f, 1f, 1f, 0.05f);
            return socketMats[c] = m;
        }
        var sockets = world.Create("Sockets", root.Transform);
        var bubbles = world.Create("Bubbles", root.Transform);
        var mats = new Dictionary<Color, Material>();
        for (int i = 0; i < centres.Count; i++)
        {
            var bubble = world.Create("Bubble " + i, bubbles.Transform);
            var socket = world.Create("Socket " + i, sockets.Transform);
            socket.Transform.LocalPosition = new Vector3(centres[i], 0);
            var smr = socket.AddComponent<SocketRenderer>();
            smr.Dent = socketDent;
            smr.Lip = socketLip;
            smr.Bubble = bubble;
            smr.SharedMaterial = SocketMaterial(d.Paint.Plain ? d.Paint.Main : d.BodyAt(centres[i]));

            bubble.Tag = "obj";
            bubble.Transform.LocalPosition = new Vector3(centres[i], -0.002f);
            // Flatter than the 3D toys' domes: this is the flat board.
            bubble.Transform.LocalScale = new Vector3(1, 1, 0.32f);
            var mr = bubble.AddComponent<MeshRenderer>();
            mr.Mesh = bubbleMesh;
            mr.SharedMaterial = BubbleMaterial(d, mats, d.BubbleAt(centres[i]));
            var box = bubble.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(cell * 0.92f, cell * 0.92f);
        }

        var toy = root.AddComponent<Popit2D>();
        toy.PopitsParent = bubbles.Transform;
        return toy;
    }
}
