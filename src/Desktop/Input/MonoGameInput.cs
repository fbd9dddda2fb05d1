using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Turns MonoGame's polled mouse, keyboard and touch state into the engine's input sample. Window pixels
/// have a top-left origin; the engine's have a bottom-left one, so y is flipped here and nowhere else.
/// </summary>
public sealed class MonoGameInput : IInputSource
{
    readonly Func<int> windowHeight;
    bool escapeWasDown;
    readonly Dictionary<int, int> fingerIds = new();
    readonly List<int> seen = new();

    /// <summary>Keyboard state of the last sample, for the host's own shortcuts.</summary>
    public KeyboardState Keyboard { get; private set; }

    public MonoGameInput(Func<int> windowHeight) { this.windowHeight = windowHeight; }

    /// <summary>Window pixel (top-left origin) to engine screen pixel (bottom-left origin).</summary>
    public static System.Numerics.Vector2 FlipY(float x, float y, int height) => new(x, height - y);

    public void Sample(InputSample into)
    {
        int h = windowHeight();
        var mouse = Mouse.GetState();
        into.PointerPosition = FlipY(mouse.X, mouse.Y, h);
        into.PointerHeld = mouse.LeftButton == ButtonState.Pressed;

        Keyboard = Microsoft.Xna.Framework.Input.Keyboard.GetState();
        bool esc = Keyboard.IsKeyDown(Keys.Escape);
        into.BackPressed = esc && !escapeWasDown;
        escapeWasDown = esc;

        SampleTouches(into, h);
    }

    void SampleTouches(InputSample into, int h)
    {
        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (Exception) { return; }

        seen.Clear();
        foreach (var t in touches)
        {
            if (t.State is TouchLocationState.Released or TouchLocationState.Invalid) continue;
            if (!fingerIds.TryGetValue(t.Id, out int id))
            {
                id = LowestFreeId();
                fingerIds[t.Id] = id;
            }
            seen.Add(t.Id);
            into.Fingers.Add(new FingerSample { Id = id, Position = FlipY(t.Position.X, t.Position.Y, h) });
        }
        if (fingerIds.Count != seen.Count)
            foreach (var key in fingerIds.Keys.ToArray())
                if (!seen.Contains(key)) fingerIds.Remove(key);

        if (into.Fingers.Count > 0)
        {
            // SDL also moves the mouse for the first finger; the fingers already report it as a touch.
            into.PointerIsFinger = true;
            into.PointerPosition = into.Fingers[0].Position;
            into.PointerHeld = true;
        }
    }

    int LowestFreeId()
    {
        for (int id = 0; ; id++)
            if (!fingerIds.ContainsValue(id)) return id;
    }
}
