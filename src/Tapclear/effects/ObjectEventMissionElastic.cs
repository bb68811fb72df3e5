using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// A creature's mission flight: it pops out of its cell, sags a little, then springs to its counter along a bowed
/// path while shrinking, and reports when the straight part of the move ends.
/// </summary>
public class ObjectEventMissionElastic : ObjectEventMissionArrow
{
    /// <summary>How far (downwards, in the parent's units) the creature sags before the move.</summary>
    public const float waitMoveRangeY = -40f;
    /// <summary>The share of the sag that runs before the move cuts it.</summary>
    public const float MoveWaitRate = 0.75f;
    /// <summary>Where along the move the bow is measured.</summary>
    public const float CurveSampleRate = 0.3f;
    /// <summary>How far below the start the bow dips.</summary>
    public const float CurveBowHeight = 120f;
    /// <summary>Flight speed in the event parent's units per second.</summary>
    public const float MoveSpeed = 2052f;

    public TweenController? m_goTweenCreate;
    public TweenScale? m_goTweenScaleCreate;
    public TweenPosition? m_goTweenPostionCreate;
    public TweenPosition? m_goTweenPostionMoveCurveX;
    public TweenPosition? m_goTweenPostionMoveCurveY;
    public TweenScale? m_goTweenScaleMove;
    public TweenPosition? m_goTweenPositionMoveWait;
    public float endSizeRate = 0.66f;
    public float createDuration;

    protected Vector3 m_worldFrom;
    protected Vector3 m_worldTo;
    private Action? m_onArrive;
    private float m_moveDuration;

    /// <summary>The move time of the last flight (distance over the flight speed).</summary>
    public float moveDuration => m_moveDuration;

    protected override void Awake()
    {
        base.Awake();
        OnCreateObject();
    }

    /// <summary>Runs once when the event object is made.</summary>
    protected virtual void OnCreateObject() => m_onArrive = OnCallbackPosEnd;

    public override void Init(string spriteName, Vector3 worldPosFrom, Vector3 worldPosTo, IEventEnd? target, GameMap? gameMap)
    {
        base.Init(spriteName, worldPosFrom, worldPosTo, target, gameMap);
        m_goTween?.Reset();
        if (m_goTweenScaleMove != null)
            m_goTweenScaleMove.enabled = false;
        Transform.LocalScale = Vector3.One;
        m_goTweenCreate?.Reset();
        if (m_goTweenPostionMoveCurveX != null)
        {
            m_onArrive ??= OnCallbackPosEnd;
            m_goTweenPostionMoveCurveX.SetOnFinished(m_onArrive);
        }
        Create(worldPosFrom, worldPosTo, createDuration);
    }

    /// <summary>The flight lands through the move tween's finish, never through the straight arrow's wait.</summary>
    protected override void StartArrivalWait() { }

    public override void OnCallbackPosEnd()
    {
        m_goTweenPostionMoveCurveX?.onFinished.Clear();
        // The straight part can end a moment before the shrink in the same frame: land at the end size.
        if (m_goTweenScaleMove != null && m_goTweenScaleMove.enabled)
        {
            m_goTweenScaleMove.Sample(1f, true);
            m_goTweenScaleMove.enabled = false;
        }
        base.OnCallbackPosEnd();
    }

    public void Create(Vector3 worldPosFrom, Vector3 worldPosTo, float createTime)
    {
        m_worldFrom = worldPosFrom;
        m_worldTo = worldPosTo;
        StartPooledCoroutine(CoCreate(createTime));
    }

    protected virtual IEnumerator CoCreate(float createTime)
    {
        PlaceAtStart();
        if (createTime != 0f)
        {
            m_goTweenCreate?.PlayTweenOpenAnim();
            yield return new WaitForSeconds(createTime);
        }
        else
        {
            m_goTweenCreate?.SetEndCloseAnim();
        }
        yield return CoSag();
    }

    /// <summary>The creatures' pop-out: always played, then the given wait, then the sag.</summary>
    protected IEnumerator CoCreatePopOut(float wait)
    {
        PlaceAtStart();
        m_goTweenCreate?.PlayTweenOpenAnim();
        yield return new WaitForSeconds(wait);
        yield return CoSag();
    }

    private void PlaceAtStart()
    {
        Transform? p = Transform.Parent;
        Transform.LocalPosition = p != null ? p.InverseTransformPoint(m_worldFrom) : m_worldFrom;
    }

    private IEnumerator CoSag()
    {
        MoveWait();
        yield return new WaitForSeconds(MoveWaitRate * (m_goTweenPositionMoveWait?.duration ?? 0f));
        MoveWaitEnd();
    }

    public void MoveWait()
    {
        if (m_goTweenPositionMoveWait == null)
            return;
        Vector3 pos = Transform.LocalPosition;
        m_goTweenPositionMoveWait.from = pos;
        m_goTweenPositionMoveWait.to = pos + new Vector3(0f, waitMoveRangeY, 0f);
        m_goTweenPositionMoveWait.ResetToBeginning();
        m_goTweenPositionMoveWait.PlayForward();
    }

    public void MoveWaitEnd()
    {
        if (m_goTweenPositionMoveWait != null)
            m_goTweenPositionMoveWait.enabled = false;
        StartPooledCoroutine(CoMove());
    }

    protected virtual IEnumerator CoMove()
    {
        Vector3 from = Transform.LocalPosition;
        Transform? p = Transform.Parent;
        Vector3 to = p != null ? p.InverseTransformPoint(m_worldTo) : m_worldTo;
        float t = Vector3.Distance(from, to) / MoveSpeed;
        m_moveDuration = t;
        if (m_goTweenScaleMove != null)
        {
            m_goTweenScaleMove.from = Transform.LocalScale;
            m_goTweenScaleMove.to = Vector3.One * endSizeRate;
            m_goTweenScaleMove.duration = t;
        }
        if (m_goTweenPostionMoveCurveX != null)
        {
            m_goTweenPostionMoveCurveX.from = from;
            m_goTweenPostionMoveCurveX.to = to;
            m_goTweenPostionMoveCurveX.duration = t;
            m_goTweenPostionMoveCurveX.Sample(CurveSampleRate, false);
            float y30 = m_goTweenPostionMoveCurveX.value.Y;
            if (m_goTweenPostionMoveCurveY != null)
            {
                m_goTweenPostionMoveCurveY.to = new Vector3(0f, from.Y - y30 - CurveBowHeight, 0f);
                m_goTweenPostionMoveCurveY.duration = t;
            }
            // The sample moved the creature; the move starts from where the sag left it.
            Transform.LocalPosition = from;
        }
        TweenPosition[]? closePos = m_goTweenCreate?.tweenCloseAnim?.tweenPositionList;
        if (closePos != null)
        {
            foreach (TweenPosition tp in closePos)
            {
                if (tp != null)
                    tp.duration = t;
            }
        }
        m_goTweenCreate?.PlayTweenCloseAnim();
        m_goTween?.PlayTweenOpenAnim();
        if (m_goTweenScaleMove != null)
        {
            m_goTweenScaleMove.ResetToBeginning();
            m_goTweenScaleMove.PlayForward();
        }
        if (m_goTweenPostionMoveCurveX == null)
            OnCallbackPosEnd();
        yield break;
    }
}
