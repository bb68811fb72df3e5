using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>
/// The terms of service, shown on the first arrival in the lobby until accepted: agreeing closes it with
/// <see cref="Popup.Return.Ok"/>, disagreeing with <see cref="Popup.Return.None"/>. The back key and taps beside it
/// do nothing.
/// </summary>
public sealed class TermsPopup : Popup
{
    protected override void Awake()
    {
        base.Awake();
        m_isAndroidBackButtonClose = false;
    }

    public override void OnClickedEmptySpace()
    {
    }

    public void OnClickedAgree()
    {
        m_return = (int)Return.Ok;
        ClosePopup();
    }

    public void OnClickedDisagree() => ClosePopup();
}
