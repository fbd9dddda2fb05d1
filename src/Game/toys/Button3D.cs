/*
 * Sinks a toy's button on press and raises it on release, when its first use is reported to the
 * owning toy; Start records the rest position that OnEnable and OnPointerUp restore.
 */
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A push button of a composite toy: sinks along one of its own axes while pressed, rises on release.</summary>
public class Button3D : StaqchaniBehaviour
{
    public Axis SnapTowards;
    public Vector3 Orignal;
    public float snap = 0.05f;
    public bool tick;

    const float MoveSeconds = 0.05f;
    bool initialized;

    protected override void Start()
    {
        Orignal = Transform.LocalPosition;
        initialized = true;
    }

    /// <summary>A toy shown again starts unplayed: up, pressable and unticked.</summary>
    protected override void OnEnable()
    {
        if (!initialized) return;
        // A move still running would carry the button away from the rest position set next.
        Transform.DOKill();
        Transform.LocalPosition = Orignal;
        SetCollider(true);
        tick = false;
    }

    protected override void OnPointerDown()
    {
        SetCollider(false);
        ToyCalls.PlayAudio("button");
        Vector3 dir;
        switch (SnapTowards)
        {
            case Axis.Up: dir = Transform.Up; break;
            case Axis.Right: dir = Transform.Right; break;
            case Axis.Forward: dir = Transform.Forward; break;
            default: return;
        }
        var target = Transform.Position - dir * snap;
        Transform.DOMove(target, MoveSeconds);
    }

    protected override void OnPointerUp()
    {
        // Goes to the recorded local position rather than back by snap, so a press caught mid-rise
        // leaves no drift.
        Transform.DOLocalMove(Orignal, MoveSeconds);
        SetCollider(true);
        ReportToOwner(ref tick);
    }

    void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }

    /// <summary>
    /// Only lets the button report again; its position and collider stay as they are.
    /// </summary>
    public override void Reset() => tick = false;
}
