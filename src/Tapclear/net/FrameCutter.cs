using System.Buffers.Binary;

namespace Tapclear.Net;

/// <summary>
/// The reassembly of a game-server byte stream into frames (6 + the big-endian length at offset 2 bytes each).
/// Bytes not yet cut stay at the front of a buffer of <see cref="TCPSession.BufferSize"/>; a length field that
/// could never fit that buffer is reported instead of waited for. Used by one receive chain at a time.
/// </summary>
public sealed class FrameCutter
{
    public enum Result
    {
        /// <summary>Every whole frame was cut; any rest waits for more bytes.</summary>
        Ok,

        /// <summary>The next frame's length field is larger than the largest frame; the stream cannot go on.</summary>
        TooLong,
    }

    private readonly byte[] m_PacketBuffer;
    private readonly byte[] m_TempBuffer;
    private int m_nReceivedSize;

    public FrameCutter(int bufferSize = TCPSession.BufferSize)
    {
        m_PacketBuffer = new byte[bufferSize];
        m_TempBuffer = new byte[bufferSize];
    }

    /// <summary>Bytes buffered and not yet cut.</summary>
    public int receivedSize => Volatile.Read(ref m_nReceivedSize);

    /// <summary>How many more bytes fit.</summary>
    public int room => m_PacketBuffer.Length - m_nReceivedSize;

    /// <summary>The length field of the frame that stopped the stream (<see cref="Result.TooLong"/>).</summary>
    public long tooLongLength { get; private set; }

    /// <summary>Appends received bytes; false (nothing taken) when they do not fit.</summary>
    public bool Append(ReadOnlySpan<byte> data)
    {
        if (data.Length > room)
            return false;
        data.CopyTo(m_PacketBuffer.AsSpan(m_nReceivedSize));
        Volatile.Write(ref m_nReceivedSize, m_nReceivedSize + data.Length);
        return true;
    }

    /// <summary>Drops every buffered byte; the number dropped.</summary>
    public int Clear()
    {
        int dropped = m_nReceivedSize;
        Array.Clear(m_PacketBuffer, 0, dropped);
        Volatile.Write(ref m_nReceivedSize, 0);
        return dropped;
    }

    /// <summary>Cuts every whole frame off the front, each into an array of its own, in order.</summary>
    public Result Cut(Action<byte[]> onFrame)
    {
        while (m_nReceivedSize >= 6)
        {
            // 6 + a 32-bit length, computed in 64 bits so no length wraps round.
            long frame = 6L + BinaryPrimitives.ReadUInt32BigEndian(m_PacketBuffer.AsSpan(2));
            if (frame > m_PacketBuffer.Length)
            {
                tooLongLength = frame - 6;
                return Result.TooLong;
            }
            if (m_nReceivedSize < frame)
                break;
            int length = (int)frame;
            byte[] packet = m_PacketBuffer.AsSpan(0, length).ToArray();
            int rest = m_nReceivedSize - length;
            Buffer.BlockCopy(m_PacketBuffer, length, m_TempBuffer, 0, rest);
            Buffer.BlockCopy(m_TempBuffer, 0, m_PacketBuffer, 0, rest);
            Array.Clear(m_PacketBuffer, rest, length);
            Volatile.Write(ref m_nReceivedSize, rest);
            onFrame(packet);
        }
        return Result.Ok;
    }
}
