using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A card that closes up around a row it may lose: while none of the objects of <see cref="slot"/> is shown,
/// the card is <see cref="amount"/> shorter, so no empty hole is left where the button was.
/// </summary>
public sealed class ClosesUp : Behaviour
{
    public GameObject[] slot = System.Array.Empty<GameObject>();
    public float fullHeight;
    public float amount;

    protected override void Update()
    {
        bool filled = false;
        foreach (var go in slot) if (Alive(go) && go.ActiveSelf) { filled = true; break; }
        if (Transform is not RectTransform rt) return;
        float h = filled ? fullHeight : fullHeight - amount;
        float by = h - rt.SizeDelta.Y;
        if (by == 0) return;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, h);
        // The card's white face and its shadow are children of a fixed size: they close up with it.
        foreach (var part in new[] { "Face", "Shadow" })
            if (Transform.Find(part) is RectTransform c) c.SizeDelta += new Vector2(0, by);
    }
}
