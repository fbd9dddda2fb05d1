/*
 * Turns the ad SDK's state into UI objects. Sync compares the visible banner, the current
 * full-screen advert and the inspector's open flag with what was last built, rebuilds a part when
 * its source has changed, and otherwise only updates its live pieces. The Build methods assemble
 * trees from small helpers for pictures, labels, pills and cards, and keep in fields the children
 * that later passes update. Button clicks change the SDK's state and the next Sync picks up the
 * result, so no button here destroys its own panel. SyncBanner also sets the screen insets.
 */
using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// The drawn side of the adverts, on the SDK's own canvas above every other: the banner strip at the
/// bottom, the full-screen house advert (which covers and so blocks everything beneath it) and the ad
/// inspector's panel. Rebuilt from the SDK's state once per frame, on the frame thread.
/// </summary>
internal sealed class AdViews
{
    static class Palette
    {
        public static readonly Color Plum = Color.FromHex("#3A2E5C");
        public static readonly Color BackTop = Color.FromHex("#FFE9F3");
        public static readonly Color BackBottom = Color.FromHex("#E6F0FF");
        public static readonly Color Pink = Color.FromHex("#FF6FA5");
        public static readonly Color PinkEdge = Color.FromHex("#C94A7C");
        public static readonly Color Blue = Color.FromHex("#6EC6FF");
        public static readonly Color BlueEdge = Color.FromHex("#4FAFEF");
        public static readonly Color Gold = Color.FromHex("#FFD45C");
        public static readonly Color GoldEdge = Color.FromHex("#E0A82E");
        public static readonly Color Success = Color.FromHex("#5ED6A0");
        public static readonly Color SuccessEdge = Color.FromHex("#3FB883");
        public static readonly Color Fail = Color.FromHex("#FF7A7A");
        public static readonly Color Shadow = Color.FromHex("#3A2E5C", 0.18f);
        public static readonly Color Backdrop = Color.FromHex("#2B2140", 0.6f);
        /// <summary>
        /// Kept as hex text because BuildOverlay parses each colour with its own alpha, cycling
        /// through the array by index.
        /// </summary>
        public static readonly string[] Rainbow = { "#FF8A8A", "#FFB86B", "#FFE36B", "#8BE08B", "#7CC4FF", "#B99BFF", "#FF9BD2" };
    }

    readonly MobileAds sdk;
    readonly Canvas canvas;

    // Full-screen advert.
    GameObject? overlay;
    /// <summary>
    /// The advert the overlay was built for. SyncOverlay compares it by reference with the state's
    /// current advert to decide on a rebuild.
    /// </summary>
    FullScreenAd? overlayAd;
    /// <summary>
    /// These and the fields below point into the overlay's tree. Destroying the overlay does not
    /// null them, so check the overlay itself, or IsAlive, before trusting them.
    /// </summary>
    GameObject? closeButton, countdown;
    Text? countdownText, rewardText;
    Image? rewardPill, rewardEdge;

    // Banner.
    GameObject? banner;
    /// <summary>
    /// The banner view the strip was built for; a different one, or null when it is hidden,
    /// triggers teardown in SyncBanner.
    /// </summary>
    BannerView? bannerAd;

    // Inspector.
    GameObject? inspector;
    Transform? inspectorRows;
    /// <summary>
    /// Joined text of the rows last drawn; null forces the rows to be drawn on the next refresh.
    /// </summary>
    string? inspectorKey;
    /// <summary>
    /// Unscaled seconds since the rows were last read.
    /// </summary>
    float refreshClock;

    internal AdViews(MobileAds sdk, Canvas canvas)
    {
        this.sdk = sdk;
        this.canvas = canvas;
    }

    World World => sdk.World;
    Transform Root => canvas.Transform;

    /// <summary>The close button of the advert on screen (null until it may be closed).</summary>
    internal Button? CloseButton => closeButton is { IsAlive: true, ActiveSelf: true } ? closeButton.GetComponent<Button>() : null;
    internal GameObject? OverlayObject => overlay;
    internal GameObject? BannerObject => banner;
    internal GameObject? InspectorObject => inspector;

