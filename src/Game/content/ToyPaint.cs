using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// How a toy is coloured: the body's colour at each point and the colour of a bubble at each point, both in
/// the coordinates its outline was drawn in. The level's body texture, its bubble materials, the icon and the
/// trading table's model all read the same two functions, so they cannot drift apart.
/// </summary>
public sealed class ToyPaint
{
    public string Name { get; init; }
    public Func<Vector2, Color> Body { get; init; }
    public Func<Vector2, Color> Bubble { get; init; }
    /// <summary>One colour all over the body: no texture needed, and the toy can be recoloured.</summary>
    public bool Plain { get; init; }
    /// <summary>The colour both of a plain toy's body and the main colour of its icon's and model's body.</summary>
    public Color Main { get; init; }
    /// <summary>Glow-in-the-dark: the body and bubbles give off this light (black: none).</summary>
    public Color Glow { get; init; } = Color.Black;
    /// <summary>A dark, glossy body with stars (the galaxy look).</summary>
    public bool Dark { get; init; }
    public bool Golden { get; init; }

    public static ToyPaint Solid(Color body, Color? bubbles = null) => new()
    {
        Name = "plain", Plain = true, Main = body, Body = _ => body, Bubble = _ => bubbles ?? body,
    };

    /// <summary>Rainbow bands from top to bottom, body and bubbles alike.</summary>
    public static ToyPaint Rainbow(float top, float bottom)
    {
        var band = ToyMaterials.RainbowByHeight(top, bottom);
        return new() { Name = "rainbow", Main = ToyMaterials.Rainbow[0], Body = p => band(new Vector3(p, 0)), Bubble = p => band(new Vector3(p, 0)) };
    }

    static readonly Color[] Brights = { Color.FromHex("#9FE7FF"), Color.FromHex("#FF9BD2"), Color.FromHex("#C9B3FF"), Color.FromHex("#FFE36B"), Color.FromHex("#8BF0C0") };

    /// <summary>A night-sky body with a soft nebula and real speckle of stars; bright bubbles.</summary>
    public static ToyPaint Galaxy() => new()
    {
        Name = "galaxy", Dark = true, Main = Color.FromHex("#3B2F6B"),
        Body = p =>
        {
            float n = 0.5f + 0.25f * MathF.Sin(p.X * 3.1f + 1.3f) * MathF.Cos(p.Y * 2.3f - 0.4f) + 0.25f * MathF.Sin((p.X + p.Y) * 5.3f);
            var sky = Color.Lerp(Color.FromHex("#231B45"), Color.FromHex("#5A3FA0"), Math.Clamp(n, 0f, 1f));
            sky = Color.Lerp(sky, Color.FromHex("#2F5FA8"), Math.Clamp(MathF.Sin(p.X * 1.7f - p.Y * 2.9f) * 0.5f, 0f, 0.5f));
            return Color.Lerp(sky, Color.White, Star(p));
        },
        Bubble = p => Brights[(int)(Hash(MathF.Floor(p.X * 7f), MathF.Floor(p.Y * 7f)) * Brights.Length) % Brights.Length],
    };

    /// <summary>How much of a star covers a point: scattered dots of a few sizes.</summary>
    public static float Star(Vector2 p)
    {
        const float grid = 0.07f;
        float gx = MathF.Floor(p.X / grid), gy = MathF.Floor(p.Y / grid);
        float best = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                float cx = gx + dx, cy = gy + dy;
                float h = Hash(cx, cy);
                if (h > 0.42f) continue;
                var c = new Vector2((cx + Hash(cy, cx + 7)) * grid, (cy + Hash(cx + 3, cy - 5)) * grid);
                float r = grid * (0.08f + 0.2f * h);
                float d = Vector2.Distance(p, c);
                best = MathF.Max(best, Math.Clamp(1.5f - d / r, 0f, 1f));
            }
        return best;
    }

    static readonly Color[] TieDyeColours = { Color.FromHex("#FF8FC7"), Color.FromHex("#FFD36B"), Color.FromHex("#7FE3B0"), Color.FromHex("#79C3FF"), Color.FromHex("#B79BFF") };

    /// <summary>Tie-dye: bright colours swirling out from the middle.</summary>
    public static ToyPaint TieDye() => new()
    {
        Name = "tie-dye", Main = TieDyeColours[0],
        Body = p => Cycle(TieDyeColours, MathF.Atan2(p.Y, p.X) / MathF.Tau * 3f + p.Length() * 2.2f + 0.15f * MathF.Sin(p.Length() * 9f)),
        Bubble = p => Color.Lerp(Cycle(TieDyeColours, MathF.Atan2(p.Y, p.X) / MathF.Tau * 3f + p.Length() * 2.2f + 0.15f * MathF.Sin(p.Length() * 9f)), Color.White, 0.15f),
    };

    static readonly Color[] PastelColours = { Color.FromHex("#FFC1DA"), Color.FromHex("#FFE9A8"), Color.FromHex("#BDF0D2"), Color.FromHex("#BFE0FF"), Color.FromHex("#DCCBFF") };

    /// <summary>Soft pastel stripes running diagonally; each bubble takes its stripe's colour.</summary>
    public static ToyPaint PastelStripes(float width = 0.28f) => new()
    {
        Name = "pastel stripes", Main = PastelColours[0],
        Body = p => PastelColours[Mod((int)MathF.Floor((p.X + p.Y) / width), PastelColours.Length)],
        Bubble = p => Color.Lerp(PastelColours[Mod((int)MathF.Floor((p.X + p.Y) / width), PastelColours.Length)], Color.White, 0.1f),
    };

    /// <summary>Glow-in-the-dark: a pale body and bubbles that give off their own soft light.</summary>
    public static ToyPaint GlowInTheDark(Color colour) => new()
    {
        Name = "glow", Main = colour, Glow = colour,
        Body = _ => colour, Bubble = _ => Color.Lerp(colour, Color.White, 0.35f),
    };

    /// <summary>Polished gold with a light sheen running across it.</summary>
    public static ToyPaint Gold() => new()
    {
        Name = "golden", Golden = true, Main = Color.FromHex("#F2C14E"),
        Body = p => Color.Lerp(Color.FromHex("#E0A82E"), Color.FromHex("#FFE08A"), 0.5f + 0.5f * MathF.Sin((p.X - p.Y) * 3.2f)),
        Bubble = p => Color.Lerp(Color.FromHex("#F2C14E"), Color.FromHex("#FFF1B8"), 0.4f + 0.3f * MathF.Sin((p.X - p.Y) * 3.2f)),
    };

    /// <summary>A body painted in regions (a rocket's nose and fins, a unicorn's horn): body and bubbles follow the regions.</summary>
    public static ToyPaint Regions(string name, Func<Vector2, Color> body, float bubbleLighten = 0.12f) => new()
    {
        Name = name, Main = body(Vector2.Zero), Body = body, Bubble = p => Color.Lerp(body(p), Color.White, bubbleLighten),
    };

    static Color Cycle(Color[] colours, float t)
    {
        t -= MathF.Floor(t);
        float x = t * colours.Length;
        int i = (int)x % colours.Length;
        float f = x - MathF.Floor(x);
        // Mostly flat colour with short blends between, as dye runs.
        float blend = Math.Clamp((f - 0.7f) / 0.3f, 0f, 1f);
        return Color.Lerp(colours[i], colours[(i + 1) % colours.Length], blend);
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;

    static float Hash(float x, float y)
    {
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
        return h - MathF.Floor(h);
    }
}
