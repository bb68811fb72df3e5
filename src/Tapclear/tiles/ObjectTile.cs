using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// Base of every piece above the frame layer: its tile row, masked hit points, the waiting, moving and
/// destroying flags, a destroy particle and five damage channels by <see cref="GameValue.DamageType"/>.
/// A piece of sizeX x sizeY cells is anchored at the top-left cell of its block.
/// </summary>
public partial class ObjectTile : ObjectMapUnit
{
    /// <summary>Bounce of the icon at landing by the fall's length in whole cells; the last entry serves longer falls.</summary>
    public static readonly float[] DropBounceByCells = [0f, 0f, 0f, 20f];

    /// <summary>Length of the landing bounce.</summary>
    public const float DropBounceTime = 0.2f;

    /// <summary>The wait of the destroy routines (a wait holds only its length, so one serves every tile).</summary>
    protected static readonly WaitForSeconds s_waitTileDestroy = new(GameValue.Tile_DestroyTime);

    protected CSVObjectTileInfo? m_csv;
    protected bool m_isPreload;
    protected readonly SecInt m_duration = new();
    protected bool m_isWaitDrop;
    protected bool m_isDestroying;
    protected bool m_isMoving;
    protected GameValue.EffectType m_effectTypeDestrory = GameValue.EffectType.None;
    /// <summary>Inner icon holder that bounces at landing; may be absent.</summary>
    public Transform? m_goTweenDropEndPos;
    /// <summary>Scale shake played when a tapped cell has no group; may be absent.</summary>
    public TweenScale? m_goTweenNoMatch;
    protected Vector3 m_initPos;
    protected readonly bool[] m_isDamage = new bool[(int)GameValue.DamageType.Max];

    private bool m_isDropTweenEnabled;
    private float m_dropEndY;
    private float m_dropBounce;
    private CoroutineHandle m_coBounce;
    private DropRoutine? m_dropRoutine;
    // The task of the last fall started; once it no longer runs, no step of its routine can come.
    private CoroutineHandle m_coDrop;
    private BounceRoutine? m_bounceRoutine;

    public CSVObjectTileInfo? csv => m_csv;
    public GameValue.TileType type => m_csv?.tileType ?? GameValue.TileType.None;
    public GameValue.TileColor color => m_csv?.tileColor ?? GameValue.TileColor.None;
    public bool isStatic => m_csv?.isStatic ?? false;
    public bool isCover => m_csv?.isCover ?? false;
    public int duration => m_duration.Data;
    public bool isDestroying => m_isDestroying;
    public bool isWaitDrop => m_isWaitDrop;
    public bool isMoving => m_isMoving;
    public bool isEnable => m_isObjectOn && !m_isDestroying;
    public bool isEnableMatch => !m_isDestroying && !m_isMoving && !m_isWaitDrop;
    public bool isPlayingTurn => m_isDestroying || m_isMoving || m_isWaitDrop;
    public GameValue.EffectType effectTypeDestroy => m_effectTypeDestrory;
    /// <summary>The bounce of the last fall (0 or 20 units).</summary>
    public float lastDropBounce => m_dropBounce;
    public int sizeX => Math.Max(m_csv?.sizeX ?? 1, 1);
    public int sizeY => Math.Max(m_csv?.sizeY ?? 1, 1);

    private bool m_isAwake;

    protected override void Awake()
    {
        m_isAwake = true;
        if (m_goTweenDropEndPos != null)
            m_initPos = m_goTweenDropEndPos.LocalPosition;
    }

    /// <summary>
    /// The kind's setup (its row, <see cref="Init"/>) reads nothing of whether it is switched on, starts no task,
    /// and none of its parts does anything on being switched on or off but take up drawing and updating again.
    /// </summary>
    protected virtual bool SetsUpAlikeSwitchedOff => false;

    /// <summary>Taken from the pool, the tile may be set up switched off and then switched on just once.</summary>
    public bool setsUpSwitchedOff => m_isAwake && SetsUpAlikeSwitchedOff;

