using System.Buffers.Binary;
using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Net;

/// <summary>
/// One outgoing game-server message: the payload is written with the encoders (big-endian, no tags or padding),
/// then <see cref="PutPacket(int)"/> puts the 8-byte header in front. A packet is sent once and never reused.
/// A write that does not fit, a narrow text with a character above U+00FF or a text too long for its count
/// breaks the packet: the error is logged and the packet is never sent.
/// </summary>
public sealed class SendPacket
{
    public const int BufferSize = 0xC000;
    public const int HeaderSize = 8;

    private readonly byte[] m_bytes = new byte[BufferSize];
    private int m_offset;
    private readonly enGeneralClientPacket m_type;
    private bool m_isBroken;
    private bool m_isPut;

    public SendPacket(enGeneralClientPacket type)
    {
        m_type = type;
        if (type != enGeneralClientPacket.kcEstimateRTT && Const.Inst != null && Const.Inst.showTCPPacketLog)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[debug] SendPacket:{0}, Time:{1:f2}", type, GameClock.Time));
    }

    public int offset => m_offset;
    public int length => m_offset;
    public byte[] bytes => m_bytes;
    public enGeneralClientPacket packetType => m_type;

    /// <summary>True once a write failed; the packet must not be sent.</summary>
    public bool isBroken => m_isBroken;

    /// <summary>True once the header was put in front.</summary>
    public bool isPut => m_isPut;

    // ---- encoders -------------------------------------------------------------------------------------------

    public void Encode1(byte value)
    {
        if (!Reserve(1))
            return;
        m_bytes[m_offset] = value;
        Written(1);
    }

    public void Encode2(ushort value)
    {
        if (!Reserve(2))
            return;
        BinaryPrimitives.WriteUInt16BigEndian(m_bytes.AsSpan(m_offset), value);
        Written(2);
    }

    public void Encode4(uint value)
    {
        if (!Reserve(4))
            return;
        BinaryPrimitives.WriteUInt32BigEndian(m_bytes.AsSpan(m_offset), value);
        Written(4);
    }

    public void Encode8(ulong value)
    {
        if (!Reserve(8))
            return;
        BinaryPrimitives.WriteUInt64BigEndian(m_bytes.AsSpan(m_offset), value);
        Written(8);
    }

    /// <summary>A sign byte (1 for zero and above, 0 below) and the magnitude as 4 bytes.</summary>
    public void Encode4Int(int value)
    {
        if (!Reserve(5))
            return;
        m_bytes[m_offset] = value >= 0 ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteUInt32BigEndian(m_bytes.AsSpan(m_offset + 1), value >= 0 ? (uint)value : 0u - (uint)value);
        Written(5);
    }

