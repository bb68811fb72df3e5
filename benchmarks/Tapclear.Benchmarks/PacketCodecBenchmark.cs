/*
 * Times the packet classes on frames held in memory, with no socket involved. Setup must run
 * first: it loads the server settings, builds the reply frame and repeats it 64 times into the
 * stream that the cut benchmark feeds to a cutter kept between calls. BenchmarkDotNet calls Setup
 * itself, while Quick creates an instance, calls Setup by hand and times the same three methods
 * through Measure.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tapclear.Net;
using Tapclear.Tests.Support;

namespace Tapclear.Benchmarks;

/// <summary>
/// Game-server frames: one typical request encoded into a whole frame, one typical reply decoded field by field,
/// and 64 frames cut out of a received buffer.
/// </summary>
[MemoryDiagnoser]
public class PacketCodecBenchmark
{
    private const int HeaderType = 7;
    private byte[] m_reply = null!;
    private byte[] m_stream = null!;
    private FrameCutter m_cutter = null!;
    private readonly Action<byte[]> m_ignore = _ => { };

    [GlobalSetup]
    public void Setup()
    {
        string root = RepoRoot.Find() ?? throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
        GameServerSettings.Current = GameServerSettings.Parse(File.ReadAllText(Path.Combine(root, "content", "settings", "gameserver.xml")));
        m_reply = BuildReply();
        m_stream = new byte[m_reply.Length * 64];
        for (int i = 0; i < 64; i++)
            m_reply.CopyTo(m_stream, i * m_reply.Length);
        m_cutter = new FrameCutter();
    }

    /// <summary>A team-info style record: numbers, a narrow name, a wide description.</summary>
    private static byte[] BuildReply()
    {
        // DecodeFrame reads these fields back in this order and with these widths, so a change
        // here needs the same change there.
        var p = new SendPacket(enGeneralClientPacket.kcReqUpdateTeamInfo);
        p.Encode1(1);
        p.Encode4(123456);
        p.EncodeString("Tile Breakers");
        p.Encode2(12);
        p.Encode1(82);
        p.EncodeWString("We clear a level a day, every day.");
        p.Encode1(0);
        p.Encode4Int(-77);
        p.PutPacket(HeaderType, 0);
        // The offset is read after PutPacket, and the range copies just that many bytes, so the
        // array's length is the frame's length.
        return p.bytes[..p.offset];
    }

    [Benchmark]
    public int EncodeFrame()
    {
        var p = new SendPacket(enGeneralClientPacket.kcReqUpdateTeamInfo);
        p.EncodeString("Tile Breakers");
        p.Encode2(12);
        p.Encode1(82);
        p.EncodeWString("We clear a level a day, every day.");
        p.Encode1(0);
        p.Encode4(10);
        p.PutPacket(HeaderType, 0x2A);
        return p.offset;
    }

    [Benchmark]
    public int DecodeFrame()
    {
        var r = new ReceivePacket(m_reply, m_reply.Length, HeaderType);
        // With each field read back as written, the sum is 1 + 123456 + 13 + 12 + 82 + 34 + 0 - 77
        // = 123521; returning it keeps the reads from being optimised away.
        int sum = r.Decode1() + (int)r.Decode4();
        sum += r.DecodeString().Length;
        sum += r.Decode2() + r.Decode1();
        sum += r.DecodeWString().Length;
        sum += r.Decode1() + r.Decode4Int();
        return sum;
    }

    [Benchmark]
    public int CutSixtyFourFrames()
    {
        m_cutter.Append(m_stream);
        m_cutter.Cut(m_ignore);
        return m_cutter.receivedSize;
    }

    /// <summary>A short run without BenchmarkDotNet: frames per second and bytes allocated per frame.</summary>
    public static void Quick(int frames)
    {
        var b = new PacketCodecBenchmark();
        b.Setup();
        Measure("encode", frames, () => b.EncodeFrame());
        Measure("decode", frames, () => b.DecodeFrame());
        // One run cuts 64 frames, so the count is divided: 200000 frames make 3125 runs. Pass at
        // least 64, or the count is zero.
        Measure("cut (per 64 frames)", frames / 64, () => b.CutSixtyFourFrames());
    }

    private static void Measure(string name, int count, Func<int> run)
    {
        // Unmeasured runs first, so that first-call compilation stays out of the figures.
        for (int i = 0; i < 1000; i++)
            run();
        // This counter covers the calling thread only, which is enough while the measured work
        // stays on it.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
            run();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F0} per second, {2:F0} bytes allocated each",
            name, count / sw.Elapsed.TotalSeconds, (double)bytes / count));
    }
}
