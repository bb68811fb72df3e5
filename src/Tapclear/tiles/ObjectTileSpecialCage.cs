using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Tiles;

/// <summary>
/// A cage over a piece: the piece inside can neither fall, nor join a group, nor be shuffled until boosters,
/// neighbouring matches or events break the cage.
/// </summary>
public class ObjectTileSpecialCage : ObjectTileSpecial
{
    public TweenController? m_goTweenNoMatchAni;

    /// <summary>The cage draws in the band of the layer below, just above the piece it holds.</summary>
    public override int layerDepthIdx => m_layerIdx - 1;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_goTweenNoMatchAni?.SetEndOpenAnim();
        base.Init(pos, layerIdx, parent);
        m_depthLineType = DepthLineType.Add;
        SetPos(m_pos);
    }

    public override void ShowNoMatchEffect() => m_goTweenNoMatchAni?.PlayTweenOpenAnim();

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        BoardServices.PlaySound(CSVSoundInfo.Key.CageDestroy);
    }

    public override void ReturnObject()
    {
        GameMap? map = m_parent;
        Vector2Int cell = m_pos;
        base.ReturnObject();
        if (map != null && GameValue.IsInMap(cell.x, cell.y))
            map.AddWaitTile(map.GetTargetTile(cell.x, cell.y));
    }
}
