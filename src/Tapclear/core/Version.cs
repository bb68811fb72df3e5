using System.Globalization;

namespace Tapclear;

/// <summary>The client's version numbers, sent with the login and compared by the version check.</summary>
public sealed class Version
{
    private static Version? s_inst;

    public static Version Inst => s_inst ??= new Version();

    public int MajorVersion { get; } = 0;
    public int BinaryVersion { get; } = 952;
    public int QA_TestVersion { get; } = 0;

    /// <summary>Major × 1,000,000 + binary × 100 + QA test version.</summary>
    public int VersionNum => MajorVersion * 1_000_000 + BinaryVersion * 100 + QA_TestVersion;

    /// <summary>The version as shown: "0.09.52" against a live server, else with the QA number and the server kind.</summary>
    public string ShowVersion
    {
        get
        {
            if (FrameStandIns.isLiveServer)
            {
                return string.Format(CultureInfo.InvariantCulture, "{0}.{1:00}.{2:00}", MajorVersion, BinaryVersion / 100,
                    BinaryVersion % 100);
            }
            return string.Format(CultureInfo.InvariantCulture, "{0}.{1:00}.{2:00}_{3:00}_{4}", MajorVersion, BinaryVersion / 100,
                BinaryVersion % 100, QA_TestVersion, FrameStandIns.serverName);
        }
    }

    public static void Release() => s_inst = null;
}
