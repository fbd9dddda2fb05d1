using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>Shows a soft glow around a fidget light while it is on.</summary>
public sealed class LightHalo : Behaviour
{
    public FidgetLight Light;
    public GameObject Halo;

    protected override void Update()
    {
        if (Light is null || Halo is null) return;
        if (Halo.ActiveSelf != Light.light) Halo.SetActive(Light.light);
    }
}
