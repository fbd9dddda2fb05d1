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

    void Open(int width = 540, int height = 960, int circles = 3)
    {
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

    [Fact]
    public void Toys_let_go_anywhere_rest_on_the_table_top_clear_of_the_buttons_and_of_each_other()
    {
        Open(circles: 9);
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
        var rests = toys.Select(t => (p: new Vector2(t.Position.X, t.Position.Z), r: Footprint(t))).ToList();
        foreach (var (p, rad) in rests)
        {
            Assert.InRange(p.X, spots.MinX, spots.MaxX);
            Assert.InRange(p.Y, spots.MinZ, spots.MaxZ);
            foreach (var b in buttons)
                Assert.True(Vector2.Distance(p, new Vector2(b.Position.X, b.Position.Z)) >= TradeButtonModels.Radius + rad * 0.8f, $"a toy at {p} rests on {b.Name}");
        }
        for (int i = 0; i < rests.Count; i++)
            for (int j = i + 1; j < rests.Count; j++)
                Assert.True(Vector2.Distance(rests[i].p, rests[j].p) >= (rests[i].r + rests[j].r) * 0.8f, $"toys at {rests[i].p} and {rests[j].p} overlap; taken {string.Join(" ", spots.Taken)}; toys {string.Join(" ", toys.Select(t => t.Name + t.Position))}");
    }

    static float Footprint(Transform toy)
    {
        var size = toy.GameObject.GetComponent<BoxCollider>().Size;
        return 0.5f * System.MathF.Max(size.X, size.Z) * toy.LossyScale.X;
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
    [InlineData(true, 7, 3, "Too many toys on the table!")]     // the opponent refuses: more toys than it takes
    [InlineData(false, 7, 0, "Too many toys on the table!")]    // the player asked for more with the table full
    public void The_opponent_says_why_it_refuses_beside_its_hand(bool unprompted, int onTable, int offers, string says)
    {
        Open();
        PutDown(Vector3.Zero);
        Run(2.5f);
        T.itemCount = onTable;
        T.x = offers;
        T.more = !unprompted;
        T.opponent = true;
        T.opponetDragging = false;
        w.Frame(Dt);
        var bubble = T.bubble;
        Assert.True(bubble.GameObject.ActiveInHierarchy);
        Assert.Equal(says, bubble.label.Value);
        var at = ((RectTransform)bubble.Transform).WorldRect;
        var hand = OnScreen(T.hand.GameObject);
        Assert.True(at.X >= hand.X && at.X - hand.XMax < 80 && at.YMax > hand.Y && at.Y < hand.YMax, $"bubble {at}, hand {hand}");
        Run(1.5f);
        Assert.True(T.tradeEnded);
    }
}
