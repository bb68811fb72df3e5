/*
 * Lays a front widget, an image-number label and an end widget out as one row around x 0.
 * UpdateScale and UpdateColor just store values; LateUpdate compares them, the spacings and the
 * label's width with the m_last copies and runs UpdateUI on a difference. UpdateUI refreshes those
 * copies, so a settled row costs one comparison per frame. The widths of the front and end widgets
 * are not compared, so a change there needs a direct UpdateUI call.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Groups a front and an end widget around an image-number label, with a text scale and tint.</summary>
public sealed class UIComboPivotCenter : Component
{
    public UIImageLabel? m_goLabel;
    public UIWidget? m_goFront;
    public UIWidget? m_goEnd;
    public Transform? m_trans;
    public Transform? m_transFront;
    public Transform? m_transEnd;
    public float m_spacingFront;
    public float m_spacingEnd;
    public float m_textScale = 1f;
    public Color m_color = Color.white;
    public float m_lastTextWidth;
    public float m_lastSpacingFront;
    public float m_lastSpacingEnd;
    public float m_lastTextScale = 1f;
    public Color m_lastColor = Color.white;

    protected override void Awake()
    {
        m_trans = m_goLabel?.Transform;
        m_transFront = m_goFront?.Transform;
        m_transEnd = m_goEnd?.Transform;
    }

    public void UpdateScale(float scale) => m_textScale = scale;

    public void UpdateColor(Color color) => m_color = color;

    protected override void LateUpdate()
    {
        if (m_goLabel == null)
            return;
        if (m_textScale != m_lastTextScale || m_goLabel.width != m_lastTextWidth || m_spacingFront != m_lastSpacingFront ||
            m_spacingEnd != m_lastSpacingEnd || m_color != m_lastColor)
            UpdateUI();
    }

    public void UpdateUI()
    {
        if (m_goLabel == null)
            return;
        m_trans ??= m_goLabel.Transform;
        m_lastTextScale = m_textScale;
        m_lastTextWidth = m_goLabel.width;
        m_lastSpacingFront = m_spacingFront;
        m_lastSpacingEnd = m_spacingEnd;
        m_lastColor = m_color;
        if (m_goFront != null) m_goFront.color = m_color;
        if (m_goEnd != null) m_goEnd.color = m_color;
        // b and c are the room taken before and after the text. The spacing grows with the text
        // scale, the widgets' own widths do not.
        float b = 0f, c = 0f;
        if (m_goFront != null)
        {
            m_goFront.pivot = UIWidget.Pivot.Left;
            b = m_goFront.width + m_spacingFront * m_textScale;
        }
        if (m_goEnd != null)
        {
            m_goEnd.pivot = UIWidget.Pivot.Right;
            c = m_goEnd.width + m_spacingEnd * m_textScale;
        }
        float total = m_goLabel.width * m_textScale + b + c;
        // The label's pivot decides which point of the text x places. With text 100 wide at scale
        // 1, a front widget of 40, spacing 10 and no end, total is 150: a left-pivoted label goes
        // to 50 - 75 = -25, and the front widget fills -75 to -35.
        float x = m_goLabel.pivot switch
        {
            UIImageLabel.Pivot.Right => total * 0.5f - c,
            UIImageLabel.Pivot.Center => 0f,
            _ => b - total * 0.5f,
        };
        PivotGroup.SetX(m_trans, x);
        if (m_goFront != null) PivotGroup.SetX(m_transFront ??= m_goFront.Transform, -total * 0.5f);
        if (m_goEnd != null) PivotGroup.SetX(m_transEnd ??= m_goEnd.Transform, total * 0.5f);
        m_trans.LocalScale = new Vector3(m_textScale, m_textScale, 1f);
    }
}
