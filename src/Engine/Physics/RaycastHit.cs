using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>Result of a 3D ray cast.</summary>
public struct RaycastHit
{
    public Collider? Collider; // null in an empty result
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Transform? Transform => Collider?.Transform;
    public GameObject? GameObject => Collider?.GameObject;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
