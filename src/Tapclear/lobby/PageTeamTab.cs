using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>Base of the team page's tabs: sideways drags on a tab still swipe between lobby pages.</summary>
public class PageTeamTab : Component
{
    public PageTeam? m_parent;

    public virtual void Init(PageTeam parent)
    {
        m_parent = parent;
        InitDragHorizontal();
    }

    /// <summary>The team page is being hidden.</summary>
    public virtual void InitTabForShowDisable()
    {
    }

    /// <summary>Every touch box under the tab, inactive ones too, forwards sideways drags to the page list.</summary>
    public void InitDragHorizontal()
    {
        UIScrollView? horizontal = m_parent?.m_parent?.m_goScrollView;
        if (horizontal == null)
            return;
        foreach (BoxCollider box in SceneObject.GetComponentsInChildren<BoxCollider>(true))
        {
            UIDragScrollViewDouble forward = box.SceneObject.GetComponent<UIDragScrollViewDouble>() ?? box.SceneObject.AddComponent<UIDragScrollViewDouble>();
            forward.scrollViewHorizontal = horizontal;
        }
    }

    /// <summary>A row's collider forwards vertical drags to the list and sideways ones to the page list.</summary>
    protected void ForwardDrags(SceneObject? collider, UIScrollVertical? list)
    {
        if (collider == null)
            return;
        UIDragScrollViewDouble forward = collider.GetComponent<UIDragScrollViewDouble>() ?? collider.AddComponent<UIDragScrollViewDouble>();
        forward.scrollViewVertical = list?.scrollViewVertical;
        forward.scrollViewHorizontal = m_parent?.m_parent?.m_goScrollView;
    }
}
