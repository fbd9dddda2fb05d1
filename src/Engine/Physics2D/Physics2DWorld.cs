using System.Collections.Generic;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace BubbleBazaar.Engine;

/// <summary>
/// 2D point queries on Aether.Physics2D: every enabled 2D collider on an active object is a static
/// fixture on the x/y plane. <see cref="Sync"/> (each frame, after 3D physics) and every query copy in the
/// poses of colliders whose transforms changed, so a query right after a move sees the new pose.
/// Nothing is simulated. The Aether world is created when the first 2D collider is enabled.
/// </summary>
public sealed class Physics2DWorld
{
    readonly World world;
    AWorld? aworld;
    readonly List<Collider2D> colliders = new();
    readonly QueryReportFixtureDelegate queryCallback;
    long nextOrder;

    // Query state for the cached callback.
    AVector2 queryPoint;
    int queryMask;
    Collider2D? best;
    List<Collider2D>? bestList;

    internal Physics2DWorld(World world)
    {
        this.world = world;
        queryCallback = OnQueryFixture;
    }

    /// <summary>Number of enabled 2D colliders on active objects.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>
    /// The collider containing <paramref name="point"/> (world x, y) whose layer is in
    /// <paramref name="layerMask"/>, or null. When several contain it, the one nearest the camera wins:
    /// the lowest world z, then the one enabled first.
    /// </summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.AllLayers)
    {
        if (aworld is null || colliders.Count == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y)) return null;
        Sync();
        best = null;
        bestList = null;
        Query(point, layerMask);
        var found = best;
        best = null;
        return found;
    }

    /// <summary>
    /// Every collider containing <paramref name="point"/> into <paramref name="results"/> (cleared first),
    /// ordered as <see cref="OverlapPoint"/> ranks them. Returns the count. Allocates nothing once the list
    /// has grown.
    /// </summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = Layers.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (aworld is null || colliders.Count == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y)) return 0;
        Sync();
        best = null;
        bestList = results;
        Query(point, layerMask);
        bestList = null;
        best = null;
        return results.Count;
    }

    void Query(Vector2 point, int layerMask)
    {
        if (aworld is null) return;
        queryPoint = new AVector2(point.X, point.Y);
        queryMask = layerMask;
        const float e = 1e-4f;
        var box = new AABB(new AVector2(point.X - e, point.Y - e), new AVector2(point.X + e, point.Y + e));
        aworld.QueryAABB(queryCallback, ref box);
    }

    bool OnQueryFixture(Fixture f)
    {
        if (f.Tag is not Collider2D c || !Accepts(c, queryMask) || !f.TestPoint(ref queryPoint)) return true;
        if (bestList is not null)
        {
            int i = bestList.Count;
            bestList.Add(c);
            while (i > 0 && Before(c, bestList[i - 1])) { bestList[i] = bestList[i - 1]; i--; }
            bestList[i] = c;
        }
        else if (best is null || Before(c, best)) best = c;
        return true;
    }

    static bool Before(Collider2D a, Collider2D b)
    {
        float za = a.Transform.Position.Z, zb = b.Transform.Position.Z;
        return za < zb || (za == zb && a.order < b.order);
    }

    static bool Accepts(Collider2D c, int mask) =>
        c.IsAlive && c.IsActiveAndEnabled && (mask & (1 << c.GameObject.Layer)) != 0;

    internal bool TestOne(Collider2D c, Vector2 point)
    {
        Sync();
        if (c.fixture is null) return false;
        var p = new AVector2(point.X, point.Y);
        return c.fixture.TestPoint(ref p);
    }

    /// <summary>Copies changed transforms into the 2D world (called once per frame and before queries).</summary>
    internal void Sync()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Transform.Version != c.syncedVersion || c.ShapeVersion != c.builtShapeVersion) SyncCollider(c);
        }
    }

    static void SyncCollider(Collider2D c)
    {
        // A registered collider always has its body.
        if (c.body is not { } body) return;
        var t = c.Transform;
        var m = t.LocalToWorld;
        var pos = new Vector2(m.M41, m.M42);
        bool changed = false;
        bool usable = float.IsFinite(pos.X) && float.IsFinite(pos.Y) &&
                      c.ComputeShape(m, t.LossyScale, pos, out changed);
        var bp = body.Position;
        if (bp.X != pos.X || bp.Y != pos.Y) body.SetTransform(new AVector2(pos.X, pos.Y), 0f);
        if (!usable)
        {
            if (c.fixture is not null) { body.Remove(c.fixture); c.fixture = null; }
        }
        else if (c.fixture is null || changed || c.ShapeVersion != c.builtShapeVersion)
        {
            if (c.fixture is not null) body.Remove(c.fixture);
            c.fixture = c.CreateFixture(body);
            c.fixture.Tag = c;
        }
        c.builtShapeVersion = c.ShapeVersion;
        c.syncedVersion = t.Version;
    }

    internal void Register(Collider2D c)
    {
        if (c.registered) return;
        aworld ??= new AWorld(new AVector2(0, 0));
        c.registered = true;
        c.order = nextOrder++;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.body = aworld.CreateBody(new AVector2(0, 0), 0f, BodyType.Static);
        c.body.Tag = c;
        c.fixture = null;
        SyncCollider(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        if (c.body is not null) aworld?.Remove(c.body);
        c.body = null;
        c.fixture = null;
        c.syncedVersion = -1;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.registered = false;
        c.slot = -1;
    }
}
