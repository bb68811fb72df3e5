/*
 * Fills one friend row of the strip from a FriendInfo (name, picture) and a LevelRankInfo (record,
 * own row or not). LevelRankingUI calls Init again on the same row object for a new ranking, so
 * every part that can differ has to be set on each call.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>One friend on the per-level strip: place, nickname, best score and profile picture.</summary>
public sealed class LevelRankingItem : Component
{
    public UILabel? m_goRankNum;
    public UILabel? m_goNickName;
    public UILabel? m_goRecord;
    public FacebookIconUI? m_goFacebookProfile;
    public SceneObject? m_goBgLineLeft;
    public SceneObject? m_goCoverMyself;
    public SceneObject? m_goCoverOther;
    public FriendInfo? m_friendInfo;

    public void Init(int idx, FriendInfo friendInfo, LevelRankInfo rankInfo)
    {
        m_goRankNum?.SetParam(idx + 1);
        m_goNickName?.SetParam(UILabel.Escape(CommonValue.GetShowNickName(friendInfo.nickName)));
        m_goRecord?.SetParam(rankInfo.record);
        // This line divides a row from the one before it, so the first row has none.
        m_goBgLineLeft?.SetActive(idx > 0);
        m_goCoverMyself?.SetActive(rankInfo.isMyself);
        m_goCoverOther?.SetActive(!rankInfo.isMyself);
        m_friendInfo = friendInfo;
        m_goFacebookProfile?.Init(friendInfo.facebookId);
    }
}
