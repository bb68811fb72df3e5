using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>A separately loaded package of resources.</summary>
public interface IAssetPackage
{
    /// <summary>The asset of that name and type, or null.</summary>
    object? LoadAsset(string name, Type type);

    /// <summary>Releases the package together with every asset loaded from it.</summary>
    void Unload();
}

/// <summary>
/// Every resource the game loads by path comes through <see cref="LoadResource"/>: first from a table of separately
/// loaded packages, otherwise from the game's own content.
/// </summary>
public sealed class ResourceManager
{
    public sealed class AssetBundleInfo
    {
        public int version;
        public string name = "";
        public IAssetPackage? assetBundle;
    }

    private static ResourceManager? s_inst;

    // Paths match without regard to case, so an entry added as "CSV/LevelInfo" serves "csv/levelinfo" and back.
    private readonly Dictionary<string, AssetBundleInfo> m_assetBundleList = new(StringComparer.OrdinalIgnoreCase);

    public static ResourceManager Inst => s_inst ??= new ResourceManager();

    /// <summary>The resource of the wanted kind, or null. Reports nothing: callers log what they miss.</summary>
    public object? LoadResource(string path, Type type)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (m_assetBundleList.TryGetValue(path, out AssetBundleInfo? info) && info.assetBundle != null)
        {
            object? asset = info.assetBundle.LoadAsset(info.name, type);
            if (asset != null)
                return asset;
        }
        return ResourceStore.Load(path, type);
    }

    public T? LoadResource<T>(string path) where T : class => LoadResource(path, typeof(T)) as T;

    public void AddAssetBundleList(string name, string path, int version, IAssetPackage? package)
    {
        if (m_assetBundleList.TryGetValue(path, out AssetBundleInfo? info))
        {
            info.version = version;
            info.name = name;
            info.assetBundle = package;
            return;
        }
        m_assetBundleList[path] = new AssetBundleInfo { version = version, name = name, assetBundle = package };
    }

    public int GetAssetBundleListCount() => m_assetBundleList.Count;

    public void UnloadAssetBundles()
    {
        foreach (AssetBundleInfo info in m_assetBundleList.Values)
            info.assetBundle?.Unload();
        m_assetBundleList.Clear();
    }
}
