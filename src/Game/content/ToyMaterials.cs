using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>The toys' surfaces: glossy silicone in pastel or rainbow colours, metal, glossy black, glowing lenses.</summary>
public static class ToyMaterials
{
    /// <summary>Rainbow rows, top to bottom.</summary>
    public static readonly Color[] Rainbow =
    {
        Color.FromHex("#FF8A8A"), Color.FromHex("#FFB86B"), Color.FromHex("#FFE36B"), Color.FromHex("#8BE08B"),
        Color.FromHex("#7CC4FF"), Color.FromHex("#B99BFF"), Color.FromHex("#FF9BD2"),
    };

    public static readonly Color Pink = Color.FromHex("#FF9BC4");
    public static readonly Color Mint = Color.FromHex("#8FE3C0");
    public static readonly Color Sky = Color.FromHex("#8EC8FF");
    public static readonly Color Lemon = Color.FromHex("#FFE27A");
    public static readonly Color Lilac = Color.FromHex("#BFA6FF");
    public static readonly Color Peach = Color.FromHex("#FFB48A");
    public static readonly Color Berry = Color.FromHex("#FF7A9A");
    public static readonly Color Night = Color.FromHex("#2B2140");
    public static readonly Color StemBrown = Color.FromHex("#9A6A4A");
    public static readonly Color LeafGreen = Color.FromHex("#7ED08A");

    /// <summary>
    /// Glossy silicone. The scene's warm key, fill and ambient add up past full brightness on a face turned
    /// to the camera, so the base colour is kept a little below the palette's and the shine small and tight.
    /// </summary>
    public static Material Silicone(Color c, string name = "silicone") => new(name)
    {
        Color = c.Scaled(0.8f),
        Specular = 0.38f,
        Shininess = 36f,
        Rim = new Color(1f, 1f, 1f, 0.16f),
    };

    public static Material Metal(string name = "metal") => new(name)
    {
        Color = Color.FromHex("#B9C0CC"),
        Specular = 0.95f,
        Shininess = 64f,
        Rim = new Color(1f, 1f, 1f, 0.25f),
    };

    public static Material GlossyBlack(string name = "glossy black") => new(name)
    {
        Color = Color.FromHex("#2C2838"),
        Specular = 0.85f,
        Shininess = 72f,
        Rim = new Color(0.7f, 0.7f, 0.9f, 0.2f),
    };

    /// <summary>
    /// A lens that glows only while the emission keyword is on (it starts off): dim when off, its own full colour
    /// when on. The emission stays that colour rather than white, which on a pastel toy reads as pale, not lit;
    /// the highlight gives the white-hot middle.
    /// </summary>
    public static Material Lens(Color glow, string name = "lens") => new(name)
    {
        Color = glow.Scaled(0.45f).WithAlpha(1f),
        EmissionColor = glow.Scaled(0.8f).WithAlpha(1f),
        Specular = 0.9f,
        Shininess = 80f,
        Rim = new Color(1f, 1f, 1f, 0.3f),
    };

    static Texture2D haloTexture;

    /// <summary>The soft glow round a lit light: a see-through disc fading out from its middle.</summary>
    public static Material Halo(Color glow, string name = "halo") => new Material(name)
    {
        Color = glow.WithAlpha(1f),
        MainTexture = haloTexture ??= PaintedFade(64),
        EmissionColor = glow,
        Specular = 0,
        Transparent = true,
    }.WithKeyword(Material.EmissionKeyword);

    public static Material LampOff() => new("lamp off") { Color = Color.FromHex("#5A5468"), Specular = 0.6f, Shininess = 60f };

    /// <summary>The warm glow of a lit fidget light and of the progress dots counted so far.</summary>
    public static readonly Color Amber = Color.FromHex("#FFB02E");

    /// <summary>The lit switch lamp: a saturated green (a paler emission would wash out to white).</summary>
    public static readonly Color LampGreen = Color.FromHex("#2FD27A");

    public static Material LampOn() => new Material("lamp on") { Color = LampGreen.Scaled(0.5f).WithAlpha(1f), EmissionColor = LampGreen.Scaled(0.8f).WithAlpha(1f), Specular = 0.6f, Shininess = 60f }
        .WithKeyword(Material.EmissionKeyword);

    static Material WithKeyword(this Material m, string keyword)
    {
        m.EnableKeyword(keyword);
        return m;
    }

    static Texture2D PaintedFade(int size)
    {
        var t = RadialFade(size);
        t.PaintedBy(() => RadialFade(size).Pixels);
        return t;
    }

    static Texture2D RadialFade(int size)
    {
        var t = new Texture2D(size, size, "halo");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float f = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Brighter near the middle than a plain square fall-off, so the glow carries past the lens' rim.
                t.SetPixel(x, y, new Color(1, 1, 1, MathF.Pow(f, 1.4f)));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>The colour of rainbow row <paramref name="row"/> of <paramref name="rows"/>, spread over the palette.</summary>
    public static Color RainbowRow(int row, int rows)
    {
        if (rows <= 1) return Rainbow[0];
        float t = row / (float)(rows - 1) * (Rainbow.Length - 1);
        int i = Math.Min((int)t, Rainbow.Length - 2);
        return Color.Lerp(Rainbow[i], Rainbow[i + 1], t - i);
    }

    /// <summary>A rainbow by height: top of the toy red, bottom pink.</summary>
    public static Func<System.Numerics.Vector3, Color> RainbowByHeight(float top, float bottom) => p =>
    {
        float t = Math.Clamp((top - p.Y) / MathF.Max(top - bottom, 1e-4f), 0f, 1f) * (Rainbow.Length - 1);
        int i = Math.Min((int)t, Rainbow.Length - 2);
        return Color.Lerp(Rainbow[i], Rainbow[i + 1], t - i);
    };
}
