namespace BubbleBazaar.Engine;

/// <summary>
/// Pseudo-random numbers: integers in a half-open range, floats in a closed range. Seeded worlds
/// (tests, --seed) give the same sequence every run, including the generators from <see cref="NewGenerator"/>.
/// </summary>
public sealed class GameRandom
{
    System.Random rng;
    System.Random seeds;
    readonly bool seeded;

    public GameRandom(int? seed = null)
    {
        seeded = seed.HasValue;
        rng = seed.HasValue ? new System.Random(seed.Value) : new System.Random();
        seeds = seed.HasValue ? new System.Random(unchecked(seed.Value * 7919 + 17)) : new System.Random();
    }

    public bool IsSeeded => seeded;

    public void Seed(int seed)
    {
        rng = new System.Random(seed);
        seeds = new System.Random(unchecked(seed * 7919 + 17));
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/> (min when the range is empty).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 2^24 + 1 equally spaced steps so both ends can come up.
        int k = rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>
    /// A fresh generator, "seeded from the clock": in a seeded world its seed comes from the world's
    /// seed sequence instead, so runs repeat.
    /// </summary>
    public System.Random NewGenerator() => seeded ? new System.Random(seeds.Next()) : new System.Random(Environment.TickCount ^ seeds.Next());
}
