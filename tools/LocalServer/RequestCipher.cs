/*
 * Turns request text into lowercase hex cipher text and back, using one key and IV held by the
 * object. FromSettingsFile reads both from XML and passes them to the constructor, which checks
 * their sizes. DecryptText undoes the steps of EncryptText in reverse order and reports unusable
 * input as null, whereas bad settings throw.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;

namespace Tapclear.LocalServer;

/// <summary>The whole-message cipher: AES-128-CBC with PKCS7 fill over the joined fields, sent as lowercase hex.</summary>
public sealed class RequestCipher
{
    private readonly byte[] m_key;
    private readonly byte[] m_iv;

    /// <summary>
    /// Keeps the caller's arrays without copying them, so they must not be changed afterwards.
    /// </summary>
    public RequestCipher(byte[] key, byte[] iv)
    {
        if (key.Length != 16 || iv.Length != 16)
            throw new ArgumentException("the key and the IV are 16 bytes each");
        m_key = key;
        m_iv = iv;
    }

    /// <summary>The cipher of the game's settings file ("textCipher" element, attributes "key" and "iv").</summary>
    public static RequestCipher FromSettingsFile(string path)
    {
        // With no resolver and DTDs prohibited, loading fetches nothing external, and a file with
        // a DOCTYPE throws XmlException.
        var doc = new XmlDocument { XmlResolver = null };
        using (XmlReader reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            doc.Load(reader);
        var text = doc.SelectSingleNode("/security/textCipher") as XmlElement
            ?? throw new InvalidDataException("no textCipher in " + path);
        // Bad hex throws here; valid hex of another length than 16 bytes is refused by the
        // constructor with ArgumentException.
        return new RequestCipher(FromHex(text.GetAttribute("key")) ?? throw new InvalidDataException("bad key"),
            FromHex(text.GetAttribute("iv")) ?? throw new InvalidDataException("bad iv"));
    }

    /// <summary>
    /// Null for an odd length or a character that is not a hex digit; both letter cases are read,
    /// so "0aFF" gives 10 and 255.
    /// </summary>
    public static byte[]? FromHex(string hex)
    {
        if (hex.Length % 2 != 0)
            return null;
        var bytes = new byte[hex.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
        {
            if (!byte.TryParse(hex.AsSpan(2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
                return null;
        }
        return bytes;
    }

    public string EncryptText(string text)
    {
        using Aes aes = Aes.Create();
        aes.Key = m_key;
        // PKCS7 adds 1 to 16 bytes: 5 bytes of text become 32 hex digits, and 16 bytes become 64.
        return Convert.ToHexStringLower(aes.EncryptCbc(Encoding.UTF8.GetBytes(text), m_iv, PaddingMode.PKCS7));
    }

    /// <summary>The plain text of a hex cipher text; null when it is not hex, not whole blocks, badly filled or not UTF-8.</summary>
    public string? DecryptText(string hex)
    {
        byte[]? bytes = FromHex(hex);
        if (bytes == null || bytes.Length == 0 || bytes.Length % 16 != 0)
            return null;
        try
        {
            using Aes aes = Aes.Create();
            aes.Key = m_key;
            byte[] plain = aes.DecryptCbc(bytes, m_iv, PaddingMode.PKCS7);
            // The strict decoder throws on invalid bytes instead of putting replacement characters
            // into the text.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
        }
        catch (CryptographicException)
        {
            return null;
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
