using System.Collections.Generic;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Outline of a toy's icon (and of a pop-it's body).</summary>
public enum ToyShape { Circle, Square, Dimple, Heart, Star, Spinner, Hexagon, Cube, Octopus, Rainbow, Galaxy, Golden }

/// <summary>
/// One toy for sale and for trade. <see cref="Name"/> is the owned-count key in the stored settings, the
/// object pool's template name and the trading list's name, so it must never change once shipped.
/// </summary>
public sealed record ToyInfo(
    string Name,
    string DisplayName,
    int Price,
    int Category,
    float TradeValue,
    ToyShape Shape,
    Color BodyColor,
    Color AccentColor);

/// <summary>
/// Every toy of the game, ordered from common to rare. The store sells them (the index in <see cref="Toys"/>
/// is the index the store's entry buttons pass), the trading game offers them, the pool spawns them.
/// </summary>
public static class ToyCatalogue
{
    public const int PopIts = 0;
    public const int Fidgets = 1;
    public const int Specials = 2;

    /// <summary>Store tab labels, by category number (what <c>Store.SelectCategory</c> takes).</summary>
    public static readonly IReadOnlyList<string> CategoryNames = new[] { "POP ITS", "FIDGETS", "SPECIAL" };

    /// <summary>
    /// The toys, common to rare. The cheapest stays at or below the store's smallest top-up floor (150),
    /// so a player sent back from trading with few toys can always buy one more.
    /// </summary>
    public static readonly IReadOnlyList<ToyInfo> Toys = new[]
    {
        new ToyInfo("PopitCircle", "Circle", 150, PopIts, 0.08f, ToyShape.Circle, Color.FromHex("#FF8FB8"), Color.FromHex("#FFC2D9")),
        new ToyInfo("PopitSquare", "Square", 200, PopIts, 0.10f, ToyShape.Square, Color.FromHex("#7CC4FF"), Color.FromHex("#B8E0FF")),
        new ToyInfo("SimpleDimple", "Dimple", 250, Fidgets, 0.12f, ToyShape.Dimple, Color.FromHex("#8BE08B"), Color.FromHex("#C6F2C6")),
        new ToyInfo("PopitHeart", "Heart", 300, PopIts, 0.14f, ToyShape.Heart, Color.FromHex("#FF7A9A"), Color.FromHex("#FFB3C6")),
        new ToyInfo("PopitStar", "Star", 350, PopIts, 0.17f, ToyShape.Star, Color.FromHex("#FFCF5C"), Color.FromHex("#FFE8A8")),
        new ToyInfo("Spinner", "Spinner", 400, Fidgets, 0.20f, ToyShape.Spinner, Color.FromHex("#B99BFF"), Color.FromHex("#DCCBFF")),
        new ToyInfo("PopitHexagon", "Hexagon", 450, PopIts, 0.23f, ToyShape.Hexagon, Color.FromHex("#5ED6C4"), Color.FromHex("#A6EEE3")),
        new ToyInfo("FidgetCube", "Cube", 550, Fidgets, 0.27f, ToyShape.Cube, Color.FromHex("#FFB86B"), Color.FromHex("#FFDAB0")),
        new ToyInfo("PopitOctopus", "Octopus", 650, Specials, 0.31f, ToyShape.Octopus, Color.FromHex("#FF9BD2"), Color.FromHex("#FFD0EA")),
        new ToyInfo("RainbowPopit", "Rainbow", 800, Specials, 0.36f, ToyShape.Rainbow, Color.FromHex("#FF8A8A"), Color.FromHex("#7CC4FF")),
        new ToyInfo("GalaxyPopit", "Galaxy", 1000, Specials, 0.43f, ToyShape.Galaxy, Color.FromHex("#3B2F6B"), Color.FromHex("#9FE7FF")),
        new ToyInfo("GoldenPopit", "Golden", 1200, Specials, 0.50f, ToyShape.Golden, Color.FromHex("#F2C14E"), Color.FromHex("#FFF1B8")),
    };

    /// <summary>Toy names in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = BuildNames();

    static string[] BuildNames()
    {
        var n = new string[Toys.Count];
        for (int i = 0; i < n.Length; i++) n[i] = Toys[i].Name;
        return n;
    }

    /// <summary>The toy with this exact name (ordinal), or null.</summary>
    public static ToyInfo Find(string name)
    {
        foreach (var t in Toys)
            if (string.Equals(t.Name, name, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>Index of the toy in <see cref="Toys"/>, or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Toys.Count; i++)
            if (string.Equals(Toys[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Indices of the toys of one category, in catalogue order.</summary>
    public static List<int> InCategory(int category)
    {
        var l = new List<int>();
        for (int i = 0; i < Toys.Count; i++) if (Toys[i].Category == category) l.Add(i);
        return l;
    }
}
