using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A light of a composite toy: each press switches its glow (the material's emission) on or off.</summary>
public class FidgetLight : StaqchaniBehaviour
{
    public bool light;
    public Renderer rendere;
    public bool tick;

    bool initialized;

    protected override void Start()
    {
        rendere = GetComponent<Renderer>();
        initialized = true;
    }

    /// <summary>A toy shown again starts unplayed: dark and unticked.</summary>
    protected override void OnEnable()
    {
        if (!initialized) return;
        if (light && rendere is not null) rendere.Material.DisableKeyword(Material.EmissionKeyword);
        light = false;
        tick = false;
    }

    protected override void OnPointerDown()
    {
        if (rendere is not null)
        {
            if (light) rendere.Material.DisableKeyword(Material.EmissionKeyword);
            else rendere.Material.EnableKeyword(Material.EmissionKeyword);
        }
        light = !light;
        ReportToOwner(ref tick);
    }

    public override void Reset() => tick = false;
}
