using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Colour families of candy buttons.</summary>
public enum ButtonStyle { Primary, Secondary, Success, Fail, Coin, White }

/// <summary>
/// Builders for every interface piece of the game, in one style: rounded candy buttons with a darker
/// bottom edge, white cards with soft shadows, pills, switches, sliders and modal panels that drop in from
/// above over a backdrop. All sizes are canvas units of the 720 x 1280 canvas. Builders only create objects
/// (call them inside a scene build); they never look anything up.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>Local y of a modal's panel while hidden above the screen (it drops in from here).</summary>
    public const float ModalHiddenY = 2000f;

    // ------------------------------------------------------------------ plumbing

    /// <summary>An empty rectangle under <paramref name="parent"/>, placed at an anchor with a size and offset.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = World(parent).CreateUI(name, parent);
        Rt(go).Place(anchor, size, offset);
        return go;
    }

    /// <summary>An empty rectangle filling its parent, inset by margins (left, bottom, right, top).</summary>
    public static GameObject Fill(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = World(parent).CreateUI(name, parent);
        Rt(go).Stretch(left, bottom, right, top);
        return go;
    }

    public static RectTransform Rt(GameObject go) => (RectTransform)go.Transform;
    public static RectTransform Rt(Component c) => (RectTransform)c.Transform;

    static World World(Transform parent) => parent?.World ?? throw new ArgumentNullException(nameof(parent), "UI pieces need a parent on a canvas");

    /// <summary>Puts the colour family of a style: face, edge (the darker bottom), label colour.</summary>
    public static (Color face, Color edge, Color text) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Theme.Primary, Theme.PrimaryEdge, Theme.TextLight),
        ButtonStyle.Secondary => (Theme.Secondary, Theme.SecondaryEdge, Theme.TextLight),
        ButtonStyle.Success => (Theme.Success, Theme.SuccessEdge, Theme.TextLight),
        ButtonStyle.Fail => (Theme.Fail, Theme.FailEdge, Theme.TextLight),
        ButtonStyle.Coin => (Theme.Coin, Theme.CoinEdge, Theme.TextDark),
        _ => (Theme.Card, Theme.Track, Theme.TextDark),
    };

    // ------------------------------------------------------------------ graphics

    /// <summary>An image; <paramref name="sprite"/> null draws a plain rectangle.</summary>
    public static Image Image(Transform parent, string name, Sprite sprite, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default, bool raycast = false)
    {
        var go = Node(parent, name, anchor, size, offset);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        if (sprite is not null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A rounded rectangle of the theme's radius (or <paramref name="radius"/>).</summary>
    public static Image Rounded(Transform parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default, int radius = Theme.Radius, bool raycast = false)
        => Image(parent, name, UiIcons.RoundRect(radius), color, anchor, size, offset, raycast);

    /// <summary>One of <see cref="UiIcons"/>' icons, tinted (white icons take the colour as is).</summary>
    public static Image Icon(Transform parent, string name, string icon, float size, Vector2 offset = default, Color? color = null, Vector2? anchor = null)
    {
        var img = Image(parent, name, UiIcons.Icon(icon), color ?? Color.White, anchor ?? Center, new Vector2(size), offset);
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>A text label in the game's rounded type.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Node(parent, name, anchor, size, offset);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = (int)MathF.Round(fontSize);
        t.Color = color;
        t.Alignment = align;
        t.Bold = true;
        t.ShrinkToFit = true;
        return t;
    }

    /// <summary>A label with a soft drop shadow (titles and numbers on colour).</summary>
    public static Text ShadowLabel(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var t = Label(parent, name, text, fontSize, color, anchor, size, offset);
        var s = t.GameObject.AddComponent<Shadow>();
        s.EffectColor = Theme.TextDark.WithAlpha(0.28f);
        s.EffectDistance = new Vector2(0, -4);
        return t;
    }

    /// <summary>The bubbly title: every letter in the next rainbow colour, bold, with a plum shadow.</summary>
    public static Text Title(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var t = ShadowLabel(parent, name, RainbowText(text), fontSize, Theme.Primary, anchor, size, offset);
        t.GameObject.GetComponent<Shadow>().EffectColor = Theme.TextDark.WithAlpha(0.35f);
        t.GameObject.GetComponent<Shadow>().EffectDistance = new Vector2(0, -6);
        return t;
    }

    /// <summary>The title's markup: every letter in the next rainbow colour.</summary>
    public static string RainbowText(string text)
    {
        var sb = new System.Text.StringBuilder();
        int k = 0;
        foreach (var ch in text)
        {
            if (char.IsWhiteSpace(ch)) { sb.Append(ch); continue; }
            var c = TitleColors[k++ % TitleColors.Length];
            sb.Append("<color=").Append(Hex(c)).Append('>').Append(ch).Append("</color>");
        }
        return sb.ToString();
    }

    static readonly Color[] TitleColors =
    {
        Color.FromHex("#FF6FA5"), Color.FromHex("#FF9B5C"), Color.FromHex("#F5B800"), Color.FromHex("#4CC98A"),
        Color.FromHex("#4FAFEF"), Color.FromHex("#9A7BFF"),
    };

    public static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";

    /// <summary>The screen background: the pastel gradient with a few soft bubbles floating in it.</summary>
    public static Image Background(Transform parent, string name = "Background")
    {
        var go = Fill(parent, name);
        var img = go.AddComponent<Image>();
        img.Sprite = UiIcons.Gradient(Theme.BackgroundTop, Theme.BackgroundBottom);
        img.RaycastTarget = true; // a screen blocks the scene behind it
        var dots = new (Vector2 pos, float size, int color)[]
        {
            (new(70, -160), 90, 6), (new(650, -260), 130, 4), (new(610, -620), 60, 1), (new(40, -760), 110, 3),
            (new(660, -1040), 100, 5), (new(120, -1180), 70, 0), (new(360, -1230), 44, 2),
        };
        foreach (var (pos, size, ci) in dots)
            Image(go.Transform, "Bubble", UiIcons.Disc(), Theme.Rainbow[ci].WithAlpha(0.22f), TopLeft, new Vector2(size), pos);
        return img;
    }

    /// <summary>A full-screen backdrop for a modal (starts transparent; the open animation fades it in).</summary>
    public static Image Backdrop(Transform parent, string name)
    {
        var go = Fill(parent, name);
        var img = go.AddComponent<Image>();
        img.Sprite = UiIcons.White();
        img.Color = Color.FromHex("#3D2F5E", 0f);
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>
    /// A white card with a soft shadow: the returned object holds the shadow and the face as its first two
    /// children, so content added under it draws on top of both.
    /// </summary>
    public static GameObject Card(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? color = null, int radius = Theme.CardRadius)
    {
        var root = Node(parent, name, anchor, size, offset);
        Image(root.Transform, "Shadow", UiIcons.SoftShadow(radius, 14), Theme.Shadow, Center, size + new Vector2(40, 40), new Vector2(0, -8));
        Image(root.Transform, "Face", UiIcons.RoundRect(radius), color ?? Theme.Card, Center, size, Vector2.Zero, raycast: true);
        return root;
    }

    // ------------------------------------------------------------------ controls

    /// <summary>
    /// A candy button: a face on a darker bottom edge, a label (and an optional icon left of it). The press
    /// squashes and darkens the whole button; hover brightens it.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, ButtonStyle style, Vector2 anchor, Vector2 size, Vector2 offset, Action onClick, string icon = null, float? fontSize = null)
    {
        var (face, edge, text) = Colors(style);
        var root = Node(parent, name, anchor, size, offset);
        var edgeImg = root.AddComponent<Image>();
        edgeImg.Sprite = UiIcons.RoundRect(Theme.Radius);
        edgeImg.Type = ImageType.Sliced;
        edgeImg.Color = edge;
        var faceImg = Rounded(root.Transform, "Face", face, Top, new Vector2(size.X, size.Y - Theme.EdgeDepth), Vector2.Zero, raycast: true);
        // A soft gloss on the upper half.
        Rounded(faceImg.Transform, "Gloss", Color.White.WithAlpha(0.13f), Top, new Vector2(size.X - 20, MathF.Min(40f, (size.Y - Theme.EdgeDepth) * 0.36f)), new Vector2(0, -6), radius: 16);
        float fs = fontSize ?? MathF.Min(Theme.ButtonSize, (size.Y - Theme.EdgeDepth) * 0.5f);
        // Glyph icons take the label's ink; the coin is drawn in its own gold and keeps it.
        var ink = icon == UiIcons.Coin ? Color.White : style == ButtonStyle.Coin || style == ButtonStyle.White ? Theme.TextDark : Color.White;
        if (icon is not null && !string.IsNullOrEmpty(label))
        {
            float isz = fs * 1.15f;
            var row = Node(faceImg.Transform, "Row", Center, new Vector2(size.X - 24, size.Y - Theme.EdgeDepth));
            Icon(row.Transform, "Icon", icon, isz, new Vector2(isz * 0.5f + 6, 0), ink, Left);
            Label(row.Transform, "Label", label, fs, text, Center, new Vector2(size.X - isz - 40, size.Y - Theme.EdgeDepth), new Vector2(isz * 0.5f + 4, 0));
        }
        else if (icon is not null)
            Icon(faceImg.Transform, "Icon", icon, MathF.Min(size.X, size.Y) * 0.52f, Vector2.Zero, ink);
        else if (!string.IsNullOrEmpty(label))
            Label(faceImg.Transform, "Label", label, fs, text, Center, new Vector2(size.X - 24, size.Y - Theme.EdgeDepth));
        var b = root.AddComponent<Button>();
        b.TargetGraphic = faceImg;
        b.PressOffset = new Vector2(0, -Theme.PressDrop);
        b.PressDarken = 1f - Theme.PressDarken;
        b.ReleaseDuration = Theme.PressSpringSeconds;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A large tile button: a big icon above a bold caption (the menu's game-type cards).</summary>
    public static Button Tile(Transform parent, string name, string caption, string icon, ButtonStyle style, Vector2 anchor, Vector2 size, Vector2 offset, Action onClick)
    {
        var b = Button(parent, name, "", style, anchor, size, offset, onClick);
        var face = b.Transform.GetChild(0);
        var (_, _, text) = Colors(style);
        var disc = Image(face, "IconBack", UiIcons.Disc(), Color.White.WithAlpha(0.25f), Center, new Vector2(size.X * 0.56f), new Vector2(0, size.Y * 0.12f));
        Icon(disc.Transform, "Icon", icon, size.X * 0.34f, Vector2.Zero, Color.White);
        ShadowLabel(face, "Label", caption, Theme.ButtonSize + 4, text, Bottom, new Vector2(size.X - 20, 70), new Vector2(0, 34));
        return b;
    }

    /// <summary>The label of a button made by <see cref="Button"/> (null for icon-only buttons).</summary>
    public static Text LabelOf(Button b) => b.GameObject.GetComponentInChildren<Text>(true);

    /// <summary>A round icon button (menu row, close buttons).</summary>
    public static Button RoundButton(Transform parent, string name, string icon, ButtonStyle style, Vector2 anchor, float diameter, Vector2 offset, Action onClick)
    {
        var (face, edge, _) = Colors(style);
        // The root's disc is the darker edge; the face rides a little above it.
        var root = Node(parent, name, anchor, new Vector2(diameter), offset);
        var edgeImg = root.AddComponent<Image>();
        edgeImg.Sprite = UiIcons.Disc();
        edgeImg.Color = edge;
        var faceImg = Image(root.Transform, "Face", UiIcons.Disc(), face, Center, new Vector2(diameter), new Vector2(0, Theme.EdgeDepth * 0.6f), raycast: true);
        Image(faceImg.Transform, "Gloss", UiIcons.Disc(), Color.White.WithAlpha(0.18f), Center, new Vector2(diameter * 0.62f, diameter * 0.34f), new Vector2(0, diameter * 0.22f));
        Icon(faceImg.Transform, "Icon", icon, diameter * 0.55f, Vector2.Zero, style == ButtonStyle.White || style == ButtonStyle.Coin ? Theme.TextDark : Color.White);
        var b = root.AddComponent<Button>();
        b.TargetGraphic = faceImg;
        b.PressOffset = new Vector2(0, -Theme.PressDrop);
        b.PressDarken = 1f - Theme.PressDarken;
        b.ReleaseDuration = Theme.PressSpringSeconds;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>The red round close button in a card's top-right corner.</summary>
    public static Button CloseButton(Transform card, Action onClick, string name = "Close") =>
        RoundButton(card, name, UiIcons.Close, ButtonStyle.Fail, TopRight, 72, new Vector2(-18, -18), onClick);

    /// <summary>
    /// An on/off switch: a pill track that turns pink when on, with a white knob that slides across.
    /// Its value-changed event carries the new state.
    /// </summary>
    public static Toggle Switch(Transform parent, string name, Vector2 anchor, Vector2 offset, bool isOn = true)
    {
        var size = new Vector2(120, 64);
        var root = Node(parent, name, anchor, size, offset);
        var track = root.AddComponent<Image>();
        track.Sprite = UiIcons.RoundRect(30);
        track.Type = ImageType.Sliced;
        track.Color = Theme.Track;
        track.RaycastTarget = true;
        var knobShadow = Image(root.Transform, "KnobShadow", UiIcons.Disc(), Theme.Shadow, Left, new Vector2(52), new Vector2(SwitchVisual.Off, -3));
        var knob = Image(root.Transform, "Knob", UiIcons.Disc(), Color.White, Left, new Vector2(52), new Vector2(SwitchVisual.Off, 0));
        var t = root.AddComponent<Toggle>();
        t.TargetGraphic = track;
        t.PressOffset = Vector2.Zero;
        t.PressScale = new Vector2(0.97f, 0.97f);
        var v = root.AddComponent<SwitchVisual>();
        v.toggle = t;
        v.track = track;
        v.knob = Rt(knob);
        v.knobShadow = Rt(knobShadow);
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A horizontal slider: a rounded track, a pink fill and a round white handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, float min, float max, float value, bool wholeNumbers = false)
    {
        var root = Node(parent, name, anchor, size, offset);
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        float h = 22;
        Rounded(root.Transform, "Track", Theme.Track, Center, new Vector2(size.X, h), radius: 11);
        var fillArea = Fill(root.Transform, "FillArea", 0, (size.Y - h) / 2, 0, (size.Y - h) / 2);
        var fill = Rounded(fillArea.Transform, "Fill", Theme.Primary, Center, Vector2.Zero, radius: 11);
        Rt(fill).Stretch();
        var handleArea = Fill(root.Transform, "HandleArea", 0, 0, 0, 0);
        var handle = Node(handleArea.Transform, "Handle", Left, new Vector2(size.Y, size.Y));
        Rt(handle).Pivot = Center;
        Image(handle.Transform, "Shadow", UiIcons.Disc(), Theme.Shadow, Center, new Vector2(size.Y + 4), new Vector2(0, -4));
        var hImg = Image(handle.Transform, "Knob", UiIcons.Disc(), Color.White, Center, new Vector2(size.Y), Vector2.Zero, raycast: true);
        Image(hImg.Transform, "Dot", UiIcons.Disc(), Theme.Primary, Center, new Vector2(size.Y * 0.36f));
        var s = root.AddComponent<Slider>();
        s.FillRect = Rt(fill);
        s.HandleRect = Rt(handle);
        s.TargetGraphic = hImg;
        s.WholeNumbers = wholeNumbers;
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        return s;
    }

    // ------------------------------------------------------------------ pills

    /// <summary>A white pill holding an icon and a bold number; returns the number's label.</summary>
    public static Text Pill(Transform parent, string name, string icon, string text, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var root = Node(parent, name, anchor, size, offset);
        var shadow = Image(root.Transform, "Shadow", UiIcons.RoundRect((int)(size.Y / 2)), Theme.Shadow, Center, size, new Vector2(0, -4));
        var bg = Image(root.Transform, "Back", UiIcons.RoundRect((int)(size.Y / 2)), Theme.Card, Center, size, Vector2.Zero, raycast: true);
        _ = shadow;
        float isz = size.Y + 14;
        if (icon is not null) Icon(bg.Transform, "Icon", icon, isz, new Vector2(isz * 0.35f, 0), icon == UiIcons.Coin || icon == UiIcons.Star ? Color.White : Theme.Primary, Left);
        var label = Label(bg.Transform, "Value", text, size.Y * 0.56f, Theme.TextDark, Center, new Vector2(size.X - isz * 0.9f - 16, size.Y - 8), new Vector2(icon is null ? 0 : isz * 0.38f, 0));
        return label;
    }

    /// <summary>The coin pill: a coin icon and the balance.</summary>
    public static Text CoinPill(Transform parent, string name, Vector2 anchor, Vector2 offset, string text = "0", float width = 220) =>
        Pill(parent, name, UiIcons.Coin, text, anchor, new Vector2(width, 64), offset);

    /// <summary>A small round count badge (owned toys); returns its label.</summary>
    public static Text Badge(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, ButtonStyle style = ButtonStyle.Secondary)
    {
        var (face, edge, txt) = Colors(style);
        var root = Node(parent, name, anchor, new Vector2(64, 44), offset);
        Image(root.Transform, "Edge", UiIcons.RoundRect(22), edge, Center, new Vector2(64, 44), new Vector2(0, -3));
        Image(root.Transform, "Back", UiIcons.RoundRect(22), face, Center, new Vector2(64, 44));
        return Label(root.Transform, "Count", text, 26, txt, Center, new Vector2(58, 40));
    }

    // ------------------------------------------------------------------ modals

    /// <summary>
    /// A modal: a full-screen backdrop (the returned root, inactive) whose first child is the card. The card
    /// waits above the screen; <see cref="OpenModal"/> drops it in. With <paramref name="dropInOnShow"/> the
    /// modal animates itself whenever it is shown, whoever shows it.
    /// </summary>
    public static GameObject Modal(Transform parent, string name, Vector2 cardSize, string title, out GameObject card, bool dropInOnShow = true, Action onClose = null, bool closable = true)
    {
        var backdrop = Backdrop(parent, name);
        var root = backdrop.GameObject;
        card = Card(root.Transform, "Panel", Center, cardSize);
        Rt(card).LocalPosition = new Vector3(0, ModalHiddenY, 0);
        if (title is not null)
        {
            // A candy ribbon: the darker edge below, the face riding on it.
            float rw = MathF.Min(cardSize.X - 200, 420);
            var ribbon = Rounded(card.Transform, "TitleRibbon", Theme.PrimaryEdge, Top, new Vector2(rw, 88), new Vector2(0, 38), radius: 32);
            var face = Rounded(ribbon.Transform, "Face", Theme.Primary, Top, new Vector2(rw, 82), Vector2.Zero, radius: 32);
            ShadowLabel(face.Transform, "Title", title, 42, Theme.TextLight, Center, new Vector2(rw - 40, 72));
        }
        if (closable) CloseButton(card.Transform, onClose ?? (() => CloseModal(root)));
        if (dropInOnShow) root.AddComponent<DropIn>();
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Opens a modal: activate it, fade the backdrop to <see cref="Theme.BackdropAlpha"/> over 0.2 s, then
    /// drop the panel (first child) to local y 0 over 0.2 s with a back-out settle.
    /// </summary>
    public static void OpenModal(GameObject db)
    {
        if (db is null) return;
        // A modal that animates itself on showing needs only to be shown.
        if (!db.ActiveSelf && db.GetComponent<DropIn>() is not null) { db.SetActive(true); return; }
        db.SetActive(true);
        var backdrop = db.GetComponent<Image>();
        var panel = db.Transform.ChildCount > 0 ? db.Transform.GetChild(0) : null;
        // Taps while the card drops in go nowhere (the backdrop takes them); it answers once it has landed.
        var gate = panel is null ? null : panel.GameObject.GetComponent<CanvasGroup>() ?? panel.GameObject.AddComponent<CanvasGroup>();
        if (gate is not null) gate.BlocksRaycasts = false;
        void Landed() { if (gate is not null) gate.BlocksRaycasts = true; }
        if (backdrop is null) { panel?.DOLocalMoveY(0f, 0.2f).SetEase(Ease.OutBack).OnComplete(Landed); return; }
        backdrop.DOFade(Theme.BackdropAlpha, 0.2f).OnComplete(() =>
        {
            if (panel is null) return;
            panel.DOLocalMoveY(0f, 0.2f).SetEase(Ease.OutBack).OnComplete(Landed);
        });
    }

    /// <summary>
    /// Closes a modal: lift the panel to local y −2000 over 0.2 s, fade the backdrop out over 0.3 s, then
    /// deactivate it and park the panel at (0, 2000, 0) for the next drop-in.
    /// </summary>
    public static void CloseModal(GameObject db)
    {
        if (db is null) return;
        if (db.GetComponent<ScreenEntry>() is { } entry) entry.Closing = true;
        var backdrop = db.GetComponent<Image>();
        var panel = db.Transform.ChildCount > 0 ? db.Transform.GetChild(0) : null;
        void Finish()
        {
            db.SetActive(false);
            if (panel is not null) panel.LocalPosition = new Vector3(0, ModalHiddenY, 0);
        }
        if (panel is null) { Finish(); return; }
        panel.DOLocalMoveY(-ModalHiddenY, 0.2f).OnComplete(() =>
        {
            if (backdrop is null) { Finish(); return; }
            backdrop.DOFade(0f, 0.3f).OnComplete(Finish);
        });
    }

}
