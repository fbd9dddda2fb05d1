using System;
using System.Collections.Generic;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The soak's checker must pass honest frames and catch each way the economy can go wrong.</summary>
public sealed class SoakLedgerTests
{
    static readonly string A = ToyCatalogue.Names[0], B = ToyCatalogue.Names[1];

    public sealed class Fixture : IDisposable
    {
        public readonly MemorySettingsStore S = new();
        public readonly World W;
        public readonly TurnBasedTrading T;
        public readonly SoakLedger L;

        public Fixture()
        {
            S.SetInt(CONSTANTS.COINS, 500);
            S.SetInt(SavedKeys.Level, 4);
            S.SetInt(A, 3);
            W = new World(Platform.Headless(S), seed: 1);
            TurnBasedTrading t = null;
            W.Build(() => t = W.Create("Trading").AddComponent<TurnBasedTrading>());
            T = t;
            L = new SoakLedger(S);
            L.Rebase(T);
        }

        public void HandOverA()
        {
            S.SetInt(A, S.GetInt(A) - 1);
            S.SetInt(TurnBasedTrading.PendingKey(A), S.GetInt(TurnBasedTrading.PendingKey(A)) + 1);
            T.PlayerSaledItems.Add(A);
        }

        public void Dispose() => W.Dispose();
    }

    // Each case: what happens in one frame after A was handed over and the opponent put B on the table.
    public static TheoryData<string, Action<Fixture>, bool> Frames() => new()
    {
        { "nothing", f => { }, true },
        { "a success pays and swaps", f => { Settle(f, give: B); f.S.SetInt(CONSTANTS.COINS, 560); }, true },
        { "a success that also gives back the sold toy", f => { Settle(f, give: B); f.S.SetInt(A, 3); f.S.SetInt(CONSTANTS.COINS, 560); }, false },
        { "a refusal gives back", f => Settle(f, give: A), true },
        { "a refusal that keeps the toy", f => Settle(f, give: null), false },
        { "an abandoned trade gives back", f => Settle(f, give: A, end: false), true },
        { "an abandoned trade that keeps the toy", f => Settle(f, give: null, end: false), false },
        { "pending without a toy on the table", f => f.S.SetInt(TurnBasedTrading.PendingKey(B), 1), false },
        { "a purchase at its price", f => { f.S.SetInt(B, 1); f.S.SetInt(CONSTANTS.COINS, 500 - 40); }, true },
        { "a purchase as the advert coins land", f => { f.S.SetInt(B, 1); f.S.SetInt(CONSTANTS.COINS, 500 - 40 + GameScreens.AdvertCoins); }, true },
        { "a purchase at the wrong price", f => { f.S.SetInt(B, 1); f.S.SetInt(CONSTANTS.COINS, 500 - 39); }, false },
        { "a toy for nothing", f => f.S.SetInt(B, 1), false },
        { "negative coins", f => f.S.SetInt(CONSTANTS.COINS, -1), false },
        { "the level falls", f => f.S.SetInt(SavedKeys.Level, 3), false },
    };

    static void Settle(Fixture f, string give, bool end = true)
    {
        if (give is not null) f.S.SetInt(give, f.S.GetInt(give) + 1);
        f.S.SetInt(TurnBasedTrading.PendingKey(A), 0);
        f.T.PlayerSaledItems.Clear();
        f.T.PlayerPurchasedItems.Clear();
        f.T.tradeEnded = end;
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void Checks_one_frame_of_a_trade(string what, Action<Fixture> frame, bool holds)
    {
        using var f = new Fixture();
        f.L.KnowPrices(new[] { new StoreItem { name = B, price = 40 } });
        f.HandOverA();
        f.T.PlayerPurchasedItems.Add(B);
        Assert.Null(f.L.Check(f.T));

        frame(f);
        var problem = f.L.Check(f.T);
        Assert.True(holds == (problem is null), what + ": " + (problem ?? "no fault seen"));
    }
}
