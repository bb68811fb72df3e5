using System.Globalization;
using System.Text;

namespace Tapclear;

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
        TextSubString? node = TextSubString.CreateTextTag(text);
        if (node == null)
        {
            // A text that cannot be parsed is shown whole, with nothing left to type.
            value = text;
            valuePos = 0;
            return;
        }
        node.GetText(length, out string typed, out valuePos);
        while (typed.EndsWith("[-]", StringComparison.Ordinal))
            typed = typed.Substring(0, typed.Length - 3);
        int p = Math.Min(typed.Length, text.Length);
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
}
