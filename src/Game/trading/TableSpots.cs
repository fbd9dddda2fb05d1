using System.Collections.Generic;
using System.Numerics;

namespace BubbleBazaar.Game;

/// <summary>
/// Where toys come to rest on the trading table: inside the table top, clear of the buttons, and not on top
/// of a toy already put down. Positions are world x and z. A toy is the rectangle its collider covers seen
/// from above (centre and half sizes): toys collide as boxes, so two circles that clear each other can still
/// have corners that meet, and the one landing second shoves the other across the table.
/// </summary>
public sealed class TableSpots
{
    public float MinX, MaxX, MinZ, MaxZ;
    /// <summary>Circles no toy may cover (the buttons): (x, z, radius).</summary>
    public readonly List<Vector3> KeepOut = new();
    /// <summary>Room left between two footprints.</summary>
    public float Gap = 0.05f;

    // Spots handed out this trade, so a toy still on its way counts where it will land.
    readonly List<Spot> taken = new();

    const int Rings = 48, Directions = 24;

    public readonly record struct Spot(Vector2 Centre, Vector2 Half);

    public IReadOnlyList<Spot> Taken => taken;

    public void Clear() => taken.Clear();

    /// <summary>The free spot nearest to <paramref name="wanted"/> for a toy of half sizes <paramref name="half"/>, now taken.</summary>
    public Vector2 Take(Vector2 wanted, Vector2 half)
    {
        var spot = Find(wanted, half);
        taken.Add(new Spot(spot, half));
        return spot;
    }

    /// <summary>The free spot nearest to <paramref name="wanted"/>; the clamped point itself when the table is full.</summary>
    public Vector2 Find(Vector2 wanted, Vector2 half)
    {
        var p = Clamp(wanted, half);
        if (IsFree(p, half)) return p;
        float step = System.MathF.Max(System.MathF.Min(half.X, half.Y) * 0.25f, 0.02f);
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
                if (!Inside(c, half) || !IsFree(c, half)) continue;
                float dw = Vector2.DistanceSquared(c, wanted);
                if (dw < bestD) { bestD = dw; best = c; found = true; }
            }
            if (found) return best;
        }
        return p;
    }

    public bool IsFree(Vector2 c, Vector2 half)
    {
        foreach (var k in KeepOut)
        {
            // Distance from the button's centre to the nearest point of the rectangle.
            float dx = System.MathF.Max(System.MathF.Abs(k.X - c.X) - half.X, 0f);
            float dz = System.MathF.Max(System.MathF.Abs(k.Y - c.Y) - half.Y, 0f);
            if (dx * dx + dz * dz < (k.Z + Gap) * (k.Z + Gap)) return false;
        }
        foreach (var t in taken)
            if (System.MathF.Abs(t.Centre.X - c.X) < t.Half.X + half.X + Gap &&
                System.MathF.Abs(t.Centre.Y - c.Y) < t.Half.Y + half.Y + Gap) return false;
        return true;
    }

    bool Inside(Vector2 c, Vector2 h) => c.X >= MinX + h.X && c.X <= MaxX - h.X && c.Y >= MinZ + h.Y && c.Y <= MaxZ - h.Y;

    Vector2 Clamp(Vector2 c, Vector2 h) => new(
        System.Math.Clamp(c.X, MinX + h.X, System.MathF.Max(MinX + h.X, MaxX - h.X)),
        System.Math.Clamp(c.Y, MinZ + h.Y, System.MathF.Max(MinZ + h.Y, MaxZ - h.Y)));
}
