/*
 * Plays one hammer blow on one cell. Init stores the cell and the world points and starts
 * CoUpdateEffect, which runs the whole sequence in order: flight in, pause, swing, strike, pause
 * and flight back. CoMove does both flights. Only after the object has been returned is the board
 * asked to update its state.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>The hammer: flies in, swings, strikes the cell's tile once and flies back.</summary>
public class ObjectEffectInGameHammer : ObjectEffect
{
    public const string AniStopName = "Ani_booster_hammer_stop";
    public const string AniAttackName = "Ani_booster_hammer_attack";

    /// <summary>How high the hammer's inner offset rises over the flight in.</summary>
    public const float CurveHeight = 70f;

    /// <summary>Screen shake kind of the strike.</summary>
    public const int ShakeIngameHammer = 1;

    protected Vector2Int m_pos;
    protected Vector3 m_worldPosFrom;
    protected Vector3 m_worldPosTo;
    /// <summary>The inner object that carries the offset laid over the flight; may be absent.</summary>
    public Transform? m_goTweenCurve;
    /// <summary>The swing animator; may be absent.</summary>
    public Animator? m_goAniAttack;

    public void Init(Vector2Int pos, Vector3 worldPosFrom, Vector3 worldPosTo, GameMap? parent)
    {
        m_pos = pos;
        m_worldPosFrom = worldPosFrom;
        m_worldPosTo = worldPosTo;
        m_parent = parent;
        m_goAniAttack?.Play(AniStopName);
        StartPooledCoroutine(CoUpdateEffect());
    }

    /// <summary>
    /// The main object moves in a straight line while the inner one rises along a quarter sine,
    /// fast at first and then levelling off: with a top of 70, halfway through it is at about 49.5.
    /// A top of 0, as on the way back, holds the inner offset at 0. A duration of zero skips the
    /// loop and goes straight to the end.
    /// </summary>
    private IEnumerator CoMove(Vector3 from, Vector3 to, float curveTop, float duration)
    {
        float start = GameClock.Time;
        while (GameClock.Time < start + duration)
        {
            float k = (GameClock.Time - start) / duration;
            Transform.LocalPosition = Vector3.Lerp(from, to, k);
            if (m_goTweenCurve != null)
                m_goTweenCurve.LocalPosition = new Vector3(0f, curveTop * MathF.Sin(k * MathF.PI * 0.5f), 0f);
            yield return null;
        }
        // The last frame of the loop falls short of the end, so the exact end values are set here.
        Transform.LocalPosition = to;
        if (m_goTweenCurve != null)
            m_goTweenCurve.LocalPosition = new Vector3(0f, curveTop, 0f);
    }

    public IEnumerator CoUpdateEffect()
    {
        // The flight is written to LocalPosition, so the world points are first brought into the
        // parent's space.
        Transform? p = Transform.Parent;
        Vector3 from = p != null ? p.InverseTransformPoint(m_worldPosFrom) : m_worldPosFrom;
        Vector3 to = p != null ? p.InverseTransformPoint(m_worldPosTo) : m_worldPosTo;
        Transform.LocalPosition = from;
        BoardServices.PlaySound(CSVSoundInfo.Key.HammerIn);
        yield return CoMove(from, to, CurveHeight, GameValue.IngameItem_HammerDuration);
        yield return new WaitForSeconds(GameValue.IngameItem_HammerWaitAttack);
        m_goAniAttack?.Play(AniAttackName);
        BoardServices.PlaySound(CSVSoundInfo.Key.HammerHit);
        // The damage waits for the moment in the swing animation at which the hammer comes down.
        yield return new WaitForSeconds(GameValue.IngameItem_HammerAttackInAni);
        // The tile is looked up at the strike, not in Init, so the hit lands on whatever the cell
        // holds by then. An empty cell takes no damage, but the hit particle and the shake still
        // play.
        ObjectTile? tile = m_parent?.GetTargetTile(m_pos.x, m_pos.y);
        tile?.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.None, -1);
        if (m_parent != null)
            BoardServices.PlayEffect(GameValue.EffectType.EffectIngameHammerHit, m_parent.GetWorldPosition(m_pos.x, m_pos.y), Transform, 1f);
        m_parent?.PlayShake(ShakeIngameHammer);
        yield return new WaitForSeconds(0.5f);
        BoardServices.PlaySound(CSVSoundInfo.Key.HammerOut);
        yield return CoMove(to, from, 0f, GameValue.IngameItem_HammerReverseDuration);
        // The map is kept in a local so that the update after ReturnObject does not depend on what
        // the returned object still holds.
        GameMap? map = m_parent;
        ReturnObject();
        map?.UpdateStateObject(GameValue.TileSpecialType.None);
    }
}
