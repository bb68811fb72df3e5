using Tapclear.Engine;

namespace Tapclear.Board;

/// <summary>The lock of one board cell: the end times (game time) of the locks set on it.</summary>
public class LockTimer
{
    // Room for the locks of the boosters that cross a cell at once.
    public readonly List<float> m_list = new(4);
    public float m_endTime;

    public void Init()
    {
        m_list.Clear();
        m_endTime = 0f;
    }

    public void AddLockTime(float time)
    {
        m_list.Add(time);
        CalculateEndTime();
    }

    public void RemoveLockTime(float time)
    {
        m_list.Remove(time);
        CalculateEndTime();
    }

    /// <summary>A lock whose end lies ahead of the current game time.</summary>
    public bool isLocked
    {
        get
        {
            if (m_endTime <= 0f)
                return false;
            if (GameClock.Time < m_endTime)
                return true;
            CalculateEndTime();
            return m_endTime > 0f;
        }
    }

    /// <summary>Drops the passed entries and keeps the latest end time still ahead (0 when none).</summary>
    public void CalculateEndTime()
    {
        float now = GameClock.Time;
        m_endTime = 0f;
        for (int i = m_list.Count - 1; i >= 0; i--)
        {
            if (m_list[i] <= now)
                m_list.RemoveAt(i);
            else
                m_endTime = Math.Max(m_endTime, m_list[i]);
        }
    }
}
