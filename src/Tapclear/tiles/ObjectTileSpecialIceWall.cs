/*
 * Each cell of a block is its own object, and SetGroupTile gives it a row-sorted list of the
 * block's members, from which it learns whether it is the first or last cell. Two counts run side
 * by side: m_duration is the real one, and m_eventDuration is lowered early by SetEventGather,
 * then brought back in line by SetDamage. A landing charge comes in through EndEvent and
 * SetDamage; when m_duration reaches 0, CoDestroyProcess plays the bursts, then opens
 * m_allowDestroy on each member and calls its SetDestroy. Grouping has to be done before that,
 * because the list supplies the members to remove, the emblem's place and the far corner of the
 * bursts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// An ice wall: a block of two or more cells of one colour that melts only from charges. Its first cell holds
/// the counter of the whole block; at 0 the block blows up in five bursts and every cell leaves the board.
/// </summary>
public class ObjectTileSpecialIceWall : ObjectTileSpecial, IObjectTileSpecialGather, IObjectTileSpecialGrouping, IEventEnd
{
    public const string frame_name_head = "ingame_icon_s_icewall";
    public const int BurstCount = 5;
    public const float BurstTime = 0.25f;

    /// <summary>Overlay tints by colour (Blue to Yellow), out of 255.</summary>
    public static readonly Color[] Tint =
    [
        Rgb(0, 0, 255), Rgb(0, 255, 0), Rgb(255, 127, 0),
        Rgb(204, 0, 255), Rgb(255, 0, 0), Rgb(255, 235, 4),
    ];

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public UISprite? m_goFrame;
    public UISprite? m_goColor;
    public UIImageLabel? m_goDuration;

    /// <summary>
    /// Hits still expected, which may run below m_duration between SetEventGather and the landing;
    /// IsEnableDamage goes by this count.
    /// </summary>
    protected int m_eventDuration;
    protected readonly List<ObjectTile> m_listGroupTile = new();
    protected bool m_isGroupMainTile;
    protected bool m_isGroupLastTile;
    protected bool m_activeUp;
    protected bool m_activeDown;
    protected bool m_activeLeft;
    protected bool m_activeRight;
    private bool m_isBreaking;
    /// <summary>
    /// Set only by CoDestroyProcess and cleared by Init; while it is false, SetDestroy refuses.
    /// </summary>
    private bool m_allowDestroy;

    public IReadOnlyList<ObjectTile> listGroupTile => m_listGroupTile;
    public bool isGroupLastTile => m_isGroupLastTile;
    public bool isBreaking => m_isBreaking;
    public (bool up, bool down, bool left, bool right) sides => (m_activeUp, m_activeDown, m_activeLeft, m_activeRight);

    public int eventDuration { get => m_eventDuration; set => m_eventDuration = value; }

    /// <summary>
    /// Counts a hit before it lands. From 1 this gives 0, so IsEnableDamage turns false while
    /// m_duration and the shown number stay at 1.
    /// </summary>
    public void SetEventGather() => m_eventDuration--;

    /// <summary>
    /// On the first cell the icon sits at the middle of the block once UpdateIcon has run with a
    /// filled list, so this gives the block's centre there.
    /// </summary>
    public Vector3 eventPos => m_goIcon != null ? m_goIcon.Transform.Position : Transform.Position;

    public bool isGroupMainTile => m_isGroupMainTile;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        m_listGroupTile.Clear();
        m_isGroupMainTile = false;
        m_isGroupLastTile = false;
        m_isBreaking = false;
        m_allowDestroy = false;
        m_activeUp = m_activeDown = m_activeLeft = m_activeRight = false;
        // UpdateIcon moves the icon only when the list is filled, so an offset left from an
        // earlier block has to be taken back here.
        if (m_goIcon != null)
            m_goIcon.Transform.LocalPosition = Vector3.Zero;
        m_eventDuration = m_csv?.duration ?? 0;
        UpdateIcon();
    }

    public override void ReturnObject()
    {
        // Lets go of the other cells, and leaves the list empty so that UpdateCheckGrouping will
        // group the object afresh at its next use.
        m_listGroupTile.Clear();
        m_isGroupMainTile = false;
        base.ReturnObject();
    }

    public override void SetPos(Vector2Int pos)
    {
        base.SetPos(pos);
        // Read after base.SetPos and used as the bottom of the stack: with 10 the frame gets 10,
        // the icon 11, the tint 12 and the number 13.
        int d = m_goIcon?.depth ?? 0;
        if (m_goFrame != null)
            m_goFrame.depth = d;
        if (m_goIcon != null)
            m_goIcon.depth = d + 1;
        if (m_goColor != null)
            m_goColor.depth = d + 2;
        if (m_goDuration != null)
        {
            m_goDuration.m_depth = d + 3;
            m_goDuration.SetText(m_goDuration.text);
        }
    }

    public void UpdateCheckGrouping()
    {
        // An empty list means not grouped yet; a filled one is kept, so repeated calls cost
        // nothing.
        if (m_listGroupTile.Count == 0)
            SetGroupTile();
    }

    public void SetGroupTile()
    {
        List<ObjectTile?[]>? grid = m_parent?.GetTileListFromLayer(m_layerIdx);
        List<Vector2Int> cells = grid != null ? ObjectTileSpecialGrouping.GetMatchTileList(grid, m_pos) : new List<Vector2Int>();
        // Also reached when there is no parent or layer. The old list stays as it was, so a cell
        // with an empty one is tried again at the next UpdateCheckGrouping.
        if (cells.Count <= 0)
        {
            Debug.LogError("[ ObjectTileSpecialIceWall ] - SetGroupTile listPos.Count <= 0");
            return;
        }
        // Row first, then column, so cells that gather the same set agree on which is first and
        // which is last, whatever order the search returned.
        cells.Sort(static (a, b) => a.y != b.y ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x));
        m_listGroupTile.Clear();
        foreach (Vector2Int c in cells)
        {
            if (grid![c.y][c.x] is ObjectTile t)
                m_listGroupTile.Add(t);
        }
        // A side is on when the neighbour there belongs to the block. Rows grow downwards: for a
        // cell at (2,3), a member at (2,2) turns on up and one at (2,4) turns on down.
        m_activeUp = m_activeDown = m_activeLeft = m_activeRight = false;
        foreach (Vector2Int c in cells)
        {
            m_activeUp |= c.x == m_pos.x && c.y == m_pos.y - 1;
            m_activeDown |= c.x == m_pos.x && c.y == m_pos.y + 1;
            m_activeLeft |= c.x == m_pos.x - 1 && c.y == m_pos.y;
            m_activeRight |= c.x == m_pos.x + 1 && c.y == m_pos.y;
        }
        if (m_goFrame != null)
            m_goFrame.spriteName = frame_name_head;
        m_isGroupMainTile = cells[0] == m_pos;
        m_isGroupLastTile = cells[^1] == m_pos;
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        if (m_csv == null)
            return;
        if (m_goIcon != null)
            m_goIcon.spriteName = string.Format(CultureInfo.InvariantCulture, "{0}_dynamite", m_csv.spriteName);
        int c = (int)m_csv.tileColor;
        if (m_goColor != null && c >= 0 && c < Tint.Length)
            m_goColor.color = Tint[c];
        if (m_goDuration != null)
        {
            m_goDuration.text = m_duration.Data.ToString(CultureInfo.InvariantCulture);
            m_goDuration.SceneObject.SetActive(m_isGroupMainTile);
        }
        if (m_goIcon != null)
        {
            m_goIcon.Enabled = m_isGroupMainTile;
            m_goIcon.MakePixelPerfect();
            if (m_listGroupTile.Count > 0)
            {
                // Half the way from this cell to the last one. From (2,3) to (4,4) the icon moves
                // one tile width right and half a tile height down; y is negated because rows grow
                // downwards.
                Vector2Int last = m_listGroupTile[^1].pos;
                m_goIcon.Transform.LocalPosition = new Vector3((last.x - m_pos.x) * 0.5f * GameValue.Tile_SizeX,
                    (last.y - m_pos.y) * 0.5f * -GameValue.Tile_SizeY, 0f);
            }
        }
    }

    /// <summary>
    /// Refuses further hits once the expected count is used up, even if m_duration still stands
    /// above 0.
    /// </summary>
    public override bool IsEnableDamage() => m_eventDuration > 0 && base.IsEnableDamage();

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        // Undoes the early count of SetEventGather first. With m_duration 1 and the expected count
        // already 0, IsEnableDamage would otherwise turn away the very charge that was counted.
        m_eventDuration = m_duration.Data;
        if (IsEnableDamage() && IsDamageBy(type))
        {
            m_duration.Data = Math.Max(m_duration.Data - damage, 0);
            UpdateIcon();
            // Runs once per wall: with m_duration at 0 the expected count is 0 too, so a later hit
            // fails IsEnableDamage.
            if (m_duration.Data == 0 && SceneObject.ActiveInHierarchy)
                StartPooledCoroutine(CoDestroyProcess(type));
        }
        m_eventDuration = m_duration.Data;
    }

    /// <summary>A charge landed; one that lands on a wall already gone is dropped.</summary>
    public void EndEvent(CSVObjectEventInfo csv, int[] prms)
    {
        if (!m_isObjectOn)
        {
            Debug.LogWarning("EndEvent false == isObjectOn!! ");
            return;
        }
        // One charge takes one point, whatever its row or parameters say, and passes the wall's
        // own colour.
        SetDamage(GameValue.DamageType.Special, 1, color, -1);
    }

    /// <summary>Five bursts over the block with the board locked, one mission count for the block, then every cell goes.</summary>
    public IEnumerator CoDestroyProcess(GameValue.DamageType type)
    {
        m_isBreaking = true;
        GameMap? map = m_parent;
        Vector2Int first = m_pos;
        // Bursts are laid out from this cell to the last member, which spans the whole block when
        // this runs on the first cell.
        Vector2Int last = m_listGroupTile.Count > 0 ? m_listGroupTile[^1].pos : m_pos;
        for (int i = 0; i < BurstCount; i++)
        {
            // Renewed before each wait, so the lock is asked for again through all 5 x 0.25 = 1.25
            // seconds.
            map?.SetLockTimeAll(BurstTime);
            Vector3 at = GetBurstPosition(i, first, last);
            PlayEffectAt(GameValue.EffectType.EffectBoosterBombExplore3x3, at);
            yield return new WaitForSeconds(BurstTime);
        }
        map?.AddEvent(GameValue.GameEventType.TileDestroy, this, 0);
        map?.AddEvent(GameValue.GameEventType.AddGamePoint, this, m_csv?.gamePoint ?? 0);
        // A copy, because ReturnObject clears m_listGroupTile and changing a list while it is
        // being walked throws. An ungrouped wall removes just itself.
        List<ObjectTile> members = m_listGroupTile.Count > 0 ? new List<ObjectTile>(m_listGroupTile) : new List<ObjectTile> { this };
        foreach (ObjectTile m in members)
        {
            if (m is not ObjectTileSpecialIceWall wall || !wall.isObjectOn)
                continue;
            // Must come before SetDestroy, which returns false without it.
            wall.m_allowDestroy = true;
            wall.SetDestroy(type);
        }
        m_isBreaking = false;
    }

    /// <summary>Where burst i of a break-up plays: four near the block's corners, the last at the emblem.</summary>
    public Vector3 GetBurstPosition(int i, Vector2Int first, Vector2Int last)
    {
        if (i >= BurstCount - 1 || m_parent == null)
            return eventPos;
        // One cell in from each corner: for first (2,3) and last (5,6) the bursts play at (3,4),
        // (4,4), (3,5) and (4,5).
        Vector2Int c = i switch
        {
            0 => new Vector2Int(first.x + 1, first.y + 1),
            1 => new Vector2Int(last.x - 1, first.y + 1),
            2 => new Vector2Int(first.x + 1, last.y - 1),
            _ => new Vector2Int(last.x - 1, last.y - 1),
        };
        return m_parent.GetWorldPosition(c.x, c.y);
    }

    /// <summary>A wall cell goes only in its block's break-up: a sweep or another tile's destroy leaves it standing.</summary>
    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (!m_allowDestroy || m_isDestroying)
            return false;
        m_parent?.SetDestroy(this, damageType, false);
        StartPooledCoroutine(CoUpdateDestroy(damageType));
        return true;
    }

    public override void EndDestroy()
    {
        // Only the last cell asks the board, so the call is made once for the block and not once
        // per cell.
        if (m_isGroupLastTile)
            m_parent?.SetListWaitTile();
    }

    public override void SaveToTileData(BackupTileData data)
    {
        base.SaveToTileData(data);
        // Drops whatever base stored in param, so the four sides take places 0 to 3 in the order
        // LoadFromTileData reads them: up, down, left, right.
        data.param.Clear();
        data.param.Add(m_activeUp ? 1f : 0f);
        data.param.Add(m_activeDown ? 1f : 0f);
        data.param.Add(m_activeLeft ? 1f : 0f);
        data.param.Add(m_activeRight ? 1f : 0f);
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        if (data.param.Count >= 4)
        {
            m_activeUp = data.param[0] == 1f;
            m_activeDown = data.param[1] == 1f;
            m_activeLeft = data.param[2] == 1f;
            m_activeRight = data.param[3] == 1f;
        }
        // The expected count is not stored, so it starts again from the restored m_duration.
        m_eventDuration = m_duration.Data;
        UpdateIcon();
    }
}
