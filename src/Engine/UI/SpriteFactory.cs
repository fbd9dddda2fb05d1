using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Procedural UI sprites, white with anti-aliased alpha edges so an image's colour tints them: rounded
/// rectangles and pills (nine-slice borders), circles, rings and soft shadows, plus a vertical gradient.
/// Each is generated once per set of parameters and shared (sprites are read-only).
/// </summary>
public static class SpriteFactory
{
    static readonly SpriteCache cache = new();

    static Sprite Cached(string key, Func<Sprite> make) => cache.Get(key, make);

    /// <summary>A rounded rectangle for slicing: corners of <paramref name="radius"/> pixels, border = radius.</summary>
    public static Sprite RoundedRect(int radius)
    {
        radius = Math.Max(1, radius);
        return Cached($"rr{radius}", () =>
        {
            int size = radius * 2 + 4;
            var tex = Shape(size, size, $"RoundedRect{radius}", (x, y) => Coverage(RoundedBoxDistance(x, y, size, size, radius)));
            float b = radius + 1;
            return new Sprite(tex, border: new Vector4(b, b, b, b), name: tex.Name);
        });
    }

    /// <summary>A pill (fully rounded ends) of the given height, sliced so it stretches to any width.</summary>
    public static Sprite Pill(int height) => RoundedRect(Math.Max(2, height / 2));

    /// <summary>A filled circle of the given diameter in pixels.</summary>
    public static Sprite Circle(int diameter)
    {
        diameter = Math.Max(2, diameter);
        return Cached($"c{diameter}", () =>
        {
            float r = diameter * 0.5f;
            var tex = Shape(diameter, diameter, $"Circle{diameter}", (x, y) => Coverage(Vector2.Distance(new(x, y), new(r, r)) - (r - 0.5f)));
            return new Sprite(tex, name: tex.Name);
        });
    }

    /// <summary>A ring of the given outer diameter and line thickness in pixels.</summary>
    public static Sprite Ring(int diameter, int thickness)
    {
        diameter = Math.Max(2, diameter);
        thickness = Math.Clamp(thickness, 1, diameter / 2);
        return Cached($"ring{diameter}_{thickness}", () =>
        {
            float r = diameter * 0.5f, mid = r - 0.5f - thickness * 0.5f;
            var tex = Shape(diameter, diameter, $"Ring{diameter}", (x, y) =>
                Coverage(MathF.Abs(Vector2.Distance(new(x, y), new(r, r)) - mid) - thickness * 0.5f));
            return new Sprite(tex, name: tex.Name);
        });
    }

    /// <summary>
    /// A soft shadow: a rounded rectangle of <paramref name="radius"/> blurred over <paramref name="blur"/>
    /// pixels, sliced so it stretches; draw it slightly larger than and under the card it shades.
    /// </summary>
    public static Sprite SoftShadow(int radius, int blur)
    {
        radius = Math.Max(1, radius);
        blur = Math.Max(1, blur);
        return Cached($"sh{radius}_{blur}", () =>
        {
            int size = (radius + blur) * 2 + 4;
            var tex = Shape(size, size, $"SoftShadow{radius}_{blur}", (x, y) =>
            {
                float d = RoundedBoxDistance(x, y, size, size, radius + blur) + blur;
                // Smooth falloff from the inner edge outwards over the blur width.
                float t = MathX.Clamp01((d + blur) / (2f * blur));
                return 1 - t * t * (3 - 2 * t);
            });
            float b = radius + blur + 2;
            return new Sprite(tex, border: new Vector4(b, b, b, b), name: tex.Name);
        });
    }

    /// <summary>A vertical gradient (top colour to bottom colour), 4 pixels wide; stretch it over a background.</summary>
    public static Sprite VerticalGradient(Color top, Color bottom, int height = 256)
    {
        return Cached($"vg{top}{bottom}{height}", () =>
        {
            var tex = new Texture2D(4, height, "Gradient");
            for (int y = 0; y < height; y++)
            {
                var c = Color.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1));
                for (int x = 0; x < 4; x++) tex.SetPixel(x, y, c);
            }
            return new Sprite(tex, name: tex.Name);
        });
    }

    static Texture2D Shape(int w, int h, string name, Func<float, float, float> alphaAt)
    {
        var tex = new Texture2D(w, h, name);
        var px = tex.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = MathX.Clamp01(alphaAt(x + 0.5f, y + 0.5f));
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return tex;
    }

    /// <summary>Alpha from a signed distance (negative inside): one pixel of anti-aliasing.</summary>
    static float Coverage(float d) => MathX.Clamp01(0.5f - d);

    /// <summary>Signed distance to a rounded box inset 1 pixel inside a w x h texture.</summary>
    static float RoundedBoxDistance(float x, float y, int w, int h, float radius)
    {
        float hx = w * 0.5f - 1, hy = h * 0.5f - 1;
        float px = MathF.Abs(x - w * 0.5f) - (hx - radius);
        float py = MathF.Abs(y - h * 0.5f) - (hy - radius);
        float outside = new Vector2(MathF.Max(px, 0), MathF.Max(py, 0)).Length();
        return outside + MathF.Min(MathF.Max(px, py), 0) - radius;
    }
}
