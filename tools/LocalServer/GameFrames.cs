/*
 * Holds the packet numbers and result codes of the game protocol and the two classes that turn
 * fields into bytes and back. GameConnection fills a FrameWriter and calls ToFrame last, since the
 * header needs the final payload length. Incoming payloads go through a PayloadReader, whose
 * methods must be called in the order of the fields on the wire and finished with End. Each
 * violation it finds becomes a MalformedFrameException, which the connection's read loop turns
 * into a close.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tapclear.LocalServer;

/// <summary>Packet numbers the local game server speaks.</summary>
internal static class GamePacket
{
    /// <summary>
    /// Each direction has its own numbering, so a number means nothing without its sender: 5 is
    /// ClientSelectGSForTeam from a client but ServerLoginResult from the server.
    /// </summary>
    public const int ClientLogin = 0;
    public const int ClientPing = 1;

    public const int ServerConnect = 0;
    public const int ServerPingReply = 1;
    public const int ServerLoginResult = 5;

    public const int ClientSelectGSForTeam = 5;
    public const int ClientJoinSession = 6;
    public const int ClientUpdateTeamInfo = 7;
    public const int ClientCreateTeam = 8;
    public const int ClientSearchTeam = 9;
    public const int ClientTeamInfo = 10;
    public const int ClientJoinTeam = 11;
    public const int ClientLeaveTeam = 12;
    public const int ClientUpdateTeamMemberGrade = 13;
    public const int ClientKickTeamMember = 14;
    public const int ClientAddTeamChatting = 15;
    public const int ClientAskTeamHeart = 16;
    public const int ClientHelpTeamHeart = 17;
    public const int ClientUpdateTeamMemberNickName = 18;
    public const int ClientUpdateTeamMemberLevelNum = 19;
    public const int ClientTeamRecommendList = 20;
    public const int ClientRankUser = 21;
    public const int ClientRankUserCountry = 22;
    public const int ClientRankTeam = 23;
    public const int ClientRankTeamCountry = 24;
    public const int ClientRankFriend = 25;

    public const int ServerSelectGSForTeam = 6;
    public const int ServerJoinSession = 7;
    public const int ServerTeamData = 8;
    public const int ServerTeamChat = 9;
    public const int ServerResUpdateTeamInfo = 10;
    public const int ServerUpdateTeamInfo = 11;
    public const int ServerResCreateTeam = 12;
    public const int ServerResSearchTeam = 13;
    public const int ServerResTeamInfo = 14;
    public const int ServerResJoinTeam = 15;
    public const int ServerResLeaveTeam = 16;
    public const int ServerResUpdateTeamMemberGrade = 17;
    public const int ServerResKickTeamMember = 18;
    public const int ServerResetTeam = 19;
    public const int ServerAddTeamChatting = 20;
    public const int ServerUpdateTeamMemberGrade = 21;
    public const int ServerUpdateTeamMemberHeart = 22;
    public const int ServerDeleteTeamMember = 23;
    public const int ServerAddTeamMember = 24;
    public const int ServerResAskTeamHeart = 25;
    public const int ServerResHelpTeamHeart = 26;
    public const int ServerTeamOnline = 27;
    public const int ServerTeamNickName = 28;
    public const int ServerTeamLevelNum = 29;
    public const int ServerResTeamRecommendList = 30;
    public const int ServerResetTeamHelpCount = 31;
    public const int ServerResRankUser = 32;

    public const int ClientLobbyChatting = 26;
    public const int ClientSelectChatting = 27;
    public const int ClientChannelList = 28;

    public const int ServerResLobbyChatting = 37;
    public const int ServerLobbyChatting = 38;
    public const int ServerSelectChatting = 39;
    public const int ServerChannelList = 40;

    /// <summary>
    /// Result codes, sent as the first payload byte of a reply. The Login codes below are a list of
    /// their own, used in ServerLoginResult.
    /// </summary>
    public const byte Success = 1;
    public const byte ErrInvalidUser = 4;
    public const byte ErrLobbyChattingTooMany = 19;
    public const byte ErrChattingChannelNull = 21;

    public const byte LoginSuccess = 1;
    public const byte LoginBlockedUser = 6;
    public const byte LoginError = 8;
    public const byte LoginDbError = 9;
}

/// <summary>A frame that breaks the protocol; its connection is closed.</summary>
internal sealed class MalformedFrameException(string message) : Exception(message);

/// <summary>
/// Builds one server-to-client frame: 8-byte header (check byte 0, 0, the length field, the two type bytes
/// substituted with the connection's row), then the payload in the protocol's big-endian field codings.
/// </summary>
internal sealed class FrameWriter
{
    private readonly MemoryStream m_payload = new();

    public FrameWriter U1(byte v)
    {
        m_payload.WriteByte(v);
        return this;
    }

    public FrameWriter U2(ushort v)
    {
        // High byte first: 300 is written as 01 2C.
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, v);
        m_payload.Write(b);
        return this;
    }

    public FrameWriter U4(uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        m_payload.Write(b);
        return this;
    }

    /// <summary>A narrow text: count of characters, one byte each (Latin-1 only).</summary>
    public FrameWriter Narrow(string text)
    {
        // A character outside Latin-1 does not throw; a substitute is written for it.
        byte[] bytes = Encoding.Latin1.GetBytes(text);
        // Without checked, a text of 65537 bytes would be announced as 1 byte long; now it throws
        // an OverflowException.
        U2(checked((ushort)bytes.Length));
        m_payload.Write(bytes);
        return this;
    }

    /// <summary>A wide text: a 16-bit count of bytes, then UTF-16 little-endian.</summary>
    public FrameWriter Wide(string text)
    {
        byte[] bytes = Encoding.Unicode.GetBytes(text);
        // The count is big-endian although the text is little-endian: "Hi" becomes 00 04 48 00 69
        // 00. Texts from 32768 UTF-16 units on overflow the count and throw.
        U2(checked((ushort)bytes.Length));
        m_payload.Write(bytes);
        return this;
    }

    public byte[] ToFrame(int type, int row, GameServerTables tables)
    {
        int n = (int)m_payload.Length;
        var frame = new byte[8 + n];
        // The length leaves out the first six bytes but includes the two type bytes: a 5-byte
        // payload gives a 13-byte frame with 7 in this field.
        BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(2), (uint)(n + 2));
        // Low byte first, as the read loop expects: type 300 is encoded from 44 and 1. The payload
        // itself is copied without substitution.
        frame[6] = tables.Encode(row, type & 0xFF);
        frame[7] = tables.Encode(row, type >> 8);
        // GetBuffer returns the stream's whole backing array, which can be longer than what was
        // written, so it is cut to n.
        m_payload.GetBuffer().AsSpan(0, n).CopyTo(frame.AsSpan(8));
        return frame;
    }
}

/// <summary>Reads a client frame's payload field by field; any read past its end or left-over byte is malformed.</summary>
internal ref struct PayloadReader
{
    /// <summary>
    /// A view of the connection's read buffer, not a copy; the strings made from it are what
    /// outlives the frame.
    /// </summary>
    private readonly ReadOnlySpan<byte> m_data;
    private int m_pos;

    public PayloadReader(ReadOnlySpan<byte> data)
    {
        m_data = data;
        m_pos = 0;
    }

    private ReadOnlySpan<byte> Take(int n)
    {
        // Every field is read through here. Comparing with the bytes left avoids a sum that could
        // overflow, and a failed read does not move the position.
        if (n > m_data.Length - m_pos)
            throw new MalformedFrameException("payload ends early");
        ReadOnlySpan<byte> s = m_data.Slice(m_pos, n);
        m_pos += n;
        return s;
    }

    public byte U1() => Take(1)[0];

    public ushort U2() => BinaryPrimitives.ReadUInt16BigEndian(Take(2));

    public uint U4() => BinaryPrimitives.ReadUInt32BigEndian(Take(4));

    public string Narrow(int maxLength)
    {
        int n = U2();
        // Checked before any text is taken. A count within the limit but beyond the data is caught
        // by Take instead.
        if (n > maxLength)
            throw new MalformedFrameException("text longer than " + maxLength);
        return Encoding.Latin1.GetString(Take(n));
    }

    /// <summary>A wide text of at most the given characters; an odd byte count or a lone surrogate is malformed.</summary>
    public string Wide(int maxChars)
    {
        int n = U2();
        if (n % 2 != 0)
            throw new MalformedFrameException("wide text of an odd byte count");
        // The count is in bytes and the limit in UTF-16 units: 200 allows 400 bytes, and a
        // character outside the basic plane uses two units.
        if (n > maxChars * 2)
            throw new MalformedFrameException("text longer than " + maxChars);
        try
        {
            return new UTF16Strict().GetString(Take(n));
        }
        catch (DecoderFallbackException)
        {
            // Translated because the read loop does not catch the decoder's own exception, so the
            // frame would not be counted as malformed.
            throw new MalformedFrameException("wide text is not valid UTF-16");
        }
    }

    public void End()
    {
        // Left-over bytes are noticed only here, so a handler has to call this after its last
        // field.
        if (m_pos != m_data.Length)
            throw new MalformedFrameException((m_data.Length - m_pos) + " bytes after the last field");
    }
}

/// <summary>UTF-16 little-endian that refuses lone surrogates instead of replacing them.</summary>
internal sealed class UTF16Strict
{
    /// <summary>
    /// With throwOnInvalidBytes the bytes 3D D8 alone raise a DecoderFallbackException, while 3D D8
    /// 00 DE decode as one surrogate pair.
    /// </summary>
    private static readonly Encoding s_encoding = new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);

    public string GetString(ReadOnlySpan<byte> bytes) => s_encoding.GetString(bytes);
}
