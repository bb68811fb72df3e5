namespace Tapclear.Board;

public partial class ObjectPool
{
    /// <summary>The pool groups.</summary>
    public enum Type { None = -1, Tile = 0, Effect = 1, Event = 2, Max = 3 }
}

/// <summary>One entry of a static preload list: how many objects of a data row the pool prepares.</summary>
public class ObjectPreloadInfo
{
    public ObjectPool.Type type = ObjectPool.Type.None;
    public int key;
    public int count;

    public ObjectPreloadInfo()
    {
    }

    public ObjectPreloadInfo(ObjectPool.Type type, int key, int count)
    {
        this.type = type;
        this.key = key;
        this.count = count;
    }
}
