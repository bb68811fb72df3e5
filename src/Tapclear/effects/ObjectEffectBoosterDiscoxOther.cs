/*
 * Turns the normal tiles of one colour into boosters and then sets those off in sequence.
 * CoUpdateEffect first runs the disco phase, with m_targets holding the tiles and m_targetList the
 * sparks. It then replaces each surviving target by a tile picked from m_rows and records it in
 * m_boosters. After a drop check it waits for the board to come to rest, and only then damages the
 * boosters one after another. ReturnObject ends the sparks and the held particle and empties the
 * booster list.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>
/// A disco with a rocket or a bomb: sparks go to every normal tile of the disco's colour as for a disco, the
/// tiles then become rockets or bombs, and once the board has settled those boosters are set off one by one.
/// </summary>
public class ObjectEffectBoosterDiscoxOther : ObjectEffectBooster
{
    public SceneObject?[] m_goIcon = new SceneObject?[(int)GameValue.TileColor.Max];
    public UISprite? m_goIconOther;
    public Transform? m_goTransParent;
    protected readonly List<DiscoTargetInfo> m_targetList = new();
    private readonly List<ObjectTile> m_targets = new();
    /// <summary>
    /// Filled during the conversion and walked with pauses at the end. Changing it through
    /// boosterList while that loop is paused would make the enumeration throw.
    /// </summary>
    private readonly List<ObjectTile> m_boosters = new();
    /// <summary>
    /// Tile rows the targets can turn into, rebuilt from the effect row on each run.
    /// </summary>
    private readonly List<CSVObjectTileInfo> m_rows = new();
    private HeldParticle m_effectStart;

    public List<ObjectTile> boosterList => m_boosters;

    protected override void Awake()
    {
        // A wrong length is only logged; the loop below goes by the array itself and skips empty
        // slots.
        if (m_goIcon.Length != (int)GameValue.TileColor.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectEffectBoosterDisco] Error m_goIcon.Length != (int)GameValue.TileColor.Max({0}/{1})",
                m_goIcon.Length, (int)GameValue.TileColor.Max));
        }
        foreach (SceneObject? icon in m_goIcon)
            icon?.SetActive(false);
        m_goIconOther?.SceneObject.SetActive(false);
    }

    public override void Init(Vector2Int pos, GameMap parent)
    {
        base.Init(pos, parent);
        StartPooledCoroutine(CoUpdateEffect());
    }

    public IEnumerator CoUpdateWaitEffect(float time) => DiscoTargetInfo.CoWaitAndPrune(m_targetList, time);

    public IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        if (map == null || m_csv == null)
            yield break;
        // Replaces any parent assigned earlier, so the sparks hang under this effect.
        m_goTransParent = Transform;
        var color = (GameValue.TileColor)m_csv.param00;
        m_rows.Clear();
        // Up to three keys can be given, and zero or less means an unused slot. A key given twice
        // is added twice and so is drawn more often: keys A, A, B give A two chances in three.
        foreach (int key in new[] { m_csv.param01, m_csv.param02, m_csv.param03 })
        {
            if (key <= 0)
                continue;
            CSVObjectTileInfo? row = CSVManager.Inst.tileInfo.GetValueOrDefault(key);
            if (row == null)
                Debug.LogError("[ObjectEffectBoosterDiscoxOther] Invalid CSV key:" + key.ToString(CultureInfo.InvariantCulture));
            else
                m_rows.Add(row);
        }
        m_targets.Clear();
        foreach (int y in map.tileLineY)
        {
            foreach (int x in map.tileLineX)
            {
                ObjectTile? t = map.GetTargetTile(x, y);
                if (t != null && t.type == GameValue.TileType.Normal && t.color == color)
                    m_targets.Add(t);
            }
        }
        float duration = DiscoTargetInfo.GetDuration(m_targets.Count);
        float endTime = GameClock.Time + duration;
        map.SetLockTimeAll(duration);
        int c = Math.Clamp((int)color, 0, (int)GameValue.TileColor.Max - 1);
        m_effectStart = HeldParticle.Play(GameValue.EffectType.EffectDiscoStartBlue + c, Transform.Position, map.GetTransParentEffect(), 1f);
        BoardServices.PlaySound(CSVSoundInfo.Key.DiscoLaunch);
        float wavesStart = GameClock.Time + GameValue.Booster_DiscoStartTime;
        yield return WaitUntilTime(wavesStart);

        // The waves use a shuffled copy, so m_targets keeps its board order. The boosters are
        // created, and later set off, in that order.
        var shuffled = new List<ObjectTile>(m_targets);
        BaseShuffle.ShuffleList(shuffled);
        yield return DiscoTargetInfo.CoSendWaves(shuffled, m_targetList, m_pos, map, m_goTransParent, map.GetTransParentEffect(), wavesStart);

        BoardServices.PlayEffect(GameValue.EffectType.EffectDiscoEndBlue + c, Transform.Position, map.GetTransParentEffect(), 1f);
        m_effectStart = m_effectStart.Stop();
        m_boosters.Clear();
        foreach (ObjectTile t in m_targets)
        {
            Vector2Int p = t.pos;
            if (!GameValue.IsInMap(p.x, p.y))
                continue;
            // The cell is looked up again after the waves, and only a tile that is still normal
            // and of the same colour is converted.
            ObjectTile? now = map.GetTargetTile(p.x, p.y);
            if (now == null || now.type != GameValue.TileType.Normal || now.color != color)
                continue;
            // Read before the tile is given back, so that the booster takes over the same layer.
            int layerIdx = now.layerIdx;
            now.ReturnObject();
            // Without a valid row the tile is still removed, but nothing takes its place.
            if (m_rows.Count == 0)
                continue;
            // Draws separately for each tile, so one run can mix the kinds listed in m_rows.
            ObjectTile? made = map.CreateTile(p.x, p.y, layerIdx, m_rows[EngineRandom.Range(0, m_rows.Count)]);
            if (made == null)
                continue;
            (made as ObjectTileBooster)?.SetIgnoreEnableBoosterMatch(true);
            BoardServices.PlayEffect(GameValue.EffectType.EffectDiscoOtherCreate, made.Transform.Position, map.GetTransParentEffect(), 1f);
            m_boosters.Add(made);
        }
        m_targets.Clear();
        foreach (DiscoTargetInfo info in m_targetList)
            info.End();
        m_targetList.Clear();
        yield return new WaitForSeconds(GameValue.Booster_DiscoEndTime);
        // Holds on until the board lock has run out, even if the end pause was shorter.
        yield return WaitUntilTime(endTime);

        if (m_rows.Count > 0)
        {
            // The first row alone decides the bonus, whatever the other rows are. A subtype other
            // than rocket or bomb gives no key, hence 0 and no event.
            int sub = m_rows[0].tileSubType;
            CSVSystemValue.Key? key = sub == (int)GameValue.TileBoosterType.Rocket ? CSVSystemValue.Key.GamePointBonus_DiscoxRocket
                : sub == (int)GameValue.TileBoosterType.Bomb ? CSVSystemValue.Key.GamePointBonus_DiscoxBomb
                : null;
            int bonus = key != null ? (int)CSVManager.Inst.GetSystemValue(key.Value) : 0;
            if (bonus > 0)
                map.AddEvent(GameValue.GameEventType.AddGamePoint, this, bonus);
        }
        yield return null;
        // Removed tiles may have left gaps, so the drop is started first; the short wait keeps the
        // poll below from looking at the board straight after it.
        map.CheckDropTile();
        yield return new WaitForSeconds(0.12f);
        while (!map.IsNoneTileMoving())
            yield return null;
        yield return new WaitForSeconds(GameValue.Booster_DiscoxOtherDestroyStart);

        foreach (ObjectTile b in m_boosters)
        {
            // A booster may be gone by its turn, for example through the blast of an earlier one;
            // it is passed over without using up a delay.
            if (!b.isEnable)
                continue;
            b.SetDamage(GameValue.DamageType.TabPos, 1, b.color, -1);
            yield return new WaitForSeconds(GameValue.Booster_DiscoxOtherDestroyDelay);
        }
        m_boosters.Clear();
        // The boosters set off above run their own effects, so this one can go back without
        // waiting for them.
        ReturnObject();
        map.CheckDropTile();
    }

    public override void ReturnObject()
    {
        foreach (DiscoTargetInfo info in m_targetList)
            info.End();
        m_targetList.Clear();
        m_boosters.Clear();
        m_effectStart = m_effectStart.Stop();
        base.ReturnObject();
    }
}
