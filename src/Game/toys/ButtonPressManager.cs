using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A keypad toy: every press on an object tagged "Button" pushes it down until the pointer is released and
/// counts; the level completes at the required number of presses, paying two coins per press.
/// </summary>
public class ButtonPressManager : StaqchaniBehaviour, ICountingToy
{
    public int numberOfTickRequired = 5;
    public int count;
    public Ray ray;
    public RaycastHit hit;

    const float Depth = 0.1f;
    const float MoveSeconds = 0.05f;

    // The button the last press pushed down, and where it rests when up.
    Collider pushed;
    Vector3 pushedRest;
    bool initialized;

    protected override void Start() => initialized = true;

    /// <summary>A level shown again starts unplayed.</summary>
    protected override void OnEnable()
    {
        if (!initialized) return;
        RaisePushed(instantly: true);
        count = 0;
    }

    protected override void Update()
    {
        if (Input.PointerDown) HandlePress(Input.PointerPosition);
        else if (Input.PointerUp) RaisePushed(instantly: false);
    }

    void HandlePress(Vector2 position)
    {
        RaisePushed(instantly: true);
        // The interface takes a press over it; the keys beneath stay untouched.
        if (!World.TryHitScene(position, out ray, out hit) || !hit.Collider.CompareTag("Button")) return;

        Clicked();
        hit.Collider.Enabled = false;
        ToyCalls.PlayAudio("pop");
        var t = hit.Transform;
        pushed = hit.Collider;
        pushedRest = t.Position;
        var target = t.Position - t.Up * Depth;
        t.DOKill();
        t.DOMove(target, MoveSeconds);
    }

    /// <summary>Lifts the pushed button back to where it rested and makes it pressable again.</summary>
    void RaisePushed(bool instantly)
    {
        if (pushed is null) return;
        var t = pushed.Transform;
        t.DOKill();
        if (instantly) t.Position = pushedRest;
        else t.DOMove(pushedRest, MoveSeconds);
        pushed.Enabled = true;
        pushed = null;
    }

    public override void Clicked()
    {
        count++;
        Log(count.ToString());
        if (count == numberOfTickRequired) ToyCalls.LevelComplete(2 * count, true);
    }

    public override void Reset() => count = 0;

    int ICountingToy.Done => count;
    int ICountingToy.Required => numberOfTickRequired;
}
