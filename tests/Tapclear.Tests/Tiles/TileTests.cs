/*
 * Covers what tiles share: damage channels, falling, pooling, colour change, replacement, backup
 * and freezing, then the shake and hint glow of a normal tile. Each test makes a bare board, which
 * needs Build before tiles can be fetched, and drives time through the host. Callbacks and
 * recording templates are set up before Build so that nothing the board does is missed. Tiles are
 * pooled, so a reference kept by a test may be switched off or handed out again, and the
 * assertions check isObjectOn or identity for that reason.
 */
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tests.Board;
using Tapclear.Tiles;

namespace Tapclear.Tests.Tiles;

public class TileTests
{
    [Theory]
    [InlineData(GameValue.DamageType.TabPos, true)]
    [InlineData(GameValue.DamageType.Booster, true)]
    [InlineData(GameValue.DamageType.Near, false)]
    [InlineData(GameValue.DamageType.Special, false)]
    [InlineData(GameValue.DamageType.CreateSupportBooster, true)]
    public void NormalTileChannels(GameValue.DamageType type, bool destroyed)
    {
        using var board = GameRig.BareBoard();
        var sounds = new List<CSVSoundInfo.Key>();
        var effects = new List<GameValue.EffectType>();
        board.Services.PlaySound = sounds.Add;
        board.Services.PlayEffect = (e, _, _, _) => effects.Add(e);
        board.Build(1);
        var tile = (ObjectTileNormal)board.Map.GetTargetTile(4, 4)!;
        int points = board.Slot.gamePoint;

        tile.SetDamage(type, 1, tile.color, -1);

        Assert.Equal(destroyed, tile.isDestroying);
        Assert.Equal(destroyed ? 0 : 1, tile.duration);
        // CreateSupportBooster kills the tile and scores the same 20 points, but with no sound or
        // effect. The effect expected for the other deaths is the colour's number plus one.
        bool plain = destroyed && type != GameValue.DamageType.CreateSupportBooster;
        Assert.Equal(plain ? 1 : 0, sounds.Count(s => s is CSVSoundInfo.Key.TileDestroy1 or CSVSoundInfo.Key.TileDestroy2));
        Assert.Equal(plain ? new[] { (GameValue.EffectType)((int)tile.color + 1) } : [], effects);
        Assert.Equal(destroyed ? points + 20 : points, board.Slot.gamePoint);
        if (!destroyed)
            return;
        Assert.True(board.Map.IsTileLocked(4, 4));
        // A dying tile refuses a second destroy, so its death cannot be counted twice.
        Assert.False(tile.SetDestroy(GameValue.DamageType.TabPos));
        // Back in the pool after its death time, with a gravity pass asked for (it runs 0.05 s later).
        board.Host.StepSeconds(0.07f);
        Assert.False(tile.isObjectOn);
        Assert.Null(board.Map.GetTileAtLayer(4, 4, 1));
        Assert.NotEmpty(board.Map.dropTileTime);
    }

    [Theory]
    [InlineData(GameValue.DamageType.TabPos, true, true)]
    [InlineData(GameValue.DamageType.Booster, false, true)]
    [InlineData(GameValue.DamageType.CreateSupportBooster, false, false)]
    public void DeathReachesNeighboursAndCover(GameValue.DamageType type, bool nearToNeighbours, bool coverHit)
    {
        using var board = GameRig.BareBoard();
        // The casts to RecordingTile depend on these registrations: tiles made from the two
        // templates then log each hit they receive in Hits. Without them the casts would throw.
        BoardQueryTests.RegisterRecording("Tile/TileSpecialBubble");
        BoardQueryTests.RegisterRecording("Tile/TileSpecialBalloon");
        board.Build(1);
        GameMap map = board.Map;
        ObjectTile tile = map.GetTargetTile(4, 4)!;
        var bubble = (RecordingTile)map.CreateTile(4, 4, 2, CSVManager.Inst.GetTileInfo(400)!)!;
        // One neighbour above and one to the right, so both axes are covered.
        map.ReplaceTile(new Vector2Int(4, 3), 200);
        map.ReplaceTile(new Vector2Int(5, 4), 200);
        var up = (RecordingTile)map.GetTargetTile(4, 3)!;
        var right = (RecordingTile)map.GetTargetTile(5, 4)!;

        tile.SetDamage(type, 1, tile.color, -1);

        // Only a tap passes Near on to the neighbours, with the dying tile's colour. The cover is
        // hit as TabPos even when the tile died by a booster, and a tile turning into a booster
        // reaches neither.
        var near = nearToNeighbours ? new[] { (GameValue.DamageType.Near, tile.color) } : [];
        Assert.Equal(near, up.Hits);
        Assert.Equal(near, right.Hits);
        Assert.Equal(coverHit ? new[] { (GameValue.DamageType.TabPos, tile.color) } : [], bubble.Hits);
    }

