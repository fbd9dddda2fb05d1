using BubbleBazaar.Engine;
using Microsoft.Xna.Framework.Input.Touch;

namespace BubbleBazaar.Desktop;

/// <summary>
/// Maps the touch panel's fingers onto the engine's sample. Every finger is a touch (small ids reused as
/// fingers lift). The primary pointer is the finger that began the press, alone: lifting it releases the
/// pointer even while other fingers rest, and a finger that came later never takes the pointer over; a
/// new press begins only once every finger is up.
/// </summary>
public sealed class TouchPointer
{
    readonly Dictionary<int, int> fingerIds = new();
    readonly List<int> seen = new();
    int primary = -1;            // panel id of the finger holding the pointer
    bool waitForAllUp;           // the primary lifted while others stayed
    bool hadFingers;
    System.Numerics.Vector2 lastPrimary;

    public void Map(TouchCollection touches, int height, InputSample into)
    {
        seen.Clear();
        bool primaryDown = false;
        foreach (var t in touches)
        {
            if (t.State is TouchLocationState.Released or TouchLocationState.Invalid) continue;
            if (!fingerIds.TryGetValue(t.Id, out int id))
            {
                id = LowestFreeId();
                fingerIds[t.Id] = id;
            }
            seen.Add(t.Id);
            var p = MonoGameInput.FlipY(t.Position.X, t.Position.Y, height);
            into.Fingers.Add(new FingerSample { Id = id, Position = p });
            if (primary < 0 && !waitForAllUp) primary = t.Id;
            if (t.Id == primary) { primaryDown = true; lastPrimary = p; }
        }
        if (fingerIds.Count != seen.Count)
            foreach (var key in fingerIds.Keys.ToArray())
                if (!seen.Contains(key)) fingerIds.Remove(key);

        if (into.Fingers.Count == 0)
        {
            primary = -1;
            waitForAllUp = false;
            if (!hadFingers) return;
            // The frame the last finger lifts is the release, where the press was (not wherever the mouse is).
            hadFingers = false;
            into.PointerIsFinger = true;
            into.PointerPosition = lastPrimary;
            into.PointerHeld = false;
            return;
        }
        hadFingers = true;
        if (!primaryDown && primary >= 0)
        {
            primary = -1;
            waitForAllUp = true;
        }
        // SDL also moves the mouse for the first finger; the fingers already report it as a touch.
        into.PointerIsFinger = true;
        into.PointerPosition = lastPrimary;
        into.PointerHeld = primaryDown;
    }

    int LowestFreeId()
    {
        for (int id = 0; ; id++)
            if (!fingerIds.ContainsValue(id)) return id;
    }
}
