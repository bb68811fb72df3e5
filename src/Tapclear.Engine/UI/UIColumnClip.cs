using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// Clips each child of its object to a vertical band of the column its origin lies in. The columns are
/// <see cref="columnWidth"/> wide from <see cref="columnStart"/> (the left edge of column 0), in this object's space;
/// a column's band runs from its <c>top</c> to its <c>bottom</c> edge (y up, so top is above bottom) and reaches one
/// column beyond the outer columns on both sides. A child in a column without a band, or outside the columns,
/// draws unclipped. Widgets wholly inside their band draw without a clip command, widgets wholly outside are not
/// drawn at all; particles and trails are never clipped by it.
/// </summary>
public sealed class UIColumnClip : Component
{
    public float columnStart;
    public float columnWidth = 1f;

    private float[] m_top = [];
    private float[] m_bottom = [];
    private bool[] m_has = [];

    public int columnCount => m_has.Length;

    /// <summary>Lays out the columns; every band is cleared.</summary>
    public void SetColumns(float start, float width, int count)
    {
        columnStart = start;
        columnWidth = width > 0f ? width : 1f;
        count = Math.Max(0, count);
        if (m_has.Length != count)
        {
            m_top = new float[count];
            m_bottom = new float[count];
            m_has = new bool[count];
        }
        else
        {
            Array.Clear(m_has);
        }
    }

    /// <summary>The column's children draw only between the two heights (either order).</summary>
    public void SetBand(int column, float top, float bottom)
    {
        if ((uint)column >= (uint)m_has.Length)
            return;
        m_top[column] = MathF.Max(top, bottom);
        m_bottom[column] = MathF.Min(top, bottom);
        m_has[column] = true;
    }

    public void ClearBand(int column)
    {
        if ((uint)column < (uint)m_has.Length)
            m_has[column] = false;
    }

    public bool HasBand(int column) => (uint)column < (uint)m_has.Length && m_has[column];

    /// <summary>
    /// The band of the column under the x of a child's origin as a region (centre x, centre y, width, height) in this
    /// object's space; false when that column has none.
    /// </summary>
    public bool TryGetRegion(float childX, out Vector4 region)
    {
        region = default;
        if (m_has.Length == 0)
            return false;
        float f = MathF.Floor((childX - columnStart) / columnWidth);
        if (float.IsNaN(f) || f < 0f || f >= m_has.Length)
            return false;
        int column = (int)f;
        if (!m_has[column])
            return false;
        float left = columnStart - columnWidth, right = columnStart + (m_has.Length + 1) * columnWidth;
        float top = m_top[column], bottom = m_bottom[column];
        region = new Vector4((left + right) * 0.5f, (top + bottom) * 0.5f, right - left, top - bottom);
        return true;
    }
}
