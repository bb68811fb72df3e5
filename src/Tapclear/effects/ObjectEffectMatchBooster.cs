/*
 * Turns a matched group into one booster tile. The base class's Init fills the group and starts
 * CoUpdateEffect, which flies the icons to the tapped cell, hides them, creates a tile picked from
 * the effect row's parameters, and after a short wait returns itself and lets the board drop.
 */
using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>A tapped normal group of five or more flies into the tapped cell, which then gets a booster tile.</summary>
public class ObjectEffectMatchBooster : ObjectEffectMatchIcons<MatchIconTileNormal>
{
    private readonly List<int> m_keys = new();

    public override IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        if (map == null)
            yield break;
        EffectTweener tweener = EffectManager.GetMatchCombineTweener();
        float d = tweener.duration;
        // The lock covers both waits of this coroutine, the flight and the pause after it, so the
        // group's tiles stay put until about the drop check.
        FlyIcons(map, tweener, d + GameValue.Tile_MatchTimeAfterLock);
        yield return new WaitForSeconds(d);

        HideIcons();
        m_keys.Clear();
        if (m_csv != null)
        {
            if (m_csv.param00 > 0) m_keys.Add(m_csv.param00);
            if (m_csv.param01 > 0) m_keys.Add(m_csv.param01);
            if (m_csv.param02 > 0) m_keys.Add(m_csv.param02);
        }
        // The warm-up passes an empty group, which must not leave a tile on the board or play a
        // sound.
        if (m_keys.Count > 0 && m_target.Count > 0)
        {
            // Shuffling and taking the first key is a random pick among the positive parameters; a
            // single key is simply taken.
            BaseShuffle.ShuffleList(m_keys);
            CSVObjectTileInfo? row = CSVManager.Inst.GetTileInfo(m_keys[0]);
            ObjectTile? created = row != null ? map.CreateTile(m_pos.x, m_pos.y, GameValue.Map_LayerTile, row) : null;
            GameValue.EffectType particle = m_csv?.key switch
            {
                (int)CSVObjectEffectInfo.Type.MatchTo_Rocket => GameValue.EffectType.EffectNormalMatchToRocket,
                (int)CSVObjectEffectInfo.Type.MatchTo_Bomb => GameValue.EffectType.EffectNormalMatchToBomb,
                _ => GameValue.EffectType.EffectNormalMatchToDisco,
            };
            BoardServices.PlayEffect(particle, Transform.Position, created?.Transform, 1f);
            BoardServices.PlaySound(CSVSoundInfo.Key.TileToBooster);
        }
        yield return new WaitForSeconds(GameValue.Tile_MatchTimeAfterLock);
        ReturnObject();
        map.CheckDropTile();
    }
}
