namespace Tapclear.Engine;

/// <summary>
/// The components that take one per-frame call (Update or LateUpdate): exactly the started, active and enabled
/// ones, kept in creation order as they are enabled, disabled and destroyed, so a frame costs what is active and
/// not what is pooled. A walk may run while calls change the list: a component enabled further on in the walk
/// is called in the same frame, one switched off further on is not, and one created during the walk waits for
/// the next frame.
/// </summary>
/// <remarks>
/// Between walks a change costs no shifting of the array: a component switched off stays in place, marked no
/// longer a member, and one switched on waits in a side list; the next walk first drops the former and merges
/// the latter in by creation number, once for all the changes since the last walk. A pooled tile taken out and
/// put back a few times in one frame so costs a flag each time, not a move of every later entry. During a walk
/// a component switched on is placed at once, so the walk sees it as a full walk over every component would.
/// </remarks>
internal sealed class ActiveComponentList
{
    // In creation order; between walks it may still hold components no longer members (dropped at the next walk).
    private Component[] m_items = new Component[64];
    private int m_count;
    private int m_members;
    private bool m_hasLeft;
    // Members switched on since the last walk, not yet in m_items.
    private readonly List<Component> m_joined = new();
    private int m_cursor = -1;
    private bool m_walking;
    private readonly bool m_late;

    private static readonly Comparison<Component> s_bySequence = static (a, b) => a.m_sequence.CompareTo(b.m_sequence);

    public ActiveComponentList(bool late) => m_late = late;

    /// <summary>How many components are members now.</summary>
    public int Count => m_members;

    /// <summary>The members in creation order (valid between walks).</summary>
    public Component this[int index]
    {
        get
        {
            if (!m_walking)
                Settle();
            return m_items[index];
        }
    }

    private bool IsMember(Component c) => m_late ? c.m_inLateUpdateList : c.m_inUpdateList;

    private void SetMember(Component c, bool value)
    {
        if (m_late)
            c.m_inLateUpdateList = value;
        else
            c.m_inUpdateList = value;
    }

    // Whether the component is held by the array or the side list (member or not).
    private bool IsPlaced(Component c) => m_late ? c.m_placedLateUpdateList : c.m_placedUpdateList;

    private void SetPlaced(Component c, bool value)
    {
        if (m_late)
            c.m_placedLateUpdateList = value;
        else
            c.m_placedUpdateList = value;
    }

    /// <summary>Adds the component or takes it out, as <paramref name="member"/> says.</summary>
    public void Set(Component c, bool member)
    {
        if (IsMember(c) == member)
            return;
        SetMember(c, member);
        if (!member)
        {
            m_members--;
            m_hasLeft = true;
            return;
        }
        m_members++;
        if (IsPlaced(c))
            return;
        SetPlaced(c, true);
        if (m_walking)
            Insert(c);
        else
            m_joined.Add(c);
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

    /// <summary>Drops the components that left since the last walk and merges in those that joined.</summary>
    private void Settle()
    {
        if (m_hasLeft)
        {
            m_hasLeft = false;
            int write = 0;
            for (int i = 0; i < m_count; i++)
            {
                Component c = m_items[i];
                if (IsMember(c))
                    m_items[write++] = c;
                else
                    SetPlaced(c, false);
            }
            Array.Clear(m_items, write, m_count - write);
            m_count = write;
            // One that joined and left again since the last walk is not merged in.
            int keep = 0;
            for (int i = 0; i < m_joined.Count; i++)
            {
                Component c = m_joined[i];
                if (IsMember(c))
                    m_joined[keep++] = c;
                else
                    SetPlaced(c, false);
            }
            m_joined.RemoveRange(keep, m_joined.Count - keep);
        }
        int n = m_joined.Count;
        if (n == 0)
            return;
        if (n > 1)
            m_joined.Sort(s_bySequence);
        int total = m_count + n;
        if (total > m_items.Length)
            Array.Resize(ref m_items, Math.Max(total, m_items.Length * 2));
        // Merged from the back, so each entry moves once.
        int i1 = m_count - 1, j = n - 1, k = total - 1;
        while (j >= 0)
        {
            Component add = m_joined[j];
            if (i1 >= 0 && m_items[i1].m_sequence > add.m_sequence)
                m_items[k--] = m_items[i1--];
            else
            {
                m_items[k--] = add;
                j--;
            }
        }
        m_count = total;
        m_joined.Clear();
    }

    /// <summary>Calls every member created before the walk began, in creation order.</summary>
    public void Walk()
    {
        if (m_walking)
            return;
        Settle();
        long before = Component.NextSequence;
        m_walking = true;
        try
        {
            for (m_cursor = 0; m_cursor < m_count; m_cursor++)
            {
                Component c = m_items[m_cursor];
                if (c.m_sequence >= before)
                    break;
                if (!IsMember(c) || !c.m_started || !c.IsActiveAndEnabled)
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
        {
            SetMember(m_items[i], false);
            SetPlaced(m_items[i], false);
        }
        foreach (Component c in m_joined)
        {
            SetMember(c, false);
            SetPlaced(c, false);
        }
        Array.Clear(m_items, 0, m_count);
        m_count = 0;
        m_members = 0;
        m_hasLeft = false;
        m_joined.Clear();
    }
}
