/*
 * Pins down how the object tree behaves: component lookup, world and local poses, cloning and
 * scene changes. Each test builds a small tree in its own TestWorld and checks identities or
 * positions directly. Marker and Linked are probe components that give lookup and cloning
 * something to find, copy and count.
 */
using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;
using Xunit;

namespace BubbleBazaar.Engine.Tests;

public class HierarchyTests
{
    sealed class Marker : Behaviour { public string Id; }

    /// <summary>
    /// Holds one field of each kind that cloning must handle: references inside and outside the
    /// copied tree, an array, a list and a plain value.
    /// </summary>
    sealed class Linked : Behaviour
    {
        public Transform Inside;
        public GameObject Outside;
        public Marker[] Markers;
        public List<Transform> Items = new();
        public int Value;
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Component_lookup_in_children_is_depth_first_and_skips_inactive_unless_asked()
    {
        var t = new TestWorld();
        var root = t.World.Create("root");
        var a = t.World.Create("a", root.Transform);
        var a1 = t.World.Create("a1", a.Transform);
        var b = t.World.Create("b", root.Transform);
        a1.AddComponent<Marker>().Id = "a1";
        b.AddComponent<Marker>().Id = "b";
        // Only a is switched off, but a1 below it becomes inactive in the hierarchy and drops out
        // of the default lookup.
        a.SetActive(false);

        Assert.Equal("b", root.GetComponentInChildren<Marker>().Id);
        // Depth-first order reaches a1 through a before it reaches b. A breadth-first search would
        // return b.
        Assert.Equal("a1", root.GetComponentInChildren<Marker>(includeInactive: true).Id);
        var all = root.GetComponentsInChildren<Marker>(true);
        Assert.Equal(new[] { "a1", "b" }, System.Array.ConvertAll(all, m => m.Id));
        // The upward search starts at the object itself: the Marker sits on b, not on root.
        Assert.Equal("b", b.GetComponentInParent<Marker>().Id);
        Assert.Null(a1.GetComponentInParent<Linked>(true));
    }

    [Fact]
    public void World_pose_follows_parent_and_reparenting_keeps_world_pose()
    {
        var t = new TestWorld();
        var p = t.World.Create("p");
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = t.World.Create("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is doubled to (0, 0, 2), turned by 90 degrees to (2, 0, 0), then
        // moved by (1, 2, 3) to give (3, 2, 3).
        AssertNear(new Vector3(3, 2, 3), c.Transform.Position);

        // Once detached, the child must take over the parent's scale and rotation in its own
        // values, or it would jump.
        c.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(3, 2, 3), c.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), c.Transform.LocalScale);
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Clone_remaps_references_inside_the_copy_and_keeps_those_outside()
    {
        var t = new TestWorld();
        var outside = t.World.Create("outside");
        var orig = t.World.Create("toy");
        orig.Tag = "obj";
        var child = t.World.Create("child", orig.Transform);
        child.SetActive(false);
        var m = child.AddComponent<Marker>();
        var l = orig.AddComponent<Linked>();
        l.Inside = child.Transform;
        l.Outside = outside;
        l.Markers = new[] { m };
        l.Items.Add(child.Transform);
        l.Value = 7;

        var copy = t.World.Instantiate(orig);
        var lc = copy.GetComponent<Linked>();
        var childCopy = copy.Transform.Find("child");
        Assert.NotSame(child.Transform, childCopy);
        Assert.Same(childCopy, lc.Inside);
        Assert.Same(outside, lc.Outside);
        Assert.Same(childCopy.GameObject.GetComponent<Marker>(), lc.Markers[0]);
        // The array itself must be new, or changing the copy's markers would change the source's
        // too.
        Assert.NotSame(l.Markers, lc.Markers);
        Assert.Same(childCopy, lc.Items[0]);
        Assert.Equal(7, lc.Value);
        Assert.Equal("obj", copy.Tag);
        Assert.False(childCopy.GameObject.ActiveSelf);
        Assert.Equal(l.Awakes + 1, lc.Awakes); // field copied, then the copy awoke once
    }

    [Fact]
    public void Loading_a_scene_destroys_its_objects_except_kept_ones_at_end_of_frame()
    {
        var t = new TestWorld();
        int builds = 0;
        t.World.Scenes.Register(0, "first", w => w.Create("in-first"));
        t.World.Scenes.Register(1, "second", w => { builds++; w.Create("in-second"); });
        t.World.Scenes.LoadSceneNow(0);
        var kept = t.World.Create("kept");
        t.World.DontDestroyOnLoad(kept);
        var first = t.World.Find("in-first");

        t.World.Scenes.LoadScene(1);
        // LoadScene only requests the change, so the old scene's objects stay usable for the rest
        // of the frame. LoadSceneNow above acts at once.
        Assert.True(first.IsAlive);
        t.Frames(1);
        Assert.False(first.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.NotNull(t.World.Find("in-second"));
        Assert.Equal(1, builds);
        Assert.Equal(1, t.World.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// Rotation leaves small floating-point errors, so points within 0.0001 of each other count as
    /// equal.
    /// </summary>
    static void AssertNear(Vector3 e, Vector3 a)
    {
        Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");
    }
}
