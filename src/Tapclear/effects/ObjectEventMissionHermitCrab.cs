/*
 * Runs a mission flight whose pop-out opens with its start animation, and whose pop-out wait
 * counts the tween's delay as well as its duration.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;

namespace Tapclear.Effects;

/// <summary>The hermit crab leaving its shell for the counter.</summary>
public class ObjectEventMissionHermitCrab : ObjectEventMissionElastic
{
    public override void Init(string spriteName, Vector3 worldPosFrom, Vector3 worldPosTo, IEventEnd? target, GameMap? gameMap)
    {
        m_goTweenCreate?.SetStartOpenAni();
        // CoCreate waits on this field, not on its createTime argument; a 0.2 s delay and a 0.3 s
        // duration give 0.5 s.
        createDuration = (m_goTweenPostionCreate?.duration ?? 0f) + (m_goTweenPostionCreate?.delay ?? 0f);
        base.Init(spriteName, worldPosFrom, worldPosTo, target, gameMap);
        BoardServices.PlaySound(CSVSoundInfo.Key.ClownFishCreate);
    }

    protected override IEnumerator CoCreate(float createTime) => CoCreatePopOut(createDuration);
}
