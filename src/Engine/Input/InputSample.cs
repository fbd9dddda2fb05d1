using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>One finger reported by the host: its id and where it is while it touches the screen.</summary>
public struct FingerSample
{
    public int Id;
    public Vector2 Position;
}

/// <summary>
/// What a host reports once per frame: the primary pointer (position in screen pixels, bottom-left
/// origin; whether its button is held), the fingers currently on the screen, whether the back key
/// went down since the last sample, the navigation keys and the first pad.
/// </summary>
public sealed class InputSample
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool BackPressed;

    /// <summary>When set, the held pointer is not also reported as touch 0 (real fingers are driving it).</summary>
    public bool PointerIsFinger;

    public readonly List<FingerSample> Fingers = new();

    /// <summary>Navigation keys held at the time of the sample.</summary>
    public NavKeys KeysHeld;

    /// <summary>Navigation keys that went down since the last sample, even when already let go (a quick tap).</summary>
    public NavKeys KeysPressed;

    /// <summary>The first connected pad.</summary>
    public GamePadSample Pad;

    internal void Clear()
    {
        BackPressed = false;
        PointerIsFinger = false;
        Fingers.Clear();
        KeysHeld = KeysPressed = NavKeys.None;
        Pad = default;
    }
}

/// <summary>Fills an <see cref="InputSample"/> once per frame.</summary>
public interface IInputSource
{
    void Sample(InputSample into);
}
