using System.Globalization;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;

namespace BubbleBazaar.Window.Tests;

/// <summary>A whole trade in the real window: a toy dragged onto the table, the opponent's answer, a proposal it confirms.</summary>
[Collection("x")]
public sealed class TradingWindowTests
{
    const int W = 540, H = 960;
    readonly XServer x;

    public TradingWindowTests(XServer x) { this.x = x; }

    static (int x, int y) OnTable(Vector3 world) => ScreenLayout.OnTable(W, H, world);

    static (int x, int y) UiPoint(Func<World, RectTransform> find) => ScreenLayout.Point(W, H, find);

    const string Handed = "PopitCircle0.08";

    /// <summary>The menu's TRADE under its banner, as the window shows it online.</summary>
    static (int x, int y) TradeButton()
    {
        using var menu = new ScreenLayout(W, H);
        menu.AnswerAdverts();
        return menu.Ui(menu.Refs.Screens.TradeButton);
    }

    [Fact]
    public void A_toy_dragged_onto_the_table_and_a_confirmed_proposal_move_the_owned_counts()
    {
        var trade = TradeButton();
        // The list opens on its first page: the first owned toy in the middle.
        var entry = UiPoint(w => (RectTransform)TradingLevel.Build(w, w.UI.CreateCanvas("Canvas").Transform).ItemContainer.Transform);
        var accept = OnTable(new Vector3(0, 0.25f, -1.95f));

        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        GameWindow.WriteSettings(db, ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", 500), ("Level", 3),
            ("PopitCircle", 3), ("PopitSquare", 3));
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--seed", "7", "--network", "up", "--quit-after", "30" });
        var game = new GameWindow(host, x.Display, data);
        game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene");
        game.SettleAfter("Banner ad loaded.", 30);
        game.Click(trade.x, trade.y);
        game.WaitForLog(l => l.Contains("0 :: PopitCircle:: 3"), "the toy list");
        game.Settle();

        string completion = null;
        for (int round = 0; round < 3 && completion is null; round++)
        {
            game.Drag(entry.x, entry.y, 0, -400, steps: 40);   // short steps: a slow frame must not lose the move
            game.WaitForLog(l => l.Count(s => s == Handed) > round, "the toy handed over");
            game.Settle();
            game.Click(accept.x, accept.y);
            try { game.WaitForLog(l => (completion = l.FirstOrDefault(s => s.StartsWith("Val", StringComparison.Ordinal))) is not null, "the confirmed trade", 6); }
            catch (TimeoutException) { }            // it asked for more: put down another toy
        }
        Assert.NotNull(completion);
        Assert.Equal(0, host.WaitForExit(60));

        var lines = game.LogLines();
        int handed = lines.Count(s => s == Handed);
        // The opponent's offers log its running total; each step is the price of the toy it put down.
        var received = new Dictionary<string, int>();
        float last = 0;
        bool afterPick = false;
        foreach (var s in lines)
        {
            if (s == Handed) { afterPick = true; continue; }
            if (!afterPick || !float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float p2) || p2 <= last) continue;
            var toy = ToyCatalogue.Toys.First(t => MathF.Abs(t.TradeValue - (p2 - last)) < 1e-3f);
            received[toy.Name] = received.GetValueOrDefault(toy.Name) + 1;
            last = p2;
        }
        var keys = GameWindow.ReadSettings(db);
        foreach (var t in ToyCatalogue.Toys)
        {
            long start = t.Name is "PopitCircle" or "PopitSquare" ? 3 : 0;
            long expected = start + received.GetValueOrDefault(t.Name) - (t.Name == "PopitCircle" ? handed : 0);
            Assert.Equal(expected, keys.GetValueOrDefault(t.Name));
            Assert.Equal(0, keys.GetValueOrDefault(TurnBasedTrading.PendingKey(t.Name)));
        }
        int reward = int.Parse(completion["Val".Length..completion.IndexOf('.')], CultureInfo.InvariantCulture);
        Assert.Equal(500 + reward, keys["COINS"]);
    }

    [Fact]
    public void Swipes_page_the_list_and_its_dots_and_an_upward_drag_still_puts_the_toy_down()
    {
        var trade = TradeButton();
        var entry = UiPoint(w => (RectTransform)TradingLevel.Build(w, w.UI.CreateCanvas("Canvas").Transform).ItemContainer.Transform);
        var dots = UiPoint(w => (RectTransform)TradingLevel.Build(w, w.UI.CreateCanvas("Canvas").Transform).ItemContainer.Transform.Find("Pages"));
        // Two owned toys, two pages: the dots sit half a spacing either side of the middle.
        int half = (int)MathF.Round(15 * H / 1280f);
        var first = (dots.x - half, dots.y);
        var second = (dots.x + half, dots.y);

        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        GameWindow.WriteSettings(Path.Combine(data, "settings.db"), ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", 500), ("Level", 3),
            ("PopitCircle", 3), ("PopitSquare", 3));
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--seed", "7", "--network", "up", "--quit-after", "30" });
        var game = new GameWindow(host, x.Display, data);
        game.WaitForLog(l => l.Contains("Initialization complete."), "the game scene");
        game.SettleAfter("Banner ad loaded.", 30);
        game.Click(trade.x, trade.y);
        game.WaitForLog(l => l.Contains("1 :: PopitSquare:: 3"), "the toy list");
        game.Settle();
        var shots = tmp["shots"];
        Directory.CreateDirectory(shots);
        var pic = game.Shot(Path.Combine(shots, "first.png"));
        pic.AssertNear(first, Theme.Primary, "the first page's dot marked");
        pic.AssertNear(second, Theme.Track, "the second page's dot unmarked");

        game.Drag(entry.x, entry.y, -W / 3, 0, steps: 6);      // a swipe to the left: the next page
        game.Settle();
        pic = game.Shot(Path.Combine(shots, "second.png"));
        pic.AssertNear(second, Theme.Primary, "the second page's dot marked after a swipe left");
        pic.AssertNear(first, Theme.Track, "the first page's dot unmarked after a swipe left");
        game.Drag(entry.x, entry.y, 0, -400, steps: 40);   // short steps: a slow frame must not lose the move                   // upwards: the middle toy, now the square, goes down
        game.WaitForLog(l => l.Contains("PopitSquare0.1"), "the square handed over from the second page");
        game.Settle();

        game.Drag(entry.x, entry.y, W / 3, 0, steps: 6);       // a swipe to the right: back to the first page
        game.Settle();
        game.Shot(Path.Combine(shots, "back.png")).AssertNear(first, Theme.Primary, "the first page's dot marked after a swipe right");
        game.Drag(entry.x, entry.y, 0, -400, steps: 40);   // short steps: a slow frame must not lose the move
        game.WaitForLog(l => l.Contains(Handed), "the circle handed over from the first page", 10);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_table_top_keeps_its_own_colour_under_the_lights(int table)
    {
        var inlay = TradingTableModels.Colours(table).inlay;
        using var tmp = new TempDir();
        var data = tmp["data"];
        Directory.CreateDirectory(data);
        GameWindow.WriteSettings(Path.Combine(data, "settings.db"), ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", 500),
            ("PopitCircle", 4), ("Table", table), ("Table" + table, 1));
        var shot = tmp["shot.png"];
        using var host = new HostProcess(x.Display, new[] { "--data-dir", data, "--size", $"{W}x{H}", "--offline", "--open", "trade", "--quit-after", "5", "--screenshot", shot });
        host.AssertQuitCleanly(40);
        var pic = Picture.Load(shot);
        // Bare top on both sides and nearer the player, away from the middle's decorations and the hint's path.
        foreach (var at in new[] { new Vector3(-0.9f, 0, 1.0f), new Vector3(0.9f, 0, 1.0f), new Vector3(-0.9f, 0, -0.6f) })
        {
            var p = OnTable(at);
            pic.AssertNear(p, inlay, $"table {table} at {at}");
            var (r, g, b) = pic.At(p);
            Assert.True(Math.Min(r, Math.Min(g, b)) <= 235, $"table {table} at {at} washes out to {(r, g, b)}");
        }
    }
}
