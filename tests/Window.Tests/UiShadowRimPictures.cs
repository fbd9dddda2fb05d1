using System.Numerics;
using BubbleBazaar.Engine;
using XColor = Microsoft.Xna.Framework.Color;

namespace BubbleBazaar.Window.Tests;

/// <summary>
/// Panels drawn straight over their drop shadows, on a screen the UI does not cover (as over the 3D
/// scene), where the renderer leaves out the part of a shadow the panel hides. The same graphics drawn
/// each on a canvas of its own (so no graphic is followed by another in its list) are the picture to
/// match texel for texel: a cut into the shadow's visible rim, under a panel's rounded corners or
/// through a see-through panel shows as a differing pixel. Drawn in <see cref="UiGalleryWindowTests"/>' game.
/// </summary>
static class UiShadowRimPictures
{
    public const int Width = 540, Height = 400;

    /// <summary>One shadow and the panel over it, in canvas pixels from the screen's centre.</summary>
    sealed record Pair(string Name, Sprite Shadow, Vector2 ShadowSize, Vector2 ShadowOffset, Sprite Face, Color FaceColor, Vector2 Size, Vector2 Offset, bool Sliced = true);

    static Pair[] Pairs() => new[]
    {
        // A card: a soft shadow larger than the card, below it, under a rounded face.
        new Pair("Card", SpriteFactory.SoftShadow(18, 8), new Vector2(236, 136), new Vector2(-130.37f, 62.6f),
            SpriteFactory.RoundedRect(18), new Color(0.98f, 0.97f, 1f), new Vector2(200, 100), new Vector2(-130.37f, 70.6f)),
        // A pill: the shadow the pill's own shape, a few pixels lower; its borders shrink to the height.
        new Pair("Pill", SpriteFactory.RoundedRect(30), new Vector2(220, 52), new Vector2(130.5f, 66f),
            SpriteFactory.RoundedRect(30), new Color(1f, 0.85f, 0.4f), new Vector2(220, 52), new Vector2(130.5f, 70.25f)),
        // A see-through panel hides nothing.
        new Pair("Glass", SpriteFactory.SoftShadow(18, 8), new Vector2(236, 136), new Vector2(-130f, -78f),
            SpriteFactory.RoundedRect(18), new Color(0.3f, 0.8f, 0.6f, 0.6f), new Vector2(200, 100), new Vector2(-130f, -70f)),
        // A plain rectangle over a rounded shadow, and a shadow stretched far past its texture.
        new Pair("Plain", SpriteFactory.RoundedRect(18), new Vector2(240, 130), new Vector2(131.2f, -76.8f),
            null, new Color(0.4f, 0.5f, 0.9f), new Vector2(226, 110), new Vector2(130.7f, -70.1f), Sliced: false),
    };

    /// <summary>The pairs drawn as a screen shows them (one canvas), then each graphic on a canvas of its own.</summary>
    public static (Action<World> Together, Action<World> Apart) Builds() => (w => Build(w, apart: false), w => Build(w, apart: true));

    static void Build(World world, bool apart) => world.Build(() =>
    {
        int order = 0;
        RectTransform canvas = null;
        RectTransform Next()
        {
            if (canvas is not null && !apart) return canvas;
            var root = world.CreateUI("Canvas" + order);
            var c = root.AddComponent<Canvas>();
            c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            c.SortOrder = order++;
            return canvas = (RectTransform)root.Transform;
        }
        // A pale backdrop short of opaque, so the screen counts as one the UI does not cover.
        Add(Next(), "Backdrop", null, new Color(0.95f, 0.9f, 0.93f, 0.98f), new Vector2(Width, Height), Vector2.Zero, false);
        foreach (var p in Pairs())
        {
            Add(Next(), p.Name + "Shadow", p.Shadow, new Color(0.23f, 0.18f, 0.36f, 0.5f), p.ShadowSize, p.ShadowOffset, true);
            Add(Next(), p.Name + "Face", p.Face, p.FaceColor, p.Size, p.Offset, p.Sliced);
        }
    });

    static void Add(RectTransform parent, string name, Sprite sprite, Color color, Vector2 size, Vector2 offset, bool sliced)
    {
        var img = parent.GameObject.World.CreateUI(name, parent).AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
        if (sliced && sprite is not null) img.Type = ImageType.Sliced;
        ((RectTransform)img.Transform).Place(new Vector2(0.5f, 0.5f), size, offset);
    }

    /// <summary>The two pictures are the same pixel for pixel.</summary>
    public static void Check(XColor[] together, XColor[] apart)
    {
        Assert.NotNull(together);
        Assert.NotNull(apart);
        var differ = new List<string>();
        for (int i = 0; i < together.Length; i++)
            if (together[i] != apart[i] && differ.Count < 8)
                differ.Add($"({i % Width}, {Height - 1 - i / Width}) {together[i]} drawn as {apart[i]}");
        Assert.True(differ.Count == 0, "panels over their shadows differ from the same drawn apart: " + string.Join("; ", differ));
    }
}
