using System.Numerics;
using System.Text;

namespace Tapclear.Engine.UI;

/// <summary>
/// A text widget laid out by the engine: font size, colour, outline or shadow, wrapping inside its
/// width, line limit, colour mark-up ([rrggbb], [rrggbbaa], [-]) and its printed size. Each line is
/// as high as the font size and lines are <see cref="spacingY"/> apart, so the printed height over
/// the font size gives the line count. Text that a
/// player typed must go through <see cref="Escape"/> before it is shown, so that mark-up in it is
/// shown as typed instead of being obeyed.
/// </summary>
public class UILabel : UIWidget
{
    public enum Effect { None, Shadow, Outline, Outline8 }
    public enum Overflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
    public enum Alignment { Automatic, Left, Center, Right }

    private string m_text = string.Empty;
    private int m_fontSize = 30;
    private Effect m_effect = Effect.None;
    private Overflow m_overflow = Overflow.ResizeFreely;
    private Alignment m_alignment = Alignment.Automatic;
    private int m_spacingY;
    private int m_maxLineCount;
    private bool m_encoding = true;
    private bool m_dirty = true;
    private bool m_inLayout;
    private ITextMeasurer? m_lastMeasurer;
    private int m_lastWidth = -1, m_lastHeight = -1;
    private UITextLayout m_layout = new();
    private Vector2 m_printedSize;

    public Color effectColor = Color.black;
    /// <summary>Outline thickness or shadow offset in units (x is used).</summary>
    public Vector2 effectDistance = new(2f, 2f);

    public string text
    {
        get => m_text;
        set
        {
            value ??= string.Empty;
            if (m_text == value)
                return;
            m_text = value;
            m_dirty = true;
        }
    }

    public int fontSize
    {
        get => m_fontSize;
        set
        {
            value = Math.Max(1, value);
            if (m_fontSize != value)
            {
                m_fontSize = value;
                m_dirty = true;
            }
        }
    }

    public Effect effectStyle
    {
        get => m_effect;
        set => m_effect = value;
    }

    public Overflow overflowMethod
    {
        get => m_overflow;
        set
        {
            if (m_overflow != value)
            {
                m_overflow = value;
                m_dirty = true;
            }
        }
    }

    public Alignment alignment
    {
        get => m_alignment;
        set => m_alignment = value;
    }

    public int spacingY
    {
        get => m_spacingY;
        set
        {
            if (m_spacingY != value)
            {
                m_spacingY = value;
                m_dirty = true;
            }
        }
    }

    /// <summary>Most lines shown (0 = no limit).</summary>
    public int maxLineCount
    {
        get => m_maxLineCount;
        set
        {
            if (m_maxLineCount != value)
            {
                m_maxLineCount = Math.Max(0, value);
                m_dirty = true;
            }
        }
    }

    /// <summary>When false the text is shown exactly as it stands, mark-up included.</summary>
    public bool supportEncoding
    {
        get => m_encoding;
        set
        {
            if (m_encoding != value)
            {
                m_encoding = value;
                m_dirty = true;
            }
        }
    }

    public bool multiLine
    {
        get => m_maxLineCount != 1;
        set => maxLineCount = value ? 0 : 1;
    }

    /// <summary>Size of the laid-out text in units (after shrinking), brought up to date first.</summary>
    public Vector2 printedSize
    {
        get
        {
            ProcessText();
            return m_printedSize;
        }
    }

    /// <summary>Number of lines laid out.</summary>
    public int lineCount
    {
        get
        {
            ProcessText();
            return m_layout.Lines.Count;
        }
    }

    /// <summary>The font size the text is drawn at (below <see cref="fontSize"/> when shrunk to fit).</summary>
    public int finalFontSize
    {
        get
        {
            ProcessText();
            return m_layout.FontSize;
        }
    }

    /// <summary>The visible characters as laid out (mark-up removed, line breaks as '\n').</summary>
    public string processedText
    {
        get
        {
            ProcessText();
            return m_layout.Plain;
        }
    }

