using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Board;

/// <summary>
/// The board of the level in play: five layer grids of 9 x 9 cells, the used rows and columns, the creation
/// and placing of every tile, frame and board effect, and every position query. In the local space of layer
/// 1 the centre of cell (x, y) lies at (114 x, -114 y, 0).
/// </summary>
public partial class GameMap : Component
{
    public enum TurnState { WaitTabPos = 0, TurnIn = 1, TurnPlay = 2, TurnOut = 3 }

    public const int MatchGroupMap_Default = -2;
    public const int MatchGroupMap_TilePos = -1;

    /// <summary>Local y one cell below the centre of the bottom row (9 x 114 below the origin).</summary>
    public const float TileBottomY = -1026f;

    /// <summary>Size of the backdrop texture widget.</summary>
    public const int FrameTextureWidth = 1035;
    public const int FrameTextureHeight = 1058;

    protected GameSlot? m_parent;
    protected Transform? m_transGameSlotParentEffect;
    public UIPanel[] m_goPanelList = [];
    public SceneObject[] m_parentLayer = [];
    protected readonly Transform?[] m_transParentLayer = new Transform?[GameValue.Map_LayerMax];
    public SceneObject? m_parentEffect;
    protected Transform? m_transParentEffect;
    public UIWidget? m_goTileDepthWidget;
    public UIWidget? m_goEffectDepthWidget;
    protected readonly List<int> m_tileLineX = new();
    protected readonly List<int> m_tileLineY = new();
    public GameMapFrameLine? m_goFrameLine;
    protected EngineTexture? m_frameTexture;
    public UITexture? m_goFrameTexture;
    protected readonly GameMapLayer[] m_layer = new GameMapLayer[GameValue.Map_LayerMax];
    protected readonly List<LockTimer[]> m_lockEndTime = new();
    protected bool m_isUpdatePreviewBoosterIcon;
    public Transform? m_goTransDropTile;
    protected Vector3 m_topDropTilePos;
    // Sized for a pass due per cell, and the effects of a board-wide cascade, so that the first one grows neither.
    protected readonly List<float> m_dropTileTime = new(GameValue.Tile_CountX * GameValue.Tile_CountY);
    protected float m_lastTopDropTileTime;
    protected readonly List<ObjectTile>[] m_topDropTile = new List<ObjectTile>[GameValue.Tile_CountX];
    // The columns the next gravity pass looks at: every column where a cell may have become free to land on (a
    // piece left or changed its row, a frame was set) or where the last pass left a free cell. A column outside
    // holds no free landing cell, so passing over it would do nothing.
    private int m_dropColumns = AllDropColumns;
    private const int AllDropColumns = (1 << GameValue.Tile_CountX) - 1;

    protected readonly List<ObjectEffect> m_effectList = new(GameValue.Tile_CountX * GameValue.Tile_CountY);
    public Vector3 posOriginalMap;
    protected bool m_shuffleEnable = true;
    protected bool m_shuffle;
    protected bool m_shuffleWait;
    protected int m_jellyTileCount;
    protected bool m_jellyTransitionWait;
    protected bool m_isJellyTransitionThisTurn;
    protected bool m_isCheckPlayerGame;
    protected GameValue.ConsumeIngameItemType m_consumeItemType = GameValue.ConsumeIngameItemType.None;
    protected TurnState m_turnState = TurnState.WaitTabPos;
    protected bool m_isTabPos;
    protected int m_objectEffectSequenceIndex;
    protected readonly List<ObjectTile> m_listWaitTile = new();
    protected readonly List<ObjectEvent> m_listEventObject = new();
    protected bool m_initFixedTile;
    protected bool m_initGatherTile;
    public float delayTileCharge = -1f;
    public Transform? m_goTransIngameIronBallStart;
    public Transform? m_goTransIngameIronBallEnd;
    public Transform? m_goTransIngameAnchorStart;
    public Transform? m_goTransIngameAnchorEnd;
    public Transform? m_goTransIngameHammerStart;
    protected int m_dynamiteBurnSoundKey = -1;
    protected readonly List<ObjectTile> m_listGenerateTile = new();

    private readonly List<Vector2Int> m_randomColorPos = new();

    // ---- properties ------------------------------------------------------------------------------
    public UIPanel[] panelList => m_goPanelList;
    public Transform?[] transParentLayer => m_transParentLayer;
    public Transform? transParentEffect => m_transParentEffect;
    public List<int> tileLineX => m_tileLineX;
    public List<int> tileLineY => m_tileLineY;
    public bool isCheckPlayerGame => m_isCheckPlayerGame;
    public GameValue.ConsumeIngameItemType consumeItemType { get => m_consumeItemType; set => m_consumeItemType = value; }
    public bool isConsumeItem => m_consumeItemType != GameValue.ConsumeIngameItemType.None;
    public TurnState turnState => m_turnState;
    public bool isTurnStateIdle => m_turnState == TurnState.WaitTabPos;
    public int currentObjectEffectSequenceIndex => m_objectEffectSequenceIndex;
    public int nextObjectEffectSequenceIndex => ++m_objectEffectSequenceIndex;
    public List<ObjectEvent> listEventObject => m_listEventObject;
    public GameMapLayer[] layer => m_layer;
    public EngineTexture? frameTexture => m_frameTexture;
    public Vector3 topDropTilePos => m_topDropTilePos;
    public List<ObjectEffect> effectList => m_effectList;
    public GameSlot? gameSlot => m_parent;
    public bool isUpdatePreviewBoosterIcon => m_isUpdatePreviewBoosterIcon;
    /// <summary>Cells whose normal tile got a random colour in the last build, in the order met.</summary>
    public List<Vector2Int> randomColorPos => m_randomColorPos;

