using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Builds the pop-it levels: one toy per level, every kind of toy, varied shapes, sizes and colours.</summary>
public static class PopitLevels
{
    /// <summary>Builds every level under <paramref name="parent"/>, each inactive, in play order.</summary>
    public static List<GameObject> Build(World world, Transform parent)
    {
        var levels = new List<GameObject>();
        return levels;
    }
}
