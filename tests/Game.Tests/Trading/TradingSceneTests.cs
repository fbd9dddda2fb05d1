using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using BubbleBazaar.Engine;
using BubbleBazaar.Game;
using Xunit;

namespace BubbleBazaar.Game.Tests;

/// <summary>The real trading scene, headless at a phone's size: the list's gestures, where toys rest, what the hands cover.</summary>
public sealed class TradingSceneTests : System.IDisposable
{
    const float Dt = 1 / 60f;
    readonly MemorySettingsStore store = new();
    World w;
    GameScene.Refs r;

    void Open(int width = 540, int height = 960, int circles = 3, int table = 0)
    {
        store.SetInt("Table", table);
        store.SetInt("FirstTime", 0);
        store.SetInt("privacyAccepted", 1);
        store.SetInt("Level", 3);
        store.SetInt("PopitCircle", circles);
        store.SetInt("PopitSquare", 3);
        store.SetInt("PopitHeart", 2);
        w = new World(Platform.Headless(store), seed: 5) { RethrowErrors = true };
        w.Screen.Width = width;
        w.Screen.Height = height;
        GameApp.Configure(w);
        w.Scenes.LoadSceneNow(GameApp.GameScene);
        r = GameScene.Of(w);
        w.Frame(Dt);
        In.Click(((RectTransform)r.Screens.TradeButton.Transform).WorldRect.Center);
        Run(1.5f);
    }

    public void Dispose() => w?.Dispose();

    ScriptedInput In => (ScriptedInput)w.Platform.Input;
    TurnBasedTrading T => (TurnBasedTrading)r.LevelManager.tradGame;
    ScrollSnapElement Pager => T.Itemscroller;

    void Run(float seconds)
    {
        float end = w.Time.Time + seconds;
        while (w.Time.Time < end) w.Frame(Dt);
    }

    Vector2 ListCentre => ((RectTransform)r.LevelManager.itemContainer.Transform).WorldRect.Center + new Vector2(0, 4);

    /// <summary>Presses, moves by <paramref name="by"/> in <paramref name="frames"/> even steps, releases; true when a toy was picked.</summary>
    bool Drag(Vector2 from, Vector2 by, int frames)
    {
        bool picked = false;
        In.Press(from);
        w.Frame(Dt);
        for (int i = 1; i <= frames; i++)
        {
            In.MoveTo(from + by * (i / (float)frames));
            w.Frame(Dt);
            picked |= T.dragging;
        }
        In.Release();
        w.Frame(Dt);
        return picked;
    }

    string MiddleToy => T.items[Enumerable.Range(0, T.Buttons.Length).First(i =>
        T.Buttons[i].ActiveInHierarchy && System.MathF.Abs(((RectTransform)T.Buttons[i].Transform).WorldRect.Center.X - ListCentre.X) < 20)];

    [Theory]
    // A quick sideways swipe goes one page whatever its length; a slow drag lands on the nearest page.
    [InlineData(-160f, 0f, 6, 1, false)]
    [InlineData(-60f, 6f, 6, 0, false)]      // short: settles back
    [InlineData(-170f, -20f, 40, 1, false)]  // slow, past half a page
    [InlineData(-90f, 0f, 40, 0, false)]     // slow, not past half a page
    [InlineData(0f, 120f, 10, 0, true)]      // upwards: the toy comes off the list
    [InlineData(12f, 60f, 10, 0, true)]      // mostly upwards
    [InlineData(0f, -60f, 10, 0, false)]     // downwards: nothing
    public void A_drag_on_the_list_pages_it_when_it_starts_sideways_and_picks_the_toy_when_it_starts_upwards(
        float dx, float dy, int frames, int page, bool picks)
    {
        Open();
        Assert.Equal(0, Pager._currentPage);
        Assert.Equal("PopitCircle", MiddleToy);
        Assert.Equal(picks, Drag(ListCentre, new Vector2(dx, dy), frames));
        Run(0.8f);
        Assert.Equal(page, Pager._currentPage);
        Assert.Equal(page, Pager._previousPageSelectionIndex);   // the page dots follow
    }

