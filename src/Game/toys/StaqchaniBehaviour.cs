using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The toy contract: what the rest of the game may call on any toy (and on the trading game).
/// Parts of a composite toy report their first use to the toy that owns them through <see cref="Clicked"/>.
/// </summary>
public abstract class StaqchaniBehaviour : Behaviour
{
    protected StaqchaniBehaviour() { }

    /// <summary>Returns the toy to its unplayed state.</summary>
    public abstract void Reset();

    /// <summary>A part of this toy was used for the first time.</summary>
    public virtual void Clicked() { }

    /// <summary>Recolours the toy.</summary>
    public virtual void SetMaterial(Material ma) { }

    /// <summary>
    /// The owning toy of a part: the active toy components on this object and then on each ancestor,
    /// nearest first; the part itself comes first, its owner second. Null when there is none.
    /// </summary>
    protected StaqchaniBehaviour FindOwner()
    {
        var list = GetComponentsInParent<StaqchaniBehaviour>();
        int seen = 0;
        foreach (var c in list)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (seen++ == 0) continue;
            return c;
        }
        return null;
    }

    /// <summary>Reports to the owning toy once; stays unticked while no owner is found, so the next use tries again.</summary>
    protected void ReportToOwner(ref bool tick)
    {
        if (tick) return;
        var owner = FindOwner();
        if (owner is null) return;
        owner.Clicked();
        tick = true;
    }
}
