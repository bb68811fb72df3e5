/*
 * Works as a small state machine over the player's friend data. Init picks the first state,
 * SetState shows its look and does its one-time work, and LateUpdate polls UserData to leave the
 * two states that wait for something. Entering Complete runs InitFriendRank, which fills the rows
 * and keeps them in m_rankList for reuse. The social link callbacks set no state themselves: they
 * start requests, and LateUpdate moves on when the user data shows the result.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// A horizontal strip ranking the player's social friends by their best score on one level. Whoever shows it gives
/// it its panel depths and the level; without a web login it shows the disconnected look, without a linked account
/// the connect button, then waits for the friend list and fills its rows.
/// </summary>
public sealed class LevelRankingUI : Component
{
    public enum State { Invalid = -1, FacebookOff = 0, WaitFriendList = 1, Complete = 2, Disconnect = 3, Max = 4 }

    /// <summary>The most rows shown without scrolling.</summary>
    public const int ItemNoScroll = 5;

    /// <summary>Row positions for 1 to 5 rows, in half cell widths, so a short strip sits in the middle.</summary>
    public static readonly int[][] ItemPosX = [[4], [3, 5], [2, 4, 6], [1, 3, 5, 7], [0, 2, 4, 6, 8]];

    /// <summary>
    /// Init has to run before the first LateUpdate, which logs an error on each frame while the
    /// state is still Invalid.
    /// </summary>
    public State m_state = State.Invalid;
    public SceneObject?[] m_goStateUI = [];
    public SceneObject? m_goBackground;
    public UIPanel? m_goPanel;
    public UIPanel? m_goPanelCover;
    public SceneObject? m_goItemParent;
    public LevelRankingItem? m_goItemTemplate;
    public UIGrid? m_goGrid;
    /// <summary>
    /// Grows to the longest ranking shown so far and never shrinks. Row i shows entry i, and rows
    /// past the end are hidden.
    /// </summary>
    public readonly List<LevelRankingItem> m_rankList = new();
    public int m_levelNum;
    public UIScrollPanel? m_goScrollPanel;
    public SceneObject? m_goDragScrollView;
    public SceneObject? m_goBgRightForScroll;

    public State state => m_state;

    protected override void Awake()
    {
        // A wrong length is only logged. SetState loops over the array's own length, so a short
        // array leaves a state without a look instead of throwing.
        if (m_goStateUI.Length != (int)State.Max)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[LevelRankingUI] Error m_goStateUI.Length != (int)State.Max({0}/{1})", m_goStateUI.Length, (int)State.Max));
        m_goItemTemplate?.SceneObject.SetActive(false);
    }

    public void Init(int panelDepth, int panelCoverDepth, int levelNum)
    {
        if (m_goPanel != null)
            m_goPanel.depth = panelDepth;
        if (m_goPanelCover != null)
            m_goPanelCover.depth = panelCoverDepth;
        m_levelNum = levelNum;
        UserData? user = UserData.InstOrNull;
        State first;
        // The order matters: a missing user ends here, so the later tests can read user freely.
        // Data that is already loaded leads straight to Complete and skips the wait and its
        // request.
        if (!ProtocolManager.HasInst || !ProtocolManager.Inst.isLogin || user == null)
            first = State.Disconnect;
        else if (!user.isFacebookId)
            first = State.FacebookOff;
        else if (user.@friend.IsInitLevelRank(levelNum) || user.@friend.isInitFriendInfo)
            first = State.Complete;
        else
            first = State.WaitFriendList;
        SetState(first);
    }

    public void SetState(State state)
    {
        m_state = state;
        for (int i = 0; i < m_goStateUI.Length; i++)
            m_goStateUI[i]?.SetActive(i == (int)state);
        switch (state)
        {
            case State.FacebookOff:
                m_goBackground?.SetActive(true);
                break;
            case State.WaitFriendList:
                m_goBackground?.SetActive(false);
                // Requested once on entry; LateUpdate then only watches for the answer.
                UserData.InstOrNull?.@friend.RequestFriendList();
                break;
            case State.Complete:
                // An empty ranking, or no user data at all, shows no background.
                m_goBackground?.SetActive((UserData.InstOrNull?.@friend.levelRankData.Count ?? 0) > 0);
                InitFriendRank();
                break;
            // The disconnected look has its own plate of the strip's size, so the shared
            // background is left as it was.
            case State.Disconnect:
                break;
            default:
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[LevelRankingUI] Invalid State:{0}", state));
                break;
        }
    }

    protected override void LateUpdate()
    {
        UserData? user = UserData.InstOrNull;
        switch (m_state)
        {
            case State.FacebookOff:
                if (user != null && user.isFacebookId)
                    SetState(State.WaitFriendList);
                break;
            case State.WaitFriendList:
                if (user != null && user.@friend.isInitFriendInfo)
                    SetState(State.Complete);
                break;
            // Neither state is polled, so rows already shown follow changed friend data only after
            // another call to Init, SetState or InitFriendRank.
            case State.Complete:
            case State.Disconnect:
                break;
            default:
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[LevelRankingUI] Invalid State:{0}", m_state));
                break;
        }
    }

    /// <summary>Makes rows until there is one per ranking entry, fills and places them; spare rows are hidden.</summary>
    public void InitFriendRank()
    {
        UserFriend? friends = UserData.InstOrNull?.@friend;
        List<LevelRankInfo> entries = friends?.levelRankData ?? [];
        int n = entries.Count;
        while (m_rankList.Count < n && m_goItemTemplate != null)
        {
            Transform parent = m_goItemParent?.Transform ?? m_goItemTemplate.Transform.Parent!;
            LevelRankingItem row = SceneObject.Instantiate(m_goItemTemplate.SceneObject, parent).GetComponent<LevelRankingItem>()!;
            row.SceneObject.Name = string.Format(CultureInfo.InvariantCulture, "LevelRankingItem_{0:D2}", m_rankList.Count);
            m_rankList.Add(row);
        }
        float cell = m_goGrid?.cellWidth ?? 0f;
        for (int i = 0; i < m_rankList.Count; i++)
        {
            LevelRankingItem row = m_rankList[i];
            if (i >= n)
            {
                row.SceneObject.SetActive(false);
                continue;
            }
            LevelRankInfo entry = entries[i];
            // friends cannot be null here: without user data the entries are empty, n is 0 and
            // every row has left the loop above.
            FriendInfo? info = entry.isMyself ? friends!.GetFriendInfoMyself() : friends!.GetFriendInfo(entry.nid);
            if (info == null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[LevelRankingUI] Error FriendInfo nid:{0}", entry.nid));
                // An entry without friend data still gets a row, with blank name, so the places of
                // the rows after it stay right.
                info = new FriendInfo(0, "", "");
            }
            row.SceneObject.SetActive(true);
            row.Init(i, info, entry);
            // Two rows use slots 3 and 5, giving 285 and 475 for a cell of 190; the grid's offset
            // of -380 turns them into -95 and 95, even about the middle.
            row.Transform.LocalPosition = new Vector3(RowX(cell, n, i), 0f, 0f);
        }
        if (m_goBgRightForScroll != null)
        {
            // Short strips, the empty one included, park the marker at its parent's origin, which
            // also keeps index n - 1 below from becoming -1. Five rows take the other branch
            // although they cannot be dragged.
            if (n < ItemNoScroll || n == 0)
                m_goBgRightForScroll.Transform.LocalPosition = Vector3.Zero;
            else
            {
                Transform space = m_goGrid?.Transform ?? m_rankList[n - 1].Transform.Parent!;
                Vector3 last = m_rankList[n - 1].Transform.LocalPosition;
                // The row position is local to the grid, so it goes through world space and holds
                // whatever the marker's own parent is.
                m_goBgRightForScroll.Transform.Position = space.TransformPoint(last + new Vector3(cell / 2f, 0f, 0f));
                m_goBgRightForScroll.SetActive(false);
                m_goBgRightForScroll.SetActive(true);
            }
        }
        // Comes after the rows and the marker have moved, so the reset works on the new layout.
        m_goScrollPanel?.ResetPosition();
        m_goDragScrollView?.SetActive(n > ItemNoScroll);
    }

    /// <summary>The row's x: centred half-cell slots for up to five rows, one cell apiece beyond.</summary>
    public static float RowX(float cellWidth, int count, int index) =>
        count >= 1 && count <= ItemNoScroll ? cellWidth * ItemPosX[count - 1][index] / 2f : cellWidth * index;

    // ---- the social link -----------------------------------------------------------------------------------

    private const string LogTagSocial = "LevelRankingUI";

    /// <summary>
    /// Connect is handed the next step, which passes the sign-in result to SignedIn along with the
    /// last step, OnCallbackSaveFacebook.
    /// </summary>
    public void OnClickedFacebookConnect() => SocialLinkFlow.Connect(LogTagSocial, OnCallbackFacebookLogin);

    public void OnCallbackFacebookLogin(bool ok) => SocialLinkFlow.SignedIn(LogTagSocial, ok, this, OnCallbackSaveFacebook);

    /// <summary>
    /// Only a result of 1 asks for the friend list. The connect button's look goes away separately,
    /// when LateUpdate sees isFacebookId.
    /// </summary>
    public void OnCallbackSaveFacebook(int ret, ProtocolError error, int errorCode)
    {
        if (ret == 1)
            UserData.InstOrNull?.@friend.RequestFriendList();
    }
}
