using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>What the game scene wires into the level manager and the pool.</summary>
public sealed class TradingLevelParts
{
    public TurnBasedTrading Trading;
    public GameObject Ground, Slider, ItemContainer;
    public readonly List<GameObject> Templates = new();
}

/// <summary>
/// Builds the trading view: the table ground with its drop zone and four models, the trading game with
/// both hands and the six 3D buttons, the balance slider, the paged toy list and the tutorial hint.
/// The table is centred on the world origin, its top at y = 0, seen from the trading camera pose.
/// </summary>
public static class TradingLevel
{
    public static TradingLevelParts Build(World world, Transform uiRoot)
    {
        var parts = new TradingLevelParts();

        // Templates for the pool, one per catalogue toy, hidden.
        var templates = world.Create("ToyTemplates");
        foreach (var toy in ToyCatalogue.Toys)
        {
            var template = TradeToyModels.Build(world, toy, templates.Transform);
            template.AddComponent<ItemInfo>().price = toy.TradeValue;
            parts.Templates.Add(template);
        }

        // Ground: child 0 is the drop zone, children 1..4 the table models in table order.
        var ground = world.Create("Ground");
        var drop = world.Create("DropZone", ground.Transform);
        drop.Tag = "Drop";
        var dz = drop.AddComponent<BoxCollider>();
        dz.Center = new Vector3(0, -TradingTableModels.TopThickness / 2f, 0);
        dz.Size = new Vector3(TradingTableModels.Width, TradingTableModels.TopThickness, TradingTableModels.Depth);
        for (int i = 0; i < TradingTableModels.Names.Length; i++)
        {
            var model = TradingTableModels.Build(world, i, ground.Transform);
            model.SetActive(i == 0);
        }
        ground.AddComponent<FidgetTable>();
        ground.SetActive(false);
        parts.Ground = ground;

        var tradeGo = world.Create("TradingGame");
        var t = tradeGo.AddComponent<TurnBasedTrading>();
        parts.Trading = t;
        t.items = new string[ToyCatalogue.Toys.Count];
        for (int i = 0; i < t.items.Length; i++) t.items[i] = ToyCatalogue.Toys[i].Name;
        // The table wakes only when first opened; toys a killed run left on it are owned again from the start.
        TurnBasedTrading.ReturnPendingToys(world.Settings, t.items);
        // Screen pixels drive the toy at roughly the pointer's own speed at 60 frames a second.
        t.sensitivity = 0.5f;
        t.maxItem = 6;
        t.itemParent = world.Create("TableToys", tradeGo.Transform).Transform;
        // Toys on the table read at about the size of their card icons.
        t.itemParent.LocalScale = new Vector3(TableToyScale);
        var placement = world.Create("PickPoint", tradeGo.Transform);
        placement.Transform.Position = new Vector3(0, 1.2f, -2.4f);
        t.ground = placement.Transform;

        // Warm for the player, cool for the opponent. Both lie sideways, the flattest way to hold them on a
        // phone's narrow screen: the opponent's hovers over its buttons, pointing right, between them and the
        // slider (high enough that the toys it brings pass over the table); the player's lies in front of the
        // table, pointing left, between its buttons and the toy list.
        var opp = HandModel.Build(world, "OpponentHand", HandModel.CoolSkin, HandModel.CoolCuff, tradeGo.Transform, HandModel.Trading);
        opp.Transform.Position = OpponentHandRest;
        opp.Transform.EulerAngles = new Vector3(0, 90, 0);
        opp.Transform.LocalScale = new Vector3(0.6f);
        t.hand = opp.Transform;
        var mine = HandModel.Build(world, "PlayerHand", HandModel.WarmSkin, HandModel.WarmCuff, tradeGo.Transform, HandModel.Trading);
        mine.Transform.Position = PlayerHandRest;
        mine.Transform.EulerAngles = new Vector3(0, -90, 0);
        mine.Transform.LocalScale = new Vector3(0.65f);
        t.playerHand = mine.Transform;

        var yellow = Color.FromHex("#FFCF5C");
        var green = Theme.Success;
        var red = Theme.Fail;
        t.opponentCross = TradeButtonModels.Build(world, "OpponentMore", "Untagged", TradeSymbol.Plus, yellow, tradeGo.Transform, new Vector3(-ButtonX, 0, OpponentRowZ)).Transform;
        t.opponentAccept = TradeButtonModels.Build(world, "OpponentAccept", "Untagged", TradeSymbol.Check, green, tradeGo.Transform, new Vector3(0, 0, OpponentRowZ)).Transform;
        t.opponentDeny = TradeButtonModels.Build(world, "OpponentDeny", "Untagged", TradeSymbol.Cross, red, tradeGo.Transform, new Vector3(ButtonX, 0, OpponentRowZ)).Transform;
        t.PlayerMore = TradeButtonModels.Build(world, "PlayerMore", "more", TradeSymbol.Plus, yellow, tradeGo.Transform, new Vector3(-ButtonX, 0, PlayerRowZ)).Transform;
        t.playerAccept = TradeButtonModels.Build(world, "PlayerAccept", "accept", TradeSymbol.Check, green, tradeGo.Transform, new Vector3(0, 0, PlayerRowZ)).Transform;
        t.playerDeny = TradeButtonModels.Build(world, "PlayerDeny", "deny", TradeSymbol.Cross, red, tradeGo.Transform, new Vector3(ButtonX, 0, PlayerRowZ)).Transform;
        t.tableSpots = Spots(t, ground.Transform);
        tradeGo.SetActive(false);

        parts.Slider = BuildSlider(uiRoot, t);
        parts.ItemContainer = BuildList(world, uiRoot, t);
        t.Tutorial = BuildHint(uiRoot).Transform;
        t.bubble = BuildBubble(uiRoot);
        t.bubble.below = (RectTransform)parts.Slider.Transform;
        return parts;
    }

