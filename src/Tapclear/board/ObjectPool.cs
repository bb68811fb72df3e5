using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Board;

/// <summary>
/// The one pool of tiles, effects and events. Objects are never destroyed: they are taken from their group
/// by template name and given back when done, and a group grows by its step whenever a template runs dry.
/// </summary>
public partial class ObjectPool : ObjectPoolKinds
{
    /// <summary>How many objects a group makes when it runs dry, by <see cref="Type"/>.</summary>
    public static readonly int[] LoadCountOnce = [10, 1, 10];

    /// <summary>The most tiles the second pass prepares for an unlimited special drop.</summary>
    public const int PreloadUnlimitedSpecialCount = 50;

    public readonly Transform?[] m_transTileParent = new Transform?[GameValue.Map_LayerMax];
    public Transform? m_transEffectParent;
    public Transform? m_transEventParent;
    public readonly UIPanel?[] m_panelTile = new UIPanel?[GameValue.Map_LayerMax];
    public UIPanel? m_panelEffect;
    public UIPanel? m_panelEvent;
    public readonly ObjectGroup[] m_objectGroup = new ObjectGroup[(int)Type.Max];
    public bool m_isPreloadBeforeGameMap;
    public bool m_isPreloadAfterGameMap;
    public bool m_isReservedForCascades;

    public static ObjectPool? Inst { get; private set; }

    public ObjectPool()
    {
        for (int i = 0; i < m_objectGroup.Length; i++)
        {
            m_objectGroup[i] = new ObjectGroup();
            m_objectGroup[i].Init((Type)i, LoadCountOnce[i]);
        }
    }

