/*
 * Checks how PoolsManager hands out, takes back and reuses objects by name. xUnit builds a new
 * instance for each test case, so the constructor gives every case its own headless world, two
 * parents and a pool with two templates, and Dispose ends that world. The tests spawn and despawn,
 * then compare ActiveObjects, Trash and sometimes the log, where order counts.
 */
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public sealed class PoolTests : System.IDisposable
{
    readonly World w = new(Platform.Headless(), seed: 1);
    readonly PoolsManager pool;
    readonly GameObject parentA, parentB;

    public PoolTests()
    {
        parentA = w.Create("A");
        parentB = w.Create("B");
        pool = w.Create("Pool").AddComponent<PoolsManager>();
        var t = w.Create("PopitStar");
        // Switched off so that a test can tell whether a clone takes over its template's inactive
        // state.
        t.SetActive(false);
        pool.items.Add(t);
        pool.items.Add(w.Create("Coin"));
    }

    public void Dispose() => w.Dispose();

    MemoryLog Log => (MemoryLog)w.Platform.Log;

    [Fact]
    public void Clones_bear_the_exact_name_and_a_spare_is_reused_hidden_under_its_old_parent()
    {
        var a = pool.SpawnItem("PopitStar", parentA.Transform);
        var b = pool.SpawnItem("PopitStar", parentA.Transform);
        Assert.NotSame(a, b);
        Assert.Equal("PopitStar", a.Name);
        Assert.Equal("PopitStar", b.Name);
        Assert.False(a.ActiveSelf); // a fresh clone starts like its template
        Assert.Same(parentA.Transform, a.Transform.Parent);

        pool.DespawnItem(a);
        // Asks under parentB on purpose: the spare comes back still under parentA, so the parent
        // passed in is not applied to a reused object.
        var again = pool.SpawnItem("PopitStar", parentB.Transform);
        Assert.Same(a, again);
        Assert.False(again.ActiveSelf);
        Assert.Same(parentA.Transform, again.Transform.Parent);
        // The list goes from a, b to b alone, then a rejoins at the end.
        Assert.Equal(new[] { b, a }, pool.ActiveObjects);
        Assert.Empty(pool.Trash);
    }

    [Fact]
    public void DespawnAll_gives_back_last_handed_out_first()
    {
        var x = pool.SpawnItem("Coin", parentA.Transform);
        var y = pool.SpawnItem("PopitStar", parentA.Transform);
        var z = pool.SpawnItem("Coin", parentA.Transform);
        // PopitStar clones start inactive, so without this the ActiveSelf check would hold for y
        // whatever DespawnAll did.
        foreach (var g in new[] { x, y, z }) g.SetActive(true);

        pool.DespawnAll();

        Assert.Empty(pool.ActiveObjects);
        Assert.Equal(new[] { z, y, x }, pool.Trash);
        Assert.All(new[] { x, y, z }, g => Assert.False(g.ActiveSelf));
        Assert.Equal(new[] { "CoinDespawned", "PopitStarDespawned", "CoinDespawned" }, Log.Lines);
    }

    [Theory]
    [InlineData("Nothing")]
    [InlineData("coin")]   // names are case-sensitive
    [InlineData("Coin ")]
    public void Unknown_names_yield_nothing_and_change_nothing(string name)
    {
        // One spare and one object in use leave both lists non-empty, so a stray change to either
        // would show.
        var spare = pool.SpawnItem("PopitStar", parentA.Transform);
        pool.DespawnItem(spare);
        var kept = pool.SpawnItem("Coin", parentA.Transform);
        // Drops the line logged by the despawn above.
        Log.Clear();

        Assert.Null(pool.SpawnItem(name, parentA.Transform));
        Assert.Equal(new[] { kept }, pool.ActiveObjects);
        Assert.Equal(new[] { spare }, pool.Trash);
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void An_object_given_back_twice_is_handed_out_only_once()
    {
        var a = pool.SpawnItem("Coin", parentA.Transform);
        pool.DespawnItem(a);
        pool.DespawnItem(a);

        var first = pool.SpawnItem("Coin", parentA.Transform);
        // Had the second return stored a again, this call would hand it out twice.
        var second = pool.SpawnItem("Coin", parentA.Transform);
        Assert.Same(a, first);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_destroyed_spare_is_skipped_for_a_fresh_clone()
    {
        var a = pool.SpawnItem("Coin", parentA.Transform);
        pool.DespawnItem(a);
        w.Destroy(a);

        var b = pool.SpawnItem("Coin", parentA.Transform);
        Assert.True(b.IsAlive);
        Assert.NotSame(a, b);
        // The dead spare is passed over but stays in the list.
        Assert.Contains(a, pool.Trash);
    }

    [Fact]
    public void A_second_pool_removes_itself_and_the_first_stays_registered()
    {
        var second = w.Create("Pool2").AddComponent<PoolsManager>();
        Assert.Same(pool, PoolsManager.Instance);
        Assert.False(second.GameObject.IsAlive);
    }
}
