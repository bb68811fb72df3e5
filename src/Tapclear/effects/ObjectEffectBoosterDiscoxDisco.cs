using System.Collections;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>
/// Two discos together: a fusion, then square rings of booster hits sweep outwards from the tapped cell, one
/// ring every 0.075 s, until the whole board has been crossed.
/// </summary>
public class ObjectEffectBoosterDiscoxDisco : ObjectEffectBooster
{
    public const int ShakeBoosterDiscoxDisco = 5;

    /// <summary>Rings swept: the larger of the board's column and row counts.</summary>
    public static readonly int RingCount = Math.Max(GameValue.Tile_CountX, GameValue.Tile_CountY);

    /// <summary>From the start to the return: fusion, one step per ring and the end wait.</summary>
    public static readonly float Duration = GameValue.Booster_DiscoxDiscoFusion + RingCount * GameValue.Booster_DiscoxDiscoSpeedPerTile + 0.05f;

    public SceneObject? m_goIcon;
    private HeldParticle m_effectFusion;

    public override void Init(Vector2Int pos, GameMap parent)
    {
        base.Init(pos, parent);
        StartPooledCoroutine(CoUpdateEffect());
        BoardServices.quests.DailyQuestMakeDiscoxDisco();
    }

    /// <summary>The board cells at ring distance r from the centre: rows top to bottom, each left to right.</summary>
    public static void GetRingCells(Vector2Int center, int r, List<Vector2Int> into)
    {
        into.Clear();
        for (int y = center.y - r; y <= center.y + r; y++)
        {
            bool edgeRow = y == center.y - r || y == center.y + r;
            for (int x = center.x - r; x <= center.x + r; x++)
            {
                if (!edgeRow && x != center.x - r && x != center.x + r)
                    continue;
                if (GameValue.IsInMap(x, y))
                    into.Add(new Vector2Int(x, y));
            }
        }
    }

    public IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        if (map == null)
            yield break;
        m_goIcon?.SetActive(true);
        float endTime = GameClock.Time + Duration;
        map.PlayShake(ShakeBoosterDiscoxDisco);
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
                map.SetLockTime(x, y, Duration);
        }
        m_effectFusion = HeldParticle.Play(GameValue.EffectType.EffectDiscoDiscoFusion, Transform.Position, map.GetTransParentEffect(), 1f);
        BoardServices.PlaySound(CSVSoundInfo.Key.DiscoXDiscoFusionLaunch);
        m_goIcon?.SetActive(false);
        yield return new WaitForSeconds(GameValue.Booster_DiscoxDiscoFusion);

        BoardServices.PlayEffect(GameValue.EffectType.EffectDiscoDiscoFusionDestroy, Transform.Position, map.GetTransParentEffect(), 1f);
        m_effectFusion = m_effectFusion.Stop();
        int id = map.nextObjectEffectSequenceIndex;
        map.PlayShake(ShakeBoosterBombxBomb);
        Hit(map, m_pos, id);
        var ring = new List<Vector2Int>(4 * RingCount);
        // Rings keep to their own times (one every 0.075 s from the first), so frame steps never add up.
        float ringStart = GameClock.Time;
        for (int r = 0; r < RingCount; r++)
        {
            GetRingCells(m_pos, r, ring);
            foreach (Vector2Int c in ring)
                Hit(map, c, id);
            yield return WaitUntilTime(ringStart + (r + 1) * GameValue.Booster_DiscoxDiscoSpeedPerTile);
        }
        yield return WaitUntilTime(endTime);
        ReturnObject();
        map.CheckDropTile();
    }

    public override void ReturnObject()
    {
        m_effectFusion = m_effectFusion.Stop();
        base.ReturnObject();
    }

    private static void Hit(GameMap map, Vector2Int c, int id)
    {
        if (!GameValue.IsInMap(c.x, c.y))
            return;
        ObjectTile? t = map.GetTargetTile(c.x, c.y);
        t?.SetDamage(GameValue.DamageType.Booster, 1, t.color, id);
    }
}
