using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Builds the pop-it levels: one toy per level, one level per design of <see cref="ToyDesigns.Levels"/>
/// (two-sided 3D pop-its in many outlines and colourings, flat boards, keypads, the nut and pencil
/// fidgets). Every level plays untimed and completes.
/// </summary>
public static class PopitLevels
{
    /// <summary>Builds every level under <paramref name="parent"/>, each inactive, in play order.</summary>
    public static List<GameObject> Build(World world, Transform parent)
    {
        var levels = new List<GameObject>();
        world.Build(() =>
        {
            foreach (var d in ToyDesigns.Levels)
            {
                var go = world.Create(d.Name, parent);
                go.SetActive(false);
                levels.Add(go);
                BuildToy(world, go, d);
            }
        });
        return levels;
    }

    /// <summary>
    /// Every level object under <paramref name="parent"/>, each inactive and in play order, with no toy yet:
    /// the returned <see cref="LevelToys"/> builds a level's toy when it is about to show.
    /// </summary>
    public static List<GameObject> BuildOnDemand(World world, Transform parent, out LevelToys toys)
    {
        var levels = new List<GameObject>();
        var made = new LevelToys(world);
        world.Build(() =>
        {
            foreach (var d in ToyDesigns.Levels)
            {
                var go = world.Create(d.Name, parent);
                go.SetActive(false);
                levels.Add(go);
                made.Add(go, d);
            }
        });
        toys = made;
        return levels;
    }

    /// <summary>The toy of one design, built on its level object.</summary>
    public static void BuildToy(World world, GameObject level, ToyDesign d)
    {
        switch (d.Form)
        {
            case ToyForm.TwoSided:
            case ToyForm.OneSided: PopitToyFactory.BuildTwoSided(world, level.Transform, level.Name + " Pop-it", d); break;
            case ToyForm.Board: PopitToyFactory.BuildBoard(world, level, d); break;
            case ToyForm.Keypad: FidgetToyFactory.BuildKeypad(world, level, d.Columns, d.Rows, d.Presses, d.Paint.Main); break;
            case ToyForm.Nut: FidgetToyFactory.BuildNut(world, level, d.Paint.Main); break;
            case ToyForm.Pencil: FidgetToyFactory.BuildPencil(world, level); break;
            default: throw new ArgumentException($"{d.Name}: a {d.Form} is not a level toy", nameof(d));
        }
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
            BuildToy(world, go, ToyDesigns.SimpleDimple);
        });
        return go;
    }
}
