using System.Globalization;
using System.Text;
using Tapclear.Core;

namespace Tapclear.Net;

/// <summary>
/// One web request: the endpoint file name and its ordered form fields. Keys and values are percent-encoded
/// whenever they are joined into one text, so a value holding '&amp;' or '=' stays one value.
/// </summary>
public sealed class Post
{
    /// <summary>One form field as sent.</summary>
    public sealed record Param(string Key, string Value);

    /// <summary>Field name of the session cookie.</summary>
    public const string CookieFieldName = "PS";

    /// <summary>Field name of the enciphered message.</summary>
    public const string EncryptedFieldName = "a";

    /// <summary>What a logged credential shows instead of its value.</summary>
    public const string Masked = "***";

    /// <summary>
    /// Fields whose values never appear in a log line: the account password, the user key, the session cookie, the
    /// installation's device id and the game-services id the login sends beside it.
    /// </summary>
    private static readonly string[] s_maskedKeys = { "accountpw", "userkey", CookieFieldName, "deviceId", "androidId" };

    // Shorter credential values are masked in the joined fields only, not searched for in other texts.
    private const int MinSearchedLength = 4;

    private readonly string m_phpName;
    private readonly List<Param> m_param = new();
    private readonly List<KeyValuePair<string, string>> m_form = new();
    private bool m_setCookie;

    public Post(string phpName)
    {
        m_phpName = phpName ?? "";
    }

    public string GetPHPName() => m_phpName;

    /// <summary>The fields in the order they were added.</summary>
    public IReadOnlyList<Param> Params => m_param;

    /// <summary>The form filled by <see cref="PackingField"/>.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Form => m_form;

    public bool isSetCookie => m_setCookie;

    public void AddField(string name, bool value) => Add(name, value ? "1" : "0");

    public void AddField(string name, int value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Also carries the unsigned member and team numbers, so they never show a sign.</summary>
    public void AddField(string name, long value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    public void AddField(string name, float value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    public void AddField(string name, string? value) => Add(name, value ?? "");

    private void Add(string name, string value) => m_param.Add(new Param(name ?? "", value));

    /// <summary>Every field as key=value joined with '&amp;', keys and values percent-encoded; "" without fields.</summary>
    public string GetAllParams() => Join(masked: false);

    /// <summary>The joined fields as they may be logged: credential values replaced by asterisks.</summary>
    public string GetAllParamsForLog() => Join(masked: true);

    /// <summary>True for a field whose value is a credential and never appears in a log line.</summary>
    public static bool IsMaskedField(string key) => Array.IndexOf(s_maskedKeys, key) >= 0;

    /// <summary>
    /// The text (an answer to this message, say) with every credential value this message carries replaced by
    /// <see cref="Masked"/>, wherever it shows.
    /// </summary>
    public string MaskCredentials(string text)
    {
        foreach (Param p in m_param)
        {
            if (!IsMaskedField(p.Key))
                continue;
            text = p.Key == CookieFieldName ? MaskCookie(text, p.Value) : MaskValue(text, p.Value);
        }
        return text;
    }

    /// <summary>The text with the cookie and its session id (the value of its first pair) masked wherever they show.</summary>
    public static string MaskCookie(string text, string cookie)
    {
        text = MaskValue(text, cookie);
        string first = cookie.Split(';')[0];
        int eq = first.IndexOf('=');
        return MaskValue(text, eq >= 0 ? first.Substring(eq + 1).Trim() : first.Trim());
    }

    private static string MaskValue(string text, string value)
    {
        if (value.Length < MinSearchedLength)
            return text;
        text = text.Replace(value, Masked, StringComparison.Ordinal);
        // As it shows inside a joined or form-encoded text.
        string escaped = Uri.EscapeDataString(value);
        return escaped == value ? text : text.Replace(escaped, Masked, StringComparison.Ordinal);
    }

    private string Join(bool masked)
    {
        if (m_param.Count == 0)
            return "";
        var sb = new StringBuilder();
        for (int i = 0; i < m_param.Count; i++)
        {
            if (i > 0)
                sb.Append('&');
            Param p = m_param[i];
            sb.Append(Uri.EscapeDataString(p.Key)).Append('=');
            if (masked && IsMaskedField(p.Key))
                sb.Append(Masked);
            else
                sb.Append(Uri.EscapeDataString(p.Value));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Fills the form just before sending: with encryption one field "a" holding the enciphered joined text,
    /// otherwise every field as it is. The enciphered text itself is never logged.
    /// </summary>
    public void PackingField(bool encrypt, bool showEncryptedParam)
    {
        m_form.Clear();
        if (encrypt)
        {
            string text = Encrypt.AESEnc(GetAllParams());
            if (showEncryptedParam)
                Debug.Log("a=(" + text.Length.ToString(CultureInfo.InvariantCulture) + " hex digits)");
            m_form.Add(new KeyValuePair<string, string>(EncryptedFieldName, text));
            return;
        }
        foreach (Param p in m_param)
            m_form.Add(new KeyValuePair<string, string>(p.Key, p.Value));
    }

    /// <summary>Starts the request: a GET of the address when the form is empty, otherwise a POST of the form.</summary>
    public NetRequest Send(string serverURL)
    {
        string url = (serverURL ?? "") + m_phpName;
        return m_form.Count == 0 ? NetRequest.Get(url) : NetRequest.PostForm(url, m_form);
    }

    /// <summary>Appends the session field "PS" once per message.</summary>
    public void SetCookie(string ps)
    {
        if (m_setCookie)
            return;
        m_setCookie = true;
        AddField(CookieFieldName, ps);
    }
}
