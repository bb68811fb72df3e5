#if DEBUG
using System.Globalization;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.DevTools;

/// <summary>An icon widget of the map-editing tool.</summary>
public class MapToolIcon : Component
{
    public UISprite? m_goIcon;

    public UISprite? icon => m_goIcon;

    public virtual void Init(int key)
    {
    }
}

/// <summary>A mission's icon in the map-editing tool.</summary>
public sealed class MapToolIconMission : MapToolIcon
{
    public CSVMissionInfo? m_csv;

    public CSVMissionInfo? csv => m_csv;

    public override void Init(int key)
    {
        m_csv = CSVManager.Inst.GetMissionInfo((CSVMissionInfo.Type)key);
        if (m_goIcon != null && m_csv != null)
            m_goIcon.spriteName = m_csv.spriteName;
    }
}

/// <summary>A tile's icon in the map-editing tool, with its size and colour when asked.</summary>
public sealed class MapToolIconTile : MapToolIcon
{
    public const int WaterGunRightKey = 2101;
    public const int FuguRightKey = 1701;

    public CSVObjectTileInfo? m_csv;
    public SceneObject? m_goShowSize;
    public UILabel? m_goShowSizeText;
    public SceneObject? m_goShowColor;
    public UILabel? m_goShowColorText;
    public readonly List<UISprite> m_listMakeSprite = new();

    public CSVObjectTileInfo? csv => m_csv;

    public override void Init(int key)
    {
        m_csv = CSVManager.Inst.GetTileInfo(key);
        if (m_goIcon != null && m_csv != null)
            m_goIcon.spriteName = m_csv.spriteName;
        SetIconDirection();
        m_goShowSize?.SetActive(false);
        m_goShowColor?.SetActive(false);
    }

    public void SetIconDirection()
    {
        if (m_goIcon == null)
            return;
        int key = m_csv?.key ?? 0;
        m_goIcon.flip = key == WaterGunRightKey || key == FuguRightKey ? UISprite.Flip.Horizontally : UISprite.Flip.Nothing;
    }

    public void ShowSize()
    {
        m_goShowSize?.SetActive(true);
        if (m_goShowSizeText != null && m_csv != null)
            m_goShowSizeText.text = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", m_csv.sizeX, m_csv.sizeY);
        ShowColor();
    }

    public void ShowColor()
    {
        m_goShowColor?.SetActive(true);
        int key = m_csv?.key ?? 0;
        // The coloured pearls and the ice walls show their colour; every other tile hides the group.
        if (m_csv != null && ((key >= 1402 && key <= 1407) || (key >= 3000 && key <= 3025)))
        {
            if (m_goShowColorText != null)
                m_goShowColorText.text = m_csv.tileColor.ToString();
            return;
        }
        m_goShowColor?.SetActive(false);
    }
}
#endif
