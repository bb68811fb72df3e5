using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>One mission of a level: which mission kind, how many target tiles are still needed, and whether it is met.</summary>
public class MissionInfo
{
    private readonly SecInt m_missionType = new();
    private readonly SecInt m_leftCount = new();
    private readonly SecBool m_clear = new();
    private CSVMissionInfo? m_csv;

    public int missionType { get => m_missionType.Data; set => m_missionType.Data = value; }
    public int leftCount { get => m_leftCount.Data; set => m_leftCount.Data = value; }
    public bool clear { get => m_clear.Data; set => m_clear.Data = value; }

    /// <summary>The mission row of this kind, fetched on first read and kept.</summary>
    public CSVMissionInfo? csv => m_csv ??= CSVManager.Inst.GetMissionInfo((CSVMissionInfo.Type)missionType);
}
