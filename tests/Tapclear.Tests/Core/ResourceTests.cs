/*
 * Checks how resources are found by path: built-in files below a content folder, asset packages
 * laid over them, and templates, textures and clips from registered sources. The constructor
 * builds a small content folder and empties the package list for each test, because
 * ResourceManager.Inst is shared and would carry entries over. Table rows such as
 * CSVObjectTileInfo are tested through their properties, which turn a stored name into a loaded
 * object. The last test covers the folder names made from a resource version.
 */
using System.Text;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Tests.Core;

public class ResourceTests
{
    private readonly string m_root = TestContent.NewTempDir();

    public ResourceTests()
    {
        TestContent.Use(m_root);
        Directory.CreateDirectory(Path.Combine(m_root, "CSV"));
        File.WriteAllText(Path.Combine(m_root, "CSV", "LevelInfo.bytes"), "built-in");
        // This file lies beside the content folder, so the paths that climb out with ".." name
        // something that exists. Paths leave the extension off, as with LevelInfo.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(m_root)!, "secret.txt"), "outside");
        ResourceManager.Inst.UnloadAssetBundles();
    }

    private sealed class Package : IAssetPackage
    {
        public readonly Dictionary<string, object> Assets = new();
        public bool Unloaded;
        public object? LoadAsset(string name, Type type) => Assets.TryGetValue(name, out object? a) ? a : null;
        public void Unload() => Unloaded = true;
    }

    /// <summary>
    /// Gives null both for no object and for one that is not a TextAsset.
    /// </summary>
    private static string? Text(object? o) => (o as TextAsset)?.Text;

    /// <summary>
    /// "CSV/../../secret" goes into a real folder first and leaves the root only with its second
    /// "..", so a look at the start of the path is not enough. "/etc/passwd" is rooted, and
    /// Path.Combine would drop the content folder in front of it.
    /// </summary>
    [Theory]
    [InlineData("CSV/LevelInfo", "built-in")]
    [InlineData("CSV\\LevelInfo", "built-in")]
    [InlineData("CSV/Missing", null)]
    [InlineData("../secret", null)]
    [InlineData("CSV/../../secret", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("", null)]
    public void BuiltInResourcesStayInsideTheContentFolder(string path, string? expected)
    {
        Assert.Equal(expected, Text(ResourceManager.Inst.LoadResource(path, typeof(TextAsset))));
    }

    [Fact]
    public void PackagesMatchPathsWithoutRegardToCaseAndFallBackToBuiltIn()
    {
        var package = new Package();
        package.Assets["level_asset"] = new TextAsset("x", Encoding.UTF8.GetBytes("from package"));
        ResourceManager rm = ResourceManager.Inst;
        Assert.Equal("built-in", Text(rm.LoadResource("CSV/LevelInfo", typeof(TextAsset))));

        rm.AddAssetBundleList("level_asset", "CSV/LevelInfo", 1, package);
        Assert.Equal("from package", Text(rm.LoadResource("csv/levelinfo", typeof(TextAsset))));
        Assert.Equal("from package", Text(rm.LoadResource("CSV/LevelInfo", typeof(TextAsset))));

        rm.AddAssetBundleList("other_name", "csv/levelinfo", 2, package);          // asset missing in the package
        Assert.Equal("built-in", Text(rm.LoadResource("CSV/LevelInfo", typeof(TextAsset))));
        rm.AddAssetBundleList("level_asset", "csv/levelinfo", 3, null);            // no package
        Assert.Equal("built-in", Text(rm.LoadResource("CSV/LevelInfo", typeof(TextAsset))));
        // Three additions leave one entry, because paths that differ only in case are the same key
        // and the later one replaces the earlier.
        Assert.Equal(1, rm.GetAssetBundleListCount());

        // The remaining entry has no package, so the package goes back on the list under another
        // path for UnloadAssetBundles to reach it.
        rm.AddAssetBundleList("level_asset", "Other/Path", 4, package);
        rm.UnloadAssetBundles();
        Assert.True(package.Unloaded);
        Assert.Equal(0, rm.GetAssetBundleListCount());
    }

    [Fact]
    public void TemplatesAndRegisteredKindsLoadByPath()
    {
        Templates.Register("Templates/NormalTile0", () => new SceneObject("NormalTile0"));
        var row = new CSVObjectTileInfo { templateName = "NormalTile0" };
        // Two reads give the same object, so the template is not built anew each time; Instantiate
        // makes the copies.
        Assert.Same(row.templateObject, row.templateObject);
        Assert.Equal("NormalTile0", row.templateObject!.Instantiate()!.Name);

        var missing = new CSVObjectTileInfo { templateName = "Nope" };
        using var log = new LogCapture();
        Assert.Null(missing.templateObject);
        Assert.Null(missing.templateObject);
        // Both reads log the error, so a failed lookup is not remembered and is tried again each
        // time.
        Assert.Equal(2, log.Errors.Count(e => e == "[CSVObjectBase] Invalid template : Templates/Nope"));
        Assert.Null(new CSVObjectTileInfo().templateObject);

        var texture = new EngineTexture("bg", 1, 1);
        // Loaders are registered per type and answer null for a path they do not know, which is
        // how the missing clip below ends in an error line.
        ResourceStore.RegisterLoader(typeof(EngineTexture), path => path == "Texture/bg01" ? texture : null);
        var episode = new CSVEpisodeInfo { bgTexturePath = "Texture/bg01" };
        Assert.Same(texture, episode.textureGameBg);

        var clip = new AudioClip("touch", new short[2], 1, 22050);
        ResourceStore.RegisterLoader(typeof(AudioClip), path => path == "Sound/button_touch" ? clip : null);
        Assert.Same(clip, new CSVSoundInfo { clipPath = "Sound/button_touch" }.clip);
        Assert.Null(new CSVSoundInfo { clipPath = "Sound/none" }.clip);
        Assert.Contains("[CSVSoundInfo] Invalid AudioClip:Sound/none", log.Errors);
    }

    /// <summary>
    /// The version is padded with zeros to at least three digits: 7 becomes 007, while 1234 keeps
    /// its four.
    /// </summary>
    [Theory]
    [InlineData("res", 7, "res/007/", "res/007/Android/")]
    [InlineData("res", 1234, "res/1234/", "res/1234/Android/")]
    public void ResourceVersionPaths(string folder, int version, string list, string update)
    {
        var v = new ResourceVersion { folderVersionByServer = folder, versionByServer = version };
        Assert.Equal((list, update), (v.ResourceListPathByServer, v.ResourceUpdatePath));
        Assert.Equal("AssetBundlesFileList_Android.xml", v.AssetBundleFileName);
    }
}