    /// <summary>
    /// The bounce depends on the rows fallen: 1 and 2 rows give 0, while 3 rows (1 to 4) and 6 rows
    /// (2 to 8) both give 20.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0f)]
    [InlineData(1, 4, 20f)]
    [InlineData(2, 8, 20f)]
    [InlineData(5, 6, 0f)]
    public void FallLandsOnItsCellWithTheBounceOfItsLength(int fromRow, int toRow, float bounce)
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        GameMap map = board.Map;
        ObjectTile tile = map.GetTargetTile(4, fromRow)!;
        tile.DropToPos(4, toRow);
        Assert.True(tile.isMoving);
        Assert.True(board.Host.RunUntil(() => !tile.isMoving, 2f));
        Assert.Equal(bounce, tile.lastDropBounce);
        Assert.Equal(GameMap.GetLocalPosition(4, toRow).Y, tile.Transform.LocalPosition.Y, 2);
        // The landing asked for the preview refresh, which the board serves late in the same frame.
        Assert.False(map.isUpdatePreviewBoosterIcon);
    }

    /// <summary>Counts what the engine tells a tile's object when it is switched on and off.</summary>
    private sealed class SwitchCounter : Component
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Theory]
    [InlineData(BoardRig.Blue, 1, 0)]        // set up switched off, switched on once
    [InlineData(BoardRig.RocketLR, 2, 1)]    // set up switched on, then switched off and on again
    public void A_tile_taken_from_the_pool_is_switched_on_once_where_its_kind_allows(int key, int enables, int disables)
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        CSVObjectTileInfo row = CSVManager.Inst.GetTileInfo(key)!;
        // Makes sure a free tile of this template exists, then peeks at the head of the queue,
        // which is the one CreateTile will take next. The counter has to sit on that very object,
        // and Assert.Same confirms it below.
        board.Pool.LoadObjectTo(ObjectPool.Type.Tile, row, 1);
        ObjectBase next = board.Pool.GetGroup(ObjectPool.Type.Tile)!.m_list[row.templateName].Peek();
        // A part that does work on being switched on sees every switch.
        SwitchCounter counter = next.SceneObject.AddComponent<SwitchCounter>();

        // Empties the cell first, so that the new tile does not share it with the one Build
        // placed.
        board.Clear(4, 4);
        ObjectTile tile = board.Map.CreateTile(4, 4, GameValue.Map_LayerTile, row)!;
        Assert.Same(next, tile);
        Assert.Equal((enables, disables), (counter.Enables, counter.Disables));
        Assert.True(tile.SceneObject.ActiveInHierarchy);
        Assert.Same(tile, board.Map.GetTargetTile(4, 4));
        Assert.Equal(key, tile.csv!.key);
    }

    [Fact]
    public void A_tile_given_back_while_falling_falls_again_on_its_own_routine_and_task_object()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        GameMap map = board.Map;
        ObjectTile tile = map.GetTargetTile(4, 1)!;
        CSVObjectTileInfo row = tile.csv!;
        tile.DropToPos(4, 6);
        board.Host.StepFrames(2);
        Assert.True(tile.isMoving);
        tile.ReturnObject();   // its fall is stopped on the way

        // The pool hands it out again (free tiles of a template come oldest first: the others are moved behind it).
        Queue<ObjectBase> free = board.Pool.GetGroup(ObjectPool.Type.Tile)!.m_list[row.templateName];
        // Rotates the queue until the returned tile is at its head, keeping the order of the
        // others. The bound ends the loop after one full turn if the tile is not in the queue, and
        // Assert.Same then reports it.
        for (int i = 0; i < free.Count && free.Peek() != tile; i++)
            free.Enqueue(free.Dequeue());
        Assert.Same(tile, map.CreateTile(4, 1, GameValue.Map_LayerTile, row));
        board.Host.StepFrames(2);
        // Measures the allocations of DropToPos alone. The second reading is taken before
        // Assert.Equal is entered, so the assertion's own allocations do not count; a new routine
        // or task object would make the difference positive.
        long before = GC.GetAllocatedBytesForCurrentThread();
        tile.DropToPos(4, 6);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(board.Host.RunUntil(() => !tile.isMoving, 2f));
        Assert.Equal(GameMap.GetLocalPosition(4, 6).Y, tile.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void DropToPosDuringAFallMovesTheTarget()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        ObjectTile tile = board.Map.GetTargetTile(4, 1)!;
        tile.DropToPos(4, 2);
        board.Host.StepFrames(2);
        // An unchanged count proves that the second call redirects the fall under way instead of
        // starting another task beside it.
        int tasks = EngineLoop.RunningTaskCount;
        tile.DropToPos(4, 6);
        Assert.Equal(tasks, EngineLoop.RunningTaskCount);
        Assert.True(board.Host.RunUntil(() => !tile.isMoving, 2f));
        // Each row lies 114 units below the one before, so row 6 rests at -684. Stopping at the
        // first target would give -228.
        Assert.Equal(-114f * 6, tile.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void PreviewColourChangeAndReplaceInPlace()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        GameMap map = board.Map;
        var tile = (ObjectTileNormal)map.GetTargetTile(4, 4)!;
        string face = tile.csv!.spriteName;
        tile.SetPreviewBooster(GameValue.TileBoosterType.Bomb);
        Assert.Equal(face + "_bomb", tile.currSpriteName);
        tile.SetPreviewBooster(GameValue.TileBoosterType.None);
        Assert.Equal(face, tile.currSpriteName);

        // First throws if the board holds a single colour, so the test relies on Build(1) giving
        // at least two.
        ObjectTile other = map.GetTargetTileList(GameValue.TileType.Normal).First(t => t.color != tile.color);
        // Sets a preview before the change so that there is something to clear: afterwards the
        // sprite must be the new colour's plain face and the preview None.
        tile.SetPreviewBooster(GameValue.TileBoosterType.Rocket);
        tile.SetChangeColor(other);
        Assert.Equal((other.color, other.csv!.key, other.csv.spriteName), (tile.color, tile.csv!.key, tile.currSpriteName));
        Assert.Equal(GameValue.TileBoosterType.None, tile.previewBooter);
        Assert.Equal((GameValue.EffectType)((int)other.color + 1), tile.effectTypeDestroy);

        Assert.True(tile.SetDestroyAndCreateTile(GameValue.DamageType.CreateSupportBooster, tile.pos, CSVObjectTileInfo.Type.BoosterBomb));
        // The tile is already dying from the first call, so the repeat is refused and cannot put a
        // second booster on the cell.
        Assert.False(tile.SetDestroyAndCreateTile(GameValue.DamageType.CreateSupportBooster, tile.pos, CSVObjectTileInfo.Type.BoosterBomb));
        board.Host.StepSeconds(0.1f);
        Assert.False(tile.isObjectOn);
        Assert.Equal(GameValue.TileType.Booster, map.GetTargetTile(4, 4)!.type);
    }

    [Fact]
    public void BackupRoundTripAndFreeze()
    {
        using var board = GameRig.BareBoard();
        BoardQueryTests.RegisterRecording("Tile/TileSpecialCage");
        board.Build(1);
        ObjectTile tile = board.Map.GetTargetTile(3, 3)!;
        var data = new BackupTileData();
        tile.SaveToTileData(data);
        Assert.Equal((tile.csv, 1), (data.csv, data.duration));
        Assert.Empty(data.param);
        // Sets a value that differs from the tile's 1, which shows that loading takes the saved
        // hit points and does not fall back on the row.
        data.duration = 3;
        tile.LoadFromTileData(data);
        Assert.Equal(3, tile.duration);

        Assert.False(tile.IsFreeze());
        // The cage goes on layer 2 of the same cell, so it is the cover that freezes the tile and
        // stops it from dropping.
        board.Map.CreateTile(3, 3, 2, CSVManager.Inst.GetTileInfo(1200)!);
        Assert.True(tile.IsFreeze());
        Assert.False(tile.IsDropTo(3));
    }
}