    public override void GetObject(int key)
    {
        base.GetObject(key);
        m_csv = CSVManager.Inst.GetTileInfo(key);
    }

    public override void ReturnObject()
    {
        base.ReturnObject();
        if (m_csv != null)
            ObjectPool.Inst?.ReturnObject(ObjectPool.Type.Tile, m_csv, this);
        // Only this tile's own cells are emptied: a cell that meanwhile holds another tile keeps it.
        if (m_parent != null && m_parent.GetTileAtLayer(m_pos.x, m_pos.y, m_layerIdx) == this)
            m_parent.UnlinkTile(m_pos.x, m_pos.y, m_layerIdx);
        m_csv = null;
        m_isMoving = false;
        m_isWaitDrop = false;
        m_isDestroying = false;
        SceneObject.SetActive(false);
    }

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        if (m_csv == null)
        {
            Debug.LogError("[ObjectTile] Init Error No GetObject()");
            return;
        }
        base.Init(pos, layerIdx, parent);
        InitDamage();
        m_isDropTweenEnabled = false;
        StopCoroutine(m_coBounce);
        m_coBounce = default;
        if (m_goTweenDropEndPos != null)
            m_goTweenDropEndPos.LocalPosition = m_initPos;
        if (m_goTweenNoMatch != null)
        {
            m_goTweenNoMatch.enabled = false;
            m_goTweenNoMatch.Transform.LocalScale = m_goTweenNoMatch.from;
        }
        m_duration.Data = m_csv.duration;
        m_isMoving = false;
        m_isWaitDrop = false;
        m_isDestroying = false;
        InitEffect();
        if (!m_isPreload)
        {
            m_isPreload = true;
            PreloadObjectAndEffect();
        }
        StopHelper();
    }

    /// <summary>Fills the damage channels; kinds open theirs.</summary>
    protected virtual void InitDamage()
    {
    }

    /// <summary>Chooses the destroy particle.</summary>
    protected virtual void InitEffect()
    {
    }

    /// <summary>Pre-creates pooled objects and particles the kind needs; once per instance.</summary>
    protected virtual void PreloadObjectAndEffect()
    {
    }

    /// <summary>The piece takes another row where it lies; the board's next gravity pass looks at its columns again.</summary>
    protected void ChangeRowInPlace(CSVObjectTileInfo? row)
    {
        m_parent?.MarkDropColumns(m_pos.x, sizeX);
        m_csv = row;
        m_parent?.MarkDropColumns(m_pos.x, sizeX);
    }

    public void InitEffectDestroy(GameValue.EffectType type) => m_effectTypeDestrory = type;

    public void SetInactiveEffectDestroy() => m_effectTypeDestrory = GameValue.EffectType.None;

    public bool IsDamageBy(GameValue.DamageType type) =>
        type >= 0 && type < GameValue.DamageType.Max && m_isDamage[(int)type];

    public virtual bool IsEnableDamage() => m_duration.Data != 0;

    public virtual void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (!IsEnableDamage() || !IsDamageBy(type))
            return;
        UpdateDurationByDamage(damage);
        if (m_duration.Data == 0)
            SetDestroy(type);
    }

    /// <summary>Hit points less the damage, not below 0; a negative damage heals.</summary>
    public virtual void UpdateDurationByDamage(int damage)
    {
        m_duration.Data = Math.Max(m_duration.Data - damage, 0);
    }

    /// <summary>
    /// Starts dying: the board's side of the death (neighbours, cover, missions and score) and the destroy
    /// particle. False, with nothing done, while already being destroyed. Kinds start their destroy routine.
    /// </summary>
    public virtual bool SetDestroy(GameValue.DamageType damageType)
    {
        if (m_isDestroying)
            return false;
        m_parent?.SetDestroy(this, damageType, true);
        if (m_effectTypeDestrory != GameValue.EffectType.None)
            BoardServices.PlayEffect(m_effectTypeDestrory, Transform.Position, m_parent?.GetTransParentEffect(), 1f);
        return true;
    }

    public bool isMainTile(int x, int y) => m_pos.x == x && m_pos.y == y;

    public void SetWaitDrop() => m_isWaitDrop = true;

    /// <summary>Moves the tile's cell and starts its fall; a running fall follows the new cell.</summary>
    public void DropToPos(int x, int y)
    {
        SetPos(new Vector2Int(x, y));
        m_isWaitDrop = false;
        if (!m_isMoving)
            m_coDrop = StartPooledCoroutine(CoUpdateDropToPos());
    }

    /// <summary>Whether the tile could fall to row toY: not static, not dying, and every cell of its columns down to toY free and unlocked.</summary>
    public bool IsDropTo(int toY)
    {
        // A dying piece keeps its cell until it leaves the board (an opening present box until its booster
        // takes the cell): it must not fall away from what is about to replace it.
        if (isStatic || m_isDestroying || m_parent == null)
            return false;
        int bottom = m_pos.y + sizeY - 1;
        if (bottom >= toY)
            return false;
        for (int y = bottom + 1; y <= toY; y++)
        {
            for (int x = m_pos.x; x < m_pos.x + sizeX; x++)
            {
                if (!GameValue.IsInMap(x, y))
                    continue;
                if (m_parent.GetTargetTileForDrop(x, y) != null || m_parent.IsTileLocked(x, y))
                    return false;
            }
        }
        return true;
    }

    /// <summary>The anchor cell's target tile is a cage: the tile cannot fall, join groups or be shuffled.</summary>
    public bool IsFreeze()
    {
        ObjectTile? target = m_parent?.GetTargetTile(m_pos.x, m_pos.y);
        return target?.csv != null && target.csv.type == CSVObjectTileInfo.Type.SpecialCage;
    }

    /// <summary>The centre of the tile's block in world space.</summary>
    public Vector3 GetWorldPosFromCenter()
    {
        Vector3 local = Transform.LocalPosition + new Vector3((sizeX - 1) * 57f, (1 - sizeY) * 57f, 0f);
        Transform? p = Transform.Parent;
        return p != null ? p.TransformPoint(local) : local;
    }

    /// <summary>The fall to the current cell, at the board's falling speed, landing on the first frame its centre reaches the cell.</summary>
    public virtual IEnumerator CoUpdateDropToPos()
    {
        // A tile falls once at a time: the routine of its last fall serves again once that fall has landed, or
        // once the fall's task was stopped on the way (the tile went back to the pool falling).
        if (m_dropRoutine == null || (m_dropRoutine.InUse && m_coDrop.IsRunning))
            m_dropRoutine = new DropRoutine(this);
        return m_dropRoutine.Begin();
    }

    /// <summary>The first step of a fall: its end height and its landing bounce.</summary>
    private void BeginDrop()
    {
        m_isMoving = true;
        Vector3 start = Transform.LocalPosition;
        float height = m_parent?.GetHeightFromTopDropToTileBottom() ?? 0f;
        m_dropEndY = start.Y - height;
        m_isDropTweenEnabled = true;
        int cells = (int)(MathF.Abs(start.Y + m_pos.y * GameValue.Tile_SizeY) / GameValue.Tile_SizeY);
        m_dropBounce = DropBounceByCells[Math.Min(cells, DropBounceByCells.Length - 1)];
    }

    /// <summary>One frame of the fall; true while it goes on to the next frame.</summary>
    private bool StepDrop()
    {
        while (m_isDropTweenEnabled)
        {
            int targetRow = m_pos.y;
            Vector3 p = Transform.LocalPosition;
            p.Y -= GameValue.Tile_DropInSec * GameClock.DeltaTime;
            if (p.Y <= m_dropEndY)
            {
                p.Y = m_dropEndY;
                m_isDropTweenEnabled = false;
            }
            Transform.LocalPosition = p;
            Vector2Int edge = GameMap.GetMapPos(p - new Vector3(0f, GameValue.Tile_SizeY * 0.5f, 0f));
            if (targetRow < edge.y)
                m_isDropTweenEnabled = false;
            else if (m_isDropTweenEnabled)
                return true;
        }
        return false;
    }

    /// <summary>The landing: on the cell's centre, the bounce, and the board told.</summary>
    private void LandDrop()
    {
        if (m_parent != null)
            Transform.Position = m_parent.GetWorldPosition(m_pos.x, m_pos.y);
        PlayDropAni();
        m_isMoving = false;
        EndDropTile();
    }

    /// <summary>The landing animation: the icon dips by the bounce, rises by it and settles.</summary>
    public virtual void PlayDropAni()
    {
        if (m_goTweenDropEndPos == null || m_dropBounce <= 0f)
            return;
        StopCoroutine(m_coBounce);
        // Only this handle runs the bounce routine: once it no longer runs, the routine is free again.
        m_bounceRoutine ??= new BounceRoutine(this);
        m_coBounce = StartPooledCoroutine(m_bounceRoutine.Begin(m_dropBounce));
    }

    /// <summary>One frame of the bounce at time t of it; false once it is over (the icon back in place).</summary>
    private bool StepBounce(float bounce, float t)
    {
        if (t < DropBounceTime && m_goTweenDropEndPos != null)
        {
            float k = t / DropBounceTime;
            float off = k < 0.5f ? -bounce + 4f * bounce * k : bounce * (2f - 2f * k);
            m_goTweenDropEndPos.LocalPosition = m_initPos + new Vector3(0f, off, 0f);
            return true;
        }
        if (m_goTweenDropEndPos != null)
            m_goTweenDropEndPos.LocalPosition = m_initPos;
        m_coBounce = default;
        return false;
    }

    public virtual void EndDropTile()
    {
        m_parent?.EndDropTile();
    }

    /// <summary>The tapped cell has no group.</summary>
    public virtual void ShowNoMatchEffect()
    {
        if (m_goTweenNoMatch == null)
            return;
        m_goTweenNoMatch.ResetToBeginning();
        m_goTweenNoMatch.enabled = true;
    }

    /// <summary>
    /// Shows that this dead piece counts for a mission: a collect event under the parent that reports the
    /// collection to the counter at once. Kinds whose item flies to the counter replace it.
    /// </summary>
    public virtual ObjectEvent? ShowMissionAni(SceneObject? target, IEventEnd? targetEnd, Transform? parent)
    {
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionCollect);
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, parent) is not ObjectEventMissionCollect collect)
        {
            Debug.LogError("[ObjectTile] ShowMissionAni : no collect event");
            return null;
        }
        collect.Init(target?.Transform.Position ?? Vector3.Zero, targetEnd, m_parent);
        return collect;
    }

    public virtual List<Vector2Int> GetHelpfulMissionByTabPosTileNormal()
    {
        Debug.LogError("[ObjectTile] Error Logic, Must Override Function!!");
        return new List<Vector2Int>();
    }

    public virtual bool IsHelpfulMissionByBoosterDamage(List<Vector2Int> posList)
    {
        Debug.LogError("[ObjectTile] Error Logic, Must Override Function!!");
        return false;
    }

    public virtual bool IsHelpfulMissionByNearDamage(List<Vector2Int> posList, GameValue.TileColor color)
    {
        Debug.LogError("[ObjectTile] Error Logic, Must Override Function!!");
        return false;
    }

    public virtual int GetHelpfulMissionPriorityNum() => 1;

    public virtual void LoadFromTileData(BackupTileData data)
    {
        m_duration.Data = data.duration;
    }

    public virtual void SaveToTileData(BackupTileData data)
    {
        data.csv = m_csv;
        data.duration = m_duration.Data;
    }

    public virtual void ShowHelper()
    {
        Debug.LogError("[ObjectTile] Error Logic, Helper");
    }

    public virtual void StopHelper()
    {
    }
}
