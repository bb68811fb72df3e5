/*
 * Keeps a line sprite as wide as a label's printed text plus two spacings. LateUpdate processes
 * the text and calls UpdateUI when the width or a spacing differs from the m_last copies; UpdateUI
 * resizes and places the line, or hides it.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Stretches a line sprite over a label's text.</summary>
public sealed class UILabelStrikeThrough : Component
{
    public UILabel? m_goLabel;
    public UISprite? m_goStrikeThrough;
    public Transform? m_transLabel;
    public Transform? m_transStrikeThrough;
    public float m_spacingFront;
    public float m_spacingEnd;
    public float m_lastTextWidth;
    public float m_lastSpacingFront;
    public float m_lastSpacingEnd;

    protected override void Awake()
    {
        m_transLabel = m_goLabel?.Transform;
        m_transStrikeThrough = m_goStrikeThrough?.Transform;
    }

    protected override void LateUpdate()
    {
        if (m_goLabel == null)
            return;
        m_goLabel.ProcessText();
        if (m_goLabel.printedSize.X != m_lastTextWidth || m_spacingFront != m_lastSpacingFront || m_spacingEnd != m_lastSpacingEnd)
            UpdateUI();
    }

    public void UpdateUI()
    {
        if (m_goLabel == null || m_goStrikeThrough == null)
            return;
        m_transLabel ??= m_goLabel.Transform;
        m_transStrikeThrough ??= m_goStrikeThrough.Transform;
        float w = m_goLabel.printedSize.X;
        m_lastTextWidth = w;
        m_lastSpacingFront = m_spacingFront;
        m_lastSpacingEnd = m_spacingEnd;
        // Empty text has no width, but the spacings alone could still draw a stub of line, so the
        // sprite is hidden.
        if (w == 0f)
        {
            m_goStrikeThrough.SceneObject.SetActive(false);
            return;
        }
        m_goStrikeThrough.SceneObject.SetActive(true);
        m_goStrikeThrough.width = (int)(w + m_spacingFront + m_spacingEnd);
        // The line is put at the middle of the text: a left-pivoted text 100 wide moves it 50 to
        // the right of the label's position. This needs a centre-pivoted sprite in the same parent
        // space as the label.
        Vector3 pos = m_transLabel.LocalPosition;
        UIWidget.Pivot p = m_goLabel.pivot;
        if (PivotGroup.IsLeft(p)) pos.X += w * 0.5f;
        else if (PivotGroup.IsRight(p)) pos.X -= w * 0.5f;
        m_transStrikeThrough.LocalPosition = pos;
    }
}
