namespace Tapclear.Core;

/// <summary>
/// A 32-bit integer held in memory only in a masked form (value × multiplier − addend) with masking
/// numbers drawn per instance. Holds values within <see cref="MinValue"/> .. <see cref="MaxValue"/>;
/// larger magnitudes belong in <see cref="SecIntTime"/>.
/// </summary>
public sealed class SecInt
{
    /// <summary>Largest value every multiplier can hold.</summary>
    public const int MaxValue = 21_691_754;
    /// <summary>Smallest value every multiplier can hold.</summary>
    public const int MinValue = -21_691_754;

    private int m_secValue;

    public int SecMultiply { get; private set; } = 1;
    public int SecAdd { get; private set; }

    public SecInt()
    {
        SetMagicNumber();
        m_secValue = -SecAdd;
    }

    public SecInt(int value)
    {
        SetMagicNumber();
        Data = value;
    }

    public int Data
    {
        get => unchecked(m_secValue + SecAdd) / SecMultiply;
        set
        {
            // The product is formed in 64 bits; a value outside the range every multiplier can hold
            // is refused (logged, the previous value kept) instead of being stored wrapped.
            long product = (long)value * SecMultiply;
            if (value < MinValue || value > MaxValue)
            {
                Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "[SecInt] secValue is overflower - secValue : {0} value : {1} SecMultiply : {2} SecAdd : {3}",
                    unchecked((int)product - SecAdd), value, SecMultiply, SecAdd));
                return;
            }
            // Near the negative end the subtraction may wrap; the read's addition cancels it exactly.
            m_secValue = unchecked((int)product - SecAdd);
        }
    }

    /// <summary>Draws fresh masking numbers. The stored form is not re-encoded: write the value again after.</summary>
    public void SetMagicNumber()
    {
        SecMultiply = MaskRandom.Range(50, 100);
        SecAdd = MaskRandom.Range(1, 100);
    }

    /// <summary>Sets given masking numbers (tests walk every pair); same caveat as <see cref="SetMagicNumber"/>.</summary>
    internal void SetMagicNumber(int multiply, int add)
    {
        SecMultiply = multiply;
        SecAdd = add;
    }
}
