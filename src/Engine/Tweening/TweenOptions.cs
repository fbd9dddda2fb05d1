namespace BubbleBazaar.Engine;

/// <summary>How a rotation tween reads its Euler target.</summary>
public enum RotateMode
{
    /// <summary>Absolute target; each axis turns the shortest way (350 to 10 turns +20).</summary>
    Fast,
    /// <summary>Absolute target taken literally; each axis turns by target minus current angle (720 spins twice).</summary>
    FastBeyond360,
    /// <summary>The angles are added to the current rotation about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>The angles are added to the current rotation about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Runs backwards to the start value, then forwards again.</summary>
    Yoyo,
    /// <summary>Continues from the end value by the same change (positions, scales and plain values).</summary>
    Incremental,
}

/// <summary>An object with a colour whose alpha a fade tween can animate (UI images, labels).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
