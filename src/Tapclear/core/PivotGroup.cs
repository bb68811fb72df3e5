/*
 * Sorts the nine pivots into three columns by horizontal side, whatever their vertical one, and
 * moves a transform along its local X alone.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Pivot groups of the nine widget pivots.</summary>
internal static class PivotGroup
{
    public static bool IsLeft(UIWidget.Pivot p) => p is UIWidget.Pivot.TopLeft or UIWidget.Pivot.Left or UIWidget.Pivot.BottomLeft;
    public static bool IsCenter(UIWidget.Pivot p) => p is UIWidget.Pivot.Top or UIWidget.Pivot.Center or UIWidget.Pivot.Bottom;
    public static bool IsRight(UIWidget.Pivot p) => p is UIWidget.Pivot.TopRight or UIWidget.Pivot.Right or UIWidget.Pivot.BottomRight;

    public static void SetX(Transform t, float x)
    {
        // Y and Z carry over, and an equal X skips the write to the transform.
        Vector3 p = t.LocalPosition;
        if (p.X != x)
            t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
