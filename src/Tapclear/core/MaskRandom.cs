namespace Tapclear.Core;

/// <summary>
/// Source of the masking numbers of the masked values. Kept apart from the engine's shared
/// generator so that making a masked value never shifts a seeded game sequence, and safe to use
/// from any thread.
/// </summary>
internal static class MaskRandom
{
    /// <summary>A random integer in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) => Random.Shared.Next(minInclusive, maxExclusive);
}
