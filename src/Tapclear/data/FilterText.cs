using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Data;

/// <summary>
/// The forbidden-word list ("Filter/filter_words", one word a line): tells whether a typed text holds a forbidden
/// word and masks every occurrence with "?". Matching ignores letter case; masked text keeps its length.
/// </summary>
public sealed class FilterText
{
    public const string FilterPath = "Filter/filter_words";
    public const string FilterChangeWord = "?";
    private const char MaskChar = '?';

    private static FilterText? m_inst;

    private bool m_isLoad;
    private readonly List<string> m_filterText = new();

    private FilterText()
    {
    }

    /// <summary>The filter, made and loaded on first use.</summary>
    public static FilterText Inst
    {
        get
        {
            m_inst ??= new FilterText();
            if (!m_inst.m_isLoad)
                m_inst.Load();
            return m_inst;
        }
    }

    public bool isLoad => m_isLoad;

    public IReadOnlyList<string> Words => m_filterText;

    /// <summary>Forgets the instance so the next <see cref="Inst"/> reads the list again (tests, content reload).</summary>
    public static void ResetInstance() => m_inst = null;

    /// <summary>
    /// Reads the list once. Empty lines and line-end carriage returns are dropped, and so is any word holding the
    /// mask character: an empty word would match every text, and a word holding "?" would match its own mask.
    /// </summary>
    private void Load()
    {
        m_isLoad = true;
        TextAsset? asset = ResourceManager.Inst.LoadResource<TextAsset>(FilterPath);
        if (asset == null)
        {
            Debug.LogError("[ExLocalization] FilterText Path Error : " + FilterPath);
            return;
        }
        string text = asset.Text;
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text.Substring(1);
        foreach (string piece in text.Split('\n'))
        {
            string word = ToLower(piece.TrimEnd('\r'));
            if (word.Length == 0 || word.Contains(MaskChar))
                continue;
            m_filterText.Add(word);
        }
    }

    public bool IsHasFilterText(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        string lower = ToLower(text);
        foreach (string word in m_filterText)
        {
            if (lower.Contains(word, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>The text with every forbidden word replaced by as many "?"; other characters keep their case.</summary>
    public string ChangeFillterText(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        char[]? lower = null;
        char[]? result = null;
        string lowerText = ToLower(text);
        foreach (string word in m_filterText)
        {
            if (lowerText.IndexOf(word, StringComparison.Ordinal) < 0)
                continue;
            lower ??= lowerText.ToCharArray();
            result ??= text.ToCharArray();
            int idx;
            while ((idx = lowerText.IndexOf(word, StringComparison.Ordinal)) >= 0)
            {
                for (int i = idx; i < idx + word.Length; i++)
                {
                    lower[i] = MaskChar;
                    result[i] = MaskChar;
                }
                lowerText = new string(lower);
            }
        }
        return result == null ? text : new string(result);
    }

    /// <summary>Lower case character by character, so the copy lines up with the text index for index.</summary>
    private static string ToLower(string text) =>
        string.Create(text.Length, text, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++)
                span[i] = char.ToLowerInvariant(src[i]);
        });
}
