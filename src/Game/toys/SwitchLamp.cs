using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A small lamp beside a toggle switch, lit while the switch is thrown on (its Down end pressable).</summary>
public sealed class SwitchLamp : Behaviour
{
    public SwitchButton Switch;
    public MeshRenderer Lamp;
    public Material On;
    public Material Off;
    /// <summary>A soft halo shown round the lamp while it is lit (optional).</summary>
    public GameObject Glow;

    protected override void Update()
    {
        if (Switch is null || Lamp is null) return;
        var want = Switch.Down is not null && Switch.Down.Enabled ? On : Off;
        if (Lamp.SharedMaterial != want) Lamp.SharedMaterial = want;
        if (Glow is not null && Glow.ActiveSelf != (want == On)) Glow.SetActive(want == On);
    }
}
