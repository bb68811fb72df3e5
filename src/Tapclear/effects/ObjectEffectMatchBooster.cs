using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>A tapped normal group of five or more flies into the tapped cell, which then gets a booster tile.</summary>
public class ObjectEffectMatchBooster : ObjectEffect
{
    public const int IconMax = GameValue.Tile_CountX * GameValue.Tile_CountY;

    protected Vector2Int m_pos;
    public SceneObject? m_parentIcon;
    protected Transform? m_transParent;
    /// <summary>Builds one flying icon under a parent.</summary>
    public Func<Transform?, MatchIconTileNormal>? m_iconTemplate;
    protected readonly List<ObjectTile> m_target = new();
    protected readonly List<MatchIconTileNormal> m_iconList = new();

    private readonly List<int> m_keys = new();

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
        for (int i = 0; i < IconMax; i++)
            m_iconList.Add(m_iconTemplate(m_parentIcon?.Transform));
    }

    public void InitIcon()
    {
        foreach (MatchIconTileNormal icon in m_iconList)
            icon.SceneObject.SetActive(false);
    }

    public IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        if (map == null)
            yield break;
        EffectTweener tweener = EffectManager.GetMatchCombineTweener();
        float d = tweener.duration;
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
                MatchIconTileNormal icon = m_iconList[i];
                icon.SceneObject.SetActive(true);
                icon.Init(tile, tweener, map.GetWorldPosition(tile.pos.x, tile.pos.y), to, map);
            }
            map.SetLockTime(tile.pos.x, tile.pos.y, d + GameValue.Tile_MatchTimeAfterLock);
        }
        yield return new WaitForSeconds(d);

        for (int i = 0; i < m_target.Count && i < m_iconList.Count; i++)
        {
            m_iconList[i].Stop();
            m_iconList[i].SceneObject.SetActive(false);
        }
        m_keys.Clear();
        if (m_csv != null)
        {
            if (m_csv.param00 > 0) m_keys.Add(m_csv.param00);
            if (m_csv.param01 > 0) m_keys.Add(m_csv.param01);
            if (m_csv.param02 > 0) m_keys.Add(m_csv.param02);
        }
        if (m_keys.Count > 0 && m_target.Count > 0)
        {
            BaseShuffle.ShuffleList(m_keys);
            CSVObjectTileInfo? row = CSVManager.Inst.GetTileInfo(m_keys[0]);
            ObjectTile? created = row != null ? map.CreateTile(m_pos.x, m_pos.y, GameValue.Map_LayerTile, row) : null;
            GameValue.EffectType particle = m_csv?.key switch
            {
                (int)CSVObjectEffectInfo.Type.MatchTo_Rocket => GameValue.EffectType.EffectNormalMatchToRocket,
                (int)CSVObjectEffectInfo.Type.MatchTo_Bomb => GameValue.EffectType.EffectNormalMatchToBomb,
                _ => GameValue.EffectType.EffectNormalMatchToDisco,
            };
            BoardServices.PlayEffect(particle, Transform.Position, created?.Transform, 1f);
            BoardServices.PlaySound(CSVSoundInfo.Key.TileToBooster);
        }
        yield return new WaitForSeconds(GameValue.Tile_MatchTimeAfterLock);
        ReturnObject();
        map.CheckDropTile();
    }
}
