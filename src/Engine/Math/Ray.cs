using System.Numerics;

namespace BubbleBazaar.Engine;

/// <summary>A half-line: origin plus a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var len = direction.Length();
        Direction = len > 0 ? direction / len : Vector3.Zero;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

/// <summary>An infinite plane: points p with dot(Normal, p) + Distance = 0.</summary>
public readonly struct Plane
{
    public readonly Vector3 Normal;
    public readonly float Distance;

    public Plane(Vector3 normal, Vector3 pointOnPlane)
    {
        Normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(Normal, pointOnPlane);
    }

    /// <summary>
    /// Intersects a ray with the plane. Returns false when the ray runs parallel to the plane
    /// (enter = 0) or when the plane lies behind the ray origin (enter is then negative).
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float denom = Vector3.Dot(ray.Direction, Normal);
        float num = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(denom) < 1e-6f) { enter = 0; return false; }
        enter = num / denom;
        return enter > 0;
    }

    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;
}
