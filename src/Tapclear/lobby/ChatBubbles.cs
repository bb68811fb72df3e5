using System.Collections;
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

/// <summary>What the team chat and the lobby chat lists share: their scroll limits and following the list's end.</summary>
public static class ChatListScroll
{
    /// <summary>The top limit at the highest row (the origin without rows), the bottom one the height below the rows' parent.</summary>
    public static void UpdateTopBottomPos(UIScrollVertical? scroll, SceneObject? parent, IReadOnlyList<Component> rows, float height)
    {
        if (scroll == null || parent == null)
            return;
        Vector3 top = Vector3.Zero;
        float best = float.NegativeInfinity;
        foreach (Component row in rows)
        {
            if (row.Transform.LocalPosition.Y > best)
            {
                best = row.Transform.LocalPosition.Y;
                top = row.Transform.LocalPosition;
            }
        }
        scroll.UpdateTopPos(top);
        scroll.UpdateBottomPos(parent.Transform.TransformPoint(new Vector3(0f, -height, 0f)));
    }

    /// <summary>
    /// Glides to the end always when asked, else only when the view stood at the previous end (within the list's
    /// bottom margin); then waits while the list moves.
    /// </summary>
    public static IEnumerator CoAutoScroll(UIScrollVertical? scroll, float fromHeight, float toHeight, bool toBottom)
    {
        if (scroll == null || !scroll.IsEnableScroll(toHeight))
            yield break;
        Vector3 end = scroll.GetPosMoveToBottom();
        if (toBottom)
            scroll.MoveToBottomSmooth();
        else
        {
            float threshold = toHeight >= fromHeight ? end.Y - (toHeight - fromHeight) : end.Y;
            float panelY = scroll.scrollPanel?.Transform.LocalPosition.Y ?? 0f;
            if (panelY >= threshold - scroll.bottomHeightForScroll)
                scroll.MoveToBottomSmooth();
        }
        yield return null;
        while (scroll.IsMoving())
            yield return null;
    }
}
