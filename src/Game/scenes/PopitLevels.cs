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
            Popit(Level("Mint Hexagon"), new PopitStyle { Outline = PopitOutline.Hexagon(2.4f), Cell = 0.44f, Body = ToyMaterials.Mint, Dimple = true });
            Popit(Level("Rainbow Octopus"), new PopitStyle { Outline = PopitOutline.Octopus(2.6f), Cell = 0.36f, Rainbow = true });
            FidgetToyFactory.BuildPencil(world, Level("Pencil Fidget"));
            Popit(Level("Sky Square"), new PopitStyle { Outline = PopitOutline.Square(2.3f), Cell = 0.46f, Body = ToyMaterials.Sky, Bubbles = ToyMaterials.Lilac });
            PopitToyFactory.BuildBoard(world, Level("Peach Board"), 5, 6, 0.42f, rainbow: false, ToyMaterials.Peach);
            Popit(Level("Red Apple"), new PopitStyle { Outline = PopitOutline.Apple(2.5f), Cell = 0.4f, Body = ToyMaterials.Berry, Bubbles = ToyMaterials.Pink });
            Popit(Level("Galaxy Circle"), new PopitStyle { Outline = PopitOutline.Circle(2.2f), Cell = 0.5f, Galaxy = true });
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

    static void Popit(GameObject level, PopitStyle style) =>
        PopitToyFactory.BuildTwoSided(level.World, level.Transform, level.Name + " Pop-it", style);
}
