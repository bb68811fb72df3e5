using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>A tapped booster group flies together, then the combination effect named by the row starts at the tapped cell.</summary>
public class ObjectEffectMatchEffectBooster : ObjectEffect
{
    protected Vector2Int m_pos;
    public SceneObject? m_parentIcon;
    protected Transform? m_transParent;
    /// <summary>Builds one flying icon under a parent.</summary>
    public Func<Transform?, MatchIconTileBooster>? m_iconTemplate;
    protected readonly List<ObjectTile> m_target = new();
    protected readonly List<MatchIconTileBooster> m_iconList = new();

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
        StartCoroutine(CoUpdateEffect());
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
        for (int i = 0; i < ObjectEffectMatchBooster.IconMax; i++)
            m_iconList.Add(m_iconTemplate(m_parentIcon?.Transform));
    }

    public void InitIcon()
    {
        foreach (MatchIconTileBooster icon in m_iconList)
            icon.SceneObject.SetActive(false);
    }

    public IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        if (map == null)
            yield break;
        EffectTweener tweener = EffectManager.GetMatchCombineTweener();
        float d = tweener.duration;
        float lockTime = d + GameValue.Tile_MatchTimeAfterLock + GameValue.Booster_MatchCompleteTime;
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
                MatchIconTileBooster icon = m_iconList[i];
                icon.SceneObject.SetActive(true);
                icon.Init(tile, tweener, map.GetWorldPosition(tile.pos.x, tile.pos.y), to, map);
            }
            map.SetLockTime(tile.pos.x, tile.pos.y, lockTime);
        }
        yield return new WaitForSeconds(d);

        BoardServices.PlayEffect(GameValue.EffectType.EffectBoosterMatch, Transform.Position, map.GetTransParentEffect(), 1f);
        BoardServices.PlaySound(CSVSoundInfo.Key.BoosterXBoosterCombine);
        for (int i = 0; i < m_target.Count && i < m_iconList.Count; i++)
            m_iconList[i].SceneObject.SetActive(false);
        yield return new WaitForSeconds(GameValue.Booster_MatchCompleteTime);

        CSVObjectEffectInfo? row = m_csv != null ? CSVManager.Inst.GetEffectInfo(m_csv.param00) : null;
        if (row != null && map.CreateEffect(m_pos.x, m_pos.y, row) is ObjectEffectBooster effect)
            effect.Init(m_pos, map);
        yield return new WaitForSeconds(GameValue.Tile_MatchTimeAfterLock);
        ReturnObject();
        map.CheckDropTile();
    }
}
