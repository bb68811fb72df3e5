using System.Numerics;
using Tapclear.Board;
using Tapclear.Engine;

namespace Tapclear.Effects;

/// <summary>A mission event that reports its arrival at once: one target less to collect.</summary>
public class ObjectEventMission : ObjectEvent
{
    public static readonly int[] EmptyParams = [];

    public void Init(Vector3 worldPos, IEventEnd? target, GameMap? gameMap)
    {
        m_parent = gameMap;
        Transform? p = Transform.Parent;
        Transform.LocalPosition = p != null ? p.InverseTransformPoint(worldPos) : worldPos;
        if (target != null && m_csv != null)
            target.EndEvent(m_csv, EmptyParams);
        ReturnObject();
    }
}
