using Tapclear.Board;
using Tapclear.Data;

namespace Tapclear.Effects;

/// <summary>Base of everything that flies across the level and reports on arrival: a pooled object with its event row.</summary>
public class ObjectEvent : ObjectBase
{
    protected GameMap? m_parent;
    protected CSVObjectEventInfo? m_csv;

    public CSVObjectEventInfo? csv => m_csv;
    public GameMap? parent => m_parent;

    public override void GetObject(int key)
    {
        base.GetObject(key);
        m_csv = CSVManager.Inst.GetEventInfo(key);
    }

    public override void ReturnObject()
    {
        base.ReturnObject();
        if (m_csv != null)
            ObjectPool.Inst?.ReturnObject(ObjectPool.Type.Event, m_csv, this);
        m_csv = null;
        SceneObject.SetActive(false);
    }
}
