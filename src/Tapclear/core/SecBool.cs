namespace Tapclear.Core;

/// <summary>A flag held only in a masked form ((multiplier or 0) − addend).</summary>
public sealed class SecBool
{
    private int m_secValue;

    public int SecMultiply { get; private set; } = 1;
    public int SecAdd { get; private set; }

    public SecBool()
    {
        SetMagicNumber();
        m_secValue = -SecAdd;
    }

    public SecBool(bool value)
    {
        SetMagicNumber();
        Data = value;
    }

    public bool Data
    {
        get => (m_secValue + SecAdd) / SecMultiply == 1;
        set => m_secValue = (value ? SecMultiply : 0) - SecAdd;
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
