using Tapclear.Tiles;

namespace Tapclear.Board;

// Entry points of play that the level session calls. The tap, the turn cycle, the level-start placement
// and the generators add their behaviour through the partial hooks below.
public partial class GameMap
{
    /// <summary>A tap on a cell, handled as the player's tap.</summary>
    public void TabPos(Vector2Int pos) => OnTabPos(pos);

    partial void OnTabPos(Vector2Int pos);

    /// <summary>Play begins (a continue resumes it).</summary>
    public void SetPlay(bool isContinue)
    {
        OnSetPlay(isContinue);
        m_shuffleEnable = true;
    }

    partial void OnSetPlay(bool isContinue);

    /// <summary>Play has ended: no booster glow, no shuffles.</summary>
    public void SetPlayEnd()
    {
        m_shuffleEnable = false;
        OnSetPlayEnd();
    }

    partial void OnSetPlayEnd();

    /// <summary>Places the start boosters.</summary>
    public void CheckPlayGameStart() => OnCheckPlayGameStart();

    partial void OnCheckPlayGameStart();

    /// <summary>Places the boosters bought with a continue.</summary>
    public void CheckPlayGameContinue() => OnCheckPlayGameContinue();

    partial void OnCheckPlayGameContinue();

    /// <summary>A slime or a flower seed makes its follow-up tiles now.</summary>
    public void EventGerenrateTileObject(ObjectTile tile) => OnEventGenerateTileObject(tile);

    partial void OnEventGenerateTileObject(ObjectTile tile);

    /// <summary>Queues a generator tile hit in this turn for the end of the turn.</summary>
    public void AddGenerateTile(ObjectTile tile) => m_listGenerateTile.Add(tile);

    public List<ObjectTile> listGenerateTile => m_listGenerateTile;

    public bool shuffleEnable => m_shuffleEnable;
}
