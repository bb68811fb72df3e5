using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>
/// Base of the lobby's pages. A page sits in the swiped page list; its full-size background collider (and every
/// other touch box on it) forwards sideways drags to the list, so a swipe that starts anywhere on a page moves
/// between pages.
/// </summary>
public class PageBase : Component
{
    public PageList? m_parent;
    /// <summary>The page's full-size background collider.</summary>
    public BoxCollider? m_goPageCollider;

    public UIScrollView? scrollViewHorizontal => m_parent?.scrollViewHorizontal;

    /// <summary>Called on every lobby entry.</summary>
    public virtual void Init(PageList parent)
    {
        m_parent = parent;
        InstallDragForward();
    }

    /// <summary>The page list starts showing (true) or hiding (false) this page.</summary>
    public virtual void ShowThisPage(bool isShow)
    {
    }

    /// <summary>A menu-driven move onto this page has ended.</summary>
    public virtual void OnFinishedShowPage()
    {
    }

    /// <summary>Stretches the background collider across the page width.</summary>
    public void InitPageWidth(int pageWidth)
    {
        if (m_goPageCollider == null)
            return;
        Vector3 scale = m_goPageCollider.Transform.LocalScale;
        m_goPageCollider.Transform.LocalScale = new Vector3(pageWidth, scale.Y, scale.Z);
    }

    /// <summary>Gives every touch box of the page a forwarder to the page list's scroll view (added when missing).</summary>
    protected void InstallDragForward()
    {
        UIScrollView? horizontal = scrollViewHorizontal;
        if (horizontal == null)
            return;
        foreach (BoxCollider box in SceneObject.GetComponentsInChildren<BoxCollider>(true))
        {
            UIDragScrollViewDouble forward = box.SceneObject.GetComponent<UIDragScrollViewDouble>()
                                             ?? box.SceneObject.AddComponent<UIDragScrollViewDouble>();
            forward.scrollViewHorizontal = horizontal;
        }
    }
}
