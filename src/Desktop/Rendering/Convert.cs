using System.Numerics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace BubbleBazaar.Desktop;

/// <summary>Engine maths types to MonoGame's. Both use row vectors (v * M), so matrices copy element for element.</summary>
public static class Convert
{
    public static XMatrix ToXna(in Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static XVector3 ToXna(Vector3 v) => new(v.X, v.Y, v.Z);

    public static XVector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>Straight-alpha engine colour to a premultiplied byte colour (what AlphaBlend expects).</summary>
    public static XColor Premultiplied(Engine.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static XColor Opaque(Engine.Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
}
