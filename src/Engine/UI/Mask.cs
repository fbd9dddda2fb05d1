namespace BubbleBazaar.Engine;

/// <summary>
/// Clips everything below its object to its rectangle (screen-aligned bounds), for drawing and for the
/// pointer: a child outside the mask is neither seen nor hit. The object's own graphic is drawn when
/// <see cref="ShowMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : Component
{
    bool showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set { if (value == showMaskGraphic) return; showMaskGraphic = value; GameObject?.World.UI.MarkChanged(); }
    }
}
