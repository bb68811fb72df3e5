using System.Globalization;
using System.Net;

namespace Tapclear.LocalServer;

/// <summary>Thrown when a request is refused; the code goes into the answer.</summary>
public sealed class RejectException : Exception
{
    public RejectException(int code, string reason) : base(reason)
    {
        Code = code;
    }

    public int Code { get; }
}

/// <summary>
/// The form fields of one request with checked reads. Every field must be read by the endpoint exactly once;
/// a duplicate, an unknown or a left-over field refuses the request.
/// </summary>
public sealed class RequestFields
{
    public const int MaxFields = 2048;
    public const int MaxKeyLength = 64;

    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, string>> m_ordered = new();
    private readonly HashSet<string> m_read = new(StringComparer.Ordinal);

    public int Count => m_values.Count;

    /// <summary>The fields in the order they arrived.</summary>
    public List<KeyValuePair<string, string>> ToList() => new(m_ordered);

    public bool Has(string key) => m_values.ContainsKey(key);

    /// <summary>Reads "k=v&amp;k=v" with percent and '+' escapes.</summary>
    public static RequestFields Parse(string text)
    {
        var fields = new RequestFields();
        if (text.Length == 0)
            return fields;
        string[] pairs = text.Split('&');
        if (pairs.Length > MaxFields)
            throw new RejectException(Codes.ParamsCountMismatch, "too many fields");
        foreach (string pair in pairs)
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0)
                throw new RejectException(Codes.InvalidParams, "a field without a name or value");
            string key = WebUtility.UrlDecode(pair.Substring(0, eq));
            string value = WebUtility.UrlDecode(pair.Substring(eq + 1));
            fields.Add(key, value);
        }
        return fields;
    }

    public void Add(string key, string value)
    {
        if (key.Length == 0 || key.Length > MaxKeyLength)
            throw new RejectException(Codes.InvalidParams, "bad field name");
        if (!m_values.TryAdd(key, value))
            throw new RejectException(Codes.ParamsMismatch, "duplicate field " + key);
        m_ordered.Add(new KeyValuePair<string, string>(key, value));
        if (m_values.Count > MaxFields)
            throw new RejectException(Codes.ParamsCountMismatch, "too many fields");
    }

    /// <summary>Refuses the request when a field was not read.</summary>
    public void EnsureAllRead()
    {
        foreach (string key in m_values.Keys)
        {
            if (!m_read.Contains(key))
                throw new RejectException(Codes.ParamsMismatch, "unexpected field " + Shorten(key));
        }
    }

    private static string Shorten(string s) => s.Length <= 32 ? s : s.Substring(0, 32);

    private string Take(string key)
    {
        if (!m_values.TryGetValue(key, out string? value))
            throw new RejectException(Codes.ParamsCountMismatch, "missing field " + key);
        m_read.Add(key);
        return value;
    }

    /// <summary>An optional field: null when absent.</summary>
    public string? TakeOptional(string key) => m_values.ContainsKey(key) ? Take(key) : null;

    public long Long(string key, long min, long max)
    {
        string text = Take(key);
        if (text.Length == 0 || text.Length > 20
            || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
            || v < min || v > max)
            throw new RejectException(Codes.InvalidParams, "bad number in " + key);
        return v;
    }

    public int Int(string key, int min = 0, int max = int.MaxValue) => (int)Long(key, min, max);

    /// <summary>
    /// A whole number that must lie within the game's rules: a field that is no number is refused as
    /// <see cref="Codes.InvalidParams"/>, a number outside min..max as <see cref="Codes.ValueOutOfRange"/>.
    /// </summary>
    public int Ruled(string key, int min, int max)
    {
        long v = Long(key, int.MinValue, int.MaxValue);
        if (v < min || v > max)
            throw new RejectException(Codes.ValueOutOfRange, key + " outside " + min.ToString(CultureInfo.InvariantCulture) + ".." + max.ToString(CultureInfo.InvariantCulture));
        return (int)v;
    }

    public uint UInt(string key) => (uint)Long(key, 0, uint.MaxValue);

    public bool Flag(string key) => Long(key, 0, 1) == 1;

    /// <summary>A text of at most the given length without control characters.</summary>
    public string Text(string key, int maxLength, int minLength = 0)
    {
        string text = Take(key);
        if (text.Length < minLength || text.Length > maxLength)
            throw new RejectException(Codes.InvalidParams, "bad length of " + key);
        foreach (char c in text)
        {
            if (char.IsControl(c))
                throw new RejectException(Codes.InvalidParams, "bad character in " + key);
        }
        if (!IsWellFormed(text))
            throw new RejectException(Codes.InvalidParams, "bad character in " + key);
        return text;
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    return false;
                i++;
            }
            else if (char.IsLowSurrogate(c) || c == '\uFFFE' || c == '\uFFFF')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A text of the given characters only.</summary>
    public string Token(string key, int minLength, int maxLength, Func<char, bool> allowed)
    {
        string text = Take(key);
        if (text.Length < minLength || text.Length > maxLength)
            throw new RejectException(Codes.InvalidParams, "bad length of " + key);
        foreach (char c in text)
        {
            if (!allowed(c))
                throw new RejectException(Codes.InvalidParams, "bad character in " + key);
        }
        return text;
    }

    public static string Indexed(string name, int i) => name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
}

/// <summary>The back end's result codes this server answers.</summary>
public static class Codes
{
    public const int CommonErrorMin = -99;
    public const int SessionDisconnected = -10;
    public const int QueryFailed = -7;
    public const int EncryptionError = -6;
    public const int ParamsMismatch = -5;
    public const int ParamsCountMismatch = -4;
    public const int InvalidID = -2;
    public const int InvalidParams = -1;
    public const int Success = 0;
    public const int Join = 1;
    public const int DiffVersionNum = 2;
    public const int DiffTimeStamp = 3;
    public const int InvalidMarketCode = 4;
    public const int BlockedUser = 8;

    /// <summary>A save value outside what the game's own rules allow (coins, hearts, items, levels).</summary>
    public const int ValueOutOfRange = -20;

    /// <summary>Too many new accounts from one client address; a later login is let in.</summary>
    public const int TooManyJoins = -21;
}
