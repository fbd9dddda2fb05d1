using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Game;

/// <summary>
/// Where toys come to rest on the trading table: inside the table top, clear of the buttons, and not on top
/// of a toy already put down. Positions are world x and z; every circle is (x, z, radius).
/// </summary>
public sealed class TableSpots
{
    public float MinX, MaxX, MinZ, MaxZ;
    /// <summary>Circles no toy may cover (the buttons).</summary>
    public readonly List<Vector3> KeepOut = new();
    /// <summary>Room left between two footprints.</summary>
    public float Gap = 0.05f;

    // Spots handed out this trade, so a toy still on its way counts where it will land.
    readonly List<Vector3> taken = new();

    const int Rings = 48, Directions = 24;

    public IReadOnlyList<Vector3> Taken => taken;

    public void Clear() => taken.Clear();

    /// <summary>The free spot nearest to <paramref name="wanted"/> for a toy of <paramref name="radius"/>, now taken.</summary>
    public Vector2 Take(Vector2 wanted, float radius)
    {
        var spot = Find(wanted, radius);
        taken.Add(new Vector3(spot.X, spot.Y, radius));
        return spot;
    }

    /// <summary>The free spot nearest to <paramref name="wanted"/>; the clamped point itself when the table is full.</summary>
    public Vector2 Find(Vector2 wanted, float radius)
    {
        var p = Clamp(wanted, radius);
        if (IsFree(p, radius)) return p;
        float step = System.MathF.Max(radius * 0.25f, 0.02f);
        for (int ring = 1; ring <= Rings; ring++)
        {
            float d = ring * step;
            bool found = false;
            Vector2 best = default;
            float bestD = float.MaxValue;
            for (int i = 0; i < Directions; i++)
            {
                float a = i * (2f * System.MathF.PI / Directions);
                var c = p + d * new Vector2(System.MathF.Cos(a), System.MathF.Sin(a));
                if (!Inside(c, radius) || !IsFree(c, radius)) continue;
                float dw = Vector2.DistanceSquared(c, wanted);
                if (dw < bestD) { bestD = dw; best = c; found = true; }
            }
            if (found) return best;
        }
        return p;
    }

    public bool IsFree(Vector2 c, float radius)
    {
        foreach (var k in KeepOut)
            if (Vector2.Distance(c, new Vector2(k.X, k.Y)) < k.Z + radius + Gap) return false;
        foreach (var t in taken)
            if (Vector2.Distance(c, new Vector2(t.X, t.Y)) < t.Z + radius + Gap) return false;
        return true;
    }

    bool Inside(Vector2 c, float r) => c.X >= MinX + r && c.X <= MaxX - r && c.Y >= MinZ + r && c.Y <= MaxZ - r;

    Vector2 Clamp(Vector2 c, float r) => new(
        System.Math.Clamp(c.X, MinX + r, System.MathF.Max(MinX + r, MaxX - r)),
        System.Math.Clamp(c.Y, MinZ + r, System.MathF.Max(MinZ + r, MaxZ - r)));
}
