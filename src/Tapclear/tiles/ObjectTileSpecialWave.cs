using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Tiles;

/// <summary>A wave lying over the board: tiles fall through it; a hit makes every wave around it ripple.</summary>
public class ObjectTileSpecialWave : ObjectTileSpecial, IRippleTile
{
    public TweenController? m_goTcImpact;

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        PlayEffectAt(GameValue.EffectType.TileWaveDestroy, Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.WaveDestroy);
        CheckNearAnimationImpact();
    }

    public void CheckNearAnimationImpact() => RippleAround<ObjectTileSpecialWave>();

    public void OnAnimationImpact() => m_goTcImpact?.PlayTweenOpenAnim();
}
