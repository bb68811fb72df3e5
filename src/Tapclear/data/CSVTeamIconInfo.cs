using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Data;

/// <summary>A selectable team emblem (table "TeamIconInfo"); its number is the row key - 1.</summary>
public class CSVTeamIconInfo
{
    public int m_key;
    public string iconPath = "";
    public int order;

    private EngineTexture? m_textureIcon;

    public int key { get => m_key; set => m_key = value; }
    public int iconNum => m_key - 1;

    /// <summary>The emblem's texture, loaded on first read; none (logged) when it does not load.</summary>
    public EngineTexture? textureIcon
    {
        get
        {
            if (m_textureIcon == null)
                LoadIcon();
            return m_textureIcon;
        }
    }

    public void LoadIcon()
    {
        if (m_textureIcon != null)
            return;
        m_textureIcon = ResourceManager.Inst.LoadResource<EngineTexture>(iconPath);
        if (m_textureIcon == null)
            Debug.LogError("[CSVTeamIconInfo] Invalid TextureIcon:" + iconPath);
    }

    /// <summary>Ascending order, then ascending emblem number.</summary>
    public static int SortByOrder(CSVTeamIconInfo a, CSVTeamIconInfo b)
    {
        if (a.order != b.order)
            return a.order < b.order ? -1 : 1;
        return a.iconNum.CompareTo(b.iconNum) switch { < 0 => -1, > 0 => 1, _ => 0 };
    }
}
