using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Takes over an existing account by id and password: the player's pending changes go up first, then the
/// restore; once its notice is closed the game restarts at the login, which logs in to the restored account.
/// </summary>
public sealed class AccountRestorePopup : AccountPopup
{
    public const string KeyNotLoggedIn = "131";
    public const string KeyRestored = "305";
    public const string KeyWrongPw = "301";
    public const string KeyUnknownId = "302";

    public UIInput? m_goInputAccountId;
    public UIInput? m_goInputAccountPw;
    public SceneObject? m_goInputAccountIdIcon;
    public SceneObject? m_goInputAccountPwIcon;

    private string m_id = "";
    private string m_pw = "";

    protected override UIInput?[] Inputs => [m_goInputAccountId, m_goInputAccountPw];
    protected override SceneObject?[] Icons => [m_goInputAccountIdIcon, m_goInputAccountPwIcon];

    public override bool IsEnableInput() =>
        CheckLength(Text(m_goInputAccountId), CommonValue.AccountIdMin, CommonValue.AccountIdMax, KeyIdLength)
        && CheckLength(Text(m_goInputAccountPw), CommonValue.AccountPwMin, CommonValue.AccountPwMax, KeyPwLength);

    public void OnClickedConfirm()
    {
        UserData? user = UserData.InstOrNull;
        if (isClosing || user == null || !IsEnableInput())
            return;
        m_id = Text(m_goInputAccountId);
        m_pw = Text(m_goInputAccountPw);
        PopupManager.Inst?.AddLoading();
        user.Save();
        user.SaveToServer(OnCallbackSaveToServer);
    }

    public void OnCallbackSaveToServer(bool success)
    {
        if (!success || !ProtocolManager.HasInst)
        {
            PopupManager.Inst?.AddNotice(KeyNotLoggedIn, null, false);
            PopupManager.Inst?.CloseLoading();
            Forget();
            return;
        }
        string id = m_id;
        string pw = m_pw;
        Forget();
        // The loading popup opened for the upload stays up until the restore ends.
        StartCoroutine(ProtocolManager.Inst.UpdateAccountRestore(id, pw, OnCallbackUpdateAccount));
    }

    private void Forget()
    {
        m_id = "";
        m_pw = "";
    }

    protected override string? RefusalKey(int errorCode) => errorCode switch
    {
        ResponseCode.NoMatchAccountPw => KeyWrongPw,
        ResponseCode.EmptyAccountId => KeyUnknownId,
        _ => null,
    };

    protected override void OnSuccess()
    {
        // The data on this device is now another member's: with its time stamp cleared the login that follows
        // loads the account's copy instead of sending this one up over it.
        UserData? user = UserData.InstOrNull;
        if (user != null)
        {
            user.ForgetTimeStamp();
            user.Save();
        }
        PopupManager.Inst?.AddNotice(KeyRestored, OnCallbackRestoreSuccess, false);
    }

    public void OnCallbackRestoreSuccess(int ret)
    {
        // The restart drops the game-server connection first.
        StageManager.Inst?.CallbackGotoLogin(0);
    }
}
