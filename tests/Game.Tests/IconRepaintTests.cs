/*
 * Runs one check over drawn icons, toy pictures and plain shapes, each named by a string key that
 * Get turns into its sprite.
 */
using System.Linq;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The UI drops icon pixels after upload; painting them again must give the same picture, byte for byte.</summary>
public sealed class IconRepaintTests
{
    public static TheoryData<string> Icons()
    {
        var d = new TheoryData<string>();
        // An unknown name is included because it too yields a picture, which must be repaintable.
        foreach (var n in new[] { UiIcons.Coin, UiIcons.Gear, UiIcons.Star, UiIcons.Heart, "no such icon" }) d.Add("ui:" + n);
        foreach (var t in ToyCatalogue.Toys.Take(4)) d.Add("toy:" + t.Name);
        d.Add("toy:no such toy");
        d.Add("roundRect");
        d.Add("shadow");
        return d;
    }

    /// <summary>
    /// The last arm cuts four characters without checking, so any other key must start with "toy:".
    /// </summary>
    static Sprite Get(string key) => key switch
    {
        "roundRect" => UiIcons.RoundRect(14),
        "shadow" => UiIcons.SoftShadow(14),
        _ when key.StartsWith("ui:") => UiIcons.Icon(key[3..]),
        _ => ToyIcons.Get(key[4..]),
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void A_dropped_icon_is_painted_again_pixel_for_pixel(string key)
    {
        var tex = Get(key).Texture;
        var before = tex.ReadPixels().ToArray();
        // Rules out an empty picture, for which the comparison below would prove little.
        Assert.Contains(before, b => b != 0);
        tex.DropPixels();
        Assert.True(tex.PixelsDropped);
        Assert.Equal(before, tex.ReadPixels().ToArray());
        // Asking again must return the same texture object, not a new one.
        Assert.Same(tex, Get(key).Texture);
    }
}
