namespace BubbleBazaar.Engine;

/// <summary>
/// Fades and gates a whole subtree: <see cref="Alpha"/> multiplies every graphic below, a group that is
/// not <see cref="Interactable"/> disables the controls below, and one that does not
/// <see cref="BlocksRaycasts"/> lets the pointer through everything below.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = MathX.Clamp01(value); }
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups;
}