    /// <summary>Makes typed text safe to show: every '[' and '\' is shown literally, never read as mark-up.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        if (text.IndexOf('[') < 0 && text.IndexOf('\\') < 0)
            return text;
        StringBuilder sb = new(text.Length + 8);
        foreach (char c in text)
        {
            if (c == '[')
                sb.Append("[[]");
            else if (c == '\\')
                sb.Append("[\\]");
            else
                sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The text with colour mark-up removed and escapes resolved.</summary>
    public static string StripMarkup(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        UITextLayout l = new();
        l.Parse(text, true);
        return l.Plain;
    }

    public override void OnCloned(IReadOnlyDictionary<object, object> map)
    {
        base.OnCloned(map);
        m_layout = new UITextLayout();
        m_dirty = true;
    }

    public override void MarkAsChanged()
    {
        if (!m_inLayout)
            m_dirty = true;
    }

    protected override void OnDimensionsChanged()
    {
        base.OnDimensionsChanged();
        if (!m_inLayout)
            m_dirty = true;
    }

    public override void MakePixelPerfect()
    {
        ProcessText();
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
        if (m_overflow == Overflow.ResizeFreely || m_overflow == Overflow.ResizeHeight)
            return;
        SetDimensions((int)MathF.Ceiling(m_printedSize.X), (int)MathF.Ceiling(m_printedSize.Y));
    }

    private static ITextMeasurer Measurer => TextMetrics.Measurer ?? FallbackTextMeasurer.Instance;

    /// <summary>Lays the text out now if anything it depends on has changed.</summary>
    public void ProcessText()
    {
        ITextMeasurer m = Measurer;
        if (!m_dirty && m == m_lastMeasurer && width == m_lastWidth && height == m_lastHeight)
            return;
        m_dirty = false;
        m_lastMeasurer = m;
        m_inLayout = true;
        try
        {
            Layout(m);
        }
        finally
        {
            m_inLayout = false;
        }
        m_lastWidth = width;
        m_lastHeight = height;
    }

    private void Layout(ITextMeasurer m)
    {
        UITextLayout l = m_layout;
        l.Parse(m_text, m_encoding);
        switch (m_overflow)
        {
            case Overflow.ResizeFreely:
                l.BreakLines(m, m_fontSize, float.PositiveInfinity, m_maxLineCount);
                break;
            case Overflow.ResizeHeight:
                l.BreakLines(m, m_fontSize, width, m_maxLineCount);
                break;
            case Overflow.ClampContent:
            {
                float lh = m_fontSize;
                int byHeight = Math.Max(1, (int)((height + m_spacingY) / (lh + m_spacingY) + 0.001f));
                int limit = m_maxLineCount > 0 ? Math.Min(m_maxLineCount, byHeight) : byHeight;
                l.BreakLines(m, m_fontSize, width, limit);
                break;
            }
            default:
            {
                // A smaller font is taken before a word is cut in two: a word only breaks where no size keeps it whole.
                int size = m_fontSize;
                while (true)
                {
                    bool all = l.BreakLines(m, size, width, m_maxLineCount);
                    if (size <= 1 || (all && !l.SplitWord && l.MaxLineWidth <= width + 0.01f && l.TextHeight(m_spacingY) <= height + 0.01f))
                        break;
                    size--;
                }
                break;
            }
        }
        l.BuildRuns(m);
        m_printedSize = new Vector2(l.MaxLineWidth, l.TextHeight(m_spacingY));
        if (m_overflow == Overflow.ResizeFreely)
            SetDimensions((int)MathF.Ceiling(m_printedSize.X), (int)MathF.Ceiling(m_printedSize.Y));
        else if (m_overflow == Overflow.ResizeHeight)
            SetDimensions(width, (int)MathF.Ceiling(m_printedSize.Y));
    }

    private Alignment EffectiveAlignment()
    {
        if (m_alignment != Alignment.Automatic)
            return m_alignment;
        return ((int)pivot % 3) switch { 0 => Alignment.Left, 2 => Alignment.Right, _ => Alignment.Center };
    }

    internal override void OnFill(UIDrawContext ctx)
    {
        ProcessText();
        UITextLayout l = m_layout;
        if (l.Runs.Count == 0)
            return;
        Vector4 d = drawingDimensions;
        float textH = l.TextHeight(m_spacingY);
        int row = (int)pivot / 3;
        float top = row switch { 0 => d.W, 1 => d.W - ((d.W - d.Y) - textH) * 0.5f, _ => d.Y + textH };
        Alignment align = EffectiveAlignment();
        float boxW = d.Z - d.X;
        float scale = ctx.PixelScale;
        float rotation = ctx.Rotation;
        Color baseColor = color;
        // The run's scale applies to its outline too, so the thickness is given in the label's units.
        float outline = m_effect == Effect.None ? 0f : effectDistance.X;
        bool shadow = m_effect == Effect.Shadow;
        for (int i = 0; i < l.Runs.Count; i++)
        {
            UITextLayout.Run run = l.Runs[i];
            UITextLayout.Line line = l.Lines[run.Line];
            float lineX = align switch
            {
                Alignment.Left => d.X,
                Alignment.Right => d.Z - line.Width,
                _ => d.X + (boxW - line.Width) * 0.5f,
            };
            float y = top - run.Line * (l.LineHeight + m_spacingY);
            Color c = run.Tagged ? new Color(run.Color.r, run.Color.g, run.Color.b, run.Color.a) : new Color(baseColor.r, baseColor.g, baseColor.b, 1f);
            float a = c.a * ctx.Alpha;
            if (a <= 0.001f)
                continue;
            Color32 col = Color32.FromFloats(c.r, c.g, c.b, a);
            Color32 oc = Color32.FromFloats(effectColor.r, effectColor.g, effectColor.b, effectColor.a * a);
            ctx.List.AddText(l.Plain, run.Start, run.Length, l.FontSize, ctx.ToPixel(lineX + run.X, y), col,
                scale, rotation, outline, oc, shadow);
        }
    }
}
