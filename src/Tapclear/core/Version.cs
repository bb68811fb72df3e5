using System.Globalization;

namespace Tapclear;

/// <summary>The client's version numbers, sent with the web calls and the game-server login.</summary>
public sealed class Version
{
    private static Version? s_inst;

    public static Version Inst => s_inst ??= new Version();

    /// <summary>Major version of the client.</summary>
    public int MajorVersion { get; internal set; } = 1;

    /// <summary>Binary version: minor × 100 + patch.</summary>
    public int BinaryVersion { get; internal set; } = 100;

    /// <summary>Number of the QA build of this binary version.</summary>
    public int QATestNum { get; internal set; }

    public int VersionNum => MajorVersion * 1000000 + BinaryVersion * 100 + QATestNum;

    /// <summary>The version text; builds for a server kind that is not live add the QA number and the server name.</summary>
    public string ShowVersion
    {
        get
        {
            NetworkManager net = NetworkManager.Inst;
            if (net.isLive)
                return string.Format(CultureInfo.InvariantCulture, "{0}.{1:00}.{2:00}", MajorVersion, BinaryVersion / 100, BinaryVersion % 100);
            return string.Format(CultureInfo.InvariantCulture, "{0}.{1:00}.{2:00}_{3:00}_{4}", MajorVersion, BinaryVersion / 100, BinaryVersion % 100, QATestNum, net.ServerName);
        }
    }
}