    [Fact]
    public void A_swipe_back_returns_to_the_first_page_and_a_rebuild_opens_on_it_again()
    {
        Open();
        Drag(ListCentre, new Vector2(-160, 0), 6);
        Run(0.6f);
        Drag(ListCentre, new Vector2(-160, 0), 6);
        Run(0.6f);
        Assert.Equal(2, Pager._currentPage);
        Assert.Equal("PopitHeart", MiddleToy);
        Drag(ListCentre, new Vector2(160, 0), 6);
        Run(0.6f);
        Assert.Equal(1, Pager._currentPage);
        T.ResetScroller();
        Run(0.6f);
        Assert.Equal(0, Pager._currentPage);
        Assert.Equal("PopitCircle", MiddleToy);
    }

    Vector2 Screen(Vector3 world)
    {
        var p = w.MainCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Picks the middle toy with an upward drag and lets it go over <paramref name="at"/> on the table.</summary>
    void PutDown(Vector3 at)
    {
        var from = ListCentre;
        In.Press(from);
        w.Frame(Dt);
        In.MoveTo(from + new Vector2(0, 30));
        w.Frame(Dt);
        // Carry it in small steps, so no pointer move is too long to follow.
        for (int i = 0; i < 120 && T.current is not null; i++)
        {
            var toy = T.current.Transform.Position;
            var left = Screen(at) - Screen(new Vector3(toy.X, at.Y, toy.Z));
            if (left.Length() < 3) break;
            In.MoveTo(In.PointerPosition + (left.Length() > 12 ? Vector2.Normalize(left) * 12 : left));
            w.Frame(Dt);
        }
        In.Release();
        w.Frame(Dt);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]   // the round candy table: its corners are air
    public void Toys_let_go_anywhere_rest_on_the_table_top_clear_of_the_buttons_and_of_each_other(int table)
    {
        Open(circles: 9, table: table);
        var top = TradingTableModels.Inlay(table);
        // Between two of the opponent's buttons (where its hand would then press the toy), between two of
        // the player's, and twice on one spot.
        var mid = (T.opponentAccept.Position + T.opponentDeny.Position) / 2f;
        var near = (T.playerAccept.Position + T.playerDeny.Position) / 2f;
        foreach (var at in new[] { mid, near, Vector3.Zero, Vector3.Zero })
        {
            if (T.tradeEnded) break;
            PutDown(new Vector3(at.X, 0, at.Z));
            Run(2.5f);   // the opponent answers, perhaps with a toy of its own
        }
        var toys = Enumerable.Range(0, T.itemParent.ChildCount).Select(T.itemParent.GetChild).Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.True(toys.Count >= 4, $"{toys.Count} toys on the table, {T.PlayerSaledItems.Count} handed over");
        var spots = T.tableSpots;
        var buttons = new[] { T.opponentCross, T.opponentAccept, T.opponentDeny, T.PlayerMore, T.playerAccept, T.playerDeny };
        // Toys collide as boxes: what each covers is its collider's box seen from above, where it came to rest.
        var rests = toys.Select(t => (t.Name, box: TopView(t), y: t.Position.Y)).ToList();
        const float slack = 0.02f;
        foreach (var (name, box, y) in rests)
        {
            Assert.True(y < 0.05f, $"{name} rests at height {y}, on something rather than on the table; toys {string.Join(" ", rests.Select(q => q.Name + q.box + q.y))} taken {string.Join(" ", spots.Taken)}");
            foreach (var corner in new[] { new Vector2(box.X, box.Y), new Vector2(box.XMax, box.Y), new Vector2(box.X, box.YMax), new Vector2(box.XMax, box.YMax) })
                Assert.True(top.Contains(corner + Vector2.Normalize(box.Center - corner) * slack), $"{name} covers {box}, off the table top");
            foreach (var b in buttons)
            {
                float dx = System.MathF.Max(System.MathF.Max(box.X - b.Position.X, b.Position.X - box.XMax), 0f);
                float dz = System.MathF.Max(System.MathF.Max(box.Y - b.Position.Z, b.Position.Z - box.YMax), 0f);
                Assert.True(System.MathF.Sqrt(dx * dx + dz * dz) >= TradeButtonModels.Radius - slack, $"{name} at {box} rests on {b.Name}");
            }
        }
        for (int i = 0; i < rests.Count; i++)
            for (int j = i + 1; j < rests.Count; j++)
            {
                var (p, q) = (rests[i].box, rests[j].box);
                bool overlap = p.X < q.XMax - slack && q.X < p.XMax - slack && p.Y < q.YMax - slack && q.Y < p.YMax - slack;
                Assert.False(overlap, $"{rests[i].Name} at {p} and {rests[j].Name} at {q} overlap; taken {string.Join(" ", spots.Taken)}");
            }
    }

    /// <summary>The x-z rectangle a toy's collider covers in the world.</summary>
    static Rect TopView(Transform toy)
    {
        var c = toy.GameObject.GetComponent<BoxCollider>();
        var toWorld = toy.LocalToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = c.Center + 0.5f * c.Size * new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1);
            var p = Vector3.Transform(corner, toWorld);
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The on-screen rectangle (pixels, bottom-left origin) of everything a mesh draws.</summary>
    Rect OnScreen(GameObject go)
    {
        var m = go.GetComponent<MeshRenderer>();
        var toWorld = go.Transform.LocalToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in m.Mesh.Positions)
        {
            var p = Screen(Vector3.Transform(v, toWorld));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void At_rest_both_hands_are_in_the_window_and_leave_every_button_and_the_slider_in_view(int width, int height)
    {
        Open(width, height);
        var screen = new Rect(0, 0, width, height);
        var slider = ((RectTransform)r.LevelManager.slider.Transform).WorldRect;
        var list = ((RectTransform)r.LevelManager.itemContainer.Transform).WorldRect;
        var buttons = new[] { T.opponentCross, T.opponentAccept, T.opponentDeny, T.PlayerMore, T.playerAccept, T.playerDeny };
        foreach (var hand in new[] { T.hand, T.playerHand })
        {
            var h = OnScreen(hand.GameObject);
            Assert.True(h.X >= 0 && h.Y >= 0 && h.XMax <= width && h.YMax <= height, $"{hand.Name} at {h} leaves the window {screen}");
            Assert.False(Overlap(h, slider), $"{hand.Name} at {h} covers the slider at {slider}");
            Assert.False(Overlap(h, list), $"{hand.Name} at {h} covers the toy list at {list}");
            foreach (var b in buttons)
                Assert.False(Overlap(h, OnScreen(b.GameObject)), $"{hand.Name} at {h} covers {b.Name} at {OnScreen(b.GameObject)}");
        }
        foreach (var b in buttons)
            Assert.False(Overlap(OnScreen(b.GameObject), slider) || Overlap(OnScreen(b.GameObject), list), $"{b.Name} is under the interface");
    }

    [Fact]
    public void Every_toy_on_the_table_shows_at_least_about_as_wide_as_its_card_icon()
    {
        Open();
        float icon = TradingLevel.IconSize * ((RectTransform)r.LevelManager.itemContainer.Transform).LossyScale.X;
        foreach (var name in T.items)
        {
            var toy = r.Pool.SpawnItem(name, T.itemParent);
            toy.Transform.Position = Vector3.Zero;
            toy.Transform.LocalScale = Vector3.One;
            toy.SetActive(true);
            var rect = OnScreen(toy);
            Assert.True(System.MathF.Max(rect.Width, rect.Height) >= 0.9f * icon, $"{name}: {rect.Width:0} px on the table, its icon {icon:0} px");
            r.Pool.DespawnItem(toy);
        }
    }

    [Theory]
    // Refusals press the deny button at the right: the bubble goes left of the hand, clear of its "no" shake.
    [InlineData(540, 960, false, false, 7, 3, "Too many toys on the table!")]   // more toys than it takes
    [InlineData(540, 960, true, false, 7, 0, "Too many toys on the table!")]    // the player asked for more with the table full
    [InlineData(360, 640, false, false, 7, 3, "Too many toys on the table!")]
    [InlineData(1280, 720, false, false, 7, 3, "Too many toys on the table!")]
    // A proposal it confirms presses the middle button: the bubble to the right of the hand.
    [InlineData(540, 960, false, true, 1, 0, "Deal!")]
    [InlineData(360, 640, false, true, 1, 0, "Deal!")]
    [InlineData(1280, 720, false, true, 1, 0, "Deal!")]
    public void The_opponent_says_why_beside_its_hand_and_the_bubble_never_hides_the_hand_or_the_slider(
        int width, int height, bool asked, bool proposed, int onTable, int offers, string says)
    {
        Open(width, height);
        PutDown(Vector3.Zero);
        Run(2.5f);
        T.itemCount = onTable;
        T.x = offers;
        T.more = asked;
        T.accept = proposed;
        T.opponent = true;
        T.opponetDragging = false;
        w.Frame(Dt);
        var bubble = T.bubble;
        Assert.True(bubble.GameObject.ActiveInHierarchy);
        Assert.Equal(says, bubble.label.Value);
        var slider = ((RectTransform)r.LevelManager.slider.Transform).WorldRect;
        var start = ((RectTransform)bubble.Transform).WorldRect;
        var rest = OnScreen(T.hand.GameObject);
        Assert.True(start.YMax > rest.Y && start.Y < rest.YMax, $"bubble {start} is not in the row of the hand {rest}");
        // Every frame of the press, the shake and the way back.
        for (float t = 0; t < 1.6f && bubble.GameObject.ActiveInHierarchy; t += Dt)
        {
            var at = ((RectTransform)bubble.Transform).WorldRect;
            var hand = OnScreen(T.hand.GameObject);
            Assert.True(at.X >= -0.5f && at.XMax <= width + 0.5f && at.Y >= 0 && at.YMax <= height, $"bubble {at} leaves the window at {t:0.00} s");
            Assert.False(Overlap(at, hand), $"bubble {at} covers the hand {hand} at {t:0.00} s");
            Assert.False(Overlap(at, slider), $"bubble {at} covers the slider {slider}");
            w.Frame(Dt);
        }
        Assert.True(T.tradeEnded);
    }

    [Theory]
    // Refused: a red burst at the opponent's deny, the hand shakes side to side ("no"), the failure puff in red.
    [InlineData(false, 7, 3, true)]
    // Confirmed: sparkles and coins at the opponent's accept, the hand bobs up and down, no red anywhere.
    [InlineData(true, 1, 0, false)]
    public void A_refusal_reads_as_no_and_a_deal_throws_coins(bool proposed, int onTable, int offers, bool refused)
    {
        Open();
        PutDown(Vector3.Zero);
        Run(2.5f);
        T.itemCount = onTable;
        T.x = offers;
        T.accept = proposed;
        T.opponent = true;
        T.opponetDragging = false;
        var pressed = refused ? T.opponentDeny : T.opponentAccept;
        var burst = pressed.GetComponentInChildren<ParticleSystem>();
        var coins = T.opponentAccept.Find(TradeButtonModels.CoinsName).GetComponent<ParticleSystem>();
        var puff = r.LevelManager.confettiFailed;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        bool burstSeen = false, coinsSeen = false, puffSeen = false;
        Run(0.15f);   // on the button
        for (float t = 0; t < 1.2f; t += Dt)
        {
            var p = Screen(T.hand.Position);
            minX = System.MathF.Min(minX, p.X); maxX = System.MathF.Max(maxX, p.X);
            minY = System.MathF.Min(minY, p.Y); maxY = System.MathF.Max(maxY, p.Y);
            burstSeen |= burst.AliveCount > 0;
            coinsSeen |= coins.AliveCount > 0;
            puffSeen |= puff.AliveCount > 0;
            w.Frame(Dt);
        }
        Assert.True(burstSeen, $"no burst at {pressed.Name}");
        Assert.Equal(!refused, coinsSeen);
        Assert.Equal(refused, puffSeen);
        float across = maxX - minX, along = maxY - minY;
        if (refused) Assert.True(across > 2 * along, $"a refusal's shake moves {across:0} px across and {along:0} px up and down");
        else Assert.True(along > across, $"a deal's press moves {across:0} px across and {along:0} px up and down");
        Assert.All(puff.StartColors, c => Assert.True(c.R > c.G + 0.2f && c.R > c.B + 0.2f, $"{c} is not a red"));
    }
}
