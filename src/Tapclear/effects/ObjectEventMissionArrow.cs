using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>A straight mission flight: the icon flies from the tile to its counter and reports there.</summary>
public class ObjectEventMissionArrow : ObjectEvent
{
    public UISprite? m_goIcon;
    public TweenController? m_goTween;
    public TweenPosition? m_goTweenPos;
    protected IEventEnd? m_target;
    private IEventFlightTarget? m_flightTarget;

    /// <summary>The report target while the flight is in the air.</summary>
    public IEventEnd? target => m_target;

    public virtual void Init(string spriteName, Vector3 worldPosFrom, Vector3 worldPosTo, IEventEnd? target, GameMap? gameMap)
    {
        if (m_goIcon != null)
        {
            m_goIcon.spriteName = spriteName;
            m_goIcon.MakePixelPerfect();
        }
        ReleaseFlightTarget();
        m_target = target;
        m_parent = gameMap;
        m_flightTarget = target as IEventFlightTarget;
        m_flightTarget?.OnFlightStart();
        int point = m_csv?.gamePoint ?? 0;
        if (point > 0)
            m_parent?.AddEvent(GameValue.GameEventType.AddGamePoint, this, point);
        Transform? p = Transform.Parent;
        Vector3 from = p != null ? p.InverseTransformPoint(worldPosFrom) : worldPosFrom;
        Vector3 to = p != null ? p.InverseTransformPoint(worldPosTo) : worldPosTo;
        Transform.LocalPosition = from;
        if (m_goTweenPos != null)
        {
            m_goTweenPos.from = from;
            m_goTweenPos.to = to;
        }
        m_goTween?.PlayTweenOpenAnim();
        if (m_goTweenPos != null)
        {
            m_goTweenPos.ResetToBeginning();
            m_goTweenPos.PlayForward();
        }
        StartArrivalWait();
    }

    /// <summary>The straight flight lands when its position tween ends; flights that land otherwise replace this.</summary>
    protected virtual void StartArrivalWait() => StartCoroutine(CoWaitFlight());

    /// <summary>Waits for the position tween to switch itself off at its end (at once without a tween).</summary>
    private IEnumerator CoWaitFlight()
    {
        yield return null;
        while (m_goTweenPos != null && m_goTweenPos.enabled)
            yield return null;
        OnCallbackPosEnd();
    }

    public virtual void OnCallbackPosEnd()
    {
        ReleaseFlightTarget();
        if (m_target != null && m_csv != null)
            m_target.EndEvent(m_csv, ObjectEventMission.EmptyParams);
        m_goTweenPos?.onFinished.Clear();
        m_target = null;
        ReturnObject();
    }

    /// <summary>A flight given back before it landed reports nothing and no longer counts as on its way.</summary>
    public override void ReturnObject()
    {
        ReleaseFlightTarget();
        m_target = null;
        base.ReturnObject();
    }

    private void ReleaseFlightTarget()
    {
        IEventFlightTarget? t = m_flightTarget;
        m_flightTarget = null;
        t?.OnFlightEnd();
    }
}
