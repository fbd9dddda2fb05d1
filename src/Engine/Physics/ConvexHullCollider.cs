using System.Collections.Generic;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BubbleBazaar.Engine;

/// <summary>
/// The convex hull of a mesh's vertices (in the object's local space). A flat or nearly flat mesh gets a
/// thin box over its bounds instead, so that a quad can still be hit.
/// </summary>
public class ConvexHullCollider : Collider
{
    Mesh? mesh;
    object? cachedFor;
    int cachedVersion = -1;
    RigidBodyShape? cachedShape;
    Matrix4x4 cachedLinear = Matrix4x4.Identity;
    Vector3 cachedOffset;

    /// <summary>Thickness given to flat meshes (in local units).</summary>
    internal const float FlatThickness = 1e-3f;

    /// <summary>The mesh whose vertices span the hull. A copy made by cloning shares the built hull.</summary>
    public Mesh? Mesh { get => mesh; set { mesh = value; ShapeChanged(); } }

    internal override RigidBodyShape? GetBaseShape(out Matrix4x4 linear, out Vector3 offset)
    {
        linear = Matrix4x4.Identity;
        offset = Vector3.Zero;
        if (mesh is null || mesh.Positions.Length == 0) return null;
        if (!ReferenceEquals(cachedFor, mesh) || cachedVersion != mesh.Version)
        {
            BuildHull(mesh.Positions, out cachedShape, out cachedLinear, out cachedOffset);
            cachedFor = mesh;
            cachedVersion = mesh.Version;
        }
        linear = cachedLinear;
        offset = cachedOffset;
        return cachedShape;
    }

    static readonly BoxShape unitBox = new(1f);

    static void BuildHull(Vector3[] positions, out RigidBodyShape? shape, out Matrix4x4 linear, out Vector3 offset)
    {
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var size = max - min;
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        offset = (min + max) * 0.5f;
        linear = Matrix4x4.Identity;
        if (!(largest > 0)) { shape = null; return; }

        float flat = largest * 1e-3f;
        if (size.X <= flat || size.Y <= flat || size.Z <= flat)
        {
            linear = Matrix4x4.CreateScale(Vector3.Max(size, new Vector3(MathF.Max(flat, FlatThickness))));
            shape = unitBox;
            return;
        }

        // Centred on the bounds so the hull sits where the mesh is.
        var points = new List<JVector>(positions.Length);
        var seen = new HashSet<Vector3>();
        foreach (var p in positions)
            if (seen.Add(p)) points.Add(JitterMath.ToJ(p - offset));
        try
        {
            var cloud = new PointCloudShape(points);
            shape = cloud;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            linear = Matrix4x4.CreateScale(size);
            shape = unitBox;
        }
    }
}
