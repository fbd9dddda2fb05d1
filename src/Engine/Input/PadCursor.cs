using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>
/// The pad's soft cursor. The left stick shows and moves it (the D-pad nudges it while it shows); while it
/// shows it is the pointer, and A held is the button (so it is touch 0, like the mouse). It hides after
/// <see cref="HideAfterSeconds"/> without pad input, and when the mouse or a finger is used.
/// </summary>
public sealed class PadCursor
{
    public const float DeadZone = 0.2f;
    public const float HideAfterSeconds = 4f;

    /// <summary>Speed at full tilt, in screen heights per second.</summary>
    public float Speed = 0.8f;

    float idle;

    public bool Visible { get; private set; }

    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>A is held while the cursor shows.</summary>
    public bool Pressed { get; private set; }

    internal void Hide()
    {
        Visible = false;
        Pressed = false;
    }

    /// <summary>One frame of pad input; <paramref name="appearAt"/> is where a hidden cursor shows up.</summary>
    internal void Update(in GamePadSample pad, float dt, float width, float height, Vector2 appearAt)
    {
        if (!pad.Connected) { Hide(); return; }
        var move = Tilt(pad.LeftStick);
        if (Visible)
        {
            // The D-pad steps slowly, for aiming at small parts.
            if ((pad.Held & PadButtons.DPadUp) != 0) move.Y += 0.35f;
            if ((pad.Held & PadButtons.DPadDown) != 0) move.Y -= 0.35f;
            if ((pad.Held & PadButtons.DPadRight) != 0) move.X += 0.35f;
            if ((pad.Held & PadButtons.DPadLeft) != 0) move.X -= 0.35f;
        }
        if (!Visible && move != Vector2.Zero)
        {
            Visible = true;
            Position = appearAt;
        }
        if (move != Vector2.Zero || pad.Held != PadButtons.None) idle = 0;
        else idle += dt;
        // A press in progress keeps the cursor, however long it is held still.
        if (Visible && idle >= HideAfterSeconds && !Pressed) Visible = false;
        if (Visible)
        {
            var p = Position + move * FocusNavigator.StepLength(Speed, dt, height);
            Position = new Vector2(Math.Clamp(p.X, 0, MathF.Max(0, width - 1)), Math.Clamp(p.Y, 0, MathF.Max(0, height - 1)));
        }
        Pressed = Visible && (pad.Held & PadButtons.A) != 0;
    }

    /// <summary>The stick past its dead zone, squared for fine aim near the centre; zero inside it.</summary>
    public static Vector2 Tilt(Vector2 stick)
    {
        float len = stick.Length();
        if (!(len > DeadZone)) return Vector2.Zero;
        float k = MathF.Min(1f, (len - DeadZone) / (1f - DeadZone));
        return stick / len * (k * k);
    }
}