    /// <summary>The value times 1,000, truncated toward zero, as a signed 32-bit number.</summary>
    public void EncodeFloat(float value)
    {
        double scaled = Math.Truncate((double)value * 1000.0);
        if (double.IsNaN(scaled) || scaled > int.MaxValue || scaled < int.MinValue)
        {
            Fail("EncodeFloat out of range : " + value.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Encode4(unchecked((uint)(int)scaled));
    }

    /// <summary>
    /// A narrow text: a 16-bit count of characters, then one byte each. Only U+0000-U+00FF fit; any other
    /// character breaks the packet rather than send a different text.
    /// </summary>
    public void EncodeString(ReadOnlySpan<char> text)
    {
        if (m_isBroken)
            return;
        if (text.Length > ushort.MaxValue)
        {
            Fail("EncodeString too long : " + text.Length.ToString(CultureInfo.InvariantCulture));
            return;
        }
        foreach (char c in text)
        {
            if (c > '\u00FF')
            {
                Fail("EncodeString character out of range : U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture));
                return;
            }
        }
        if (!Reserve(2 + text.Length))
            return;
        BinaryPrimitives.WriteUInt16BigEndian(m_bytes.AsSpan(m_offset), (ushort)text.Length);
        for (int i = 0; i < text.Length; i++)
            m_bytes[m_offset + 2 + i] = (byte)text[i];
        Written(2 + text.Length);
    }

    /// <summary>A wide text: a 16-bit count of bytes, then UTF-16 little-endian without a byte-order mark.</summary>
    public void EncodeWString(ReadOnlySpan<char> text)
    {
        if (m_isBroken)
            return;
        int byteCount = text.Length * 2;
        if (byteCount > ushort.MaxValue)
        {
            Fail("EncodeWString too long : " + byteCount.ToString(CultureInfo.InvariantCulture) + " bytes");
            return;
        }
        if (!Reserve(2 + byteCount))
            return;
        BinaryPrimitives.WriteUInt16BigEndian(m_bytes.AsSpan(m_offset), (ushort)byteCount);
        for (int i = 0; i < text.Length; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(m_bytes.AsSpan(m_offset + 2 + i * 2), text[i]);
        Written(2 + byteCount);
    }

    // ---- header ---------------------------------------------------------------------------------------------

    public void Insert1(int index, byte value)
    {
        if (!MakeRoom(index, 1))
            return;
        m_bytes[index] = value;
        Written(1);
    }

    public void Insert2(int index, ushort value)
    {
        if (!MakeRoom(index, 2))
            return;
        BinaryPrimitives.WriteUInt16BigEndian(m_bytes.AsSpan(index), value);
        Written(2);
    }

    public void Insert4(int index, uint value)
    {
        if (!MakeRoom(index, 4))
            return;
        BinaryPrimitives.WriteUInt32BigEndian(m_bytes.AsSpan(index), value);
        Written(4);
    }

    /// <summary>
    /// The packet type as it goes on the wire: the high byte is the encoded low byte of the type, the low byte
    /// the encoded high byte, so writing it big-endian puts the encoded low byte first. -1 (with an error line)
    /// when the header type has no row.
    /// </summary>
    public int EncodePacketType(int headerType)
    {
        int t = (int)m_type;
        if (t < 0 || t > ushort.MaxValue)
        {
            Fail("EncodePacketType invalid type : " + m_type);
            return -1;
        }
        if (!PacketHeaderConverter.TryEncodeHeader(headerType, t & 0xFF, out byte lo) || !PacketHeaderConverter.TryEncodeHeader(headerType, t >> 8, out byte hi))
        {
            Fail("EncodePacketType invalid header type : " + headerType.ToString(CultureInfo.InvariantCulture));
            return -1;
        }
        return hi + lo * 256;
    }

    /// <summary>Puts the header in front with the check byte of the game socket.</summary>
    public void PutPacket(int headerType)
    {
        GameSocket? socket = GameSocket.Inst;
        if (socket == null)
        {
            Fail("PutPacket without a game socket");
            return;
        }
        PutPacket(headerType, socket.GetHeader());
    }

    /// <summary>
    /// Puts the 8-byte header in front of the payload: check byte, 0, the length (2 + payload bytes) and the two
    /// substituted type bytes. Called once, right before the packet is handed to the connection.
    /// </summary>
    public void PutPacket(int headerType, byte checkByte)
    {
        if (m_isBroken)
            return;
        if (m_isPut)
        {
            Fail("PutPacket called twice");
            return;
        }
        int type = EncodePacketType(headerType);
        if (type < 0)
            return;
        Insert2(0, (ushort)type);
        Insert4(0, (uint)m_offset);
        Insert1(0, 0);
        Insert1(0, checkByte);
        m_isPut = !m_isBroken;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Packet Type:{0} OffSet:{1}", m_type, m_offset);

    public void AddLog(string text) => Debug.LogError(text);

    // ---- the buffer -----------------------------------------------------------------------------------------

    private bool Reserve(int count)
    {
        if (m_isBroken)
            return false;
        if (count > BufferSize - m_offset)
        {
            Fail("SendPacket write beyond the buffer m_offset : " + m_offset.ToString(CultureInfo.InvariantCulture) + " + " + count.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        return true;
    }

    private bool MakeRoom(int index, int count)
    {
        if (index < 0 || index > m_offset)
        {
            Fail("SendPacket insert outside the payload : " + index.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        if (!Reserve(count))
            return false;
        Buffer.BlockCopy(m_bytes, index, m_bytes, index + count, m_offset - index);
        return true;
    }

    private void Written(int count)
    {
        m_offset += count;
        if (m_offset >= BufferSize)
            Debug.LogError("SendPacket Buffer Over m_offset : " + m_offset.ToString(CultureInfo.InvariantCulture));
    }

    private void Fail(string message)
    {
        if (!m_isBroken)
            Debug.LogError("[SendPacket] " + message + " (" + m_type + "), the packet is not sent");
        m_isBroken = true;
    }
}
