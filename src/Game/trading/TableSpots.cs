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
    /// <summary>The shape of the table top in use (x, z), when it is not a plain rectangle; null: the bounds alone.</summary>
    public System.Func<PopitOutline> Surface;

    // Spots handed out this trade, so a toy still on its way counts where it will land.
    readonly List<Spot> taken = new();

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

    /// <summary>
    /// The free spot nearest to <paramref name="wanted"/>. On a full table, the spot that overlaps the toys
    /// already down the least (still on the top and clear of the buttons), so a crowd spreads instead of piling
    /// on one place; the clamped point itself when not even that exists.
    /// </summary>
    public Vector2 Find(Vector2 wanted, Vector2 half)
    {
        var p = Clamp(wanted, half);
        var top = Surface?.Invoke();
        if (Inside(p, half, top) && IsFree(p, half)) return p;
        // A grid over the top, fine enough for the gaps between toys; cheap tests first, the shape last.
        float step = System.Math.Clamp(System.MathF.Min(half.X, half.Y) * 0.1f, 0.03f, 0.06f);
        var best = p;
        float bestOverlap = float.MaxValue, bestD = float.MaxValue;
        const float same = 1e-7f;
        for (float x = MinX + half.X; x <= MaxX - half.X + 1e-4f; x += step)
            for (float z = MinZ + half.Y; z <= MaxZ - half.Y + 1e-4f; z += step)
            {
                var c = new Vector2(x, z);
                float d = Vector2.DistanceSquared(c, wanted);
                // Once a free spot is known, only a nearer one can beat it: the rest need no testing.
                if (d >= bestD && bestOverlap - same <= 0f) continue;
                if (OnButton(c, half)) continue;
                float overlap = Overlap(c, half);
                bool better = overlap < bestOverlap - same || (overlap <= bestOverlap + same && d < bestD);
                if (!better || !Inside(c, half, top)) continue;
                best = c;
                bestOverlap = overlap;
                bestD = d;
            }
        return best;
    }

    bool OnButton(Vector2 c, Vector2 half)
    {
        foreach (var k in KeepOut)
        {
            // Distance from the button's centre to the nearest point of the rectangle.
            float dx = System.MathF.Max(System.MathF.Abs(k.X - c.X) - half.X, 0f);
            float dz = System.MathF.Max(System.MathF.Abs(k.Y - c.Y) - half.Y, 0f);
            if (dx * dx + dz * dz < (k.Z + Gap) * (k.Z + Gap)) return true;
        }
        return false;
    }

    // Area shared with each toy already down (grown by the gap), squared and summed: a little over several
    // toys counts as less than a lot over one, so a crowd spreads evenly.
    float Overlap(Vector2 c, Vector2 half)
    {
        float sum = 0;
        foreach (var t in taken)
        {
            float ox = t.Half.X + half.X + Gap - System.MathF.Abs(t.Centre.X - c.X);
            float oz = t.Half.Y + half.Y + Gap - System.MathF.Abs(t.Centre.Y - c.Y);
            if (ox > 0 && oz > 0) sum += (ox * oz) * (ox * oz);
        }
        return sum;
    }

    public bool IsFree(Vector2 c, Vector2 half) => !OnButton(c, half) && Overlap(c, half) <= 0f;

    /// <summary>Within the bounds and, on a shaped top, with all four corners on it (a round table has no corners to use).</summary>
    public bool Inside(Vector2 c, Vector2 h, PopitOutline top)
    {
        if (c.X < MinX + h.X || c.X > MaxX - h.X || c.Y < MinZ + h.Y || c.Y > MaxZ - h.Y) return false;
        return top is null || (top.Contains(c + h) && top.Contains(c - h) &&
            top.Contains(new Vector2(c.X + h.X, c.Y - h.Y)) && top.Contains(new Vector2(c.X - h.X, c.Y + h.Y)));
    }

    Vector2 Clamp(Vector2 c, Vector2 h) => new(
        System.Math.Clamp(c.X, MinX + h.X, System.MathF.Max(MinX + h.X, MaxX - h.X)),
        System.Math.Clamp(c.Y, MinZ + h.Y, System.MathF.Max(MinZ + h.Y, MaxZ - h.Y)));
}
