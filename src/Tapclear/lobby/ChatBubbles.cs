using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>
/// What the team chat and the lobby chat lines share: the bubble heights (one line, or a stretched bubble growing
/// by a line's height) and the message labels laid out to their printed height.
/// </summary>
public static class ChatBubbles
{
    public const int BgHeightSingleMyself = 105;
    public const int BgHeightSingleOther = 126;
    public const int BgHeightMultiInitMyself = 63;
    public const int BgHeightMultiInitOther = 111;
    public const int BgHeightMultiAdd = 44;
    public const int LabelHeightMax = 243;

    public static int BgHeight(bool myself, int lineCount) => lineCount <= 1
        ? myself ? BgHeightSingleMyself : BgHeightSingleOther
        : (myself ? BgHeightMultiInitMyself : BgHeightMultiInitOther) + lineCount * BgHeightMultiAdd;

    /// <summary>Every nickname label gets the shown nickname, escaped.</summary>
    public static void SetNickName(UILabel[] labels, string nickName)
    {
        string nick = UILabel.Escape(CommonValue.GetShowNickName(nickName));
        foreach (UILabel label in labels)
            label.text = nick;
    }

    /// <summary>Every message label gets the (escaped) message at full height, then shrinks to what it printed; the first one's line count.</summary>
    public static int SetMessage(UILabel[] labels, string message)
    {
        string text = UILabel.Escape(message);
        foreach (UILabel label in labels)
        {
            label.height = LabelHeightMax;
            label.SetParam(text);
            label.height = (int)MathF.Ceiling(label.printedSize.Y);
        }
        return labels.Length > 0 ? Help.IsLabelLineCount(labels[0]) : 1;
    }

    /// <summary>The one-line bubble below two lines, else the stretched one at the full height; the bottom marker under it.</summary>
    public static void ShowBubble(SceneObject? single, SceneObject? multi, UISprite? multiSprite, SceneObject? bottom, int lineCount, int bgHeight)
    {
        bool one = lineCount < 2;
        single?.SetActive(one);
        multi?.SetActive(!one);
        if (!one && multiSprite != null)
            multiSprite.height = bgHeight;
        if (bottom != null)
            bottom.Transform.LocalPosition = new Vector3(0f, -bgHeight, 0f);
    }
}
