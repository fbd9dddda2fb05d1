namespace BubbleBazaar.Engine;

/// <summary>The keys that move focus and press without a mouse (arrows, Tab, Enter or Space, Home, End).</summary>
[Flags]
public enum NavKeys
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
    Tab = 16,
    /// <summary>Held with Tab, it walks backwards.</summary>
    Shift = 32,
    /// <summary>Enter or Space: presses what has the focus, for as long as it is held.</summary>
    Submit = 64,
    Home = 128,
    End = 256,
    Arrows = Up | Down | Left | Right,
}
