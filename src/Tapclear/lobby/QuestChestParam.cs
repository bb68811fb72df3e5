using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>Opens the chest-info popup for a chest that is not yet due.</summary>
public sealed class QuestChestParam : PopupParam
{
    public readonly CommonValue.QuestType questType;
    public readonly CSVQuestInfo? csv;

    public QuestChestParam(PopupManager.PopupType popupType, CommonValue.QuestType questType, Popup.Callback? callback)
        : base(popupType, callback)
    {
        this.questType = questType;
        csv = CSVManager.Inst.GetQuestInfo(questType, 0);
    }
}

/// <summary>Opens the reward chest of a due chest or gift.</summary>
public sealed class QuestRewardChestParam : PopupParam
{
    public readonly CommonValue.QuestType questType;
    public readonly CSVQuestInfo? csv;

    public QuestRewardChestParam(PopupManager.PopupType popupType, CommonValue.QuestType questType, Popup.Callback? callback)
        : base(popupType, callback)
    {
        this.questType = questType;
        csv = CSVManager.Inst.GetQuestInfo(questType, 0);
    }
}
