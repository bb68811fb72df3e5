using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;

namespace Tapclear.Lobby;

/// <summary>
/// What the account popups share: text inputs of at most 16 characters, cleared at every opening, each with a
/// hint icon shown while the input is not selected, the length and repeat checks with their notices, and the
/// loading popup around a web call. The ids and passwords stay in the inputs and go only to the web calls.
/// </summary>
public abstract class AccountPopup : Popup
{
    public const int InputLimit = 16;
    public const string KeyIdLength = "294";
    public const string KeyPwLength = "295";
    public const string KeyPwMismatch = "293";
    /// <summary>The first number of the protocol-error notice of the account and support calls.</summary>
    public const int ProtocolNoticeNumber = 23;

    /// <summary>The inputs in the order they are shown, and their hint icons in the same order.</summary>
    protected abstract UIInput?[] Inputs { get; }
    protected abstract SceneObject?[] Icons { get; }

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        foreach (UIInput? input in Inputs)
        {
            if (input == null)
                continue;
            input.characterLimit = InputLimit;
            input.value = "";
            input.RemoveFocus();
        }
        foreach (SceneObject? icon in Icons)
            icon?.SetActive(true);
        UpdateUI();
    }

    protected override void LateUpdate() => UpdateUI();

    public virtual void UpdateUI()
    {
        UIInput?[] inputs = Inputs;
        SceneObject?[] icons = Icons;
        for (int i = 0; i < icons.Length && i < inputs.Length; i++)
            icons[i]?.SetActive(inputs[i] is not { isSelected: true });
    }

    public abstract bool IsEnableInput();

    protected static string Text(UIInput? input) => input?.value ?? "";

    /// <summary>A length check: a notice of the key with the limits when the text is shorter or longer.</summary>
    protected static bool CheckLength(string text, int min, int max, string key)
    {
        if (text.Length >= min && text.Length <= max)
            return true;
        PopupManager.Inst?.AddNoticeText(NoticeText.Format(key, min, max), null, false);
        return false;
    }

    protected static bool CheckRepeat(string pw, string repeat)
    {
        if (string.Equals(pw, repeat, StringComparison.Ordinal))
            return true;
        PopupManager.Inst?.AddNotice(KeyPwMismatch, null, false);
        return false;
    }

    /// <summary>Runs the account web call with the loading popup up; it comes down when the call ends.</summary>
    protected void RunCall(Func<ProtocolManager.Callback, System.Collections.IEnumerator> call)
    {
        if (!ProtocolManager.HasInst)
            return;
        PopupManager.Inst?.AddLoading();
        StartCoroutine(call(OnCallbackUpdateAccount));
    }

    /// <summary>The notice of this popup for a refusal with the back end's code, or null for the protocol-error notice.</summary>
    protected abstract string? RefusalKey(int errorCode);

    /// <summary>What the popup does after its call succeeded.</summary>
    protected abstract void OnSuccess();

    public void OnCallbackUpdateAccount(int ret, ProtocolError error, int errorCode)
    {
        PopupManager? popups = PopupManager.Inst;
        popups?.CloseLoading();
        if (ret == (int)ProtocolManager.ProtocolState.Ok)
        {
            OnSuccess();
            return;
        }
        if (ret != (int)ProtocolManager.ProtocolState.Error)
        {
            Debug.LogError("[" + GetType().Name + "] OnCallbackUpdateAccount Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));
            return;
        }
        string? key = error == ProtocolError.Err_ResponseFail ? RefusalKey(errorCode) : null;
        if (key != null)
            popups?.AddNotice(key, null, false);
        else
            popups?.AddNoticeProtocolError(ProtocolNoticeNumber, error, errorCode);
    }
}
