using System.Globalization;
using System.Xml;
using System.Xml.XPath;

namespace Tapclear.Core;

/// <summary>
/// Text-to-number readers with fixed fallbacks, the XML value readers of the web answers and
/// scene-object conveniences.
/// </summary>
public static partial class Extension
{
    /// <summary>The text as a decimal integer; −1 for null or empty text and for text that is not a number.</summary>
    public static int ToInt(this string? text)
    {
        if (string.IsNullOrEmpty(text))
            return -1;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            return value;
        LogNotNumber(nameof(ToInt), text);
        return -1;
    }

    /// <summary>The text as an unsigned integer; 0 for null or empty text and for text that is not a number.</summary>
    public static uint ToUInt(this string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        if (uint.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out uint value))
            return value;
        LogNotNumber(nameof(ToUInt), text);
        return 0;
    }

    /// <summary>The text as a 64-bit integer; −1 for null or empty text and for text that is not a number.</summary>
    public static long Tolong(this string? text)
    {
        if (string.IsNullOrEmpty(text))
            return -1;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value))
            return value;
        LogNotNumber(nameof(Tolong), text);
        return -1;
    }

    /// <summary>The text as a decimal number; 0 for null or empty text and for text that is not a number.</summary>
    public static float ToFloat(this string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0f;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            return value;
        LogNotNumber(nameof(ToFloat), text);
        return 0f;
    }

    /// <summary>True for "1", "true", "TRUE"; false for "0", "false", "FALSE"; anything else is logged and false.</summary>
    public static bool ToBool(this string? text)
    {
        switch (text)
        {
            case "1":
            case "true":
            case "TRUE":
                return true;
            case "0":
            case "false":
            case "FALSE":
                return false;
            default:
                Debug.LogError("[logic] Invalid string ToBool!! : " + text);
                return false;
        }
    }

    public static int ToInt(this bool value) => value ? 1 : 0;

    private static void LogNotNumber(string reader, string text) =>
        Debug.LogError("[Extension] " + reader + " : not a number, text:" + text);

    /// <summary>Inner text of the first node the path selects; the empty text when none.</summary>
    public static string GetInnerValue(this XmlDocument? doc, string path) =>
        SelectFirst(doc, path)?.InnerText ?? string.Empty;

    /// <summary>Inner text of the node's first child element of that name; the empty text when there is none.</summary>
    public static string GetInnerValue(this XmlNode? node, string child) =>
        node?[child]?.InnerText ?? string.Empty;

    /// <summary>The attribute of the first node the path selects; the empty text when the node or the attribute is missing.</summary>
    public static string GetAttrValue(this XmlDocument? doc, string path, string attr) =>
        GetAttrValue(SelectFirst(doc, path), attr);

    /// <summary>The node's attribute; the empty text when missing.</summary>
    public static string GetAttrValue(this XmlNode? node, string attr) =>
        node?.Attributes?[attr]?.Value ?? string.Empty;

    private static XmlNode? SelectFirst(XmlNode? doc, string path)
    {
        if (doc == null || string.IsNullOrEmpty(path))
            return null;
        try
        {
            return doc.SelectSingleNode(path);
        }
        catch (XPathException e)
        {
            Debug.LogError("[Extension] Invalid xml path:" + path + ", " + e.Message);
            return null;
        }
    }
}
