using BubbleBazaar.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Turns MonoGame's polled mouse, keyboard, pad and touch state into the engine's input sample. Window
/// pixels have a top-left origin; the engine's have a bottom-left one, so y is flipped here and nowhere else.
/// Key presses also come from the window's key events, so a tap shorter than a frame is not lost.
/// </summary>
public sealed class MonoGameInput : IInputSource
{
    readonly Func<int> windowHeight;
    readonly TouchPointer touch = new();
    NavKeys keysWereHeld, keysTapped;
    bool escapeWasDown, escapeTapped;
    // An Enter that went down with Alt belongs to the full-screen toggle until it is released, whichever key of
    // the chord lifts first.
    bool altByEvent, altSinceSample, enterIsChord;

    /// <summary>Keyboard state of the last sample, for the host's own shortcuts.</summary>
    public KeyboardState Keyboard { get; private set; }

    public MonoGameInput(Func<int> windowHeight, GameWindow window = null)
    {
        this.windowHeight = windowHeight;
        if (window is null) return;
        window.KeyDown += (_, e) => Latch(e.Key);
        window.KeyUp += (_, e) => { if (e.Key is Keys.LeftAlt or Keys.RightAlt) altByEvent = false; };
    }

    /// <summary>Window pixel (top-left origin) to engine screen pixel (bottom-left origin).</summary>
    public static System.Numerics.Vector2 FlipY(float x, float y, int height) => new(x, height - y);

    void Latch(Keys key)
    {
        if (key == Keys.Escape) escapeTapped = true;
        else if (key is Keys.LeftAlt or Keys.RightAlt) altByEvent = altSinceSample = true;
        else if (key == Keys.Enter && altByEvent) enterIsChord = true;
        else keysTapped |= NavKey(key);
    }

    public void Sample(InputSample into)
    {
        int h = windowHeight();
        var mouse = Mouse.GetState();
        into.PointerPosition = FlipY(mouse.X, mouse.Y, h);
        into.PointerHeld = mouse.LeftButton == ButtonState.Pressed;

        Keyboard = Microsoft.Xna.Framework.Input.Keyboard.GetState();
        bool esc = Keyboard.IsKeyDown(Keys.Escape);
        into.BackPressed = (esc && !escapeWasDown) || escapeTapped;
        escapeWasDown = esc;
        escapeTapped = false;

        // An Alt released while another window had the keyboard sends us no key-up.
        if (!AltDown(Keyboard) && !altSinceSample) altByEvent = false;
        altSinceSample = false;
        var held = KeysHeld(Keyboard);
        bool enterDown = Keyboard.IsKeyDown(Keys.Enter);
        if (enterDown && AltDown(Keyboard)) enterIsChord = true;
        // Alt+Enter is the window's full-screen key, not a press.
        if (enterIsChord && !Keyboard.IsKeyDown(Keys.Space))
        {
            held &= ~NavKeys.Submit;
            keysTapped &= ~NavKeys.Submit;
        }
        if (!enterDown) enterIsChord = false;
        into.KeysHeld = held;
        into.KeysPressed = (held & ~keysWereHeld) | (keysTapped & ~keysWereHeld);
        keysWereHeld = held;
        keysTapped = NavKeys.None;

        into.Pad = FirstPad();

        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (Exception) { return; }
        touch.Map(touches, h, into);
    }

    static bool AltDown(KeyboardState k) => k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);

    static NavKeys NavKey(Keys k) => k switch
    {
        Keys.Up => NavKeys.Up,
        Keys.Down => NavKeys.Down,
        Keys.Left => NavKeys.Left,
        Keys.Right => NavKeys.Right,
        Keys.Tab => NavKeys.Tab,
        Keys.Enter or Keys.Space => NavKeys.Submit,
        Keys.Home => NavKeys.Home,
        Keys.End => NavKeys.End,
        _ => NavKeys.None,
    };

    static NavKeys KeysHeld(KeyboardState k)
    {
        var held = NavKeys.None;
        foreach (var key in k.GetPressedKeys()) held |= NavKey(key);
        if (AltDown(k)) held &= ~NavKeys.Submit;
        if (k.IsKeyDown(Keys.LeftShift) || k.IsKeyDown(Keys.RightShift)) held |= NavKeys.Shift;
        return held;
    }

    /// <summary>The first connected pad, or a disconnected sample.</summary>
    public static GamePadSample FirstPad()
    {
        try
        {
            for (int i = 0; i < GamePad.MaximumGamePadCount; i++)
            {
                var s = GamePad.GetState(i);
                if (!s.IsConnected) continue;
                var b = PadButtons.None;
                if (s.Buttons.A == ButtonState.Pressed) b |= PadButtons.A;
                if (s.Buttons.B == ButtonState.Pressed) b |= PadButtons.B;
                if (s.Buttons.Start == ButtonState.Pressed) b |= PadButtons.Start;
                if (s.DPad.Up == ButtonState.Pressed) b |= PadButtons.DPadUp;
                if (s.DPad.Down == ButtonState.Pressed) b |= PadButtons.DPadDown;
                if (s.DPad.Left == ButtonState.Pressed) b |= PadButtons.DPadLeft;
                if (s.DPad.Right == ButtonState.Pressed) b |= PadButtons.DPadRight;
                var stick = s.ThumbSticks.Left;
                return new GamePadSample { Connected = true, LeftStick = new System.Numerics.Vector2(stick.X, stick.Y), Held = b };
            }
        }
        catch (Exception) { }
        return default;
    }

    /// <summary>The index of the first connected pad, or -1.</summary>
    public static int FirstPadIndex()
    {
        try
        {
            for (int i = 0; i < GamePad.MaximumGamePadCount; i++)
                if (GamePad.GetCapabilities(i).IsConnected) return i;
        }
        catch (Exception) { }
        return -1;
    }
}
