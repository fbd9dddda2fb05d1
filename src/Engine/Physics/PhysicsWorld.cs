using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace BubbleBazaar.Engine;

/// <summary>
/// 3D physics on Jitter2. The simulation advances in fixed steps of <see cref="FixedDeltaTime"/> scaled
/// seconds (at most <see cref="MaxSubsteps"/> per frame; a longer backlog is dropped) when
/// <see cref="World.Frame"/> calls <see cref="Step"/>. Before stepping, and before every ray cast, the
/// poses of colliders and bodies whose transforms changed are copied in, so a ray cast right after moving
/// an object sees its new pose. After stepping, dynamic bodies write their pose to their transforms.
/// The Jitter2 world is created when the first collider or body is enabled. Everything runs on the frame
/// thread.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly World world;
    JWorld? jworld;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> scratch = new();
    readonly List<IDynamicTreeProxy> proxies = new();
    readonly DynamicTree.RayCastFilterPre preFilter;
    readonly DynamicTree.RayCastFilterPost postFilter;
    readonly TriggerFilter triggerFilter = new();
    Vector3 gravity = new(0, -9.81f, 0);
    float accumulator;
    // Set by every change made to the simulation from outside (poses, shapes, bodies, forces, wake-ups);
    // a step with no awake body and nothing changed would do nothing, so it is not run.
    bool touched = true;
    int queryMask;
    bool disposed;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        preFilter = AcceptProxy;
        postFilter = AcceptHit;
    }

    /// <summary>Gravity in world units per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set { gravity = value; if (jworld is not null) { jworld.Gravity = JitterMath.ToJ(value); touched = true; } }
    }

    /// <summary>Length of one simulation step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Most simulation steps run in one frame; time beyond that is dropped, not caught up later.</summary>
    public int MaxSubsteps { get; set; } = 4;

    /// <summary>Simulation steps taken since the world was created.</summary>
    public long StepCount { get; private set; }

    /// <summary>Number of enabled colliders on active objects.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Number of enabled rigid bodies on active objects.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>True while a dynamic body is awake (still falling, sliding or settling).</summary>
    public bool AnyAwake
    {
        get
        {
            for (int i = 0; i < bodies.Count; i++)
                if (!bodies[i].IsKinematic && !bodies[i].IsSleeping) return true;
            return false;
        }
    }

    JWorld J
    {
        get
        {
            if (jworld is null)
            {
                if (disposed) throw new ObjectDisposedException(nameof(PhysicsWorld));
                jworld = new JWorld();
                jworld.Gravity = JitterMath.ToJ(gravity);
                jworld.BroadPhaseFilter = triggerFilter;
            }
            return jworld;
        }
    }

    // ---------------------------------------------------------------- ray casts

    /// <summary>
    /// Nearest hit along the ray among enabled colliders on active objects whose layer is in
    /// <paramref name="layerMask"/>, no farther than <paramref name="maxDistance"/>. Triggers are hit too.
    /// A collider that contains the ray's origin is not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        if (jworld is null || colliders.Count == 0 || !Usable(ray) || !(maxDistance > 0)) return false;
        SyncTransforms();
        queryMask = layerMask;
        var origin = JitterMath.ToJ(ray.Origin);
        var dir = JitterMath.ToJ(ray.Direction);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jworld.DynamicTree.RayCast(origin, dir, preFilter, postFilter, out proxy, out normal, out lambda)
            : jworld.DynamicTree.RayCast(origin, dir, maxDistance, preFilter, postFilter, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape cs || lambda > maxDistance) return false;
        hit = MakeHit(cs.Collider, ray, normal, lambda);
        return true;
    }

    /// <summary>
    /// Every hit along the ray (same rules as <see cref="Raycast"/>), nearest first, into
    /// <paramref name="results"/> (cleared first). Returns the number of hits.
    /// </summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (jworld is null || colliders.Count == 0 || !Usable(ray) || !(maxDistance > 0)) return 0;
        SyncTransforms();
        var origin = JitterMath.ToJ(ray.Origin);
        var dir = JitterMath.ToJ(ray.Direction);
        proxies.Clear();
        jworld.DynamicTree.Query(proxies, in origin, in dir);
        foreach (var p in proxies)
        {
            if (p is not ColliderShape cs || !Accepts(cs.Collider, layerMask)) continue;
            if (!cs.RayCast(in origin, in dir, out var normal, out var lambda) || !(lambda > 0) || lambda > maxDistance) continue;
            var h = MakeHit(cs.Collider, ray, normal, lambda);
            int i = results.Count;
            results.Add(h);
            while (i > 0 && results[i - 1].Distance > h.Distance) { results[i] = results[i - 1]; i--; }
            results[i] = h;
        }
        proxies.Clear();
        return results.Count;
    }

    internal bool RaycastOne(Collider c, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Usable(ray) || !(maxDistance > 0)) return false;
        SyncTransforms();
        if (c.shape is null) return false;
        var origin = JitterMath.ToJ(ray.Origin);
        var dir = JitterMath.ToJ(ray.Direction);
        if (!c.shape.RayCast(in origin, in dir, out var normal, out var lambda) || !(lambda > 0) || lambda > maxDistance) return false;
        hit = MakeHit(c, ray, normal, lambda);
        return true;
    }

    static bool Usable(Ray ray) => ray.Direction != Vector3.Zero;

    static RaycastHit MakeHit(Collider c, Ray ray, JVector normal, float lambda)
    {
        var n = JitterMath.ToV(normal);
        float len = n.Length();
        return new RaycastHit
        {
            Collider = c,
            Distance = lambda,
            Point = ray.GetPoint(lambda),
            Normal = len > 1e-12f ? n / len : -ray.Direction,
        };
    }

    internal static bool Accepts([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Collider? c, int mask) =>
        c is not null && c.IsAlive && c.IsActiveAndEnabled && (mask & (1 << c.GameObject.Layer)) != 0;

    bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is ColliderShape cs && Accepts(cs.Collider, queryMask);

    // A ray starting inside a collider does not hit it (Jitter reports lambda 0 there).
    static bool AcceptHit(DynamicTree.RayCastResult r) => r.Lambda > 0;

    // ---------------------------------------------------------------- stepping

    /// <summary>Advances the simulation by <paramref name="dt"/> scaled seconds (called by the frame loop).</summary>
    internal void Step(float dt)
    {
        if (jworld is null || disposed) return;
        if (!(dt > 0) || !(FixedDeltaTime > 0)) return;
        SyncTransforms();
        // Kinematic moves land every frame, also on frames without a simulation step (fast displays),
        // so a move asked for each frame is never overwritten before it was made.
        ApplyMoves();
        accumulator += dt;
        // Tolerate float drift so 1/60 s frames give exactly one step each.
        float threshold = FixedDeltaTime * (1f - 1e-3f);
        if (accumulator < threshold) return;

        int steps = 0;
        int max = Math.Max(1, MaxSubsteps);
        while (accumulator >= threshold && steps < max)
        {
            if (touched || jworld.RawData.ActiveRigidBodies.Length > 0)
            {
                touched = false;
                jworld.Step(FixedDeltaTime, false);
            }
            accumulator -= FixedDeltaTime;
            steps++;
            StepCount++;
        }
        if (accumulator >= threshold) accumulator = 0;
        if (accumulator < 0) accumulator = 0;
        WriteBack();
    }

    void ApplyMoves()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.hasMovePosition && !rb.hasMoveRotation) continue;
            var t = rb.Transform;
            if (rb.hasMovePosition) t.Position = rb.movePosition;
            if (rb.hasMoveRotation) t.Rotation = rb.moveRotation;
            rb.hasMovePosition = rb.hasMoveRotation = false;
            PushBodyPose(rb);
            MarkCollidersSynced(rb);
        }
    }

    void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.ClearPendingSleep();
            var b = rb.body;
            if (b is null || !b.IsActive) continue;
            if (rb.IsKinematic && b.Velocity.LengthSquared() == 0 && b.AngularVelocity.LengthSquared() == 0) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(JitterMath.ToV(b.Position), Quaternion.Normalize(JitterMath.ToQ(b.Orientation)));
            _ = t.LocalToWorld;
            rb.syncedVersion = t.Version;
            MarkCollidersSynced(rb);
        }
    }

    static void MarkCollidersSynced(Rigidbody rb)
    {
        // The attached colliders moved rigidly with the body; only their recorded versions are stale.
        var list = rb.colliders;
        for (int j = 0; j < list.Count; j++)
        {
            var ct = list[j].Transform;
            _ = ct.LocalToWorld;
            list[j].syncedVersion = ct.Version;
        }
    }

    // ---------------------------------------------------------------- transform sync

    /// <summary>
    /// Copies changed transforms into the simulation: bodies take their transform's pose, colliders their
    /// transform's pose and scale. Ray casts and steps call it; cheap when nothing moved.
    /// </summary>
    public void SyncTransforms()
    {
        if (jworld is null) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.Version != rb.syncedVersion) PushBodyPose(rb);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Transform.Version != c.syncedVersion || c.ShapeVersion != c.builtShapeVersion) SyncCollider(c);
        }
    }

    void PushBodyPose(Rigidbody rb)
    {
        if (rb.body is not { } b) return;
        var t = rb.Transform;
        var p = JitterMath.ToJ(t.Position);
        var q = JitterMath.ToJ(t.Rotation);
        if (!JitterMath.Near(b.Position, p, 0) ) { b.Position = p; touched = true; }
        var o = b.Orientation;
        if (o.X != q.X || o.Y != q.Y || o.Z != q.Z || o.W != q.W) { b.Orientation = q; touched = true; }
        rb.syncedVersion = t.Version;
    }

    void SyncCollider(Collider c)
    {
        touched = true;
        var t = c.Transform;
        if (c.attached is null && c.ownBody is null)
        {
            // Its body just left; while its own OnDisable is still to come it stands alone.
            if (c.GameObject.ActiveInHierarchy) Attach(c);
            return;
        }
        // A move may have been a change of parent into or out of a body's hierarchy.
        if (t.Version != c.syncedVersion && FindOwner(c) != c.attached)
        {
            Detach(c);
            Attach(c);
            return;
        }
        Vector3 bodyPos;
        Quaternion bodyRot;
        if (c.attached is null)
        {
            bodyPos = t.Position;
            bodyRot = t.Rotation;
            var b = c.Body;
            var p = JitterMath.ToJ(bodyPos);
            var q = JitterMath.ToJ(bodyRot);
            if (!JitterMath.Near(b.Position, p, 0)) b.Position = p;
            var o = b.Orientation;
            if (o.X != q.X || o.Y != q.Y || o.Z != q.Z || o.W != q.W) b.Orientation = q;
        }
        else
        {
            var bt = c.attached.Transform;
            bodyPos = bt.Position;
            bodyRot = bt.Rotation;
        }
        UpdateShape(c, bodyPos, bodyRot);
        c.syncedVersion = t.Version;
    }

    /// <summary>Rebuilds the collider's shape when its placement in the body's frame changed.</summary>
    void UpdateShape(Collider c, Vector3 bodyPos, Quaternion bodyRot)
    {
        var body = c.Body;
        var baseShape = c.GetBaseShape(out var shapeLinear, out var offset);
        var toBody = c.Transform.LocalToWorld * JitterMath.InversePose(bodyPos, bodyRot);
        Matrix4x4 linearRow;
        if (c.KeepsRoundUnderScale)
        {
            var s = c.Transform.LossyScale;
            float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            linearRow = shapeLinear * Matrix4x4.CreateScale(k);
        }
        else
        {
            var l = toBody;
            l.Translation = Vector3.Zero;
            linearRow = shapeLinear * l;
        }
        var linear = JitterMath.LinearToJ(linearRow);
        var translation = JitterMath.ToJ(Vector3.Transform(offset, toBody));
        float det = linear.Determinant();
        bool usable = baseShape is not null && JitterMath.IsFinite(linear) && float.IsFinite(translation.X) &&
                      float.IsFinite(translation.Y) && float.IsFinite(translation.Z) && MathF.Abs(det) > 1e-12f;

        c.builtShapeVersion = c.ShapeVersion;
        if (c.shape is not null && usable && ReferenceEquals(c.shape.OriginalShape, baseShape) &&
            JitterMath.Near(c.builtLinear, linear, 1e-6f) && JitterMath.Near(c.builtTranslation, translation, 1e-6f))
            return;

        if (c.shape is not null)
        {
            body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.shape = null;
        }
        if (usable && baseShape is not null)
        {
            c.shape = new ColliderShape(c, baseShape, translation, linear);
            body.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.builtLinear = linear;
            c.builtTranslation = translation;
        }
        if (c.attached?.body is { } attachedBody) attachedBody.SetMassInertia(c.attached.Mass);
    }

    // ---------------------------------------------------------------- registration

    internal void Touch() => touched = true;

    internal void Register(Collider c)
    {
        touched = true;
        if (c.registered) return;
        _ = J;
        c.registered = true;
        c.slot = colliders.Count;
        colliders.Add(c);
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        touched = true;
        if (!c.registered) return;
        Detach(c);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.registered = false;
        c.slot = -1;
    }

    void Attach(Collider c)
    {
        var rb = FindOwner(c);
        c.attached = rb;
        if (rb is null)
        {
            var b = J.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Tag = c;
            b.Position = JitterMath.ToJ(c.Transform.Position);
            b.Orientation = JitterMath.ToJ(c.Transform.Rotation);
            c.ownBody = b;
        }
        else rb.colliders.Add(c);
        c.shape = null;
        SyncCollider(c);
    }

    void Detach(Collider c)
    {
        if (c.attached is { } rb)
        {
            rb.colliders.Remove(c);
            if (c.shape is not null && rb.body is not null)
            {
                rb.body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                rb.body.SetMassInertia(rb.Mass);
            }
        }
        else if (c.ownBody is not null && jworld is not null)
        {
            jworld.Remove(c.ownBody);
        }
        c.shape = null;
        c.ownBody = null;
        c.attached = null;
        c.syncedVersion = -1;
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.registered && rb.IsAlive) return rb;
        }
        return null;
    }

    internal void Register(Rigidbody rb)
    {
        touched = true;
        if (rb.registered) return;
        var b = J.CreateRigidBody();
        b.Tag = rb;
        rb.body = b;
        rb.registered = true;
        rb.slot = bodies.Count;
        bodies.Add(rb);
        b.Position = JitterMath.ToJ(rb.Transform.Position);
        b.Orientation = JitterMath.ToJ(rb.Transform.Rotation);
        rb.syncedVersion = rb.Transform.Version;

        // Take over the colliders below that now belong to this body.
        scratch.Clear();
        rb.GameObject.GetComponentsInChildren(scratch);
        foreach (var c in scratch)
        {
            if (!c.registered || c.attached == rb || FindOwner(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        scratch.Clear();
        rb.ApplySettings();
    }

    internal void Unregister(Rigidbody rb)
    {
        touched = true;
        if (!rb.registered) return;
        rb.ForgetMotion();
        rb.registered = false;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[rb.slot] = moved;
        moved.slot = rb.slot;
        bodies.RemoveAt(last);
        rb.slot = -1;

        var orphans = rb.colliders;
        rb.colliders = new List<Collider>(2);
        if (jworld is not null && rb.body is not null) jworld.Remove(rb.body);
        rb.body = null;
        bool objectStays = rb.GameObject.ActiveInHierarchy && rb.GameObject.IsAlive;
        foreach (var c in orphans)
        {
            c.shape = null;
            c.attached = null;
            c.syncedVersion = -1;
            // When the object is going inactive its colliders are about to leave as well.
            if (objectStays && c.registered && c.IsActiveAndEnabled) Attach(c);
        }
    }

    internal void OnTriggerChanged(Collider c)
    {
        touched = true;
        // Contacts already made by the shape are dropped by rebuilding it.
        if (c.shape is null) return;
        var body = c.Body;
        body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        c.shape = null;
        c.builtShapeVersion = -1;
        SyncCollider(c);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        jworld?.Dispose();
        jworld = null;
        foreach (var c in colliders) { c.registered = false; c.shape = null; c.ownBody = null; c.attached = null; c.slot = -1; }
        foreach (var rb in bodies) { rb.registered = false; rb.body = null; rb.colliders.Clear(); rb.slot = -1; }
        colliders.Clear();
        bodies.Clear();
    }

    /// <summary>Triggers take no part in collisions; everything else pairs as Jitter2 decides.</summary>
    sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is ColliderShape ca && ca.Collider.IsTrigger) && !(b is ColliderShape cb && cb.Collider.IsTrigger);
    }
}
