using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// Base of everything a canvas draws. A graphic on an active object under a canvas is drawn in
/// hierarchy order (parents before children, later siblings on top). When <see cref="RaycastTarget"/> is
/// set it also takes the pointer: it blocks presses from reaching the 3D scene and receives UI events.
/// </summary>
public abstract class Graphic : Component, IHasColor
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set { if (value == raycastTarget) return; raycastTarget = value; GameObject?.World.UI.MarkChanged(); } // masks leave out hidden non-targets
    }
    bool raycastTarget = true;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The canvas this graphic was last drawn under (set by the UI refresh).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Slot for the host's per-graphic cache (text layout); the engine never reads it.</summary>
    public object? HostCache;

    /// <summary>Whether a screen point hits this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform is { } rt && rt.ContainsWorldPoint(screenPoint);

    /// <summary>Sets the alpha only.</summary>
    public void SetAlpha(float a) { var c = Color; c.A = a; Color = c; }

    protected internal override void OnCloned(Component original) { HostCache = null; Canvas = null; }
}
