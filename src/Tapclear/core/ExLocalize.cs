using System.Globalization;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// Binds the label or sprite of its object to a text key and up to six format arguments, and shows the current
/// language's text for them again on every language change. On a sprite the text is the sprite's name; on the
/// label of a text input it is the input's placeholder.
/// </summary>
public sealed class ExLocalize : Component
{
    public const int ParamMax = 6;

    public string m_key = "";
    private object?[] m_param = new object?[ParamMax];
    private ExLocalization.Language m_language = ExLocalization.Language.English;
    private bool m_started;

    public string key => m_key;

    /// <summary>The language last shown.</summary>
    public ExLocalization.Language language => m_language;

    public object? GetParam(int index) => index >= 0 && index < ParamMax ? m_param[index] : null;

    public void SetKey(string? key)
    {
        m_key = key ?? "";
        Localize();
    }

    public void SetParam(object? p0, object? p1, object? p2, object? p3, object? p4, object? p5)
    {
        m_param[0] = p0;
        m_param[1] = p1;
        m_param[2] = p2;
        m_param[3] = p3;
        m_param[4] = p4;
        m_param[5] = p5;
        Localize();
    }

    /// <summary>The language-change notice: shows the text again unless it already shows this language.</summary>
    public void OnLocalize(ExLocalization manager)
    {
        if (Enabled && m_language != manager.CurrentLanguage)
            Localize();
    }

    protected override void Start()
    {
        m_started = true;
        if (ExLocalization.Inst != null)
            Localize();
    }

    protected override void OnEnable()
    {
        if (m_started && ExLocalization.Inst != null)
            Localize();
    }

    public void Localize()
    {
        ExLocalization? manager = ExLocalization.Inst;
        if (m_key.Length > 0)
        {
            string text = Format(manager != null ? manager.GetString(m_key) : m_key, m_param);
            UILabel? label = GetComponent<UILabel>();
            if (label != null)
            {
                // The label of a text input shows the text as the input's placeholder.
                UIInput? input = GetComponentInParent<UIInput>(true);
                if (input != null && input.label == label)
                    input.defaultText = text;
                else
                    label.text = text;
            }
            else
            {
                UISprite? sprite = GetComponent<UISprite>();
                if (sprite != null)
                    sprite.spriteName = text;
            }
        }
        if (manager != null)
            m_language = manager.CurrentLanguage;
    }

    /// <summary>
    /// The format text with the arguments put in ({n}, {n,width:format}, "{{" and "}}" as braces); an absent
    /// argument prints as nothing. A text that is not a valid format (a placeholder above {5}, a lone brace) is
    /// shown as it stands.
    /// </summary>
    public static string Format(string format, object?[] args)
    {
        if (format.IndexOf('{') < 0 && format.IndexOf('}') < 0)
            return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Debug.LogWarning("[ExLocalize] Invalid format text : " + format);
            return format;
        }
    }
}
