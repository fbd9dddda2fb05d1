using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The lighter stand-ins built beside a mesh for when it is drawn small (see <see cref="Mesh.Coarse"/>): each
/// strays at most its tolerance, in the mesh's own units, from the full mesh, so the renderer can draw it
/// whenever that is under a fraction of a pixel on screen.
/// </summary>
public static class MeshDetail
{
    /// <summary>The stand-ins' tolerances, finest first.</summary>
    public static readonly float[] Tolerances = { 0.001f, 0.0025f };

    /// <summary>
    /// Steps round an arc of <paramref name="angle"/> radians and <paramref name="radius"/> whose chords stay
    /// within <paramref name="tolerance"/> of it, at least <paramref name="min"/>.
    /// </summary>
    public static int ArcSteps(float radius, float angle, float tolerance, int min)
    {
        if (!(radius > tolerance)) return min;
        float step = 2f * MathF.Acos(1f - tolerance / radius);
        return Math.Max(min, (int)MathF.Ceiling(angle / step));
    }

    /// <summary>How far the chords of <paramref name="steps"/> even steps round such an arc stray from it.</summary>
    public static float ArcError(float radius, float angle, int steps) => radius * (1f - MathF.Cos(angle / steps / 2f));

    /// <summary>
    /// Chains stand-ins under <paramref name="full"/>: <paramref name="build"/> makes the one for a tolerance and
    /// says how far it strays (or returns null when it would save nothing worth a mesh).
    /// </summary>
    public static Mesh WithStandIns(Mesh full, Func<float, (Mesh mesh, float error)?> build)
    {
        var last = full;
        foreach (float t in Tolerances)
        {
            var s = build(t);
            if (s is not { } c) continue;
            // Worth keeping only when it cuts a good share of the triangles of the one before.
            if (c.mesh.TriangleCount > last.TriangleCount * 3 / 4) continue;
            last.SetCoarse(c.mesh, c.error);
            last = c.mesh;
        }
        return full;
    }
}
