using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A short speech bubble beside the opponent's hand: why it refuses or asks for more, or that it wants the
/// deal. It pops up beside the button the hand goes to press, on the side with more room, so the hand and
/// its shake stay in view, and hides itself after a moment.
/// </summary>
public sealed class OpponentBubble : Behaviour
{
    public Text label;
    /// <summary>Where the hand rests (world); the bubble keeps clear of it too.</summary>
    public Vector3 anchor;
    /// <summary>Room between the hand's centre and the bubble's near edge, in canvas units.</summary>
    public float clearance = 100f;
    /// <summary>Extra room when the hand shakes "no" from side to side.</summary>
    public float shakeRoom = 60f;
    /// <summary>The little triangle that points at the hand; it moves to the side the hand is on.</summary>
    public RectTransform tail;
    /// <summary>What the bubble stays under (the balance slider); optional.</summary>
    public RectTransform below;
    public float showFor = 2.2f;

    float left;

    /// <summary>The bubble's words for a move, or null when the move needs none.</summary>
    public static string TextFor(OpponentMove move, OpponentReason why) => move switch
    {
        OpponentMove.Refuse or OpponentMove.QuietRefuse => why switch
        {
            OpponentReason.TooManyToys => "Too many toys on the table!",
            OpponentReason.NotFair => "That's not fair to me!",
            _ => "No more from me!",
        },
        OpponentMove.AskForMore => why == OpponentReason.GaveEnough ? "I gave three - your turn!" : "One more toy, please!",
        OpponentMove.Propose => "Deal?",
        OpponentMove.Confirm => "Deal!",
        _ => null,
    };

    /// <summary>Shows the words for <paramref name="move"/> beside <paramref name="handAt"/>, the world point the hand goes to.</summary>
    public void Say(OpponentMove move, OpponentReason why, Vector3 handAt)
    {
        var text = TextFor(move, why);
        if (text is null || label is null) return;
        label.Value = text;
        var cam = World.MainCamera;
        if (cam is not null && Transform is RectTransform rt)
            Place(rt, cam.WorldToScreenPoint(anchor), cam.WorldToScreenPoint(handAt).X,
                move is OpponentMove.Refuse or OpponentMove.QuietRefuse);
        GameObject.SetActive(true);
        Transform.DOKill(false);
        Transform.LocalScale = new Vector3(0.6f);
        Transform.DOScale(Vector3.One, 0.18f).SetEase(Ease.OutBack);
        left = showFor;
    }

    /// <summary>
    /// In the hand's resting row, under <see cref="below"/>, clear of the hand both where it rests and where it
    /// presses (and shakes): right of both when the window has the room there, else left of both, else on the
    /// roomier side.
    /// </summary>
    void Place(RectTransform rt, Vector3 rest, float pressX, bool shakesNo)
    {
        float scale = rt.Parent is RectTransform p && p.LossyScale.X > 0 ? p.LossyScale.X : 1f;
        float width = Screen.Width;
        float w = rt.SizeDelta.X * scale, h = rt.SizeDelta.Y * scale;
        float c = clearance * scale, shake = shakesNo ? shakeRoom * scale : 0f;
        float right = System.MathF.Max(rest.X + c, pressX + c + shake);
        float left = System.MathF.Min(rest.X - c, pressX - c - shake);
        bool onLeft = right + w > width && (left - w >= 0f || left > width - right);
        // Pinned by the edge nearest the hand, kept whole inside the window.
        float near = onLeft ? System.Math.Clamp(left, System.MathF.Min(w, width), width) : System.Math.Clamp(right, 0f, System.MathF.Max(0f, width - w));
        float y = rest.Y;
        if (below is not null) y = System.MathF.Min(y, below.WorldRect.Y - 0.5f * h - 2f * scale);
        rt.Pivot = new Vector2(onLeft ? 1f : 0f, 0.5f);
        rt.Position = new Vector3(near, y, 0);
        tail?.Place(onLeft ? UiKit.Right : UiKit.Left, tail.SizeDelta, new Vector2(onLeft ? -2f : 2f, 0f));
    }

    public void Hide()
    {
        left = 0;
        Transform.DOKill(false);
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= Time.DeltaTime;
        if (left <= 0) Hide();
    }
}
