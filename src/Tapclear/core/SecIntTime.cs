namespace Tapclear.Core;

/// <summary>
/// A 32-bit integer of any size (Unix times, dates, large counts) held as a quotient and a masked
/// remainder under a per-instance divisor and addend. Every 32-bit value reads back exactly.
/// </summary>
public sealed class SecIntTime
{
    private int m_secValue01;
    private int m_secValue02;

    public int SecDivide { get; private set; } = 1;
    public int SecAdd { get; private set; }

    public SecIntTime()
    {
        SetMagicNumber();
        m_secValue01 = 0;
        m_secValue02 = SecAdd;
    }

    public SecIntTime(int value)
    {
        SetMagicNumber();
        Data = value;
    }

    public int Data
    {
        get => (int)(m_secValue02 + (long)SecDivide * m_secValue01 - SecAdd);
        set
        {
            int quotient = value / SecDivide;
            m_secValue01 = quotient;
            m_secValue02 = (int)(value - (long)SecDivide * quotient + SecAdd);
        }
    }

    /// <summary>Draws a fresh divisor and addend. The stored form is not re-encoded: write the value again after.</summary>
    public void SetMagicNumber()
    {
        SecDivide = MaskRandom.Range(50, 100);
        SecAdd = MaskRandom.Range(1, 100);
    }

    internal void SetMagicNumber(int divide, int add)
    {
        SecDivide = divide;
        SecAdd = add;
    }
}
