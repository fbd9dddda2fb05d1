using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The small 3D toys of the trading table, one distinct model per catalogue toy. Each is a pool template:
/// a merged vertex-coloured mesh with a box collider, a rigid body that falls and settles, and its trade value.
/// </summary>
public static class TradeToyModels
{
    const float Size = 0.9f;

    public static GameObject Build(World world, ToyInfo toy, Transform parent)
    {
        var go = world.Create(toy.Name, parent);
        var mesh = MeshFor(toy);
        // Seen from above under the key light, full-strength pastels wash out; deepen them a little.
        for (int i = 0; i < mesh.Colors.Length; i++) mesh.Colors[i] = mesh.Colors[i].Scaled(0.8f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = MaterialFor(toy);
        r.CastShadow = true;
        var box = go.AddComponent<BoxCollider>();
        box.Center = mesh.Bounds.Center;
        box.Size = mesh.Bounds.Size;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.3f;
        go.AddComponent<ItemInfo>().price = toy.TradeValue;
        go.SetActive(false);
        return go;
    }

    static Material MaterialFor(ToyInfo toy) => toy.Shape switch
    {
        ToyShape.Golden => new Material(toy.Name) { Color = Color.White, Specular = 1f, Shininess = 70f, Rim = new Color(1f, 0.95f, 0.7f, 0.45f) },
        ToyShape.Galaxy => new Material(toy.Name) { Color = Color.White, Specular = 0.9f, Shininess = 60f, Rim = new Color(0.6f, 0.8f, 1f, 0.5f) },
        _ => new Material(toy.Name) { Color = Color.White, Specular = 0.35f, Shininess = 22f, Rim = new Color(1f, 1f, 1f, 0.3f) },
    };

    public static Mesh MeshFor(ToyInfo toy) => toy.Shape switch
    {
        ToyShape.Dimple => Dimple(toy),
        ToyShape.Spinner => Spinner(toy),
        ToyShape.Cube => Cube(toy),
        _ => Popit(toy),
    };

    static PopitOutline OutlineFor(ToyShape s) => s switch
    {
        ToyShape.Square => PopitOutline.Square(Size),
        ToyShape.Heart => PopitOutline.Heart(Size),
        ToyShape.Star => PopitOutline.Star(Size * 1.05f),
        ToyShape.Hexagon => PopitOutline.Hexagon(Size),
        ToyShape.Octopus => PopitOutline.Octopus(Size),
        _ => PopitOutline.Circle(Size),
    };

    // A little pop-it: a soft slab of the toy's outline with a grid of bubbles on top.
    static Mesh Popit(ToyInfo toy)
    {
        var outline = OutlineFor(toy.Shape);
        var kit = new MeshKit();
        const float thick = 0.16f;
        kit.Add(LowSlab.Build(outline, thick), toy.BodyColor, new Vector3(0, thick / 2f, 0));
        var dome = ToyShapes.Dome(0.075f, 0.06f, 14);
        float pitch = 0.17f;
        int row = 0;
        var cells = new List<Vector2>();
        for (float y = -Size / 2f; y <= Size / 2f; y += pitch, row++)
            for (float x = -Size / 2f + (row % 2) * pitch / 2f; x <= Size / 2f; x += pitch)
            {
                var p = new Vector2(x, y);
                if (outline.Contains(p) && outline.DistanceToEdge(p) > 0.085f) cells.Add(p);
            }
        int rows = System.Math.Max(row, 1);
        foreach (var c in cells)
        {
            int r = (int)((c.Y + Size / 2f) / pitch);
            var color = toy.Shape switch
            {
                ToyShape.Rainbow => ToyMaterials.RainbowRow(r, rows),
                ToyShape.Galaxy => ((int)(c.X * 37 + c.Y * 53) & 1) == 0 ? toy.AccentColor : Color.FromHex("#FF9BE8"),
                _ => toy.AccentColor,
            };
            kit.Add(dome, color, new Vector3(c.X, thick, c.Y));
        }
        return kit.ToMesh(toy.Name);
    }

    // A simple dimple: a rounded square with one big bubble.
    static Mesh Dimple(ToyInfo toy)
    {
        var kit = new MeshKit();
        kit.Add(LowSlab.Build(PopitOutline.RoundedRect(0.72f, 0.72f, 0.2f), 0.2f), toy.BodyColor, new Vector3(0, 0.1f, 0));
        kit.Add(ToyShapes.Dome(0.22f, 0.13f, 24), toy.AccentColor, new Vector3(0, 0.2f, 0));
        return kit.ToMesh(toy.Name);
    }

    // A three-lobed hand spinner with a metal-grey hub.
    static Mesh Spinner(ToyInfo toy)
    {
        var kit = new MeshKit();
        var lobe = ToyShapes.RoundedCylinder(0.17f, 0.12f, 0.04f, 24);
        var arm = LowSlab.Build(PopitOutline.RoundedRect(0.36f, 0.16f, 0.07f), 0.1f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            kit.Add(lobe, toy.BodyColor, dir * 0.3f);
            kit.Add(ToyShapes.RoundedCylinder(0.08f, 0.125f, 0.02f, 16), toy.AccentColor, dir * 0.3f + new Vector3(0, 0.005f, 0));
            kit.Add(arm, toy.BodyColor, dir * 0.15f + new Vector3(0, 0.06f, 0), euler: new Vector3(0, -a * MathX.Rad2Deg, 0));
        }
        kit.Add(ToyShapes.RoundedCylinder(0.12f, 0.16f, 0.04f, 24), Color.FromHex("#C9CED8"), new Vector3(0, -0.02f, 0));
        return kit.ToMesh(toy.Name);
    }

    // A fidget cube: a rounded block with buttons, a switch and a dial on top.
    static Mesh Cube(ToyInfo toy)
    {
        var kit = new MeshKit();
        const float s = 0.56f;
        kit.Add(LowSlab.Build(PopitOutline.RoundedRect(s, s, 0.12f), s), toy.BodyColor, new Vector3(0, s / 2f, 0));
        var button = ToyShapes.RoundedCylinder(0.06f, 0.05f, 0.02f, 16);
        for (int i = 0; i < 3; i++) kit.Add(button, toy.AccentColor, new Vector3(-0.15f + i * 0.15f, s, -0.12f));
        kit.Add(LowSlab.Build(PopitOutline.RoundedRect(0.26f, 0.08f, 0.04f), 0.04f), Color.FromHex("#FFFFFF"), new Vector3(-0.05f, s + 0.02f, 0.1f));
        kit.Add(ToyShapes.RoundedCylinder(0.07f, 0.07f, 0.02f, 16), Color.FromHex("#3A2E5C"), new Vector3(0.17f, s, 0.1f));
        return kit.ToMesh(toy.Name);
    }
}
