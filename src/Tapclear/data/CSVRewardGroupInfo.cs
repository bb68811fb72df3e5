using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>One possible item of a reward group (table "RewardGroupInfo"), with its draw weight.</summary>
public class CSVRewardGroupInfo
{
    private readonly SecInt m_key = new();
    private readonly SecInt m_rewardGroup = new();
    private readonly ItemInfo m_itemInfo = new();
    private readonly SecInt m_rewardProportion = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public int rewardGroup { get => m_rewardGroup.Data; set => m_rewardGroup.Data = value; }

    /// <summary>The row's own item, handed out by reference: readers must not change it.</summary>
    public ItemInfo itemInfo => m_itemInfo;
    public int rewardProportion { get => m_rewardProportion.Data; set => m_rewardProportion.Data = value; }
}
