using System.Buffers.Binary;
using System.Globalization;
using Tapclear.Core;

namespace Tapclear.Net;

/// <summary>
/// One frame from the game server: a private copy of the whole frame and a read position that starts at the
/// first payload byte. The decoders read in order; reading past the frame's end fails the packet (one error
/// line): every later read gives zero or an empty text, and the handlers of this packet stop at that point.
/// A frame shorter than its header, whose length field does not match its size or whose type bytes cannot be
/// decoded is not valid and is not handed to anyone.
/// </summary>
public sealed class ReceivePacket
{
    public const int HeaderSize = 8;

    private readonly byte[] m_buff;
    private int m_offset;
    private readonly enGeneralServerPacket m_type = enGeneralServerPacket.kInvalid;
    private readonly int m_length;
    private readonly int m_end;
    private readonly bool m_isValid;
    private bool m_isFailed;

    public ReceivePacket(byte[] buff, int length, int headerType)
    {
        length = Math.Clamp(length, 0, buff.Length);
        m_buff = buff.AsSpan(0, length).ToArray();
        m_offset = HeaderSize;
        if (length < 6)
        {
            Invalid("frame of " + length.ToString(CultureInfo.InvariantCulture) + " bytes has no header");
            return;
        }
        uint field = BinaryPrimitives.ReadUInt32BigEndian(m_buff.AsSpan(2));
        if (field < 2 || 6L + field != length)
        {
            m_length = field > int.MaxValue ? -1 : (int)field;
            Invalid("length field " + field.ToString(CultureInfo.InvariantCulture) + " does not fit a frame of " + length.ToString(CultureInfo.InvariantCulture) + " bytes");
            return;
        }
        m_length = (int)field;
        m_end = length;
        int type = DecodePacketType(headerType);
        if (type < 0)
        {
            Invalid("type bytes cannot be decoded with header type " + headerType.ToString(CultureInfo.InvariantCulture));
            return;
        }
        m_type = (enGeneralServerPacket)type;
        m_isValid = true;
    }

    /// <summary>The frame's length field (2 + payload bytes).</summary>
    public int length => m_length;

    /// <summary>The read position; a reader may rewind within the payload.</summary>
    public int offset
    {
        get => m_offset;
        set
        {
            if (value < HeaderSize || value > m_end)
            {
                Debug.LogError("[ReceivePacket] Read position outside the payload : " + value.ToString(CultureInfo.InvariantCulture));
                return;
            }
            m_offset = value;
        }
    }

    public enGeneralServerPacket packetType => m_type;

    /// <summary>The frame was whole and its type decoded.</summary>
    public bool isValid => m_isValid;

    /// <summary>A read went past the frame's end (or the frame is not valid); the packet's handling stops.</summary>
    public bool isFailed => m_isFailed || !m_isValid;

    /// <summary>Bytes left to read.</summary>
    public int remaining => m_isValid ? m_end - m_offset : 0;

    /// <summary>The decoded packet type of bytes 6-7 with the given header type; -1 when it cannot be decoded.</summary>
    public int DecodePacketType(int headerType)
    {
        if (m_buff.Length < HeaderSize)
            return -1;
        if (!PacketHeaderConverter.TryDecodeHeader(headerType, m_buff[6], out byte lo) || !PacketHeaderConverter.TryDecodeHeader(headerType, m_buff[7], out byte hi))
            return -1;
        return lo + hi * 256;
    }

    public byte Decode1() => Take(1) ? m_buff[m_offset++] : (byte)0;

    public ushort Decode2()
    {
        if (!Take(2))
            return 0;
        ushort v = BinaryPrimitives.ReadUInt16BigEndian(m_buff.AsSpan(m_offset));
        m_offset += 2;
        return v;
    }

    public uint Decode4()
    {
        if (!Take(4))
            return 0;
        uint v = BinaryPrimitives.ReadUInt32BigEndian(m_buff.AsSpan(m_offset));
        m_offset += 4;
        return v;
    }

    public ulong Decode8()
    {
        if (!Take(8))
            return 0;
        ulong v = BinaryPrimitives.ReadUInt64BigEndian(m_buff.AsSpan(m_offset));
        m_offset += 8;
        return v;
    }

    /// <summary>A sign byte and a 4-byte magnitude: non-negative only for sign byte 1.</summary>
    public int Decode4Int()
    {
        if (!Take(5))
            return 0;
        byte sign = m_buff[m_offset];
        uint magnitude = BinaryPrimitives.ReadUInt32BigEndian(m_buff.AsSpan(m_offset + 1));
        m_offset += 5;
        return unchecked(sign == 1 ? (int)magnitude : -(int)magnitude);
    }

    /// <summary>A signed 32-bit number divided by 1,000.</summary>
    public float DecodeFloat() => unchecked((int)Decode4()) / 1000.0f;

    /// <summary>A narrow text: a 16-bit count, then one byte per character (U+0000-U+00FF).</summary>
    public char[] DecodeString()
    {
        int count = Decode2();
        if (m_isFailed || !Take(count))
            return Array.Empty<char>();
        if (count == 0)
            return Array.Empty<char>();
        var chars = new char[count];
        for (int i = 0; i < count; i++)
            chars[i] = (char)m_buff[m_offset + i];
        m_offset += count;
        return chars;
    }

    /// <summary>A wide text: a 16-bit count of bytes, then UTF-16 little-endian; an odd count fails the packet.</summary>
    public char[] DecodeWString()
    {
        int count = Decode2();
        if (m_isFailed)
            return Array.Empty<char>();
        if ((count & 1) != 0)
        {
            Fail("odd wide-text byte count " + count.ToString(CultureInfo.InvariantCulture));
            return Array.Empty<char>();
        }
        if (!Take(count))
            return Array.Empty<char>();
        if (count == 0)
            return Array.Empty<char>();
        var chars = new char[count / 2];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(m_buff.AsSpan(m_offset + i * 2));
        m_offset += count;
        return chars;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Packet Type:{0} Length:{1} OffSet:{2}", m_type, m_length, m_offset);

    public void AddLog(string text) => Debug.LogError(text);

    private bool Take(int count)
    {
        if (m_isFailed)
            return false;
        if (!m_isValid)
        {
            m_isFailed = true;
            return false;
        }
        if (count > m_end - m_offset)
        {
            Fail("read of " + count.ToString(CultureInfo.InvariantCulture) + " bytes past the end");
            return false;
        }
        return true;
    }

    private void Fail(string message)
    {
        if (!m_isFailed)
            Debug.LogError("[ReceivePacket] " + message + " : " + ToString());
        m_isFailed = true;
    }

    private void Invalid(string message) => Debug.LogError("[ReceivePacket] Frame dropped, " + message);
}
