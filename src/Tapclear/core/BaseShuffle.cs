using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>In-place list and array shuffles over the engine's shuffle generator.</summary>
public static class BaseShuffle
{
    /// <summary>Forward Fisher–Yates: for i = 0 .. n−1 swap element i with a random element of [i, n).</summary>
    public static void ShuffleList<T>(IList<T> list)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            int j = EngineRandom.Shuffle.Range(i, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static void ShuffleArray<T>(T[] array) => ShuffleList(array);
}
