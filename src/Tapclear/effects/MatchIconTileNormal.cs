using System.Numerics;
using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>The flying copy of a normal tile while its group merges into a booster.</summary>
public class MatchIconTileNormal : Component
{
    public UISprite? m_icon;
    public UISprite? m_iconLightBg;
    public TweenPosition? m_tweenPos;
    public Transform? m_trans;

    protected override void Awake() => m_trans = Transform;

    public void Init(ObjectTile tile, EffectTweener tweener, Vector3 worldPosFrom, Vector3 worldPosTo, GameMap gameMap)
    {
        Transform? parent = Transform.Parent;
        Vector3 from = parent != null ? parent.InverseTransformPoint(worldPosFrom) : worldPosFrom;
        Vector3 to = parent != null ? parent.InverseTransformPoint(worldPosTo) : worldPosTo;
        if (m_icon != null)
        {
            m_icon.spriteName = tile is ObjectTileNormal n ? n.currSpriteName : tile.csv?.spriteName ?? "";
            m_icon.depth = tile.depth;
        }
        if (m_iconLightBg != null)
            m_iconLightBg.depth = tile.depth - 1;
        Transform.LocalPosition = from;
        if (m_tweenPos != null)
        {
            m_tweenPos.from = from;
            m_tweenPos.to = to;
            m_tweenPos.duration = tweener.duration;
            m_tweenPos.delay = tweener.delay;
            m_tweenPos.animationCurve = tweener.animationCurve;
            m_tweenPos.ResetToBeginning();
            m_tweenPos.PlayForward();
        }
    }

    public void Stop()
    {
    }
}
