/*
 * Sorts decoded game-server packets by type and hands them to the player data, the team and rank
 * models, the popups or the lobby's level page. Packets enter through two switches: OnPush takes
 * server notices, team changes and lobby chat, and OnReply takes results such as a created team or
 * a rank list. Some cases pass the packet on whole for the model to read; others decode the fields
 * here and act only if the packet has not failed. The class keeps no state of its own and looks
 * its targets up again on every call, so a packet whose target does not exist is dropped.
 */
using Tapclear.Core;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.App;

/// <summary>
/// Where the game-server packets land in the game: the login fields and result in the player data, the
/// server's shutdown and version notices, the lobby chat in the level page, the team and rank data in their
/// models.
/// </summary>
public sealed class GameServerData : IGameServerData
{
    public const string ServerOffKey = "183";
    public const string VersionErrorKey = "129";
    public const string TeamResetKey = "186";

    /// <summary>
    /// The login fields are read from the player data at each access; before that data exists they
    /// fall back to 0, an empty string or LoginType.None.
    /// </summary>
    public uint memberNo => UserData.InstOrNull?.memberNo ?? 0;
    public string loginID => UserData.InstOrNull?.loginID ?? "";
    public byte loginType => (byte)(UserData.InstOrNull?.loginType ?? UserAccount.LoginType.None);
    public uint teamId => UserData.InstOrNull?.teamId ?? 0;

    public void SetLoginResult(ReceivePacket packet) => UserData.InstOrNull?.SetLoginResult(packet);

    public void GotoLogin() => StageManager.Inst?.CallbackGotoLogin(0);

    /// <summary>
    /// Runs as the callback of the shutdown and version notices, so the return to login waits for
    /// the popup and passes on its result, where GotoLogin passes a fixed 0.
    /// </summary>
    private static void GotoLoginAfterNotice(int ret) => StageManager.Inst?.CallbackGotoLogin(ret);

    /// <summary>
    /// Null when there is no lobby or its level page is not a PageLevel; the callers then drop the
    /// chat packet.
    /// </summary>
    private static PageLevel? LevelPage() => LobbyStage.Inst?.GetPage(LobbyStage.Page.Level) as PageLevel;

    /// <summary>
    /// Fields must be decoded in the order shown, because each read continues where the last one
    /// stopped. A packet type without a case is ignored.
    /// </summary>
    public void OnPush(ReceivePacket packet)
    {
        UserTeam? team = UserData.InstOrNull?.team;
        switch (packet.packetType)
        {
            case enGeneralServerPacket.ksServerOff:
                PopupManager.Inst?.AddNotice(ServerOffKey, GotoLoginAfterNotice, false);
                break;
            case enGeneralServerPacket.ksVersionError:
            {
                // Without a localization instance the key itself becomes the text, so the notice
                // still appears.
                string text = ExLocalization.Inst?.GetString(VersionErrorKey) ?? VersionErrorKey;
                PopupManager.Inst?.AddNoticeText(ExLocalize.Format(text, [3, 0]), GotoLoginAfterNotice, false);
                break;
            }
            case enGeneralServerPacket.ksTeamData:
                team?.InitMyTeamData(packet);
                break;
            case enGeneralServerPacket.ksTeamChat:
                team?.InitMyTeamChat(packet);
                break;
            case enGeneralServerPacket.ksUpdateTeamInfo:
                team?.UpdateTeamInfo(packet);
                break;
            case enGeneralServerPacket.ksResetTeam:
                // The team is cleared in whatever stage the game is in; only the notice is limited
                // to the lobby.
                team?.Reset();
                if (StageManager.Inst?.stage == StageManager.Stage.Lobby)
                    PopupManager.Inst?.AddNotice(TeamResetKey, null, false);
                break;
            case enGeneralServerPacket.ksAddTeamChatting:
                team?.AddChatting(packet);
                break;
            case enGeneralServerPacket.ksUpdateTeamMemberGrade:
            {
                // Both fields are read before the single isFailed check, which therefore covers
                // both; a packet that is cut short changes nothing.
                uint member = packet.Decode4();
                byte grade = packet.Decode1();
                if (!packet.isFailed)
                    team?.UpdateTeamMemberGrade(member, grade);
                break;
            }
            case enGeneralServerPacket.ksUpdateTeamMemberHeart:
                team?.UpdateTeamMemberHeart(packet);
                break;
            case enGeneralServerPacket.ksDeleteTeamMember:
            {
                uint member = packet.Decode4();
                if (!packet.isFailed)
                    team?.DeleteTeamMember(member);
                break;
            }
            case enGeneralServerPacket.ksAddTeamMember:
                team?.AddTeamMember(packet);
                break;
            case enGeneralServerPacket.ksTeamOnline:
            {
                byte count = packet.Decode1();
                if (!packet.isFailed)
                    team?.SetTeamOnline(count);
                break;
            }
            case enGeneralServerPacket.ksTeamNickName:
            {
                uint member = packet.Decode4();
                var nickName = new string(packet.DecodeString());
                if (!packet.isFailed)
                    team?.SetTeamMemberNickName(member, nickName);
                break;
            }
            case enGeneralServerPacket.ksTeamLevelNum:
            {
                uint member = packet.Decode4();
                uint level = packet.Decode4();
                if (!packet.isFailed)
                    team?.SetTeamMemberLevelNum(member, level);
                break;
            }
            case enGeneralServerPacket.ksResetTeamHelpCount:
                team?.ResetTeamHelpCount();
                break;
            case enGeneralServerPacket.ksResLobbyChatting:
            {
                // The byte is read even without a level page, and is cast to RetCode with no range
                // check.
                byte r = packet.Decode1();
                if (!packet.isFailed)
                    LevelPage()?.SetResultLobbyChatting((RetCode)r);
                break;
            }
            case enGeneralServerPacket.ksLobbyChatting:
                LevelPage()?.AddLobbyChatting(packet);
                break;
        }
    }

