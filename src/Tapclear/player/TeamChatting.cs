using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>One entry of the team chat list: a chat line or a member's heart request.</summary>
public class TeamChattingDataBase
{
    public enum Type
    {
        Invalid = -1,
        Chatting = 0,
        Heart = 1,
    }

    /// <summary>For a chat line the time it was written, for a heart request the time it was asked.</summary>
    public uint updateTime;

    /// <summary>The author or the asking member.</summary>
    public uint nid;

    public virtual Type type => Type.Invalid;

    public bool isMyself => UserData.InstOrNull is { } user && nid == user.memberNo;

    /// <summary>Oldest first.</summary>
    public static int SortByUpdateTime(TeamChattingDataBase a, TeamChattingDataBase b) => a.updateTime.CompareTo(b.updateTime);
}

/// <summary>A line of the team chat.</summary>
public sealed class TeamChatting : TeamChattingDataBase
{
    public string nickName = "";
    public string message = "";

    public override Type type => Type.Chatting;

    /// <summary>Author, nickname, message and time in wire order; null when cut short.</summary>
    public static TeamChatting? Read(ReceivePacket packet)
    {
        var chat = new TeamChatting
        {
            nid = packet.Decode4(),
            nickName = new string(packet.DecodeString()),
            message = new string(packet.DecodeWString()),
            updateTime = packet.Decode4(),
        };
        return packet.isFailed ? null : chat;
    }
}

/// <summary>A snapshot of one member's heart request.</summary>
public sealed class TeamHeart : TeamChattingDataBase
{
    public string nickName = "";
    public int heartCount;
    public readonly uint[] heartNid = new uint[CommonValue.TeamMemberHeartCount];

    public override Type type => Type.Heart;

    public uint askTime => updateTime;

    /// <summary>The request still takes hearts.</summary>
    public bool isEnable => heartCount < CommonValue.TeamMemberHeartCount;

    public bool isAlreadyHelp
    {
        get
        {
            uint me = UserData.InstOrNull?.memberNo ?? 0;
            foreach (uint helper in heartNid)
            {
                if (helper != 0 && helper == me)
                    return true;
            }
            return false;
        }
    }
}

/// <summary>A change the team chat list plays, one at a time.</summary>
public class TeamEvent
{
    public enum Type
    {
        None = -1,
        AddChatting = 0,
        HelpHeart = 1,
        AskHeart = 2,
        DeleteHeart = 3,
        DeleteAndAskHeart = 4,
        WaitTime = 5,
        MoveToBottom = 6,
    }

    public readonly Type type;

    public TeamEvent(Type type) => this.type = type;
}

public sealed class TeamEventChatting(TeamChatting teamChatting) : TeamEvent(Type.AddChatting)
{
    public readonly TeamChatting teamChatting = teamChatting;
}

public sealed class TeamEventHeart(TeamEvent.Type type, TeamHeart teamHeart) : TeamEvent(type)
{
    public readonly TeamHeart teamHeart = teamHeart;

    public uint nid => teamHeart.nid;
}

public sealed class TeamEventWaitTime(float waitTime) : TeamEvent(Type.WaitTime)
{
    public readonly float waitTime = waitTime;
}
