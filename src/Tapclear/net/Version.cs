using System.Globalization;

namespace Tapclear.Net;

/// <summary>The client's version numbers, sent with the web calls and the game-server login and compared by the version check.</summary>
public sealed class Version
{
    private static Version? s_inst;

    public static Version Inst => s_inst ??= new Version();

    /// <summary>Major version of the client.</summary>
    public int MajorVersion { get; internal set; } = 0;

    /// <summary>Binary version: minor × 100 + patch.</summary>
    public int BinaryVersion { get; internal set; } = 952;

    /// <summary>Number of the QA build of this binary version.</summary>
    public int QA_TestVersion { get; internal set; } = 0;

    /// <summary>Major × 1,000,000 + binary × 100 + QA build: 95,200 for 0.09.52.</summary>
    public int VersionNum => MajorVersion * 1000000 + BinaryVersion * 100 + QA_TestVersion;

    /// <summary>The version text; builds for a server kind that is not live add the QA number and the server name.</summary>
    public string ShowVersion
    {
        get
        {
            NetworkManager net = NetworkManager.Inst;
            if (net.isLive)
                return string.Format(CultureInfo.InvariantCulture, "{0}.{1:00}.{2:00}", MajorVersion, BinaryVersion / 100, BinaryVersion % 100);
            return string.Format(CultureInfo.InvariantCulture, "{0}.{1:00}.{2:00}_{3:00}_{4}", MajorVersion, BinaryVersion / 100,
                BinaryVersion % 100, QA_TestVersion, net.ServerName);
        }
    }

    /// <summary>Drops the instance; the next use makes a new one.</summary>
    public static void Release() => s_inst = null;
}
