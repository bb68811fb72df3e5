using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;
using Damage = Tapclear.Board.GameValue.DamageType;

namespace Tapclear.Tests.Tiles;

/// <summary>Present boxes: lids, the hit filters, the booster each kind releases, the opening's lock and the mission count.</summary>
public class PresentBoxTests
{
    private const int Plain = 2900, Rocket = 2903, Bomb = 2906, DiscoRed = 2913;

    private static void Missions(BoardRig h, int left)
    {
        h.Slot.mission.Clear();
        h.Slot.mission.Add(new MissionInfo { missionType = 139, leftCount = left });
    }

    [Fact]
    public void TheLidFollowsTheHitsLeftAndOneExplosionTakesOneHit()
    {
        using var h = GameRig.Board();
        h.Paint();
        var box = (ObjectTileSpecialPresentBox)h.Set(4, 4, Bomb);
        Assert.Equal(("ingame_icon_s_presentbox01", true), (box.m_goIconCap!.spriteName, box.m_goIconCap.SceneObject.ActiveSelf));
        box.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 5);
        box.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 5);   // the same explosion again
        Assert.Equal(2, box.duration);
        Assert.Equal("ingame_icon_s_presentbox02", box.m_goIconCap.spriteName);
        box.SetDamage(Damage.Near, 1, GameValue.TileColor.Red, -1);      // a neighbour hit in the same turn counts too
        Assert.Equal(1, box.duration);
        Assert.False(box.m_goIconCap.SceneObject.ActiveSelf);
        box.SetDamage(Damage.Near, 1, GameValue.TileColor.Blue, -1);     // a second neighbour hit does not
        Assert.Equal(1, box.duration);
    }

    [Fact]
    public void AnOpenedBoxCountsOnceLocksTheBoardAndBecomesItsBooster()
    {
        using var h = GameRig.Board();
        h.Paint();
        Missions(h, 3);
        var box = (ObjectTileSpecialPresentBox)h.Set(4, 4, Bomb);
        int points = h.Slot.gamePoint;
        for (int i = 0; i < 3; i++)
            box.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 60 + i);
        Assert.True(box.isOpening);
        Assert.False(box.SetDestroy(Damage.Special));       // a sweep during the opening does not open it again
        Assert.Equal(2, h.Slot.mission[0].leftCount);
        Assert.Equal(points + 50, h.Slot.gamePoint);
        h.Host.StepSeconds(0.55f);
        Assert.True(h.Map.IsTileLocked(1, 1) && h.Map.IsTileLocked(7, 7));
        Assert.Same(box, h.Map.GetTargetTile(4, 4));
        h.Host.StepSeconds(0.1f);
        Assert.Equal(BoardRig.Bomb, h.KeyAt(4, 4));
        Assert.True(h.Play.RunUntilIdle());
        Assert.Equal(2, h.Slot.mission[0].leftCount);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void ARedDiscoBoxTakesNeighbourHitsOfRedOnlyAndBoosterHitsOfAnyColour()
    {
        using var h = GameRig.Board();
        h.Paint();
        var box = (ObjectTileSpecialPresentBoxDisco)h.Set(4, 4, DiscoRed);
        box.SetDamage(Damage.Near, 1, GameValue.TileColor.Blue, -1);
        Assert.Equal(3, box.duration);
        box.SetDamage(Damage.Near, 1, GameValue.TileColor.Red, -1);
        box.SetDamage(Damage.Booster, 1, GameValue.TileColor.Blue, 70);
        Assert.Equal(1, box.duration);
        Assert.Equal("ingame_icon_b_disco_red", box.m_goIconColor!.spriteName);
        Assert.Equal(new[] { false, false, true }, box.m_goIconBox.Select(b => b!.ActiveSelf));
        Assert.Equal(CSVObjectTileInfo.Type.BoosterDiscoRed, box.GetPresentBoosterTileType());
    }

    [Fact]
    public void RocketBoxesOpenIntoEitherRocketAndThePlainBoxIsARocketBox()
    {
        using var h = GameRig.Board();
        h.Paint();
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 16 && seen.Count < 2; seed++)
        {
            EngineRandom.Seed(seed);
            var box = (ObjectTileSpecialPresentBox)h.Set(2 + seed % 5, 3, seed % 2 == 0 ? Rocket : Plain);
            Assert.IsType<ObjectTileSpecialPresentBoxRocket>(box);
            for (int i = 0; i < 3; i++)
                box.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 100 + seed * 3 + i);
            Assert.True(h.Play.RunUntilIdle());
            seen.Add(h.KeyAt(2 + seed % 5, 3));
        }
        Assert.Equal(new HashSet<int> { BoardRig.RocketLR, BoardRig.RocketUD }, seen);
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>
    /// A box that falls far lands with its own squash on its bottom edge, played again at every landing; the bounce
    /// normal tiles take after a long fall leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(Bomb)]
    [InlineData(DiscoRed)]
    public void AFallingBoxLandsWithItsOwnSquashInsteadOfTheCommonBounce(int key)
    {
        using var h = GameRig.Board();
        h.Paint();
        var box = (ObjectTileSpecialPresentBox)h.Set(4, 1, key);
        Transform holder = box.m_goTweenDropEndPos!;
        Transform landing = box.m_goTcDrop!.Transform;
        System.Numerics.Vector3 rest = holder.LocalPosition;
        for (int fall = 0; fall < 2; fall++)
        {
            int to = fall == 0 ? 6 : 7;
            h.Map.GetTargetTile(4, to)!.ReturnObject();
            h.Map.UnlinkTile(4, box.pos.y, box.layerIdx);
            h.Map.LinkTile(4, to, box.layerIdx, box);
            box.DropToPos(4, to);
            Assert.True(h.Host.RunUntil(() => !box.isMoving, 2f));
            Assert.True(box.m_goTcDrop.IsPlayingOpenAni());
            float lowest = 1f;
            h.Host.RunUntil(() =>
            {
                lowest = Math.Min(lowest, landing.LocalScale.Y);
                Assert.Equal(rest, holder.LocalPosition);
                return !box.m_goTcDrop.IsPlayingOpenAni();
            }, 1f);
            Assert.InRange(lowest, 0.7f, 0.9f);
            Assert.Equal(System.Numerics.Vector3.One, landing.LocalScale);
        }
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>
    /// An opening box keeps its cell until its booster takes it, even when the cells under it are freed and a gravity
    /// pass runs once the board's lock has ended but before the booster comes out; the booster then falls in its place.
    /// </summary>
    [Fact]
    public void AnOpeningBoxDoesNotFallAndItsBoosterTakesItsPlace()
    {
        using var h = GameRig.Board();
        h.Paint();
        var box = (ObjectTileSpecialPresentBox)h.Set(4, 5, Bomb);
        for (int i = 0; i < 3; i++)
            box.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 80 + i);
        Assert.True(box.isOpening);
        h.Map.GetTargetTile(4, 6)!.ReturnObject();
        h.Map.GetTargetTile(4, 7)!.ReturnObject();
        h.Map.InitLockTime();
        h.Map.UpdateDropTile();
        Assert.Same(box, h.Map.GetTargetTile(4, 5));
        Assert.True(h.Play.RunUntilIdle());
        Assert.False(box.isObjectOn);
        Assert.Equal(BoardRig.Bomb, h.KeyAt(4, 7));
        Assert.True(h.Play.IsFilled());
        Assert.Empty(h.Log.Errors);
    }
}
