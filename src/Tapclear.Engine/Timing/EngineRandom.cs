namespace Tapclear.Engine;

/// <summary>A seedable pseudo-random source; upper bounds of integer ranges are exclusive.</summary>
public sealed class RandomSource
{
    private Random m_random;

    public RandomSource(int? seed = null)
    {
        m_random = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    public void Seed(int seed) => m_random = new Random(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : m_random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive)
            return minInclusive;
        return minInclusive + (float)m_random.NextDouble() * (maxInclusive - minInclusive);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)m_random.NextDouble();
}

/// <summary>
/// The engine's shared random source, and a separate one for shuffles so a shuffle's draws never
/// disturb the board's sequence. Both can be seeded from tests.
/// </summary>
public static class EngineRandom
{
    public static RandomSource Shared { get; } = new();

    /// <summary>The source list shuffles use.</summary>
    public static RandomSource Shuffle { get; } = new();

    public static int Range(int minInclusive, int maxExclusive) => Shared.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Shared.Range(minInclusive, maxInclusive);
    public static float Value => Shared.Value;

    /// <summary>Seeds the shared source, and the shuffle source from the same seed.</summary>
    public static void Seed(int seed)
    {
        Shared.Seed(seed);
        Shuffle.Seed(unchecked(seed * 31 + 7));
    }
}
