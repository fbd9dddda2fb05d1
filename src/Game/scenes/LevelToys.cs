using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The pop-it levels' toys, built when their level is about to show and dropped when another level shows.
/// A pop-it body is about a megabyte of vertex data and only one level is on screen at a time, so holding
/// every level's toy would keep tens of megabytes live for nothing. A level shown again starts unplayed
/// in any case, so a toy built afresh plays exactly as the kept one did.
/// </summary>
public sealed class LevelToys
{
    readonly World world;
    readonly Dictionary<GameObject, ToyDesign> designs = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<GameObject> built = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> drop = new();
    readonly List<Component> parts = new();

    public LevelToys(World world) { this.world = world; }

    /// <summary>Adds an (inactive, empty) level object whose toy is made from <paramref name="design"/> on demand.</summary>
    public void Add(GameObject level, ToyDesign design) => designs[level] = design;

    /// <summary>True when the level's toy exists now.</summary>
    public bool IsBuilt(GameObject level) => built.Contains(level);

    /// <summary>Builds the toy of <paramref name="level"/> if it has none, and drops every other level's toy.</summary>
    public void Prepare(GameObject level)
    {
        drop.Clear();
        foreach (var other in built)
            if (!ReferenceEquals(other, level)) drop.Add(other);
        foreach (var other in drop) Release(other);
        if (level is null || !level.IsAlive || built.Contains(level) || !designs.TryGetValue(level, out var design)) return;
        world.Build(() => PopitLevels.BuildToy(world, level, design));
        built.Add(level);
    }

    void Release(GameObject level)
    {
        built.Remove(level);
        if (!level.IsAlive) return;
        // The GPU copies go now: the collector may not look at these meshes again for many levels.
        foreach (var r in level.GetComponentsInChildren<Renderer>(true)) r.ReleaseHostCopies();
        if (designs.TryGetValue(level, out var design)) design.ReleaseBodyTexture();
        var t = level.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) world.Destroy(t.GetChild(i).GameObject);
        // Boards, keypads and fidgets keep their behaviour on the level object itself.
        parts.Clear();
        parts.AddRange(level.Components);
        foreach (var c in parts)
            if (c is not Transform) world.Destroy(c);
    }
}
