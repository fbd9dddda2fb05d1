using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>Draws the graphic on its object once more behind itself, offset and tinted (a drop shadow on text or icons).</summary>
public sealed class Shadow : Component
{
    public Color EffectColor = new(0.227f, 0.18f, 0.36f, 0.25f);
    /// <summary>Offset in canvas units (down is negative y).</summary>
    public Vector2 EffectDistance = new(0, -3);
}
