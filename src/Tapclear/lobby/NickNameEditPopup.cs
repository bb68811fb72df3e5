using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Sets the player's nickname: 2 to 16 characters of the Latin-1 range (the game server carries a nickname one
/// byte per character, so any other letter would reach the team garbled), none of the bad words. The nickname is
/// stored, uploaded and, for a player in a team whose team data has come, sent to the team; the popup answers
/// <see cref="Popup.Return.Ok"/>.
/// </summary>
public sealed class NickNameEditPopup : Popup
{
    public const string KeyBadWord = "336";
    /// <summary>The highest character a nickname may hold: one byte per character on the game server.</summary>
    public const char NarrowMax = '\u00FF';

    public UIInput? m_goInputNickName;
    public SceneObject? m_goBtEditOn;
    public SceneObject? m_goBtEditOff;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        if (m_goInputNickName != null)
        {
            m_goInputNickName.characterLimit = CommonValue.NickNameMax;
            m_goInputNickName.value = "";
            m_goInputNickName.RemoveFocus();
        }
        UpdateUI();
    }

    protected override void LateUpdate() => UpdateUI();

    public void UpdateUI()
    {
        bool ok = IsEnableInput();
        m_goBtEditOn?.SetActive(ok);
        m_goBtEditOff?.SetActive(!ok);
    }

    /// <summary>2 to 16 characters, each from U+0020 to U+00FF.</summary>
    public static bool IsEnableNickName(string text)
    {
        if (text.Length < CommonValue.NickNameMin || text.Length > CommonValue.NickNameMax)
            return false;
        foreach (char c in text)
        {
            if (c < ' ' || c > NarrowMax)
                return false;
        }
        return true;
    }

    public bool IsEnableInput() => IsEnableNickName(m_goInputNickName?.value ?? "");

    public void OnClickedEdit()
    {
        UserData? user = UserData.InstOrNull;
        string nick = m_goInputNickName?.value ?? "";
        if (isClosing || user == null || !IsEnableNickName(nick))
            return;
        if (FilterText.Inst.IsHasFilterText(nick))
        {
            PopupManager.Inst?.AddNotice(KeyBadWord, null, false);
            return;
        }
        user.levelInfo.UpdateNickName(nick);
        user.Save();
        user.SaveToServer(null);
        if (user.team.isInitMyTeam && user.team.isTeam)
            GameServerManager.Inst?.OnSendPacketNoRecv(GameServerRequests.UpdateTeamMemberNickName(nick));
        OnClickedOk();
    }
}
