/*
 * Turns each accepted hit into a SpecialDamage event for the board and a timed puff, without
 * touching hit points. SetDamage queues the event and starts CoSetDamageAnimation, which swaps the
 * idle object for the damage one and ends in UpdateIcon, where IsEnableDamage picks the idle or
 * the end look. The coroutine handle is shared by SetDamage, the coroutine and OnDisable, so that
 * one puff runs at a time.
 */
using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>A puffer fish: every hit while it is on puffs it up and queues one bubble for the end of the turn.</summary>
public class ObjectTileSpecialFugu : ObjectTileSpecialFixed
{
    public const float PuffTime = 1.1f;

    public TweenController? m_goTcIdle;
    public TweenController? m_goTcDamage;
    public TweenController? m_goTcEnd;

    private Coroutine? m_coAniamtionDamage;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_goTcIdle?.Reset();
        m_goTcDamage?.Reset();
        m_goTcEnd?.Reset();
        base.Init(pos, layerIdx, parent);
        UpdateIcon();
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (!IsEnableDamage() || !IsDamageBy(type))
            return;
        m_parent?.AddEvent(GameValue.GameEventType.SpecialDamage, this, 0);
        // A hit during a puff restarts it at full length; otherwise the older coroutine would end
        // the new puff early.
        if (m_coAniamtionDamage != null)
            StopCoroutine(m_coAniamtionDamage);
        m_coAniamtionDamage = StartCoroutine(CoSetDamageAnimation());
    }

    private IEnumerator CoSetDamageAnimation()
    {
        m_goTcIdle?.Reset();
        m_goTcDamage?.Reset();
        m_goTcIdle?.SetStartOpenAni();
        m_goTcDamage?.SceneObject.SetActive(true);
        m_goTcDamage?.PlayTweenOpenAnim();
        m_goTcIdle?.SceneObject.SetActive(false);
        yield return new WaitForSeconds(PuffTime);
        m_goTcDamage?.SetEndOpenAnim();
        m_goTcIdle?.SceneObject.SetActive(true);
        m_goTcIdle?.PlayTweenOpenAnim();
        m_goTcDamage?.SceneObject.SetActive(false);
        // Cleared before the final redraw, so a later hit does not try to stop a finished
        // coroutine.
        m_coAniamtionDamage = null;
        // The fish may have been switched off during the wait; this replaces the idle look just
        // shown with the end look in that case.
        UpdateIcon();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_coAniamtionDamage != null)
            StopCoroutine(m_coAniamtionDamage);
        // Dropping the handle lets the next hit after re-enabling start afresh.
        m_coAniamtionDamage = null;
    }

    public override void UpdateIcon()
    {
        m_goTcDamage?.SceneObject.SetActive(false);
        bool on = IsEnableDamage();
        m_goTcIdle?.SceneObject.SetActive(on);
        m_goTcEnd?.SceneObject.SetActive(!on);
        if (on)
            m_goTcIdle?.PlayTweenOpenAnim();
        else
            m_goTcEnd?.PlayTweenCloseAnim();
    }
}
