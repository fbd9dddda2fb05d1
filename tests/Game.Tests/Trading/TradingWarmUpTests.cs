using System.Collections.Generic;
using System.Threading;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class TradingWarmUpTests
{
    /// <summary>Two toys handed over and the opponent's answers played out; what the trade stored, logged and left on the table.</summary>
    static (Dictionary<string, int> stored, IReadOnlyList<string> log, List<string> table) Trade(bool warmBeside)
    {
        using var r = new TradingRig(new Dictionary<string, int> { ["Bunny"] = 3, ["Bear"] = 2, ["Frog"] = 2 });
        var warm = new Thread(() => TradingWarmUp.Run());
        if (warmBeside) warm.Start();
        r.Frames(3);
        r.HandOver(0);
        r.Run(2.5f);
        r.T.opponent = false;
        r.T.opponetDragging = false;
        r.HandOver(2);
        r.Run(3f);
        if (warmBeside) warm.Join();
        var table = new List<string>();
        var parent = r.T.itemParent;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var t = parent.GetChild(i);
            if (t.GameObject.ActiveSelf) table.Add(t.GameObject.Name + " " + t.Position.ToString("R", null) + " " + t.Rotation);
        }
        return (new Dictionary<string, int>(r.Store.Values), r.Log.Lines, table);
    }

    [Fact]
    public void A_trade_played_while_the_warm_up_runs_stores_logs_and_lands_its_toys_exactly_as_without_it()
    {
        var alone = Trade(warmBeside: false);
        var beside = Trade(warmBeside: true);
        // Both toys went down (and the opponent answered with its own), so there was a trade to disturb.
        Assert.Equal((2, 1), (alone.stored["Bunny"], alone.stored["Frog"]));
        Assert.True(alone.table.Count >= 3, string.Join("; ", alone.table));
        Assert.Equal(alone.stored, beside.stored);
        Assert.Equal(alone.log, beside.log);
        Assert.Equal(alone.table, beside.table);
    }
}
