namespace Tapclear;

/// <summary>
/// Base of the board effects: a pooled object carrying its effect row while in use. Kinds start their own
/// work in their Init after <see cref="GameMap.CreateEffect"/> has placed them.
/// </summary>
public class ObjectEffect : ObjectBase
{
    protected CSVObjectEffectInfo? m_csv;

    public CSVObjectEffectInfo? csv => m_csv;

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
