/*
 * Translates vectors, quaternions and matrices between the two maths libraries, and supplies the
 * tolerance and finiteness checks for Jitter values. Vectors and quaternions are copied component
 * by component, but matrices must be transposed because the libraries multiply on opposite sides.
 * All of it is stateless, so calls need no particular order.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace BubbleBazaar.Engine;

/// <summary>Conversions between System.Numerics (row vectors) and Jitter2 (column vectors).</summary>
internal static class JitterMath
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Both sides take the scalar part w last, so no reordering is needed, and the length is left
    /// as it was.
    /// </summary>
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear part of a row-vector matrix as Jitter's column-vector matrix (the transpose).</summary>
    public static JMatrix LinearToJ(in Matrix4x4 m) =>
        new(m.M11, m.M21, m.M31,
            m.M12, m.M22, m.M32,
            m.M13, m.M23, m.M33);

    /// <summary>Inverse of the pose (rotation, then translation) as a row-vector matrix.</summary>
    public static Matrix4x4 InversePose(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

    /// <summary>
    /// The tolerance is absolute, inclusive and applied per element. A NaN in either matrix gives
    /// false, as do matching infinities, whose difference is NaN.
    /// </summary>
    public static bool Near(in JMatrix a, in JMatrix b, float eps)
    {
        return MathF.Abs(a.M11 - b.M11) <= eps && MathF.Abs(a.M12 - b.M12) <= eps && MathF.Abs(a.M13 - b.M13) <= eps &&
               MathF.Abs(a.M21 - b.M21) <= eps && MathF.Abs(a.M22 - b.M22) <= eps && MathF.Abs(a.M23 - b.M23) <= eps &&
               MathF.Abs(a.M31 - b.M31) <= eps && MathF.Abs(a.M32 - b.M32) <= eps && MathF.Abs(a.M33 - b.M33) <= eps;
    }

    /// <summary>
    /// Compares per axis, not by distance: an offset of eps on all three axes passes although its
    /// length is about 1.73 eps.
    /// </summary>
    public static bool Near(JVector a, JVector b, float eps) =>
        MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps;

    /// <summary>
    /// One NaN or infinity fails the whole matrix, but a singular one, such as all zeros, still
    /// passes.
    /// </summary>
    public static bool IsFinite(in JMatrix m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) &&
        float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) &&
        float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33);
}
