/*
 * Puts a SoakLedger through two hand-made frames per case. A Fixture builds a headless world whose
 * store, trade and ledger are shared by the steps, so edits to the store or table stand in for
 * what a game frame would do. The first Check must pass and leaves A recorded as sold and B as
 * bought; the case's action then changes the state, and the second Check is compared with the
 * expected verdict.
 */
using System;
using System.Collections.Generic;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The soak's checker must pass honest frames and catch each way the economy can go wrong.</summary>
public sealed class SoakLedgerTests
{
    /// <summary>
    /// Two different catalogue toys: A is the one the player hands over, B the one the opponent
    /// offers or the store sells.
    /// </summary>
    static readonly string A = ToyCatalogue.Names[0], B = ToyCatalogue.Names[1];

    public sealed class Fixture : IDisposable
    {
        public readonly MemorySettingsStore S = new();
        public readonly World W;
        public readonly TurnBasedTrading T;
        public readonly SoakLedger L;

        public Fixture()
        {
            // B is not stored, so it reads as 0. The cases count from these values: 500 coins,
            // level 4 and three of A.
            S.SetInt(CONSTANTS.COINS, 500);
            S.SetInt(SavedKeys.Level, 4);
            S.SetInt(A, 3);
            W = new World(Platform.Headless(S), seed: 1);
            // A readonly field cannot be assigned inside a lambda, so the component leaves the
            // callback through this local.
            TurnBasedTrading t = null;
            W.Build(() =>
            {
                t = W.Create("Trading").AddComponent<TurnBasedTrading>();
                t.itemParent = W.Create("Table").Transform;
            });
            T = t;
            L = new SoakLedger(S);
            // The ledger's constructor took its baseline without a trade; this one records the
            // live trade as not yet ended.
            L.Rebase(T);
        }

        /// <summary>A toy on the table, as the pool puts it there.</summary>
        public GameObject Put(string name)
        {
            // The ledger counts only active children of the table that carry ItemInfo, and matches
            // them to the catalogue by object name.
            var go = W.Create(name, T.itemParent);
            go.AddComponent<ItemInfo>();
            go.AddComponent<Rigidbody>();
            return go;
        }

        /// <summary>The player picks A and drops it on the table: off the owned count, onto the pending one.</summary>
        public GameObject HandOverA()
        {
            var toy = Put(A);
            // Being the current toy when first seen marks A as the player's; any other new toy is
            // taken as the opponent's.
            T.current = toy.GetComponent<Rigidbody>();
            // Owned goes 3 to 2 and pending 0 to 1, so the sum stays 3. The pending rise must fall
            // in the same frame, or the ledger treats the toy as on its way back.
            S.SetInt(A, S.GetInt(A) - 1);
            S.SetInt(TurnBasedTrading.PendingKey(A), S.GetInt(TurnBasedTrading.PendingKey(A)) + 1);
            T.PlayerSaledItems.Add(A);
            return toy;
        }

        public void ClearTable()
        {
            // Inactive toys count as gone, so the next Check sees an empty table and, with the
            // trade not ended, an abandoned trade.
            for (int i = 0; i < T.itemParent.ChildCount; i++) T.itemParent.GetChild(i).GameObject.SetActive(false);
        }

        public void Dispose() => W.Dispose();
    }

    // Each case: what happens in one frame after A was handed over and the opponent put B on the table.
    public static TheoryData<string, Action<Fixture>, bool> Frames() => new()
    {
        { "nothing", f => { }, true },
        { "a success pays and swaps", f => { Settle(f, give: B); f.S.SetInt(CONSTANTS.COINS, 560); }, true },
        { "a success that also gives back the sold toy", f => { Settle(f, give: B); f.S.SetInt(A, 3); f.S.SetInt(CONSTANTS.COINS, 560); }, false },
        { "a success that gives a toy more than the table held", f => { Settle(f, give: B); f.S.SetInt(B, 2); f.S.SetInt(CONSTANTS.COINS, 585); }, false },
        { "a refusal gives back", f => Settle(f, give: A), true },
        { "a refusal that keeps the toy", f => Settle(f, give: null), false },
        { "an abandoned trade gives back", f => { Settle(f, give: A, end: false); f.ClearTable(); }, true },
        { "an abandoned trade that keeps the toy", f => { Settle(f, give: null, end: false); f.ClearTable(); }, false },
        { "pending without a toy on the table", f => f.S.SetInt(TurnBasedTrading.PendingKey(B), 1), false },
        { "a toy taken back without a hand-over", f => { f.Put(B).SetActive(false); f.T.current = f.Put(A).GetComponent<Rigidbody>(); }, true },
        { "a hand-over without its pending record", f => { f.T.current = f.Put(A).GetComponent<Rigidbody>(); f.S.SetInt(A, 1); }, false },
        { "a purchase at its price", f => { f.S.SetInt(B, 1); f.S.SetInt(CONSTANTS.COINS, 500 - 40); }, true },
        { "a purchase as the advert coins land", f => { f.S.SetInt(B, 1); f.S.SetInt(CONSTANTS.COINS, 500 - 40 + GameScreens.AdvertCoins); }, true },
        { "a purchase at the wrong price", f => { f.S.SetInt(B, 1); f.S.SetInt(CONSTANTS.COINS, 500 - 39); }, false },
        { "a toy for nothing", f => f.S.SetInt(B, 1), false },
        { "negative coins", f => f.S.SetInt(CONSTANTS.COINS, -1), false },
        { "the level falls", f => f.S.SetInt(SavedKeys.Level, 3), false },
    };

    // The game's own lists play no part: a trade is settled against what was seen on the table.
    static void Settle(Fixture f, string give, bool end = true)
    {
        // With null no toy is credited, so clearing the pending count below loses A.
        if (give is not null) f.S.SetInt(give, f.S.GetInt(give) + 1);
        f.S.SetInt(TurnBasedTrading.PendingKey(A), 0);
        // Ending the trade with coins unchanged reads as a refusal; success cases also raise the
        // coins before the next Check.
        f.T.tradeEnded = end;
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void Checks_one_frame_of_a_trade(string what, Action<Fixture> frame, bool holds)
    {
        using var f = new Fixture();
        // Only B has a price, so an extra A can never pass as a purchase.
        f.L.KnowPrices(new[] { new StoreItem { name = B, price = 40 } });
        f.HandOverA();
        f.Put(B);
        // This call is needed for more than its verdict: it stores the table's toys and the new
        // baseline, from which the second Check expects A to drop by one and B to rise by one on
        // success.
        Assert.Null(f.L.Check(f.T));

        frame(f);
        var problem = f.L.Check(f.T);
        // Fails both when a fault is missed and when an honest frame is reported.
        Assert.True(holds == (problem is null), what + ": " + (problem ?? "no fault seen"));
    }
}
