/*
 * Fills and recycles the rows of the team chat list. TeamChattingItemPool finds a switched-off row
 * or makes one from its template, and the row's own Init then loads it with a chat line or a heart
 * request. A chat row is fixed once Init has run, while a heart row checks the team model again in
 * every LateUpdate, because whether help is possible can change while the row is on screen. A
 * click on help goes back through the row to the PageTeamTabChatting that was given to Init.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>Base of the team chat's list items: the space an item takes and its kind.</summary>
public class TeamChattingBaseItem : Component
{
    public enum Type
    {
        None = -1,
        Chat = 0,
        Heart = 1,
    }

    /// <summary>Space left below each item.</summary>
    public const int HeightBottom = 28;

    /// <summary>
    /// Full vertical space of the row, with HeightBottom already included in the overrides; the
    /// base row takes none.
    /// </summary>
    public virtual int height => 0;

    public virtual Type type => Type.None;
}

/// <summary>A chat line: nickname, message (one line or a stretched bubble) and the time it was written.</summary>
public sealed class TeamChattingChatItem : TeamChattingBaseItem
{
    public const int LabelHeightMax = ChatBubbles.LabelHeightMax;

    public UILabel[] m_goNickName = [];
    public UILabel[] m_goMessage = [];
    public SceneObject? m_goBottom;
    public UILabel? m_goTime;
    /// <summary>
    /// Result of the last SetMessage call; bgHeight and height are derived from it, so they are
    /// only right after Init.
    /// </summary>
    public int m_messageLineCount;
    public SceneObject? m_goBgLineSingle;
    public SceneObject? m_goBgLineMulti;
    public UISprite? m_goBgLineMultiSprite;
    public TeamChatting? m_teamChatting;
    /// <summary>Whether this item shows the player's own lines (the template decides).</summary>
    public bool m_isMyself;

    public override Type type => Type.Chat;

    /// <summary>
    /// Depends on both the line count and the side of the chat, since own lines and other players'
    /// lines are measured separately by ChatBubbles.
    /// </summary>
    public int bgHeight => ChatBubbles.BgHeight(m_isMyself, m_messageLineCount);
    public override int height => bgHeight + HeightBottom;

    public void Init(TeamChatting chatting, UIScrollVertical? scroll)
    {
        m_teamChatting = chatting;
        ChatBubbles.SetNickName(m_goNickName, chatting.nickName);
        // Must run before ShowBubble: the line count it returns feeds both the choice of bubble
        // and bgHeight.
        m_messageLineCount = ChatBubbles.SetMessage(m_goMessage, chatting.message);
        if (m_goTime != null)
            m_goTime.text = FormatTime(chatting.updateTime);
        ChatBubbles.ShowBubble(m_goBgLineSingle, m_goBgLineMulti, m_goBgLineMultiSprite, m_goBottom, m_messageLineCount, bgHeight);
    }

    /// <summary>"21st Mar", a line break, then "4:05 PM", in the device's local time.</summary>
    public static string FormatTime(uint unixUtc)
    {
        // The input is whole seconds since the Unix epoch; the conversion can move it to another
        // day, so the suffix must be taken from the local date.
        DateTime local = DateTimeOffset.FromUnixTimeSeconds(unixUtc).ToLocalTime().DateTime;
        return FormatTime(local);
    }

    public static string FormatTime(DateTime local)
    {
        // The suffix is spliced into the format string itself, so day 21 gives "{0}st {1}" for the
        // first line. Only the first colon in {2:h:mm tt} ends the index; the rest is one time
        // pattern, which turns 16:05 into 4:05 PM.
        string format = "{0}" + DaySuffix(local.Day) + " {1}\n{2:h:mm tt}";
        // Month runs from 1 to 12 and is used as the index without a shift, so MonthEng needs an
        // entry at index 12. The invariant culture keeps AM and PM the same on devices of every
        // language.
        return string.Format(CultureInfo.InvariantCulture, format, local.Day, Help.MonthEng[local.Month], local);
    }

    /// <summary>
    /// 11, 12 and 13 are not listed and so get "th", although they end in 1, 2 and 3.
    /// </summary>
    public static string DaySuffix(int day) => day switch
    {
        1 or 21 or 31 => "st",
        2 or 22 => "nd",
        3 or 23 => "rd",
        _ => "th",
    };
}

/// <summary>A team mate's heart request: nickname, a gauge of five hearts and the help button.</summary>
public sealed class TeamChattingHeartItem : TeamChattingBaseItem
{
    public const int BgHeight = 206;
    public const string KeyMyself = "193";

    public PageTeamTabChatting? m_parent;
    public SceneObject? m_goCollider;
    public UILabel? m_goNickName;
    public UISprite? m_goGaugeFill;
    /// <summary>
    /// X scale of the fill when the gauge is full; smaller counts get a share of it.
    /// </summary>
    public float m_gaugeFillScaleXMax = 1f;
    public UILabel? m_goGaugeCount;
    public SceneObject? m_goHeartOn;
    public SceneObject? m_goHeartOff;
    public TeamHeart? m_teamHeart;
    public SceneObject? m_goDisableShow;
    public UITweener? m_goDisableShowTween;
    public SceneObject? m_goTransCoinEffect;

    public override Type type => Type.Heart;
    public override int height => BgHeight + HeightBottom;

    public TeamHeart? teamHeart => m_teamHeart;
    /// <summary>
    /// Falls back to 0 while no request is loaded.
    /// </summary>
    public uint nid => m_teamHeart?.nid ?? 0;
    public Transform? transCoinEffect => m_goTransCoinEffect?.Transform;

    public void Init(TeamHeart heart, UIScrollVertical? scroll, PageTeamTabChatting parent)
    {
        m_parent = parent;
        SetTeamHeart(heart);
        m_goDisableShow?.SetActive(false);
        // A pooled card may have faded out before: it shows whole again.
        if (m_goDisableShowTween != null)
        {
            m_goDisableShowTween.ResetToBeginning();
            // Switching the tween off also makes IsShowDisable false, so a reused card does not
            // count as still fading.
            m_goDisableShowTween.Enabled = false;
        }
        if (m_goCollider != null && scroll?.m_goScrollView != null)
        {
            // The component is looked up first because a pooled card passes here on each reuse,
            // and adding without looking would stack up drag forwarders. The target is set every
            // time, as the scroll view may differ.
            UIDragScrollViewDouble forward = m_goCollider.GetComponent<UIDragScrollViewDouble>() ?? m_goCollider.AddComponent<UIDragScrollViewDouble>();
            forward.scrollViewVertical = scroll.m_goScrollView;
        }
    }

    public void SetTeamHeart(TeamHeart heart)
    {
        m_teamHeart = heart;
        if (heart.isMyself)
        {
            if (m_goNickName != null)
                m_goNickName.text = UILabel.Escape(ExLocalization.Inst?.GetString(KeyMyself) ?? "");
            m_goHeartOn?.SetActive(false);
            m_goHeartOff?.SetActive(false);
        }
        else if (m_goNickName != null)
            m_goNickName.text = UILabel.Escape(CommonValue.GetShowNickName(heart.nickName));
        m_goGaugeCount?.SetParam(heart.heartCount, CommonValue.TeamMemberHeartCount);
        if (m_goGaugeFill != null)
        {
            Vector3 scale = m_goGaugeFill.Transform.LocalScale;
            // The cast to float is needed, since integer division would give 0 for every count
            // below full. With five hearts as full, a count of 3 gives 0.6, and a count of 7 is
            // clamped to 5 and gives 1.
            float share = Math.Clamp(heart.heartCount, 0, CommonValue.TeamMemberHeartCount) / (float)CommonValue.TeamMemberHeartCount;
            m_goGaugeFill.Transform.LocalScale = new Vector3(share * m_gaugeFillScaleXMax, scale.Y, scale.Z);
        }
        UpdateUI();
    }

    /// <summary>
    /// Polls because the answer also depends on the member in the team model, which can change
    /// without SetTeamHeart being called.
    /// </summary>
    protected override void LateUpdate() => UpdateUI();

    public void UpdateUI()
    {
        // The states are compared before switching, so SetActive is called only on a change
        // although this runs every frame.
        bool enabled = IsEnableHelp();
        if (m_goHeartOn != null && m_goHeartOn.ActiveSelf != enabled)
            m_goHeartOn.SetActive(enabled);
        if (m_goHeartOff != null && m_goHeartOff.ActiveSelf == enabled)
            m_goHeartOff.SetActive(!enabled);
    }

    /// <summary>
    /// The pattern also fails when no request is loaded, and then the member lookup is not reached.
    /// </summary>
    public bool IsEnableHelp() => m_teamHeart is { isMyself: false, isAlreadyHelp: false } && !IsDisable();

    /// <summary>The requester left the team, or the request is full in the model.</summary>
    public bool IsDisable()
    {
        // Reads the heart count of the member in the model, not the one stored in the request, so
        // newer model data counts at once. Without user data the member is null and the request
        // counts as disabled.
        TeamMember? member = UserData.InstOrNull?.team.GetTeamMember(nid);
        return member == null || member.heartCount >= CommonValue.TeamMemberHeartCount;
    }

    /// <summary>Sends only while helping is possible.</summary>
    public void OnClickedHelp()
    {
        if (IsEnableHelp())
            m_parent?.OnClickedHelpTeamHeart(this);
    }

    public void ShowDisable()
    {
        if (m_goDisableShow == null)
            return;
        m_goDisableShow.SetActive(true);
        if (m_goDisableShowTween != null)
        {
            m_goDisableShowTween.Enabled = true;
            m_goDisableShowTween.ResetToBeginning();
            m_goDisableShowTween.PlayForward();
        }
    }

    /// <summary>
    /// Needs the object active and the tween enabled; with no tween assigned it is false even while
    /// the object is showing.
    /// </summary>
    public bool IsShowDisable() => m_goDisableShow != null && m_goDisableShow.ActiveSelf && m_goDisableShowTween is { Enabled: true };
}

/// <summary>Hands out switched-off items of one template, making a new one only when all are in use.</summary>
public sealed class TeamChattingItemPool
{
    public SceneObject? m_parent;
    public string m_template = "";
    public readonly List<TeamChattingBaseItem> m_list = new();

    /// <summary>
    /// Switching the items off returns all of them to the pool. They stay in the list and are not
    /// rebuilt when the template differs.
    /// </summary>
    public void Init(SceneObject? parent, string template)
    {
        m_parent = parent;
        m_template = template;
        foreach (TeamChattingBaseItem item in m_list)
            item.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Being inactive is the only mark of a free item. A reused item is returned still switched
    /// off, so the caller must activate it before the next call, or that call returns the same one.
    /// </summary>
    public TeamChattingBaseItem? GetItem()
    {
        foreach (TeamChattingBaseItem item in m_list)
        {
            if (!item.SceneObject.ActiveSelf)
                return item;
        }
        if (m_parent == null)
            return null;
        TeamChattingBaseItem? made = Templates.Instantiate(m_template, m_parent.Transform)?.GetComponent<TeamChattingBaseItem>();
        if (made == null)
        {
            Debug.LogError("[TeamChattingItemPool] GetItem : no item template " + m_template);
            return null;
        }
        // Only listed items can be found again, so a new one is recorded before it is handed out.
        m_list.Add(made);
        return made;
    }
}
