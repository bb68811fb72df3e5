using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Lobby;

/// <summary>A row's rank: a medal for the top places, else the number in glyph sprites; −1 shows an empty number.</summary>
public sealed class UIRankNum : Component
{
    public SceneObject? m_goRankIcon;
    public SceneObject? m_goRankNum;
    public SceneObject?[] m_goRankIconNum = [];
    public UIImageLabel? m_goRankNumLabel;

    public void Init(int rankNum)
    {
        bool icon = rankNum >= 1 && rankNum <= m_goRankIconNum.Length;
        m_goRankIcon?.SetActive(icon);
        m_goRankNum?.SetActive(!icon);
        if (icon)
        {
            for (int i = 0; i < m_goRankIconNum.Length; i++)
                m_goRankIconNum[i]?.SetActive(rankNum == i + 1);
            return;
        }
        m_goRankNumLabel?.SetText(rankNum == -1 ? "" : rankNum.ToString(CultureInfo.InvariantCulture));
    }
}
