using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Board;

/// <summary>
/// Gathering and charge: a dying normal tile sends a charge ball of its colour to the first collecting tile
/// that still takes one; grouping tiles build their groups at the end of a real turn; one fuse sound plays
/// while any dynamite burns.
/// </summary>
public partial class GameMap
{
    protected readonly List<IObjectTileSpecialGather> m_listGatherTile = new();
    protected readonly List<CSVObjectTileInfo> m_dynamicTileKeyList = new();
    protected readonly List<ObjectTileSpecialDynamite> m_currDynamiteList = new();

    public List<IObjectTileSpecialGather> listGatherTile => m_listGatherTile;
    public int dynamiteBurnSoundKey => m_dynamiteBurnSoundKey;
    public List<ObjectTileSpecialDynamite> currDynamiteList => m_currDynamiteList;

    partial void OnCheckGatherTile(Vector3 targetPos, CSVObjectTileInfo? targetCSV)
    {
        if (targetCSV == null || !m_initGatherTile)
        {
            m_initGatherTile = true;
            m_listGatherTile.Clear();
            foreach (int y in m_tileLineY)
            {
                foreach (int x in m_tileLineX)
                {
                    if (GetTargetTile(x, y) is IObjectTileSpecialGather g && !m_listGatherTile.Contains(g))
                        m_listGatherTile.Add(g);
                }
            }
            // Higher layer first; on one layer, left columns first; in one column, upper rows first.
            m_listGatherTile.Sort(static (a, b) =>
            {
                var ta = (ObjectTile)a;
                var tb = (ObjectTile)b;
                if (ta.layerIdx != tb.layerIdx)
                    return tb.layerIdx.CompareTo(ta.layerIdx);
                if (ta.pos.x != tb.pos.x)
                    return ta.pos.x.CompareTo(tb.pos.x);
                return ta.pos.y.CompareTo(tb.pos.y);
            });
        }
        if (targetCSV == null)
            return;
        foreach (IObjectTileSpecialGather g in m_listGatherTile)
        {
            if (g is ObjectTileSpecialSpringDoll doll)
                doll.CheckPreheat();
        }
        if (m_listGatherTile.Count == 0)
            return;
        IObjectTileSpecialGather? found = null;
        bool anyEnable = false;
        foreach (IObjectTileSpecialGather g in m_listGatherTile)
        {
            if (g is not ObjectTile tile || !tile.isObjectOn)
                continue;
            if (tile.IsEnableDamage())
                anyEnable = true;
            if (found != null)
                continue;
            if (g is IObjectTileSpecialGrouping grouping && !grouping.isGroupMainTile)
                continue;
            if (tile.IsEnableDamage() && tile.color == targetCSV.tileColor)
                found = g;
        }
        if (found != null)
        {
            found.SetEventGather();
            StartPooledCoroutine(CoTileCharge(targetCSV, targetPos, found.eventPos, (IEventEnd)found));
        }
        else if (!anyEnable)
        {
            // Nothing collects any more: the list stays empty for the rest of the level.
            m_listGatherTile.Clear();
        }
    }

    /// <summary>Launches one charge ball once the match-to-booster flights of the turn have met, each later ball 0.1 s after the last.</summary>
    public IEnumerator CoTileCharge(CSVObjectTileInfo csvTileInfo, Vector3 worldFrom, Vector3 worldTo, IEventEnd eventEnd)
    {
        delayTileCharge = delayTileCharge == -1f ? 0f : delayTileCharge + 0.1f;
        float delay = delayTileCharge;
        while (true)
        {
            ObjectEffect? flight = null;
            foreach (ObjectEffect e in m_effectList)
            {
                int key = e.csv?.key ?? 0;
                if (e.isObjectOn && key >= (int)CSVObjectEffectInfo.Type.MatchTo_Rocket && key <= (int)CSVObjectEffectInfo.Type.MatchTo_DiscoYellow)
                {
                    flight = e;
                    break;
                }
            }
            if (flight == null)
                break;
            if (flight is ObjectEffectMatchBooster match)
                worldFrom = match.Transform.Position;
            yield return null;
        }
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.SpringDollTileCharge);
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, GetEventParent()) is not ObjectEventTileCharge charge)
            yield break;
        charge.Init(csvTileInfo, worldFrom, worldTo, eventEnd, this);
        m_parent?.AddObjectEvent(charge);
    }

    // ---- grouping tiles at the end of a turn ------------------------------------------------------------

    /// <summary>A grouping tile builds its group at the end of a real turn (or of a later check once a tap happened).</summary>
    private void UpdateCheckGrouping(ObjectTile tile, bool manualCheck)
    {
        if (tile is not IObjectTileSpecialGrouping grouping)
            return;
        if (manualCheck && !m_isTabPos)
            return;
        grouping.UpdateCheckGrouping();
    }

    // ---- the dynamite fuse sound ------------------------------------------------------------------------

    partial void OnInitSpecials()
    {
        m_listGatherTile.Clear();
        ResetDynamiteSound();
        InitDynamiteList();
    }

    partial void OnResetDynamiteSound()
    {
        if (m_dynamicTileKeyList.Count == 0)
        {
            foreach (CSVObjectTileInfo row in CSVManager.Inst.GetTileInfoList(GameValue.TileType.Special, (int)GameValue.TileSpecialType.Dynamite))
                m_dynamicTileKeyList.Add(row);
        }
        m_currDynamiteList.Clear();
        if (m_dynamiteBurnSoundKey != -1)
        {
            BoardServices.sound.StopSound(m_dynamiteBurnSoundKey);
            m_dynamiteBurnSoundKey = -1;
        }
    }

    /// <summary>The dynamite tiles of the level, gathered once the board is built.</summary>
    public void InitDynamiteList()
    {
        m_currDynamiteList.Clear();
        foreach (CSVObjectTileInfo row in m_dynamicTileKeyList)
        {
            foreach (ObjectTile t in GetTargetTileList(row.key))
            {
                if (t is ObjectTileSpecialDynamite d)
                    m_currDynamiteList.Add(d);
                else
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameMap] InitDynamiteList : key {0} is no dynamite", row.key));
            }
        }
    }

    partial void OnUpdateDynamiteSound()
    {
        if (m_currDynamiteList.Count == 0)
            return;
        bool burning = false;
        foreach (ObjectTileSpecialDynamite d in m_currDynamiteList)
        {
            if (d.isBurning)
            {
                burning = true;
                break;
            }
        }
        if (burning && m_dynamiteBurnSoundKey == -1)
            m_dynamiteBurnSoundKey = BoardServices.sound.PlaySoundHandle(CSVSoundInfo.Key.Dynamite_Burn);
        else if (!burning && m_dynamiteBurnSoundKey != -1)
        {
            BoardServices.sound.StopSound(m_dynamiteBurnSoundKey);
            m_dynamiteBurnSoundKey = -1;
        }
    }
}
