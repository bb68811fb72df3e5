using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Board;

/// <summary>The play state of a level session: moves left, missions, special top-drop allowances, column drops.</summary>
public class GameData
{
    /// <summary>Allowance of a special top-drop entry that serves no mission.</summary>
    public const int Unlimited = int.MaxValue;

    private SecInt m_leftMoves = new();
    private readonly List<MissionInfo> m_mission = new();
    private readonly List<int> m_topDropSpecialLeftCount = new();
    private readonly DropTileInfo?[] m_topDropColumnInfo = new DropTileInfo?[GameValue.Tile_CountX];

    public int leftMoves { get => m_leftMoves.Data; set => m_leftMoves.Data = value; }
    public List<MissionInfo> mission => m_mission;
    public List<int> topDropSpecialLeftCount => m_topDropSpecialLeftCount;
    public DropTileInfo[] topDropColumnInfo => m_topDropColumnInfo!;

    public void Init()
    {
        m_leftMoves = new SecInt(0);
        for (int i = 0; i < m_topDropColumnInfo.Length; i++)
            m_topDropColumnInfo[i] ??= new DropTileInfo();
    }
}
