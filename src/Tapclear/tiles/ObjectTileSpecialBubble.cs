using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>
/// A bubble over a piece: taps and boosters act on the piece beneath; the bubble bursts when that piece dies by a
/// tap, or when the bubble itself is tapped.
/// </summary>
public class ObjectTileSpecialBubble : ObjectTileSpecial
{
    public TweenController? m_goTweenNoMatchAni;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_goTweenNoMatchAni?.SetEndOpenAnim();
        base.Init(pos, layerIdx, parent);
    }

    public override void ShowNoMatchEffect() => m_goTweenNoMatchAni?.PlayTweenOpenAnim();

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (type != GameValue.DamageType.Booster)
        {
            base.SetDamage(type, damage, color, sequenceID);
            return;
        }
        // A booster hit passes through the bubble to the piece it holds.
        if (m_parent != null && GameValue.IsInMap(m_pos.x, m_pos.y))
            m_parent.GetTargetTile(m_pos.x, m_pos.y)?.SetDamage(type, damage, color, sequenceID);
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        BoardServices.PlaySound(EngineRandom.Range(0, 2) == 0 ? CSVSoundInfo.Key.BubbleDestroy1 : CSVSoundInfo.Key.BubbleDestroy2);
    }
}
