using System.Globalization;
using System.Xml;

namespace Tapclear.LocalServer;

/// <summary>
/// The check-byte values and the packet-type substitution tables the game server shares with the client, read
/// from the same settings file the game ships ("content/settings/gameserver.xml").
/// </summary>
public sealed class GameServerTables
{
    public const int Rows = 16;

    private readonly byte[] m_encode;
    private readonly byte[] m_decode;

    private GameServerTables(int sendBase, int modifier, int sendSeqStart, int sendSeqStep, byte[] encode, byte[] decode)
    {
        SendBase = sendBase;
        Modifier = modifier;
        SendSeqStart = sendSeqStart;
        SendSeqStep = sendSeqStep;
        m_encode = encode;
        m_decode = decode;
    }

    /// <summary>The client's send side: what the check byte of each frame it sends is made of.</summary>
    public int SendBase { get; }
    public int Modifier { get; }
    public int SendSeqStart { get; }
    public int SendSeqStep { get; }

    /// <summary>The type byte as it goes on the wire with the connection's row.</summary>
    public byte Encode(int row, int value) => m_encode[row * 256 + value];

    /// <summary>The type byte as it came off the wire.</summary>
    public byte Decode(int row, int value) => m_decode[row * 256 + value];

    /// <summary>The check byte the client must put on the frame sent at this sequence value.</summary>
    public byte ExpectedCheckByte(int headerType, int sequence) =>
        SendSeqStep <= 0 ? unchecked((byte)SendBase) : unchecked((byte)((SendBase + sequence) ^ (headerType + Modifier)));

    public static GameServerTables Load(string path)
    {
        var doc = new XmlDocument { XmlResolver = null };
        using (XmlReader reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            doc.Load(reader);
        XmlElement check = doc.SelectSingleNode("/gameServer/checkByte") as XmlElement
            ?? throw new InvalidDataException("no checkByte element in " + path);
        int Value(string name) => int.Parse(check.GetAttribute(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        byte[] encode = Table(doc, "encode");
        byte[] decode = Table(doc, "decode");
        for (int row = 0; row < Rows; row++)
            for (int b = 0; b < 256; b++)
                if (decode[row * 256 + encode[row * 256 + b]] != b)
                    throw new InvalidDataException("row " + row.ToString(CultureInfo.InvariantCulture) + " of " + path + " does not decode what it encodes");
        return new GameServerTables(Value("sendBase"), Value("modifier"), Value("sendSeqStart"), Value("sendSeqStep"), encode, decode);
    }

    private static byte[] Table(XmlDocument doc, string name)
    {
        var table = new byte[Rows * 256];
        int rows = 0;
        foreach (XmlElement e in doc.SelectNodes("/gameServer/" + name)!.OfType<XmlElement>())
        {
            int row = int.Parse(e.GetAttribute("row"), NumberStyles.None, CultureInfo.InvariantCulture);
            byte[] bytes = Convert.FromHexString(e.InnerText.Trim());
            if (row >= Rows || bytes.Length != 256)
                throw new InvalidDataException("bad " + name + " row " + row.ToString(CultureInfo.InvariantCulture));
            bytes.CopyTo(table, row * 256);
            rows++;
        }
        if (rows != Rows)
            throw new InvalidDataException(name + " needs " + Rows.ToString(CultureInfo.InvariantCulture) + " rows");
        return table;
    }
}
