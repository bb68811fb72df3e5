using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear;

/// <summary>Pivot groups of the nine widget pivots.</summary>
internal static class PivotGroup
{
    public static bool IsLeft(UIWidget.Pivot p) => p is UIWidget.Pivot.TopLeft or UIWidget.Pivot.Left or UIWidget.Pivot.BottomLeft;
    public static bool IsCenter(UIWidget.Pivot p) => p is UIWidget.Pivot.Top or UIWidget.Pivot.Center or UIWidget.Pivot.Bottom;
    public static bool IsRight(UIWidget.Pivot p) => p is UIWidget.Pivot.TopRight or UIWidget.Pivot.Right or UIWidget.Pivot.BottomRight;

    public static void SetX(Transform t, float x)
    {
        Vector3 p = t.LocalPosition;
        if (p.X != x)
            t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}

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
        if (w == 0f)
        {
            m_goStrikeThrough.SceneObject.SetActive(false);
            return;
        }
        m_goStrikeThrough.SceneObject.SetActive(true);
        m_goStrikeThrough.width = (int)(w + m_spacingFront + m_spacingEnd);
        Vector3 pos = m_transLabel.LocalPosition;
        UIWidget.Pivot p = m_goLabel.pivot;
        if (PivotGroup.IsLeft(p)) pos.X += w * 0.5f;
        else if (PivotGroup.IsRight(p)) pos.X -= w * 0.5f;
        m_transStrikeThrough.LocalPosition = pos;
    }
}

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

/// <summary>A font substitution table for scene set-up: the font at position i of <see cref="setedFont"/> becomes the one at i of <see cref="matchFont"/>.</summary>
public sealed class AutoUILabelSetting : Component
{
    public string[] setedFont = [];
    public string[] matchFont = [];

    public string? GetMatchFont(string name)
    {
        for (int i = 0; i < setedFont.Length && i < matchFont.Length; i++)
            if (setedFont[i] == name)
                return matchFont[i];
        Debug.LogWarning("[AutoUILabelSetting::GetmatchFont] Not Match Font : " + name);
        return null;
    }
}

/// <summary>A record of the sprite browsing tool.</summary>
public sealed class SpriteView
{
    public string spriteName = string.Empty;
    public Vector3 pos;
    public bool noPreview;
    public bool current;
}

/// <summary>The sprite browsing tool's settings; it does nothing while the game runs.</summary>
public sealed class UISpriteViewer : Component
{
    public bool m_load;
    public bool m_save;
    public Atlas? m_goAtlas;
    public bool m_reloadAtlas;
    public string m_atlasName = string.Empty;
    public UISprite? m_goSprite;
    public bool m_left;
    public bool m_right;
    public int m_index;
    public List<SpriteView> m_spriteList = new();
}
