using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>Lays its children out in cells: a row (or column) of <see cref="maxPerLine"/> cells per line.</summary>
public sealed class UIGrid : Component
{
    public enum Arrangement { Horizontal, Vertical }
    public enum Sorting { None, Alphabetic }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    /// <summary>Cells per line; 0 = one line.</summary>
    public int maxPerLine;
    public bool hideInactive = true;
    /// <summary>Where the first cell sits relative to the grid: top-left puts it at the origin.</summary>
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    /// <summary>Lay out again late in the frame.</summary>
    public bool repositionNow;
    public Action? onReposition;

    private bool m_laidOut;

    protected override void Start()
    {
        m_laidOut = true;
        Reposition();
    }

    protected override void LateUpdate()
    {
        if (repositionNow)
        {
            repositionNow = false;
            Reposition();
        }
    }

    /// <summary>The children that take cells, in layout order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform c = t.GetChild(i);
            if (!hideInactive || c.SceneObject.ActiveSelf)
                list.Add(c);
        }
        if (sorting == Sorting.Alphabetic)
            list.Sort(static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        return list;
    }

    /// <summary>Places every child in its cell now.</summary>
    public void Reposition()
    {
        m_laidOut = true;
        List<Transform> list = GetChildList();
        int x = 0, y = 0, maxX = 0, maxY = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Transform c = list[i];
            float z = c.LocalPosition.Z;
            c.LocalPosition = arrangement == Arrangement.Horizontal
                ? new Vector3(cellWidth * x, -cellHeight * y, z)
                : new Vector3(cellWidth * y, -cellHeight * x, z);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (++x >= maxPerLine && maxPerLine > 0)
            {
                x = 0;
                y++;
            }
        }
        if (pivot != UIWidget.Pivot.TopLeft && list.Count > 0)
        {
            Vector2 po = UIWidget.GetPivotOffset(pivot);
            float w = (arrangement == Arrangement.Horizontal ? maxX : maxY) * cellWidth;
            float h = (arrangement == Arrangement.Horizontal ? maxY : maxX) * cellHeight;
            Vector3 shift = new(-po.X * w, (1f - po.Y) * h, 0f);
            foreach (Transform c in list)
                c.LocalPosition += shift;
        }
        onReposition?.Invoke();
    }

    public bool isStarted => m_laidOut;
}
