using System.Numerics;
using Tapclear.Board;

namespace Tapclear.Effects;

/// <summary>A collected tile's mission event: reports one target at once and goes back to the pool.</summary>
public class ObjectEventMissionCollect : ObjectEvent
{
    public void Init(Vector3 worldPos, IEventEnd? target, GameMap? gameMap)
    {
        m_parent = gameMap;
        if (target != null && m_csv != null)
            target.EndEvent(m_csv, ObjectEventMission.EmptyParams);
        ReturnObject();
    }
}