    public const float TableToyScale = 1.05f;
    public const float ButtonX = 1.35f, OpponentRowZ = 2.0f, PlayerRowZ = -1.95f;
    public static readonly Vector3 OpponentHandRest = new(-0.3f, 1.3f, 2.1f);
    public static readonly Vector3 PlayerHandRest = new(0.9f, 0.4f, -2.82f);

    // The table top less a small rim, with the six buttons kept clear; on a shaped top, its coloured middle.
    static TableSpots Spots(TurnBasedTrading t, Transform ground)
    {
        const float rim = 0.2f;
        var spots = new TableSpots
        {
            MinX = -TradingTableModels.Width / 2f + rim, MaxX = TradingTableModels.Width / 2f - rim,
            MinZ = -TradingTableModels.Depth / 2f + rim, MaxZ = TradingTableModels.Depth / 2f - rim,
        };
        foreach (var b in new[] { t.opponentCross, t.opponentAccept, t.opponentDeny, t.PlayerMore, t.playerAccept, t.playerDeny })
            spots.KeepOut.Add(new Vector3(b.Position.X, b.Position.Z, TradeButtonModels.Radius));
        var tops = new PopitOutline[TradingTableModels.Names.Length];
        for (int i = 0; i < tops.Length; i++) tops[i] = TradingTableModels.Inlay(i);
        // Children 1.. of the ground are the models in table order; the one shown is the one in use.
        spots.Surface = () =>
        {
            for (int i = 0; i < tops.Length && i + 1 < ground.ChildCount; i++)
                if (ground.GetChild(i + 1).GameObject.ActiveSelf) return tops[i];
            return null;
        };
        return spots;
    }

    static GameObject BuildSlider(Transform uiRoot, TurnBasedTrading t)
    {
        var card = UiKit.Card(uiRoot, "BalanceSlider", UiKit.Top, new Vector2(620, 110), new Vector2(0, -168));
        UiKit.Label(card.Transform, "Them", "THEM", Theme.SmallSize, Theme.TextMuted, UiKit.Left, new Vector2(90, 40), new Vector2(58, 16));
        UiKit.Label(card.Transform, "You", "YOU", Theme.SmallSize, Theme.TextMuted, UiKit.Right, new Vector2(90, 40), new Vector2(-58, 16));
        UiKit.Label(card.Transform, "Fair", "FAIR", Theme.SmallSize, Theme.TextMuted, UiKit.Center, new Vector2(90, 40), new Vector2(0, 26));
        var s = UiKit.Slider(card.Transform, "Slider", UiKit.Center, new Vector2(540, 44), new Vector2(0, -14), 0f, 1f, 0.5f);
        s.Interactable = false;   // it shows the balance; only toys move it
        t.slider = s;
        card.SetActive(false);
        return card;
    }

    const float EntryWidth = 200f, EntryHeight = 150f;

