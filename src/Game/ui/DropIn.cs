using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Gives a modal its open animation whenever it is shown, whoever shows it: the backdrop fades in and the
/// panel (first child) drops in from above. However the modal is hidden, the panel is parked above the
/// screen again, so the next showing drops in too.
/// </summary>
public sealed class DropIn : Behaviour
{
    protected override void OnEnable()
    {
        var backdrop = GetComponent<Image>();
        var panel = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (panel is null) return;
        // Already in place (opened by UiKit.OpenModal, or shown twice): nothing to replay.
        if (MathF.Abs(panel.LocalPosition.Y) < 1f && backdrop is { } b && b.Color.A > 0.01f) return;
        World.Tweens.Kill(panel);
        if (backdrop is not null) { World.Tweens.Kill(backdrop); backdrop.SetAlpha(0f); }
        panel.LocalPosition = new Vector3(0, UiKit.ModalHiddenY, 0);
        UiKit.OpenModal(GameObject);
    }

    protected override void OnDisable()
    {
        var panel = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (panel is null || !panel.IsAlive) return;
        World.Tweens.Kill(panel);
        panel.LocalPosition = new Vector3(0, UiKit.ModalHiddenY, 0);
        if (GetComponent<Image>() is { } backdrop) { World.Tweens.Kill(backdrop); backdrop.SetAlpha(0f); }
    }
}
