namespace BubbleBazaar.Engine;

/// <summary>
/// Fades and gates a whole subtree: <see cref="Alpha"/> multiplies every graphic below, a group that is
/// not <see cref="Interactable"/> disables the controls below, and one that does not
/// <see cref="BlocksRaycasts"/> lets the pointer through everything below.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;
    bool interactable = true, blocksRaycasts = true, ignoreParentGroups;

    // Each setting reaches the UI draw lists (alpha, raycast blocking, the controls' disabled tint).
    public float Alpha { get => alpha; set { float a = MathX.Clamp01(value); if (a == alpha) return; alpha = a; Changed(); } }
    public bool Interactable { get => interactable; set { if (value == interactable) return; interactable = value; Changed(); } }
    public bool BlocksRaycasts { get => blocksRaycasts; set { if (value == blocksRaycasts) return; blocksRaycasts = value; Changed(); } }
    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get => ignoreParentGroups; set { if (value == ignoreParentGroups) return; ignoreParentGroups = value; Changed(); } }

    void Changed() => GameObject?.World.UI.MarkChanged();
}