    /// <summary>
    /// Runs every frame and also directly from AdOverlayState.Present, so each step must cope with
    /// repeated calls when nothing has changed. Stacking does not depend on this order: each step
    /// sets its part's sibling position when it builds it.
    /// </summary>
    internal void Sync()
    {
        SyncBanner();
        SyncOverlay();
        SyncInspector();
    }

    // ------------------------------------------------------------ building blocks

    GameObject Node(string name, Transform parent) => World.CreateUI(name, parent);

    static RectTransform Rect(GameObject go) => (RectTransform)go.Transform;

    /// <summary>
    /// Raycast is off by default, so decoration lets the pointer through. Pass true for surfaces
    /// that must catch clicks or block what lies beneath.
    /// </summary>
    Image Picture(string name, Transform parent, Sprite? sprite, Color color, bool raycast = false)
    {
        var go = Node(name, parent);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        // A sprite with a border is sliced, so its rounded corners keep their shape when the
        // rectangle is stretched; one without a border, or no sprite at all, is drawn simply.
        img.Type = sprite is not null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    Text Label(string name, Transform parent, string value, int size, Color color, bool bold = true)
    {
        var go = Node(name, parent);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        // Titles and ad unit ids vary in length while their rectangles are fixed, so long text
        // shrinks to fit.
        t.ShrinkToFit = true;
        return t;
    }

    /// <summary>
    /// The game's portrait column: full height, the reference width, centred. The canvas fits the portrait
    /// reference in any window, so the column is always whole; a wide window leaves room at its sides.
    /// </summary>
    GameObject Column(Transform parent)
    {
        var go = Node("Column", parent);
        var rt = Rect(go);
        // Both x anchors sit at 0.5, so SizeDelta.X is the width itself. The y anchors span 0 to
        // 1, so a SizeDelta.Y of 0 means exactly the parent's height.
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(canvas.ReferenceResolution.X, 0);
        rt.AnchoredPosition = Vector2.Zero;
        return go;
    }

    /// <summary>A card: soft shadow, then a white rounded body; returns the body.</summary>
    Image Card(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, int radius = 36)
    {
        // Created before the body so that it is drawn behind it. The extra 36 units are the
        // 18-unit blur on both sides: a 600 by 800 card gets a 636 by 836 shadow, shifted 8 down.
        var shadow = Picture(name + "Shadow", parent, SpriteFactory.SoftShadow(radius, 18), Palette.Shadow);
        Rect(shadow.GameObject).Place(anchor, size + new Vector2(36, 36), offset + new Vector2(0, -8));
        // Catches the pointer, so clicks on the card's empty areas go no further.
        var body = Picture(name, parent, SpriteFactory.RoundedRect(radius), Color.White, raycast: true);
        Rect(body.GameObject).Place(anchor, size, offset);
        return body;
    }

    /// <summary>A candy pill with a darker bottom edge and a caption.</summary>
    GameObject Pill(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, Color face, Color edge, string caption, int fontSize, Color captionColor, bool raycast = false)
    {
        // The holder has no graphic of its own. A button added to it takes its clicks through the
        // Edge and Face images, which is why both receive the raycast flag.
        var holder = Node(name, parent);
        Rect(holder).Place(anchor, size, offset);
        // The names "Edge" and "Face" are looked up later by FaceOf and BuildOverlay; renaming
        // either makes those lookups return null.
        var edgeImg = Picture("Edge", holder.Transform, SpriteFactory.Pill((int)size.Y), edge, raycast);
        // The edge is inset 6 at the top and the face 6 at the bottom. In a 72-unit pill both are
        // 66 tall, and the lowest 6 units of the edge show beneath the face.
        Rect(edgeImg.GameObject).Stretch(top: 6);
        var faceImg = Picture("Face", holder.Transform, SpriteFactory.Pill((int)size.Y), face, raycast);
        Rect(faceImg.GameObject).Stretch(bottom: 6);
        var label = Label("Caption", faceImg.Transform, caption, fontSize, captionColor);
        Rect(label.GameObject).Stretch(left: 16, right: 16);
        return holder;
    }

    /// <summary>A coin: gold disc, darker ring, a small inner disc as its stamp.</summary>
    void Coin(Transform parent, Vector2 anchor, float diameter, Vector2 offset)
    {
        var disc = Picture("Coin", parent, SpriteFactory.Circle(64), Palette.Gold);
        Rect(disc.GameObject).Place(anchor, new Vector2(diameter, diameter), offset);
        var ring = Picture("Ring", disc.Transform, SpriteFactory.Ring(64, 6), Palette.GoldEdge);
        Rect(ring.GameObject).Stretch();
        var stamp = Picture("Stamp", disc.Transform, SpriteFactory.Ring(64, 5), Palette.GoldEdge.WithAlpha(0.7f));
        // A quarter of the diameter is cut from each side, so a coin of 56 has a stamp of 28.
        Rect(stamp.GameObject).Stretch(diameter * 0.25f, diameter * 0.25f, diameter * 0.25f, diameter * 0.25f);
    }

    /// <summary>The toy's picture, or a round pop-it of bubbles in its colour when it has none.</summary>
    void Hero(Transform parent, HouseAdCreative creative, float diameter, Vector2 offset)
    {
        // Pink stands in when there is no creative at all.
        var accent = creative?.Accent ?? Palette.Pink;
        var disc = Picture("Hero", parent, SpriteFactory.Circle(256), accent);
        Rect(disc.GameObject).Place(new Vector2(0.5f, 1), new Vector2(diameter, diameter), offset);
        // A creative with an icon gets a halo and the icon, then returns before the bubbles are
        // built. The icon's inset scales with the disc: at a diameter of 320 it is 44.8 on each
        // side.
        if (creative?.Icon is { } icon)
        {
            var back = Picture("Halo", disc.Transform, SpriteFactory.Circle(256), Color.White.WithAlpha(0.55f));
            Rect(back.GameObject).Stretch(14, 14, 14, 14);
            var img = Picture("Icon", disc.Transform, icon, Color.White);
            img.PreserveAspect = true;
            Rect(img.GameObject).Stretch(diameter * 0.14f, diameter * 0.14f, diameter * 0.14f, diameter * 0.14f);
            return;
        }
        // Bubbles in a rounded grid, lighter than the body, each with a small highlight.
        float cell = diameter / 4.2f;
        var light = Color.Lerp(accent, Color.White, 0.35f);
        for (int row = -1; row <= 1; row++)
            for (int col = -1; col <= 1; col++)
            {
                if (Math.Abs(row) + Math.Abs(col) > 2) continue;
                var b = Picture("Bubble", disc.Transform, SpriteFactory.Circle(96), light);
                // Cells are counted from the disc's centre, so column -1 lies one cell to the
                // left. At a diameter of 320 a cell is about 76 and a bubble about 62, which
                // leaves a gap of about 14.
                Rect(b.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(cell * 0.82f, cell * 0.82f), new Vector2(col * cell, row * cell));
                var shine = Picture("Shine", b.Transform, SpriteFactory.Circle(32), Color.White.WithAlpha(0.6f));
                Rect(shine.GameObject).Place(new Vector2(0.3f, 0.7f), new Vector2(cell * 0.2f, cell * 0.2f), Vector2.Zero);
            }
        var gloss = Picture("Gloss", disc.Transform, SpriteFactory.Circle(128), Color.White.WithAlpha(0.28f));
        Rect(gloss.GameObject).Place(new Vector2(0.28f, 0.76f), new Vector2(diameter * 0.22f, diameter * 0.22f), Vector2.Zero);
    }

    /// <summary>
    /// Takes the field by reference so that it is nulled together with the object. The IsAlive
    /// check skips an object that has already been destroyed elsewhere.
    /// </summary>
    void Destroy(ref GameObject? go)
    {
        if (go is { IsAlive: true }) World.Destroy(go);
        go = null;
    }

    // ------------------------------------------------------------ full-screen advert

    void SyncOverlay()
    {
        var ad = sdk.Overlay.Current;
        // A reference comparison, so one advert following another directly also rebuilds the
        // overlay. When the current advert becomes null, the old overlay is destroyed and nothing
        // is built.
        if (ad != overlayAd)
        {
            Destroy(ref overlay);
            overlayAd = ad;
            if (ad is not null)
            {
                BuildOverlay(ad);
                // Above the banner; the inspector, when open, stays on top.
                overlay?.Transform.SetAsLastSibling();
                inspector?.Transform.SetAsLastSibling();
            }
        }
        // The overlay's parts are built together with it.
        if (overlay is null || closeButton is null || countdown is null || countdownText is null) return;
        var state = sdk.Overlay;
        // Read every frame. For an interstitial with a CloseDelay of 3, at 1.2 seconds the
        // countdown shows 2 (1.8 rounded up); from 3 seconds on, the close button takes its place.
        // A rewarded advert shows neither until its reward is granted.
        bool canClose = state.CanClose;
        closeButton.SetActive(canClose);
        countdown.SetActive(!canClose && !state.CountsDown); // a rewarded advert counts down in its pill
        countdownText.Value = state.SecondsLeft.ToString();
        // BuildOverlay leaves these three null for an interstitial, which has no reward pill to
        // update.
        if (rewardText is not null && rewardPill is not null && rewardEdge is not null)
        {
            rewardText.Value = state.RewardGranted ? "Reward earned!" : $"Reward in {state.SecondsLeft}";
            rewardPill.Color = state.RewardGranted ? Palette.Success : Palette.Gold;
            rewardEdge.Color = state.RewardGranted ? Palette.SuccessEdge : Palette.GoldEdge;
            rewardText.Color = state.RewardGranted ? Color.White : Palette.Plum;
        }
    }

    void BuildOverlay(FullScreenAd ad)
    {
        // An advert without a creative of its own takes the network's next one. The result may
        // still be null, so the uses below fall back to empty text, a price of 0 and pink.
        var creative = ad.Creative ?? sdk.Network.NextCreative();
        World.Build(() =>
        {
            overlay = Node("AdOverlay", Root);
            Rect(overlay).Stretch();
            // Covers the whole window and catches the pointer, which is what keeps taps from
            // reaching the banner and the game below.
            var back = Picture("Background", overlay.Transform, SpriteFactory.VerticalGradient(Palette.BackTop, Palette.BackBottom), Color.White, raycast: true);
            Rect(back.GameObject).Stretch();

            // A few soft bubbles drifting behind the card.
            var spots = new (float x, float y, float d)[] { (0.12f, 0.82f, 150), (0.9f, 0.7f, 110), (0.08f, 0.25f, 120), (0.86f, 0.16f, 170), (0.62f, 0.05f, 80) };
            for (int i = 0; i < spots.Length; i++)
            {
                var s = Picture("Bubble", overlay.Transform, SpriteFactory.Circle(128), Color.FromHex(Palette.Rainbow[i % Palette.Rainbow.Length], 0.35f));
                // Placed by fractions of the whole window, not of the column, so the bubbles
                // spread into the side areas of a wide window.
                Rect(s.GameObject).Place(new Vector2(spots[i].x, spots[i].y), new Vector2(spots[i].d, spots[i].d), Vector2.Zero);
            }

            var column = Column(overlay.Transform).Transform;
            Pill("AdBadge", column, new Vector2(0, 1), new Vector2(96, 52), new Vector2(70, -52), Palette.Plum.WithAlpha(0.85f), Palette.Plum, "AD", 24, Color.White);
            var sponsor = Label("Sponsor", column, "Bubble Bazaar Store", 24, Palette.Plum.WithAlpha(0.75f));
            Rect(sponsor.GameObject).Place(new Vector2(0.5f, 1), new Vector2(360, 40), new Vector2(0, -52));

            // Both branches assign all three reward fields. Without the reset, an interstitial
            // shown after a rewarded advert would leave SyncOverlay writing to the pill of a
            // destroyed overlay.
            if (ad.Pays)
            {
                var pill = Pill("Reward", column, new Vector2(0.5f, 1), new Vector2(320, 72), new Vector2(0, -140), Palette.Gold, Palette.GoldEdge, "", 32, Palette.Plum);
                rewardPill = FaceOf(pill);
                rewardEdge = pill.Transform.Find("Edge")?.GameObject.GetComponent<Image>();
                // Finds the pill's caption, its only text; SyncOverlay replaces the empty string
                // with the countdown.
                rewardText = pill.GetComponentInChildren<Text>();
            }
            else { rewardPill = rewardEdge = null; rewardText = null; }

            var card = Card("Card", column, new Vector2(0.5f, 0.5f), new Vector2(600, 800), new Vector2(0, -20));
            // The hero, title, tagline and price are all anchored to the card's top with fixed
            // offsets (50, 396, 474, 548). Nothing flows, so changing the hero's diameter means
            // moving the rest by hand.
            Hero(card.Transform, creative, 320, new Vector2(0, -50));
            var title = Label("Title", card.Transform, creative?.Title ?? "", 60, Palette.Plum);
            Rect(title.GameObject).Place(new Vector2(0.5f, 1), new Vector2(540, 80), new Vector2(0, -396));
            var tagline = Label("Tagline", card.Transform, creative?.Tagline ?? "", 30, Palette.Plum.WithAlpha(0.75f), bold: false);
            Rect(tagline.GameObject).Place(new Vector2(0.5f, 1), new Vector2(540, 48), new Vector2(0, -474));

            var price = Node("Price", card.Transform);
            Rect(price).Place(new Vector2(0.5f, 1), new Vector2(240, 72), new Vector2(0, -548));
            var priceBack = Picture("Back", price.Transform, SpriteFactory.Pill(72), Palette.Gold.WithAlpha(0.35f));
            Rect(priceBack.GameObject).Stretch();
            Coin(price.Transform, new Vector2(0, 0.5f), 56, new Vector2(44, 0));
            var amount = Label("Amount", price.Transform, (creative?.Price ?? 0).ToString(), 40, Palette.Plum);
            Rect(amount.GameObject).Stretch(left: 80, right: 20);

            var storeLine = Pill("Store", card.Transform, new Vector2(0.5f, 0), new Vector2(420, 88), new Vector2(0, 44), Palette.Pink, Palette.PinkEdge, "IN THE STORE NOW", 32, Color.White, raycast: true);
            var follow = storeLine.AddComponent<Button>();
            follow.TargetGraphic = FaceOf(storeLine);
            // The state decides whether the tap counts: an interstitial ends even before its close
            // button appears, while a rewarded advert ignores the tap until it has paid. The
            // overlay itself goes at the next Sync.
            follow.OnClick.AddListener(() => sdk.Overlay.FollowStoreLink());

            countdown = Node("Countdown", column);
            // Same anchor, size and offset as the close button below, so the cross appears exactly
            // where the number was. Move both together.
            Rect(countdown).Place(new Vector2(1, 1), new Vector2(84, 84), new Vector2(-66, -66));
            var ringBack = Picture("Back", countdown.Transform, SpriteFactory.Circle(128), Color.White.WithAlpha(0.8f));
            Rect(ringBack.GameObject).Stretch();
            var ring = Picture("Ring", countdown.Transform, SpriteFactory.Ring(128, 10), Palette.Plum.WithAlpha(0.35f));
            Rect(ring.GameObject).Stretch();
            countdownText = Label("Seconds", countdown.Transform, "", 36, Palette.Plum);
            Rect(countdownText.GameObject).Stretch();

            closeButton = Node("AdClose", column);
            Rect(closeButton).Place(new Vector2(1, 1), new Vector2(84, 84), new Vector2(-66, -66));
            // The radius of 42 is half the button's 84, which makes the shadow round; the negative
            // insets let it reach past the button.
            var closeShadow = Picture("Shadow", closeButton.Transform, SpriteFactory.SoftShadow(42, 10), Palette.Shadow);
            Rect(closeShadow.GameObject).Stretch(-10, -14, -10, -6);
            var closeFace = Picture("Face", closeButton.Transform, SpriteFactory.Circle(128), Color.White, raycast: true);
            Rect(closeFace.GameObject).Stretch();
            var cross = Label("Cross", closeFace.Transform, "X", 40, Palette.Plum);
            Rect(cross.GameObject).Stretch();
            var button = closeButton.AddComponent<Button>();
            button.TargetGraphic = closeFace;
            button.OnClick.AddListener(() => sdk.Overlay.Close());
            // Hidden until SyncOverlay, which runs on right after the build, applies CanClose.
            closeButton.SetActive(false);

            var footer = Label("Footer", column, "House advert for Bubble Bazaar toys", 24, Palette.Plum.WithAlpha(0.6f), bold: false);
            Rect(footer.GameObject).Place(new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 48));
        });
    }

