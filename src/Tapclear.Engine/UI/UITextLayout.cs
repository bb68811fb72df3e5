using System.Text;

namespace Tapclear.Engine.UI;

/// <summary>
/// Turns a label's text into lines and coloured runs. Mark-up: [rrggbb] and [rrggbbaa] open a
/// colour, [-] closes the most recent one, "[[]" shows a '[' and "[\]" a backslash, and the two
/// characters backslash-n break the line like a newline. Unknown bracket groups are shown as they stand.
/// </summary>
internal sealed class UITextLayout
{
    internal struct Span
    {
        public int Start;
        public Color Color;
        public bool Tagged;
    }

    internal struct Line
    {
        public int Start, Length;
        public float Width;
    }

    internal struct Run
    {
        public int Line, Start, Length;
        public float X;
        public Color Color;
        public bool Tagged;
    }

    private static readonly StringBuilder s_sb = new(256);
    private static readonly List<(Color color, bool tagged)> s_stack = new(8);

    public string Plain = string.Empty;
    public readonly List<Span> Spans = new(4);
    public readonly List<Line> Lines = new(4);
    public readonly List<Run> Runs = new(8);
    public int FontSize;
    public float LineHeight;
    public float MaxLineWidth;
    /// <summary>The last <see cref="BreakLines"/> had to cut a word of a spaced script in two: no space or wide
    /// character left a place to break before the line ran out of width.</summary>
    public bool SplitWord;

