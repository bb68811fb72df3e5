namespace Tapclear.Frame;

/// <summary>The request to open a popup: its type and the callback that receives the close result.</summary>
public class PopupParam
{
    protected PopupManager.PopupType m_popupType;
    protected Popup.Callback? m_onCallback;

    public PopupParam(PopupManager.PopupType popupType, Popup.Callback? callback)
    {
        m_popupType = popupType;
        m_onCallback = callback;
    }

    public PopupManager.PopupType popupType => m_popupType;
    public Popup.Callback? onCallback => m_onCallback;
}