    // ------------------------------------------------------------ banner

    void SyncBanner()
    {
        var shown = sdk.VisibleBanner;
        if (shown != bannerAd)
        {
            // Runs both when the banner is hidden and when another replaces it. The shade is a
            // child of the strip, so its field is cleared too and a new strip starts without one.
            Destroy(ref banner);
            bannerAd = shown;
            bannerShade = null;
            if (shown is not null)
            {
                BuildBanner(shown);
                // Puts the strip beneath an overlay or inspector that is already open.
                banner?.Transform.SetAsFirstSibling();
            }
        }
        // The strip's room on screen: the game's canvases and cameras lay out in the rest.
        float room = 0;
        bool atTop = false;
        if (shown is not null)
        {
            var screen = World.Screen;
            // Converts the banner's height from canvas units to screen units with the canvas's own
            // scale: 100 units at a scale of 1.5 take 150. Worked out on every pass, so a resized
            // window is followed.
            room = shown.Size.Height * Canvas.ComputeScaleFactor(canvas.ScaleMode, canvas.ReferenceResolution, canvas.MatchWidthOrHeight, screen.Width, screen.Height);
            atTop = shown.Position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
        }
        // Both insets are written before the null check below, so hiding the banner gives its room
        // back. The edge without the banner gets 0, and positions other than the three top ones
        // count as the bottom.
        World.Screen.InsetBottom = atTop ? 0 : room;
        World.Screen.InsetTop = atTop ? room : 0;
        if (banner is null) return;
        float shade = MathX.Clamp01(sdk.BannerShade);
        if (bannerShade is null)
        {
            // The shade is built only once it is first needed; after that it is kept and switched
            // on and off.
            if (shade <= 0f) return;
            World.Build(() =>
            {
                // Added after the strip's contents, so it draws over them and, while active,
                // catches taps before the OPEN button does. Its colour is set outside the lambda,
                // which therefore captures no local and costs no closure per frame.
                bannerShade = Picture("Shade", banner.Transform, null, Palette.Plum, raycast: true);
                Rect(bannerShade.GameObject).Stretch();
            });
        }
        if (bannerShade is null) return;
        bannerShade.Color = Palette.Plum.WithAlpha(shade);
        // At a shade of 0 the image is deactivated, not merely transparent, so that it stops
        // catching taps. The comparison avoids a SetActive call on frames where nothing changes.
        if (bannerShade.GameObject.ActiveSelf != shade > 0f) bannerShade.GameObject.SetActive(shade > 0f);
    }

