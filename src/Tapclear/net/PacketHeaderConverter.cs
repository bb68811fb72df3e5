using System.Globalization;
using Tapclear.Core;

namespace Tapclear.Net;

/// <summary>
/// The substitution of the two packet-type bytes of every frame: the encode table on outgoing frames, the decode
/// table on incoming ones. The row is the connection's header type (0-15), the column the byte to convert; both
/// tables come from <see cref="GameServerSettings"/>, the values the server uses.
/// </summary>
public static class PacketHeaderConverter
{
    public enum Type
    {
        kPacketHeaderConvertType = GameServerSettings.RowCount,
    }

    /// <summary>The encode table (16 rows of 256), or empty while the settings are missing.</summary>
    public static byte[] gsConvertTableEncode => GameServerSettings.Current?.encode ?? Array.Empty<byte>();

    /// <summary>The decode table (16 rows of 256), or empty while the settings are missing.</summary>
    public static byte[] gsConvertTableDecode => GameServerSettings.Current?.decode ?? Array.Empty<byte>();

    public static byte EncodeHeader(int nType, int nPacketType) => TryEncodeHeader(nType, nPacketType, out byte b) ? b : (byte)0;

    public static byte DecodeHeader(int nType, int nPacketType) => TryDecodeHeader(nType, nPacketType, out byte b) ? b : (byte)0;

    /// <summary>The encoded byte; false with an error line for a header type outside 0-15 or missing tables.</summary>
    public static bool TryEncodeHeader(int nType, int nPacketType, out byte value) => Convert(gsConvertTableEncode, nType, nPacketType, out value);

    /// <summary>The decoded byte; false with an error line for a header type outside 0-15 or missing tables.</summary>
    public static bool TryDecodeHeader(int nType, int nPacketType, out byte value) => Convert(gsConvertTableDecode, nType, nPacketType, out value);

    private static bool Convert(byte[] table, int nType, int nPacketType, out byte value)
    {
        value = 0;
        if (nType < 0 || nType >= (int)Type.kPacketHeaderConvertType || nPacketType < 0 || nPacketType > 255)
        {
            Debug.LogError("[PacketHeaderConverter] Invalid header type " + nType.ToString(CultureInfo.InvariantCulture)
                + " or byte " + nPacketType.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        if (table.Length != GameServerSettings.RowCount * GameServerSettings.RowSize)
        {
            Debug.LogError("[PacketHeaderConverter] No substitution tables");
            return false;
        }
        value = table[nType * GameServerSettings.RowSize + nPacketType];
        return true;
    }
}
