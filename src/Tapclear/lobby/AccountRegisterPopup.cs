/*
 * Collects a new account id and a password typed twice, and sends them in one web call.
 * AccountPopup clears the inputs, shows the loading popup and receives the answer; this class
 * supplies the checks, the call, the text for a taken id and the closing after success.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.Lobby;

/// <summary>Registers an account id and password for the player, with which the progress can go to another device.</summary>
public sealed class AccountRegisterPopup : AccountPopup
{
    public const string KeyRegistered = "303";
    public const string KeyIdTaken = "300";

    public UIInput? m_goInputAccountId;
    public UIInput? m_goInputAccountPw;
    public UIInput? m_goInputAccountPwRepeat;
    public SceneObject? m_goInputAccountIdIcon;
    public SceneObject? m_goInputAccountPwIcon;
    public SceneObject? m_goInputAccountPwRepeatIcon;

    protected override UIInput?[] Inputs => [m_goInputAccountId, m_goInputAccountPw, m_goInputAccountPwRepeat];
    /// <summary>
    /// Must follow the order of Inputs: the base class shows or hides icon i by whether input i is
    /// selected.
    /// </summary>
    protected override SceneObject?[] Icons => [m_goInputAccountIdIcon, m_goInputAccountPwIcon, m_goInputAccountPwRepeatIcon];

    /// <summary>
    /// Each check shows its own notice, and &amp;&amp; stops at the first failure: a short id hides
    /// a password mismatch until the id is corrected.
    /// </summary>
    public override bool IsEnableInput() =>
        CheckLength(Text(m_goInputAccountId), CommonValue.AccountIdMin, CommonValue.AccountIdMax, KeyIdLength)
        && CheckLength(Text(m_goInputAccountPw), CommonValue.AccountPwMin, CommonValue.AccountPwMax, KeyPwLength)
        && CheckRepeat(Text(m_goInputAccountPw), Text(m_goInputAccountPwRepeat));

    public void OnClickedConfirm()
    {
        if (isClosing || !IsEnableInput())
            return;
        string id = Text(m_goInputAccountId);
        string pw = Text(m_goInputAccountPw);
        RunCall(cb => ProtocolManager.Inst.UpdateAccountRegister(id, pw, cb));
    }

    /// <summary>
    /// Null leaves other codes to the protocol-error notice.
    /// </summary>
    protected override string? RefusalKey(int errorCode) => errorCode == ResponseCode.AlreadyExistAccountId ? KeyIdTaken : null;

    protected override void OnSuccess()
    {
        PopupManager.Inst?.AddNotice(KeyRegistered, null, false);
        ClosePopup();
    }
}
