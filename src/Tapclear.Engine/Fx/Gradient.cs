/*
 * Looks up a colour by scanning sorted keys for the first one at or after the time and blending
 * from the key before it; times outside the keys take the nearest end colour.
 */
namespace Tapclear.Engine.UI;

/// <summary>A colour over time 0..1, linear between its keys.</summary>
public sealed class Gradient
{
    public (float time, Color color)[] keys;

    public Gradient(params (float time, Color color)[] keys)
    {
        // Evaluate reads the first key unconditionally, so an empty list becomes one white key.
        this.keys = keys.Length > 0 ? keys : [(0f, Color.white)];
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>From one colour to another.</summary>
    public static Gradient FromTo(Color a, Color b) => new((0f, a), (1f, b));

    public Color Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].time)
            return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                // Keys at 0.2 and 0.6 with t = 0.3 give 0.1 / 0.4 = 0.25.
                float f = span <= 0f ? 1f : (t - k[i - 1].time) / span;
                return Color.LerpUnclamped(k[i - 1].color, k[i].color, f);
            }
        }
        return k[^1].color;
    }
}
