using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>Base of the lobby chat list's rows: the space a row takes and its kind.</summary>
public class LobbyChattingBaseItem : Component
{
    public enum Type
    {
        None = -1,
        Chat = 0,
        System = 1,
    }

    public const int HeightBottom = 28;

    public virtual int height => 0;

    public virtual Type type => Type.None;
}

/// <summary>A player's lobby line: nickname and message in a one-line or stretched bubble.</summary>
public sealed class LobbyChattingChatItem : LobbyChattingBaseItem
{
    public UILabel[] m_goNickName = [];
    public UILabel[] m_goMessage = [];
    public SceneObject? m_goBgLineSingle;
    public SceneObject? m_goBgLineMulti;
    public UISprite? m_goBgLineMultiSprite;
    public int m_messageLineCount;
    public LobbyChattingInfo? m_info;
    /// <summary>Whether this row shows the player's own lines (the template decides).</summary>
    public bool m_isMyself;

    public override Type type => Type.Chat;

    public int bgHeight => ChatBubbles.BgHeight(m_isMyself, m_messageLineCount);
    public override int height => bgHeight + HeightBottom;

    public void Init(LobbyChattingInfo info)
    {
        m_info = info;
        ChatBubbles.SetNickName(m_goNickName, info.nickName);
        m_messageLineCount = ChatBubbles.SetMessage(m_goMessage, info.message);
        ChatBubbles.ShowBubble(m_goBgLineSingle, m_goBgLineMulti, m_goBgLineMultiSprite, null, m_messageLineCount, bgHeight);
    }
}

/// <summary>A system line: its message is a text key.</summary>
public sealed class LobbyChattingSystemItem : LobbyChattingBaseItem
{
    public UILabel? m_goMessage;
    public UIWidget? m_goWidget;

    public override Type type => Type.System;
    public int bgHeight => m_goWidget?.height ?? 0;
    public override int height => bgHeight + HeightBottom;

    public void Init(LobbyChattingInfo info) => m_goMessage?.SetKey(info.message);
}

/// <summary>Hands out hidden rows of one template, making a new one only when all are shown.</summary>
public sealed class LobbyChattingItemPool
{
    public SceneObject? m_parent;
    public string m_template = "";
    public readonly List<LobbyChattingBaseItem> m_list = new();

    public void Init(SceneObject? parent, string template)
    {
        m_parent = parent;
        m_template = template;
        foreach (LobbyChattingBaseItem item in m_list)
            item.SceneObject.SetActive(false);
    }

    public LobbyChattingBaseItem? GetItem()
    {
        foreach (LobbyChattingBaseItem item in m_list)
        {
            if (!item.SceneObject.ActiveSelf)
                return item;
        }
        LobbyChattingBaseItem? made = m_parent == null ? null : Templates.Instantiate(m_template, m_parent.Transform)?.GetComponent<LobbyChattingBaseItem>();
        if (made == null)
        {
            Debug.LogError("[LobbyChattingItemPool] GetItem : no row template " + m_template);
            return null;
        }
        m_list.Add(made);
        return made;
    }
}

/// <summary>A change the chat list plays, one at a time.</summary>
public class LobbyChattingEvent
{
    public enum Type
    {
        None = -1,
        Chatting = 0,
        System = 1,
        MoveToBottom = 2,
    }

    public Type type { get; protected set; } = Type.None;
}

public sealed class LobbyChattingEventChatting : LobbyChattingEvent
{
    public LobbyChattingInfo? info;

    public LobbyChattingEventChatting Init(LobbyChattingInfo line)
    {
        type = Type.Chatting;
        info = line;
        return this;
    }
}

public sealed class LobbyChattingEventMoveToBottom : LobbyChattingEvent
{
    public LobbyChattingEventMoveToBottom Init()
    {
        type = Type.MoveToBottom;
        return this;
    }
}
