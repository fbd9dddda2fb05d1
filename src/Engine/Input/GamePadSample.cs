using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>The buttons of a pad that the game reads.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1,
    B = 2,
    Start = 4,
    DPadUp = 8,
    DPadDown = 16,
    DPadLeft = 32,
    DPadRight = 64,
    DPad = DPadUp | DPadDown | DPadLeft | DPadRight,
}

/// <summary>One pad as a host reports it: its left stick (x right, y up, each -1..1) and the buttons held.</summary>
public struct GamePadSample
{
    public bool Connected;
    public Vector2 LeftStick;
    public PadButtons Held;
}
