/*
 * Init stores the lamp's cell and tile row and starts CoUpdateEffect, which collects the cells
 * that arrows in flight are heading for, chooses targets, locks their cells, launches the arrows
 * and then polls them once a frame. The colour to hit comes from this effect's own row; the lamp's
 * row is passed on by key so that the arrow can pick its trail. Destroying tiles is left to the
 * arrows. The attack keeps them in m_arrows to see when they have gone back, then returns itself
 * and asks the map to check for drops.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>
/// A lamp's attack: up to two tiles of the lamp's colour, from a tappable group when there is one, each get an
/// arrow that destroys them on arrival; the attack ends once its arrows have ended.
/// </summary>
public class ObjectEffectSpecialLampAttack : ObjectEffect
{
    public const int MaxTargets = 2;
    public const float ArrowDuration = 0.5f;

    public Vector2Int m_pos;
    public CSVObjectTileInfo? m_csvFrom;
    public Transform? m_goTransParent;

    private readonly List<ObjectEffectSpecialLampAttackArrow> m_arrows = new();

    public IReadOnlyList<ObjectEffectSpecialLampAttackArrow> arrows => m_arrows;

    public void Init(Vector2Int pos, CSVObjectTileInfo csvFrom, GameMap parent)
    {
        m_pos = pos;
        m_csvFrom = csvFrom;
        m_parent = parent;
        m_arrows.Clear();
        StartPooledCoroutine(CoUpdateEffect());
    }

    private IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        if (map == null || m_csv == null || m_csvFrom == null)
        {
            ReturnObject();
            yield break;
        }
        var color = (GameValue.TileColor)m_csv.param00;
        var flyingEnds = new List<Vector2Int>();
        foreach (ObjectEffect e in map.GetEffectList((int)CSVObjectEffectInfo.Type.SpecialLampAttackArrow))
        {
            if (e is ObjectEffectSpecialLampAttackArrow a)
                flyingEnds.Add(a.m_posEnd);
        }

        var chosen = new List<ObjectTile>();
        var groups = new List<MatchInfo>();
        // One cell already aimed at rules out its whole group: with an arrow flying to one cell of
        // a group of five, none of the five is picked in this step, though the top-up below may
        // still take the other four.
        foreach (MatchInfo g in map.SearchMatchPosAll())
        {
            ObjectTile? t = g.tile;
            if (t == null || t.type != GameValue.TileType.Normal || t.color != color || !t.IsEnableDamage())
                continue;
            bool aimed = false;
            foreach (Vector2Int p in g.matchPos)
            {
                if (flyingEnds.Contains(p))
                {
                    aimed = true;
                    break;
                }
            }
            if (!aimed)
                groups.Add(g);
        }
        if (groups.Count > 0)
        {
            BaseShuffle.ShuffleList(groups);
            var cells = new List<Vector2Int>(groups[0].matchPos);
            BaseShuffle.ShuffleList(cells);
            foreach (Vector2Int p in cells)
            {
                ObjectTile? t = map.GetTileAtLayer(p.x, p.y, GameValue.Map_LayerTile);
                if (t == null || !t.isObjectOn)
                {
                    // An empty or returned piece in a group is a board fault: never aim at it.
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                        "[GameMap] Error TileSpecialType.Lamp Destroy TilePos:{0}, but Invalid Tile", p));
                    continue;
                }
                // Tiles that cannot be damaged are passed over, so the chosen group can yield
                // fewer than MaxTargets.
                if (t.IsEnableDamage())
                    chosen.Add(t);
                if (chosen.Count >= MaxTargets)
                    break;
            }
        }
        // Tops up from the board's tiles of this colour: a group that gave one target gets one
        // more here, and with no group up to two are taken. The Contains check on chosen keeps two
        // arrows off the same tile.
        if (chosen.Count < MaxTargets)
        {
            CSVObjectTileInfo? normal = CSVManager.Inst.GetTileNormalColor(color);
            if (normal != null)
            {
                List<ObjectTile> list = map.GetTargetTileList(normal.key);
                BaseShuffle.ShuffleList(list);
                foreach (ObjectTile t in list)
                {
                    if (flyingEnds.Contains(t.pos) || !t.IsEnableDamage() || chosen.Contains(t))
                        continue;
                    chosen.Add(t);
                    if (chosen.Count >= MaxTargets)
                        break;
                }
            }
        }

        // The locks last as long as the flight and are set for all targets before the first arrow
        // is created.
        foreach (ObjectTile t in chosen)
            map.SetLockTime(t.pos.x, t.pos.y, ArrowDuration);
        CSVObjectEffectInfo? arrowRow = CSVManager.Inst.GetEffectInfo((int)CSVObjectEffectInfo.Type.SpecialLampAttackArrow);
        foreach (ObjectTile t in chosen)
        {
            if (arrowRow == null || map.CreateEffect(m_pos.x, m_pos.y, arrowRow) is not ObjectEffectSpecialLampAttackArrow arrow)
            {
                Debug.LogError("[ObjectEffectSpecialLampAttack] GetObject(ObjectPool.Type.Effect) is null, SpecialLampAttackArrow");
                ReturnObject();
                yield break;
            }
            arrow.Init(m_pos, t.pos, ArrowDuration, m_csvFrom.key, map);
            m_arrows.Add(arrow);
        }

        // With no targets the list is empty on the first pass, so the effect ends without waiting
        // a frame.
        while (true)
        {
            m_arrows.RemoveAll(static a => !a.isObjectOn);
            if (m_arrows.Count == 0)
            {
                ReturnObject();
                map.CheckDropTile();
                yield break;
            }
            yield return null;
        }
    }
}