    /// <summary>CJK and other wide scripts: a line may break before any of these characters.</summary>
    public static bool IsWide(char c) =>
        (c >= 0x1100 && c <= 0x11FF) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) ||
        (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60) || (c >= 0xFFE0 && c <= 0xFFE6);

    /// <summary>Closing marks that must not begin a line (they stay with the character before them).</summary>
    public static bool IsNoLineStart(char c) => c is '。' or '、' or '，' or '．' or '！' or '？' or '」' or '』' or '）' or '】' or '〉' or '》'
        or 'ー' or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ'
        or '.' or ',' or '!' or '?' or ':' or ';' or ')';

    /// <summary>Parses the text into <see cref="Plain"/> and colour spans.</summary>
    public void Parse(string text, bool encoding)
    {
        Spans.Clear();
        Spans.Add(new Span { Start = 0, Color = Color.white, Tagged = false });
        if (!encoding)
        {
            Plain = text;
            return;
        }
        StringBuilder sb = s_sb;
        sb.Clear();
        s_stack.Clear();
        s_stack.Add((Color.white, false));
        int n = text.Length;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c == '\\' && i + 1 < n && (text[i + 1] == 'n' || text[i + 1] == 'N'))
            {
                sb.Append('\n');
                i++;
                continue;
            }
            if (c == '[')
            {
                if (i + 2 < n && text[i + 2] == ']' && (text[i + 1] == '[' || text[i + 1] == '\\'))
                {
                    sb.Append(text[i + 1]);
                    i += 2;
                    continue;
                }
                if (i + 2 < n && text[i + 1] == '-' && text[i + 2] == ']')
                {
                    if (s_stack.Count > 1)
                        s_stack.RemoveAt(s_stack.Count - 1);
                    AddSpan(sb.Length, s_stack[^1]);
                    i += 2;
                    continue;
                }
                int close = text.IndexOf(']', i + 1);
                int len = close - i - 1;
                if (close > 0 && (len == 6 || len == 8) && Color.TryParseHex(text.AsSpan(i + 1, len), out Color col))
                {
                    if (len == 6)
                    {
                        (Color top, bool tagged) = s_stack[^1];
                        col.a = tagged ? top.a : 1f;
                    }
                    s_stack.Add((col, true));
                    AddSpan(sb.Length, s_stack[^1]);
                    i = close;
                    continue;
                }
            }
            sb.Append(c);
        }
        Plain = sb.ToString();
    }

    private void AddSpan(int start, (Color color, bool tagged) top)
    {
        if (Spans.Count > 0 && Spans[^1].Start == start)
            Spans.RemoveAt(Spans.Count - 1);
        if (Spans.Count > 0 && Spans[^1].Color == top.color && Spans[^1].Tagged == top.tagged)
            return;
        Spans.Add(new Span { Start = start, Color = top.color, Tagged = top.tagged });
    }

    /// <summary>Breaks <see cref="Plain"/> into lines no wider than <paramref name="wrapWidth"/>; false when lines had to be dropped.</summary>
    public bool BreakLines(ITextMeasurer m, int fontSize, float wrapWidth, int maxLines)
    {
        FontSize = fontSize;
        // A line is as high as the font size; the gap between lines is the label's spacing.
        LineHeight = fontSize;
        Lines.Clear();
        MaxLineWidth = 0f;
        SplitWord = false;
        string s = Plain;
        int n = s.Length;
        int lineStart = 0;
        int breakEnd = -1, breakNext = -1;
        bool fits = true;
        for (int i = 0; i <= n; i++)
        {
            if (i == n || s[i] == '\n')
            {
                if (!AddLine(m, s, lineStart, i - lineStart, fontSize, maxLines))
                    return false;
                lineStart = i + 1;
                breakEnd = breakNext = -1;
                continue;
            }
            char c = s[i];
            if (c == ' ')
            {
                // A closing mark after a space (French "série !") stays on the line of the word before it.
                if (i + 1 >= n || !IsNoLineStart(s[i + 1]))
                {
                    breakEnd = i;
                    breakNext = i + 1;
                }
                continue;
            }
            if (IsWide(c) && i > lineStart && !IsNoLineStart(c))
            {
                breakEnd = i;
                breakNext = i;
            }
            if (i > lineStart && m.MeasureWidth(s.AsSpan(lineStart, i + 1 - lineStart), fontSize) > wrapWidth)
            {
                int end, next;
                if (breakNext > lineStart && breakEnd >= lineStart)
                {
                    end = breakEnd;
                    next = breakNext;
                }
                else
                {
                    end = i;
                    next = i;
                    if (!IsWide(s[i]) && !IsWide(s[i - 1]))
                        SplitWord = true;
                    // A closing mark pulls the character before it onto the next line.
                    if (IsNoLineStart(s[i]) && i - 1 > lineStart)
                    {
                        end = i - 1;
                        next = i - 1;
                    }
                }
                if (!AddLine(m, s, lineStart, end - lineStart, fontSize, maxLines))
                    return false;
                // Spaces at the start of the next line are dropped.
                while (next < n && s[next] == ' ')
                    next++;
                lineStart = next;
                breakEnd = breakNext = -1;
                i = lineStart - 1;
            }
        }
        return fits;
    }

    private bool AddLine(ITextMeasurer m, string s, int start, int length, int fontSize, int maxLines)
    {
        if (maxLines > 0 && Lines.Count >= maxLines)
            return false;
        int trimmed = length;
        while (trimmed > 0 && s[start + trimmed - 1] == ' ')
            trimmed--;
        float w = trimmed > 0 ? m.MeasureWidth(s.AsSpan(start, trimmed), fontSize) : 0f;
        Lines.Add(new Line { Start = start, Length = trimmed, Width = w });
        if (w > MaxLineWidth)
            MaxLineWidth = w;
        return true;
    }

    public float TextHeight(float spacingY) =>
        Lines.Count == 0 ? 0f : Lines.Count * LineHeight + (Lines.Count - 1) * spacingY;

    /// <summary>Cuts the lines into runs of one colour each, with their x offset inside the line.</summary>
    public void BuildRuns(ITextMeasurer m)
    {
        Runs.Clear();
        for (int li = 0; li < Lines.Count; li++)
        {
            Line line = Lines[li];
            int end = line.Start + line.Length;
            int pos = line.Start;
            while (pos < end)
            {
                int si = SpanAt(pos);
                int spanEnd = si + 1 < Spans.Count ? Spans[si + 1].Start : int.MaxValue;
                int runEnd = Math.Min(end, spanEnd);
                float x = pos == line.Start ? 0f : m.MeasureWidth(Plain.AsSpan(line.Start, pos - line.Start), FontSize);
                Span sp = Spans[si];
                Runs.Add(new Run { Line = li, Start = pos, Length = runEnd - pos, X = x, Color = sp.Color, Tagged = sp.Tagged });
                pos = runEnd;
            }
        }
    }

    private int SpanAt(int pos)
    {
        int idx = 0;
        for (int i = 1; i < Spans.Count; i++)
        {
            if (Spans[i].Start <= pos)
                idx = i;
            else
                break;
        }
        return idx;
    }
}
