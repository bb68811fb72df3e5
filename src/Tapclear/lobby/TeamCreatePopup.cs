/*
 * Collects the settings of a new team and asks the game server to create it. Clicks and the emblem
 * popup only change fields, and Refresh redraws the form from those fields and the inputs in every
 * LateUpdate. Creating runs from OnClickedCreate, by way of the nickname popup if needed, through
 * GetDataAndSendCreateTeam and SendCreateTeam to OnCallbackCreateTeam. That callback shows the
 * coins being spent, uploads the player's data and closes the popup on success; after an error the
 * form stays open with its contents.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Founding a team: name, emblem, description, open or closed, and a minimum level in steps of 50 up to the
/// player's cleared levels. The 100 coins are taken only when the game server has made the team.
/// </summary>
public sealed class TeamCreatePopup : Popup
{
    public UIInput? m_goInputName;
    public SceneObject? m_goInputNameIcon;
    public UIInput? m_goInputDescription;
    public SceneObject? m_goInputDescriptionIcon;
    public SceneObject? m_goIconOff;
    public SceneObject? m_goIconOn;
    public UITexture? m_goTexIcon;
    public UILabel? m_goTeamTypeText;
    public UILabel? m_goRequiredLevelNumText;
    public SceneObject? m_goButtonCreateOn;
    public SceneObject? m_goButtonCreateOff;
    public List<UILabel> m_goCoinPrice = new();

    /// <summary>
    /// -1 means no emblem chosen yet and keeps the create button grey; 0 already counts as an
    /// emblem.
    /// </summary>
    public int m_iconNum = -1;
    public CommonValue.TeamType m_teamType = CommonValue.TeamType.Open;
    public uint m_requiredLevelNum;

    public const string KeyNamePlaceholder = "165";
    public const string KeyDescriptionPlaceholder = "166";
    public const string KeyNoCoin = "135";
    public const string KeyBadWord = "336";

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        TeamPopupInputs.Prepare(m_goInputName, CommonValue.TeamNameMax, KeyNamePlaceholder, UIInput.Validation.None);
        // Filters the name while it is typed; IsEnableInput tests the whole text again with
        // IsNarrowText before anything is sent.
        if (m_goInputName != null)
            m_goInputName.onValidate = TeamPopupInputs.NarrowOnly;
        m_goInputNameIcon?.SetActive(true);
        TeamPopupInputs.Prepare(m_goInputDescription, CommonValue.TeamDescriptionMax, KeyDescriptionPlaceholder, UIInput.Validation.None);
        m_goInputDescriptionIcon?.SetActive(true);
        foreach (UILabel price in m_goCoinPrice)
            price.SetParam(CommonValue.TeamCreatePriceCoin);
        // The choices are reset before Refresh, so the first drawing already shows an empty form
        // instead of values from an earlier opening.
        m_iconNum = -1;
        m_teamType = CommonValue.TeamType.Open;
        m_requiredLevelNum = 0;
        Refresh();
    }

    /// <summary>
    /// Polling lets typed text and changed fields reach the buttons without each handler having to
    /// redraw.
    /// </summary>
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        bool hasIcon = m_iconNum >= 0;
        m_goIconOff?.SetActive(!hasIcon);
        m_goIconOn?.SetActive(hasIcon);
        if (hasIcon && m_goTexIcon != null)
            m_goTexIcon.mainTexture = CSVManager.Inst.GetTeamIconTexture(m_iconNum);
        TeamPopupInputs.ShowTypeAndLevel(m_goTeamTypeText, m_goRequiredLevelNumText, m_teamType, m_requiredLevelNum);
        bool enabled = IsEnableInput();
        m_goButtonCreateOn?.SetActive(enabled);
        m_goButtonCreateOff?.SetActive(!enabled);
        TeamPopupInputs.ShowPencil(m_goInputName, m_goInputNameIcon);
        TeamPopupInputs.ShowPencil(m_goInputDescription, m_goInputDescriptionIcon);
    }

    /// <summary>
    /// A missing input reads as empty text, which is shorter than the minimum name length, so the
    /// form stays unusable.
    /// </summary>
    private string nameText => m_goInputName?.value ?? "";
    private string descriptionText => m_goInputDescription?.value ?? "";

    /// <summary>A name of 2 to 16 characters (each one byte on the wire), a description of at most 100 and an emblem.</summary>
    public bool IsEnableInput() =>
        nameText.Length >= CommonValue.TeamNameMin && nameText.Length <= CommonValue.TeamNameMax && TeamPopupInputs.IsNarrowText(nameText)
        && descriptionText.Length <= CommonValue.TeamDescriptionMax && m_iconNum >= 0;

    public void OnClickedChangeIcon() =>
        PopupManager.Inst?.AddPopup(new TeamIconParam(m_iconNum, OnCallbackTeamIcon), false);

    /// <summary>Whatever the emblem popup's result, the emblem it holds is taken.</summary>
    public void OnCallbackTeamIcon(int ret)
    {
        // The popup must still be known to PopupManager when this callback runs, because the
        // choice is read from it and not from ret. If it is not found, the earlier emblem stays.
        if (PopupManager.Inst?.GetPopup(PopupManager.PopupType.TeamIcon) is TeamIconPopup popup)
            m_iconNum = popup.iconNum;
    }

    /// <summary>
    /// Both arrows make the same call, so either one gives the same other type.
    /// </summary>
    public void OnClickedTeamTypePre() => m_teamType = TeamPopupInputs.OtherType(m_teamType);
    public void OnClickedTeamTypeNext() => m_teamType = TeamPopupInputs.OtherType(m_teamType);
    /// <summary>
    /// The field only stores the result; the step and its limits belong to TeamPopupInputs.
    /// </summary>
    public void OnClickedRequiredLevelNumPre() => m_requiredLevelNum = TeamPopupInputs.LevelDown(m_requiredLevelNum);
    public void OnClickedRequiredLevelNumNext() => m_requiredLevelNum = TeamPopupInputs.LevelUp(m_requiredLevelNum);

    /// <summary>
    /// Needs a usable form (the greyed button does nothing), 100 coins and a name and description the word filter
    /// passes; a player without a nickname picks one first.
    /// </summary>
    public void OnClickedCreate()
    {
        if (!IsEnableInput() || UserData.InstOrNull is not { } user)
            return;
        // Checked here for the notice only; no coins are taken at this point.
        if (user.coin < CommonValue.TeamCreatePriceCoin)
        {
            PopupManager.Inst?.AddNotice(KeyNoCoin, null, false);
            return;
        }
        if (TeamPopupInputs.HasBadWord(nameText) || TeamPopupInputs.HasBadWord(descriptionText))
        {
            PopupManager.Inst?.AddNotice(KeyBadWord, null, false);
            return;
        }
        // This check comes last because the nickname callback goes straight on to sending; a check
        // placed after it would be skipped on that path.
        if (user.levelInfo.isNoNickName)
        {
            PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.NickNameEdit, OnCallbackNickNameEditPopup), false);
            return;
        }
        GetDataAndSendCreateTeam();
    }

    /// <summary>
    /// Any result other than Ok drops the creation and leaves the form as it was.
    /// </summary>
    public void OnCallbackNickNameEditPopup(int ret)
    {
        if (ret == (int)Return.Ok)
            GetDataAndSendCreateTeam();
    }

    public void GetDataAndSendCreateTeam()
    {
        // The values are read at the moment of sending. Math.Max keeps an emblem of -1 from
        // wrapping to 65535 in the ushort cast, and a missing user gives country code 0.
        var info = new TeamInfo
        {
            name = nameText,
            iconNum = (ushort)Math.Max(0, m_iconNum),
            countryCodeNum = (byte)(UserData.InstOrNull?.levelInfo.countryCode ?? 0),
            description = descriptionText,
            teamType = m_teamType,
            requiredLevelNum = m_requiredLevelNum,
        };
        SendCreateTeam(info);
    }

    public void SendCreateTeam(TeamInfo info)
    {
        // Paired with CloseLoading in the callback. The branch without a manager therefore calls
        // the callback itself, which removes the loading display and reports kNotConnect like any
        // other error.
        PopupManager.Inst?.AddLoading();
        SendPacket packet = GameServerRequests.CreateTeam(info.name, info.iconNum, info.countryCodeNum, info.description, (byte)info.teamType, info.requiredLevelNum);
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(packet, OnCallbackCreateTeam);
        else
            OnCallbackCreateTeam(RetCode.kNotConnect);
    }

    public void OnCallbackCreateTeam(RetCode ret)
    {
        PopupManager.Inst?.CloseLoading();
        if (ret != RetCode.kSuccess)
        {
            PopupManager.Inst?.AddNoticeNetworkError((int)ret);
            return;
        }
        // The change is passed as a negative amount, so a price of 100 goes in as -100. It stands
        // after the error return, so a refused team costs nothing.
        LobbyStage.Inst?.PlayAnimationUpdateItem(CommonValue.ItemCategory.Coin, 0, -CommonValue.TeamCreatePriceCoin, false, false, []);
        // The new team id has just started the team-chest call: the upload of the spent coins follows it.
        if (UserData.InstOrNull is { } user)
        {
            // The upload may start later, after this popup has closed; the lambda keeps hold of
            // the user object and needs nothing from the popup.
            if (ProtocolManager.HasInst)
                ProtocolManager.Inst.StartWhenIdle(() => user.SaveToServer(null));
            else
                user.SaveToServer(null);
        }
        ClosePopup();
    }
}