    Image? bannerShade;

    void BuildBanner(BannerView view)
    {
        var creative = view.Creative ?? sdk.Network.NextCreative();
        float height = view.Size.Height;
        World.Build(() =>
        {
            banner = Node("AdBanner", Root);
            var rt = Rect(banner);
            // Must agree with the test in SyncBanner, or the space would be reserved at the
            // opposite edge from the strip.
            bool top = view.Position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
            // Both y anchors and the pivot lie on the chosen screen edge, so SizeDelta.Y is the
            // strip's height and it grows inwards. The x anchors span the window; the view's width
            // is not used.
            rt.AnchorMin = new Vector2(0, top ? 1 : 0);
            rt.AnchorMax = new Vector2(1, top ? 1 : 0);
            rt.Pivot = new Vector2(0.5f, top ? 1 : 0);
            rt.SizeDelta = new Vector2(0, height);
            rt.AnchoredPosition = Vector2.Zero;

            var shade = Picture("Shadow", banner.Transform, null, Palette.Shadow);
            // Insets of the full height on one side and -4 on the other leave a 4-unit band just
            // outside the strip, on the side facing the game.
            Rect(shade.GameObject).Stretch(bottom: top ? -4 : height, top: top ? height : -4);
            var back = Picture("Background", banner.Transform, null, Color.White, raycast: true);
            Rect(back.GameObject).Stretch();
            var strip = Picture("Accent", banner.Transform, null, creative?.Accent ?? Palette.Pink);
            // A 6-unit line along the screen edge: for a bottom banner of height 100, the top
            // inset of 94 leaves the lowest 6 units.
            Rect(strip.GameObject).Stretch(right: 0, top: top ? 0 : height - 6, bottom: top ? height - 6 : 0);

            // The strip spans the window; what it shows sits in the game's column above it.
            var content = Column(banner.Transform).Transform;
            var disc = Picture("Icon", content, SpriteFactory.Circle(128), creative?.Accent ?? Palette.Pink);
            Rect(disc.GameObject).Place(new Vector2(0, 0.5f), new Vector2(height * 0.68f, height * 0.68f), new Vector2(24, -2));
            if (creative?.Icon is { } icon)
            {
                var img = Picture("Toy", disc.Transform, icon, Color.White);
                img.PreserveAspect = true;
                Rect(img.GameObject).Stretch(8, 8, 8, 8);
            }
            else
            {
                var gloss = Picture("Gloss", disc.Transform, SpriteFactory.Circle(64), Color.White.WithAlpha(0.45f));
                Rect(gloss.GameObject).Place(new Vector2(0.32f, 0.68f), new Vector2(height * 0.2f, height * 0.2f), Vector2.Zero);
            }

            var title = Label("Title", content, creative?.Title ?? "", 30, Palette.Plum);
            title.Alignment = TextAnchor.LowerLeft;
            // Title and price split the height between them. At 100 units the title has 40 (insets
            // 48 and 12) and the price 34 (insets 12 and 54). The right inset of 250 keeps both
            // clear of the badge and button.
            Rect(title.GameObject).Stretch(left: 40 + height * 0.7f, right: 250, bottom: height * 0.48f, top: 12);
            var line = Label("Price", content, $"{creative?.Price ?? 0} coins in the store", 22, Palette.Plum.WithAlpha(0.7f), bold: false);
            line.Alignment = TextAnchor.UpperLeft;
            Rect(line.GameObject).Stretch(left: 40 + height * 0.7f, right: 250, bottom: 12, top: height * 0.54f);

            Pill("AdBadge", content, new Vector2(1, 0.5f), new Vector2(56, 34), new Vector2(-190, 0), Palette.Plum.WithAlpha(0.8f), Palette.Plum, "AD", 18, Color.White);
            var open = Pill("Open", content, new Vector2(1, 0.5f), new Vector2(150, 64), new Vector2(-24, -2), Palette.Blue, Palette.BlueEdge, "OPEN", 30, Color.White, raycast: true);
            var button = open.AddComponent<Button>();
            button.TargetGraphic = FaceOf(open);
            // Goes to BannerView.Click, which ignores the tap unless the banner is still visible.
            button.OnClick.AddListener(view.Click);
        });
    }

