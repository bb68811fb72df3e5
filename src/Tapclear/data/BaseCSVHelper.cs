using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Data;

/// <summary>Loads tables from the game's resources.</summary>
public static class BaseCSVHelper
{
    /// <summary>Loads, deciphers and parses an enciphered table resource; null when it is missing or damaged.</summary>
    public static CSVFile? LoadEncInResource(string csvPath)
    {
        TextAsset? asset = ResourceManager.Inst.LoadResource<TextAsset>(csvPath);
        if (asset == null)
        {
            Debug.LogError("[csv] Invalid enc Path : " + csvPath);
            return null;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[debug] encData File Size [{0}] : {1}", csvPath, asset.Bytes.Length));
        byte[]? plain = SecurityPlayerPrefs.Decrypt(asset.Bytes);
        if (plain == null)
        {
            Debug.LogError("[csv] Invalid enc Data : " + csvPath);
            return null;
        }
        var file = new CSVFile();
        file.Load(new System.Text.UTF8Encoding(false).GetString(plain), csvPath);
        return file;
    }

    /// <summary>Loads and parses a plain text table resource; null when it is missing.</summary>
    public static CSVFile? LoadInResource(string csvPath)
    {
        TextAsset? asset = ResourceManager.Inst.LoadResource<TextAsset>(csvPath);
        if (asset == null)
        {
            Debug.LogError("[csv] Invalid csv Path : " + csvPath);
            return null;
        }
        var file = new CSVFile();
        file.Load(asset);
        return file;
    }

    /// <summary>The plain development file of a table. The game reads only enciphered resources, so this gives no table.</summary>
    public static CSVFile? Load(string csvPath) => null;
}
