/*
 * Keeps a shell's pearls as six slots beside the tile's hit points, each slot with a filled flag
 * and a colour. Init lays out the holders, fills the slots from the table row and then shows them.
 * SetDamage filters the hit by colour, lets the base lower the hit points, and only if they
 * changed empties a slot, by a rule that depends on the kind of shell and hit. Effects are then
 * played by comparing the slots with a snapshot. Saving stores the filled flags only, since the
 * colours come from the row.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A pearl shell holding four or five pearls, its hit points: a shell of one colour takes neighbour hits of that
/// colour only; a mixed shell loses the pearl of a neighbour hit's colour, or a random one to a booster. Each
/// pearl taken counts for the mission.
/// </summary>
public class ObjectTileSpecialPearl : ObjectTileSpecialSingleDamage
{
    public const int SlotCount = 6;
    private static readonly string[] s_colorNames = ["blue", "green", "orange", "purple", "red", "yellow"];

    public TweenController? m_goTweenControllerPearl;
    /// <summary>One pearl sprite per slot; each sprite's grandparent is the slot's holder.</summary>
    public UISprite[] m_goSpriteChild = [];
    /// <summary>Colours of a mixed shell's slots 0 to 4 (there is no orange pearl).</summary>
    public readonly int[] m_otherColor_Set = [4, 5, 1, 0, 3];
    /// <summary>For a shell of one colour: the slot that empties when the hit points fall to the index.</summary>
    public readonly int[] m_sameColor_Destroy = [0, 2, 1, 3, 4];
    /// <summary>
    /// Which slots still hold a pearl; this is the part of the slot state that is saved.
    /// </summary>
    public readonly bool[] m_child = new bool[SlotCount];
    /// <summary>
    /// Colour index per slot, or -1 for a slot the row never fills. It stays after the pearl is
    /// taken, which SetDamage needs to choose the effect and to recognise a colour that is already
    /// gone.
    /// </summary>
    public readonly int[] m_childColor = new int[SlotCount];
    public bool m_sameColor;
    public Vector3[] m_posCountItem5 = [];
    public Vector3[] m_posCountItem4 = [];
    /// <summary>Where the shell's own burst plays, in the no-match object's space.</summary>
    public static readonly Vector3 DestroyEffectLocalPos = new(-57f, 114f, 0f);

    /// <summary>
    /// Snapshot of m_child used within one SetDamage call; kept as a field so that hits don't
    /// allocate.
    /// </summary>
    private readonly bool[] m_before = new bool[SlotCount];
    private readonly List<int> m_candidates = new();

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        UpdateResetDamagedObject();
        InitItemPosition();
        SetDurationColor();
        UpdateIcon();
        m_goTweenControllerPearl?.PlayTweenOpenAnim();
    }

    private Transform? SlotHolder(int i) =>
        i < m_goSpriteChild.Length ? m_goSpriteChild[i].Transform.Parent?.Parent : null;

    public void InitItemPosition()
    {
        // Only a row with 5 hit points uses the five-pearl layout; any other value, or no row,
        // gets the four-pearl one.
        Vector3[] at = m_csv?.duration == 5 ? m_posCountItem5 : m_posCountItem4;
        for (int i = 0; i < m_goSpriteChild.Length && i < at.Length; i++)
        {
            Transform? holder = SlotHolder(i);
            if (holder != null)
                holder.LocalPosition = at[i];
        }
    }

    public void SetDurationColor()
    {
        if (m_csv == null)
            return;
        // A row with a colour makes a shell of one colour; None makes a mixed one.
        m_sameColor = m_csv.tileColor != GameValue.TileColor.None;
        for (int i = 0; i < SlotCount; i++)
        {
            if (i < m_csv.duration && i < m_goSpriteChild.Length && (m_sameColor || i < m_otherColor_Set.Length))
            {
                m_child[i] = true;
                // A mixed shell with 4 hit points fills slots 0 to 3 with 4, 5, 1 and 0, which
                // s_colorNames turns into red, yellow, green and blue; slots 4 and 5 are marked
                // empty with colour -1.
                m_childColor[i] = m_sameColor ? (int)m_csv.tileColor : m_otherColor_Set[i];
                m_goSpriteChild[i].spriteName = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", m_csv.spriteName, s_colorNames[m_childColor[i]]);
            }
            else
            {
                m_child[i] = false;
                m_childColor[i] = -1;
            }
        }
    }

    public void UpdateIcon()
    {
        if (m_duration.Data <= 0)
            return;
        for (int i = 0; i < m_goSpriteChild.Length && i < SlotCount; i++)
            SlotHolder(i)?.SceneObject.SetActive(m_child[i]);
    }

    public override bool IsAllowColor(GameValue.TileColor color)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            if (m_child[i] && m_childColor[i] == (int)color)
                return true;
        }
        return false;
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (m_csv == null)
            return;
        // Only neighbour hits are checked for colour; other damage types go straight to the base.
        if (type == GameValue.DamageType.Near)
        {
            if (m_sameColor)
            {
                if (color != m_csv.tileColor)
                    return;
            }
            else
            {
                bool found = false;
                for (int i = 0; i < SlotCount; i++)
                {
                    // The check for 0 or more keeps a colour value of -1 from matching the unused
                    // slots.
                    if (m_childColor[i] == (int)color && m_childColor[i] >= 0)
                    {
                        // The colour was in this shell but its pearl is gone, so the hit must not
                        // cost a hit point: a second red hit leaves the yellow pearl alone.
                        if (!m_child[i])
                            return;
                        found = true;
                    }
                }
                if (!found)
                    return;
            }
        }
        // Compared after the base call to learn whether the hit really cost hit points; if not, no
        // slot empties.
        int before = m_duration.Data;
        base.SetDamage(type, damage, color, sequenceID);
        // Must be copied before any slot is cleared below, because the effect loop finds the taken
        // pearls by the difference.
        Array.Copy(m_child, m_before, SlotCount);
        if (m_duration.Data != before)
        {
            if (m_sameColor)
            {
                // Indexed by the hit points left after the hit: falling from 5 to 4 empties slot
                // 4, then 3, 1, 2 and finally 0.
                int h = m_duration.Data;
                if (h >= 0 && h < m_sameColor_Destroy.Length)
                    m_child[m_sameColor_Destroy[h]] = false;
            }
            else if (type == GameValue.DamageType.Near)
            {
                for (int i = 0; i < SlotCount; i++)
                {
                    if (m_childColor[i] == (int)color)
                        m_child[i] = false;
                }
            }
            else
            {
                m_candidates.Clear();
                // Only filled slots are candidates, so a random hit can't pick a pearl that is
                // already gone.
                for (int i = 0; i < m_csv.duration && i < SlotCount; i++)
                {
                    if (m_child[i])
                        m_candidates.Add(i);
                }
                if (m_candidates.Count > 0)
                {
                    BaseShuffle.ShuffleList(m_candidates);
                    int slot = m_candidates[0];
                    m_child[slot] = false;
                    // Records the colour of the pearl that was drawn, as the hit's own colour
                    // doesn't tell it.
                    m_damagedColor = (GameValue.TileColor)m_childColor[slot];
                }
            }
            // Raised only while hit points remain; the hit that reaches zero adds no SpecialDamage
            // event here.
            if (m_duration.Data > 0)
                m_parent?.AddEvent(GameValue.GameEventType.SpecialDamage, this, 0);
        }
        for (int i = 0; i < SlotCount; i++)
        {
            if (m_before[i] == m_child[i] || i >= m_goSpriteChild.Length || m_childColor[i] < 0)
                continue;
            // The effect is the blue one plus the colour index, so green is one further on; the
            // pearl effects must stay in the order of s_colorNames.
            PlayEffectAt(GameValue.EffectType.TilePearlBlueDestroy + m_childColor[i], m_goSpriteChild[i].Transform.Position);
            BoardServices.PlaySound(CSVSoundInfo.Key.PearlDamage);
        }
        if (m_duration.Data == 0)
        {
            Transform? space = m_goTweenNoMatch?.Transform ?? m_goTweenDropEndPos ?? Transform;
            PlayEffectAt(GameValue.EffectType.TilePearlDestroy, space.TransformPoint(DestroyEffectLocalPos));
            BoardServices.PlaySound(CSVSoundInfo.Key.PearlDestroy);
        }
        m_goTweenControllerPearl?.PlayTweenCloseAnim();
        UpdateIcon();
    }

    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (m_isDestroying)
            return false;
        // A shell removed whole still has pearls to count: with 5 hit points left this adds 4
        // events, one for each pearl but the last.
        if (damageType == GameValue.DamageType.Special && m_duration.Data > 1)
        {
            for (int i = 0; i < m_duration.Data - 1; i++)
                m_parent?.AddEvent(GameValue.GameEventType.SpecialDamage, this, 0);
        }
        return base.SetDestroy(damageType);
    }

    public override void SaveToTileData(BackupTileData data)
    {
        base.SaveToTileData(data);
        // Drops whatever the list held, so entries 0 to 5 are exactly the slot flags that
        // LoadFromTileData reads back by position.
        data.param.Clear();
        for (int i = 0; i < SlotCount; i++)
            data.param.Add(m_child[i] ? 1f : 0f);
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        // A shorter list leaves the remaining slots as they were.
        for (int i = 0; i < SlotCount && i < data.param.Count; i++)
            m_child[i] = data.param[i] == 1f;
        UpdateIcon();
    }
}
