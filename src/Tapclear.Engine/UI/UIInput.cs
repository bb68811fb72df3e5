/*
 * Turns the characters typed in a frame into edits of one string and mirrors that string into a
 * label. Update edits a local copy, then hands it to the value setter, which trims it, redraws the
 * label and runs the change callbacks. Selection goes through UICamera: isSelected only requests
 * it, and m_selected turns true only when OnSelect reports it. Callbacks run through Fire, which
 * exposes the field as current while they run.
 */
namespace Tapclear.Engine.UI;

/// <summary>
/// A text field: selected by a tap, it takes typed characters (backspace deletes, enter submits)
/// up to <see cref="characterLimit"/>, filtered by <see cref="validation"/>. Its label shows the
/// value (escaped, so typed mark-up is shown as typed) or the placeholder <see cref="defaultText"/>.
/// </summary>
public sealed class UIInput : Component, ISelectHandler, ICloneFixup
{
    public enum Validation { None, Integer, Float, Alphanumeric, Username, Name }
    public enum InputType { Standard, Password }

    /// <summary>The input whose callbacks are running.</summary>
    public static UIInput? current { get; private set; }

    public UILabel? label;
    /// <summary>
    /// Zero or less means no limit. Lowering it leaves the held text alone until value is next set.
    /// </summary>
    public int characterLimit;
    public Validation validation = Validation.None;
    public InputType inputType = InputType.Standard;
    /// <summary>A further filter: returns the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? onValidate;
    public readonly List<EventDelegate> onSubmit = new(1);
    public readonly List<EventDelegate> onChange = new(1);
    public Color activeTextColor = Color.white;
    public Color placeholderColor = new(0.6f, 0.6f, 0.6f, 1f);

    private string m_value = string.Empty;
    private string m_defaultText = string.Empty;
    private bool m_selected;
    private bool m_colorsTaken;

    public void OnCloned(IReadOnlyDictionary<object, object> map)
    {
        EventDelegate.Remap(onSubmit, map);
        EventDelegate.Remap(onChange, map);
        // A copied flag would make the clone take typed text although it was never selected
        // itself.
        m_selected = false;
    }

    public string value
    {
        get => m_value;
        set
        {
            value ??= string.Empty;
            // Trimming comes before the comparison: with limit 3 and "abc" held, setting "abcd"
            // trims to "abc" and fires no change.
            if (characterLimit > 0 && value.Length > characterLimit)
                value = value.Substring(0, characterLimit);
            if (m_value == value)
            {
                UpdateLabel();
                return;
            }
            // Stored before the callbacks run, so they read the new text.
            m_value = value;
            UpdateLabel();
            Fire(onChange);
        }
    }

    /// <summary>The placeholder shown while the value is empty.</summary>
    public string defaultText
    {
        get => m_defaultText;
        set
        {
            m_defaultText = value ?? string.Empty;
            UpdateLabel();
        }
    }

    public bool isSelected
    {
        get => m_selected;
        set
        {
            if (value)
                UICamera.SetSelection(SceneObject);
            else if (m_selected)
                UICamera.SetSelection(null);
        }
    }

    protected override void OnEnable() => UpdateLabel();

    protected override void OnDisable()
    {
        if (m_selected)
            isSelected = false;
    }

    public void OnSelect(bool selected)
    {
        m_selected = selected;
        UpdateLabel();
    }

    /// <summary>Runs the submit callbacks as if enter had been pressed.</summary>
    public void Submit() => Fire(onSubmit);

    public void RemoveFocus() => isSelected = false;

    private void Fire(List<EventDelegate> list)
    {
        // Callbacks can nest: if one sets another field's value, current switches to that field
        // and returns to this one afterwards, even after an exception.
        UIInput? prev = current;
        current = this;
        try
        {
            EventDelegate.Execute(list);
        }
        finally
        {
            current = prev;
        }
    }

    protected override void Update()
    {
        if (!m_selected)
            return;
        string typed = EngineInput.TextThisFrame;
        if (typed.Length == 0)
            return;
        string v = m_value;
        foreach (char ch in typed)
        {
            if (ch == '\b')
            {
                if (v.Length > 0)
                    v = v.Substring(0, v.Length - 1);
                continue;
            }
            if (ch == '\n' || ch == '\r')
            {
                // The text so far is committed first so submit callbacks can read it, then v is
                // reloaded because they may change it. If submit clears the field, typing "hi",
                // enter, "x" leaves "x", not "hix".
                value = v;
                Submit();
                v = m_value;
                continue;
            }
            if (char.IsControl(ch))
                continue;
            // Checked per character, so a backspace makes room within the same frame: limit 3,
            // "abc" plus backspace and "d" gives "abd".
            if (characterLimit > 0 && v.Length >= characterLimit)
                continue;
            char c = Validate(v, v.Length, ch);
            if (c == '\0')
                continue;
            v += c;
        }
        value = v;
    }

    /// <summary>
    /// Filters typed characters only; text assigned through value is merely trimmed to the limit.
    /// </summary>
    private char Validate(string text, int pos, char ch)
    {
        // A custom filter replaces the validation rule instead of adding to it.
        if (onValidate != null)
            return onValidate(text, pos, ch);
        switch (validation)
        {
            case Validation.Integer:
                if (char.IsAsciiDigit(ch)) return ch;
                if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
                return '\0';
            case Validation.Float:
                if (char.IsAsciiDigit(ch)) return ch;
                if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
                // Unfinished forms such as "-" or "." are accepted, so code reading the value must
                // expect text that does not parse.
                if (ch == '.' && !text.Contains('.')) return ch;
                return '\0';
            case Validation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case Validation.Username:
                if (char.IsAsciiLetterUpper(ch)) return char.ToLowerInvariant(ch);
                return char.IsAsciiLetterLower(ch) || char.IsAsciiDigit(ch) ? ch : '\0';
            // Typing "jOHN", two spaces and "sMITH" gives "John Smith": case depends on the
            // preceding character, and the second space is refused.
            case Validation.Name:
                if (char.IsLetter(ch))
                {
                    bool startOfWord = pos == 0 || text[pos - 1] == ' ';
                    return startOfWord ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                }
                if (ch == ' ' && pos > 0 && text[pos - 1] != ' ') return ch;
                return '\0';
            default:
                return ch;
        }
    }

    private void UpdateLabel()
    {
        if (label == null)
            return;
        // The label's colour is taken once, before the placeholder colour can overwrite it, and
        // replaces any activeTextColor set earlier.
        if (!m_colorsTaken)
        {
            m_colorsTaken = true;
            activeTextColor = label.color;
        }
        if (m_value.Length == 0 && !m_selected)
        {
            label.text = m_defaultText;
            label.color = placeholderColor;
            return;
        }
        string shown = inputType == InputType.Password ? new string('*', m_value.Length) : m_value;
        // The caret is added for display only and never enters m_value.
        label.text = UILabel.Escape(shown) + (m_selected ? "|" : string.Empty);
        label.color = activeTextColor;
    }
}
