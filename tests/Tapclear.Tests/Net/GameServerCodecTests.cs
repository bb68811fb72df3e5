/*
 * Drives SendPacket and ReceivePacket directly, without a socket, and compares their output with
 * hand-written bytes, lengths, flags and log lines. On the sending side fields are written first
 * and PutPacket then adds the header, while the receiving side takes a whole frame plus the row
 * its type bytes were substituted with. GameServerLinkSupport builds the server-to-client frames
 * by hand, so decoding is mostly checked apart from the encoder. Both directions depend on the
 * substitution tables in the static GameServerSettings.Current, which has to be set before a
 * header is written or read. The last tests check those tables themselves and the allocations of
 * the decoders.
 */
using System.Buffers.Binary;
using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>The frame and field codings of the game-server link, byte for byte, and what they refuse.</summary>
public sealed class GameServerCodecTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts from reset state with the
    /// repository's tables loaded. The settings are assigned after the reset so that nothing the
    /// reset does can replace them.
    /// </summary>
    public GameServerCodecTests()
    {
        GameRig.Reset();
        GameServerSettings.Current = GameServerLinkSupport.RepoSettings();
    }

    public void Dispose() => GameRig.Reset();

    /// <summary>
    /// The buffer is larger than what was written, so only the first offset bytes count. Before
    /// PutPacket those are the payload alone, starting at index 0; after it the payload is found at
    /// index 8, behind the header.
    /// </summary>
    private static string Hex(SendPacket p) => Convert.ToHexString(p.bytes, 0, p.offset);

    /// <summary>
    /// Encode4Int writes a sign byte (1 for zero and above, 0 for negative) and then the magnitude,
    /// so -5 is 00 00000005 and int.MinValue still fits as 80000000. EncodeFloat writes thousandths
    /// as a two's-complement integer: 1.2345 becomes 1234 (04D2), losing the last digit, and -1.5
    /// becomes -1500 (FFFFFA24). Text starts with a two-byte count of bytes, not characters, so
    /// wide "ab" counts 4, and its code units are low byte first, unlike the numbers.
    /// </summary>
    public static TheoryData<string, string> Encodings => new()
    {
        { "empty text", "0000" },
        { "U+00E9", "0001E9" },
        { "wide ab", "000461006200" },
        { "Encode4Int -5", "0000000005" },
        { "Encode4Int 0", "0100000000" },
        { "Encode4Int max", "017FFFFFFF" },
        { "Encode4Int min", "0080000000" },
        { "EncodeFloat 1.2345", "000004D2" },
        { "EncodeFloat -1.5", "FFFFFA24" },
        { "Encode2 65534", "FFFE" },
        { "Encode8", "0102030405060708" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void EncodersWriteBigEndianFieldsWithNothingBetween(string name, string hex)
    {
        var p = new SendPacket(enGeneralClientPacket.kcLogin);
        switch (name)
        {
            case "empty text": p.EncodeString(""); break;
            case "U+00E9": p.EncodeString("\u00E9"); break;
            case "wide ab": p.EncodeWString("ab"); break;
            case "Encode4Int -5": p.Encode4Int(-5); break;
            case "Encode4Int 0": p.Encode4Int(0); break;
            case "Encode4Int max": p.Encode4Int(int.MaxValue); break;
            case "Encode4Int min": p.Encode4Int(int.MinValue); break;
            case "EncodeFloat 1.2345": p.EncodeFloat(1.2345f); break;
            case "EncodeFloat -1.5": p.EncodeFloat(-1.5f); break;
            case "Encode2 65534": p.Encode2(65534); break;
            case "Encode8": p.Encode8(0x0102030405060708); break;
        }
        Assert.Equal(hex, Hex(p));
        Assert.False(p.isBroken);
    }

    /// <summary>
    /// Sign bytes 0 and 2 both give a negative number here and 1 a positive one, so the reader
    /// accepts more than the writer produces. In the last row the count 2 covers one code unit, 5C
    /// D5, which is read low byte first as U+D55C.
    /// </summary>
    public static TheoryData<string, string, string> Decodings => new()
    {
        { "Decode4Int", "0200000005", "-5" },
        { "Decode4Int", "0100000005", "5" },
        { "Decode4Int", "0000000005", "-5" },
        { "DecodeFloat", "FFFFFA24", "-1.5" },
        { "Decode2", "FFFE", "65534" },
        { "Decode4", "80000000", "2147483648" },
        { "Decode8", "FFFFFFFFFFFFFFFF", "18446744073709551615" },
        { "DecodeString", "0000", "" },
        { "DecodeString", "0002E941", "\u00E9A" },
        { "DecodeWString", "000461006200", "ab" },
        { "DecodeWString", "00025CD5", "\uD55C" },
    };

    [Theory]
    [MemberData(nameof(Decodings))]
    public void DecodersReadUnsignedBigEndianFields(string decoder, string payloadHex, string expected)
    {
        ReceivePacket r = GameServerLinkSupport.Received(enGeneralServerPacket.ksTeamData, Convert.FromHexString(payloadHex), 0);
        // The invariant culture keeps the minus sign and decimal point the same on every machine,
        // so the results can be compared as text.
        string got = decoder switch
        {
            "Decode4Int" => r.Decode4Int().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "DecodeFloat" => r.DecodeFloat().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "Decode2" => r.Decode2().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "Decode4" => r.Decode4().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "Decode8" => r.Decode8().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "DecodeString" => new string(r.DecodeString()),
            "DecodeWString" => new string(r.DecodeWString()),
            _ => throw new ArgumentException(decoder),
        };
        Assert.Equal(expected, got);
        Assert.False(r.isFailed);
        // Nothing left over shows that the decoder consumed its whole field, count and sign bytes
        // included, which a right value alone would not prove.
        Assert.Equal(0, r.remaining);
    }

    [Fact]
    public void AnEmptyPayloadMakesAnEightByteFrameWithTheTypeSubstitutedByTheRow()
    {
        GameServerSettings s = GameServerSettings.Current!;
        // This packet type has the number 28, hence the table index 3 * 256 + 28 for its low byte
        // below; its high byte is 0. The low byte goes to index 6 and the high byte to index 7,
        // the reverse of the big-endian length before them.
        var p = new SendPacket(enGeneralClientPacket.kcReqChattingChannelList);
        p.PutPacket(3, 0x5A);
        Assert.Equal(8, p.offset);
        Assert.Equal(0x5A, p.bytes[0]);
        Assert.Equal(0, p.bytes[1]);
        // The length field leaves out the check byte, the zero byte and itself, so an empty
        // payload gives 2 for the type bytes alone. The whole frame is therefore 6 bytes longer
        // than the field says.
        Assert.Equal(2u, BinaryPrimitives.ReadUInt32BigEndian(p.bytes.AsSpan(2)));
        Assert.Equal(s.encode[3 * 256 + 28], p.bytes[6]);
        Assert.Equal(s.encode[3 * 256 + 0], p.bytes[7]);

        // With a payload the length counts the type bytes and the payload, and the payload follows the header.
        var q = new SendPacket(enGeneralClientPacket.kcReqTeamInfo);
        q.Encode4(0xA1B2C3D4);
        q.PutPacket(15, 1);
        Assert.Equal("A1B2C3D4", Convert.ToHexString(q.bytes, 8, 4));
        // 2 type bytes and 4 payload bytes make 6, and the 6 bytes before the type bring the frame
        // to 12.
        Assert.Equal(6u, BinaryPrimitives.ReadUInt32BigEndian(q.bytes.AsSpan(2)));
        Assert.Equal(12, q.offset);

        // The frame decodes back to its type with the same row.
        var back = new ReceivePacket(q.bytes, q.offset, 15);
        Assert.Equal(0xA1B2C3D4, back.Decode4());
        Assert.Equal(10, (int)back.packetType);
    }

    /// <summary>
    /// The frame has no field that names its row, so both ends must already agree on it. A greeting
    /// can only be understood if its row is fixed beforehand.
    /// </summary>
    [Fact]
    public void TheGreetingIsDecodedWithRowZero()
    {
        ReceivePacket greeting = GameServerLinkSupport.Received(enGeneralServerPacket.ksConnect, [0, 0, 0, 9], 0);
        Assert.Equal(enGeneralServerPacket.ksConnect, greeting.packetType);
        Assert.Equal(9u, greeting.Decode4());
        // The same bytes read with another row are another type.
        var other = new ReceivePacket(GameServerLinkSupport.Frame(0, [0, 0, 0, 9], 0), 12, 9);
        Assert.NotEqual(enGeneralServerPacket.ksConnect, other.packetType);
    }

    /// <summary>
    /// The text limits follow from the two-byte count, whose largest value is 65535. Wide text is
    /// measured in bytes, so 32768 characters are already 65536 and one too many. Header types are
    /// rows 0 to 15, which makes 16 the first invalid one.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "U+D55C in a narrow text", "EncodeString character out of range : U+D55C" },
        { "narrow text over 65,535", "EncodeString too long : 65536" },
        { "wide text over 65,535 bytes", "EncodeWString too long : 65536 bytes" },
        { "payload over the buffer", "SendPacket write beyond the buffer" },
        { "header type 16", "EncodePacketType invalid header type : 16" },
        { "header put twice", "PutPacket called twice" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedWriteBreaksThePacketSoItIsNeverSent(string name, string line)
    {
        using var log = new LogCapture();
        var p = new SendPacket(enGeneralClientPacket.kcReqSearchTeam);
        switch (name)
        {
            case "U+D55C in a narrow text": p.EncodeString("a\uD55C"); break;
            case "narrow text over 65,535": p.EncodeString(new string('a', 65536)); break;
            case "wide text over 65,535 bytes": p.EncodeWString(new string('a', 32768)); break;
            // The first two writes take 1 + 2 + 48000 = 48003 bytes and fit. The third needs 2002
            // more, which passes the 49152-byte buffer although each text is within its own limit.
            case "payload over the buffer": p.Encode1(1); p.EncodeWString(new string('x', 24000)); p.EncodeWString(new string('x', 1000)); break;
            case "header type 16": p.PutPacket(16, 0); break;
            case "header put twice": p.PutPacket(1, 0); p.PutPacket(1, 0); break;
        }
        Assert.True(p.isBroken);
        Assert.Contains(log.Errors, e => e.Contains(line, StringComparison.Ordinal));
        Assert.Single(log.Errors, e => e.StartsWith("[SendPacket]", StringComparison.Ordinal));
        // In the excluded case the first PutPacket has already succeeded before the second one
        // breaks the packet, so isPut is not expected to be false there. A sender therefore cannot
        // rely on isPut alone and has to look at isBroken too.
        if (name != "header put twice")
            Assert.False(p.isPut);
        // Nothing after the refusal is written.
        int at = p.offset;
        // A broken packet ignores further writes, so callers may encode a whole message and check
        // isBroken once at the end.
        p.Encode4(7);
        Assert.Equal(at, p.offset);
    }

    [Fact]
    public void TheLargestPayloadFitsWithItsHeaderAndTheFullBufferIsLogged()
    {
        using var log = new LogCapture();
        var p = new SendPacket(enGeneralClientPacket.kcAddTeamChatting);
        // Leaves exactly the 8 header bytes free: 49152 - 8 = 49144 single-byte writes, none of
        // which logs anything.
        for (int i = 0; i < SendPacket.BufferSize - SendPacket.HeaderSize; i++)
            p.Encode1(0x20);
        Assert.Empty(log.Errors);
        p.PutPacket(2, 0);
        Assert.True(p.isPut);
        Assert.Equal(SendPacket.BufferSize, p.offset);
        // Filling the buffer to its last byte is reported but not refused: the packet is still put
        // at its full size.
        Assert.Equal(["SendPacket Buffer Over m_offset : 49152"], log.Errors);
    }

    /// <summary>
    /// A length below 2 cannot cover the two type bytes, so 1 is refused even though its 7-byte
    /// frame agrees with it. In the last row a length of 9 calls for 6 + 9 = 15 bytes, but only 9
    /// are there.
    /// </summary>
    public static TheoryData<string, string> BadFrames => new()
    {
        { "length field 1", "0000" + "00000001" + "00" },
        { "length field 0", "0000" + "00000000" },
        { "shorter than a header", "000000" },
        { "length field past the frame", "0000" + "00000009" + "0000" + "01" },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void AFrameThatIsNotWholeIsNotValidAndReadsNothing(string name, string hex)
    {
        using var log = new LogCapture();
        byte[] bytes = Convert.FromHexString(hex);
        var r = new ReceivePacket(bytes, bytes.Length, 0);
        Assert.False(r.isValid, name);
        Assert.True(r.isFailed);
        Assert.Equal(0u, r.Decode4());
        Assert.Single(log.Errors, e => e.StartsWith("[ReceivePacket] Frame dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void ReadingPastTheEndOrAnOddWideCountFailsOnlyThatPacket()
    {
        using var log = new LogCapture();
        // After the number comes a text count of 5 with a single byte behind it. The text comes
        // back empty rather than cut short, and the failure sticks: the later Decode1 gives 0 and
        // adds no second log line.
        ReceivePacket r = GameServerLinkSupport.Received(enGeneralServerPacket.ksTeamNickName, [0, 0, 0, 1, 0, 5, (byte)'a'], 0);
        Assert.Equal(1u, r.Decode4());
        Assert.Empty(r.DecodeString());
        Assert.True(r.isFailed);
        Assert.Equal(0, r.Decode1());
        Assert.Single(log.Errors);

        // All three counted bytes are present, so it is the odd count that fails here and not the
        // end of the packet.
        ReceivePacket odd = GameServerLinkSupport.Received(enGeneralServerPacket.ksAddTeamChatting, [0, 3, 0x61, 0, 0x62], 0);
        Assert.Empty(odd.DecodeWString());
        Assert.True(odd.isFailed);
        Assert.Contains(log.Errors, e => e.Contains("odd wide-text byte count 3", StringComparison.Ordinal));

        // The packet beside them is untouched.
        ReceivePacket fine = GameServerLinkSupport.Received(enGeneralServerPacket.ksTeamOnline, [4], 0);
        Assert.Equal(4, fine.Decode1());
        Assert.False(fine.isFailed);
    }

    [Fact]
    public void EveryEncodeRowIsAPermutationAndItsDecodeRowTheInverse()
    {
        GameServerSettings s = GameServerSettings.Current!;
        for (int row = 0; row < 16; row++)
        {
            byte[] enc = s.encode.AsSpan(row * 256, 256).ToArray();
            // Sorting the 256 entries must give 0 to 255, so no value is missing or doubled.
            // Without that, two type bytes would share one code and could not be told apart when
            // decoding.
            Assert.Equal(Enumerable.Range(0, 256), enc.Select(b => (int)b).Order());
            for (int b = 0; b < 256; b++)
                Assert.Equal(b, s.decode[row * 256 + enc[b]]);
        }
        Assert.True(s.sendSeqStep > 0);

        // A file whose decode row does not undo its encode row is refused as a whole.
        using var log = new LogCapture();
        string text = File.ReadAllText(GameServerLinkSupport.SettingsPath);
        int at = text.IndexOf("<decode row=\"4\">", StringComparison.Ordinal) + "<decode row=\"4\">".Length;
        // Exchanges the first two character pairs of the row, so that 1A2B would become 2B1A, and
        // leaves the rest of the text as it was.
        string swapped = text[..at] + text.Substring(at + 2, 2) + text.Substring(at, 2) + text[(at + 4)..];
        Assert.Null(GameServerSettings.Parse(swapped));
        Assert.Contains("[GameServerSettings] Row 4 is not a permutation with its inverse", log.Errors);
    }

    [Fact]
    public void DecodingAllocatesNothingButTheTextsThemselves()
    {
        // The fields stand in the order the decoders are called below: 1, 4, 8, 5, 4 and 2 bytes
        // of numbers, then 5 and 6 bytes of text with their counts. Changing one side without the
        // other makes the reads go astray.
        byte[] payload = Convert.FromHexString("07" + "0000000A" + "0102030405060708" + "0100000009" + "000004D2" + "FFFE" + "0003616263" + "000478007900");
        ReceivePacket warm = GameServerLinkSupport.Received(enGeneralServerPacket.ksTeamData, payload, 2);
        ReceivePacket r = GameServerLinkSupport.Received(enGeneralServerPacket.ksTeamData, payload, 2);
        // The first packet only warms up the code, so that one-time allocations of a first call
        // are not counted. Its figures are thrown away, and only those of the second packet are
        // asserted.
        foreach (ReceivePacket p in new[] { warm, r })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            p.Decode1();
            p.Decode4();
            p.Decode8();
            p.Decode4Int();
            p.DecodeFloat();
            p.Decode2();
            long numbers = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            char[] narrow = p.DecodeString();
            char[] wide = p.DecodeWString();
            long texts = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            // Copies of the same lengths give the exact cost of two bare arrays, object headers
            // and padding included. Equal figures mean the text decoders allocated their results
            // and no temporary buffer.
            char[] same = [.. narrow];
            char[] sameWide = [.. wide];
            long arrays = GC.GetAllocatedBytesForCurrentThread() - before;
            if (p != r)
                continue;
            Assert.Equal(0, numbers);
            Assert.Equal(arrays, texts);
            Assert.Equal("abc", new string(same));
            Assert.Equal("xy", new string(sameWide));
            Assert.Equal(0, p.remaining);
        }
    }
}
