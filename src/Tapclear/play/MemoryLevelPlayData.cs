using Tapclear.Board;
using Tapclear.Core;

namespace Tapclear.Play;

/// <summary>
/// The player's data held in memory only: what a level uses while no saved player data is plugged in (and what
/// tests drive). Counts never go below zero; an upload has no back end to reach and answers failure.
/// </summary>
public sealed class MemoryLevelPlayData : ILevelPlayData
{
    private readonly Dictionary<(int, int), int> m_items = new();
    private readonly Dictionary<int, int> m_bestPoint = new();

    public int lastLevelNum { get; set; } = 1;
    public bool[] lastBoosterItem { get; } = new bool[(int)GameValue.ConsumeBoosterItemType.Max];
    public int[] continueBoosterItem { get; } = new int[(int)GameValue.ConsumeBoosterItemType.Max];
    public int ingameBgmNum { get; set; }
    public int heart { get; set; } = CommonValue.InitHeart;
    public int coin { get; set; } = CommonValue.InitCoin;
    public bool isUnlimitedHeart { get; set; }
    public bool isSoundEffect { get; set; } = true;
    public bool isSoundBgm { get; set; } = true;

    /// <summary>The highest cleared level.</summary>
    public int clearLevelNum { get; private set; }
    public int failCount { get; private set; }
    public int loseCount { get; set; }
    public int saveCount { get; private set; }
    public int uploadCount { get; private set; }

    /// <summary>What uploads answer.</summary>
    public bool uploadResult { get; set; }

    public int GetBestPoint(int levelNum) => m_bestPoint.GetValueOrDefault(levelNum);

    public void UpdateHeart(int delta) => heart = Math.Max(0, heart + delta);

    public void UpdateCoin(int delta) => coin = Math.Max(0, coin + delta);

    public int GetItemCount(CommonValue.ItemCategory category, int index) => m_items.GetValueOrDefault(((int)category, index));

    public void UpdateInvenItem(CommonValue.ItemCategory category, int index, int delta) =>
        m_items[((int)category, index)] = Math.Max(0, GetItemCount(category, index) + delta);

    public void SetLevelSuccess(int levelNum, int gamePoint)
    {
        clearLevelNum = Math.Max(clearLevelNum, levelNum);
        loseCount = 0;
        m_bestPoint[levelNum] = Math.Max(GetBestPoint(levelNum), gamePoint);
    }

    public void SetLevelFail(int levelNum)
    {
        failCount++;
        loseCount++;
    }

    public void Save() => saveCount++;

    public void SaveToServer(Action<bool>? callback)
    {
        uploadCount++;
        callback?.Invoke(uploadResult);
    }
}
