using System.Globalization;
using Tapclear.Engine.UI;

namespace Tapclear;

/// <summary>A message with one button; the button reports <see cref="Popup.Return.Ok"/>.</summary>
public sealed class NoticePopup : Popup
{
    public UILabel? m_goMessage;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        if (param is not NoticeParam notice)
        {
            Debug.LogError("[NoticePopup] Init : not a notice request, " + param.GetType().Name);
            return;
        }
        NoticeText.Set(m_goMessage, notice.msgKey, notice.msgParam);
    }
}

/// <summary>Puts a text key with its arguments into a label.</summary>
internal static class NoticeText
{
    public static void Set(UILabel? label, object key, object?[]? args)
    {
        if (label == null)
            return;
        string text = Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
        // A missing argument list counts as one empty argument.
        label.text = FrameStandIns.FormatText(text, args ?? [""]);
    }
}
