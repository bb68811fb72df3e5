/*
 * Uses the shared elastic flight but always plays the pop-out, even when its duration is zero.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;

namespace Tapclear.Effects;

/// <summary>The clown fish leaving its sea anemone for the counter.</summary>
public class ObjectEventMissionClownFish : ObjectEventMissionElastic
{
    public override void Init(string spriteName, Vector3 worldPosFrom, Vector3 worldPosTo, IEventEnd? target, GameMap? gameMap)
    {
        // Must be set before base.Init, which hands createDuration to the pop-out as its wait.
        createDuration = m_goTweenPostionCreate?.duration ?? 0f;
        base.Init(spriteName, worldPosFrom, worldPosTo, target, gameMap);
        BoardServices.PlaySound(CSVSoundInfo.Key.ClownFishCreate);
    }

    protected override IEnumerator CoCreate(float createTime) => CoCreatePopOut(createTime);
}
