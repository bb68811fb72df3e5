/*
 * Follows a label's printed width and places two objects beside its text. LateUpdate processes the
 * text, compares width and spacings with the m_last copies and calls UpdateUI on a difference.
 * TakeStart, run on enable and by OnExecute, records the label position in m_startPos, from which
 * UpdateUI measures the centred shift. The sizes of the front and end objects are not read, so the
 * spacings must include any room they need.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// Keeps a front object (an icon) and an end object just outside a label's text as its width
/// changes; a centred label is centred together with them.
/// </summary>
public sealed class UILabelPivotCenter : Component
{
    public UILabel? m_goLabel;
    public SceneObject? m_goFront;
    public SceneObject? m_goEnd;
    public Transform? m_trans;
    public Transform? m_transFront;
    public Transform? m_transEnd;
    public float m_spacingFront;
    public float m_spacingEnd;
    public float m_lastTextWidth;
    public float m_lastSpacingFront;
    public float m_lastSpacingEnd;
    public Vector3 m_startPos;

    protected override void OnEnable()
    {
        TakeStart();
    }

    private void TakeStart()
    {
        if (m_goLabel == null)
            return;
        m_trans = m_goLabel.Transform;
        m_startPos = m_trans.LocalPosition;
        if (m_goFront != null) m_transFront = m_goFront.Transform;
        if (m_goEnd != null) m_transEnd = m_goEnd.Transform;
    }

    protected override void LateUpdate()
    {
        if (m_goLabel == null)
            return;
        // Processing comes first so that printedSize belongs to the current text when compared.
        m_goLabel.ProcessText();
        if (m_goLabel.printedSize.X != m_lastTextWidth || m_spacingFront != m_lastSpacingFront || m_spacingEnd != m_lastSpacingEnd)
            UpdateUI();
    }

    public void OnExecute()
    {
        TakeStart();
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (m_goLabel == null)
            return;
        m_trans ??= m_goLabel.Transform;
        if (m_goFront != null) m_transFront ??= m_goFront.Transform;
        if (m_goEnd != null) m_transEnd ??= m_goEnd.Transform;
        float w = m_goLabel.printedSize.X, f = m_spacingFront, e = m_spacingEnd;
        m_lastTextWidth = w;
        m_lastSpacingFront = f;
        m_lastSpacingEnd = e;
        UIWidget.Pivot p = m_goLabel.pivot;
        float front, end;
        if (PivotGroup.IsLeft(p))
        {
            front = -f;
            end = w + e;
        }
        else if (PivotGroup.IsRight(p))
        {
            front = -w - f;
            end = e;
        }
        else if (PivotGroup.IsCenter(p))
        {
            // Half the difference of the spacings re-centres the group. With w 100, f 30 and e 10
            // the shift is 10, front is -70 and end is 70. Adding to m_startPos, not to the
            // current position, keeps repeated calls from adding up.
            float shift = (f - e) * 0.5f;
            m_trans.LocalPosition = m_startPos + new Vector3(shift, 0f, 0f);
            front = shift - w * 0.5f - f;
            end = shift + w * 0.5f + e;
        }
        else
        {
            front = 0f;
            end = 0f;
        }
        if (m_transFront != null) PivotGroup.SetX(m_transFront, front);
        if (m_transEnd != null) PivotGroup.SetX(m_transEnd, end);
    }
}
