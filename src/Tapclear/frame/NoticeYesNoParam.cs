namespace Tapclear.Frame;

/// <summary>The request of a yes/no notice: title and message text keys with their format arguments.</summary>
public sealed class NoticeYesNoParam : PopupParam
{
    public object titleKey;
    public object?[]? titleParam;
    public object msgKey;
    public object?[]? msgParam;

    public NoticeYesNoParam(PopupManager.PopupType popupType, object titleKey, object?[]? titleParam, object msgKey,
        object?[]? msgParam, Popup.Callback? callback)
        : base(popupType, callback)
    {
        this.titleKey = titleKey;
        this.titleParam = titleParam;
        this.msgKey = msgKey;
        this.msgParam = msgParam;
    }

    /// <summary>Replaces the four texts; the callback stays that of the construction.</summary>
    public void Init(object titleKey, object?[]? titleParam, object msgKey, object?[]? msgParam, Popup.Callback? callback)
    {
        this.titleKey = titleKey;
        this.titleParam = titleParam;
        this.msgKey = msgKey;
        this.msgParam = msgParam;
    }
}
