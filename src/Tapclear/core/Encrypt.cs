using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tapclear.Core;

/// <summary>Text cipher of the web requests: AES-128-CBC with PKCS7 fill, output as lowercase hex.</summary>
public static class Encrypt
{
    /// <summary>The enciphered UTF-8 bytes of the text as hex; the empty text when the cipher settings are missing.</summary>
    public static string AESEnc(string text)
    {
        CipherSettings? settings = CipherSettings.Current;
        byte[]? key = settings == null ? null : hex2byte(settings.TextKey);
        byte[]? iv = settings == null ? null : hex2byte(settings.TextIv);
        if (key == null || iv == null || key.Length != 16 || iv.Length != 16)
        {
            Debug.LogError("[Encrypt] AESEnc : no valid key");
            return "";
        }
        using Aes aes = Aes.Create();
        aes.KeySize = 128;
        aes.BlockSize = 128;
        aes.Key = key;
        return byte2hex(aes.EncryptCbc(Encoding.UTF8.GetBytes(text ?? ""), iv, PaddingMode.PKCS7));
    }

    /// <summary>
    /// Bytes of a hex text, two digits per byte (an odd last digit is ignored); null for a null or empty text,
    /// and null with an error line when a character is not a hex digit.
    /// </summary>
    public static byte[]? hex2byte(string? hex)
    {
        if (string.IsNullOrEmpty(hex))
            return null;
        var bytes = new byte[hex.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
        {
            if (!byte.TryParse(hex.AsSpan(2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
            {
                Debug.LogError("[Encrypt] hex2byte : not a hex digit at " + (2 * i).ToString(CultureInfo.InvariantCulture));
                return null;
            }
        }
        return bytes;
    }

    public static string byte2hex(byte[]? bytes) => bytes == null ? "" : Convert.ToHexStringLower(bytes);
}