    static GameObject BuildList(World world, Transform uiRoot, TurnBasedTrading t)
    {
        var strip = UiKit.Card(uiRoot, "ToyList", UiKit.Bottom, new Vector2(700, 200), new Vector2(0, 24));
        var viewport = UiKit.Fill(strip.Transform, "Viewport", 70, 10, 70, 10);
        // Not a target itself: a drag in the gaps between cards reaches the panel's router beneath.
        viewport.AddComponent<Image>().Color = Color.Clear;
        viewport.GetComponent<Image>().RaycastTarget = false;
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;

        var content = UiKit.Node(viewport.Transform, "Content", UiKit.Center, new Vector2(150, EntryHeight));
        var scroll = viewport.AddComponent<CustomScrollRect>();
        scroll.Content = (RectTransform)content.Transform;
        scroll.Viewport = (RectTransform)viewport.Transform;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // The glide alone places the content.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;

        var swipe = strip.AddComponent<TradeListSwipe>();
        swipe.trading = t;
        var buttons = new GameObject[ToyCatalogue.Toys.Count];
        for (int i = 0; i < buttons.Length; i++)
        {
            var toy = ToyCatalogue.Toys[i];
            var entry = Entry(content.Transform, "Entry" + toy.Name);
            var face = UiKit.Fill(entry.Transform, "Face");
            UiKit.Rounded(face.Transform, "Back", Theme.CardTint, UiKit.Center, new Vector2(EntryWidth - 16, EntryHeight - 8), raycast: true);
            UiKit.Image(face.Transform, "Icon", ToyIcons.Get(toy.Name), Color.White, UiKit.Center, new Vector2(IconSize, IconSize), new Vector2(0, 14));
            UiKit.Label(face.Transform, "Name", toy.DisplayName, Theme.SmallSize, Theme.TextDark, UiKit.Bottom, new Vector2(EntryWidth - 24, 34), new Vector2(0, 10));
            UiKit.Badge(entry.Transform, "Count", "0", UiKit.TopRight, new Vector2(-30, -20));
            var handler = entry.AddComponent<TradeListEntry>();
            handler.trading = t;
            handler.swipe = swipe;
            handler.index = i;
            buttons[i] = entry;
        }
        var empty = Entry(content.Transform, "Empty");
        UiKit.Rounded(empty.Transform, "Slot", Theme.Track.WithAlpha(0.6f), UiKit.Center, new Vector2(EntryWidth - 16, EntryHeight - 8));
        empty.SetActive(false);
        t.Buttons = buttons;
        t.Empty = empty;

        // The neighbouring cards peek in and fade into the panel at both ends instead of being cut off.
        // The fades take the pointer too, so only the card in the middle can be picked up.
        UiKit.Image(strip.Transform, "FadeLeft", EdgeFade(solidLeft: true), Theme.Card, UiKit.Left, new Vector2(FadeWidth, 180), new Vector2(68, 0), raycast: true);
        UiKit.Image(strip.Transform, "FadeRight", EdgeFade(solidLeft: false), Theme.Card, UiKit.Right, new Vector2(FadeWidth, 180), new Vector2(-68, 0), raycast: true);

        var snap = viewport.AddComponent<ScrollSnapElement>();
        // One dot per entry; the router shows as many as there are pages.
        var dots = UiKit.Node(strip.Transform, "Pages", UiKit.Bottom, new Vector2(400, 24), new Vector2(0, 14));
        snap.unselectedPage = Dot(14, Theme.Track);
        snap.selectedPage = Dot(20, Theme.Primary);
        for (int i = 0; i < buttons.Length; i++)
        {
            var dot = UiKit.Image(dots.Transform, "Page" + i, snap.unselectedPage, Color.White, UiKit.Center, new Vector2(14, 14));
            dot.RaycastTarget = false;
        }
        snap.pageSelectionIcons = dots.Transform;
        swipe.pager = snap;
        swipe.dots = (RectTransform)dots.Transform;
        snap.prevButton = UiKit.RoundButton(strip.Transform, "Prev", UiIcons.ArrowLeft, ButtonStyle.Secondary, UiKit.Left, 56, new Vector2(38, 0), null).GameObject;
        snap.nextButton = UiKit.RoundButton(strip.Transform, "Next", UiIcons.ArrowRight, ButtonStyle.Secondary, UiKit.Right, 56, new Vector2(-38, 0), null).GameObject;
        t.Itemscroller = snap;
        strip.SetActive(false);
        return strip;
    }

