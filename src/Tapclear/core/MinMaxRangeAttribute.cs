namespace Tapclear.Core;

/// <summary>Marks a float field as a range between two limits for editing tools; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeAttribute : Attribute
{
    public float minLimit;
    public float maxLimit;

    public MinMaxRangeAttribute(float minLimit, float maxLimit)
    {
        this.minLimit = minLimit;
        this.maxLimit = maxLimit;
    }
}
