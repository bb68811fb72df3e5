using Tapclear.Assets;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>One row of the episode list: number, name, level range, thumbnail, lock and the separator under it.</summary>
public sealed class EpisodeInfoItem : Component
{
    public UILabel? m_goEpisodeNum;
    public UILabel[] m_goEpisodeName = [];
    public UILabel? m_goEpisodeLevelNum;
    public UISprite? m_goIcon;
    public CSVEpisodeInfo? m_csv;
    public SceneObject? m_goLocked;
    public SceneObject? m_goBottomLine;
    /// <summary>The row's plate: brighter for the episode being played.</summary>
    public UISprite? m_goPlate;

    public CSVEpisodeInfo? csv => m_csv;

    public void Init(int idx, int countMax, CSVEpisodeInfo csv)
    {
        m_csv = csv;
        m_goEpisodeNum?.SetParam(csv.key);
        foreach (UILabel name in m_goEpisodeName)
            name.SetKey(csv.nameKey);
        m_goEpisodeLevelNum?.SetParam(csv.levelMin, csv.levelMax);
        SetThumbnail(m_goIcon, csv);
        InitLocked();
        m_goBottomLine?.SetActive(idx + 1 != countMax);
    }

    /// <summary>Locked while the episode of the next level to play comes before this one.</summary>
    public void InitLocked()
    {
        if (m_csv == null)
            return;
        CSVEpisodeInfo? current = CSVManager.Inst.GetEpisodeByLevelNum(UserData.InstOrNull?.nextLevelNum ?? 1);
        bool locked = current != null && current.key < m_csv.key;
        m_goLocked?.SetActive(locked);
        if (m_goPlate != null)
            m_goPlate.spriteName = current != null && current.key == m_csv.key ? LobbyStagePainter.RowCurrent : LobbyStagePainter.Row;
        if (m_goIcon != null)
            m_goIcon.color = locked ? new Color(0.55f, 0.55f, 0.6f, 1f) : Color.white;
    }

    /// <summary>The episode's thumbnail from the atlas manager's thumbnail atlases.</summary>
    public static void SetThumbnail(UISprite? icon, CSVEpisodeInfo csv)
    {
        if (icon == null)
            return;
        Atlas?[] atlases = AtlasManager.Inst?.goEpisodeThumbnail ?? [];
        if (csv.thumbnailAltasIdx >= 0 && csv.thumbnailAltasIdx < atlases.Length && atlases[csv.thumbnailAltasIdx] != null)
            icon.atlas = atlases[csv.thumbnailAltasIdx];
        icon.spriteName = csv.thumbnailSpriteName;
    }
}
