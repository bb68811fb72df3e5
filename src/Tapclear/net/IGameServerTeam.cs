namespace Tapclear.Net;

/// <summary>A team of a search or recommendation list: id, name, icon and member count.</summary>
public sealed class SimpleTeamRecord
{
    public uint teamId;
    public string name = "";
    public ushort iconNum;
    public byte memberCount;

    /// <summary>Up to <paramref name="max"/> records after a count of the given width; the rest of the frame stays unread.</summary>
    public static List<SimpleTeamRecord> ReadList(ReceivePacket packet, int countBytes, int max)
    {
        int count = countBytes == 1 ? packet.Decode1() : packet.Decode2();
        var list = new List<SimpleTeamRecord>(Math.Min(count, max));
        for (int i = 0; i < count && i < max; i++)
        {
            var record = new SimpleTeamRecord
            {
                teamId = packet.Decode4(),
                name = new string(packet.DecodeString()),
                iconNum = packet.Decode2(),
                memberCount = packet.Decode1(),
            };
            if (packet.isFailed)
                break;
            list.Add(record);
        }
        return list;
    }
}

/// <summary>
/// The team model's side of the game-server packets: the pushes about the player's team and the replies of the
/// team screens. A record handler gets the packet at the record's first byte.
/// </summary>
public interface IGameServerTeam
{
    void InitMyTeamData(ReceivePacket packet);
    void InitMyTeamChat(ReceivePacket packet);
    void UpdateTeamInfo(ReceivePacket packet);
    void Reset();
    void AddChatting(ReceivePacket packet);
    void UpdateTeamMemberGrade(uint memberNo, byte grade);
    void UpdateTeamMemberHeart(ReceivePacket packet);
    void DeleteTeamMember(uint memberNo);
    void AddTeamMember(ReceivePacket packet);
    void SetTeamOnline(int count);
    void SetTeamMemberNickName(uint memberNo, string nickName);
    void SetTeamMemberLevelNum(uint memberNo, uint levelNum);
    void ResetTeamHelpCount();
    void SetSearchTeamList(List<SimpleTeamRecord> list);
    void InitOtherTeamInfo(ReceivePacket packet);
    void InitRecommendData(ReceivePacket packet);

    /// <summary>The player left the team; the Team page starts again.</summary>
    void OnLeftTeam();
}

/// <summary>The rank lists' side: a rank reply of type 0 (players of the world) to 4 (friends).</summary>
public interface IGameServerRank
{
    void InitRank(int rankType, ReceivePacket packet);
}
