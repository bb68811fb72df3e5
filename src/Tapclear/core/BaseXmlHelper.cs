using System.Globalization;
using System.Xml;
using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>
/// XML documents from resources or given text, and typed attribute reads. Documents are parsed with DTDs
/// refused and no resolver, so a document can neither pull in outside files nor expand entities. Text that is not
/// well-formed XML is logged and gives no document.
/// </summary>
public static class BaseXmlHelper
{
    /// <summary>Parses text into a document; null with an error line when it is not well-formed.</summary>
    public static XmlDocument? Parse(string? text, string source)
    {
        if (text == null)
            return null;
        var doc = new XmlDocument { XmlResolver = null };
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var sr = new StringReader(text);
            using var reader = XmlReader.Create(sr, settings);
            doc.Load(reader);
            return doc;
        }
        catch (XmlException e)
        {
            Debug.LogError("[xml] Invalid xml " + source + " : " + e.Message);
            return null;
        }
    }

    public static XmlDocument? LoadInResource(TextAsset? xmlData)
    {
        if (xmlData == null)
        {
            Debug.Log("Invalid xmlData");
            return null;
        }
        return Parse(xmlData.Text, xmlData.Name);
    }

    public static XmlDocument? LoadInResource(string path)
    {
        TextAsset? asset = ResourceManager.Inst.LoadResource<TextAsset>(path);
        if (asset == null)
        {
            Debug.Log("Invalid xml Path : " + path);
            return null;
        }
        return Parse(asset.Text, path);
    }

    public static bool GetValue(XmlNode? node, string name, out string value)
    {
        XmlAttribute? attr = node?.Attributes?[name];
        value = attr?.Value ?? "";
        return attr != null;
    }

    /// <summary>An XML Schema integer (white space around allowed); -1 and false when absent or not a number.</summary>
    public static bool GetValue(XmlNode? node, string name, out int value)
    {
        value = -1;
        if (!GetValue(node, name, out string text))
            return false;
        if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            value = v;
            return true;
        }
        Debug.LogWarning("[BaseXmlHelper] GetValue int, not a number : " + name);
        return false;
    }

    /// <summary>An XML Schema double ("INF", "-INF", "NaN" allowed); -1 and false when absent or not a number.</summary>
    public static bool GetValue(XmlNode? node, string name, out double value)
    {
        value = -1;
        if (!GetValue(node, name, out string text))
            return false;
        string t = text.Trim();
        switch (t)
        {
            case "INF":
                value = double.PositiveInfinity;
                return true;
            case "-INF":
                value = double.NegativeInfinity;
                return true;
            case "NaN":
                value = double.NaN;
                return true;
        }
        if (t.Length > 0 && double.TryParse(t, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out double v))
        {
            value = v;
            return true;
        }
        Debug.LogWarning("[BaseXmlHelper] GetValue double, not a number : " + name);
        return false;
    }

    /// <summary>True for "true", false for "false"; any other text gives false with the result false.</summary>
    public static bool GetValue(XmlNode? node, string name, out bool value)
    {
        value = false;
        if (!GetValue(node, name, out string text))
            return false;
        if (text == "true")
        {
            value = true;
            return true;
        }
        return text == "false";
    }
}
