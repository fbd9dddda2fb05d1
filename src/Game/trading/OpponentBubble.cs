using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A short speech bubble beside the opponent's hand: why it refuses or asks for more, or that it wants the
/// deal. It pops up next to where the hand rests and hides itself after a moment.
/// </summary>
public sealed class OpponentBubble : Behaviour
{
    public Text label;
    /// <summary>The world point the bubble sits beside (the opponent hand's resting place).</summary>
    public Vector3 anchor;
    /// <summary>Screen offset from the anchor, in canvas units.</summary>
    public Vector2 offset = new(150, 0);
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

    public void Say(OpponentMove move, OpponentReason why)
    {
        var text = TextFor(move, why);
        if (text is null || label is null) return;
        label.Value = text;
        var cam = World.MainCamera;
        if (cam is not null && Transform is RectTransform rt)
        {
            var s = cam.WorldToScreenPoint(anchor);
            float scale = rt.Parent is RectTransform p && p.LossyScale.X > 0 ? p.LossyScale.X : 1f;
            rt.Position = new Vector3(s.X + offset.X * scale, s.Y + offset.Y * scale, 0);
        }
        GameObject.SetActive(true);
        Transform.DOKill(false);
        Transform.LocalScale = new Vector3(0.6f);
        Transform.DOScale(Vector3.One, 0.18f).SetEase(Ease.OutBack);
        left = showFor;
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