    protected override void Awake()
    {
        if (m_parentLayer.Length != GameValue.Map_LayerMax)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] Error m_parentLayer != GameValue.Map_LayerMax({0}/{1})",
                m_parentLayer.Length, GameValue.Map_LayerMax));
        }
        for (int i = 0; i < GameValue.Map_LayerMax; i++)
            m_transParentLayer[i] = i < m_parentLayer.Length ? m_parentLayer[i].Transform : null;
        m_transParentEffect = m_parentEffect?.Transform;
        for (int i = 0; i < GameValue.Map_LayerMax; i++)
            m_layer[i] = new GameMapLayer();
        m_lockEndTime.Clear();
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            var row = new LockTimer[GameValue.Tile_CountX];
            for (int x = 0; x < row.Length; x++)
                row[x] = new LockTimer();
            m_lockEndTime.Add(row);
        }
        for (int x = 0; x < m_topDropTile.Length; x++)
            m_topDropTile[x] = new List<ObjectTile>(GameValue.Tile_CountY * 2); // a column's refill, and the next while it streams in
        posOriginalMap = Transform.LocalPosition;
    }

    /// <summary>Builds the board for a level; called by the level session at every level start.</summary>
    public void Init(GameSlot parent, int levelNum, UIWidget? eventDepthWidget, Transform? transGameSlotParentEffect)
    {
        // A retry rebuilds the board in place: the last level's board tasks (charges waiting on their delay, a
        // jelly spread, generators, a re-check waiting for the board) must not run on the new board.
        StopAllCoroutines();
        m_listGenerateTile.Clear();
        OnStopBoardTasks();
        m_parent = parent;
        m_transGameSlotParentEffect = transGameSlotParentEffect;
        InitDepthWidget(eventDepthWidget);
        for (int i = 0; i < GameValue.Map_LayerMax; i++)
            m_layer[i].Init(this);
        m_dropColumns = AllDropColumns;
        InitGameMapLayer(levelNum);
        InitLockTime();
        InitDropTileTime();
        InitEffect();
        m_shuffleWait = false;
        m_shuffleEnable = true;
        m_shuffle = false;
        m_jellyTransitionWait = false;
        m_isJellyTransitionThisTurn = false;
        SetListWaitTile();
        m_jellyTileCount = 0;
        OnInitSpecials();
        m_turnState = TurnState.WaitTabPos;
        m_isJellyTransitionThisTurn = true;
        m_isCheckPlayerGame = false;
        m_initFixedTile = false;
        m_initGatherTile = false;
        m_listEventObject.Clear();
        m_goFrameLine?.Init(m_parentLayer.Length > 0 ? m_parentLayer[GameValue.Map_LayerFrame] : null, this);
        OnInitFinished();
    }

    /// <summary>Registers the particle depth references of the tiles, the effects and the events.</summary>
    public void InitDepthWidget(UIWidget? eventDepthWidget)
    {
        BoardServices.effects.InitDepthWidget(m_goTileDepthWidget, GameValue.EffectDepthType.Tile);
        BoardServices.effects.InitDepthWidget(m_goEffectDepthWidget, GameValue.EffectDepthType.Effect);
        BoardServices.effects.InitDepthWidget(eventDepthWidget, GameValue.EffectDepthType.Event);
    }

    /// <summary>The per-level state of the board's special-tile rules is dropped.</summary>
    partial void OnStopBoardTasks();

    /// <summary>Dynamite sound and list reset at set-up.</summary>
    partial void OnInitSpecials();

    /// <summary>Booster previews, the shuffle flag and the combine glow at the end of set-up.</summary>
    partial void OnInitFinished();

    /// <summary>The smart start over the random-colour cells with the share range in percent.</summary>
    partial void OnUpdateGameMapForStartMatch(List<Vector2Int> randomPos, Vector2Int range);

    /// <summary>Rebuilds the list of specials whose end-of-turn behaviour gates input.</summary>
    public void SetListWaitTile()
    {
        m_listWaitTile.Clear();
        OnSetListWaitTile();
    }

    partial void OnSetListWaitTile();

    /// <summary>Layers, frames, tiles, smart start, centring, backdrop and the new-tile start of a level.</summary>
    public void InitGameMapLayer(int levelNum)
    {
        CSVLevelInfo? level = m_parent?.csvLevel;
        if (level == null)
        {
            Debug.LogError("[GameMap] m_parent.csvLevel == null");
            return;
        }
        SortedDictionary<int, CSVObjectTileInfo?[][]>? grids = GameMapCreator.CreateMapTileFromMapData(level.levelNum, m_randomColorPos);
        if (grids == null)
        {
            Debug.LogError("[GameMap] GameMapCreate.CreateMapTileFromMapData is null, LevelNum:" + levelNum.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (!grids.TryGetValue(GameValue.Map_LayerFrame, out CSVObjectTileInfo?[][]? frameGrid))
        {
            Debug.LogError("[GameMap] no frame layer in the map, LevelNum:" + levelNum.ToString(CultureInfo.InvariantCulture));
            m_tileLineX.Clear();
            m_tileLineY.Clear();
            return;
        }
        InitTileLine(frameGrid);
        InitTileClip(frameGrid);

        foreach (KeyValuePair<int, CSVObjectTileInfo?[][]> pair in grids)
        {
            int layerIdx = pair.Key;
            for (int y = 0; y < GameValue.Tile_CountY; y++)
            {
                for (int x = 0; x < GameValue.Tile_CountX; x++)
                {
                    CSVObjectTileInfo? entry = pair.Value[y][x];
                    if (entry == null)
                        continue;
                    if (layerIdx == GameValue.Map_LayerFrame)
                        m_layer[GameValue.Map_LayerFrame].tiles[y][x] = CreateFrame(x, y, layerIdx, entry);
                    else
                        CreateTile(x, y, layerIdx, entry);
                }
            }
        }

        Vector2Int range;
        Const? c = Const.Inst;
        if (c != null && c.testStartMatch)
            range = new Vector2Int(c.testStartMatchMin, c.testStartMatchMax);
        else
            range = GameValue.GetSmartStartStepRange(levelNum, BoardServices.GetLoseCount());
        OnUpdateGameMapForStartMatch(m_randomColorPos, range);

        Vector2Int notUse = GetCountNotUseLine();
        Transform.LocalPosition = posOriginalMap + new Vector3(57f * notUse.x, -57f * notUse.y, 0f);

        m_layer[GameValue.Map_LayerFrame].InitFrame();
        m_frameTexture?.Release();
        m_frameTexture = m_layer[GameValue.Map_LayerFrame].CreateTextureFrame();
        if (m_goFrameTexture != null)
        {
            m_goFrameTexture.mainTexture = m_frameTexture;
            m_goFrameTexture.SetDimensions(FrameTextureWidth, FrameTextureHeight);
            m_goFrameTexture.Transform.LocalPosition = FrameTextureLocalPosition;
        }

        Transform? layer1 = m_transParentLayer[GameValue.Map_LayerTile];
        if (layer1 != null)
        {
            Vector3 cell0 = GetWorldPosition(0, 0);
            Vector3 marker = m_goTransDropTile?.Position ?? cell0;
            m_topDropTilePos = layer1.InverseTransformPoint(new Vector3(cell0.X, marker.Y, marker.Z));
        }
    }

    /// <summary>
    /// Where the backdrop texture sits in the board's space: centred on the board's middle cell, 10.5 units
    /// lower, so that each block's extra height lies under its cell and the plate shows a thicker lower edge.
    /// </summary>
    public static readonly Vector3 FrameTextureLocalPosition =
        new(4 * GameValue.Tile_SizeX, -4 * GameValue.Tile_SizeY - 10.5f, 0f);

    /// <summary>Used rows and columns from the frame marks, each once, ascending.</summary>
    public void InitTileLine(CSVObjectTileInfo?[][] frameTileInfo)
    {
        m_tileLineX.Clear();
        m_tileLineY.Clear();
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
            {
                if (frameTileInfo[y][x]?.key != GameMapCreator.KeyFrameUse)
                    continue;
                if (!m_tileLineX.Contains(x))
                    m_tileLineX.Add(x);
                if (!m_tileLineY.Contains(y))
                    m_tileLineY.Add(y);
            }
        }
        m_tileLineX.Sort();
        m_tileLineY.Sort();
    }

    /// <summary>
    /// Unbalanced free lines: free columns right of the last used column less those left of the first, and
    /// free rows below the last used row less those above the first.
    /// </summary>
    public Vector2Int GetCountNotUseLine()
    {
        if (m_tileLineX.Count == 0 || m_tileLineY.Count == 0)
            return Vector2Int.zero;
        int dx = (GameValue.Tile_CountX - 1 - m_tileLineX[^1]) - m_tileLineX[0];
        int dy = (GameValue.Tile_CountY - 1 - m_tileLineY[^1]) - m_tileLineY[0];
        return new Vector2Int(dx, dy);
    }

    // ---- pass-throughs to the level session -----------------------------------------------------
    public void AddEvent(GameValue.GameEventType type, ObjectBase? target, int param) => m_parent?.AddEvent(type, target, param);

    public void PlayShake(int type) => m_parent?.PlayShake(type);

    public Transform? GetEventParent() => m_parent?.GetEventParent();

    public CSVLevelInfo? GetLevelInfo() => m_parent?.csvLevel;

    public List<T> GetListObjectEvent<T>() where T : ObjectEvent => m_parent?.GetListObjectEvent<T>() ?? new List<T>();

    public Transform? GetTransParentEffect() => m_transGameSlotParentEffect;
}
