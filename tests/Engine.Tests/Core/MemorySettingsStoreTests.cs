/*
 * Checks that the in-memory settings store tells a stored zero from a missing key, and that
 * Atomically applies its writes as a whole or not at all.
 */
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class MemorySettingsStoreTests
{
    [Fact]
    public void Keys_are_case_sensitive_and_defaults_apply_only_to_missing_keys()
    {
        var s = new MemorySettingsStore();
        s.SetInt("COINS", 0);
        Assert.Equal(0, s.GetInt("COINS", 1500));
        Assert.Equal(1500, s.GetInt("coins", 1500));
        Assert.False(s.HasKey("coins"));
    }

    [Fact]
    public void A_transaction_that_throws_leaves_nothing_and_nested_scopes_join_the_outer()
    {
        var s = new MemorySettingsStore();
        s.SetInt("COINS", 100);
        Assert.Throws<System.InvalidOperationException>(() => s.Atomically(() =>
        {
            s.SetInt("COINS", 0);
            // The inner scope finishes normally, yet its write is undone when the outer one
            // throws. Reads inside the transaction already see it; afterwards Bunny must be
            // absent, not merely 0.
            s.Atomically(() => s.SetInt("Bunny", 1));
            Assert.Equal(1, s.GetInt("Bunny"));
            throw new System.InvalidOperationException();
        }));
        Assert.Equal(100, s.GetInt("COINS"));
        Assert.False(s.HasKey("Bunny"));

        s.Atomically(() => { s.SetInt("COINS", 50); s.SetInt("Bunny", 1); });
        Assert.Equal(50, s.GetInt("COINS"));
        Assert.Equal(1, s.GetInt("Bunny"));
    }
}
