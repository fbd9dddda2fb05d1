using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Builds the pop-it levels: one toy per level, covering every kind of toy (two-sided 3D pop-its in
/// many shapes, the flat board, the keypad, the nut and pencil fidgets), in varied shapes, sizes and
/// colours. Every level plays untimed and completes.
/// </summary>
public static class PopitLevels
{
    /// <summary>Builds every level under <paramref name="parent"/>, each inactive, in play order.</summary>
    public static List<GameObject> Build(World world, Transform parent)
    {
        var levels = new List<GameObject>();
        world.Build(() =>
        {
            GameObject Level(string name)
            {
                var go = world.Create(name, parent);
                go.SetActive(false);
                levels.Add(go);
                return go;
            }

            Popit(Level("Rainbow Circle"), new PopitStyle { Outline = PopitOutline.Circle(2.5f), Cell = 0.42f, Rainbow = true });
            PopitToyFactory.BuildBoard(world, Level("Bubble Board"), 4, 5, 0.5f, rainbow: true, ToyMaterials.Pink);
            Popit(Level("Pink Heart"), new PopitStyle { Outline = PopitOutline.Heart(2.6f), Cell = 0.4f, Body = ToyMaterials.Pink });
            FidgetToyFactory.BuildKeypad(world, Level("Keypad"), 3, 3, 12, ToyMaterials.Sky);
            Popit(Level("Lemon Star"), new PopitStyle { Outline = PopitOutline.Star(2.7f), Cell = 0.36f, Body = ToyMaterials.Lemon });
            FidgetToyFactory.BuildNut(world, Level("Nut Fidget"), ToyMaterials.Mint);
            Popit(Level("Mint Hexagon"), new PopitStyle { Outline = PopitOutline.Hexagon(2.5f), Cell = 0.37f, Body = ToyMaterials.Mint, Dimple = true });
            Popit(Level("Rainbow Octopus"), new PopitStyle { Outline = PopitOutline.Octopus(2.6f), Cell = 0.36f, Rainbow = true });
            FidgetToyFactory.BuildPencil(world, Level("Pencil Fidget"));
            Popit(Level("Sky Square"), new PopitStyle { Outline = PopitOutline.Square(2.3f), Cell = 0.46f, Body = ToyMaterials.Sky, Bubbles = ToyMaterials.Lilac });
            PopitToyFactory.BuildBoard(world, Level("Peach Board"), 5, 6, 0.42f, rainbow: false, ToyMaterials.Peach);
            var apple = PopitOutline.Apple(2.5f);
            var appleToy = Popit(Level("Red Apple"), new PopitStyle { Outline = apple, Cell = 0.4f, Body = ToyMaterials.Berry, Bubbles = ToyMaterials.Pink });
            StemAndLeaf(world, appleToy.Rotatable, apple.Height / 2f);
            Popit(Level("Galaxy Circle"), new PopitStyle { Outline = PopitOutline.Circle(2.3f), Cell = 0.4f, Galaxy = true });
            FidgetToyFactory.BuildKeypad(world, Level("Big Keypad"), 3, 4, 16, ToyMaterials.Lilac);
            Popit(Level("Rainbow Square"), new PopitStyle { Outline = PopitOutline.Square(2.6f), Cell = 0.34f, Rainbow = true, Thickness = 0.3f });
        });
        return levels;
    }

    /// <summary>
    /// A small one-sided dimple toy whose face refills for ever. It never completes a level, so it is not
    /// in the level rotation; it is there to play with on its own.
    /// </summary>
    public static GameObject BuildSimpleDimple(World world, Transform parent)
    {
        GameObject go = null;
        world.Build(() =>
        {
            go = world.Create("Simple Dimple", parent);
            Popit(go, new PopitStyle { Outline = PopitOutline.RoundedRect(2.0f, 1.1f, 0.5f), Cell = 0.5f, Thickness = 0.4f, Body = ToyMaterials.Lilac, Bubbles = ToyMaterials.Pink, TwoSided = false, Dimple = true });
        });
        return go;
    }

    static TwoSidedBlendShapes Popit(GameObject level, PopitStyle style) =>
        PopitToyFactory.BuildTwoSided(level.World, level.Transform, level.Name + " Pop-it", style);

    /// <summary>A brown stem and a green leaf on top of a fruit (they turn over with it).</summary>
    static void StemAndLeaf(World world, Transform turn, float top)
    {
        var stem = world.Create("Stem", turn);
        stem.Transform.LocalPosition = new System.Numerics.Vector3(0, top * 0.72f, 0);
        stem.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, -12);
        var smr = stem.AddComponent<MeshRenderer>();
        smr.Mesh = ToyShapes.RoundedCylinder(0.07f, 0.42f, 0.05f, 16, "stem");
        smr.SharedMaterial = ToyMaterials.Silicone(Color.FromHex("#9A6A4A"), "stem");
        var leaf = world.Create("Leaf", turn);
        leaf.Transform.LocalPosition = new System.Numerics.Vector3(0.28f, top * 0.72f + 0.3f, 0);
        leaf.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, -28);
        var lmr = leaf.AddComponent<MeshRenderer>();
        lmr.Mesh = PopitBodyMesh.Build(PopitOutline.RoundedRect(0.5f, 0.24f, 0.12f), 0.1f, System.Array.Empty<System.Numerics.Vector2>(), System.Array.Empty<System.Numerics.Vector2>(), 0, null, "leaf");
        lmr.SharedMaterial = ToyMaterials.Silicone(Color.FromHex("#7ED08A"), "leaf");
    }
}
