#if DEBUG
using System.Xml;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.DevTools;

/// <summary>
/// The developer switches of debug builds, read at start from the settings file "settings/developer" beside the
/// game: a root "developer" with the attributes "testUI", "isShowFPS" and "testShowMapTile" (1 = on). A missing
/// file leaves every switch off; release builds have neither this reader nor the file.
/// </summary>
public static class DeveloperSettings
{
    public const string ResourcePath = "settings/developer";

    public static void Apply(Const c)
    {
        string? text = ResourceStore.LoadTextAsset(ResourcePath)?.Text;
        if (text == null)
            return;
        XmlElement? root = BaseXmlHelper.Parse(text, ResourcePath)?.DocumentElement;
        if (root == null || root.Name != "developer")
        {
            Debug.LogError("[DeveloperSettings] Invalid settings " + ResourcePath);
            return;
        }
        c.testUI = Flag(root, "testUI");
        c.isShowFPS = Flag(root, "isShowFPS");
        c.testShowMapTile = Flag(root, "testShowMapTile");
    }

    private static bool Flag(XmlElement root, string name)
    {
        string value = root.GetAttribute(name);
        if (value.Length > 0 && value != "0" && value != "1")
            Debug.LogError("[DeveloperSettings] " + name + " is not 0 or 1");
        return value == "1";
    }
}
#endif
