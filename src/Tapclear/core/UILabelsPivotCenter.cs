/*
 * Centres a row of labels on x 0 every frame, keeping their own y and z. Awake gives the labels
 * left-hand pivots, which LateUpdate relies on when it places left edges from a running x.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Lays several labels out side by side as one centred row.</summary>
public sealed class UILabelsPivotCenter : Component
{
    public UILabel[] m_goLabels = [];
    public Transform[] m_trans = [];
    public float m_spacing;

    protected override void Awake()
    {
        m_trans = new Transform[m_goLabels.Length];
        for (int i = 0; i < m_goLabels.Length; i++)
        {
            UILabel l = m_goLabels[i];
            m_trans[i] = l.Transform;
            // Dividing by 3 finds the pivot's row, so a label keeps its vertical alignment: value
            // 4 gives row 1 and becomes Left.
            int row = (int)l.pivot / 3;
            l.pivot = row switch { 0 => UIWidget.Pivot.TopLeft, 1 => UIWidget.Pivot.Left, _ => UIWidget.Pivot.BottomLeft };
        }
    }

    protected override void LateUpdate()
    {
        float total = 0f;
        foreach (UILabel l in m_goLabels)
        {
            l.ProcessText();
            total += l.printedSize.X;
        }
        // Widths 60 and 40 with spacing 10 make a row of 110: the labels start at -55 and 15, and
        // the row ends at 55.
        float x = -(total + m_spacing * (m_goLabels.Length - 1)) * 0.5f;
        for (int i = 0; i < m_goLabels.Length; i++)
        {
            Transform t = i < m_trans.Length ? m_trans[i] : m_goLabels[i].Transform;
            Vector3 p = t.LocalPosition;
            t.LocalPosition = new Vector3(x, p.Y, p.Z);
            x += m_goLabels[i].printedSize.X + m_spacing;
        }
    }
}
