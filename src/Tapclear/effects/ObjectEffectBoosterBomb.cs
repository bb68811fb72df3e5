/*
 * Runs a bomb blast as one pooled coroutine: Init stores the cell and starts CoUpdateEffect, which
 * locks the square, waits out the fuse, hits the cells and gives the effect back. The effect row
 * sets the size through param00, while its key picks the 7x7 or the 3x3 look, fuse and shake. The
 * drop check comes last, when the hits are done and the effect has been returned.
 */
using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Effects;

/// <summary>A bomb: after its fuse every cell of the square around it takes one booster hit at once.</summary>
public class ObjectEffectBoosterBomb : ObjectEffectBooster
{
    public TweenController? m_goTweenIconBomb;

    public override void Init(Vector2Int pos, GameMap parent)
    {
        base.Init(pos, parent);
        StartPooledCoroutine(CoUpdateEffect());
    }

    public void LoadEffect()
    {
    }

    public void InitEffect()
    {
    }

    /// <summary>The square of a bomb of that side at the cell, clipped to the board.</summary>
    public static void GetArea(Vector2Int pos, int side, out int minX, out int maxX, out int minY, out int maxY)
    {
        // Integer division keeps the square centred on the cell, so an even side shrinks: 7 gives
        // half 3, 3 gives 1 and 4 also gives 1. At x = 1 with half 3, minX is max(-2, 0) = 0.
        int half = (side - 1) / 2;
        minX = Math.Max(pos.x - half, 0);
        maxX = Math.Min(pos.x + half, GameValue.Tile_CountX - 1);
        minY = Math.Max(pos.y - half, 0);
        maxY = Math.Min(pos.y + half, GameValue.Tile_CountY - 1);
    }

    public IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        if (map == null)
            yield break;
        GetArea(m_pos, m_csv?.param00 ?? 3, out int minX, out int maxX, out int minY, out int maxY);
        bool big = m_csv?.key == (int)CSVObjectEffectInfo.Type.BoosterBombxBomb;
        if (big)
        {
            m_goTweenIconBomb?.SceneObject.SetActive(false);
            BoardServices.PlayEffect(GameValue.EffectType.EffectBoosterBombReady7x7, Transform.Position, map.GetTransParentEffect(), 1f);
            BoardServices.PlaySound(CSVSoundInfo.Key.BombXBombFusionLaunch);
        }
        else
        {
            if (m_goTweenIconBomb != null)
            {
                m_goTweenIconBomb.SceneObject.SetActive(true);
                m_goTweenIconBomb.PlayTweenOpenAnim();
            }
            BoardServices.PlayEffect(GameValue.EffectType.EffectBoosterBombReady3x3, Transform.Position, map.GetTransParentEffect(), 1f);
        }
        float fuse = big ? GameValue.Booster_BombDestoryTime7x7 : GameValue.Booster_BombDestoryTime3x3;
        // The lock takes its length from the same value as the wait below, so the two end
        // together.
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
                map.SetLockTime(x, y, fuse);
        }
        yield return new WaitForSeconds(fuse);

        map.PlayShake(big ? ShakeBoosterBombxBomb : ShakeBoosterBomb);
        if (!big)
            m_goTweenIconBomb?.SceneObject.SetActive(false);
        // A starter may have set an id already; only -1 draws a new one. This has to come before
        // the loop, as HitCell passes the id with its damage.
        if (m_sequenceID == -1)
            m_sequenceID = map.nextObjectEffectSequenceIndex;
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
                HitCell(x, y, false);
        }
        BoardServices.PlayEffect(big ? GameValue.EffectType.EffectBoosterBombExplore7x7 : GameValue.EffectType.EffectBoosterBombExplore3x3,
            Transform.Position, map.GetTransParentEffect(), 1f);
        // The fuse has run out: the effect goes back at the next frame.
        yield return null;
        // Clears m_csv and the id, so nothing after this may read them; the drop check uses the
        // local map.
        ReturnObject();
        map.CheckDropTile();
    }
}
