/*
 * Keeps the version check's results in one shared instance, created on first use, and builds the
 * download paths from them. The paths are recomputed at each read from the server's folder and
 * version, so set both before reading; the other stored values do not enter them.
 */
using System.Globalization;

namespace Tapclear.Core;

/// <summary>What the version check learned about the server's resource set, and the paths a download would use.</summary>
public sealed class ResourceVersion
{
    public const string AssetBundleFileName_Android = "AssetBundlesFileList_Android.xml";
    public const string AssetBundleFileName_iOS = "AssetBundlesFileList_iOS.xml";
    public const string AssetBundleFileName_Windows = "AssetBundlesFileList_Windows.xml";
    public const string DeviceName_Android = "Android";
    public const string DeviceName_iOS = "iOS";
    public const string DeviceName_Windows = "Windows";

    private static ResourceVersion? s_inst;

    private string m_folderVersionByServer = "";
    private int m_versionByServer;
    private int m_version;
    private bool m_noResourceUpdate;

    public static ResourceVersion Inst => s_inst ??= new ResourceVersion();

    /// <summary>
    /// Null is stored as an empty string.
    /// </summary>
    public string folderVersionByServer { get => m_folderVersionByServer; set => m_folderVersionByServer = value ?? ""; }
    public int versionByServer { get => m_versionByServer; set => m_versionByServer = value; }
    public int version { get => m_version; set => m_version = value; }
    public bool noResourceUpdate { get => m_noResourceUpdate; set => m_noResourceUpdate = value; }

    /// <summary>
    /// The version is padded to at least three digits: folder "res" with version 7 gives
    /// "res/007/", with 1234 "res/1234/".
    /// </summary>
    public string ResourceListPathByServer =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1:000}/", m_folderVersionByServer, m_versionByServer);

    public string ResourceUpdatePath =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}/", ResourceListPathByServer, DeviceName_Android);

    /// <summary>
    /// The Android name is returned on every platform, matching the device folder in
    /// ResourceUpdatePath.
    /// </summary>
    public string AssetBundleFileName => AssetBundleFileName_Android;
}
