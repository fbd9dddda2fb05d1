using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A spinner part: reports once it has been held for longer than <see cref="angleRequiredToTick"/> seconds in all.
/// It does not move the model (see <see cref="SpinWhileHeld"/>).
/// </summary>
public class RotatableFidget : StaqchaniBehaviour
{
    public float angleRequiredToTick = 1f;
    /// <summary>Seconds held since the last reset (time, despite the name).</summary>
    public float currentAngle;
    public bool tick;

    bool initialized;

    protected override void Start() => initialized = true;

    protected override void OnEnable()
    {
        if (initialized) Reset();
    }

    protected override void OnPointerHeld() => TickBehivour();

    /// <summary>One accumulation step: adds this frame's duration, reports once past the threshold.</summary>
    public void TickBehivour()
    {
        currentAngle += Time.DeltaTime;
        if (!tick && currentAngle > angleRequiredToTick) ReportToOwner(ref tick);
    }

    /// <summary>Reports to the owning toy at once.</summary>
    public void Tick() => ReportToOwner(ref tick);

    public override void Reset()
    {
        tick = false;
        currentAngle = 0;
    }
}