    /// <summary>Canvas units of a card's toy icon.</summary>
    public const float IconSize = 104f;
    const float FadeWidth = 120f;

    static readonly Sprite[] edgeFades = new Sprite[2];

    // White, solid at the panel's edge and clear towards the middle, tinted to the panel's colour.
    static Sprite EdgeFade(bool solidLeft)
    {
        ref var cached = ref edgeFades[solidLeft ? 0 : 1];
        if (cached is not null) return cached;
        const int w = 64;
        var tex = new Texture2D(w, 4, "edge fade");
        for (int x = 0; x < w; x++)
        {
            float a = MathX.Clamp01((solidLeft ? w - 1 - x : x) / (w - 8f));
            a = a * a * (3 - 2 * a);
            for (int y = 0; y < 4; y++) tex.SetPixel(x, y, Color.White.WithAlpha(a));
        }
        cached = new Sprite(tex) { Name = "edge fade" };
        return cached;
    }

    static Sprite Dot(int size, Color c)
    {
        var p = new IconPainter(size, size, "page dot");
        p.Disc(new Vector2(size / 2f, size / 2f), size / 2f - 1f, c);
        return new Sprite(p.Finish()) { Name = "page dot" };
    }

    // Entries hang from the content's top-left corner; a pivot a quarter in puts the current page in the middle.
    static GameObject Entry(Transform content, string name)
    {
        var go = content.World.CreateUI(name, content);
        var rt = (RectTransform)go.Transform;
        rt.Anchor = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0.25f, 0.5f);
        rt.SizeDelta = new Vector2(EntryWidth, EntryHeight);
        return go;
    }

    // A white speech card beside the opponent's hand.
    static OpponentBubble BuildBubble(Transform uiRoot)
    {
        // Narrow enough to fit beside the hand on either side of it, even on a small phone; lines wrap.
        var card = UiKit.Card(uiRoot, "OpponentSays", UiKit.Center, new Vector2(BubbleWidth, 92));
        var rt = (RectTransform)card.Transform;
        // Pinned by the edge nearest the hand, so longer lines grow away from it.
        rt.Pivot = new Vector2(0f, 0.5f);
        var tail = UiKit.Rounded(card.Transform, "Tail", Theme.Card, UiKit.Left, new Vector2(26, 26), new Vector2(2, 0), radius: 6);
        tail.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var label = UiKit.Label(card.Transform, "Text", "", Theme.SmallSize, Theme.TextDark, UiKit.Center, new Vector2(BubbleWidth - 24, 84));
        var bubble = card.AddComponent<OpponentBubble>();
        bubble.label = label;
        bubble.anchor = OpponentHandRest;
        bubble.tail = (RectTransform)tail.Transform;
        card.SetActive(false);
        return bubble;
    }

    const float BubbleWidth = 210f;

    static GameObject BuildHint(Transform uiRoot)
    {
        var hint = UiKit.Node(uiRoot, "TutorialHand", UiKit.Bottom, new Vector2(120, 120));
        var img = hint.AddComponent<Image>();
        img.Sprite = HintSprite();
        img.RaycastTarget = false;
        hint.SetActive(false);
        return hint;
    }

    static Sprite hintSprite;

    // A pointing finger with a press ripple, painted once.
    static Sprite HintSprite()
    {
        if (hintSprite is not null) return hintSprite;
        var p = new IconPainter(128, 128, "tutorial hand");
        var skin = Color.FromHex("#FFE1CF");
        var outline = Color.FromHex("#3A2E5C");
        p.Fill(IconPainter.Ring(new Vector2(52, 28), 20, 5), Color.White.WithAlpha(0.8f));
        Sdf hand = IconPainter.Union(
            IconPainter.Capsule(new Vector2(52, 30), new Vector2(52, 74), 11),
            IconPainter.RoundRect(new Vector2(68, 92), new Vector2(28, 26), 14),
            IconPainter.Capsule(new Vector2(74, 66), new Vector2(74, 80), 10),
            IconPainter.Capsule(new Vector2(92, 70), new Vector2(92, 84), 9));
        p.Shadow(hand, Theme.Shadow, 6, new Vector2(3, 4));
        p.Fill(q => hand(q) - 3f, outline);
        p.Fill(hand, skin);
        hintSprite = new Sprite(p.Finish()) { Name = "tutorial hand" };
        return hintSprite;
    }
}
