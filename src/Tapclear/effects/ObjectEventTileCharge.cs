using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// A charge ball of a dying tile's colour flying to the collecting tile it was sent to; the tile takes the hit
/// when the ball lands. The flight lasts one second per world unit of distance, at least half a second.
/// </summary>
public class ObjectEventTileCharge : ObjectEventMissionArrow
{
    public const float MinDuration = 0.5f;
    public const float MaxDuration = 100f;

    /// <summary>One ball per colour, in colour order; only the dying tile's colour shows.</summary>
    public EffectParticle[] m_goEpDamageBall = [];

    public IEventEnd? targetEventEnd { get => m_target; set => m_target = value; }

    /// <summary>Virtual units of the UI in one world unit of the reference screen (half its height).</summary>
    public const float VirtualUnitsPerWorldUnit = UIRoot.DEFAULT_HEIGHT * 0.5f;

    /// <summary>The flight time for a distance in world units of the reference screen.</summary>
    public static float GetDuration(float worldDistance) => Math.Clamp(worldDistance, MinDuration, MaxDuration);

    /// <summary>
    /// The distance of two points in world units of the reference screen: measured in the UI root's virtual
    /// units (or the points' own space without a root), so the time does not change with the screen's shape.
    /// </summary>
    public static float WorldDistance(Vector3 worldFrom, Vector3 worldTo)
    {
        UIRoot? root = UIRoot.current;
        if (root != null)
        {
            worldFrom = root.Transform.InverseTransformPoint(worldFrom);
            worldTo = root.Transform.InverseTransformPoint(worldTo);
        }
        return Vector3.Distance(worldFrom, worldTo) / VirtualUnitsPerWorldUnit;
    }

    public void Init(CSVObjectTileInfo csvTileInfo, Vector3 worldFrom, Vector3 worldTo, IEventEnd target, GameMap board)
    {
        if (m_goTweenPos != null)
            m_goTweenPos.duration = GetDuration(WorldDistance(worldFrom, worldTo));
        base.Init(csvTileInfo.spriteName, worldFrom, worldTo, target, board);
        SceneObject? depth = board.m_goEffectDepthWidget?.SceneObject;
        int color = (int)csvTileInfo.tileColor;
        for (int i = 0; i < m_goEpDamageBall.Length; i++)
        {
            EffectParticle ball = m_goEpDamageBall[i];
            ball.m_goInitTarget = depth;
            bool show = i == color;
            ball.SceneObject.SetActive(show);
            if (show)
            {
                ball.Init(depth, RenderQueueModifier.renderType.front);
                ball.Play();
            }
        }
    }

    /// <summary>The colour of the ball shown, or -1.</summary>
    public int shownBall
    {
        get
        {
            for (int i = 0; i < m_goEpDamageBall.Length; i++)
            {
                if (m_goEpDamageBall[i].SceneObject.ActiveSelf)
                    return i;
            }
            return -1;
        }
    }
}
