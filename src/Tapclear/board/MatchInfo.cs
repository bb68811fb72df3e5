using Tapclear.Tiles;

namespace Tapclear.Board;

/// <summary>A tappable group as the board's searches report it: the tile it was found from and its cells.</summary>
public class MatchInfo
{
    private ObjectTile? m_tile;
    private readonly List<Vector2Int> m_matchPos = new();

    public ObjectTile? tile { get => m_tile; set => m_tile = value; }
    public List<Vector2Int> matchPos => m_matchPos;

    public void Init(ObjectTile? tile, List<Vector2Int> matchPos)
    {
        m_tile = tile;
        m_matchPos.Clear();
        m_matchPos.AddRange(matchPos);
    }
}
