using Tapclear.Engine;

namespace Tapclear.Board;

/// <summary>A poolable board object: in use (taken from the pool, or a used cell frame) or free.</summary>
public class ObjectBase : Component
{
    protected bool m_isObjectOn;

    public bool isObjectOn => m_isObjectOn;

    /// <summary>The pool group whose free list holds the object, or null while it is handed out.</summary>
    internal ObjectGroup? m_freeIn;

    /// <summary>Gives the object back; the pooled kinds also return it to the pool and switch it off.</summary>
    public virtual void ReturnObject()
    {
        m_isObjectOn = false;
    }

    /// <summary>Takes the object for a data row key; the pooled kinds also load their row.</summary>
    public virtual void GetObject(int key)
    {
        m_isObjectOn = true;
    }
}