    // ------------------------------------------------------------ inspector

    void SyncInspector()
    {
        if (!sdk.Inspector.IsOpen)
        {
            Destroy(ref inspector);
            // Forgetting the key makes a reopened panel fill its new, empty row container even
            // when the rows have not changed.
            inspectorKey = null;
            return;
        }
        // A newly built panel skips the timer and is filled in the same pass. An open one rereads
        // its rows about every quarter second, on unscaled time so that a paused game does not
        // stop it.
        if (inspector is null)
        {
            BuildInspector();
            inspector?.Transform.SetAsLastSibling();
        }
        else if ((refreshClock += World.Time.UnscaledDeltaTime) < 0.25f) return;
        refreshClock = 0;
        var rows = sdk.Inspector.Rows();
        // The rows' text serves as a fingerprint: while it stays the same, the existing row
        // objects are kept.
        var key = string.Join("|", rows);
        if (key == inspectorKey || inspectorRows is not { } parent) return;
        inspectorKey = key;
        RebuildInspectorRows(parent, rows);
    }

    // Apart from SyncInspector, which runs every frame: a lambda capturing a local there would allocate
    // its closure on every call, even the ones that return early.
    void RebuildInspectorRows(Transform parent, IReadOnlyList<AdInspector.Row> rows)
    {
        // Walks backwards so that removing a child cannot shift the indexes still to be visited.
        for (int i = parent.ChildCount - 1; i >= 0; i--) World.Destroy(parent.GetChild(i).GameObject);
        World.Build(() =>
        {
            for (int i = 0; i < rows.Count; i++) InspectorRow(rows[i], i);
        });
    }

