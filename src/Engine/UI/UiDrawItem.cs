using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// One graphic to draw, with what its ancestors add: the clip rectangle of enclosing masks (screen
/// pixels), the product of enclosing canvas-group alphas, and the press / hover visuals of enclosing
/// controls (a scale-and-offset applied to drawn geometry only, never to hit tests).
/// </summary>
public struct UiDrawItem
{
    public Graphic Graphic;
    public bool Clipped;
    public Rect Clip;
    public float Alpha;
    /// <summary>Drawn position = world position * VisualScale + VisualOffset (screen pixels).</summary>
    public Vector2 VisualScale;
    public Vector2 VisualOffset;
    /// <summary>Multiplied into the graphic's colour.</summary>
    public Color Tint;
    /// <summary>Fraction by which RGB moves towards white (hover).</summary>
    public float Brighten;
    internal bool BlocksRaycasts;

    public Vector2 ApplyVisual(Vector2 world) => world * VisualScale + VisualOffset;

    /// <summary>The colour to draw <paramref name="c"/> with under this item's tint, brightening and alpha.</summary>
    public Color Shade(Color c)
    {
        var t = c * Tint;
        if (Brighten != 0)
        {
            t.R += (1 - t.R) * Brighten;
            t.G += (1 - t.G) * Brighten;
            t.B += (1 - t.B) * Brighten;
        }
        t.A *= Alpha;
        return t;
    }
}
