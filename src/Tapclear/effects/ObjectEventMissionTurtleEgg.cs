using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;

namespace Tapclear.Effects;

/// <summary>The baby turtle hatching from its egg and heading for the counter; its pop-out always takes the same time.</summary>
public class ObjectEventMissionTurtleEgg : ObjectEventMissionElastic
{
    /// <summary>The wait after the pop-out starts, whatever the pop-out tweens last.</summary>
    public const float HatchTime = 0.6f;

    public override void Init(string spriteName, Vector3 worldPosFrom, Vector3 worldPosTo, IEventEnd? target, GameMap? gameMap)
    {
        m_goTweenCreate?.SetStartOpenAni();
        createDuration = m_goTweenPostionCreate?.duration ?? 0f;
        base.Init(spriteName, worldPosFrom, worldPosTo, target, gameMap);
        BoardServices.PlaySound(CSVSoundInfo.Key.ClownFishCreate);
    }

    protected override IEnumerator CoCreate(float createTime) => CoCreatePopOut(HatchTime);
}
