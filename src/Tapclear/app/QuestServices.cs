using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.App;

/// <summary>
/// The quests as the board, the level and the player data reach them: every report and question goes to the quest
/// manager of the running scene. Without one (a board or player data on its own) reports count nothing and every
/// quest is locked.
/// </summary>
public sealed class QuestServices : IBoardQuests, ILevelQuests, IPlayerQuests
{
    private static QuestManager? manager => QuestManager.Inst;

    // ---- the board ---------------------------------------------------------------------------------------------

    public void DailyQuestCreateTile(GameValue.TileType type, int subType) =>
        manager?.UpdateDailyQuest(QuestManager.DailyQuestType.CreateTile, (int)type, subType);

    public void DailyQuestCreateRocket(int count) => manager?.UpdateDailyQuest(QuestManager.DailyQuestType.CreateRocket, count);

    public void DailyQuestMakeDiscoxDisco() => manager?.UpdateDailyQuest(QuestManager.DailyQuestType.MakeDiscoxDisco);

    public void DailyQuestCollectMoves(int leftMoves) => manager?.UpdateDailyQuest(QuestManager.DailyQuestType.CollectMoves, leftMoves);

    public void InitPlayGameStart()
    {
        if (manager is not { } m)
            return;
        m.InitPlayGameStart();
        m.CheckSaveUserData(false);
    }

    public List<ItemInfo> GetPobbleAssistReward() =>
        manager?.GetRewardFromProportion(CommonValue.QuestType.PobbleAssist) ?? new List<ItemInfo>();

    // ---- the level ---------------------------------------------------------------------------------------------

    public void SetClearedStarCount(int stars, bool isClear) => manager?.SetClearedStarCount(stars, isClear);

    public (bool losePobbleAssist, bool loseDailyQuest) IsShowLoseBenefits() => manager?.IsShowLoseBenefits() ?? (false, false);

    public int pobbleAssistStep => Math.Max(0, manager?.GetRewardIndex(CommonValue.QuestType.PobbleAssist) ?? 0);

    /// <summary>Today's daily-quest task (by local weekday) and what the level counted toward it.</summary>
    public (int kind, int count) GetDailyQuestProgress()
    {
        if (manager is not { } m)
            return (-1, 0);
        CSVQuestInfo? row = QuestManager.GetQuestinfo(CommonValue.QuestType.DailyQuest, m.GetCurrentDayOfWeek(true));
        return (row?.param01 ?? -1, m.saveDailyQuestCount);
    }

    // ---- the player data ---------------------------------------------------------------------------------------

    public void ReflectGameResult()
    {
        if (manager is not { } m)
            return;
        m.ReflectGameResultData();
        m.CheckSaveUserData(false);
    }

    public bool IsLockQuest(CommonValue.QuestType type) => manager?.isLock(type) ?? true;

    /// <summary>Asks for the team-chest data of the period the player's quest records point at.</summary>
    public void RequestTeamChestData() => Tapclear.Player.UserData.InstOrNull?.questServer.RequestTeamChestData();
}
