using Tapclear.Engine;

namespace Tapclear.Data;

/// <summary>The object pool's groups, named by the data rows' preload lists; the pool derives from this.</summary>
public abstract class ObjectPoolKinds : Component
{
    /// <summary>The pool groups.</summary>
    public enum Type { None = -1, Tile = 0, Effect = 1, Event = 2, Max = 3 }
}

/// <summary>One entry of a static preload list: how many objects of a data row the pool prepares.</summary>
public class ObjectPreloadInfo
{
    public ObjectPoolKinds.Type type = ObjectPoolKinds.Type.None;
    public int key;
    public int count;

    public ObjectPreloadInfo()
    {
    }

    public ObjectPreloadInfo(ObjectPoolKinds.Type type, int key, int count)
    {
        this.type = type;
        this.key = key;
        this.count = count;
    }
}
