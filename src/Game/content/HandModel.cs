using System.Collections.Generic;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>A soft cartoon hand, palm down, fingers along +z (its forward), for the two trading hands.</summary>
public static class HandModel
{
    // One warm hand and one cool one; the material keeps them below full brightness under the scene's lights.
    public static readonly Color WarmSkin = Color.FromHex("#FFB48A"), WarmCuff = Color.FromHex("#FF6FA5");
    public static readonly Color CoolSkin = Color.FromHex("#8EC8FF"), CoolCuff = Color.FromHex("#7C6BD6");

    /// <summary>
    /// How finely a hand is built: how far, in the hand's units, its mesh and stand-ins stray from the smooth hand
    /// (finest first), and the most segments round a piece.
    /// </summary>
    public sealed record Detail(float[] Strays, int MaxSegments);

    /// <summary>
    /// For a hand drawn no larger than the trading table shows it (up to about 80 px across at 540x960): the mesh
    /// within the stray its palm had before, from the 24 segments its outline was drawn from (so that its edges
    /// fall on the same pixels), the stand-in for when it is drawn smaller.
    /// </summary>
    public static readonly Detail Trading = new(new[] { 0.007f, 0.014f }, 24);

    /// <summary>
    /// For a hand drawn larger (the duel's, up to about 110 px across): the renderer lights a mesh per vertex only
    /// while its triangles stay small on screen, so this one keeps about as many as the hand had before.
    /// </summary>
    public static readonly Detail Close = new(new[] { 0.0037f, 0.007f, 0.014f }, 32);

    /// <param name="detail"><see cref="Close"/> unless given.</param>
    public static GameObject Build(World world, string name, Color skin, Color cuff, Transform parent, Detail detail = null)
    {
        var go = world.Create(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = BuildMesh(name, skin, cuff, detail ?? Close);
        // The key, fill and ambient light add up to about 1.5 on a face turned up to them: scaled down, the
        // skin shows its own colour instead of washing out to white.
        r.SharedMaterial = new Material(name) { Color = new Color(0.7f, 0.7f, 0.7f), Specular = 0.25f, Shininess = 16f, Rim = new Color(1, 1, 1, 0.25f) };
        r.CastShadow = true;
        return go;
    }

    /// <summary>
    /// The skin's pieces, each an ellipsoid (centre, radii, turn about y in degrees), turned round its long axis
    /// for the fingers (z) and round its short one for the palm (y).
    /// </summary>
    public static readonly (Vector3 at, Vector3 radii, float yaw, bool alongZ)[] Pieces = BuildPieces();

    static (Vector3, Vector3, float, bool)[] BuildPieces()
    {
        var p = new List<(Vector3, Vector3, float, bool)> { (Vector3.Zero, new Vector3(0.475f, 0.21f, 0.525f), 0f, false) };
        float[] xs = { -0.33f, -0.11f, 0.11f, 0.33f };
        float[] lengths = { 0.62f, 0.8f, 0.78f, 0.66f };
        for (int i = 0; i < 4; i++) p.Add((new Vector3(xs[i], -0.02f, 0.45f + lengths[i] * 0.35f), new Vector3(0.11f, 0.1f, lengths[i] / 2f), 0f, true));
        p.Add((new Vector3(-0.55f, -0.02f, 0.15f), new Vector3(0.12f, 0.11f, 0.275f), -40f, true));
        return p.ToArray();
    }

    // The cuff: a round-edged cylinder along -z from the back of the palm.
    public const float CuffRadius = 0.42f, CuffLength = 0.45f, CuffBevel = 0.1f, CuffZ = -0.62f;

    public static Mesh BuildMesh(string name, Color skin, Color cuff, Detail detail) =>
        LeanShapes.Levels(detail.Strays, stray => BuildMesh(name, stray, detail.MaxSegments, skin, cuff));

    static Mesh BuildMesh(string name, float stray, int maxSegments, Color skin, Color cuff)
    {
        var kit = new MeshKit();
        foreach (var (at, radii, yaw, alongZ) in Pieces)
        {
            // Turned at the larger of the two round radii and squeezed to the other: squeezing only brings the
            // chords nearer the surface.
            float round = alongZ ? System.MathF.Max(radii.X, radii.Y) : System.MathF.Max(radii.X, radii.Z);
            var e = LeanShapes.Ellipsoid(round, alongZ ? radii.Z : radii.Y, stray, maxSegments);
            if (alongZ) kit.Add(ToyShapes.LayFlat(e), skin, at, new Vector3(radii.X / round, radii.Y / round, 1), new Vector3(0, yaw, 0));
            else kit.Add(e, skin, at, new Vector3(radii.X / round, 1, radii.Z / round), new Vector3(0, yaw, 0));
        }
        kit.Add(LeanShapes.RoundedCylinder(CuffRadius, CuffLength, CuffBevel, stray, maxSegments), cuff, new Vector3(0, 0, CuffZ), euler: new Vector3(-90f, 0, 0));
        return kit.ToMesh(name);
    }
}
