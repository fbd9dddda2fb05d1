using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A flat pop-it board on the plane z = 0: each direct child of <see cref="PopitsParent"/> is a bubble
/// with a 2D box collider tagged "obj". A touched bubble disappears with one of "pop1" to "pop4"; the
/// last one completes the level with two coins per bubble, or, in timed play, the board refills.
/// On a desktop the held left mouse button is touch 0, so a mouse plays it as a finger does.
/// </summary>
public class Popit2D : Behaviour
{
    public Transform PopitsParent;
    public BoxCollider2D[] popits = Array.Empty<BoxCollider2D>();
    public int count;
    public int total;
    public bool initialized;
    public bool timeBased;

    SequenceHandle refill;
    static readonly BubbleBazaar.Engine.Plane Board = new(Vector3.UnitZ, Vector3.Zero);

    protected override void Start()
    {
        total = PopitsParent is not null ? PopitsParent.ChildCount : 0;
        popits = PopitsParent is not null ? PopitsParent.GetComponentsInChildren<BoxCollider2D>() : Array.Empty<BoxCollider2D>();
        initialized = true;
    }

    /// <summary>Every activation after the first refills the board, so a level shown again is full.</summary>
    protected override void OnEnable()
    {
        staleTouches = true;
        EnablePopit();
    }

    /// <summary>Shows every bubble again with nothing popped (once start-up has run).</summary>
    public void EnablePopit()
    {
        if (!initialized) return;
        // A refill still running would zero the count later, under bubbles popped meanwhile.
        StopSequence(refill);
        foreach (var p in popits)
            if (EngineObject.Alive(p)) p.GameObject.SetActive(true);
        count = 0;
    }

    // Fingers already down when the toy appeared.
    bool staleTouches;

    // The board's four pop sounds, named once so a pop builds no string.
    static readonly string[] PopClips = { "pop1", "pop2", "pop3", "pop4" };

    protected override void Update()
    {
        var touches = Input.Touches;
        if (ToyCalls.StillStale(touches, ref staleTouches)) return;
        for (int i = 0; i < touches.Count; i++) TestPosition(touches[i].Position);
    }

    void TestPosition(Vector2 position)
    {
        // Where the pointer's ray meets the board's plane, so a camera that looks down at the board
        // still pops the bubble under the pointer.
        if (!World.TryScreenRay(position, out var ray) || !Board.Raycast(ray, out float enter)) return;
        var point = ray.GetPoint(enter);
        var hit = World.Physics2D.OverlapPoint(new Vector2(point.X, point.Y), Layers.DefaultRaycastMask);
        if (hit is null || !hit.CompareTag("obj")) return;

        hit.GameObject.SetActive(false);
        count++;
        ToyCalls.PlayAudio(PopClips[Random.Range(1, 5) - 1]);
        ToyCalls.Pulse(World, HapticType.Selection);
        ToyCalls.Popped(World);
        if (timeBased) ToyCalls.AddReward(new Vector3(point.X, point.Y, 0));
        if (count == total)
        {
            if (timeBased) refill = StartSequence(Refill());
            else ToyCalls.LevelComplete(2 * count, true);
        }
    }

    /// <summary>Brings the bubbles back in a shuffled order, in groups of a fifth of the board, each after a sound.</summary>
    IEnumerator<Wait> Refill()
    {
        Log("Reset Blends");
        var rng = Random.NewGenerator();
        var keyed = new (int key, int index)[popits.Length];
        for (int i = 0; i < keyed.Length; i++) keyed[i] = (rng.Next(), i);
        Array.Sort(keyed, static (a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.index.CompareTo(b.index));
        int n = popits.Length / 5;
        int step = 1;
        yield return Wait.Seconds(0.5f);
        foreach (var (_, index) in keyed)
        {
            if (n >= 1 && step % n == 0)
            {
                ToyCalls.PlayRandomAudio();
                yield return Wait.Seconds(0.1f);
            }
            var p = popits[index];
            if (EngineObject.Alive(p)) p.GameObject.SetActive(true);
            step++;
        }
        Log("Reset");
        // Bubbles popped while the board refilled stay popped and still count, or the board would never
        // reach its total again.
        count = 0;
        foreach (var p in popits)
            if (EngineObject.Alive(p) && !p.GameObject.ActiveSelf) count++;
    }
}
