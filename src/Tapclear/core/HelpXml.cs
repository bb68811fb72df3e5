using System.Globalization;
using System.Numerics;
using System.Xml;
using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>
/// A second set of XML readers with looser value rules and vector and colour attributes. Documents come only from
/// the game's resources, parsed as <see cref="BaseXmlHelper"/> parses them.
/// </summary>
public static class HelpXml
{
    public static XmlDocument? LoadInResource(string path)
    {
        TextAsset? asset = ResourceManager.Inst.LoadResource<TextAsset>(path);
        if (asset == null)
        {
            Debug.Log("[xml] Invalid xml Path : " + path);
            return null;
        }
        return BaseXmlHelper.Parse(asset.Text, path);
    }

    /// <summary>
    /// The document at a resource path. Files elsewhere on the machine and network addresses are never read:
    /// anything that is not a resource path gives no document.
    /// </summary>
    public static XmlDocument? Load(string path) => LoadInResource(path);

    public static bool GetValue(XmlNode? node, string name, out string value) => BaseXmlHelper.GetValue(node, name, out value);

    /// <summary>The text as a decimal integer; the empty text gives -1 (result true); not a number: -1, false.</summary>
    public static bool GetValue(XmlNode? node, string name, out int value)
    {
        value = -1;
        if (!GetValue(node, name, out string text))
            return false;
        if (text.Length == 0)
            return true;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            value = v;
            return true;
        }
        Debug.LogWarning("[HelpXml] GetValue int, not a number : " + name);
        return false;
    }

    public static bool GetValue(XmlNode? node, string name, out float value)
    {
        value = -1;
        if (!GetValue(node, name, out string text))
            return false;
        if (TryFloat(text, out float v))
        {
            value = v;
            return true;
        }
        Debug.LogWarning("[HelpXml] GetValue float, not a number : " + name);
        return false;
    }

    /// <summary>True for "true", "TRUE", "1"; false for "false", "FALSE", "0"; anything else false with result false.</summary>
    public static bool GetValue(XmlNode? node, string name, out bool value)
    {
        value = false;
        if (!GetValue(node, name, out string text))
            return false;
        switch (text)
        {
            case "true":
            case "TRUE":
            case "1":
                value = true;
                return true;
            case "false":
            case "FALSE":
            case "0":
                return true;
            default:
                return false;
        }
    }

    /// <summary>"x,y,z"; (0, 0, 0) and false when absent or not three numbers.</summary>
    public static bool GetValue(XmlNode? node, string name, out Vector3 value)
    {
        value = Vector3.Zero;
        if (!GetValue(node, name, out string text))
            return false;
        if (!TryThree(text, out float x, out float y, out float z))
        {
            Debug.LogWarning("[HelpXml] GetValue vector, invalid text : " + name);
            return false;
        }
        value = new Vector3(x, y, z);
        return true;
    }

    /// <summary>"r,g,b" on a 0..255 scale with alpha 255; white and false when absent or not three numbers.</summary>
    public static bool GetValue(XmlNode? node, string name, out Color32 value)
    {
        value = Color32.White;
        if (!GetValue(node, name, out string text))
            return false;
        if (!TryThree(text, out float r, out float g, out float b))
        {
            Debug.LogWarning("[HelpXml] GetValue colour, invalid text : " + name);
            return false;
        }
        value = new Color32(ToByte(r), ToByte(g), ToByte(b), 255);
        return true;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    private static bool TryFloat(string text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    private static bool TryThree(string text, out float a, out float b, out float c)
    {
        a = b = c = 0;
        string[] parts = text.Split(',');
        return parts.Length >= 3 && TryFloat(parts[0], out a) && TryFloat(parts[1], out b) && TryFloat(parts[2], out c);
    }
}
