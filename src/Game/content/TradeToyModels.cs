using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The small 3D toys of the trading table, one distinct model per catalogue toy. Each is a pool template:
/// a merged vertex-coloured mesh with a box collider and a rigid body that falls and settles.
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
        go.SetActive(false);
        return go;
    }

    static Material MaterialFor(ToyInfo toy)
    {
        var paint = toy.Design.Paint;
        if (paint.Golden) return new Material(toy.Name) { Color = Color.White, Specular = 1f, Shininess = 70f, Rim = new Color(1f, 0.95f, 0.7f, 0.45f) };
        if (paint.Dark) return new Material(toy.Name) { Color = Color.White, Specular = 0.9f, Shininess = 60f, Rim = new Color(0.6f, 0.8f, 1f, 0.5f) };
        var m = new Material(toy.Name) { Color = Color.White, Specular = 0.35f, Shininess = 22f, Rim = new Color(1f, 1f, 1f, 0.3f) };
        if (paint.Glow != Color.Black) { m.EmissionColor = paint.Glow.Scaled(0.3f); m.EnableKeyword(Material.EmissionKeyword); }
        return m;
    }

    public static Mesh MeshFor(ToyInfo toy) => ToyForms.Of(toy.Design.Form).TableModel(toy);

    /// <summary>
    /// A little pop-it of the design: its outline as a light slab with the longer side <see cref="Size"/>,
    /// coloured as the level's body, and a low dome on every bubble of the level's pattern.
    /// </summary>
    public static Mesh Popit(ToyDesign d, string name)
    {
        var o = d.Outline;
        float k = Size / MathF.Max(o.Width, o.Height);
        var outline = o.ScaledTo(o.Width * k);
        var kit = new MeshKit();
        float thick = d.Form == ToyForm.Board ? 0.09f : d.Form == ToyForm.OneSided ? 0.2f : 0.16f;
        var slab = LowSlab.Build(outline, thick);
        // The body's colouring at each of the slab's points (the top fans out from the kernel).
        var colours = new Color[slab.VertexCount];
        for (int i = 0; i < colours.Length; i++)
        {
            var v = slab.Positions[i];
            colours[i] = d.BodyAt(new Vector2(v.X, v.Z) / k);
        }
        slab.Colors = colours;
        kit.Add(slab, Color.White, new Vector3(0, thick / 2f, 0));
        float r = d.BubbleRadius * k;
        var dome = LowDome(r, r * 0.75f);
        foreach (var q in d.Bubbles)
            kit.Add(dome, d.BubbleAt(q), new Vector3(q.X * k, thick, q.Y * k));
        if (d.Paint.Dark)
        {
            // A sprinkle of stars between the bubbles.
            var star = LowDome(0.018f, 0.01f);
            for (int i = 0; i < 14; i++)
            {
                float a = i * 2.399f, rr = MathF.Sqrt((i + 0.5f) / 14f) * Size * 0.45f;
                var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
                if (outline.Contains(at) && outline.DistanceToEdge(at) > 0.04f) kit.Add(star, Color.White, new Vector3(at.X, thick + 0.001f, at.Y));
            }
        }
        if (d.Stem)
        {
            float top = outline.Height / 2f;
            kit.Add(ToyShapes.RoundedCylinder(0.025f, 0.05f, 0.01f, 6), ToyMaterials.StemBrown, new Vector3(0, thick, top * 0.8f));
            kit.Add(LowSlab.Build(PopitOutline.RoundedRect(0.16f, 0.08f, 0.04f), 0.03f, 16), ToyMaterials.LeafGreen, new Vector3(0.08f, thick + 0.01f, top * 0.85f));
        }
        return kit.ToMesh(name);
    }

    /// <summary>A bubble for a model seen small: six sides, two bands.</summary>
    static Mesh LowDome(float radius, float height) =>
        ToyShapes.Lathe(new[] { new Vector2(radius, 0), new Vector2(radius * 0.72f, height * 0.72f), new Vector2(0, height) }, 6);

    // A three-lobed hand spinner with a metal-grey hub.
    internal static Mesh Spinner(ToyInfo toy)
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
    internal static Mesh Cube(ToyInfo toy)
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
