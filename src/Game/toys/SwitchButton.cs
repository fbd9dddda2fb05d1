using BubbleBazaar.Engine;
using Quaternion = System.Numerics.Quaternion;

namespace BubbleBazaar.Game;

/// <summary>
/// A two-position toggle switch: pressing its Up target tips it to -15 degrees and reports (the first
/// time); pressing its Down target tips it to 15 degrees. Only this switch's own targets move it.
/// </summary>
public class SwitchButton : StaqchaniBehaviour
{
    public Ray ray;
    public RaycastHit hit;
    public Collider Up;
    public Collider Down;
    public bool tick;

    const float TurnSeconds = 0.2f;

    bool initialized;
    Quaternion startRotation;
    bool upStartsEnabled, downStartsEnabled;

    protected override void Start()
    {
        startRotation = Transform.LocalRotation;
        upStartsEnabled = Up is not null && Up.Enabled;
        downStartsEnabled = Down is not null && Down.Enabled;
        initialized = true;
    }

    /// <summary>A toy shown again starts unplayed: back in its first position, unticked.</summary>
    protected override void OnEnable()
    {
        if (!initialized) return;
        Transform.DOKill();
        Transform.LocalRotation = startRotation;
        if (Up is not null) Up.Enabled = upStartsEnabled;
        if (Down is not null) Down.Enabled = downStartsEnabled;
        tick = false;
    }

    protected override void Update()
    {
        if (!Input.PointerDown) return;
        if (!World.TryHitScene(Input.PointerPosition, out ray, out hit)) return;
        var c = hit.Collider;
        if (c == Up)
        {
            c.Enabled = false;
            Turn(-15f);
            if (Down is not null) Down.Enabled = true;
            ToyCalls.PlayAudio("switch");
            ReportToOwner(ref tick);
        }
        else if (c == Down)
        {
            c.Enabled = false;
            Turn(15f);
            if (Up is not null) Up.Enabled = true;
            ToyCalls.PlayAudio("switch");
        }
    }

    void Turn(float x)
    {
        Transform.DOLocalRotate(new System.Numerics.Vector3(x, 0, 0), TurnSeconds, RotateMode.Fast);
    }

    public override void Reset() => tick = false;
}
