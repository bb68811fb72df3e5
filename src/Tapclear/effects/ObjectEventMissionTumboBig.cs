/*
 * Plays a rising tween alongside the common flight: Init rewinds it before the base set-up, and
 * CoMove starts it beside the base movement.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;

namespace Tapclear.Effects;

/// <summary>The big Tumbo figure flying to the counter, rising as it moves.</summary>
public class ObjectEventMissionTumboBig : ObjectEventMissionElastic
{
    public TweenController? m_goTcUpTarget;

    public override void Init(string spriteName, Vector3 worldPosFrom, Vector3 worldPosTo, IEventEnd? target, GameMap? gameMap)
    {
        m_goTcUpTarget?.Reset();
        base.Init(spriteName, worldPosFrom, worldPosTo, target, gameMap);
    }

    protected override IEnumerator CoMove()
    {
        // Started on its own rather than yielded, so the rise overlaps the movement.
        StartPooledCoroutine(base.CoMove());
        m_goTcUpTarget?.PlayTweenOpenAnim();
        yield break;
    }
}
