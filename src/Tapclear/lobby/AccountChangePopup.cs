/*
 * Lets the player set a new password for the account id held in UserData, which is shown but
 * cannot be edited. AccountPopup clears the inputs and runs the call; a confirm passes the checks
 * here, goes out through RunCall, and comes back as OnSuccess or as an error notice.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>Changes the password of the player's registered account.</summary>
public sealed class AccountChangePopup : AccountPopup
{
    public const string KeyChanged = "304";

    public UILabel? m_goAccountId;
    public UIInput? m_goInputAccountPw;
    public UIInput? m_goInputAccountPwRepeat;
    public SceneObject? m_goInputAccountPwIcon;
    public SceneObject? m_goInputAccountPwRepeatIcon;

    /// <summary>
    /// Inputs and Icons are paired by index in the base class, so both lists need the same order.
    /// </summary>
    protected override UIInput?[] Inputs => [m_goInputAccountPw, m_goInputAccountPwRepeat];
    protected override SceneObject?[] Icons => [m_goInputAccountPwIcon, m_goInputAccountPwRepeatIcon];

    private static string registeredId => UserData.InstOrNull?.account.accountId ?? "";

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_goAccountId?.SetParam(UILabel.Escape(registeredId));
    }

    /// <summary>
    /// The checks stop at the first failure, so a tap raises one notice at most.
    /// </summary>
    public override bool IsEnableInput() =>
        CheckLength(Text(m_goInputAccountPw), CommonValue.AccountPwMin, CommonValue.AccountPwMax, KeyPwLength)
        && CheckRepeat(Text(m_goInputAccountPw), Text(m_goInputAccountPwRepeat));

    public void OnClickedConfirm()
    {
        if (isClosing || !IsEnableInput())
            return;
        string id = registeredId;
        string pw = Text(m_goInputAccountPw);
        RunCall(cb => ProtocolManager.Inst.UpdateAccountChangePW(id, pw, cb));
    }

    /// <summary>
    /// No refusal has a text of its own here, so each ends in the protocol-error notice.
    /// </summary>
    protected override string? RefusalKey(int errorCode) => null;

    protected override void OnSuccess()
    {
        PopupManager.Inst?.AddNotice(KeyChanged, null, false);
        ClosePopup();
    }
}
