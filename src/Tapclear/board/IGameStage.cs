using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

/// <summary>
/// What the level session and the board ask of the level controller that owns them: mission counters,
/// move-bonus arrows, the live event list, item and booster reports, screen shakes.
/// </summary>
public interface IGameStage
{
    /// <summary>A mission changed by one for a tile: works out the clear flags again and shows the change.</summary>
    void ShowMissionAni(int missionIdx, ObjectTile tile, bool minus);

    /// <summary>Refreshes the mission counters (works out the clear flags first).</summary>
    void UpdateMissionInfo();

    /// <summary>Starts a move-bonus arrow from the moves counter to the tile; answers its flight time.</summary>
    float ShowLeftMoveAniAndMoveDuration(ObjectTile tile);

    /// <summary>The parent of board events (mission and generator flights).</summary>
    Transform? GetEventParent();

    void AddObjectEvent(ObjectEvent objectEvent);

    List<T> GetListObjectEvent<T>() where T : ObjectEvent;

    void DoConsumeItem(GameValue.ConsumeIngameItemType type);

    void PlayShake(int shakeType);

    void SetAnalyticsLogConsumeBoosterItemUse(GameValue.ConsumeBoosterItemType type);

    /// <summary>The player acted; background animations react to the new moves-left count.</summary>
    void BgAnimationOnInputByUser(int leftMoves);
}