/// <summary>
/// Checks the two passing looks of a normal tile, the no-match shake and the hint glow, both of
/// which must leave it as it was.
/// </summary>
public class TileLookTests
{
    [Fact]
    public void NoMatchShakeReturnsToRestAndHintGlowsUntilStopped()
    {
        using var board = GameRig.BareBoard();
        board.Build(1);
        var tile = (ObjectTileNormal)board.Map.GetTargetTile(4, 4)!;
        Transform holder = tile.m_goTweenDropEndPos!;

        tile.ShowNoMatchEffect();
        // Half of NoMatchTime catches the holder enlarged. The second wait brings the total to one
        // and a half times the duration, well past the end, so the scale must be back at 1.
        board.Host.StepSeconds(BoardTemplates.NoMatchTime / 2f);
        Assert.True(holder.LocalScale.X > 1.05f);
        board.Host.StepSeconds(BoardTemplates.NoMatchTime);
        Assert.Equal(1f, holder.LocalScale.X, 3);

        tile.ShowHelper();
        Assert.True(tile.m_goIconHelper!.SceneObject.ActiveSelf);
        // The array is indexed by the colour's number, so its order has to match TileColor;
        // reordering the enum would break this line.
        Assert.Equal("glow_hint_n_" + new[] { "blue", "green", "orange", "purple", "red", "yellow" }[(int)tile.color], tile.m_goIconHelper.spriteName);
        Assert.True(tile.m_goIconHelperTween!.enabled);
        // Stops the hint on a tile that was not showing one, which must pass without an exception.
        board.Map.GetTargetTile(3, 3)!.StopHelper();
        tile.StopHelper();
        Assert.False(tile.m_goIconHelper.SceneObject.ActiveSelf);
        Assert.False(tile.m_goIconHelperTween.enabled);
    }
}
