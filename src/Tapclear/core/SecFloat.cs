namespace Tapclear.Core;

/// <summary>
/// A single-precision float held only in a masked form (multiplier × value − addend, in single
/// precision). Reads back up to the rounding error of those two operations.
/// </summary>
public sealed class SecFloat
{
    private float m_secValue;

    public int SecMultiply { get; private set; } = 1;
    public int SecAdd { get; private set; }

    public SecFloat()
    {
        SetMagicNumber();
        Data = 0f;
    }

    public SecFloat(float value)
    {
        SetMagicNumber();
        Data = value;
    }

    public float Data
    {
        get => (m_secValue + SecAdd) / (float)SecMultiply;
        set => m_secValue = (float)SecMultiply * value - SecAdd;
    }

    /// <summary>Draws fresh masking numbers. The stored form is not re-encoded: write the value again after.</summary>
    public void SetMagicNumber()
    {
        SecMultiply = MaskRandom.Range(50, 100);
        SecAdd = MaskRandom.Range(1, 100);
    }

    internal void SetMagicNumber(int multiply, int add)
    {
        SecMultiply = multiply;
        SecAdd = add;
    }
}
