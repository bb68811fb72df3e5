using Tapclear.Core;

namespace Tapclear.Player;

/// <summary>
/// What every event period slot keeps: its position, the period's dates, the stars counted in it, whether its
/// reward was taken and its changed mark.
/// </summary>
public abstract class QuestPeriodSlot : IQuestPeriodSlot
{
    public readonly int idx;
    protected readonly SecInt m_startDate = new();
    protected readonly SecInt m_endDate = new();
    protected readonly SecInt m_count = new();
    protected readonly SecBool m_isResult = new();
    protected readonly ModifiedMark m_modified = new();

    protected QuestPeriodSlot(int idx) => this.idx = idx;

    /// <summary>Local changes of this slot, for the upload that carries it.</summary>
    internal ChangeStamp stamp => m_modified.stamp;

    public int startDate => m_startDate.Data;
    public int endDate => m_endDate.Data;
    public int count => m_count.Data;
    public bool isResult => m_isResult.Data;

    /// <summary>Sets the figures every slot keeps (without the changed mark).</summary>
    protected void SetPeriod(int startDate, int endDate, int count, bool isResult)
    {
        m_startDate.Data = startDate;
        m_endDate.Data = endDate;
        m_count.Data = count;
        m_isResult.Data = isResult;
    }

    public void AddCount(int count)
    {
        if (count < 1)
            return;
        m_count.Data = (int)Math.Min((long)m_count.Data + count, SecInt.MaxValue);
        SetModified();
    }

    public void SetResult()
    {
        m_isResult.Data = true;
        SetModified();
    }

    public bool IsModified() => m_modified.isModified;

    public void SetModified() => m_modified.Set();

    public void SetModifiedFalse() => m_modified.Clear();

    public void SetModifiedValue(bool value) => m_modified.SetValue(value);
}
