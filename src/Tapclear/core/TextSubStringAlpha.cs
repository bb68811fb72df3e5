using System.Globalization;
using System.Text;

namespace Tapclear.Core;

/// <summary>
/// Typewriter text: the first n visible characters of a marked-up text, followed by the rest in a
/// fully transparent colour, so that the label lays out the whole text from the start and nothing
/// moves as characters appear.
/// </summary>
public static class TextSubStringAlpha
{
    public static void GetText(string text, int length, out string value, out int valuePos)
    {
        text ??= string.Empty;
        int p;
        TextSubString? node = TextSubString.CreateTextTag(text);
        if (node != null)
        {
            node.GetText(length, out string typed, out valuePos);
            while (typed.EndsWith("[-]", StringComparison.Ordinal))
                typed = typed.Substring(0, typed.Length - 3);
            p = Math.Min(typed.Length, text.Length);
        }
        else
        {
            // A text the tree cannot hold (a leading colour that closes before the end, for one) is
            // cut by a plain scan instead, so it still types out character by character.
            p = CutPosition(text, length, out valuePos);
        }
        string head = text.Substring(0, p);
        int open = 0;
        for (int i = 0; i < head.Length; i++)
        {
            if (head[i] != '[')
                continue;
            if (i + 2 < head.Length && head[i + 1] == '-' && head[i + 2] == ']')
                open--;
            else
                open++;
        }
        var sb = new StringBuilder(head);
        for (int i = 0; i < open; i++)
            sb.Append("[-]");
        var rest = new StringBuilder();
        for (int i = p; i < text.Length; i++)
        {
            if (text[i] == '[')
            {
                int close = text.IndexOf(']', i + 1);
                if (close >= 0)
                {
                    i = close;
                    continue;
                }
            }
            rest.Append(text[i]);
        }
        value = string.Format(CultureInfo.InvariantCulture, "{0}[00000000]{1}[-]", sb, rest);
    }

    /// <summary>
    /// Where the text is cut after <paramref name="length"/> visible characters: bracketed groups,
    /// spaces and the backslash-n escape are passed over without counting.
    /// </summary>
    private static int CutPosition(string text, int length, out int count)
    {
        count = 0;
        if (length <= 0)
            return 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '[')
            {
                int close = text.IndexOf(']', i + 1);
                if (close >= 0)
                {
                    i = close + 1;
                    continue;
                }
            }
            if (c == ' ')
            {
                i++;
                continue;
            }
            if (c == '\\' && i + 1 < text.Length && (text[i + 1] == 'n' || text[i + 1] == 'N'))
            {
                i += 2;
                continue;
            }
            count++;
            i++;
            if (count >= length)
                return i;
        }
        // Fewer visible characters than asked for: the cut comes after the last one.
        int last = text.Length;
        while (last > 0 && text[last - 1] == ']')
        {
            int open = text.LastIndexOf('[', last - 1);
            if (open < 0)
                break;
            last = open;
        }
        return last;
    }
}
