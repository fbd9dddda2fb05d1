using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Which parts of the toys keys and the pad can focus and press: bubbles ("obj"), keypad keys
/// ("Button"), the trading table's three buttons, a switch's two ends, and every part that takes
/// pointer presses itself (push buttons, lights, spinners). The press is the toy's own touch path.
/// </summary>
public static class KeyboardPlay
{
    static readonly string[] Tags = { "obj", "Button", "more", "accept", "deny" };

    public static void Configure(World world)
    {
        var targets = world.Input.Focus.Targets;
        foreach (var t in Tags) targets.PressableTags.Add(t);
        targets.IsPressable = IsSwitchEnd;
    }

    static bool IsSwitchEnd(Component c) =>
        c is Collider col && col.GetComponentInParent<SwitchButton>() is { } s && (s.Up == col || s.Down == col);
}
