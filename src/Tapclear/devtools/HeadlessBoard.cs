using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.DevTools;

/// <summary>
/// Plays a board without a window, for tests and benchmarks: builds a level, taps cells and steps frames until
/// the board is idle again. The data tables must be loaded before a level is built.
/// </summary>
public sealed class HeadlessBoard
{
    /// <summary>Longest wait, in game seconds, for a board to settle after a tap.</summary>
    public const float DefaultSettleSeconds = 60f;

    public HeadlessHost Host { get; }
    public GameSlot Slot { get; }
    public GameMap Map => Slot.gameMap!;

    public HeadlessBoard(HeadlessHost host, GameSlot slot)
    {
        Host = host;
        Slot = slot;
    }

    /// <summary>The board's templates, the object pool, the effect manager and one level session under a fresh scene.</summary>
    public static HeadlessBoard Create(HeadlessHost host)
    {
        BoardTemplates.Register();
        if (EffectManager.Inst == null)
            Templates.Instantiate(EffectManager.TemplatePath);
        ObjectPool pool = ObjectPool.Inst ?? new SceneObject("ObjectPool").AddComponent<ObjectPool>();
        SceneObject root = Templates.Instantiate(BoardTemplates.GameSlotPath)
            ?? throw new InvalidOperationException("no level session template");
        GameSlot slot = root.GetComponent<GameSlot>()!;
        GameMap map = slot.gameMap!;
        pool.Init(map.transParentLayer, map.transParentEffect, slot.GetEventParent());
        return new HeadlessBoard(host, slot);
    }

    /// <summary>Builds a level, starts play and waits for the start-of-play turn to end.</summary>
    public bool Start(int levelNum)
    {
        CSVLevelInfo? level = CSVManager.Inst.GetLevelInfo(levelNum);
        if (level == null)
            return false;
        Slot.Init(level, null);
        Slot.PlayGameStart();
        return RunUntilIdle();
    }

    /// <summary>No turn phase runs, nothing moves, no effect plays and no cell is locked.</summary>
    public bool IsIdle => Map.turnState == GameMap.TurnState.WaitTabPos && !Map.isPlayingTurn;

    /// <summary>Taps a cell; true when the tap was taken as a move.</summary>
    public bool Tap(Vector2Int pos)
    {
        int moves = Slot.leftMoves;
        Map.TabPos(pos);
        return Slot.leftMoves != moves;
    }

    /// <summary>Taps a cell and steps frames until the board is idle; false when it did not settle in time.</summary>
    public bool TapAndSettle(Vector2Int pos, float timeoutSeconds = DefaultSettleSeconds)
    {
        Tap(pos);
        return RunUntilIdle(timeoutSeconds);
    }

    public bool RunUntilIdle(float timeoutSeconds = DefaultSettleSeconds)
    {
        if (IsIdle)
            return true;
        return Host.RunUntil(() => IsIdle, timeoutSeconds);
    }

    /// <summary>Every used cell whose frame is on holds a tile.</summary>
    public bool IsFilled()
    {
        foreach (int y in Map.tileLineY)
        {
            foreach (int x in Map.tileLineX)
            {
                ObjectFrame? f = Map.GetTargetFrame(x, y);
                if (f != null && f.isObjectOn && Map.GetTargetTile(x, y) == null)
                    return false;
            }
        }
        return true;
    }
}