    protected override void Awake()
    {
        Inst = this;
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    public ObjectGroup? GetGroup(Type type)
    {
        if (type < Type.Tile || type >= Type.Max)
        {
            Debug.LogError("[ObjectPool] Error Type:" + type);
            return null;
        }
        return m_objectGroup[(int)type];
    }

    /// <summary>Stores the parents of this level and the nearest panel at or above each.</summary>
    public void Init(Transform?[] transLayerParent, Transform? transEffectParent, Transform? transEventParent)
    {
        for (int i = 0; i < GameValue.Map_LayerMax; i++)
        {
            m_transTileParent[i] = i < transLayerParent.Length ? transLayerParent[i] : null;
            m_panelTile[i] = FindPanel(m_transTileParent[i]);
        }
        m_transEffectParent = transEffectParent;
        m_panelEffect = FindPanel(transEffectParent);
        m_transEventParent = transEventParent;
        m_panelEvent = FindPanel(transEventParent);
    }

    private static UIPanel? FindPanel(Transform? t) => t?.SceneObject.GetComponentInParent<UIPanel>(true);

    public ObjectBase? GetObject(Type type, CSVObjectBase? csv, Transform? parent)
    {
        if (csv == null)
        {
            Debug.LogError("[ObjectPool] GetObject : no row, Type:" + type);
            return null;
        }
        return GetGroup(type)?.GetObject(csv, parent);
    }

    /// <summary>As <see cref="GetObject"/>, but the object stays switched off and without its row (see <see cref="ObjectGroup.TakeObject"/>).</summary>
    public ObjectBase? TakeObject(Type type, CSVObjectBase? csv, Transform? parent)
    {
        if (csv == null)
        {
            Debug.LogError("[ObjectPool] GetObject : no row, Type:" + type);
            return null;
        }
        return GetGroup(type)?.TakeObject(csv, parent);
    }

    public void ReturnObject(Type type, CSVObjectBase? csv, ObjectBase obj)
    {
        if (csv == null)
        {
            Debug.LogError("[ObjectPool] ReturnObject : no row, " + obj.Name);
            return;
        }
        GetGroup(type)?.ReturnObject(csv, obj, GetParent(type, GameValue.Map_LayerTile));
    }

    public void LoadObjectTo(Type type, CSVObjectBase? csv, int count)
    {
        if (csv != null)
            GetGroup(type)?.LoadTo(csv, GetParent(type, GameValue.Map_LayerTile), count);
    }

    public void LoadObjectForPreload(Type type, CSVObjectBase? csv, int count)
    {
        if (csv != null)
            GetGroup(type)?.LoadAdd(csv, GetParent(type, GameValue.Map_LayerTile), count);
    }

    public int GetFreeCount(Type type, CSVObjectBase csv) => GetGroup(type)?.GetFreeCount(csv.templateName) ?? 0;

    public Transform? GetParent(Type type, int layerIdx)
    {
        switch (type)
        {
            case Type.Tile:
                if (layerIdx < 0 || layerIdx >= GameValue.Map_LayerMax)
                {
                    Debug.LogError("[ObjectPool] Error GetParent Type.Tile. Invalid layerIdx");
                    return null;
                }
                return m_transTileParent[layerIdx];
            case Type.Effect:
                return m_transEffectParent;
            case Type.Event:
                return m_transEventParent;
            default:
                Debug.LogError("[ObjectPool] Error Type:" + type);
                return null;
        }
    }

    public UIPanel? GetPanel(Type type, int layerIdx)
    {
        switch (type)
        {
            case Type.Tile:
                if (layerIdx < 0 || layerIdx >= GameValue.Map_LayerMax)
                {
                    Debug.LogError("[ObjectPool] Error GetParent Type.Tile. Invalid layerIdx");
                    return null;
                }
                return m_panelTile[layerIdx];
            case Type.Effect:
                return m_panelEffect;
            case Type.Event:
                return m_panelEvent;
            default:
                Debug.LogError("[ObjectPool] Error Type:" + type);
                return null;
        }
    }

    /// <summary>Makes the panel refresh at once, so depth changes of this frame show in this frame.</summary>
    public void UpdatePanel(Type type, int layerIdx)
    {
        GetPanel(type, layerIdx)?.Refresh();
    }

    /// <summary>First pass, once per run: the common tiles, effects and events of the static preload lists.</summary>
    public void PreloadBeforeGameMap()
    {
        if (m_isPreloadBeforeGameMap)
            return;
        m_isPreloadBeforeGameMap = true;
        CSVManager csvManager = CSVManager.Inst;
        foreach (ObjectPreloadInfo info in CSVObjectTileInfo.objectPreloadInfo)
        {
            if (csvManager.tileInfo.TryGetValue(info.key, out CSVObjectTileInfo? row))
                LoadObjectTo(Type.Tile, row, info.count);
        }
        foreach (ObjectPreloadInfo info in CSVObjectEffectInfo.objectPreloadInfo)
        {
            CSVObjectEffectInfo? row = csvManager.GetEffectInfo(info.key);
            if (row != null)
                LoadObjectTo(Type.Effect, row, info.count);
        }
        foreach (ObjectPreloadInfo info in CSVObjectEventInfo.objectPreloadInfo)
        {
            CSVObjectEventInfo? row = csvManager.GetEventInfo(info.key);
            if (row != null)
                LoadObjectTo(Type.Event, row, info.count);
        }
    }

    /// <summary>Second pass, once per run: what the first level's drop rules need, and the two match flights.</summary>
    public void PreloadAfterGameMap(GameSlot gameSlot)
    {
        if (m_isPreloadAfterGameMap)
            return;
        // A session whose level never loaded has no drop rules yet: nothing to preload from it.
        if (gameSlot.csvLevel == null)
            return;
        m_isPreloadAfterGameMap = true;
        CSVManager csvManager = CSVManager.Inst;
        foreach (DropTileInfo? column in gameSlot.topDropColumnInfo)
        {
            if (column != null && column.leftCount != 0 && csvManager.tileInfo.TryGetValue(column.tileKey, out CSVObjectTileInfo? row))
                LoadObjectTo(Type.Tile, row, column.leftCount);
        }
        CSVLevelInfo? level = gameSlot.csvLevel;
        if (level != null)
        {
            List<TopDropSpecialProb> special = level.topDropInfo.special;
            List<int> left = gameSlot.topDropSpecialLeftCount;
            for (int i = 0; i < special.Count && i < left.Count; i++)
            {
                if (left[i] == 0 || !csvManager.tileInfo.TryGetValue(special[i].tileKey, out CSVObjectTileInfo? row)
                    || row.tileType != GameValue.TileType.Special)
                    continue;
                LoadObjectTo(Type.Tile, row, left[i] == int.MaxValue ? PreloadUnlimitedSpecialCount : left[i]);
            }
        }
        WarmEffect(csvManager.GetEffectInfo((int)CSVObjectEffectInfo.Type.MatchTo_Rocket), gameSlot.gameMap);
        WarmEffect(csvManager.GetEffectInfo((int)CSVObjectEffectInfo.Type.MatchTo_RocketxRocket), gameSlot.gameMap);
    }

    /// <summary>Task objects readied for the pooled tasks of one cascade: a few per cell (falls, deaths, effects).</summary>
    public const int CascadeTaskCount = 3 * GameValue.Tile_CountX * GameValue.Tile_CountY;

    /// <summary>
    /// Once per run, after the preloads: room in the lists a first large combination fills for the first time.
    /// The board's panel can draw every widget and renderer of its tree (the pooled tiles and effects lie in it)
    /// and of the particles, which play inside it; the particles' parents can take every particle; the
    /// engine holds task objects for a cascade. Nothing is shown or changed on the board.
    /// </summary>
    public void ReserveForCascades(GameSlot gameSlot, Transform? particleHome)
    {
        if (m_isReservedForCascades)
            return;
        m_isReservedForCascades = true;
        int particles = 0;
        int particleItems = 0;
        if (particleHome != null)
        {
            var renderers = new List<FxRenderer>();
            particleHome.SceneObject.GetComponentsInChildren(renderers, true);
            particleItems = renderers.Count;
            var systems = new List<EffectParticle>();
            particleHome.SceneObject.GetComponentsInChildren(systems, true);
            particles = systems.Count;
            particleHome.ReserveChildren(particleHome.ChildCount + particles);
        }
        gameSlot.gameMap?.GetTransParentEffect()?.ReserveChildren(particles);
        UIPanel? panel = gameSlot.SceneObject.GetComponentInParent<UIPanel>(true);
        if (panel != null)
        {
            var widgets = new List<UIWidget>();
            panel.SceneObject.GetComponentsInChildren(widgets, true);
            var renderers = new List<FxRenderer>();
            panel.SceneObject.GetComponentsInChildren(renderers, true);
            UIDrawSystem.Reserve(panel, widgets.Count + renderers.Count + particleItems);
        }
        EngineLoop.ReserveTasks(CascadeTaskCount);
    }

    private void WarmEffect(CSVObjectEffectInfo? row, GameMap? gameMap)
    {
        if (row == null)
            return;
        if (GetObject(Type.Effect, row, m_transEffectParent) is ObjectEffect effect)
        {
            effect.InitPreload(Vector2Int.zero, gameMap);
            effect.ReturnObject();
        }
    }

    internal static string D(int v) => v.ToString(CultureInfo.InvariantCulture);
}
