namespace BubbleBazaar.Game;

/// <summary>A button's own direction (in world space) along which it sinks.</summary>
public enum Axis
{
    Up = 0,
    Right = 1,
    Forward = 2,
}
