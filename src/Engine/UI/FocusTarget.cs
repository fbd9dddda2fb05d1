using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Something a key or pad can press: an interface control, or a pressable 3D or 2D collider of the scene.
/// <see cref="Point"/> is where the press lands (screen pixels, bottom-left origin), <see cref="Rect"/>
/// what the focus ring surrounds.
/// </summary>
public readonly struct FocusTarget
{
    public readonly Component Control;
    public readonly Vector2 Point;
    public readonly Rect Rect;

    public FocusTarget(Component control, Vector2 point, Rect rect)
    {
        Control = control;
        Point = point;
        Rect = rect;
    }

    /// <summary>A part of a toy in the scene rather than an interface control.</summary>
    public bool IsWorld => Control is Collider or Collider2D;

    public bool IsEmpty => Control is null;
}
