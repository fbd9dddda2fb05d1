using System.Collections.Generic;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BubbleBazaar.Engine;

/// <summary>
/// A simulated body. Colliders on its object and on children without a rigid body of their own are its
/// shapes. A dynamic body (not kinematic) falls under gravity and collides; the engine writes its pose
/// back to the transform after each physics step. A kinematic body is moved only by its transform or by
/// <see cref="MovePosition"/> / <see cref="MoveRotation"/>, and pushes dynamic bodies. Moving the
/// transform of a dynamic body teleports it (its velocity is kept). Settings made before the body is
/// enabled are kept and applied when it is; a body whose object is deactivated comes back at rest.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    Vector3 velocity, angularVelocity;

    // Runtime state; dropped by clones (see OnCloned).
    internal bool registered;
    internal int slot = -1;
    internal RigidBody? body;
    internal List<Collider> colliders = new(2);
    internal int syncedVersion = -1;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal bool massDirty;
    bool? pendingSleep;

    /// <summary>Mass in kilograms (greater than zero).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number");
            mass = value;
            if (body is not null) { body.SetMassInertia(mass); Touched(); }
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            Touched();
            World.Physics.SyncTransforms();
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if (!value) { body.SetMassInertia(mass); body.SetActivationState(true); }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) { body.AffectedByGravity = value; Touched(); } }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => body is not null ? JitterMath.ToV(body.Velocity) : velocity;
        set { velocity = value; if (body is not null) { body.Velocity = JitterMath.ToJ(value); Touched(); } }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null ? JitterMath.ToV(body.AngularVelocity) : angularVelocity;
        set { angularVelocity = value; if (body is not null) { body.AngularVelocity = JitterMath.ToJ(value); Touched(); } }
    }

    /// <summary>The body's world position (its transform's position).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; }
    }

    /// <summary>The body's world rotation (its transform's rotation).</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> when physics runs at the end of this frame (its
    /// transform follows then), even on a frame without a simulation step; not while time is stopped.
    /// Meant for kinematic bodies; a dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> when physics runs at the end of this frame.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    /// <summary>Adds a force or an impulse to a dynamic body (kinematic bodies ignore it).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic) return;
        Touched();
        switch (mode)
        {
            case ForceMode.Force: { var f = JitterMath.ToJ(force); body.AddForce(f, true); break; }
            case ForceMode.Acceleration: { var f = JitterMath.ToJ(force * mass); body.AddForce(f, true); break; }
            case ForceMode.Impulse: Velocity += force / mass; body.SetActivationState(true); break;
            case ForceMode.VelocityChange: Velocity += force; body.SetActivationState(true); break;
        }
    }

    /// <summary>True while the body rests (a sleeping body is not simulated until something wakes it).</summary>
    public bool IsSleeping => pendingSleep ?? (body is null || !body.IsActive);

    /// <summary>Puts the body at once to sleep and stops it (with the bodies resting against it).</summary>
    public void Sleep()
    {
        if (body is null || body.Island is null) return;
        Touched();
        body.World.ForceSleepIsland(body.Island);
        pendingSleep = null;
    }

    /// <summary>Wakes the body (it takes effect at the next physics step).</summary>
    public void WakeUp()
    {
        if (body is null) return;
        Touched();
        body.SetActivationState(true);
        pendingSleep = false;
    }

    internal void ClearPendingSleep() => pendingSleep = null;

    /// <summary>The simulation was changed from outside: the next step has to run.</summary>
    void Touched() => World.Physics.Touch();

    internal void ApplySettings()
    {
        if (body is null) return;
        Touched();
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.SetMassInertia(mass);
        if (!isKinematic)
        {
            body.Velocity = JitterMath.ToJ(velocity);
            body.AngularVelocity = JitterMath.ToJ(angularVelocity);
        }
    }

    /// <summary>A body leaving the simulation stops: a pooled toy shown again starts at rest.</summary>
    internal void ForgetMotion()
    {
        velocity = angularVelocity = Vector3.Zero;
        hasMovePosition = hasMoveRotation = false;
        pendingSleep = null;
    }

    protected internal override void OnEnable() => World.Physics.Register(this);
    protected internal override void OnDisable() => World.Physics.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        registered = false;
        slot = -1;
        body = null;
        colliders = new List<Collider>(2);
        syncedVersion = -1;
        hasMovePosition = hasMoveRotation = false;
        pendingSleep = null;
        massDirty = false;
    }
}
