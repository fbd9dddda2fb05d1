using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Small builders for the game scene's own interface pieces (top bar, completion card), in the shared look.</summary>
internal static class SceneUi
{
    public static RectTransform Rect(GameObject go) => (RectTransform)go.Transform;

    /// <summary>A rectangle anchored at <paramref name="anchor"/> (pivot too), <paramref name="size"/> big, offset by <paramref name="pos"/>.</summary>
    public static GameObject Node(World w, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var go = w.CreateUI(name, parent);
        Rect(go).Place(anchor, size, pos);
        return go;
    }

    public static GameObject Stretch(World w, string name, Transform parent)
    {
        var go = w.CreateUI(name, parent);
        Rect(go).Stretch();
        return go;
    }

    public static Image Image(GameObject go, Sprite sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Text Label(World w, string name, Transform parent, string text, float size, Color color,
        Vector2 anchor, Vector2 rectSize, Vector2 pos, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var go = Node(w, name, parent, anchor, rectSize, pos);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = (int)size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        t.Wrap = false;
        t.ShrinkToFit = true;
        return t;
    }

    /// <summary>A soft shadow under a rounded card or pill of the given size.</summary>
    public static void ShadowUnder(World w, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos, int radius)
    {
        const int blur = 12;
        var sh = Node(w, "Shadow", parent, anchor, size + new Vector2(blur * 4), pos + new Vector2(0, -6));
        Image(sh, UiIcons.SoftShadow(radius, blur), Theme.Shadow, sliced: true);
    }

    /// <summary>A white rounded card with its shadow.</summary>
    public static GameObject Card(World w, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos, int radius, Color color)
    {
        ShadowUnder(w, parent, anchor, size, pos, radius);
        var card = Node(w, name, parent, anchor, size, pos);
        Image(card, UiIcons.RoundRect(radius), color, sliced: true, raycast: true);
        return card;
    }

    /// <summary>
    /// A candy button: a darker bottom edge, a rounded face, an optional icon and a caption. The face presses
    /// down and darkens; the click calls <paramref name="onClick"/>.
    /// </summary>
    public static Button CandyButton(World w, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos,
        string caption, Color face, Color edge, string icon, System.Action onClick, float textSize = Theme.ButtonSize)
    {
        ShadowUnder(w, parent, anchor, size, pos, Theme.Radius);
        var root = Node(w, name, parent, anchor, size, pos);
        var edgeGo = Stretch(w, "Edge", root.Transform);
        Rect(edgeGo).Stretch(0, -Theme.EdgeDepth, 0, Theme.EdgeDepth);
        Image(edgeGo, UiIcons.RoundRect(Theme.Radius), edge, sliced: true);
        var faceImg = Image(root, UiIcons.RoundRect(Theme.Radius), face, sliced: true, raycast: true);
        // The edge sits under the face: draw it first.
        edgeGo.Transform.SetSiblingIndex(0);
        _ = faceImg;

        float textLeft = 0;
        if (icon is not null)
        {
            float s = size.Y * 0.56f;
            float x = caption is null ? 0 : -size.X / 2 + s / 2 + 22;
            var ic = Node(w, "Icon", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(s, s), new Vector2(x, 2));
            Image(ic, UiIcons.Icon(icon), Color.White);
            textLeft = caption is null ? 0 : s + 10;
        }
        if (caption is not null)
        {
            Label(w, "Caption", root.Transform, caption, textSize, Theme.TextLight, new Vector2(0.5f, 0.5f),
                new Vector2(size.X - 28 - textLeft, size.Y - 12), new Vector2(textLeft / 2, 2));
        }
        var b = root.AddComponent<Button>();
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A white pill with a shadow (coin and level counters).</summary>
    public static GameObject Pill(World w, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        int r = (int)(size.Y / 2);
        ShadowUnder(w, parent, anchor, size, pos, r);
        var pill = Node(w, name, parent, anchor, size, pos);
        Image(pill, UiIcons.RoundRect(r), Theme.Card, sliced: true, raycast: true);
        return pill;
    }
}
