using System.Numerics;
using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>The flying copy of a tapped tile while its group flies into the tapped cell.</summary>
public abstract class MatchIcon : Component
{
    public TweenPosition? m_tweenPos;
    public Transform? m_trans;

    protected override void Awake() => m_trans = Transform;

    /// <summary>Shows the tile's face and starts the flight from the tile's place to the tapped cell.</summary>
    public void Init(ObjectTile tile, EffectTweener tweener, Vector3 worldPosFrom, Vector3 worldPosTo, GameMap gameMap)
    {
        Transform? parent = Transform.Parent;
        Vector3 from = parent != null ? parent.InverseTransformPoint(worldPosFrom) : worldPosFrom;
        Vector3 to = parent != null ? parent.InverseTransformPoint(worldPosTo) : worldPosTo;
        ShowFace(tile);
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

    /// <summary>Ends the flight before the icon is hidden.</summary>
    public virtual void Stop()
    {
    }

    /// <summary>Makes the icon look like the tile.</summary>
    protected abstract void ShowFace(ObjectTile tile);
}
