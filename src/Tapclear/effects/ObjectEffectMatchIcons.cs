using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>
/// A tapped group whose tiles fly as icons into the tapped cell: the icons (made once, one per board cell), the
/// start of the effect and the flight.
/// </summary>
public abstract class ObjectEffectMatchIcons<TIcon> : ObjectEffect
    where TIcon : MatchIcon
{
    public const int IconMax = GameValue.Tile_CountX * GameValue.Tile_CountY;

    protected Vector2Int m_pos;
    public SceneObject? m_parentIcon;
    protected Transform? m_transParent;
    /// <summary>Builds one flying icon under a parent.</summary>
    public Func<Transform?, TIcon>? m_iconTemplate;
    protected readonly List<ObjectTile> m_target = new();
    protected readonly List<TIcon> m_iconList = new();

    protected override void Awake() => LoadIcon();

    public void Init(Vector2Int pos, List<ObjectTile> target, GameMap parent)
    {
        if (m_csv == null)
            Debug.LogError("[ObjectEffect] Logic Error! Need to call Init() name:" + SceneObject.Name);
        m_transParent = m_parentIcon?.Transform;
        m_pos = pos;
        m_target.Clear();
        m_target.AddRange(target);
        m_parent = parent;
        LoadIcon();
        InitIcon();
        StartPooledCoroutine(CoUpdateEffect());
    }

    /// <summary>The warm-up before play: an empty group, so that the icons exist before the first tap.</summary>
    public override void InitPreload(Vector2Int pos, GameMap? gameMap)
    {
        if (gameMap != null)
            Init(pos, new List<ObjectTile>(), gameMap);
    }

    public void LoadIcon()
    {
        if (m_iconList.Count > 0 || m_iconTemplate == null)
            return;
        for (int i = 0; i < IconMax; i++)
            m_iconList.Add(m_iconTemplate(m_parentIcon?.Transform));
    }

    public void InitIcon()
    {
        foreach (TIcon icon in m_iconList)
            icon.SceneObject.SetActive(false);
    }

    public abstract IEnumerator CoUpdateEffect();

    /// <summary>Sends an icon from each tile of the group to the tapped cell and locks each tile for the time given.</summary>
    protected void FlyIcons(GameMap map, EffectTweener tweener, float lockTime)
    {
        var to = map.GetWorldPosition(m_pos.x, m_pos.y);
        for (int i = 0; i < m_target.Count; i++)
        {
            ObjectTile tile = m_target[i];
            if (tile == null)
            {
                Debug.LogError("[ObjectEffectMatchEffectBooster] Error Invalid TileNormal, " + SceneObject.Name);
                continue;
            }
            if (i < m_iconList.Count)
            {
                TIcon icon = m_iconList[i];
                icon.SceneObject.SetActive(true);
                icon.Init(tile, tweener, map.GetWorldPosition(tile.pos.x, tile.pos.y), to, map);
            }
            map.SetLockTime(tile.pos.x, tile.pos.y, lockTime);
        }
    }

    /// <summary>Ends and hides the icons of the group.</summary>
    protected void HideIcons()
    {
        for (int i = 0; i < m_target.Count && i < m_iconList.Count; i++)
        {
            m_iconList[i].Stop();
            m_iconList[i].SceneObject.SetActive(false);
        }
    }
}
