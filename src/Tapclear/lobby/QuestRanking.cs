using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>What the ranking event popups share: the ranks of a sorted list, a rank's reward, the time left, team info.</summary>
public static class QuestRanking
{
    public const string KeyLeftTime = "2523";
    public const string KeyCount = "2537";
    public const string KeyRank = "2527";
    public const string KeyChestCount = "2532";
    public const string KeyNotice = "2524";
    public const string KeyNoticeTeam = "2525";
    public const string KeyNoticeChest = "2526";

    /// <summary>Team-ranking rewards are listed for the whole team; each member receives this share of the count.</summary>
    public const int TeamRewardDivisor = CommonValue.TeamMemberMax;

    /// <summary>
    /// Competition ranks of counts sorted highest first: equal counts share the rank of the first of them, the next
    /// count takes its position (10, 10, 7 → 1, 1, 3); a count of 0 has no rank (−1).
    /// </summary>
    public static int[] CompetitionRanks(IReadOnlyList<int> counts)
    {
        var ranks = new int[counts.Count];
        int rank = -1;
        int previous = int.MinValue;
        for (int i = 0; i < counts.Count; i++)
        {
            int c = counts[i];
            if (c <= 0)
            {
                ranks[i] = -1;
                continue;
            }
            if (c != previous)
            {
                rank = i + 1;
                previous = c;
            }
            ranks[i] = rank;
        }
        return ranks;
    }

    /// <summary>The one reward item of a rank; null for no rank or no row; several rows log and give the first.</summary>
    public static ItemInfo? GetRewardItem(CommonValue.QuestType questType, int rankNum, string logTag)
    {
        if (rankNum < 1)
            return null;
        List<ItemInfo> list = CSVManager.Inst.GetListItemInfo(questType, 0, rankNum);
        if (list.Count == 0)
            return null;
        if (list.Count > 1)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[{0}] Check RewardList in {1}, RankNum:{2}, RewardList.Count:{3}",
                logTag, questType, rankNum, list.Count));
        return list[0];
    }

    /// <summary>What a member receives of a team-ranking reward: the listed count ÷ 50, the remainder dropped.</summary>
    public static int TeamRewardShare(int listedCount) => Math.Max(0, listedCount) / TeamRewardDivisor;

    /// <summary>Hours, minutes and seconds of a count of seconds, for the countdown labels.</summary>
    public static (int h, int m, int s) Clock(int seconds) => (seconds / 3600, seconds / 60 - seconds / 3600 * 60, seconds % 60);

    public static void SetLeftTime(UILabel? label, int seconds)
    {
        if (label == null)
            return;
        (int h, int m, int s) = Clock(Math.Max(0, seconds));
        label.SetKey(KeyLeftTime);
        label.SetParam(h, m.ToString("00", CultureInfo.InvariantCulture), s.ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>A reward group: hidden without an item, else the item's sprite and the count on every label.</summary>
    public static void ShowReward(SceneObject? group, UISprite? icon, UILabel?[] counts, ItemInfo? item, int count)
    {
        group?.SetActive(item != null);
        if (item == null)
            return;
        if (icon != null)
        {
            Vector3 scale = icon.Transform.LocalScale;
            int w = icon.width, h = icon.height;
            icon.spriteName = item.spriteName;
            icon.SetDimensions(w, h);
            icon.Transform.LocalScale = scale;
        }
        foreach (UILabel? label in counts)
        {
            if (label == null)
                continue;
            label.SetKey(KeyCount);
            label.SetParam(count);
        }
    }

    /// <summary>Player text on labels: the shown nickname, escaped.</summary>
    public static void SetText(UILabel?[] labels, string text)
    {
        string escaped = UILabel.Escape(text);
        foreach (UILabel? l in labels)
            if (l != null)
                l.text = escaped;
    }

    public static void ForwardDrags(SceneObject? collider, UIScrollVertical? scroll)
    {
        if (collider != null && scroll?.scrollViewVertical is { } view && collider.GetComponent<UIDragScrollViewDouble>() == null)
            collider.AddComponent<UIDragScrollViewDouble>().scrollViewVertical = view;
    }

    /// <summary>The list's bottom below every row object made so far, shown or hidden.</summary>
    public static void SetScrollBottom(UIScrollVertical? scroll, UIGrid? grid, SceneObject? parent, int rowObjects)
    {
        if (scroll == null || grid == null || parent == null)
            return;
        float cell = grid.cellHeight;
        scroll.UpdateBottomPos(parent.Transform.TransformPoint(new Vector3(0f, -(cell * rowObjects - cell / 2f), 0f)));
    }

    /// <summary>Asks the game server for a team's card; the answer opens it, or the notice of a deleted team.</summary>
    public static void SendReqTeamInfo(uint teamId, Action<RetCode> onAnswer)
    {
        PopupManager.Inst?.AddLoading();
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(GameServerRequests.TeamInfo(teamId), r => onAnswer(r));
        else
            onAnswer(RetCode.kNotConnect);
    }

    public static void OnCallbackReqTeamInfo(RetCode ret)
    {
        PopupManager.Inst?.CloseLoading();
        switch (ret)
        {
            case RetCode.kErrTeamDeleted:
                PopupManager.Inst?.AddNotice(TeamInfoOtherPopup.KeyTeamDeleted, null, false);
                break;
            case RetCode.kSuccess when UserData.InstOrNull is { } user:
            {
                TeamData other = user.team.otherTeamData;
                PopupManager.Inst?.AddPopup(new TeamInfoParam(PopupManager.PopupType.TeamInfoOther, other.teamId, other.info,
                    new List<TeamMember>(other.memberList)), false);
                break;
            }
            default:
                PopupManager.Inst?.AddNoticeNetworkError((int)ret);
                break;
        }
    }

    /// <summary>Makes rows from a template under the parent until there are as many as wanted; rows are never removed.</summary>
    public static void Grow<T>(List<T> rows, int wanted, string template, SceneObject? parent, string logTag) where T : Component
    {
        while (rows.Count < wanted && parent != null)
        {
            T? row = Templates.Instantiate(template, parent.Transform)?.GetComponent<T>();
            if (row == null)
            {
                Debug.LogError("[" + logTag + "] LoadItem : no row template " + template);
                return;
            }
            rows.Add(row);
        }
    }
}
