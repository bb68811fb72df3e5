/*
 * Merges a group of boosters and hands over to a combined effect. After the icons have flown in
 * and been hidden, CoUpdateEffect creates the effect whose row is named by param00 at the tapped
 * cell, starts it, and then returns itself and lets the board drop.
 */
using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>A tapped booster group flies together, then the combination effect named by the row starts at the tapped cell.</summary>
public class ObjectEffectMatchEffectBooster : ObjectEffectMatchIcons<MatchIconTileBooster>
{
    public override IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        if (map == null)
            yield break;
        EffectTweener tweener = EffectManager.GetMatchCombineTweener();
        float d = tweener.duration;
        // The sum of the three waits below, so the group's tiles stay locked for as long as this
        // effect runs.
        float lockTime = d + GameValue.Tile_MatchTimeAfterLock + GameValue.Booster_MatchCompleteTime;
        FlyIcons(map, tweener, lockTime);
        yield return new WaitForSeconds(d);

        BoardServices.PlayEffect(GameValue.EffectType.EffectBoosterMatch, Transform.Position, map.GetTransParentEffect(), 1f);
        BoardServices.PlaySound(CSVSoundInfo.Key.BoosterXBoosterCombine);
        HideIcons();
        yield return new WaitForSeconds(GameValue.Booster_MatchCompleteTime);

        CSVObjectEffectInfo? row = m_csv != null ? CSVManager.Inst.GetEffectInfo(m_csv.param00) : null;
        // The new effect is started only if it is an ObjectEffectBooster; with no row nothing
        // follows, but this effect still finishes normally.
        if (row != null && map.CreateEffect(m_pos.x, m_pos.y, row) is ObjectEffectBooster effect)
            effect.Init(m_pos, map);
        yield return new WaitForSeconds(GameValue.Tile_MatchTimeAfterLock);
        ReturnObject();
        map.CheckDropTile();
    }
}
