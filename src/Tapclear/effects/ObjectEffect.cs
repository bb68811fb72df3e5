using Tapclear.Board;
using Tapclear.Data;

namespace Tapclear.Effects;

/// <summary>
/// Base of the board effects: a pooled object carrying its effect row while in use. Kinds start their own
/// work in their Init after <see cref="GameMap.CreateEffect"/> has placed them.
/// </summary>
public class ObjectEffect : ObjectBase
{
    protected GameMap? m_parent;
    protected CSVObjectEffectInfo? m_csv;
    protected int m_sequenceID = -1;

    public CSVObjectEffectInfo? csv => m_csv;

    /// <summary>The explosion id the effect damages with; -1 while none is drawn.</summary>
    public int sequenceID { get => m_sequenceID; set => m_sequenceID = value; }

    public override void GetObject(int key)
    {
        base.GetObject(key);
        m_csv = CSVManager.Inst.GetEffectInfo(key);
    }

    public override void ReturnObject()
    {
        base.ReturnObject();
        if (m_csv != null)
            ObjectPool.Inst?.ReturnObject(ObjectPool.Type.Effect, m_csv, this);
        m_csv = null;
        m_sequenceID = -1;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Warm-up before play: the pool takes the effect, calls this with cell (0, 0) and no tiles, and gives it
    /// straight back, so that kinds can make their parts ahead of play.
    /// </summary>
    public virtual void InitPreload(Vector2Int pos, GameMap? gameMap)
    {
    }
}
