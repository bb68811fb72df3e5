using Tapclear.Core;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>One lobby chat line as the level page keeps it; a sender number of 0 marks a system line whose message is a text key.</summary>
public sealed class LobbyChattingInfo
{
    public const string DefaultNickNameKey = "205";

    public int m_nid;
    public string m_nickName;
    public string m_message;
    public int m_type;
    public int m_param00;
    public int m_param01;
    public float m_time;

    /// <summary>
    /// The line's place in the level page's order of arrival (1 for the first line of the run). Readers find new
    /// lines by it: a real-time stamp can equal the time of the last look and the line would be missed.
    /// </summary>
    public long m_serial;

    public LobbyChattingInfo(int nid, string nickName, string message, int type, int param00, int param01, float time)
    {
        m_nid = nid;
        m_nickName = string.IsNullOrEmpty(nickName) ? ExLocalization.Inst?.GetString(DefaultNickNameKey) ?? "" : nickName;
        m_message = message;
        m_type = type;
        m_param00 = param00;
        m_param01 = param01;
        m_time = time;
    }

    public string nickName => m_nickName;
    public string message => m_message;
    public float time => m_time;
    public long serial => m_serial;
    public bool isSystemMessage => m_nid == 0;
    public bool isMyself => m_nid >= 0 && UserData.InstOrNull != null && (uint)m_nid == UserData.InstOrNull.memberNo;

    /// <summary>The row's text: the nickname and the message exactly as typed, the player's own lines in blue.</summary>
    public string GetLabelText() =>
        (isMyself ? "[0000ff]" : "[ffffff]") + Tapclear.Engine.UI.UILabel.Escape(m_nickName) + " : [-]" + Tapclear.Engine.UI.UILabel.Escape(m_message);
}
