/*
 * Edits the settings of an existing team and sends them to the game server. Init copies the values
 * from TeamEditParam into fields, and the clicks change only those copies, so the TeamInfo in the
 * parameter stays as the baseline for OnClickedSave. Saving compares the two, filters the
 * description, and goes through SendUpdateTeamInfo to OnCallbackTeamEdit, which closes the popup
 * or shows the error.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Changing the player's team: its description, open or closed, and the minimum level. The name and the emblem
/// stay as they are; the changes come back as the game server's team-info update.
/// </summary>
public sealed class TeamEditPopup : Popup
{
    public UILabel? m_goName;
    public UITexture? m_goIconTexture;
    public UIInput? m_goInputDescription;
    public SceneObject? m_goInputDescriptionIcon;
    public UILabel? m_goTeamTypeText;
    public UILabel? m_goRequiredLevelNumText;

    public ushort m_iconNum;
    public byte m_countryCodeNum;
    public CommonValue.TeamType m_teamType = CommonValue.TeamType.Open;
    public uint m_requiredLevelNum;
    public TeamEditParam? m_teamEditParam;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_teamEditParam = param as TeamEditParam;
        // Without a usable parameter the form opens on the defaults of a new TeamInfo; saving then
        // only closes it, because OnClickedSave finds no baseline.
        TeamInfo info = m_teamEditParam?.teamInfo ?? new TeamInfo();
        m_iconNum = info.iconNum;
        m_countryCodeNum = info.countryCodeNum;
        m_teamType = info.teamType;
        m_requiredLevelNum = info.requiredLevelNum;
        // The name is text chosen by players, so it is escaped before it goes into a label that
        // may read markup.
        m_goName?.SetParam(UILabel.Escape(info.name));
        if (m_goIconTexture != null)
            m_goIconTexture.mainTexture = CSVManager.Inst.GetTeamIconTexture(info.iconNum);
        TeamPopupInputs.ShowTypeAndLevel(m_goTeamTypeText, m_goRequiredLevelNumText, m_teamType, m_requiredLevelNum);
        // Passes the present description as the starting text, so an untouched input compares
        // equal when saving.
        TeamPopupInputs.Prepare(m_goInputDescription, CommonValue.TeamDescriptionMax, TeamCreatePopup.KeyDescriptionPlaceholder,
            UIInput.Validation.None, info.description);
        m_goInputDescriptionIcon?.SetActive(true);
    }

    /// <summary>
    /// The handlers only set fields; the new type and level appear through this redraw.
    /// </summary>
    protected override void LateUpdate()
    {
        TeamPopupInputs.ShowTypeAndLevel(m_goTeamTypeText, m_goRequiredLevelNumText, m_teamType, m_requiredLevelNum);
        TeamPopupInputs.ShowPencil(m_goInputDescription, m_goInputDescriptionIcon);
    }

    /// <summary>
    /// Reads as empty text when the input is missing, and is read anew at each use, so saving sees
    /// the latest typing.
    /// </summary>
    private string descriptionText => m_goInputDescription?.value ?? "";

    /// <summary>
    /// Either arrow switches to the same other type, so two clicks bring back the first one.
    /// </summary>
    public void OnClickedTeamTypePre() => m_teamType = TeamPopupInputs.OtherType(m_teamType);
    public void OnClickedTeamTypeNext() => m_teamType = TeamPopupInputs.OtherType(m_teamType);
    public void OnClickedRequiredLevelNumPre() => m_requiredLevelNum = TeamPopupInputs.LevelDown(m_requiredLevelNum);
    public void OnClickedRequiredLevelNumNext() => m_requiredLevelNum = TeamPopupInputs.LevelUp(m_requiredLevelNum);

    /// <summary>Nothing changed: closes without a request. A description the word filter stops gets its notice.</summary>
    public void OnClickedSave()
    {
        TeamInfo? info = m_teamEditParam?.teamInfo;
        if (info == null)
        {
            ClosePopup();
            return;
        }
        // Compares values rather than noting clicks: a type switched from open to closed and back
        // counts as unchanged, and no request is sent.
        if (m_iconNum == info.iconNum && descriptionText == info.description && m_teamType == info.teamType && m_requiredLevelNum == info.requiredLevelNum)
        {
            ClosePopup();
            return;
        }
        // Runs whenever something has changed, so a description left as it was is still tested
        // when only the level or the type differs.
        if (TeamPopupInputs.HasBadWord(descriptionText))
        {
            PopupManager.Inst?.AddNotice(TeamCreatePopup.KeyBadWord, null, false);
            return;
        }
        SendUpdateTeamInfo();
    }

    /// <summary>Sends the team's own name (never the label's worded text) with the changed settings.</summary>
    public void SendUpdateTeamInfo()
    {
        TeamInfo info = m_teamEditParam?.teamInfo ?? new TeamInfo();
        PopupManager.Inst?.AddLoading();
        // The request carries the full set of settings, so unchanged ones are sent along with
        // their present values.
        SendPacket packet = GameServerRequests.UpdateTeamInfo(info.name, m_iconNum, m_countryCodeNum, descriptionText, (byte)m_teamType, m_requiredLevelNum);
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(packet, OnCallbackTeamEdit);
        else
            OnCallbackTeamEdit(RetCode.kNotConnect);
    }

    /// <summary>
    /// Runs for the reply and, with kNotConnect, when there is no manager, so the loading display
    /// is closed either way. On success nothing is written to the team here; after an error the
    /// popup stays open for another try.
    /// </summary>
    public void OnCallbackTeamEdit(RetCode ret)
    {
        PopupManager.Inst?.CloseLoading();
        if (ret == RetCode.kSuccess)
            ClosePopup();
        else
            PopupManager.Inst?.AddNoticeNetworkError((int)ret);
    }
}
