using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine.UI;

namespace Tapclear.Frame;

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

/// <summary>Binds a label to a text key with its arguments.</summary>
internal static class NoticeText
{
    public static void Set(UILabel? label, object key, object?[]? args)
    {
        if (label == null)
            return;
        label.SetKey(Convert.ToString(key, CultureInfo.InvariantCulture) ?? "");
        label.SetParam(args);
    }

    /// <summary>The current language's text of the key with its arguments.</summary>
    public static string Format(string key, params object?[] args)
    {
        string format = ExLocalization.Inst != null ? ExLocalization.Inst.GetString(key) : key;
        return ExLocalize.Format(format, args);
    }
}
