namespace BubbleBazaar.Window.Tests;

/// <summary>
/// Counts at the top of their range in the real window: a toy whose owned count cannot go up is not sold
/// (no coins taken), a toy that can be is, and the file stays sound with nothing wrapped below zero.
/// </summary>
[Collection("x")]
public sealed class CountTopWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public CountTopWindowTests(XServer x) { this.x = x; }

    [Fact]
    public void A_full_owned_count_is_not_charged_for_and_a_purchase_beside_it_lands()
    {
        var layout = DurabilityTests.Measure();
        var full = layout.Buy[0];
        var other = layout.Buy[1];
        const int coins = int.MaxValue - 5;

        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        GameWindow.WriteSettings(db, ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", coins), (full.name, int.MaxValue));
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--offline", "--open", "store", "--quit-after", "40" });
        var game = new GameWindow(host, x, data);
        game.WaitForLog(l => l.Any(s => s.Contains("host: opened store", StringComparison.Ordinal)), "the store", 30);
        Thread.Sleep(1500);

        game.Click(full.x, full.y);
        game.WaitForLog(l => l.Any(s => s.Contains("owned count full " + full.name, StringComparison.Ordinal)), "the full count refused", 15);
        game.Click(other.x, other.y);
        game.WaitForSettings(k => k.GetValueOrDefault(other.name) == 1, "the purchase beside it", 15);

        host.Dispose();
        Assert.Equal("ok", GameWindow.IntegrityCheck(db));
        var stored = GameWindow.ReadSettings(db);
        Assert.Equal((long)int.MaxValue, stored[full.name]);
        Assert.Equal(1L, stored[other.name]);
        Assert.Equal((long)coins - other.price, stored["COINS"]);
    }
}
