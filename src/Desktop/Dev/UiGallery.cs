/*
 * Assembles a static showcase canvas in one pass, from the top bar and title down to two cards, a
 * scrolling toy list and a wrapped paragraph. Build lays out the sections and calls one helper per
 * control; the helpers create their layers through Img and Label, add the interactive component
 * last and connect it to the rectangles it drives. The little behaviour there is lives in
 * listeners: a click counter, the volume text and the knob of each switch. No state is kept in
 * fields beyond the palette, so all live state belongs to the created objects and the closures.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using Color = BubbleBazaar.Engine.Color;

namespace BubbleBazaar.Desktop;

/// <summary>
/// A sample canvas with every UI control in the game's palette, for checking the UI renderer by eye
/// (the host shows it with a dev flag). Everything is live: buttons press, the slider drags, toggles
/// switch, the list scrolls.
/// </summary>
public static class UiGallery
{
    static readonly Color Plum = Color.FromHex("#3A2E5C");
    static readonly Color Pink = Color.FromHex("#FF6FA5"), PinkEdge = Color.FromHex("#C94A7C");
    static readonly Color Blue = Color.FromHex("#6EC6FF"), BlueEdge = Color.FromHex("#4FAFEF");
    static readonly Color Gold = Color.FromHex("#FFD45C"), GoldEdge = Color.FromHex("#E0A82E");
    static readonly Color Mint = Color.FromHex("#5ED6A0"), Coral = Color.FromHex("#FF7A7A");
    static readonly Color ShadowTint = Color.FromHex("#3A2E5C", 0.18f);
    /// <summary>
    /// Toy icon colours, read with a wrapping index, so the list may be longer than this array.
    /// </summary>
    static readonly string[] Rainbow = { "#FF8A8A", "#FFB86B", "#FFE36B", "#8BE08B", "#7CC4FF", "#B99BFF", "#FF9BD2" };

    /// <summary>Builds the gallery canvas (a root object named "UiGallery") in <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        world.Build(() =>
        {
            var root = world.CreateUI("UiGallery");
            root.AddComponent<Canvas>();
            var rt = Rt(root);

            // Created first and stretched over the whole canvas, as the backdrop for everything
            // that follows. The gradient brings its own colours, so no tint is passed.
            var bg = Img(world, "Background", rt, SpriteFactory.VerticalGradient(Color.FromHex("#FFE9F3"), Color.FromHex("#E6F0FF")));
            Rt(bg).Stretch();

            TopBar(world, rt);

            var title = Label(world, "Title", rt, "Bubble Bazaar", 72, bold: true);
            Rt(title).Place(new Vector2(0.5f, 1), new Vector2(680, 90), new Vector2(0, -120));
            title.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(0, -4);
            var sub = Label(world, "Subtitle", rt, "<b>Bold</b>, <color=#FF6FA5>pink</color>, <size=24>small</size> and regular text", 32);
            Rt(sub).Place(new Vector2(0.5f, 1), new Vector2(680, 50), new Vector2(0, -205));

            // Card with the buttons.
            var card = Card(world, "ButtonsCard", rt, new Vector2(660, 230), new Vector2(0, -290));
            // Three 190-unit buttons at a pitch of 205 leave gaps of 15. The outer ones end 205 +
            // 95 = 300 units from the centre, which keeps a margin of 30 inside the 660-unit card.
            CandyButton(world, Rt(card), "PLAY", Pink, PinkEdge, new Vector2(-205, 10), new Vector2(190, 96));
            CandyButton(world, Rt(card), "STORE", Blue, BlueEdge, new Vector2(0, 10), new Vector2(190, 96));
            var locked = CandyButton(world, Rt(card), "LOCKED", Color.FromHex("#CFC7DD"), Color.FromHex("#ADA3C2"), new Vector2(205, 10), new Vector2(190, 96));
            // Must be set before the loop below, which gives click listeners only to interactable
            // buttons.
            locked.Interactable = false;
            var clicks = Label(world, "Clicks", Rt(card), "Press a button", 24);
            Rt(clicks).Place(new Vector2(0.5f, 0), new Vector2(600, 40), new Vector2(0, 14));
            // One counter captured by all the listeners, so it counts presses across buttons: PLAY
            // twice and then STORE reads "STORE clicked 3 times".
            int n = 0;
            // Searches the card's children, so it has to run after the buttons are created. The
            // name shown is the holder's object name, which CandyButton takes from its label text.
            foreach (var b in card.GetComponentsInChildren<Button>())
                if (b.Interactable) { var name = b.GameObject.Name; b.OnClick.AddListener(() => clicks.Value = $"<b>{name}</b> clicked {++n} times"); }

            // Card with the slider, toggles and fills.
            var controls = Card(world, "ControlsCard", rt, new Vector2(660, 330), new Vector2(0, -560));
            var sliderLabel = Label(world, "SliderLabel", Rt(controls), "Volume 60", 32, bold: true);
            Rt(sliderLabel).Place(new Vector2(0, 1), new Vector2(260, 50), new Vector2(30, -20));
            sliderLabel.Alignment = TextAnchor.MiddleLeft;
            var slider = Slider(world, Rt(controls), new Vector2(300, -45), new Vector2(330, 24));
            // The slider works in whole numbers, so the cast to int drops no fraction.
            slider.OnValueChanged.AddListener(v => sliderLabel.Value = "Volume " + Number.Format((int)v, "0"));
            // The label was created with the text "Volume 60", so the two agree from the start;
            // change both together.
            slider.Value = 60;

            var soundLabel = Label(world, "SoundLabel", Rt(controls), "Sound", 32);
            soundLabel.Alignment = TextAnchor.MiddleLeft;
            Rt(soundLabel).Place(new Vector2(0, 1), new Vector2(200, 60), new Vector2(30, -100));
            Switch(world, Rt(controls), new Vector2(200, -105), true);
            var vibLabel = Label(world, "VibrationLabel", Rt(controls), "Vibration", 32);
            vibLabel.Alignment = TextAnchor.MiddleLeft;
            Rt(vibLabel).Place(new Vector2(0, 1), new Vector2(200, 60), new Vector2(350, -100));
            Switch(world, Rt(controls), new Vector2(520, -105), false);

            // Progress bar and radial timer.
            var track = Img(world, "ProgressTrack", Rt(controls), SpriteFactory.Pill(32), Color.FromHex("#EDE6F5"));
            track.Type = ImageType.Sliced;
            Rt(track).Place(new Vector2(0, 0), new Vector2(400, 32), new Vector2(30, 60));
            // A child stretched over the full track; FillAmount, not the rectangle's width,
            // decides how much of it is drawn. The "70%" text below is written by hand and does
            // not follow this value.
            var fill = Img(world, "ProgressFill", Rt(track), SpriteFactory.Pill(32), Mint);
            fill.Type = ImageType.Filled;
            fill.FillAmount = 0.7f;
            Rt(fill).Stretch();
            var pct = Label(world, "Percent", Rt(track), "70%", 24, bold: true);
            pct.Color = Color.White;
            Rt(pct).Stretch();

            var ringBack = Img(world, "TimerBack", Rt(controls), SpriteFactory.Ring(120, 14), Color.FromHex("#EDE6F5"));
            Rt(ringBack).Place(new Vector2(1, 0), new Vector2(120, 120), new Vector2(-50, 20));
            // Uses the same ring sprite and size as the pale ring behind it, so the unfilled part
            // shows that ring through. Fill and seconds text are separate fixed samples; nothing
            // here counts down.
            var ring = Img(world, "Timer", Rt(ringBack), SpriteFactory.Ring(120, 14), Gold);
            ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillOrigin = 2; ring.FillAmount = 0.62f;
            Rt(ring).Stretch();
            var secs = Label(world, "Seconds", Rt(ringBack), Number.Format(5, "00"), 44, bold: true);
            Rt(secs).Stretch();

            ToyList(world, rt);

            var para = Label(world, "Paragraph", rt,
                "Long labels wrap at word boundaries inside their rectangle, and <b>bold words</b> keep their place in the line.", 24);
            Rt(para).Place(new Vector2(0.5f, 0), new Vector2(640, 90), new Vector2(0, 20));
        });
    }

    /// <summary>
    /// The cast throws if the object has no RectTransform, so pass only objects made for the UI, as
    /// CreateUI's results are here.
    /// </summary>
    static RectTransform Rt(GameObject go) => (RectTransform)go.Transform;
    static RectTransform Rt(Component c) => (RectTransform)c.Transform;

    /// <summary>
    /// Leaves hit testing off, so each control must turn it on for the image that is meant to
    /// receive the pointer. A null colour becomes white.
    /// </summary>
    static Image Img(World w, string name, Transform parent, Sprite sprite, Color? color = null)
    {
        var img = w.CreateUI(name, parent).AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Gives every text the plum colour; callers that put text on a coloured face change it to
    /// white afterwards.
    /// </summary>
    static Text Label(World w, string name, Transform parent, string value, int size, bool bold = false)
    {
        var t = w.CreateUI(name, parent).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = Plum;
        return t;
    }

    /// <summary>A white rounded card with a soft shadow, anchored at the top centre.</summary>
    static Image Card(World w, string name, RectTransform parent, Vector2 size, Vector2 offset)
    {
        // The holder carries the size and position, while shadow and card stretch to fit it. The
        // card image is what gets returned, so content added by the caller becomes a child of the
        // white surface and not of the holder.
        var holder = w.CreateUI(name + "Holder", parent);
        Rt(holder).Place(new Vector2(0.5f, 1), size, offset);
        var shadow = Img(w, "Shadow", holder.Transform, SpriteFactory.SoftShadow(36, 14), ShadowTint);
        shadow.Type = ImageType.Sliced;
        // Negative insets push the shadow outside the card, by 20 units at the bottom but only 8
        // at the top, so it seems to fall downwards.
        Rt(shadow).Stretch(-14, -20, -14, -8);
        var card = Img(w, name, holder.Transform, SpriteFactory.RoundedRect(36));
        card.Type = ImageType.Sliced;
        card.RaycastTarget = true;
        Rt(card).Stretch();
        return card;
    }

    /// <summary>A candy button: shadow and darker bottom edge stay put, the face with its label presses down onto the edge.</summary>
    static Button CandyButton(World w, RectTransform parent, string label, Color face, Color edge, Vector2 offset, Vector2 size)
    {
        // The label doubles as the object's name, and the gallery's click counter displays that
        // name. The offset is measured from the parent's centre.
        var holder = w.CreateUI(label, parent);
        Rt(holder).Place(new Vector2(0.5f, 0.5f), size, offset);
        var shadow = Img(w, "Shadow", holder.Transform, SpriteFactory.SoftShadow(28, 10), ShadowTint);
        shadow.Type = ImageType.Sliced;
        Rt(shadow).Stretch(-8, -16, -8, 0);
        var edgeImg = Img(w, "Edge", holder.Transform, SpriteFactory.RoundedRect(28), edge);
        edgeImg.Type = ImageType.Sliced;
        // Shifts the edge down by 6 units without changing its height: the bottom inset of -6 adds
        // what the top inset of 6 removes. That strip is what shows below the face.
        Rt(edgeImg).Stretch(0, -6, 0, 6);
        var faceImg = Img(w, "Face", holder.Transform, SpriteFactory.RoundedRect(28), face);
        faceImg.Type = ImageType.Sliced;
        faceImg.RaycastTarget = true;
        Rt(faceImg).Stretch();
        var text = Label(w, "Label", faceImg.Transform, label, 40, bold: true);
        text.Color = Color.White;
        // The insets below leave 190 - 20 = 170 units of width for the text on the gallery's
        // buttons, so a longer label is reduced to fit.
        text.ShrinkToFit = true;
        Rt(text).Stretch(10, 4, 10, 4);
        // The button is the whole holder (its shadow and edge too), but only the face rides down on a press.
        var edgeHit = edgeImg;
        edgeHit.RaycastTarget = true;
        var button = holder.AddComponent<Button>();
        button.TargetGraphic = faceImg;
        button.PressTarget = Rt(faceImg);
        return button;
    }

    /// <summary>
    /// Builds the track, a fill and a handle, then adds the Slider to the track object and hands it
    /// the two rectangles it drives. Each of them sits in an area of its own, so the handle's range
    /// can be inset without shortening the fill. The range is fixed at 0 to 100 here, before the
    /// caller assigns a value.
    /// </summary>
    static Slider Slider(World w, RectTransform parent, Vector2 topLeft, Vector2 size)
    {
        var bgImg = Img(w, "Slider", parent, SpriteFactory.Pill(24), Color.FromHex("#EDE6F5"));
        bgImg.Type = ImageType.Sliced;
        bgImg.RaycastTarget = true;
        var bg = Rt(bgImg);
        bg.Place(new Vector2(0, 1), size, Vector2.Zero);
        bg.Pivot = new Vector2(0, 1);
        // With the pivot in the top-left corner, this position places that corner: (300, -45)
        // means 300 units right of and 45 below the parent's top-left corner.
        bg.AnchoredPosition = topLeft;
        var fillArea = w.CreateUI("FillArea", bg); Rt(fillArea).Stretch();
        var fill = Img(w, "Fill", fillArea.Transform, SpriteFactory.Pill(24), Pink);
        fill.Type = ImageType.Sliced;
        Rt(fill).Stretch();
        // The inset of 22 is close to half the 48-unit handle and keeps it from running far past
        // the rounded ends. A 330-unit track leaves the handle an area of 330 - 44 = 286 units.
        var handleArea = w.CreateUI("HandleArea", bg); Rt(handleArea).Stretch(22, 0, 22, 0);
        // Despite the variable's name this is the visible white knob, and it is the rectangle
        // given to the slider below. The ring is its child and so moves with it.
        var handleShadow = Img(w, "Handle", handleArea.Transform, SpriteFactory.Circle(64), Color.White);
        Rt(handleShadow).Place(new Vector2(0, 0.5f), new Vector2(48, 48), Vector2.Zero);
        Rt(handleShadow).Pivot = new Vector2(0.5f, 0.5f);
        var ring = Img(w, "HandleRing", handleShadow.Transform, SpriteFactory.Ring(64, 8), PinkEdge);
        Rt(ring).Stretch();
        var s = bgImg.GameObject.AddComponent<Slider>();
        s.FillRect = Rt(fill);
        s.HandleRect = Rt(handleShadow);
        s.MinValue = 0; s.MaxValue = 100; s.WholeNumbers = true;
        return s;
    }

    /// <summary>
    /// Builds a pill with a mint overlay and a white knob. The Toggle is given only the overlay as
    /// its Graphic; the knob is moved by the local Place function, which listens for value changes.
    /// </summary>
    static Toggle Switch(World w, RectTransform parent, Vector2 topLeft, bool on)
    {
        var trackImg = Img(w, "Switch", parent, SpriteFactory.Pill(48), Color.FromHex("#DCD3E8"));
        trackImg.Type = ImageType.Sliced;
        trackImg.RaycastTarget = true;
        var track = Rt(trackImg);
        track.Place(new Vector2(0, 1), new Vector2(100, 50), Vector2.Zero);
        track.Pivot = new Vector2(0, 1);
        track.AnchoredPosition = topLeft;
        var onImg = Img(w, "On", track, SpriteFactory.Pill(48), Mint);
        onImg.Type = ImageType.Sliced;
        Rt(onImg).Stretch();
        var knob = Img(w, "Knob", track, SpriteFactory.Circle(64), Color.White);
        Rt(knob).Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(5, 0));
        Rt(knob).Pivot = new Vector2(0, 0.5f);
        var t = trackImg.GameObject.AddComponent<Toggle>();
        t.Graphic = onImg;
        // Anchor and pivot switch sides together, so the 5-unit margin is the same at both ends.
        // On the 100-unit track the 40-unit knob covers 5 to 45 when off and 55 to 95 when on.
        void Place(bool v)
        {
            var k = Rt(knob);
            k.AnchorMin = k.AnchorMax = new Vector2(v ? 1 : 0, 0.5f);
            k.Pivot = new Vector2(v ? 1 : 0, 0.5f);
            k.AnchoredPosition = new Vector2(v ? -5 : 5, 0);
        }
        t.OnValueChanged.AddListener(Place);
        t.IsOn = on;
        // Called directly so that the knob's starting side does not depend on whether the
        // assignment above raised the event. Place only sets absolute values, so running it twice
        // does no harm.
        Place(on);
        return t;
    }

    /// <summary>
    /// The two pills mirror each other: offsets point inwards from the corner, so x is positive on
    /// the left and negative on the right.
    /// </summary>
    static void TopBar(World w, RectTransform parent)
    {
        Pill(w, parent, "CoinPill", new Vector2(0, 1), new Vector2(24, -24), "1500", coin: true);
        Pill(w, parent, "LevelPill", new Vector2(1, 1), new Vector2(-24, -24), "LEVEL 7", coin: false);
    }

    /// <summary>
    /// Draws a white capsule with a text, anchored to the given corner of the parent. The coin flag
    /// adds a gold disc on the left and also moves the start of the text.
    /// </summary>
    static void Pill(World w, RectTransform parent, string name, Vector2 corner, Vector2 offset, string text, bool coin)
    {
        var holder = w.CreateUI(name, parent);
        var rt = Rt(holder);
        rt.Place(corner, new Vector2(220, 72), offset);
        var shadow = Img(w, "Shadow", rt, SpriteFactory.SoftShadow(36, 10), ShadowTint);
        shadow.Type = ImageType.Sliced;
        Rt(shadow).Stretch(-10, -16, -10, -4);
        var bg = Img(w, "Background", rt, SpriteFactory.Pill(72), Color.White);
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = true;
        Rt(bg).Stretch();
        if (coin)
        {
            var disc = Img(w, "Coin", rt, SpriteFactory.Circle(64), Gold);
            Rt(disc).Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(10, 0));
            Rt(disc).Pivot = new Vector2(0, 0.5f);
            var inner = Img(w, "Ring", disc.Transform, SpriteFactory.Ring(64, 6), GoldEdge);
            Rt(inner).Stretch(8, 8, 8, 8);
        }
        var label = Label(w, "Value", rt, text, 36, bold: true);
        // The disc starts at 10 and is 52 wide, so it ends at 62; a left inset of 64 keeps the
        // text clear of it. Without a coin both sides use 12.
        Rt(label).Stretch(coin ? 64 : 12, 0, 12, 0);
    }

    /// <summary>
    /// Builds a masked view, a wider content strip inside it and a scrollbar. ScrollRect joins
    /// them: it moves the content sideways behind the mask and is linked to the bar.
    /// </summary>
    static void ToyList(World w, RectTransform parent)
    {
        var holder = w.CreateUI("ToyListHolder", parent);
        Rt(holder).Place(new Vector2(0.5f, 0), new Vector2(660, 200), new Vector2(0, 130));
        var view = Img(w, "ToyList", holder.Transform, SpriteFactory.RoundedRect(36), Color.FromHex("#FFFFFF", 0.6f));
        view.Type = ImageType.Sliced;
        view.RaycastTarget = true;
        Rt(view).Stretch();
        // Clips the toys to the view. The scrollbar is therefore parented to the holder, since it
        // lies outside the view's rectangle.
        view.GameObject.AddComponent<Mask>();
        var content = w.CreateUI("Content", view.Transform);
        var crt = Rt(content);
        const int count = 10;
        // Ten toys of 130 units and eleven gaps of 20 make 1300 + 220 = 1520 units, against a view
        // of 660. A change to the toy width or the pitch must be made here and in the loop.
        crt.Place(new Vector2(0, 0.5f), new Vector2(20 + count * 150, 180), Vector2.Zero);
        for (int i = 0; i < count; i++)
        {
            var toy = Img(w, "Toy" + i, crt, SpriteFactory.RoundedRect(28), Color.White);
            toy.Type = ImageType.Sliced;
            Rt(toy).Place(new Vector2(0, 0.5f), new Vector2(130, 150), new Vector2(20 + i * 150, 0));
            // Seven colours serve ten toys: the eighth, with i = 7, starts again at the first
            // colour.
            var dot = Img(w, "Icon", toy.Transform, SpriteFactory.Circle(96), Color.FromHex(Rainbow[i % Rainbow.Length]));
            Rt(dot).Place(new Vector2(0.5f, 1), new Vector2(80, 80), new Vector2(0, -14));
            var label = Label(w, "Count", toy.Transform, "x" + (i + 1), 28, bold: true);
            Rt(label).Place(new Vector2(0.5f, 0), new Vector2(120, 44), new Vector2(0, 8));
        }
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = crt;
        // Leaves only sideways scrolling, matching the single horizontal bar.
        scroll.Vertical = false;

        var barTrack = Img(w, "Scrollbar", holder.Transform, SpriteFactory.Pill(12), Color.FromHex("#DCD3E8"));
        barTrack.Type = ImageType.Sliced;
        barTrack.RaycastTarget = true;
        Rt(barTrack).Place(new Vector2(0.5f, 0), new Vector2(600, 12), new Vector2(0, -22));
        var handle = Img(w, "Handle", barTrack.Transform, SpriteFactory.Pill(12), Blue);
        handle.Type = ImageType.Sliced;
        Rt(handle).Stretch();
        var bar = barTrack.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = Rt(handle);
        scroll.HorizontalScrollbar = bar;
    }
}