    public void OnReply(ReceivePacket packet)
    {
        UserData? user = UserData.InstOrNull;
        UserTeam? team = user?.team;
        switch (packet.packetType)
        {
            case enGeneralServerPacket.ksResCreateTeam:
            {
                uint id = packet.Decode4();
                // Without player data there is nowhere to store the new id, so the reply is
                // dropped. Otherwise the id is set before Save, so that the saved data includes
                // it.
                if (packet.isFailed || user == null)
                    break;
                user.team.SetTeamIdFromTCPServer(id);
                user.Save();
                break;
            }
            case enGeneralServerPacket.ksResSearchTeam:
                team?.InitSearchData(packet);
                break;
            case enGeneralServerPacket.ksResTeamInfo:
                team?.InitOtherTeamInfo(packet);
                break;
            case enGeneralServerPacket.ksResJoinTeam:
            {
                uint id = packet.Decode4();
                if (!packet.isFailed)
                    user?.JoinTeam(id);
                break;
            }
            case enGeneralServerPacket.ksResLeaveTeam:
                // The player leaves the team first, so the lobby callback that follows already
                // finds the updated data. No field is read from the packet: its arrival alone
                // counts as success.
                user?.LeaveTeam();
                LobbyStage.Inst?.OnCallbackTeamLogin(RetCode.kSuccess);
                break;
            case enGeneralServerPacket.ksResKickTeamMember:
            {
                // The same removal as the pushed ksDeleteTeamMember, here as the answer to a kick.
                uint member = packet.Decode4();
                if (!packet.isFailed)
                    team?.DeleteTeamMember(member);
                break;
            }
            case enGeneralServerPacket.ksResTeamRecommendList:
                team?.InitRecommendData(packet);
                break;
            // One case serves the whole range of rank replies. The distance from ksResRankUser
            // becomes the RankType: ksResRankUser itself gives 0, the next packet type gives 1.
            // Both enums must therefore keep the same order without gaps; inserting a value in
            // only one of them would put ranks in the wrong list.
            case >= enGeneralServerPacket.ksResRankUser and <= enGeneralServerPacket.ksResRankFriend:
                user?.rank.InitRank((CommonValue.RankType)(packet.packetType - enGeneralServerPacket.ksResRankUser), packet);
                break;
        }
    }
}
