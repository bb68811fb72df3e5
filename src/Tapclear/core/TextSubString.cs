using System.Globalization;
using System.Text;

namespace Tapclear.Core;

/// <summary>
/// One node of a colour mark-up tree: an opening tag, plain runs and nested tagged parts, in the order
/// run 0, part 0, run 1, part 1, ... It gives the prefix of the text that shows the first n visible
/// characters with every open tag closed again. Spaces and the two-character line-break escape
/// (backslash, n) are not counted as visible.
/// </summary>
public sealed class TextSubString
{
    public string tag = string.Empty;
    public List<string> message = new();
    public List<TextSubString> subText = new();

    /// <summary>Parses the text; an empty text gives an empty node, a malformed one none (and an error line).</summary>
    public static TextSubString? CreateTextTag(string text)
    {
        var node = new TextSubString();
        if (string.IsNullOrEmpty(text))
            return node;
        int pos = 0;
        int end = text.Length;
        if (text[0] == '[')
        {
            int close = text.IndexOf(']');
            if (close < 0)
                return Malformed(text);
            node.tag = text.Substring(0, close + 1);
            pos = close + 1;
            end = text.Length - 3;
        }
        var run = new StringBuilder();
        while (pos < end)
        {
            char c = text[pos];
            if (c != '[')
            {
                run.Append(c);
                pos++;
                continue;
            }
            node.message.Add(run.ToString());
            run.Clear();
            if (pos == end - 1)
                return Malformed(text);
            int level = 0;
            int closeAt = -1;
            for (int j = pos + 1; j < end; j++)
            {
                if (text[j] != '[')
                    continue;
                if (j + 2 < end && text[j + 1] == '-' && text[j + 2] == ']')
                {
                    if (level > 0)
                    {
                        level--;
                        j += 2;
                        continue;
                    }
                    closeAt = j;
                    break;
                }
                level++;
            }
            if (closeAt < 0)
                return Malformed(text);
            TextSubString? sub = CreateTextTag(text.Substring(pos, closeAt + 3 - pos));
            if (sub != null)
                node.subText.Add(sub);
            pos = closeAt + 3;
        }
        if (run.Length > 0)
            node.message.Add(run.ToString());
        return node;
    }

    private static TextSubString? Malformed(string text)
    {
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[TextSubString] Error Text:{0}", text));
        return null;
    }

    /// <summary>The prefix with <paramref name="length"/> visible characters, closed; <paramref name="valueLength"/> is the count taken.</summary>
    public void GetText(int length, out string value, out int valueLength)
    {
        if (message.Count < subText.Count)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[TextTag] Error Message, subText({0})", ToString()));
        if (length <= 0)
        {
            value = string.Empty;
            valueLength = 0;
            return;
        }
        var sb = new StringBuilder(tag);
        int remaining = length;
        for (int k = 0; k < message.Count; k++)
        {
            GetMessageNoLengthWord(message[k], remaining, out string part, out int taken);
            sb.Append(part);
            remaining -= taken;
            if (remaining <= 0 || k >= subText.Count)
                break;
            subText[k].GetText(remaining, out string subPart, out int subTaken);
            sb.Append(subPart);
            remaining -= subTaken;
            if (remaining <= 0)
                break;
        }
        if (tag.Length > 0)
            sb.Append("[-]");
        value = sb.ToString();
        valueLength = length - remaining;
    }

    /// <summary>The prefix of one plain run with up to <paramref name="length"/> visible characters.</summary>
    public static void GetMessageNoLengthWord(string message, int length, out string value, out int valueLength)
    {
        var sb = new StringBuilder();
        int count = 0;
        for (int i = 0; i < message.Length && count < length; i++)
        {
            char c = message[i];
            if (c == ' ')
            {
                sb.Append(c);
                continue;
            }
            if (c == '\\' && i + 1 < message.Length && (message[i + 1] == 'n' || message[i + 1] == 'N'))
            {
                sb.Append(c).Append(message[i + 1]);
                i++;
                continue;
            }
            sb.Append(c);
            count++;
        }
        value = sb.ToString();
        valueLength = count;
    }

    public override string ToString()
    {
        var runs = new StringBuilder("{ ");
        foreach (string m in message)
            runs.Append('\'').Append(m).Append("', ");
        runs.Append('}');
        var subs = new StringBuilder("{ ");
        foreach (TextSubString s in subText)
            subs.Append('\'').Append(s.ToString()).Append("', ");
        subs.Append('}');
        return string.Format(CultureInfo.InvariantCulture, "Tag:'{0}', message[{1}]:{2}, subText[{3}]:{4}",
            tag, message.Count, runs, subText.Count, subs);
    }
}
