using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// Parks a modal's card above the screen and clears its backdrop whenever the modal is hidden, however it
/// was hidden, so that its drop-in plays again the next time it opens.
/// </summary>
public sealed class ModalRearm : Behaviour
{
    protected override void OnDisable()
    {
        var panel = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (panel is not null)
        {
            World.Tweens.Kill(panel);
            panel.LocalPosition = new Vector3(0, UiKit.ModalHiddenY, 0);
        }
        if (GetComponent<Image>() is { } backdrop)
        {
            World.Tweens.Kill(backdrop);
            backdrop.SetAlpha(0f);
        }
    }
}
