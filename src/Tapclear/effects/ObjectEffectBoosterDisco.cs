/*
 * Clears one colour from the board in a single coroutine. CoUpdateEffect collects the matching
 * tiles in m_targets, locks the whole board, sends sparks that are tracked in m_targetList, and
 * then damages whatever now stands at the targets' cells. ReturnObject ends leftover sparks and
 * the held start particle, so an early return cleans up as well.
 */
using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>
/// The disco: picks every normal tile of its colour, sends sparks to them in growing waves and then clears
/// them all in one frame as if each had been tapped. Caged cells of the targets take a booster hit instead.
/// </summary>
public class ObjectEffectBoosterDisco : ObjectEffectBooster
{
    public Transform? m_goTransParent;
    protected readonly List<DiscoTargetInfo> m_targetList = new();
    private readonly List<ObjectTile> m_targets = new();
    /// <summary>
    /// Clock time at which the board lock runs out; the effect is not returned by its coroutine
    /// before then.
    /// </summary>
    private float m_endTime;
    private HeldParticle m_effectStart;

    public List<DiscoTargetInfo> targetList => m_targetList;
    public float endTime => m_endTime;

    public override void Init(Vector2Int pos, GameMap parent)
    {
        base.Init(pos, parent);
        // Empties the spark list of a reused object before the coroutine starts to fill it.
        LoadEffect();
        StartPooledCoroutine(CoUpdateEffect());
    }

    public void LoadEffect()
    {
        foreach (DiscoTargetInfo t in m_targetList)
            t.Release();
        m_targetList.Clear();
    }

    public void InitEffect()
    {
    }

    public IEnumerator CoUpdateWaitEffect(float time) => DiscoTargetInfo.CoWaitAndPrune(m_targetList, time);

    public IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        if (map == null)
            yield break;
        var color = (GameValue.TileColor)(m_csv?.param00 ?? 0);
        // ReturnObject leaves this list alone, so tiles from a run that was cut short are dropped
        // here.
        m_targets.Clear();
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
            {
                ObjectTile? t = map.GetTargetTile(x, y);
                if (t != null && t.type == GameValue.TileType.Normal && t.color == color)
                    m_targets.Add(t);
            }
        }
        // The length depends on the number of targets, so they have to be counted before the board
        // can be locked.
        float duration = DiscoTargetInfo.GetDuration(m_targets.Count);
        m_endTime = GameClock.Time + duration;
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
                map.SetLockTime(x, y, duration);
        }
        // Keeps the colour usable as an offset from the Blue start and end effects: -1 becomes 0,
        // and Max becomes Max - 1.
        int c = Math.Clamp((int)color, 0, (int)GameValue.TileColor.Max - 1);
        m_effectStart = HeldParticle.Play(GameValue.EffectType.EffectDiscoStartBlue + c, Transform.Position, map.GetTransParentEffect(), 1f);
        float wavesStart = GameClock.Time + GameValue.Booster_DiscoStartTime;
        yield return WaitUntilTime(wavesStart);

        // Shuffling in place makes the waves pick tiles in random order; the hits below follow the
        // same order.
        BaseShuffle.ShuffleList(m_targets);
        yield return DiscoTargetInfo.CoSendWaves(m_targets, m_targetList, m_pos, map, m_goTransParent ?? Transform, map.GetTransParentEffect(), wavesStart);

        BoardServices.PlayEffect(GameValue.EffectType.EffectDiscoEndBlue + c, Transform.Position, map.GetTransParentEffect(), 1f);
        m_effectStart = m_effectStart.Stop();
        foreach (ObjectTile t in m_targets)
        {
            Vector2Int p = t.pos;
            if (!GameValue.IsInMap(p.x, p.y))
                continue;
            // Time has passed since the tiles were collected, so the cell is looked up again. A
            // tile of another colour is left alone, and a frozen special tile takes a booster hit.
            ObjectTile? now = map.GetTargetTile(p.x, p.y);
            if (now == null)
                continue;
            if (now.type == GameValue.TileType.Normal && now.color == color)
                now.SetDamage(GameValue.DamageType.TabPos, 1, color, -1);
            else if (now.type == GameValue.TileType.Special && now.IsFreeze())
                now.SetDamage(GameValue.DamageType.Booster, 1, now.color, -1);
        }
        m_targets.Clear();
        foreach (DiscoTargetInfo t in m_targetList)
            t.End();
        m_targetList.Clear();
        // Both waits must pass, so the later of the two ends the effect: the end pause, or the
        // lock time when the waves finished early.
        yield return new WaitForSeconds(GameValue.Booster_DiscoEndTime);
        yield return WaitUntilTime(m_endTime);
        ReturnObject();
        map.CheckDropTile();
    }

    public override void ReturnObject()
    {
        // Must run before the base call, which hands the object to the pool; otherwise a pooled
        // disco would still hold sparks and a playing particle.
        foreach (DiscoTargetInfo t in m_targetList)
            t.End();
        m_targetList.Clear();
        m_effectStart = m_effectStart.Stop();
        base.ReturnObject();
    }
}
