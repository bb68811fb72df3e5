using System.Xml;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Services;

/// <summary>
/// The store settings of the build (settings/store): the application's package name as the store knows it and
/// the store's public key for the app, with which purchase signatures are checked.
/// </summary>
public sealed class StoreSettings
{
    public const string ResourcePath = "settings/store";

    public string packageName = "";
    public string publicKey = "";

    /// <summary>The build's settings; empty ones (and a warning) when the file is missing or broken.</summary>
    public static StoreSettings Load()
    {
        string? text = ResourceStore.LoadTextAsset(ResourcePath)?.Text;
        if (text == null)
        {
            Debug.LogWarning("[StoreSettings] Missing settings resource : " + ResourcePath);
            return new StoreSettings();
        }
        return Parse(text);
    }

    public static StoreSettings Parse(string text)
    {
        var settings = new StoreSettings();
        XmlDocument? doc = BaseXmlHelper.Parse(text, ResourcePath);
        XmlElement? root = doc?.DocumentElement;
        if (root == null || root.Name != "store")
        {
            Debug.LogWarning("[StoreSettings] Invalid settings");
            return settings;
        }
        settings.packageName = root.GetAttribute("packageName").Trim();
        settings.publicKey = root.GetAttribute("publicKey").Trim();
        return settings;
    }
}
