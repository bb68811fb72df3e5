using Tapclear.Core;
using Tapclear.Engine.UI;

namespace Tapclear.Frame;

/// <summary>A title, a message and two answers: yes reports 1, no reports 2, any other close -1.</summary>
public sealed class NoticeYesNoPopup : Popup
{
    public enum ReturnNoticeYesNo
    {
        None = -1,
        Ok = 0,
        Yes = 1,
        No = 2,
    }

    /// <summary>The title labels; all show the same title.</summary>
    public UILabel?[] m_goTitle = [];
    public UILabel? m_goMessage;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        if (param is not NoticeYesNoParam notice)
        {
            Debug.LogError("[NoticeYesNoPopup] Init : not a yes/no request, " + param.GetType().Name);
            return;
        }
        NoticeText.Set(m_goMessage, notice.msgKey, notice.msgParam);
        foreach (UILabel? title in m_goTitle)
            NoticeText.Set(title, notice.titleKey, notice.titleParam);
    }

    public void OnClickedYes()
    {
        m_return = (int)ReturnNoticeYesNo.Yes;
        ClosePopup();
    }

    public void OnClickedNo()
    {
        m_return = (int)ReturnNoticeYesNo.No;
        ClosePopup();
    }
}
