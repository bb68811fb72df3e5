/*
 * Fills one ranking row for the Teams, Players or Friends tab. Init stores the data, hides most of
 * the tab-dependent widgets, picks the label and emblem set that the tab uses, and then writes
 * place, names, emblem and score into that set. The same row can be initialised again with other
 * data, so positions and visibility are set anew rather than assumed. Show and Place do the widget
 * changes and accept missing widgets.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>One row of the ranking page: place, names, team emblem, the score line and, for friends, the picture.</summary>
public sealed class RankItem : Component
{
    public static readonly Vector3 posDefaultTeamname = new(-214f, 30f, 0f);
    public static readonly Vector3 posDefaultPlayerName = new(-214f, -16f, 0f);
    /// <summary>
    /// Friends rows shift both names by these offsets: the team name goes from (-214, 30) to (-158,
    /// 27) and the player name from (-214, -16) to (-158, -19).
    /// </summary>
    public const float posFixYFriend = -3f;
    public const float posFixXFriendTeamname = 56f;
    public const float posFixXFriendPlayerName = 56f;

    public const string KeyPlayerScore = "179";
    public const string KeyTeamScore = "237";

    public UIButton? m_goBtBody;
    public UISprite? m_goSpBgSprite;
    public UISprite? m_goSpRankingTopIcon;
    public UILabel? m_goILbRankingIcon;
    public UILabel? m_goLbTeamsTeamname;
    public UITexture? m_goSpTeamIconTexture;
    public UIWidget? m_goSpTeamIconCover;
    public UILabel? m_goLbTeamname;
    public UILabel? m_goLbPlayername;
    public SceneObject? m_goFriendIcon;
    public SceneObject? m_goFriendIconFacebookOff;
    public SceneObject? m_goFriendIconFacebookOn;
    public FacebookIconUI? m_goFacebookProfile;
    public UISprite? m_goSpFriendIconCover;
    public UITexture? m_goSpFriendTeamIconTexture;
    public UIWidget? m_goSpFriendTeamIconCover;
    public UILabel? m_goLbTargetTitle;
    public UILabel? m_goLbTargetValue;
    public UILabel? m_goLbTargetValueShadow;
    public TweenController? m_goTweenClicked;

    public PageRank.Tab m_tab;
    public RankUserData? m_rankUserData;
    public RankTeamData? m_rankTeamData;
    public FriendFacebookData? m_facebookData;

    public static string MedalName(int place) => string.Format(CultureInfo.InvariantCulture, "team_icon_rank{0:D2}", place);
    public static string BgName(bool myself) => string.Format(CultureInfo.InvariantCulture, "team_frame_box{0:D2}", myself ? 2 : 1);
    /// <summary>
    /// The numbering runs opposite to BgName: the player's own row takes frame 01 here but box 02
    /// there.
    /// </summary>
    public static string ProfileFrameName(bool myself) => string.Format(CultureInfo.InvariantCulture, "rank_frame_profile{0:D2}", myself ? 1 : 2);

    /// <summary>The scale of a place number: 0.7 below three digits, 0.5 from three.</summary>
    public static float PlaceScale(int place) => place.ToString(CultureInfo.InvariantCulture).Length < 3 ? 0.7f : 0.5f;

    protected override void OnDisable() => StopAllCoroutines();

    /// <summary>
    /// Team data wins over user data, and with neither the result is 0, which Init treats as having
    /// no team.
    /// </summary>
    public uint GetTeamId() => m_rankTeamData?.teamId ?? m_rankUserData?.teamId ?? 0;

    public void PlayTweenClicked() => m_goTweenClicked?.PlayTweenOpenAnim();

    /// <summary>
    /// Binds the row to one entry. The rank data must match the tab, team data for Teams and user
    /// data for the others; otherwise Init stops after the reset and layout steps. The Facebook
    /// data matters only on the Friends tab and may be null.
    /// </summary>
    public void Init(PageRank.Tab tab, RankDataBase rankData, FriendFacebookData? facebookData)
    {
        m_tab = tab;
        // Each cast yields null when the entry is of the other kind; the check after the switch
        // relies on that.
        m_rankUserData = rankData as RankUserData;
        m_rankTeamData = rankData as RankTeamData;
        m_facebookData = facebookData;
        // Puts the press animation back to its reset state, so a reused row does not carry over a
        // half-played one.
        m_goTweenClicked?.ResetTweenOpenAnim();

        Show(m_goSpTeamIconTexture, false);
        Show(m_goSpTeamIconCover, false);
        Show(m_goLbTeamsTeamname, false);
        Show(m_goLbTeamname, false);
        Show(m_goLbPlayername, false);
        m_goFriendIcon?.SetActive(false);
        Show(m_goSpFriendTeamIconCover, false);

        UILabel? teamLabel;
        UILabel? playerLabel;
        UITexture? icon;
        UIWidget? iconCover;
        switch (tab)
        {
            case PageRank.Tab.Teams:
                teamLabel = m_goLbTeamsTeamname;
                // Team rows have no player name; the null label makes the later name step skip
                // itself.
                playerLabel = null;
                icon = m_goSpTeamIconTexture;
                iconCover = m_goSpTeamIconCover;
                break;
            case PageRank.Tab.Players:
                // The names go back to their defaults on every call because a row without a team
                // moves its player name further down. Without this the shift would add up each
                // time the row is reused.
                Place(m_goLbTeamname, posDefaultTeamname);
                Place(m_goLbPlayername, posDefaultPlayerName);
                teamLabel = m_goLbTeamname;
                playerLabel = m_goLbPlayername;
                icon = m_goSpTeamIconTexture;
                iconCover = m_goSpTeamIconCover;
                break;
            default:
                // Friends, and any other tab value, use the shifted names and the small emblem
                // that leaves room for the picture.
                Place(m_goLbTeamname, posDefaultTeamname + new Vector3(posFixXFriendTeamname, posFixYFriend, 0f));
                Place(m_goLbPlayername, posDefaultPlayerName + new Vector3(posFixXFriendPlayerName, posFixYFriend, 0f));
                teamLabel = m_goLbTeamname;
                playerLabel = m_goLbPlayername;
                icon = m_goSpFriendTeamIconTexture;
                iconCover = m_goSpFriendTeamIconCover;
                break;
        }
        bool isTeamTab = tab == PageRank.Tab.Teams;
        // Past this check the data object for the tab is not null, which is what the
        // null-forgiving accesses below depend on.
        if (isTeamTab ? m_rankTeamData == null : m_rankUserData == null)
            return;

        UserData? user = UserData.InstOrNull;
        // Like is compared with like: team id with the player's team id on the Teams tab, member
        // number with member number elsewhere. Without user data the player's side is 0.
        uint ownId = isTeamTab ? m_rankTeamData!.teamId : m_rankUserData!.nid;
        uint playerId = isTeamTab ? user?.teamId ?? 0 : user?.memberNo ?? 0;
        bool myself = ownId == playerId;
        uint teamId = GetTeamId();
        int place = isTeamTab ? m_rankTeamData!.rankNum : m_rankUserData!.rankNum;
        string teamName = isTeamTab ? m_rankTeamData!.teamName : m_rankUserData!.teamName;
        ushort iconNum = isTeamTab ? m_rankTeamData!.teamIconNum : m_rankUserData!.teamIconNum;

        // Places 1 to 3 show a medal and 4 onwards a number, never both. A place below 1 also
        // counts as a medal and is clamped to the first one, so place 0 gives team_icon_rank01.
        bool medal = place < 4;
        if (m_goSpRankingTopIcon != null)
        {
            m_goSpRankingTopIcon.SceneObject.SetActive(medal);
            if (medal)
                m_goSpRankingTopIcon.spriteName = MedalName(Math.Max(1, place));
        }
        if (m_goILbRankingIcon != null)
        {
            m_goILbRankingIcon.SceneObject.SetActive(!medal);
            if (!medal)
            {
                m_goILbRankingIcon.text = place.ToString(CultureInfo.InvariantCulture);
                // Shrinks long numbers to fit: place 57 is drawn at 0.7, place 100 at 0.5.
                float s = PlaceScale(place);
                m_goILbRankingIcon.Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }
        if (m_goSpBgSprite != null)
            m_goSpBgSprite.spriteName = BgName(myself);

        bool hasTeam = teamId != 0;
        if (teamLabel != null)
        {
            Show(teamLabel, hasTeam);
            teamLabel.text = UILabel.Escape(teamName);
        }
        Show(icon, hasTeam);
        // The texture is looked up only for a real team; without one the icon is hidden and its
        // number is not used.
        if (icon != null && hasTeam)
            icon.mainTexture = CSVManager.Inst.GetTeamIconTexture(iconNum);
        // The frame stays visible without a team, at half opacity, as an empty slot. The Friends
        // branch at the end overrides this.
        Show(iconCover, true);
        if (iconCover != null)
            iconCover.alpha = hasTeam ? 1f : 0.5f;
        if (playerLabel != null && m_rankUserData != null)
        {
            Show(playerLabel, true);
            playerLabel.text = UILabel.Escape(CommonValue.GetShowNickName(m_rankUserData.nickName));
            if (!hasTeam)
            {
                // With no team name above it, the player name moves to the middle. Subtracting the
                // default of -16 raises it by 16: from -16 to 0 on Players, from -19 to -3 on
                // Friends.
                Vector3 p = playerLabel.Transform.LocalPosition;
                playerLabel.Transform.LocalPosition = new Vector3(p.X, p.Y - posDefaultPlayerName.Y, p.Z);
            }
        }
        m_goLbTargetTitle?.SetKey(isTeamTab ? KeyTeamScore : KeyPlayerScore);
        uint score = isTeamTab ? m_rankTeamData!.levelNumSum : m_rankUserData!.levelNum;
        // Value and shadow are separate labels, so both must get the same score or the shadow
        // would show another number.
        m_goLbTargetValue?.SetParam(score);
        m_goLbTargetValueShadow?.SetParam(score);

        if (tab == PageRank.Tab.Friends)
        {
            m_goFriendIcon?.SetActive(true);
            if (facebookData != null)
            {
                // Picture and placeholder are switched as a pair, since a reused row may still
                // show the other one.
                m_goFriendIconFacebookOff?.SetActive(false);
                m_goFriendIconFacebookOn?.SetActive(true);
                m_goFacebookProfile?.Init(facebookData.id);
                if (m_goSpFriendIconCover != null)
                    m_goSpFriendIconCover.spriteName = ProfileFrameName(myself);
            }
            else
            {
                m_goFriendIconFacebookOff?.SetActive(true);
                m_goFriendIconFacebookOn?.SetActive(false);
            }
            Show(teamLabel, hasTeam);
            // Hides the small frame for a friend without a team, undoing the half-opaque empty
            // slot set earlier; this must therefore run after that step.
            Show(iconCover, hasTeam);
        }
        else
            m_goFriendIcon?.SetActive(false);
    }

    private static void Show(Component? widget, bool on)
    {
        // Switches the whole scene object, and only on a real change, so repeated calls with the
        // same state do nothing.
        if (widget != null && widget.SceneObject.ActiveSelf != on)
            widget.SceneObject.SetActive(on);
    }

    private static void Place(Component? widget, Vector3 pos)
    {
        if (widget != null)
            widget.Transform.LocalPosition = pos;
    }
}
