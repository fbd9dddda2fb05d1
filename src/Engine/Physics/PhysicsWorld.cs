using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>Result of a 3D ray cast.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Transform Transform => Collider?.Transform;
    public GameObject GameObject => Collider?.GameObject;
}

/// <summary>3D physics (placeholder until the physics engine lands).</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly World world;
    internal PhysicsWorld(World world) { this.world = world; }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        return false;
    }

    internal void Step(float dt) { }
    public void Dispose() { }
}

/// <summary>Base of 3D colliders.</summary>
public abstract class Collider : Component
{
}
