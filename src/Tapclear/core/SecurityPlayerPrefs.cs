using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>
/// Encrypted preferences over the engine's preference store. Key names are stored as the MD5 digest of the key and
/// a derived salt; values as Base64 AES-256-CBC text of the value followed by the value's MD5 digest, so an entry
/// edited by hand, copied from a value it does not match, or damaged reads as absent. The byte cipher also opens the
/// enciphered table resources.
/// </summary>
public static class SecurityPlayerPrefs
{
    private static string _saltForKey = "";
    private static byte[] _keys = Array.Empty<byte>();
    private static byte[] _iv = Array.Empty<byte>();
    private static readonly int keySize = 256;
    private static readonly int blockSize = 128;
    private static readonly int _hashLen = 32;
    private static int columnCount;
    private static string columnTag = "";
    private static bool s_ready;
    // The tables are deciphered on worker threads while the start goes on: the derivation is made once, under a lock.
    private static readonly object s_deriveLock = new();

    private const int DeriveIterations = 2;

    /// <summary>Values written since the current save block began.</summary>
    public static int ColumnCount => columnCount;

    /// <summary>Tag of the current save block; empty outside a block.</summary>
    public static string ColumnTag => columnTag;

    /// <summary>The derived key-name salt (tests check the stored format).</summary>
    internal static string SaltForKey => EnsureReady() ? _saltForKey : "";

    /// <summary>Forgets the derived state so the next use reads the settings again.</summary>
    internal static void ForgetDerivation()
    {
        lock (s_deriveLock)
        {
            Volatile.Write(ref s_ready, false);
            _saltForKey = "";
            _keys = Array.Empty<byte>();
            _iv = Array.Empty<byte>();
        }
    }

    /// <summary>Derives the salt, key and IV from the given settings (the content build and tests use this).</summary>
    public static void UseSettings(CipherSettings settings)
    {
        string salt = Convert.ToBase64String(Rfc2898DeriveBytes.Pbkdf2(settings.PassPhraseName, settings.Salt,
            DeriveIterations, HashAlgorithmName.SHA1, blockSize / 8));
        byte[] stream = Rfc2898DeriveBytes.Pbkdf2(settings.PassPhraseKey, settings.Salt, DeriveIterations,
            HashAlgorithmName.SHA1, keySize / 8 + blockSize / 8);
        lock (s_deriveLock)
        {
            _saltForKey = salt;
            _keys = stream.AsSpan(0, keySize / 8).ToArray();
            _iv = stream.AsSpan(keySize / 8, blockSize / 8).ToArray();
            Volatile.Write(ref s_ready, true);
        }
    }

    private static bool EnsureReady()
    {
        if (Volatile.Read(ref s_ready))
            return true;
        lock (s_deriveLock)
        {
            if (s_ready)
                return true;
            CipherSettings? settings = CipherSettings.Current;
            if (settings == null)
                return false;
            UseSettings(settings);
            return true;
        }
    }

    public static void SetInt(string key, int value)
    {
        columnCount++;
        SetSecurityValue(key, value.ToString(CultureInfo.InvariantCulture));
    }

    public static void SetLong(string key, long value)
    {
        columnCount++;
        SetSecurityValue(key, value.ToString(CultureInfo.InvariantCulture));
    }

    public static void SetFloat(string key, float value)
    {
        columnCount++;
        SetSecurityValue(key, value.ToString(CultureInfo.InvariantCulture));
    }

    public static void SetString(string key, string value)
    {
        columnCount++;
        SetSecurityValue(key, value ?? "");
    }

    public static int GetInt(string key, int defaultValue)
    {
        string v = GetSecurityValue(key);
        return v.Length > 0 && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : defaultValue;
    }

    public static long GetLong(string key, long defaultValue)
    {
        string v = GetSecurityValue(key);
        return v.Length > 0 && long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long r) ? r : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        string v = GetSecurityValue(key);
        return v.Length > 0 && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float r) ? r : defaultValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        string v = GetSecurityValue(key);
        return v.Length > 0 ? v : defaultValue;
    }

    public static bool HasKey(string key) => EnsureReady() && PreferenceStore.Current.HasKey(EntryName(key));

    public static void DeleteKey(string key)
    {
        if (EnsureReady())
            PreferenceStore.Current.DeleteKey(EntryName(key));
    }

    public static void DeleteAll() => PreferenceStore.Current.DeleteAll();

    /// <summary>Writes the store to persistent storage now.</summary>
    public static void Save() => PreferenceStore.Current.Flush();

    public static void StartSave(string tag)
    {
        columnCount = 0;
        columnTag = tag ?? "";
    }

    public static void EndSave()
    {
        if (Const.Inst != null && Const.Inst.isLogSaveColumnCount)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[debug] PlayerPrefs {0}.Save() count:{1}", columnTag, columnCount));
        columnCount = 0;
        columnTag = "";
    }

    /// <summary>AES-256-CBC-PKCS7 with the derived key and IV; empty when the cipher settings are missing.</summary>
    public static byte[] Encrypt(byte[] data)
    {
        if (!EnsureReady())
            return Array.Empty<byte>();
        using Aes aes = Aes.Create();
        aes.KeySize = keySize;
        aes.BlockSize = blockSize;
        aes.Key = _keys;
        return aes.EncryptCbc(data, _iv, PaddingMode.PKCS7);
    }

    /// <summary>The matching decryption; null when the data do not decipher (damaged, wrong length or fill).</summary>
    public static byte[]? Decrypt(byte[] data)
    {
        if (!EnsureReady())
            return null;
        using Aes aes = Aes.Create();
        aes.KeySize = keySize;
        aes.BlockSize = blockSize;
        aes.Key = _keys;
        try
        {
            return aes.DecryptCbc(data, _iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    public static string Encrypt(string text) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>The text of an enciphered Base64 text; empty when it is not Base64 or does not decipher.</summary>
    public static string Decrypt(string text)
    {
        byte[] data;
        try
        {
            data = Convert.FromBase64String(text ?? "");
        }
        catch (FormatException)
        {
            return "";
        }
        byte[]? plain = Decrypt(data);
        return plain == null ? "" : Encoding.UTF8.GetString(plain);
    }

    public static string MakeHash(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    private static string EntryName(string key) => MakeHash(key + _saltForKey);

    private static void SetSecurityValue(string key, string value)
    {
        if (!EnsureReady())
        {
            Debug.LogError("[SecurityPlayerPrefs] SetSecurityValue : no cipher settings, key not stored");
            return;
        }
        PreferenceStore.Current.SetString(EntryName(key), Encrypt(value + MakeHash(value)));
    }

    private static string GetSecurityValue(string key)
    {
        if (!EnsureReady())
            return "";
        string entry = PreferenceStore.Current.GetString(EntryName(key), "");
        if (entry.Length == 0)
            return "";
        string plain = Decrypt(entry);
        if (plain.Length < _hashLen)
            return Damaged(key);
        string value = plain.Substring(0, plain.Length - _hashLen);
        string digest = plain.Substring(plain.Length - _hashLen);
        return string.Equals(MakeHash(value), digest, StringComparison.Ordinal) ? value : Damaged(key);
    }

    /// <summary>A stored entry that does not decipher or whose digest does not match reads as absent, with a warning.</summary>
    private static string Damaged(string key)
    {
        Debug.LogWarning("[SecurityPlayerPrefs] damaged stored value of \"" + key + "\" reads as absent");
        return "";
    }
}
