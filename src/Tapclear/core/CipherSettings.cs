using System.Xml;
using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>
/// The pass phrases, salt, key and IV of the preference cipher and the request cipher. They ship with the game in
/// the content file "settings/security" rather than in the program.
/// </summary>
public sealed class CipherSettings
{
    /// <summary>Resource path of the settings file.</summary>
    public const string ResourcePath = "settings/security";

    private static CipherSettings? s_current;

    public string PassPhraseKey { get; private init; } = "";
    public string PassPhraseName { get; private init; } = "";
    public byte[] Salt { get; private init; } = Array.Empty<byte>();
    public string TextKey { get; private init; } = "";
    public string TextIv { get; private init; } = "";

    /// <summary>
    /// The settings of the running game, read from the content on first use. Null (with an error line) while the
    /// file is missing or broken; the next call tries again.
    /// </summary>
    public static CipherSettings? Current
    {
        get
        {
            if (s_current != null)
                return s_current;
            byte[]? bytes = ResourceStore.LoadBytes(ResourcePath);
            if (bytes == null)
            {
                Debug.LogError("[CipherSettings] Missing settings resource : " + ResourcePath);
                return null;
            }
            s_current = Parse(new System.Text.UTF8Encoding(false).GetString(bytes));
            return s_current;
        }
        set => s_current = value;
    }

    /// <summary>Reads the settings text; null with an error line when it is not a complete, well-formed file.</summary>
    public static CipherSettings? Parse(string xml)
    {
        var doc = new XmlDocument { XmlResolver = null };
        var readerSettings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        try
        {
            using var sr = new StringReader(xml);
            using var reader = XmlReader.Create(sr, readerSettings);
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            Debug.LogError("[CipherSettings] Invalid settings : " + e.Message);
            return null;
        }

        XmlElement? prefs = doc.SelectSingleNode("/security/preferences") as XmlElement;
        XmlElement? text = doc.SelectSingleNode("/security/textCipher") as XmlElement;
        byte[]? salt = prefs == null ? null : Encrypt.hex2byte(prefs.GetAttribute("salt"));
        var settings = new CipherSettings
        {
            PassPhraseKey = prefs?.GetAttribute("passPhraseKey") ?? "",
            PassPhraseName = prefs?.GetAttribute("passPhraseName") ?? "",
            Salt = salt ?? Array.Empty<byte>(),
            TextKey = text?.GetAttribute("key") ?? "",
            TextIv = text?.GetAttribute("iv") ?? "",
        };
        if (settings.PassPhraseKey.Length == 0 || settings.PassPhraseName.Length == 0 || settings.Salt.Length != 8
            || settings.TextKey.Length != 32 || settings.TextIv.Length != 32)
        {
            Debug.LogError("[CipherSettings] Incomplete settings");
            return null;
        }
        return settings;
    }
}
