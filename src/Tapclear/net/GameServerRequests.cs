/*
 * Builds the payloads of the client's game-server requests, each call returning a fresh
 * SendPacket. The public methods either write their fields directly or go through the private
 * helpers, which cover a lone four-byte value, a lone byte and the shared team fields. No header
 * is put here, and GameSocket.SendPacket refuses a packet without one, so PutPacket must follow
 * before sending. The check byte for that header depends on the current send sequence, which
 * advances with each frame sent, so a packet is best finished just before it goes out.
 */
namespace Tapclear.Net;

/// <summary>
/// The game-server requests, one builder each: the fields in wire order. A narrow text outside U+0000-U+00FF
/// leaves the packet broken, and the manager then sends nothing.
/// </summary>
public static class GameServerRequests
{
    public static SendPacket Login(uint memberNo, string loginID, byte loginType)
    {
        var p = new SendPacket(enGeneralClientPacket.kcLogin);
        p.Encode4(memberNo);
        p.EncodeString(loginID);
        p.Encode1(loginType);
        p.Encode1(1);
        // The cast keeps the low 16 bits of each version number, so 65537 would go out as 1 with
        // no error.
        p.Encode2(unchecked((ushort)Version.Inst.MajorVersion));
        p.Encode2(unchecked((ushort)Version.Inst.BinaryVersion));
        return p;
    }

    public static SendPacket SelectGSForTeam(uint teamId) => WithId(enGeneralClientPacket.kcSelectGSForTeam, teamId);

    public static SendPacket JoinSession() => new(enGeneralClientPacket.kcJoinSession);

    /// <summary>
    /// Same field layout as CreateTeam under another packet type; the packet carries no team id.
    /// </summary>
    public static SendPacket UpdateTeamInfo(string name, ushort iconNum, byte countryCode, string description, byte teamType, uint requiredLevel) =>
        TeamFields(enGeneralClientPacket.kcReqUpdateTeamInfo, name, iconNum, countryCode, description, teamType, requiredLevel);

    public static SendPacket CreateTeam(string name, ushort iconNum, byte countryCode, string description, byte teamType, uint requiredLevel) =>
        TeamFields(enGeneralClientPacket.kcReqCreateTeam, name, iconNum, countryCode, description, teamType, requiredLevel);

    public static SendPacket SearchTeam(string word)
    {
        var p = new SendPacket(enGeneralClientPacket.kcReqSearchTeam);
        p.EncodeString(word);
        return p;
    }

    public static SendPacket TeamInfo(uint teamId) => WithId(enGeneralClientPacket.kcReqTeamInfo, teamId);

    public static SendPacket JoinTeam(uint teamId) => WithId(enGeneralClientPacket.kcReqJoinTeam, teamId);

    public static SendPacket LeaveTeam() => new(enGeneralClientPacket.kcReqLeaveTeam);

    public static SendPacket UpdateTeamMemberGrade(uint memberNo, byte grade)
    {
        // WithId returns the packet still open for writing, so the grade lands right after the
        // member number.
        SendPacket p = WithId(enGeneralClientPacket.kcReqUpdateTeamMemberGrade, memberNo);
        p.Encode1(grade);
        return p;
    }

    public static SendPacket KickTeamMember(uint memberNo) => WithId(enGeneralClientPacket.kcReqKickTeamMember, memberNo);

    public static SendPacket AddTeamChatting(string message)
    {
        var p = new SendPacket(enGeneralClientPacket.kcAddTeamChatting);
        // Written as wide text, so the narrow range limit on names does not apply to the message.
        p.EncodeWString(message);
        return p;
    }

    public static SendPacket AskTeamHeart() => new(enGeneralClientPacket.kcReqAskTeamHeart);

    public static SendPacket HelpTeamHeart(uint askingMemberNo) => WithId(enGeneralClientPacket.kcReqHelpTeamHeart, askingMemberNo);

    public static SendPacket UpdateTeamMemberNickName(string nickName)
    {
        var p = new SendPacket(enGeneralClientPacket.kcUpdateTeamMemberNickName);
        p.EncodeString(nickName);
        return p;
    }

    /// <summary>
    /// The helper just writes a four-byte value, so it serves for a level as well as for an id.
    /// </summary>
    public static SendPacket UpdateTeamMemberLevelNum(uint levelNum) => WithId(enGeneralClientPacket.kcUpdateTeamMemberLevelNum, levelNum);

    public static SendPacket TeamRecommendList() => new(enGeneralClientPacket.kcReqTeamRecommendList);

    public static SendPacket RankUser() => new(enGeneralClientPacket.kcReqRankUser);

    public static SendPacket RankUserCountry(byte countryCode) => WithByte(enGeneralClientPacket.kcReqRankUserCountry, countryCode);

    public static SendPacket RankTeam() => new(enGeneralClientPacket.kcReqRankTeam);

    public static SendPacket RankTeamCountry(byte countryCode) => WithByte(enGeneralClientPacket.kcReqRankTeamCountry, countryCode);

    /// <summary>The count (friends + 1), the player's own member number, then each friend's.</summary>
    public static SendPacket RankFriend(uint memberNo, IReadOnlyList<uint> friendMemberNos)
    {
        var p = new SendPacket(enGeneralClientPacket.kcReqRankFriend);
        // The count includes the player: two friends give 3 followed by three numbers, and an
        // empty list gives 1 followed by the player's own. Duplicates in the list are sent as they
        // are.
        p.Encode4((uint)friendMemberNos.Count + 1);
        p.Encode4(memberNo);
        foreach (uint friend in friendMemberNos)
            p.Encode4(friend);
        return p;
    }

    public static SendPacket LobbyChatting(string nickName, string message)
    {
        var p = new SendPacket(enGeneralClientPacket.kcReqLobbyChatting);
        p.EncodeString(nickName);
        p.EncodeWString(message);
        // The message is followed by a fixed tail of zeros, one byte and two four-byte values;
        // leaving any out would shorten the frame.
        p.Encode1(0);
        p.Encode4(0);
        p.Encode4(0);
        return p;
    }

    public static SendPacket SelectGSForChatting() => new(enGeneralClientPacket.kcSelectGSForChatting);

    public static SendPacket ChattingChannelList() => new(enGeneralClientPacket.kcReqChattingChannelList);

    private static SendPacket WithId(enGeneralClientPacket type, uint value)
    {
        var p = new SendPacket(type);
        p.Encode4(value);
        return p;
    }

    /// <summary>
    /// Kept apart from WithId because the field width is part of the layout: a country code takes
    /// one byte, not four.
    /// </summary>
    private static SendPacket WithByte(enGeneralClientPacket type, byte value)
    {
        var p = new SendPacket(type);
        p.Encode1(value);
        return p;
    }

    /// <summary>
    /// Both team requests pass through here, so a change of order or width alters create and update
    /// together. The name is narrow text and can break the packet, while the description is wide.
    /// </summary>
    private static SendPacket TeamFields(enGeneralClientPacket type, string name, ushort iconNum, byte countryCode, string description, byte teamType, uint requiredLevel)
    {
        var p = new SendPacket(type);
        p.EncodeString(name);
        p.Encode2(iconNum);
        p.Encode1(countryCode);
        p.EncodeWString(description);
        p.Encode1(teamType);
        p.Encode4(requiredLevel);
        return p;
    }
}
