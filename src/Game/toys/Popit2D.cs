using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// A flat pop-it board on the plane z = 0: each direct child of <see cref="PopitsParent"/> is a bubble
/// with a 2D box collider tagged "obj". A touched bubble disappears with one of "pop1" to "pop4"; the
/// last one completes the level with two coins per bubble, or, in timed play, the board refills.
/// </summary>
public class Popit2D : Behaviour
{
    public Transform PopitsParent;
    // wire: public BoxCollider2D[] popits;
    public int count;
    public int total;
    public bool initialized;
    public bool timeBased;

    protected override void Start()
    {
        total = PopitsParent is not null ? PopitsParent.ChildCount : 0;
        initialized = true;
    }

    protected override void OnEnable() => EnablePopit();

    /// <summary>Shows every bubble again with nothing popped (once start-up has run).</summary>
    public void EnablePopit()
    {
        if (!initialized) return;
        count = 0;
    }
}
