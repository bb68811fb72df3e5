namespace Tapclear.Engine;

/// <summary>
/// The components that take one per-frame call (Update or LateUpdate): exactly the started, active and enabled
/// ones, kept in creation order as they are enabled, disabled and destroyed, so a frame costs what is active and
/// not what is pooled. A walk may run while calls change the list: a component enabled further on in the walk
/// is called in the same frame, one switched off further on is not, and one created during the walk waits for
/// the next frame.
/// </summary>
internal sealed class ActiveComponentList
{
    private Component[] m_items = new Component[64];
    private int m_count;
    private int m_cursor = -1;
    private bool m_walking;
    private readonly bool m_late;

    public ActiveComponentList(bool late) => m_late = late;

    public int Count => m_count;

    public Component this[int index] => m_items[index];

    private bool IsMember(Component c) => m_late ? c.m_inLateUpdateList : c.m_inUpdateList;

    private void SetMember(Component c, bool value)
    {
        if (m_late)
            c.m_inLateUpdateList = value;
        else
            c.m_inUpdateList = value;
    }

    /// <summary>Adds the component or takes it out, as <paramref name="member"/> says.</summary>
    public void Set(Component c, bool member)
    {
        if (IsMember(c) == member)
            return;
        SetMember(c, member);
        if (member)
            Insert(c);
        else
            Remove(c);
    }

    private void Insert(Component c)
    {
        int at = m_count;
        // Most components come in newest last: look at the end before searching.
        if (m_count > 0 && m_items[m_count - 1].m_sequence > c.m_sequence)
            at = Find(c.m_sequence);
        if (m_count == m_items.Length)
            Array.Resize(ref m_items, m_items.Length * 2);
        if (at < m_count)
            Array.Copy(m_items, at, m_items, at + 1, m_count - at);
        m_items[at] = c;
        m_count++;
        if (m_walking && at <= m_cursor)
            m_cursor++;
    }

    private void Remove(Component c)
    {
        int at = Find(c.m_sequence);
        if (at >= m_count || !ReferenceEquals(m_items[at], c))
            return;
        m_count--;
        if (at < m_count)
            Array.Copy(m_items, at + 1, m_items, at, m_count - at);
        m_items[m_count] = null!;
        if (m_walking && at <= m_cursor)
            m_cursor--;
    }

    /// <summary>The first index whose sequence number is not below the given one.</summary>
    private int Find(long sequence)
    {
        int lo = 0, hi = m_count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (m_items[mid].m_sequence < sequence)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    /// <summary>Calls every member created before the walk began, in creation order.</summary>
    public void Walk()
    {
        if (m_walking)
            return;
        long before = Component.NextSequence;
        m_walking = true;
        try
        {
            for (m_cursor = 0; m_cursor < m_count; m_cursor++)
            {
                Component c = m_items[m_cursor];
                if (c.m_sequence >= before)
                    break;
                if (!c.m_started || !c.IsActiveAndEnabled)
                    continue;
                if (m_late)
                    c.RunLateUpdate();
                else
                    c.RunUpdate();
            }
        }
        finally
        {
            m_walking = false;
            m_cursor = -1;
        }
    }

    public void Clear()
    {
        for (int i = 0; i < m_count; i++)
            SetMember(m_items[i], false);
        Array.Clear(m_items, 0, m_count);
        m_count = 0;
    }
}
