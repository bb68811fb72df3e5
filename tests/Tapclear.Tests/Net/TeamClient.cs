using Tapclear.LocalServer;
using Tapclear.Net;

namespace Tapclear.Tests.Net;

/// <summary>
/// A player of the local game server over a bare socket (<see cref="RawGameClient"/>): it logs in, sends the
/// team and rank calls with the game's encoders and keeps every frame it reads, so a test can wait for one type
/// and still look at the pushes that came before it.
/// </summary>
public sealed class TeamClient : IDisposable
{
    private readonly RawGameClient m_raw;
    private readonly List<ReceivePacket> m_frames = new();

    private TeamClient(RawGameClient raw, uint nid, string deviceId)
    {
        m_raw = raw;
        Nid = nid;
        DeviceId = deviceId;
    }

    public uint Nid { get; }
    public string DeviceId { get; }

    /// <summary>The team id of the last login answer.</summary>
    public uint LoginTeamId { get; private set; }

    /// <summary>Connects to the port and logs the member in; the login's result byte must be 1.</summary>
    public static TeamClient LogIn(int port, Member member)
    {
        TeamClient c = Connect(port, member);
        byte result = c.Login();
        if (result != 1)
            throw new InvalidOperationException("login answered " + result);
        return c;
    }

    /// <summary>A connection for the member that has not logged in yet.</summary>
    public static TeamClient Connect(int port, Member member) =>
        new(RawGameClient.Connect(port) ?? throw new InvalidOperationException("no greeting"), member.Nid, member.DeviceId);

    /// <summary>A bare connection that has not logged in.</summary>
    public static TeamClient Anonymous(int port) => new(RawGameClient.Connect(port) ?? throw new InvalidOperationException("no greeting"), 0, "");

    public byte Login()
    {
        Send(enGeneralClientPacket.kcLogin, p =>
        {
            p.Encode4(Nid);
            p.EncodeString(DeviceId);
            p.Encode1(1);
            p.Encode1(1);
            p.Encode2(1);
            p.Encode2(0);
        });
        ReceivePacket r = Expect(enGeneralServerPacket.ksLoginResult);
        byte result = r.Decode1();
        if (result == 1)
        {
            r.Decode4();
            r.Decode4();
            LoginTeamId = r.Decode4();
        }
        return result;
    }

    public void Send(enGeneralClientPacket type, Action<SendPacket>? fill = null) => m_raw.Send(m_raw.Build(type, fill ?? (_ => { })));

    /// <summary>A request of the game's own builders, put with this connection's row and check byte.</summary>
    public void Send(SendPacket built)
    {
        built.PutPacket(m_raw.HeaderType, m_raw.NextCheckByte);
        m_raw.Advance();
        m_raw.Send(built.bytes[..built.offset]);
    }

    /// <summary>Sends a request and returns its reply, positioned after the result byte (read into <paramref name="result"/>).</summary>
    public ReceivePacket Call(SendPacket request, enGeneralServerPacket reply, out byte result)
    {
        Send(request);
        ReceivePacket r = Expect(reply);
        result = r.Decode1();
        return r;
    }

    /// <summary>The result byte of a request's reply.</summary>
    public byte Result(SendPacket request, enGeneralServerPacket reply)
    {
        Call(request, reply, out byte result);
        return result;
    }

    /// <summary>Reads until a frame of the type comes (taking an earlier one already read first); fails after the loopback limit.</summary>
    public ReceivePacket Expect(enGeneralServerPacket type)
    {
        int i = m_frames.FindIndex(f => f.packetType == type);
        if (i >= 0)
        {
            ReceivePacket kept = m_frames[i];
            m_frames.RemoveAt(i);
            return kept;
        }
        while (true)
        {
            ReceivePacket r = m_raw.Read() ?? throw new InvalidOperationException("no " + type + " came; read " + string.Join(",", m_frames.Select(f => f.packetType)));
            if (r.packetType == type)
                return r;
            m_frames.Add(r);
        }
    }

    /// <summary>Every frame of the type that comes within the short wait, earlier ones first.</summary>
    public List<ReceivePacket> Drain(enGeneralServerPacket type, int waitMs = 300)
    {
        while (m_raw.Read(waitMs) is { } r)
            m_frames.Add(r);
        List<ReceivePacket> found = m_frames.Where(f => f.packetType == type).ToList();
        m_frames.RemoveAll(f => f.packetType == type);
        return found;
    }

    /// <summary>Forgets the frames already read, without reading more.</summary>
    public void ForgetPushes() => m_frames.Clear();

    /// <summary>Forgets every frame read so far.</summary>
    public void Clear()
    {
        while (m_raw.Read(100) is not null)
        {
        }
        m_frames.Clear();
    }

    public void Dispose() => m_raw.Dispose();
}

/// <summary>The records of the team pushes and replies, read as the protocol lays them out.</summary>
public static class TeamRecords
{
    public sealed record MemberRecord(uint Nid, uint Level, string Nick, uint HelpCount, byte Grade, uint HeartNextTime, byte HeartCount, uint[] HeartNid);

    public sealed record Team(uint TeamId, string Name, ushort Icon, byte Country, string Description, byte Type, uint RequiredLevel, List<MemberRecord> Members);

    public static string Narrow(ReceivePacket p) => new(p.DecodeString());

    public static string Wide(ReceivePacket p) => new(p.DecodeWString());

    public static MemberRecord ReadMember(ReceivePacket p)
    {
        uint nid = p.Decode4();
        uint level = p.Decode4();
        string nick = Narrow(p);
        uint help = p.Decode4();
        p.Decode4();
        p.Decode4();
        byte grade = p.Decode1();
        p.Decode4();
        uint next = p.Decode4();
        byte count = p.Decode1();
        uint[] nids = Enumerable.Range(0, 5).Select(_ => p.Decode4()).ToArray();
        return new MemberRecord(nid, level, nick, help, grade, next, count, nids);
    }

    public static Team ReadTeam(ReceivePacket p)
    {
        uint id = p.Decode4();
        string name = Narrow(p);
        ushort icon = p.Decode2();
        byte country = p.Decode1();
        string description = Wide(p);
        byte type = p.Decode1();
        uint required = p.Decode4();
        int n = p.Decode1();
        var members = Enumerable.Range(0, n).Select(_ => ReadMember(p)).ToList();
        Assert.False(p.isFailed);
        Assert.Equal(0, p.remaining);
        return new Team(id, name, icon, country, description, type, required, members);
    }

    /// <summary>A heart update: member number, help count, help sum, reset time, next ask time, hearts, helpers.</summary>
    public static MemberRecord ReadHeart(ReceivePacket p)
    {
        uint nid = p.Decode4();
        uint help = p.Decode4();
        p.Decode4();
        p.Decode4();
        uint next = p.Decode4();
        byte count = p.Decode1();
        uint[] nids = Enumerable.Range(0, 5).Select(_ => p.Decode4()).ToArray();
        Assert.Equal(0, p.remaining);
        return new MemberRecord(nid, 0, "", help, 0, next, count, nids);
    }

    /// <summary>One chat record: author, nickname, message.</summary>
    public static (uint Nid, string Nick, string Message) ReadChat(ReceivePacket p)
    {
        uint nid = p.Decode4();
        string nick = Narrow(p);
        string message = Wide(p);
        p.Decode4();
        return (nid, nick, message);
    }
}
