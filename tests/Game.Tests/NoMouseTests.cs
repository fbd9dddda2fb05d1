/*
 * Drives the real game scene through NoMouseRig and checks that a press leaves the same stored
 * result whichever input kind made it. A test builds its own rig, normally on an empty in-memory
 * store, presses controls by component, runs frames so that panels can move, and then reads the
 * store, the audio log or the focus. Game time passes through the rig's frames alone, so a check
 * made too early sees the state before an animation ends. The level test compares two complete
 * runs; the others compare with fixed values, such as a starting balance of 1500.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>
/// Keys and the pad press through the same path as the pointer: the same levels complete with the same
/// sounds and COINS, the same purchases and switches are stored, the same trades start.
/// </summary>
public sealed class NoMouseTests
{
    public static TheoryData<Via> Vias() => new() { Via.Pointer, Via.Keys, Via.PadFocus, Via.PadCursor };

    /// <summary>
    /// The pointer is left out because the test plays it itself as the reference. Five levels by
    /// three inputs give fifteen cases, with two full playthroughs in a case.
    /// </summary>
    public static TheoryData<int, Via> LevelsAndVias()
    {
        var d = new TheoryData<int, Via>();
        // Two-sided pop-it, flat board, keypad, nut fidget (buttons, lights, switch, spinner), pencil fidget.
        foreach (int level in new[] { 0, 1, 3, 5, 8 })
            foreach (var via in new[] { Via.Keys, Via.PadFocus, Via.PadCursor })
                d.Add(level, via);
        return d;
    }

    /// <summary>
    /// The test compares the members one at a time: record equality would compare the Sounds arrays
    /// by reference, so two runs with the same clips would still count as different.
    /// </summary>
    sealed record Outcome(int Coins, int Level, string[] Sounds);

    /// <summary>
    /// Plays one level from the menu to its completion panel on a fresh rig and store, so two calls
    /// share no coins or progress and their outcomes can be compared directly.
    /// </summary>
    static Outcome PlayLevel(int level, Via via)
    {
        using var rig = new NoMouseRig(via);
        // Has to be set before the press, because the press on the menu button is what starts the
        // level.
        rig.R.LevelManager.currentLevel = level;
        rig.Press(rig.R.Screens.PopitButton);
        rig.Run(0.5f);
        var audio = (RecordingAudioOutput)rig.W.Audio;
        // Cleared once the level is open, so that sounds from the menu and the opening stay out of
        // the comparison and the loop below sees just this level's "win".
        audio.Log.Clear();
        var used = new Dictionary<Component, int>();
        // Until the level pays (its "win"), so no press lands in the second before the panel opens.
        for (int step = 0; step < 400 && !audio.Log.Any(p => p.Clip == "win"); step++)
        {
            // Gathered anew for every press, since a toy that turns over swaps its reachable
            // parts. IsWorld keeps the screen's own buttons out, which could otherwise leave the
            // level.
            var parts = rig.Targets().Where(t => t.IsWorld).ToList();
            // Nothing can be reached for the moment, for instance while a toy turns. The wait uses
            // up one of the 400 steps, so a toy that stays out of reach ends the loop and fails at
            // the panel check.
            if (parts.Count == 0) { rig.Frames(5); continue; }
            // The part used least so far, so a composite toy's every part gets used; a spinner adds up its holds.
            var next = parts.OrderBy(t => used.GetValueOrDefault(t.Control)).First();
            // Counted before the press, so a target that goes away while the focus travels to it
            // still loses its turn and cannot hold up the others. With counts A 1, B 0, C 0 the
            // order is B, C, then A, because OrderBy keeps ties in gathered order.
            used[next.Control] = used.GetValueOrDefault(next.Control) + 1;
            // A hold of 0.25 s is 15 frames at 60 a second.
            rig.Press(next, hold: 0.25f);
        }
        rig.Run(2f);
        Assert.True(rig.R.CompletionPanel.ActiveInHierarchy, $"level {level} did not complete through {via}");
        // Sorted by name because the inputs may reach the parts in a different order: what has to
        // match is which clips played and how often. "win" and "coin" are dropped, so the payout's
        // sounds do not count.
        var sounds = audio.Log.Select(p => p.Clip).Where(c => c != "win" && c != "coin").OrderBy(c => c).ToArray();
        return new Outcome(rig.Coins, rig.Store.GetInt("Level", 0), sounds);
    }

    [Theory]
    [MemberData(nameof(LevelsAndVias))]
    public void A_level_played_with_keys_or_the_pad_pays_and_sounds_as_with_the_pointer(int level, Via via)
    {
        var pointer = PlayLevel(level, Via.Pointer);
        var other = PlayLevel(level, via);
        // More than the starting 1500, so the level really paid. Without this, two runs that both
        // earned nothing would pass as equal.
        Assert.True(pointer.Coins > 1500);
        Assert.Equal(pointer.Coins, other.Coins);
        Assert.Equal(pointer.Level, other.Level);
        Assert.Equal(pointer.Sounds, other.Sounds);
    }

    [Theory]
    [MemberData(nameof(Vias))]
    public void A_purchase_in_the_store_is_the_same_through_every_input(Via via)
    {
        using var rig = new NoMouseRig(via);
        rig.Press(rig.R.Screens.StoreButton);
        rig.Run(0.5f);
        var item = rig.R.Screens.Store.items[0];
        rig.Press(item.item.GetComponent<Button>());
        rig.Run(0.3f);
        // A new store starts at 1500 coins, so one price less shows that the press bought the toy
        // exactly once.
        Assert.Equal(1500 - item.price, rig.Coins);
        Assert.Equal(1, rig.Store.GetInt(item.name, 0));
    }

    [Theory]
    [MemberData(nameof(Vias))]
    public void A_table_is_bought_and_chosen_in_the_chooser_through_every_input(Via via)
    {
        using var rig = new NoMouseRig(via);
        rig.Press(rig.R.Screens.TablesButton);
        rig.Run(0.8f);
        var chooser = rig.W.FindObjectOfType<TradingTable>();
        var row = chooser.tables[1].Transform;
        // In a row of the chooser, child 1 holds the buy button and child 0 is the button that
        // selects the table, so the order of the children matters to this test.
        rig.Press(row.GetChild(1).GameObject.GetComponentInChildren<Button>());
        rig.Run(0.3f);
        // 1500 less the table's price of 1000.
        Assert.Equal(500, rig.Coins);
        Assert.Equal(1, rig.Store.GetInt(TradingTable.UnlockKey(1), 0));
        rig.Press(row.GetChild(0).GameObject.GetComponent<Button>());
        rig.Run(0.5f);
        // Read with a default of -1, so a key that was not written cannot pass for a choice.
        // Choosing also closes the chooser and, as the last check shows, costs nothing more.
        Assert.Equal(1, rig.Store.GetInt(SavedKeys.Table, -1));
        Assert.False(rig.R.Screens.TableStore.ActiveInHierarchy);
        Assert.Equal(500, rig.Coins);
    }

    [Theory]
    [MemberData(nameof(Vias))]
    public void The_settings_switch_and_its_done_button_work_through_every_input(Via via)
    {
        using var rig = new NoMouseRig(via);
        rig.Press(rig.R.Screens.SettingsButton);
        rig.Run(0.8f);
        rig.Press(rig.R.Screens.Setting.SoundToggle);
        // Must be the result of exactly one press: a press that missed leaves the default 0, and a
        // second one would switch it back.
        Assert.Equal(1, rig.Store.GetInt("SOUND", 0));
        var done = rig.R.Screens.SettingsPanel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Done");
        rig.Press(done);
        rig.Run(0.8f);
        Assert.False(rig.R.Screens.SettingsPanel.ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Vias))]
    public void A_toy_dragged_from_the_trading_list_goes_onto_the_table_through_every_input(Via via)
    {
        var store = new MemorySettingsStore();
        string toy = ToyCatalogue.Names[0];
        // Stored before the rig is built, so the scene already finds five of the toy when it
        // loads.
        store.SetInt(toy, 5);
        using var rig = new NoMouseRig(via, store);
        rig.Press(rig.R.Screens.TradeButton);
        rig.Run(1.5f);
        var entry = rig.W.FindObjectsOfType<TradeListEntry>().Single(e => e.index == 0 && e.IsActiveAndEnabled);
        var from = rig.Target(entry);
        // Positive Y is up the screen: 400 of its 960 pixels takes the toy from the list to the
        // table. For keys and the D-pad the rig turns this into frames of a held Up arrow.
        rig.Drag(from, new Vector2(0, 400));
        rig.Run(1f);
        // The toy is moved, not copied: of five, four stay in the stock and one is kept under the
        // pending prefix while the trade is open.
        Assert.Equal(4, rig.Store.GetInt(toy, 0));
        Assert.Equal(1, rig.Store.GetInt(TurnBasedTrading.PendingPrefix + toy, 0));
    }

    // The consent screen: the slider takes the keys, and Enter anywhere on the panel accepts.
    public static TheoryData<Via, NavKeys[], int> AgeKeys()
    {
        // The last value of a row is the GDPR flag expected in the store. Five Rights give 1 and
        // four give 0, which pins the age limit to a single step of the slider; End then Left is
        // still above it, and End then Home is back below. Rows without keys accept the starting
        // age and expect 0.
        const NavKeys D = NavKeys.Down, U = NavKeys.Up, R = NavKeys.Right, L = NavKeys.Left;
        // The first key shows the focus on ACCEPT; Up goes to the slider, which starts at 12.
        return new()
        {
            { Via.Pointer, new NavKeys[0], 0 },
            { Via.Keys, new NavKeys[0], 0 },
            { Via.Keys, new[] { D, U, R, R, R, R, R }, 1 },
            { Via.Keys, new[] { D, U, R, R, R, R }, 0 },
            { Via.Keys, new[] { D, U, NavKeys.End }, 1 },
            { Via.Keys, new[] { D, U, NavKeys.End, NavKeys.Home }, 0 },
            { Via.Keys, new[] { D, U, NavKeys.End, L }, 1 },
            { Via.PadFocus, new[] { D, U, R, R, R, R, R }, 1 },
            { Via.PadFocus, new[] { D, U, L, L }, 0 },
        };
    }

    [Theory]
    [MemberData(nameof(AgeKeys))]
    public void Consent_is_given_with_the_age_the_keys_set(Via via, NavKeys[] keys, int gdpr)
    {
        using var rig = new NoMouseRig(via, consent: true);
        var policy = rig.W.FindObjectOfType<PrivacyPolicy>();
        var accept = policy.parentObj.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Accept");
        // The pointer presses ACCEPT directly and ignores the row's keys.
        if (via == Via.Pointer) rig.Press(accept);
        else
        {
            foreach (var k in keys)
            {
                if (via == Via.Keys) rig.In.Tap(k);
                else rig.In.Pad.Held = Pad(k);
                rig.Frames(1);
                // The release gets a frame of its own, so five Rights in a row arrive as five
                // presses and not as one long hold.
                rig.In.Pad.Held = PadButtons.None;
                rig.Frames(1);
            }
            // Enter on the slider, or on ACCEPT where the first key put the focus, accepts.
            if (via == Via.Keys) rig.In.Tap(NavKeys.Submit); else rig.In.Pad.Held = PadButtons.A;
            rig.Frames(2);
            rig.In.Pad.Held = PadButtons.None;
            rig.Frames(2);
        }
        Assert.Equal(1, rig.Store.GetInt("privacyAccepted", 0));
        // The default of -1 tells a stored 0 from a flag that was not written at all.
        Assert.Equal(gdpr, rig.Store.GetInt("GDPR", -1));
    }

    /// <summary>
    /// Home and End have no D-pad button and map to None, which would press nothing, so the pad's
    /// rows keep to the four arrows.
    /// </summary>
    static PadButtons Pad(NavKeys k) => k switch
    {
        NavKeys.Up => PadButtons.DPadUp,
        NavKeys.Down => PadButtons.DPadDown,
        NavKeys.Left => PadButtons.DPadLeft,
        NavKeys.Right => PadButtons.DPadRight,
        _ => PadButtons.None,
    };

    [Fact]
    public void The_first_focus_lands_on_each_screens_main_action()
    {
        using var rig = new NoMouseRig(Via.Keys, consent: true);
        // The first key merely shows the focus where it already rests; it does not move it on from
        // there.
        rig.In.Tap(NavKeys.Down);
        rig.Frames(1);
        Assert.Equal("Accept", rig.Focus.Focused.Control?.GameObject.Name);

        rig.In.Tap(NavKeys.Submit);
        rig.Run(1f);
        // A new screen takes the focus to its main action by itself.
        Assert.Same(rig.R.Screens.PopitButton, rig.Focus.Focused.Control);

        rig.In.Tap(NavKeys.Submit);
        rig.Run(1f);
        Assert.True(rig.Focus.Focused.IsWorld, "a level starts on a part of its toy");
        // Ends the level by a direct call, since the focus on the completion panel is what is
        // tested here and not the play.
        rig.R.LevelManager.LevelComplete(10, true);
        rig.Run(2.5f);
        Assert.Same(rig.R.NextPopitButton, rig.Focus.Focused.Control);
    }

    public static TheoryData<string> BackWays() => new() { "Escape", "B" };

    [Theory]
    [MemberData(nameof(BackWays))]
    public void Escape_and_the_pad_B_are_the_same_back_key(string way)
    {
        using var rig = new NoMouseRig(Via.PadFocus);
        var exit = rig.R.Screens.ExitScreen;
        for (int i = 0; i < 2; i++)
        {
            if (way == "Escape") rig.In.Back(); else rig.In.Pad.Held = PadButtons.B;
            rig.Frames(1);
            rig.In.Pad.Held = PadButtons.None;
            rig.Run(0.8f);
            // The first press opens the leaving panel and the second closes it, hence active for i
            // = 0 and inactive for i = 1.
            Assert.Equal(i == 0, exit.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_pad_Start_opens_the_leaving_panel_and_never_closes_it()
    {
        using var rig = new NoMouseRig(Via.PadFocus);
        var exit = rig.R.Screens.ExitScreen;
        // Two presses: the first shows that Start opens the panel, the second that it does not act
        // as a toggle, unlike Escape and B.
        for (int i = 0; i < 2; i++)
        {
            rig.In.Pad.Held = PadButtons.Start;
            rig.Frames(1);
            rig.In.Pad.Held = PadButtons.None;
            rig.Run(0.8f);
            Assert.True(exit.ActiveInHierarchy);
        }
    }

    [Fact]
    public void A_panel_opened_over_a_level_takes_the_focus_as_soon_as_it_lands()
    {
        using var rig = new NoMouseRig(Via.Keys);
        rig.Press(rig.R.Screens.PopitButton);
        rig.Run(1.5f);
        // A Tab brings up the ring on the toy first, so the panel has a visible focus to take
        // over.
        rig.In.KeyDown(NavKeys.Tab);
        rig.Frames(1);
        rig.In.KeyUp(NavKeys.Tab);
        rig.Frames(1);
        Assert.True(rig.Focus.Focused.IsWorld, "the level's first focus is a bubble");

        var exit = rig.R.Screens.ExitScreen;
        rig.In.Back();
        rig.Run(0.8f);
        Assert.True(exit.ActiveInHierarchy);
        Assert.True(rig.Focus.RingVisible);
        Assert.True(rig.Focus.Focused.Control.Transform.IsChildOf(exit.Transform), "the focus waits on the covered toy");

        // Enter at once presses what the ring shows: the panel's close button, back to the level.
        Assert.NotEqual("Yes", rig.Focus.Focused.Control.GameObject.Name);
        rig.In.KeyDown(NavKeys.Submit);
        rig.Frames(2);
        rig.In.KeyUp(NavKeys.Submit);
        rig.Run(0.8f);
        Assert.False(exit.ActiveInHierarchy);
        // The level is still there, so Enter closed the panel and did not confirm leaving.
        Assert.True(rig.R.LevelManager.CurrentLevelGO.ActiveInHierarchy);
    }
}
