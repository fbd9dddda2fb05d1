using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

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
    ToyDesign Design)
{
    public Color BodyColor => Design.Paint.Main;
    public Color AccentColor => Design.Paint.Bubble(Vector2.Zero);
}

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
        new ToyInfo("PopitCircle", "Circle", 150, PopIts, 0.08f, ToyDesigns.PinkCircle),
        new ToyInfo("PopitSquare", "Square", 200, PopIts, 0.10f, ToyDesigns.SkySquare),
        new ToyInfo("SimpleDimple", "Dimple", 250, Fidgets, 0.12f, ToyDesigns.SimpleDimple),
        new ToyInfo("PopitHeart", "Heart", 300, PopIts, 0.14f, ToyDesigns.PinkHeart),
        new ToyInfo("PopitStar", "Star", 350, PopIts, 0.17f, ToyDesigns.LemonStar),
        new ToyInfo("Spinner", "Spinner", 400, Fidgets, 0.20f, ToyDesigns.Spinner),
        new ToyInfo("PopitHexagon", "Hexagon", 450, PopIts, 0.23f, ToyDesigns.MintHexagon),
        new ToyInfo("FidgetCube", "Cube", 550, Fidgets, 0.27f, ToyDesigns.Cube),
        new ToyInfo("PopitOctopus", "Octopus", 650, Specials, 0.31f, ToyDesigns.RainbowOctopus),
        new ToyInfo("RainbowPopit", "Rainbow", 800, Specials, 0.36f, ToyDesigns.RainbowSquare),
        new ToyInfo("GalaxyPopit", "Galaxy", 1000, Specials, 0.43f, ToyDesigns.GalaxyCircle),
        new ToyInfo("GoldenPopit", "Golden", 1200, Specials, 0.50f, ToyDesigns.GoldenCircle),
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
