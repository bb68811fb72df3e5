/*
 * Turns a string into positioned glyphs, with SetText as the one place that lays them out. The
 * text setter calls it when the value differs from m_lastText, while the colour setters and
 * SetColor call it with the unchanged text to repaint. m_words is the pool of glyphs, and m_width
 * holds the measured result that width reports. Reset empties the pool and the text.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// A number drawn as a row of atlas sprites, one glyph per character (sprite name = tag + character),
/// laid out from its left end, centred on 0, or ending at 0. Glyph objects are made from the template
/// when a longer text needs them and are re-used and hidden afterwards, never destroyed by a lay-out.
/// </summary>
public sealed class UIImageLabel : Component
{
    public enum Pivot { Left = 0, Center = 1, Right = 2 }

    public SceneObject? m_parent;
    public SceneObject? m_template;
    public List<UIImageChar> m_words = new();
    public string m_tag = string.Empty;
    public int m_depth;
    public string m_text = string.Empty;
    public string m_lastText = string.Empty;
    public Pivot m_pivot = Pivot.Center;
    public int m_margin;
    public Color m_color = Color.white;
    public bool m_outline;
    public Color m_outlineColor = Color.white;
    public bool m_outline02;
    public Color m_outline02Color = Color.white;
    public float m_width;

    public string tagString
    {
        get => m_tag;
        // Stores the tag without a redraw. The text setter skips an unchanged text, so call
        // SetText to show the new tag.
        set => m_tag = value ?? string.Empty;
    }

    public float width => m_width;

    public Pivot pivot => m_pivot;

    public string text
    {
        get => m_text;
        set
        {
            value ??= string.Empty;
            m_text = value;
            if (value != m_lastText)
                SetText(value);
        }
    }

    public Color outlineColor
    {
        get => m_outlineColor;
        set
        {
            m_outlineColor = value;
            SetText(m_text);
        }
    }

    public Color outline02Color
    {
        get => m_outline02Color;
        set
        {
            m_outline02Color = value;
            SetText(m_text);
        }
    }

    protected override void Awake()
    {
        // Text assigned before Awake has already been through SetText, so its glyphs are kept.
        if (string.IsNullOrEmpty(m_text))
            Reset();
    }

    public void Reset()
    {
        m_width = 0f;
        m_text = string.Empty;
        m_lastText = string.Empty;
        foreach (UIImageChar w in m_words)
            if (w != null)
                SceneObject.DestroyImmediate(w.SceneObject);
        m_words.Clear();
        if (m_parent == null)
            return;
        // Also removes active glyphs under m_parent that m_words does not know. Inactive ones are
        // left, so a template kept inactive there survives.
        foreach (UIImageChar c in m_parent.GetComponentsInChildren<UIImageChar>())
            if (c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyed)
                SceneObject.DestroyImmediate(c.SceneObject);
    }

    /// <summary>
    /// Stores all three colours before a single lay-out; the outline properties run one each.
    /// </summary>
    public void SetColor(Color text, Color outline, Color outline02)
    {
        m_color = text;
        m_outlineColor = outline;
        m_outline02Color = outline02;
        SetText(m_text);
    }

    private string SpriteName(char c) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", m_tag, c);

    public void SetText(string text)
    {
        text ??= string.Empty;
        m_text = text;
        m_lastText = text;
        // Failing to grow the pool returns before m_width and the glyph positions are touched.
        while (m_words.Count < text.Length)
        {
            if (m_template == null || m_parent == null)
            {
                Debug.LogError("[UIImageLabel] SetText : no template or parent");
                return;
            }
            SceneObject go = SceneObject.Instantiate(m_template, m_parent.Transform);
            UIImageChar? ch = go.GetComponent<UIImageChar>();
            if (ch == null)
            {
                Debug.LogError("[UIImageLabel] SetText : the template has no UIImageChar");
                SceneObject.DestroyImmediate(go);
                return;
            }
            m_words.Add(ch);
        }

        float total = 0f;
        for (int i = 0; i < text.Length; i++)
            total += m_words[i].GetWidth(SpriteName(text[i])) + m_margin;
        // The loop adds a margin after the last glyph too, taken off here: glyphs of 20 and 30
        // with margin 4 sum to 58 and give 54. Max keeps empty text with a positive margin at 0.
        m_width = MathF.Max(total - m_margin, 0f);

        float x = m_pivot switch { Pivot.Left => 0f, Pivot.Center => -m_width * 0.5f, _ => -m_width };
        for (int i = 0; i < m_words.Count; i++)
        {
            UIImageChar glyph = m_words[i];
            if (i >= text.Length)
            {
                glyph.SceneObject.SetActive(false);
                continue;
            }
            string name = SpriteName(text[i]);
            int w = glyph.GetWidth(name);
            // Under Center, x moves to the glyph's middle and afterwards back to an edge. With the
            // widths above it starts at -27, so the glyphs sit at -17 and 12 and cover -27 to 27.
            // Left and Right place a glyph's left edge instead, which the template's sprite pivot
            // has to match.
            if (m_pivot == Pivot.Center)
                x += w * 0.5f;
            glyph.Set(m_depth, name, m_color, m_outline, m_outlineColor, m_outline02, m_outline02Color);
            glyph.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            glyph.SceneObject.SetActive(true);
            x += m_margin + w;
            if (m_pivot == Pivot.Center)
                x -= w * 0.5f;
        }
    }
}
