/*
 * Holds a colour as four floats and offers ways to build, blend and compare it. Hex text and
 * hue-saturation-value input are both turned into plain RGBA, and each operation returns a new
 * value instead of changing its operands. Nothing clamps the components on construction, so
 * scaling or multiplying can take them outside 0..1.
 */
using System.Globalization;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>Linear RGBA colour with components 0..1 (values are treated as sRGB by the host).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex, float alpha = 1f)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // Short forms such as "#FFF" are rejected here, which also keeps the two-digit slices
        // below within the string.
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"bad colour '{hex}'");
        float Part(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        // Digits 6 and 7, when present, override the alpha argument. "#FF8000" with the default
        // alpha gives (1, 0.502, 0, 1).
        return new Color(Part(0), Part(2), Part(4), s.Length == 8 ? Part(6) : alpha);
    }

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Multiplies RGB by <paramref name="f"/>, keeping alpha (used for "darken 8%" style tints).</summary>
    public Color Scaled(float f) => new(R * f, G * f, B * f, A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Holding t to 0..1 means the blend can't overshoot either end colour.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Hue 0..1, saturation 0..1, value 0..1.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1f)
    {
        // The second modulo brings negative hues into range before scaling to six sectors: -0.25
        // becomes 0.75, then 4.5, so sector 4 with f = 0.5. At full saturation and value that
        // yields (0.5, 0, 1).
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    /// <summary>
    /// Alpha is multiplied too, so tinting by a half-transparent colour also halves the opacity.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public Vector4 ToVector4() => new(R, G, B, A);
    /// <summary>
    /// Exact comparison without a tolerance: colours reached by different arithmetic may differ,
    /// and a NaN component makes a colour unequal to itself.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