    void BuildInspector()
    {
        World.Build(() =>
        {
            inspector = Node("AdInspector", Root);
            Rect(inspector).Stretch();
            // Covers the window and catches the pointer, so nothing behind the inspector can be
            // tapped while it is open.
            var backdrop = Picture("Backdrop", inspector.Transform, null, Palette.Backdrop, raycast: true);
            Rect(backdrop.GameObject).Stretch();
            var card = Card("Card", inspector.Transform, new Vector2(0.5f, 0.5f), new Vector2(640, 1040), Vector2.Zero);
            var title = Label("Title", card.Transform, "Ad Inspector", 56, Palette.Plum);
            Rect(title.GameObject).Place(new Vector2(0.5f, 1), new Vector2(560, 80), new Vector2(0, -40));
            var sub = Label("Network", card.Transform, "House ad network: no tracking, no servers", 24, Palette.Plum.WithAlpha(0.65f), bold: false);
            Rect(sub.GameObject).Place(new Vector2(0.5f, 1), new Vector2(560, 36), new Vector2(0, -116));
            var rows = Node("Rows", card.Transform);
            // The insets leave 720 of the card's 1040 units, room for seven rows at the spacing
            // InspectorRow uses.
            Rect(rows).Stretch(left: 28, right: 28, top: 170, bottom: 150);
            inspectorRows = rows.Transform;
            var close = Pill("Close", card.Transform, new Vector2(0.5f, 0), new Vector2(300, 88), new Vector2(0, 64), Palette.Pink, Palette.PinkEdge, "CLOSE", 40, Color.White, raycast: true);
            var button = close.AddComponent<Button>();
            button.TargetGraphic = FaceOf(close);
            // Only closes the inspector's state; SyncInspector removes the panel when it next
            // finds IsOpen false.
            button.OnClick.AddListener(sdk.Inspector.Close);
        });
    }

