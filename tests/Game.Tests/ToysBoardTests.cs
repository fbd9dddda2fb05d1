/*
 * Checks the flat popping board: which bubble a tap pops, what it pays, its sounds and vibration,
 * and how a timed board refills. Most tests build a plain grid of box colliders through Rig, tap
 * bubbles at their world positions and read the rig's logs of clips, pulses, completions and text.
 * An untimed board completes on its last pop, while a timed one brings its bubbles back in groups
 * and starts counting afresh. The socket test uses the real board factory instead, because the
 * plain grid has no sockets.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

public class ToysBoardTests
{
    /// <summary>A board of <paramref name="n"/> bubbles in rows of five, centred on the origin of the plane z = 0.</summary>
    static Popit2D Board(World w, int n, bool timed = false)
    {
        var root = w.Create("Board");
        var parent = w.Create("Bubbles", root.Transform);
        // Rounds up so that a partly filled last row counts: 23 bubbles give 27 / 5 = 5 rows, and
        // 4 bubbles give 1.
        int rows = (n + 4) / 5;
        for (int i = 0; i < n; i++)
        {
            var b = w.Create("Bubble " + i, parent.Transform);
            b.Tag = "obj";
            // Column and row come from the remainder and the whole quotient of i / 5. With 25
            // bubbles the first sits at (-0.9, 0.9) and the thirteenth at the origin. The 0.45
            // spacing leaves a gap of 0.05 between the 0.4 wide colliders, so a tap at a centre
            // can meet just one of them.
            b.Transform.Position = new Vector3((i % 5 - 2) * 0.45f, ((rows - 1) / 2f - i / 5) * 0.45f, 0);
            b.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        }
        var board = root.AddComponent<Popit2D>();
        board.PopitsParent = parent.Transform;
        board.timeBased = timed;
        return board;
    }

    static ToysRig Rig(out Popit2D board, int n, bool timed = false)
    {
        // A lambda can't capture an out parameter, so the board goes through a local first.
        Popit2D b = null;
        var rig = new ToysRig(build: r => b = Board(r.W, n, timed));
        board = b;
        return rig;
    }

    /// <summary>
    /// Walks the children by index, so popped bubbles, which are inactive, stay in the array and
    /// positions keep matching the order of creation.
    /// </summary>
    static GameObject[] Bubbles(Popit2D b) => Enumerable.Range(0, b.PopitsParent.ChildCount).Select(i => b.PopitsParent.GetChild(i).GameObject).ToArray();

    // A socket under a bubble that is up draws only its lip (the dome covers the dent); a popped bubble's
    // socket draws the whole dent, and a refilled one the lip again.
    [Fact]
    public void A_socket_draws_its_dent_only_while_its_bubble_is_popped()
    {
        Popit2D board = null;
        using var rig = new ToysRig(build: r => board = PopitToyFactory.BuildBoard(r.W, r.W.Create("Bubble Board"), ToyDesigns.BubbleBoard));
        var sockets = board.Transform.Find("Sockets").GetComponentsInChildren<SocketRenderer>();
        var bubbles = Bubbles(board);
        Assert.Equal(bubbles.Length, sockets.Length);
        var lip = sockets[0].Lip;
        var dent = sockets[0].Dent;
        // Guards the saving: the lip must have less than a quarter of the dent's triangles.
        Assert.True(lip.TriangleCount * 4 < dent.TriangleCount);
        // The lip is the dent's own outer ring: the same corners, none inside the hole.
        float radius = ToyDesigns.BubbleBoard.BubbleRadius;
        // Goes through the indices because the check concerns the vertices that the lip's
        // triangles use, not all those in its position list. The factor 0.999 allows for rounding.
        Assert.All(lip.Indices, v => Assert.True(new Vector2(lip.Positions[v].X, lip.Positions[v].Y).Length() >= radius * 0.999f));
        Assert.All(sockets, s => Assert.Same(lip, s.DrawMesh));

        rig.Cam.Transform.Position = new Vector3(0, 0, -7f);
        rig.Cam.Transform.LocalEulerAngles = Vector3.Zero;
        rig.Tap(bubbles[3].Transform.Position);
        Assert.False(bubbles[3].ActiveSelf);
        Assert.Same(dent, sockets[3].DrawMesh);
        // Popping one bubble must leave the other sockets on the shared lip mesh, so the
        // comparison is by reference.
        Assert.Equal(bubbles.Length - 1, sockets.Count(s => ReferenceEquals(s.DrawMesh, lip)));

        board.EnablePopit();
        Assert.All(sockets, s => Assert.Same(lip, s.DrawMesh));
    }

    [Fact]
    public void Twenty_bubbles_complete_with_forty_on_the_last_pop_each_with_one_of_four_pops()
    {
        using var rig = Rig(out var board, 20);
        // A camera looking well down at the board: the bubble under the pointer must still be the one that pops.
        rig.Cam.Transform.Position = new Vector3(0, 4.2f, -5.6f);
        rig.Cam.Transform.LocalEulerAngles = new Vector3(37, 0, 0);
        int coins = rig.Coins;
        var bubbles = Bubbles(board);
        for (int i = 0; i < 20; i++)
        {
            rig.Tap(bubbles[i].Transform.Position);
            Assert.False(bubbles[i].ActiveSelf);
            Assert.Equal(i + 1, bubbles.Count(b => !b.ActiveSelf));
            // The reward must come with the twentieth pop and not before it.
            if (i < 19) Assert.Empty(rig.Completions);
        }
        // Twenty bubbles at two coins apiece make one payment of 40.
        Assert.Equal(new[] { 40 }, rig.Completions);
        Assert.Equal(coins + 40, rig.Coins);
        var pops = rig.Clips.Where(c => c.StartsWith("pop")).ToList();
        Assert.Equal(20, pops.Count);
        Assert.All(pops, c => Assert.Contains(c, new[] { "pop1", "pop2", "pop3", "pop4" }));
        Assert.Equal(Enumerable.Repeat(HapticType.Selection, 20), rig.Haptics.Pulses);
    }

    [Fact]
    public void The_pop_digit_is_drawn_from_one_to_four_evenly()
    {
        using var rig = Rig(out var board, 25, timed: true);
        var bubbles = Bubbles(board);
        for (int round = 0; round < 16; round++)
        {
            // One round pops all 25 bubbles, which sets off a refill. The 1.2 s wait outlasts it,
            // since the last of six groups is back after about 0.5 + 5 x 0.1 = 1 s, so the next
            // round finds a full board.
            foreach (var b in bubbles) rig.Tap(b.Transform.Position);
            rig.Run(1.2f);
        }
        var counts = rig.Audio.Log.Where(p => p.OneShot && p.Clip.StartsWith("pop")).GroupBy(p => p.Clip).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new[] { "pop1", "pop2", "pop3", "pop4" }, counts.Keys.OrderBy(k => k));
        // 400 draws: each digit near 100.
        Assert.All(counts.Values, n => Assert.InRange(n, 70, 130));
    }

    [Fact]
    public void A_press_over_the_interface_pops_nothing_beneath_it()
    {
        using var rig = Rig(out var board, 5);
        rig.W.Build(() =>
        {
            var canvas = rig.W.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = rig.W.CreateUI("Panel", canvas.Transform);
            ((RectTransform)panel.Transform).Stretch();
            panel.AddComponent<Image>();
        });
        // Gives the new canvas a frame in the world before the tap depends on it blocking the
        // pointer.
        rig.Frame();
        rig.Tap(Bubbles(board)[2].Transform.Position);
        Assert.All(Bubbles(board), b => Assert.True(b.ActiveSelf));
        Assert.Equal(0, board.count);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 0)]
    public void A_pop_ticks_only_while_vibration_is_on(int? vibration, int pulses)
    {
        using var rig = Rig(out var board, 5);
        // With null nothing is stored, which covers the default: the pop still pulses. A stored 1
        // silences it.
        if (vibration is int v) rig.Store.SetInt(CONSTANTS.VIBRATION, v);
        rig.Tap(Bubbles(board)[0].Transform.Position);
        Assert.Equal(pulses, rig.Haptics.Pulses.Count);
    }

    [Fact]
    public void A_board_shown_again_is_full_with_nothing_popped()
    {
        using var rig = Rig(out var board, 5);
        foreach (var b in Bubbles(board).Take(3)) rig.Tap(b.Transform.Position);
        Assert.Equal(3, board.count);
        // Hiding and showing the board is what refills it here; no reset method is called.
        board.GameObject.SetActive(false);
        board.GameObject.SetActive(true);
        Assert.All(Bubbles(board), b => Assert.True(b.ActiveSelf));
        Assert.Equal(0, board.count);
    }

    [Theory]
    [InlineData(25, new[] { 4, 5, 5, 5, 5, 1 })]
    [InlineData(23, new[] { 3, 4, 4, 4, 4, 4 })]
    [InlineData(4, new[] { 4 })]
    public void A_timed_board_refills_in_shuffled_groups_after_half_a_second(int n, int[] groups)
    {
        using var rig = Rig(out var board, n, timed: true);
        var bubbles = Bubbles(board);
        int coins = rig.Coins;
        foreach (var b in bubbles.SkipLast(1)) rig.Tap(b.Transform.Position);
        // The last bubble is pressed by hand for a single frame, so that sampling starts right
        // after the pop that empties the board.
        rig.In.Press(rig.ScreenOf(bubbles[^1].Transform.Position));
        rig.Frame();
        rig.In.Release();
        Assert.Equal(1, rig.Log.Count("Reset Blends"));
        // Pops are logged as one-shots, so counting the other sounds separates the refill's sounds
        // from them.
        int randomBefore = rig.Audio.Log.Count(p => !p.OneShot);

        // Sample how many bubbles are back at each frame; each change is one group.
        var seen = new List<(float t, int shown)>();
        float start = rig.W.Time.Time;
        int last = 0;
        // The window of 1.5 s leaves room after the longest case, which ends at about 1 s.
        while (rig.W.Time.Time - start < 1.5f)
        {
            rig.Frame();
            int shown = bubbles.Count(b => b.ActiveSelf);
            // Stores the gain and not the total, so the list can be compared directly with the
            // expected group sizes.
            if (shown != last) { seen.Add((rig.W.Time.Time - start, shown - last)); last = shown; }
        }
        Assert.Equal(groups, seen.Select(s => s.shown));
        // A change shows up at the first frame past its due time, hence the tolerance of one and a
        // half frames.
        Assert.InRange(seen[0].t, 0.5f, 0.5f + 1.5f * ToysRig.Dt);
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i].t - seen[i - 1].t, 0.1f - ToysRig.Dt, 0.1f + 1.5f * ToysRig.Dt);
        // A refill plays one sound fewer than it has groups, so the single group of four is
        // silent.
        Assert.Equal(groups.Length - 1, rig.Audio.Log.Count(p => !p.OneShot) - randomBefore);
        Assert.Equal(1, rig.Log.Count("Reset"));
        Assert.Equal(0, board.count);
        // Timed play pays by flying coins, never by completing.
        Assert.Empty(rig.Completions);
        Assert.Equal(coins, rig.Coins);
    }

    [Fact]
    public void A_bubble_popped_during_a_refill_still_counts_so_the_board_refills_again()
    {
        using var rig = Rig(out var board, 10, timed: true);
        var bubbles = Bubbles(board);
        foreach (var b in bubbles) rig.Tap(b.Transform.Position);
        // The first bubbles are back after half a second; pop one of them before the refill ends.
        rig.Run(0.55f);
        // At 0.55 s the first group is back and the second, due at about 0.6 s, is not, so the
        // bubble found here belongs to the first group.
        var early = bubbles.First(b => b.ActiveSelf);
        rig.Tap(early.Transform.Position);
        rig.Run(1f);
        Assert.Equal(1, rig.Log.Count("Reset"));
        Assert.False(early.ActiveSelf);
        // The end of the refill must not wipe out this pop. If the count fell to 0, popping the
        // other nine would reach 9 of 10 and the board would stay empty.
        Assert.Equal(1, board.count);

        // The array fixes the set of bubbles before the taps start changing the ActiveSelf values
        // that the filter reads.
        foreach (var b in bubbles.Where(b => b.ActiveSelf).ToArray()) rig.Tap(b.Transform.Position);
        Assert.Equal(2, rig.Log.Count("Reset Blends"));
    }
}
