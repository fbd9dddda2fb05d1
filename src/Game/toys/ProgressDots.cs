using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A toy that counts towards completing its level.</summary>
public interface ICountingToy
{
    int Done { get; }
    int Required { get; }
}

/// <summary>
/// A quiet progress mark: a row of small dots on the toy, one lit for each press or part counted so far.
/// Swaps shared materials only when the count changes, so a frame costs nothing.
/// </summary>
public sealed class ProgressDots : Behaviour
{
    public ICountingToy Toy;
    public MeshRenderer[] Dots = System.Array.Empty<MeshRenderer>();
    public Material Lit;
    public Material Unlit;
    int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void Update()
    {
        if (Toy is null) return;
        int done = Math.Clamp(Toy.Done, 0, Dots.Length);
        if (done == shown) return;
        shown = done;
        for (int i = 0; i < Dots.Length; i++) Dots[i].SharedMaterial = i < done ? Lit : Unlit;
    }
}
