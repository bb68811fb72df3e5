using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>
/// One IP-geolocation service: its address and the reading of its answer. The answer's quoted strings are paired
/// in order (first with second, third with fourth, ...); the value paired with the service's key is the country.
/// Only a value of two ASCII letters counts as a country code: anything else leaves the service disabled, so the
/// next service is asked.
/// </summary>
public class GeoInfo
{
    public const string CountryCodeDefault = "none";

    protected string m_countryCode = "";
    protected bool m_isEnabled;

    /// <summary>The service's address; the base has none.</summary>
    public virtual string url => "";

    /// <summary>The key, in upper case, whose value is the country code; the base has none.</summary>
    protected virtual string countryKey => "";

    public string countryCode => m_isEnabled ? m_countryCode : CountryCodeDefault;

    public bool isEnabled => m_isEnabled;

    /// <summary>Reads the answer text (null when the request failed).</summary>
    public virtual void SetResult(string? text)
    {
        // An answer is no fault: it is noted, not logged as an error (a start of the game logs no error line).
        Debug.Log("[GeoData] SetResult text:" + text);
        string key = countryKey;
        if (key.Length == 0)
            return;
        var keys = new List<string>();
        var values = new List<string>();
        if (!string.IsNullOrEmpty(text))
        {
            Debug.Log("[debug] text:" + text);
            Pair(text, keys, values);
        }
        if (keys.Count == 0 || keys.Count != values.Count)
        {
            Debug.LogError("[GeoData] WWW Read CountryCode Fail! url(" + url + ")");
            return;
        }
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] != key)
                continue;
            string code = values[i];
            if (code.Length != 2 || !char.IsAsciiLetter(code[0]) || !char.IsAsciiLetter(code[1]))
            {
                Debug.LogError("[GeoData] Not a country code from url(" + url + ")");
                return;
            }
            m_countryCode = code;
            m_isEnabled = true;
            Debug.LogWarning("[GeoData] COUNTRY Code : " + code);
            return;
        }
    }

    /// <summary>Pairs the quoted strings of the text in order, trimmed and in upper case.</summary>
    private static void Pair(string text, List<string> keys, List<string> values)
    {
        int length = text.Length;
        int start = 0;
        do
        {
            int a = text.IndexOf('"', start);
            int b = a < 0 ? -1 : text.IndexOf('"', a + 1);
            if (a < 0 || b < 0 || b - a - 1 < 1)
                return;
            keys.Add(text.Substring(a + 1, b - a - 1).Trim().ToUpperInvariant());
            int c = text.IndexOf('"', Math.Min(b + 1, length - 1));
            int d = c < 0 ? -1 : text.IndexOf('"', c + 1);
            if (c < 0 || d < 0 || c + 1 >= length)
                return;
            values.Add(text.Substring(c + 1, d - c - 1).Trim().ToUpperInvariant());
            start = Math.Min(d + 1, length - 1);
        }
        while (start > 0);
    }

    /// <summary>The selected server kind's address of lookup index, from the server settings; empty without one.</summary>
    protected static string LookupUrl(int index) =>
        NetworkManager.HasInst ? NetworkManager.Inst.CountryLookupURL(index) : "";
}

/// <summary>The first lookup: a plain-HTTP service answering "countryCode".</summary>
public sealed class GeoIPAPI : GeoInfo
{
    public override string url => LookupUrl(0);

    protected override string countryKey => "COUNTRYCODE";
}

/// <summary>The second lookup: an HTTPS service answering "country".</summary>
public sealed class GeoIPInfo : GeoInfo
{
    public override string url => LookupUrl(1);

    protected override string countryKey => "COUNTRY";
}
