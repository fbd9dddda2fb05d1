/*
 * Builds a small canvas from nested UI objects and hands back the button and the label, so that
 * the caller can wire up what a press does; no click listener is attached here. Build makes its
 * images and texts through Img and Label, which apply common defaults, and then overrides colour,
 * slicing or hit testing where a layer differs. The button itself is an empty holder with shadow,
 * edge and face images as its children.
 */
using System.Numerics;
using BubbleBazaar.Engine;
using Color = BubbleBazaar.Engine.Color;

namespace BubbleBazaar.Desktop;

/// <summary>The demo's canvas: a title, a label and one candy button placed a fifth of the way up the screen.</summary>
public static class DemoUi
{
    static readonly Color Plum = Color.FromHex("#3A2E5C");
    static readonly Color Blue = Color.FromHex("#6EC6FF"), BlueEdge = Color.FromHex("#4FAFEF");
    static readonly Color Pink = Color.FromHex("#FF6FA5");
    static readonly Color ShadowTint = Color.FromHex("#3A2E5C", 0.18f);

    /// <summary>Where the button's centre sits, as a fraction of the screen (bottom-left origin).</summary>
    public static readonly Vector2 ButtonAnchor = new(0.5f, 0.2f);

    public static (Button button, Text label) Build(World w)
    {
        var root = w.CreateUI("DemoCanvas");
        root.AddComponent<Canvas>();
        var rt = (RectTransform)root.Transform;

        var title = Label(w, "Title", rt, "Bubble Bazaar", 72, bold: true);
        title.Color = Pink;
        Rt(title).Place(new Vector2(0.5f, 1), new Vector2(680, 100), new Vector2(0, -90));
        title.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(0, -4);

        var label = Label(w, "Label", rt, "Tap the button", 36, bold: true);
        Rt(label).Place(ButtonAnchor, new Vector2(600, 60), new Vector2(0, 110));
        // Set after Place so that the centre pivot is the one that stands. The label's centre is
        // then 110 units above the button's, which leaves 110 - 55 - 30 = 25 units between the two
        // rectangles.
        Rt(label).Pivot = new Vector2(0.5f, 0.5f);

        var holder = w.CreateUI("DemoButton", rt);
        Rt(holder).Place(ButtonAnchor, new Vector2(430, 110), Vector2.Zero);
        Rt(holder).Pivot = new Vector2(0.5f, 0.5f);
        var shadow = Img(w, "Shadow", holder.Transform, SpriteFactory.SoftShadow(28, 10), ShadowTint);
        shadow.Type = ImageType.Sliced;
        Rt(shadow).Stretch(-8, -18, -8, 0);
        var edge = Img(w, "Edge", holder.Transform, SpriteFactory.RoundedRect(40), BlueEdge);
        edge.Type = ImageType.Sliced;
        edge.RaycastTarget = true;
        // Opposite insets keep the edge as tall as the face but 8 units lower, so a strip of it
        // shows underneath.
        Rt(edge).Stretch(0, -8, 0, 8);
        var face = Img(w, "Face", holder.Transform, SpriteFactory.RoundedRect(40), Blue);
        face.Type = ImageType.Sliced;
        face.RaycastTarget = true;
        Rt(face).Stretch();
        var text = Label(w, "Text", face.Transform, "Press me", 44, bold: true);
        text.Color = Color.White;
        Rt(text).Stretch(10, 4, 10, 4);

        var button = holder.AddComponent<Button>();
        button.TargetGraphic = face;
        // Only the face moves on a press; the text is its child and goes with it.
        button.PressTarget = Rt(face);
        return (button, label);
    }

    static RectTransform Rt(Component c) => (RectTransform)c.Transform;
    static RectTransform Rt(GameObject go) => (RectTransform)go.Transform;

    /// <summary>
    /// Hit testing starts off, so a decorative layer such as the shadow takes no pointer; layers
    /// that should react turn it on afterwards.
    /// </summary>
    static Image Img(World w, string name, Transform parent, Sprite sprite, Color color)
    {
        var img = w.CreateUI(name, parent).AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    static Text Label(World w, string name, Transform parent, string value, int size, bool bold)
    {
        var t = w.CreateUI(name, parent).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = Plum;
        t.RaycastTarget = false;
        return t;
    }
}
