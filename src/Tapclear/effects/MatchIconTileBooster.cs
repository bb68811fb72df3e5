using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>The flying copy of a booster while a booster group combines; one face per booster tile key.</summary>
public class MatchIconTileBooster : Component
{
    public const int IconCount = 9;

    public UISprite?[] m_icons = new UISprite?[IconCount];
    public TweenController?[] m_iconTweens = new TweenController?[IconCount];
    public TweenPosition? m_tweenPos;
    public Transform? m_trans;

    protected override void Awake() => m_trans = Transform;

    public void Init(ObjectTile tile, EffectTweener tweener, Vector3 worldPosFrom, Vector3 worldPosTo, GameMap gameMap)
    {
        Transform? parent = Transform.Parent;
        Vector3 from = parent != null ? parent.InverseTransformPoint(worldPosFrom) : worldPosFrom;
        Vector3 to = parent != null ? parent.InverseTransformPoint(worldPosTo) : worldPosTo;
        int idx = CSVObjectTileInfo.GetBoosterTypeIdx((CSVObjectTileInfo.Type)(tile.csv?.key ?? 0));
        for (int i = 0; i < m_icons.Length; i++)
        {
            UISprite? s = m_icons[i];
            if (s == null)
                continue;
            s.depth = tile.depth;
            s.SceneObject.SetActive(i == idx);
            if (i == idx)
                (i < m_iconTweens.Length ? m_iconTweens[i] : null)?.PlayTweenOpenAnim();
        }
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
}
