/*
 * Builds sprites on request: each public method passes a key and a factory to one shared cache,
 * and the factory fills shapes on an IconPainter and wraps the finished picture in a Sprite.
 * Shapes are signed-distance functions, negative inside and positive outside, with y growing
 * downwards. Fills are layered back to front, so their order matters wherever colours differ. A
 * key has to spell out everything that changes the pixels, or two different pictures would claim
 * the same entry. Named icons go through Icon to Paint, which picks the drawing by name.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Interface sprites drawn in code: white rounded shapes that images tint (nine-sliced panels, buttons,
/// pills, soft shadows) and flat icons with one highlight. Glyph icons are white so one sprite serves on
/// every button colour; the coin, star and logo carry their own colours.
/// </summary>
public static class UiIcons
{
    /// <summary>
    /// Side of the square icon canvas in pixels. Paint's coordinates are written out for 96, with
    /// the centre at (48, 48), so changing this alone moves the canvas edge without scaling the
    /// drawings.
    /// </summary>
    public const int IconSize = 96;

    /// <summary>
    /// Each value serves as a case label in Paint and as part of the cache key. A new name needs
    /// its own case there, otherwise it falls through to the default ring; two equal values would
    /// not compile as case labels.
    /// </summary>
    public const string Coin = "coin", Gear = "gear", Cart = "cart", House = "house", SpeakerOn = "speakerOn",
        SpeakerOff = "speakerOff", Vibration = "vibration", Close = "close", ArrowLeft = "arrowLeft",
        ArrowRight = "arrowRight", Lock = "lock", Play = "play", Table = "table", Star = "star", StarEmpty = "starEmpty",
        Check = "check", Plus = "plus", Exit = "exit", Trade = "trade", Bubbles = "bubbles", Retry = "retry",
        NoWifi = "noWifi", Advert = "advert", Heart = "heart", Shield = "shield";

    /// <summary>
    /// Static, so all screens draw on the same sprites. Colour belongs on the image that shows a
    /// sprite, not on the sprite itself.
    /// </summary>
    static readonly SpriteCache cache = new();

    static Sprite Cached(string key, Func<Sprite> make) => cache.Get(key, make);

    /// <summary>A white rounded rectangle, nine-sliced at its corner radius (tinted by the image's colour).</summary>
    public static Sprite RoundRect(int radius) => Cached("rr" + radius, () =>
    {
        // Two corners plus 4 pixels: radius 28 gives a size of 60 and borders of 29, which leaves
        // a 2-pixel strip in the middle to stretch while the corners keep their shape.
        int size = radius * 2 + 4;
        var p = new IconPainter(size, size, "roundRect" + radius);
        var half = new Vector2(size / 2f);
        p.Fill(IconPainter.RoundRect(half, half, radius), Color.White);
        return new Sprite(p.Finish(), border: new Vector4(radius + 1), name: "roundRect" + radius);
    });

    /// <summary>A soft blurred rounded rectangle for shadows under cards and buttons (nine-sliced).</summary>
    public static Sprite SoftShadow(int radius, int blur = 12) => Cached($"sh{radius}_{blur}", () =>
    {
        // The margin holds the corner and the blur's fade, so neither gets stretched. With radius
        // 28 and blur 12, m is 52, the size 108 and the border 53, again leaving 2 pixels in the
        // middle.
        int m = radius + blur * 2;
        int size = m * 2 + 4;
        var p = new IconPainter(size, size, "shadow" + radius);
        var c = new Vector2(size / 2f);
        // The rectangle is inset by 1.5 times the blur to leave the soft edge room inside the
        // canvas: for blur 12 it starts 18 pixels in, with a softness of 19.2.
        p.Fill(IconPainter.RoundRect(c, c - new Vector2(blur * 1.5f), radius), Color.White, blur * 1.6f);
        return new Sprite(p.Finish(), border: new Vector4(m + 1), name: "shadow" + radius);
    });

    /// <summary>A white disc (round buttons, badges, dots).</summary>
    public static Sprite Disc() => Cached("disc", () =>
    {
        var p = new IconPainter(128, 128, "disc");
        // Radius 63 on a 128 canvas leaves a 1-pixel margin, so the edge can be smoothed without
        // being clipped.
        p.Fill(IconPainter.Circle(new Vector2(64), 63), Color.White);
        return new Sprite(p.Finish(), name: "disc");
    });

    /// <summary>A plain white pixel block (solid fills, backdrops).</summary>
    public static Sprite White() => Cached("white", () =>
    {
        var p = new IconPainter(4, 4, "white");
        // A constant negative distance counts every pixel as inside, so the block is filled right
        // up to its borders with no softened edge.
        p.Fill(_ => -10f, Color.White);
        return new Sprite(p.Finish(), name: "white");
    });

    /// <summary>A vertical two-colour gradient (screen backgrounds).</summary>
    public static Sprite Gradient(Color top, Color bottom) => Cached($"grad{top}{bottom}", () =>
    {
        // Colour varies only from top to bottom, so 8 pixels of width are enough. The key holds
        // both colours, which gives each pair its own sprite.
        var p = new IconPainter(8, 256, "gradient");
        p.Fill(_ => -10f, p.Vertical(top, bottom));
        return new Sprite(p.Finish(), name: "gradient");
    });

    /// <summary>A named icon (see the constants); unknown names give an empty disc outline.</summary>
    public static Sprite Icon(string name) => Cached("icon:" + name, () =>
    {
        // The "icon:" prefix keeps icon names apart from the plain keys such as "disc" and
        // "white".
        var p = new IconPainter(IconSize, IconSize, name);
        Paint(p, name);
        return new Sprite(p.Finish(), name: name);
    });

    /// <summary>
    /// Draws one icon on a 96 x 96 canvas. Holes are cut out of a shape with Subtract before it is
    /// filled, so what lies beneath the icon shows through them.
    /// </summary>
    static void Paint(IconPainter p, string name)
    {
        var W = Color.White;
        var c = new Vector2(48, 48);
        switch (name)
        {
            case Coin:
                // The edge disc sits 3 pixels lower than the outline disc of equal radius, so only
                // a thin crescent shows below it. The face, at radius 35 against 42, then leaves a
                // 7-pixel rim.
                p.Fill(IconPainter.Circle(c + new Vector2(0, 3), 42), Theme.CoinEdge);
                p.Fill(IconPainter.Circle(c, 42), Theme.CoinOutline);
                p.Fill(IconPainter.Circle(c, 35), p.Vertical(IconPainter.Lighter(Theme.Coin, 0.35f), Theme.Coin, 10, 86));
                p.Fill(IconPainter.Ring(c, 30, 3), Theme.CoinOutline.WithAlpha(0.8f));
                p.Fill(IconPainter.Polygon(IconPainter.StarPoints(c + new Vector2(0, 2), 21, 9.5f), 1.5f), Theme.CoinOutline);
                p.Fill(IconPainter.Capsule(new Vector2(28, 30), new Vector2(36, 22), 3.5f), W.WithAlpha(0.7f));
                break;
            case Star:
            case StarEmpty:
                {
                    // Both states share this outline, so a filled star can replace an empty one
                    // without shifting. Growing it by -5 shrinks the inner fill and leaves a
                    // 5-pixel rim.
                    var star = IconPainter.Polygon(IconPainter.StarPoints(c + new Vector2(0, 4), 44, 21), 5);
                    if (name == Star)
                    {
                        p.Fill(IconPainter.Offset(star, new Vector2(0, 3)), Theme.CoinEdge);
                        p.Fill(star, Theme.CoinOutline);
                        p.Fill(IconPainter.Grow(star, -5), p.Vertical(IconPainter.Lighter(Theme.Coin, 0.4f), Theme.Coin, 10, 86));
                        p.Fill(IconPainter.Capsule(new Vector2(38, 30), new Vector2(44, 22), 3.5f), W.WithAlpha(0.75f));
                    }
                    else
                    {
                        p.Fill(star, Theme.Track);
                        p.Fill(IconPainter.Grow(star, -5), IconPainter.Lighter(Theme.Track, 0.4f));
                    }
                    break;
                }
            case Gear:
                {
                    // Eight teeth at 45-degree steps. Each starts 28 from the centre, inside the
                    // body's radius of 30, so no gap opens, and reaches 36 + 7 = 43, which stays
                    // within the canvas.
                    var teeth = new List<Sdf> { IconPainter.Circle(c, 30) };
                    for (int i = 0; i < 8; i++)
                    {
                        float a = i * MathF.PI / 4;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        teeth.Add(IconPainter.Capsule(c + d * 28, c + d * 36, 7));
                    }
                    p.Fill(IconPainter.Subtract(IconPainter.Union(teeth.ToArray()), IconPainter.Circle(c, 12)), W);
                    break;
                }
            case Cart:
                p.Fill(IconPainter.Polygon(new[] { new Vector2(22, 30), new Vector2(80, 30), new Vector2(72, 60), new Vector2(30, 60) }, 4), W);
                p.Fill(IconPainter.Capsule(new Vector2(10, 20), new Vector2(22, 22), 4.5f), W);
                p.Fill(IconPainter.Capsule(new Vector2(22, 22), new Vector2(32, 66), 4.5f), W);
                p.Fill(IconPainter.Capsule(new Vector2(32, 68), new Vector2(74, 68), 4.5f), W);
                p.Fill(IconPainter.Circle(new Vector2(36, 80), 7), W);
                p.Fill(IconPainter.Circle(new Vector2(68, 80), 7), W);
                break;
            case House:
                p.Fill(IconPainter.Polygon(new[] { new Vector2(48, 12), new Vector2(86, 46), new Vector2(10, 46) }, 4), W);
                // The walls span y 36 to 84 and so overlap the roof, whose base is at 46. The
                // door's cut-out runs from 58 to 86, past the bottom of the walls, which leaves
                // the doorway open below.
                p.Fill(IconPainter.Subtract(IconPainter.RoundRect(new Vector2(48, 60), new Vector2(26, 24), 5), IconPainter.RoundRect(new Vector2(48, 72), new Vector2(8, 14), 3)), W);
                break;
            case SpeakerOn:
            case SpeakerOff:
                p.Fill(IconPainter.Polygon(new[] { new Vector2(14, 36), new Vector2(30, 36), new Vector2(50, 18), new Vector2(50, 78), new Vector2(30, 60), new Vector2(14, 60) }, 4), W);
                if (name == SpeakerOn)
                {
                    // The lambda is negative to the right of x = 58, so the intersection keeps
                    // only the part of the ring facing away from the cone. The larger ring is cut
                    // at 60 in the same way.
                    p.Fill(IconPainter.Intersect(IconPainter.Ring(new Vector2(50, 48), 16, 6), p2 => 58 - p2.X), W);
                    p.Fill(IconPainter.Intersect(IconPainter.Ring(new Vector2(50, 48), 30, 6), p2 => 60 - p2.X), W);
                }
                else
                {
                    p.Fill(IconPainter.Capsule(new Vector2(60, 36), new Vector2(82, 60), 4.5f), W);
                    p.Fill(IconPainter.Capsule(new Vector2(82, 36), new Vector2(60, 60), 4.5f), W);
                }
                break;
            case Vibration:
                p.Fill(IconPainter.Subtract(IconPainter.RoundRect(c, new Vector2(17, 30), 7), IconPainter.RoundRect(c, new Vector2(10, 21), 3)), W);
                // Mirrors the two bars on either side of the body: x is 22 and 74 for the inner
                // pair, 12 and 84 for the shorter outer pair.
                foreach (var s in new[] { -1f, 1f })
                {
                    p.Fill(IconPainter.Capsule(new Vector2(48 + s * 26, 32), new Vector2(48 + s * 26, 64), 3.5f), W);
                    p.Fill(IconPainter.Capsule(new Vector2(48 + s * 36, 38), new Vector2(48 + s * 36, 58), 3.5f), W);
                }
                break;
            case Close:
                p.Fill(IconPainter.Capsule(new Vector2(24, 24), new Vector2(72, 72), 8), W);
                p.Fill(IconPainter.Capsule(new Vector2(72, 24), new Vector2(24, 72), 8), W);
                break;
            case Check:
                p.Fill(IconPainter.Capsule(new Vector2(20, 50), new Vector2(40, 70), 8), W);
                p.Fill(IconPainter.Capsule(new Vector2(40, 70), new Vector2(76, 28), 8), W);
                break;
            case Plus:
                p.Fill(IconPainter.Capsule(new Vector2(48, 20), new Vector2(48, 76), 8), W);
                p.Fill(IconPainter.Capsule(new Vector2(20, 48), new Vector2(76, 48), 8), W);
                break;
            case ArrowLeft:
            case ArrowRight:
                {
                    // The sign mirrors one chevron about x = 48. For the left arrow the tip is at
                    // 34 and the tails at 58; for the right arrow the tip is at 62 and the tails
                    // at 38.
                    float s = name == ArrowLeft ? 1 : -1;
                    p.Fill(IconPainter.Capsule(new Vector2(48 + s * 10, 20), new Vector2(48 - s * 14, 48), 8), W);
                    p.Fill(IconPainter.Capsule(new Vector2(48 - s * 14, 48), new Vector2(48 + s * 10, 76), 8), W);
                    break;
                }
            case Lock:
                // Keeps the ring above y = 44 as the shackle. The two capsules at x = 31 and 65,
                // which is 48 minus and plus the ring's radius of 17, carry it down into the body,
                // whose top is at 42.
                p.Fill(IconPainter.Intersect(IconPainter.Ring(new Vector2(48, 40), 17, 8), p2 => p2.Y - 44), W);
                p.Fill(IconPainter.Capsule(new Vector2(31, 40), new Vector2(31, 50), 4), W);
                p.Fill(IconPainter.Capsule(new Vector2(65, 40), new Vector2(65, 50), 4), W);
                p.Fill(IconPainter.Subtract(IconPainter.RoundRect(new Vector2(48, 64), new Vector2(28, 22), 7), IconPainter.Circle(new Vector2(48, 62), 6)), W);
                break;
            case Play:
                p.Fill(IconPainter.Polygon(new[] { new Vector2(30, 18), new Vector2(80, 48), new Vector2(30, 78) }, 6), W);
                break;
            case Advert:
                p.Fill(IconPainter.Subtract(IconPainter.RoundRect(c, new Vector2(38, 28), 10), IconPainter.Polygon(new[] { new Vector2(40, 34), new Vector2(62, 48), new Vector2(40, 62) }, 3)), W);
                break;
            case Table:
                p.Fill(IconPainter.Polygon(new[] { new Vector2(22, 30), new Vector2(74, 30), new Vector2(86, 52), new Vector2(10, 52) }, 4), W);
                p.Fill(IconPainter.Capsule(new Vector2(20, 56), new Vector2(18, 80), 5), W);
                p.Fill(IconPainter.Capsule(new Vector2(76, 56), new Vector2(78, 80), 5), W);
                break;
            case Exit:
                // The cut-out is centred 2 pixels right of the frame, so the left side is 10 thick
                // and the right side 6. The arrow starts inside the opening and crosses the
                // thinner side.
                p.Fill(IconPainter.Subtract(IconPainter.RoundRect(new Vector2(38, 48), new Vector2(22, 34), 6), IconPainter.RoundRect(new Vector2(40, 48), new Vector2(14, 26), 3)), W);
                p.Fill(IconPainter.Capsule(new Vector2(44, 48), new Vector2(82, 48), 5), W);
                p.Fill(IconPainter.Capsule(new Vector2(70, 36), new Vector2(82, 48), 5), W);
                p.Fill(IconPainter.Capsule(new Vector2(70, 60), new Vector2(82, 48), 5), W);
                break;
            case Trade:
                // The lower arrow is the upper one turned half a circle about (48, 48), so a point
                // (x, y) becomes (96 - x, 96 - y): the tip at (84, 34) matches the one at (12,
                // 62). Move both together.
                p.Fill(IconPainter.Capsule(new Vector2(18, 34), new Vector2(72, 34), 5.5f), W);
                p.Fill(IconPainter.Polygon(new[] { new Vector2(66, 20), new Vector2(84, 34), new Vector2(66, 48) }, 3), W);
                p.Fill(IconPainter.Capsule(new Vector2(24, 62), new Vector2(78, 62), 5.5f), W);
                p.Fill(IconPainter.Polygon(new[] { new Vector2(30, 48), new Vector2(12, 62), new Vector2(30, 76) }, 3), W);
                break;
            case Bubbles:
                // Centres fall at 22, 48 and 74 on both axes, which centres the grid; a step of 26
                // with radius 11 leaves 4 pixels between neighbours.
                for (int y = 0; y < 3; y++)
                    for (int x = 0; x < 3; x++)
                        p.Fill(IconPainter.Circle(new Vector2(22 + x * 26, 22 + y * 26), 11), W);
                break;
            case Retry:
                // Only the sign matters here: the upper right quarter returns 1 and is dropped,
                // the rest returns -1 and is kept. The arrowhead is drawn in the quarter this
                // clears.
                p.Fill(IconPainter.Intersect(IconPainter.Ring(c, 26, 9), p2 => (p2.X > 48 && p2.Y < 48) ? 1 : -1), W);
                p.Fill(IconPainter.Polygon(new[] { new Vector2(58, 10), new Vector2(80, 24), new Vector2(56, 36) }, 2), W);
                break;
            case NoWifi:
                {
                    // Common centre of the arcs. The lambda is negative where the sideways
                    // distance from it is less than the height above it, a 90-degree wedge: 30
                    // pixels up, x from 18 to 78 is kept.
                    var o = new Vector2(48, 74);
                    foreach (var r in new[] { 46f, 30f })
                        p.Fill(IconPainter.Intersect(IconPainter.Ring(o, r, 8), p2 => MathF.Abs(p2.X - o.X) - (o.Y - p2.Y) * 1.0f), W);
                    p.Fill(IconPainter.Circle(o + new Vector2(0, -6), 7), W);
                    p.Fill(IconPainter.Capsule(new Vector2(16, 14), new Vector2(82, 82), 5), W);
                    break;
                }
            case Heart:
                p.Fill(IconPainter.Heart(c + new Vector2(0, -4), 38), W);
                break;
            case Shield:
                p.Fill(IconPainter.Polygon(new[] { new Vector2(48, 10), new Vector2(82, 22), new Vector2(78, 52), new Vector2(48, 86), new Vector2(18, 52), new Vector2(14, 22) }, 5), W);
                break;
            default:
                // A misspelt name ends here, so it shows as a bare ring instead of throwing.
                p.Fill(IconPainter.Ring(c, 30, 6), W);
                break;
        }
    }
}
