using System.Numerics;
using Tapclear.Board;

namespace Tapclear.Effects;

/// <summary>A mission event that reports an increase of one at once.</summary>
public class ObjectEventMissionAdd : ObjectEvent
{
    private static readonly int[] s_addOne = [1];

    public virtual void Init(Vector3 worldPos, IEventEnd? target, GameMap? gameMap)
    {
        m_parent = gameMap;
        if (target != null && m_csv != null)
            target.EndEvent(m_csv, s_addOne);
        ReturnObject();
    }
}
