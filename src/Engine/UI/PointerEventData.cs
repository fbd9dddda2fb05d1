using System.Numerics;

namespace BubbleBazaar.Engine;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// The state of the primary pointer as handed to UI event handlers. Positions are screen pixels,
/// bottom-left origin. Handlers may be called directly by game code with a made-up (or null) instance.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta;
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition;
    public PointerButton Button = PointerButton.Left;

    /// <summary>The object under the pointer (the raycast hit), if any.</summary>
    public GameObject? PointerEnter;
    /// <summary>The object that received the press (its down or click handler).</summary>
    public GameObject? PointerPress;
    /// <summary>The object receiving drag events.</summary>
    public GameObject? PointerDrag;
    public bool Dragging;
    /// <summary>A press on an object becomes a click only while this stays true (a drag elsewhere clears it).</summary>
    public bool EligibleForClick;
    /// <summary>Cleared by an initialise-potential-drag handler to start dragging without the movement threshold.</summary>
    public bool UseDragThreshold = true;
    /// <summary>Unscaled time when the press began.</summary>
    public double PressTime;

    public PointerEventData() { }
    public PointerEventData(Vector2 position) { Position = position; PressPosition = position; }
}
