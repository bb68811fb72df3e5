/*
 * Runs a team search from typed text to a list of rows. SendSearchTeam sends the word, and
 * OnCallbackSearchTeam copies the teams found into m_searchResult and has InitResult fill the
 * rows. LateUpdate compares the input with m_lastSearchString and from that switches between the
 * search and erase buttons. Tapping a row requests that team's details, and the result of the card
 * that follows decides whether this popup closes.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Searching teams by a text of 2 to 16 characters; the answer (at most 50 teams) is listed, and a row opens
/// that team's card. Joining from the card closes this popup too.
/// </summary>
public sealed class TeamSearchPopup : Popup, ITeamSimpleInfoItem
{
    public const string KeyPlaceholder = "180";
    /// <summary>
    /// IsEnableInput checks the lower bound, while the upper one is kept by the input's character
    /// limit.
    /// </summary>
    public const int SearchTextMin = 2;
    public const int SearchTextMax = 16;

    public UIInput? m_goInputSearch;
    /// <summary>
    /// Row i shows result i. The list may be longer than the results: after 10 teams and then 3,
    /// rows 3 to 9 stay here but hidden.
    /// </summary>
    public readonly List<TeamSimpleInfoItem> m_teamItem = new();
    public readonly List<TeamSimpleInfo> m_searchResult = new();
    public UIScrollVertical? m_scrollVertical;
    public SceneObject? m_parentTeam;
    /// <summary>The template path of a row.</summary>
    public string m_teamTemplate = "";
    public UIGrid? m_goGridTeam;
    public UIPanel? m_goPanelCover;
    public SceneObject? m_goResultEmpty;
    public SceneObject? m_goBtSearchOn;
    public SceneObject? m_goBtSearchOff;
    public SceneObject? m_goBtErase;
    /// <summary>
    /// The input's text when the last successful answer came in, or empty once that text has been
    /// edited.
    /// </summary>
    public string m_lastSearchString = "";

    private string inputText => m_goInputSearch?.value ?? "";

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_scrollVertical?.SetPanelDepth(panelDepth + 1);
        if (m_goPanelCover != null)
            m_goPanelCover.depth = panelDepth + 3;
        TeamPopupInputs.Prepare(m_goInputSearch, SearchTextMax, KeyPlaceholder, UIInput.Validation.None);
        if (m_goInputSearch != null)
            m_goInputSearch.onValidate = TeamPopupInputs.NarrowOnly;
        m_goBtSearchOff?.SetActive(true);
        m_goBtSearchOn?.SetActive(false);
        m_goBtErase?.SetActive(false);
        // Emptied before InitResult, so rows kept from an earlier opening are hidden.
        m_searchResult.Clear();
        m_lastSearchString = "";
        m_goResultEmpty?.SetActive(false);
        InitResult();
    }

    /// <summary>
    /// Rows have to exist before they are filled, and the scroll moves to the top last, once
    /// InitItem has set the new bottom.
    /// </summary>
    public void InitResult()
    {
        LoadItem();
        InitItem();
        m_scrollVertical?.MoveToTopForPopup();
    }

    /// <summary>Makes rows until there is one per result; rows are kept for later searches.</summary>
    public void LoadItem()
    {
        while (m_teamItem.Count < m_searchResult.Count && m_parentTeam != null)
        {
            TeamSimpleInfoItem? row = Templates.Instantiate(m_teamTemplate, m_parentTeam.Transform)?.GetComponent<TeamSimpleInfoItem>();
            if (row == null)
            {
                Debug.LogError("[TeamSearchPopup] LoadItem : no row template " + m_teamTemplate);
                return;
            }
            m_teamItem.Add(row);
        }
    }

    public void InitItem()
    {
        for (int i = 0; i < m_teamItem.Count; i++)
        {
            TeamSimpleInfoItem row = m_teamItem[i];
            bool used = i < m_searchResult.Count;
            row.SceneObject.SetActive(used);
            if (!used)
                continue;
            row.Init(i, m_searchResult[i], this);
            // Rows are reused, so the drag component is added only where it is missing.
            if (row.goCollider != null && row.goCollider.GetComponent<UIDragScrollViewDouble>() == null && m_scrollVertical?.scrollViewVertical is { } view)
                row.goCollider.AddComponent<UIDragScrollViewDouble>().scrollViewVertical = view;
        }
        m_goGridTeam?.Reposition();
        if (m_goGridTeam != null && m_parentTeam != null)
        {
            float cell = m_goGridTeam.cellHeight;
            // Lower edge of the last row, measured from the centre of the first. Three rows of 150
            // give -(450 - 75) = -375: the third centre at -300 less half a row.
            m_scrollVertical?.UpdateBottomPos(m_parentTeam.Transform.TransformPoint(new Vector3(0f, -(cell * m_searchResult.Count - cell * 0.5f), 0f)));
        }
        RefreshInputLock();
    }

    protected override void LateUpdate()
    {
        // Any edit after a search ends the erase state. Typing the old word again does not bring
        // it back, because the remembered text is gone.
        if (m_lastSearchString != inputText)
        {
            m_lastSearchString = "";
            if (m_goBtErase != null && m_goBtErase.ActiveSelf)
                m_goBtErase.SetActive(false);
        }
        // While the erase button shows, both search looks stay off.
        if (m_goBtErase != null && m_goBtErase.ActiveSelf)
            return;
        bool enabled = IsEnableInput();
        if (m_goBtSearchOn != null && m_goBtSearchOn.ActiveSelf != enabled)
            m_goBtSearchOn.SetActive(enabled);
        if (m_goBtSearchOff != null && m_goBtSearchOff.ActiveSelf == enabled)
            m_goBtSearchOff.SetActive(!enabled);
    }

    public bool IsEnableInput() => inputText.Length >= SearchTextMin;

    public void OnClickedSearch()
    {
        // Checked here too, since the greyed button and the input's submit also arrive here.
        if (IsEnableInput())
            SendSearchTeam(inputText);
    }

    public void OnInputSubmitSearch() => OnClickedSearch();

    public void SendSearchTeam(string searchWord)
    {
        PopupManager.Inst?.AddLoading();
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(GameServerRequests.SearchTeam(searchWord), OnCallbackSearchTeam);
        else
            OnCallbackSearchTeam(RetCode.kNotConnect);
    }

    public void OnCallbackSearchTeam(RetCode ret)
    {
        PopupManager.Inst?.CloseLoading();
        if (ret != RetCode.kSuccess)
        {
            // A failed search leaves the former results and buttons as they were.
            PopupManager.Inst?.AddNoticeNetworkError((int)ret);
            return;
        }
        m_searchResult.Clear();
        if (UserData.InstOrNull is { } user)
            m_searchResult.AddRange(user.team.teamSearch);
        InitResult();
        m_goResultEmpty?.SetActive(m_searchResult.Count == 0);
        m_goBtSearchOn?.SetActive(false);
        m_goBtSearchOff?.SetActive(false);
        m_goBtErase?.SetActive(true);
        m_lastSearchString = inputText;
    }

    public void OnClickedErase()
    {
        if (m_goInputSearch == null)
            return;
        m_goInputSearch.isSelected = true;
        // Only the text is cleared. The next LateUpdate sees the difference and swaps the buttons,
        // while the listed teams stay until another search succeeds.
        m_goInputSearch.value = "";
    }

    public void OnClickedTeamSimpleInfoItem(TeamSimpleInfoItem item)
    {
        if (item.info != null)
            SendReqTeamInfo(item.info.id);
    }

    public void SendReqTeamInfo(uint teamId) => TeamInfoRequests.Send(teamId, OnCallbackReqTeamInfo);

    /// <summary>
    /// First of two callbacks: this one takes the server's answer, and the one passed on receives
    /// the card's result.
    /// </summary>
    public void OnCallbackReqTeamInfo(RetCode ret) => TeamInfoRequests.OnAnswer(ret, OnCallbackTeamInfoOther);

    public void OnCallbackTeamInfoOther(int ret)
    {
        if (ret == (int)Return.Ok)
            ClosePopup();
    }
}
