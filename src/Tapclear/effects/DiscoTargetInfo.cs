using System.Collections;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>One target of a disco: the tile, the spark flying to it and the particle shown once it arrived.</summary>
public class DiscoTargetInfo
{
    protected static CSVObjectEffectInfo? m_csvEffectSpark;

    protected ObjectTile? m_tile;
    protected ObjectEffectDiscoSpark? m_spark;
    protected Transform? m_parentEffect;
    protected bool m_isTargetShown;
    protected HeldParticle m_effectTargetTile;

    public ObjectTile? tile => m_tile;
    public ObjectEffectDiscoSpark? spark => m_spark;
    public bool isMovingSpark => m_spark != null && m_spark.isMoving;
    public float moveTime => m_spark?.moveToTime ?? 0f;
    /// <summary>The beam has reached the tile and its target particle plays.</summary>
    public bool isTargetShown => m_isTargetShown;

    public void Init(ObjectTile tile, Vector2Int pos, GameMap gampMap, Transform? parent, Transform? parentEffect)
    {
        m_tile = tile;
        m_parentEffect = parentEffect;
        m_isTargetShown = false;
        m_csvEffectSpark ??= CSVManager.Inst.GetEffectInfo((int)CSVObjectEffectInfo.Type.DiscoSpark);
        m_spark = ObjectPool.Inst?.GetObject(ObjectPool.Type.Effect, m_csvEffectSpark, parent) as ObjectEffectDiscoSpark;
        m_spark?.Init(pos, tile.pos, gampMap.transParentLayer[GameValue.Map_LayerTile], OnCallbackMoveEnd);
    }

    public void OnCallbackMoveEnd()
    {
        if (m_tile == null)
            return;
        m_isTargetShown = true;
        m_effectTargetTile = HeldParticle.Play(GameValue.EffectType.EffectDiscoTargetTile, m_tile.Transform.Position, m_parentEffect, 1f);
    }

    public void Release()
    {
        m_tile = null;
        if (m_spark != null && m_spark.isObjectOn)
            m_spark.ReturnObject();
        m_spark = null;
    }

    public void End()
    {
        Release();
        m_effectTargetTile = m_effectTargetTile.Stop();
        m_isTargetShown = false;
    }

    /// <summary>The smallest k with 1 + 2 + ... + k at least n (0 for no target).</summary>
    public static int GetWaveCount(int n)
    {
        int k = 0;
        int sum = 0;
        while (sum < n)
        {
            k++;
            sum += k;
        }
        return k;
    }

    /// <summary>The disco's length for n targets: the start, 0.2 s per wave, the wait before the clear and the end.</summary>
    public static float GetDuration(int n) =>
        GameValue.Booster_DiscoStartTime + GetWaveCount(n) * GameValue.Booster_DiscoNextTargetTime
        + GameValue.Booster_DiscoBeforeEndTime + GameValue.Booster_DiscoEndTime;

    /// <summary>
    /// Sends the sparks of every wave in turn from wavesStart on: wave w looks at the next w + 1 targets and
    /// gives a spark to each that can still take damage; each wave is followed by 0.2 s of pruning, the last
    /// by 0.5 s. The waves keep to their own times, so frame steps never add up.
    /// </summary>
    public static IEnumerator CoSendWaves(List<ObjectTile> shuffled, List<DiscoTargetInfo> live, Vector2Int from, GameMap map,
        Transform? sparkParent, Transform? effectParent, float wavesStart)
    {
        int next = 0;
        int waves = GetWaveCount(shuffled.Count);
        for (int w = 0; w < waves; w++)
        {
            for (int i = 0; i <= w && next < shuffled.Count; i++, next++)
            {
                ObjectTile t = shuffled[next];
                if (!t.IsEnableDamage())
                    continue;
                var info = new DiscoTargetInfo();
                info.Init(t, from, map, sparkParent, effectParent);
                live.Add(info);
            }
            yield return CoWaitAndPruneUntil(live, wavesStart + (w + 1) * GameValue.Booster_DiscoNextTargetTime);
        }
        yield return CoWaitAndPruneUntil(live, wavesStart + waves * GameValue.Booster_DiscoNextTargetTime + GameValue.Booster_DiscoBeforeEndTime);
    }

    /// <summary>Lasts the given seconds; in each of its frames, targets that can no longer take damage are ended and dropped.</summary>
    public static IEnumerator CoWaitAndPrune(List<DiscoTargetInfo> live, float time)
    {
        if (time <= 0f)
            return Empty();
        return CoWaitAndPruneUntil(live, GameClock.Time + time);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>Prunes in every frame from now until the end time (at least this frame).</summary>
    public static IEnumerator CoWaitAndPruneUntil(List<DiscoTargetInfo> live, float end)
    {
        while (true)
        {
            for (int i = live.Count - 1; i >= 0; i--)
            {
                ObjectTile? t = live[i].tile;
                if (t == null || !t.isObjectOn || !t.IsEnableDamage())
                {
                    live[i].End();
                    live.RemoveAt(i);
                }
            }
            if (GameClock.Time >= end)
                yield break;
            yield return null;
        }
    }

    /// <summary>Forgets the kept spark row (tests that reload the tables).</summary>
    public static void ResetRow() => m_csvEffectSpark = null;
}
