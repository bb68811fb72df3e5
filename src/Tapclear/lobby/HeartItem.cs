/*
 * Shows one gift heart and passes taps on to the hearts page. Init binds the row to its data and
 * page, and must run before a tap can have an effect: both click handlers hand the row itself to
 * PageHeartBox.OnClickedGet through m_parent.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>One gift heart on the hearts page: from a team mate (with the sender's name) or from the game.</summary>
public sealed class HeartItem : Component
{
    public PageHeartBox? m_parent;
    public UILabel? m_goName;
    public UIButton? m_goBtGet;
    public BoxCollider? m_goCollider;
    public SceneObject? m_goFromUser;
    public SceneObject? m_goFromSystem;
    public UserHeartBoxData? m_userHeartBoxData;
    public TweenController? m_goTweenClicked;

    public BoxCollider? goCollider => m_goCollider;
    public UserHeartBoxData? userHeartBoxData => m_userHeartBoxData;

    public void Init(UserHeartBoxData data, PageHeartBox parent)
    {
        m_userHeartBoxData = data;
        m_parent = parent;
        // A sender id of 0 marks a gift from the game; its name label is left untouched because
        // that half of the row is hidden.
        bool fromUser = data.sendNid != 0;
        m_goFromUser?.SetActive(fromUser);
        m_goFromSystem?.SetActive(!fromUser);
        if (fromUser)
            m_goName?.SetParam(UILabel.Escape(data.sendNickName));
        if (m_goTweenClicked != null)
        {
            m_goTweenClicked.ResetTweenOpenAnim();
            m_goTweenClicked.PlayTweenOpenAnim();
        }
    }

    public void OnClickedGet() => m_parent?.OnClickedGet(this);

    public void OnClickedItem()
    {
        // Rewound first, so a second tap replays the pop from its start.
        if (m_goTweenClicked != null)
        {
            m_goTweenClicked.ResetTweenOpenAnim();
            m_goTweenClicked.PlayTweenOpenAnim();
        }
        m_parent?.OnClickedGet(this);
    }
}
