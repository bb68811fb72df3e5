/*
 * Stands in for the level controller under a board session: calls that would show something are
 * recorded, ignored or answered at once. Slot has to be set before a move-bonus arrow is asked
 * for, while the mission callbacks do nothing without it.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Support;

/// <summary>A level controller that records item reports, shakes and booster use and starts move-bonus arrows from the pool.</summary>
public sealed class FakeStage : IGameStage
{
    public GameSlot? Slot;
    public readonly List<GameValue.ConsumeIngameItemType> Consumed = new();
    public readonly List<int> Shakes = new();
    public readonly List<GameValue.ConsumeBoosterItemType> BoosterUse = new();
    public readonly List<ObjectEventLeftMoveArrow> Arrows = new();

    /// <summary>
    /// There is no animation to wait for, so the mission check runs within the call.
    /// </summary>
    public void ShowMissionAni(int missionIdx, ObjectTile tile, bool minus) => Slot?.CheckMissionClear();
    public void UpdateMissionInfo() => Slot?.CheckMissionClear();

    /// <summary>
    /// Takes an arrow from the pool, so ObjectPool.Inst must exist, and flies it to the tile from
    /// cell (4, -3), outside the rows 1..7 of level 1. The duration is read after Init.
    /// </summary>
    public float ShowLeftMoveAniAndMoveDuration(ObjectTile tile)
    {
        CSVObjectEventInfo row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.LeftMoveArrow)!;
        GameMap map = Slot!.gameMap!;
        var arrow = (ObjectEventLeftMoveArrow)ObjectPool.Inst!.GetObject(ObjectPool.Type.Event, row, Slot.GetEventParent())!;
        Arrows.Add(arrow);
        arrow.Init(map.GetWorldPosition(4, -3), tile.Transform.Position, tile, map);
        return arrow.moveDuration;
    }

    public Transform? GetEventParent() => null;
    public void AddObjectEvent(ObjectEvent objectEvent) { }
    public List<T> GetListObjectEvent<T>() where T : ObjectEvent => new();
    public void DoConsumeItem(GameValue.ConsumeIngameItemType type) => Consumed.Add(type);
    public void PlayShake(int shakeType) => Shakes.Add(shakeType);
    public void SetAnalyticsLogConsumeBoosterItemUse(GameValue.ConsumeBoosterItemType type) => BoosterUse.Add(type);
    public void BgAnimationOnInputByUser(int leftMoves) { }
}