    void InspectorRow(AdInspector.Row row, int index)
    {
        if (inspectorRows is null) return;
        var go = Node("Row", inspectorRows);
        var rt = Rect(go);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 90);
        // Rows are 90 tall and start 98 apart, which leaves gaps of 8: index 2 begins 196 below
        // the top.
        rt.AnchoredPosition = new Vector2(0, -index * 98);
        var back = Picture("Back", go.Transform, SpriteFactory.RoundedRect(20), index % 2 == 0 ? Palette.BackTop : Palette.BackBottom);
        Rect(back.GameObject).Stretch();
        var unit = Label("Unit", go.Transform, row.AdUnitId, 26, Palette.Plum);
        unit.Alignment = TextAnchor.LowerLeft;
        // Unit id and format are stacked in the row's 90 units, 38 for the id and 30 for the
        // format. The right inset of 200 leaves space for the state pill, which is 176 wide.
        Rect(unit.GameObject).Stretch(left: 20, right: 200, bottom: 44, top: 8);
        var format = Label("Format", go.Transform, FormatName(row.Format), 22, Palette.Plum.WithAlpha(0.65f), bold: false);
        format.Alignment = TextAnchor.UpperLeft;
        Rect(format.GameObject).Stretch(left: 20, right: 200, bottom: 10, top: 50);
        // Matches the state's display text exactly, so rewording a state in the inspector must be
        // repeated here. Text that matches no arm gets the faint plum.
        var color = row.State switch
        {
            "Ready" => Palette.Success,
            "Loading" or "Created" => Palette.Blue,
            "Failed to load" or "Failed to show" => Palette.Fail,
            "Showing" => Palette.Pink,
            _ => Palette.Plum.WithAlpha(0.35f),
        };
        var state = Picture("State", go.Transform, SpriteFactory.Pill(48), color);
        Rect(state.GameObject).Place(new Vector2(1, 0.5f), new Vector2(176, 48), new Vector2(-16, 0));
        var text = Label("Text", state.Transform, row.State, 22, Color.White);
        Rect(text.GameObject).Stretch(left: 8, right: 8);
    }

    /// <summary>
    /// Null when the pill has no child called "Face".
    /// </summary>
    static Image? FaceOf(GameObject pill) => pill.Transform.Find("Face")?.GameObject.GetComponent<Image>();

    /// <summary>
    /// The last arm takes every format not named above it, so a newly added format would be
    /// labelled a rewarded interstitial until it has its own arm.
    /// </summary>
    static string FormatName(AdFormat f) => f switch
    {
        AdFormat.Banner => "Banner",
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded",
        _ => "Rewarded interstitial",
    };
}
