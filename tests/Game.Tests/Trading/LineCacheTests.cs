/*
 * Checks that LineCache calls its maker once for a value it still holds, and that lines stay right
 * when more values than Capacity pass through.
 */
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class LineCacheTests
{
    [Fact]
    public void A_value_seen_again_gives_the_same_line_without_making_it_again_and_a_full_cache_still_gives_right_lines()
    {
        int made = 0;
        var cache = new LineCache<(string name, float price)>(k => { made++; return k.name + k.price.ToString(System.Globalization.CultureInfo.InvariantCulture); })
        { Capacity = 2 };

        var first = cache[("Frog", 0.08f)];
        Assert.Same(first, cache[("Frog", 0.08f)]);
        Assert.Equal(1, made);

        // Past its capacity it starts afresh: every line is still the one for its own value.
        foreach (var (name, price, line) in new[] { ("Bear", 0.1f, "Bear0.1"), ("Bunny", 1.5f, "Bunny1.5"), ("Frog", 0.08f, "Frog0.08"), ("Bear", 0.1f, "Bear0.1") })
            Assert.Equal(line, cache[(name, price)]);
        // Frog made one line; then Bear, Bunny, Frog and Bear each had to be made.
        Assert.Equal(5, made);
    }
}
