namespace Tapclear.Frame;

/// <summary>The request of a one-button notice: the message's text key and its format arguments.</summary>
public sealed class NoticeParam : PopupParam
{
    public object msgKey;
    public object?[]? msgParam;

    public NoticeParam(PopupManager.PopupType popupType, object msgKey, object?[]? msgParam, Popup.Callback? callback)
        : base(popupType, callback)
    {
        this.msgKey = msgKey;
        this.msgParam = msgParam;
    }

    /// <summary>Replaces key and arguments; the callback stays that of the construction.</summary>
    public void Init(object msgKey, object?[]? msgParam, Popup.Callback? callback)
    {
        this.msgKey = msgKey;
        this.msgParam = msgParam;
    }
}
