using System.Globalization;
using System.Xml;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Net;

/// <summary>
/// The constants the game shares with its game server, read from the content file "settings/gameserver": the
/// seven values behind the check byte of every outgoing frame and the two 16 x 256 tables that substitute the
/// packet-type bytes. Every encode row must be a permutation of 0-255 and its decode row the inverse.
/// </summary>
public sealed class GameServerSettings
{
    /// <summary>Resource path of the settings file.</summary>
    public const string ResourcePath = "settings/gameserver";

    public const int RowCount = 16;
    public const int RowSize = 256;

    private static GameServerSettings? s_current;

    public int recvBase { get; private init; }
    public int sendBase { get; private init; }
    public int modifier { get; private init; }
    public int recvSeqStart { get; private init; }
    public int sendSeqStart { get; private init; }
    public int recvSeqStep { get; private init; }
    public int sendSeqStep { get; private init; }

    /// <summary>16 rows of 256 bytes each, row = header type.</summary>
    public byte[] encode { get; private init; } = Array.Empty<byte>();
    public byte[] decode { get; private init; } = Array.Empty<byte>();

    /// <summary>
    /// The settings of the running game, read from the content on first use. Null (with an error line) while the
    /// file is missing or broken; the next call tries again.
    /// </summary>
    public static GameServerSettings? Current
    {
        get
        {
            if (s_current != null)
                return s_current;
            byte[]? bytes = ResourceStore.LoadBytes(ResourcePath);
            if (bytes == null)
            {
                Debug.LogError("[GameServerSettings] Missing settings resource : " + ResourcePath);
                return null;
            }
            s_current = Parse(new System.Text.UTF8Encoding(false).GetString(bytes));
            return s_current;
        }
        set => s_current = value;
    }

    /// <summary>Reads the settings text; null with an error line when it is incomplete or a row is not a permutation.</summary>
    public static GameServerSettings? Parse(string text)
    {
        XmlDocument? doc = BaseXmlHelper.Parse(text, ResourcePath);
        XmlElement? root = doc?.DocumentElement;
        XmlElement? check = root?.SelectSingleNode("checkByte") as XmlElement;
        if (root == null || root.Name != "gameServer" || check == null)
        {
            Debug.LogError("[GameServerSettings] Invalid settings");
            return null;
        }
        int[] values = new int[7];
        string[] names = ["recvBase", "sendBase", "modifier", "recvSeqStart", "sendSeqStart", "recvSeqStep", "sendSeqStep"];
        for (int i = 0; i < names.Length; i++)
        {
            if (!int.TryParse(check.GetAttribute(names[i]), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
            {
                Debug.LogError("[GameServerSettings] Missing check-byte value : " + names[i]);
                return null;
            }
        }
        byte[]? encode = ReadTable(root, "encode");
        byte[]? decode = ReadTable(root, "decode");
        if (encode == null || decode == null)
            return null;
        for (int row = 0; row < RowCount; row++)
        {
            var seen = new bool[RowSize];
            for (int b = 0; b < RowSize; b++)
            {
                byte e = encode[row * RowSize + b];
                if (seen[e] || decode[row * RowSize + e] != b)
                {
                    Debug.LogError("[GameServerSettings] Row " + row.ToString(CultureInfo.InvariantCulture) + " is not a permutation with its inverse");
                    return null;
                }
                seen[e] = true;
            }
        }
        return new GameServerSettings
        {
            recvBase = values[0], sendBase = values[1], modifier = values[2], recvSeqStart = values[3],
            sendSeqStart = values[4], recvSeqStep = values[5], sendSeqStep = values[6], encode = encode, decode = decode,
        };
    }

    private static byte[]? ReadTable(XmlElement root, string name)
    {
        var table = new byte[RowCount * RowSize];
        var filled = new bool[RowCount];
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement e || e.Name != name)
                continue;
            if (!int.TryParse(e.GetAttribute("row"), NumberStyles.None, CultureInfo.InvariantCulture, out int row) || row >= RowCount || filled[row])
            {
                Debug.LogError("[GameServerSettings] Bad " + name + " row : " + e.GetAttribute("row"));
                return null;
            }
            byte[] bytes;
            try
            {
                bytes = Convert.FromHexString(e.InnerText.Trim());
            }
            catch (FormatException)
            {
                bytes = Array.Empty<byte>();
            }
            if (bytes.Length != RowSize)
            {
                Debug.LogError("[GameServerSettings] The " + name + " row " + row.ToString(CultureInfo.InvariantCulture) + " needs 256 bytes");
                return null;
            }
            bytes.CopyTo(table, row * RowSize);
            filled[row] = true;
        }
        if (Array.IndexOf(filled, false) >= 0)
        {
            Debug.LogError("[GameServerSettings] The " + name + " table needs 16 rows");
            return null;
        }
        return table;
    }
}
