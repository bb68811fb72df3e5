/*
 * Burns a fuse down hit by hit and, at zero, blows up the whole group of touching sticks.
 * SetDamage does the countdown and starts CoUpdateDestroyGroup on the stick that reached zero.
 * That coroutine takes the rings from GetRings, locks their cells, explodes its own stick and then
 * sets off each ring through SetDesctroyNext. The starting stick only hides its picture at its
 * blast and is destroyed last, because it runs the coroutine for the others.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A dynamite stick: each hit burns its fuse down one stage; the first stick of a group to burn out explodes,
/// and the explosion runs through the group ring by ring of touching sticks (diagonals included).
/// </summary>
public class ObjectTileSpecialDynamite : ObjectTileSpecialGrouping
{
    /// <summary>
    /// Each stage is 4 minus the hit points left, and indexes both m_goIconTween and, clamped,
    /// m_fuseSpriteName.
    /// </summary>
    public enum IconType { Default = 0, ToDuration03 = 1, ToDuration02 = 2, ToDuration01 = 3, ToDuration00 = 4, Max = 5 }

    public const float WaitDurationZeroTime = 0.4f;
    public const float WaitFirstTileDestroyTime = 0.6f;
    public const float WaitDelayDestroyTime = 0.5f;
    public const float WaitNextTileDestroyTime = 0.3f;

    public TweenController?[] m_goIconTween = new TweenController?[(int)IconType.Max];
    public SceneObject? m_goIconParent;
    /// <summary>The fuse picture, by stage (template part).</summary>
    public UISprite? m_goFuse;
    public string[] m_fuseSpriteName = [];

    /// <summary>
    /// Sticks this one has set off, in ring order; it is emptied at Init and at the start of each
    /// explosion.
    /// </summary>
    protected readonly List<ObjectTile> m_destroyNextList = new();

    public IReadOnlyList<ObjectTile> destroyNextList => m_destroyNextList;

    /// <summary>On, hit at least once, and its fuse not yet gone.</summary>
    public bool isBurning =>
        m_isObjectOn && m_csv != null && m_duration.Data != m_csv.duration
        && (m_duration.Data > 0 || (m_goIconParent != null && m_goIconParent.ActiveSelf));

    protected override void Awake()
    {
        base.Awake();
        if (m_goIconTween.Length != (int)IconType.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectTileSpecialDynamite] Error m_goIconTween.Length != (int)IconType.Max({0}/{1})",
                m_goIconTween.Length, (int)IconType.Max));
        }
    }

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        m_destroyNextList.Clear();
        InitUI();
    }

    private void InitUI()
    {
        // The explosion hides this parent, so a reused stick must switch it on again.
        m_goIconParent?.SetActive(true);
        foreach (TweenController? tc in m_goIconTween)
            tc?.ResetTweenOpenAnim();
        PlayIcon(IconType.Default);
    }

    public override void InitForTutorial() => PlayIcon(IconType.Default);

    private void PlayIcon(IconType type)
    {
        int i = (int)type;
        if (i < m_goIconTween.Length)
        {
            m_goIconTween[i]?.ResetTweenOpenAnim();
            m_goIconTween[i]?.PlayTweenOpenAnim();
        }
        // A short sprite list repeats its last picture: with 3 sprites, stages 3 and 4 both use
        // index 2.
        if (m_goFuse != null && m_fuseSpriteName.Length > 0)
            m_goFuse.spriteName = m_fuseSpriteName[Math.Clamp(i, 0, m_fuseSpriteName.Length - 1)];
    }

    public override void UpdateIcon()
    {
        // Hit points outside 0 to 4 give no stage, which leaves the picture as it is and plays no
        // sound.
        IconType? type = m_duration.Data switch
        {
            4 => IconType.Default,
            3 => IconType.ToDuration03,
            2 => IconType.ToDuration02,
            1 => IconType.ToDuration01,
            0 => IconType.ToDuration00,
            _ => null,
        };
        if (type == null)
            return;
        PlayIcon(type.Value);
        if (type != IconType.Default)
            BoardServices.PlaySound(CSVSoundInfo.Key.Dynamite_CountDown);
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        // The base SetDamage is not called; the countdown and the delayed group explosion here
        // take its place.
        if (!IsEnableDamage() || !IsDamageBy(type))
            return;
        UpdateDurationByDamage(damage);
        UpdateIcon();
        if (m_duration.Data == 0 && SceneObject.ActiveInHierarchy)
            StartPooledCoroutine(CoUpdateDestroyGroup(type));
    }

    /// <summary>Set off by a neighbour's explosion: its blast, its events, and it goes.</summary>
    public void SetDesctroyNext(GameValue.DamageType type)
    {
        // The fuse is not consulted: a stick with 3 hit points left goes just like one with 1.
        PlayEffectAt(GameValue.EffectType.EffectDynamiteDestroy01, Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.Dynamite_Destroy01);
        m_parent?.AddEvent(GameValue.GameEventType.TileDestroy, this, 0);
        m_parent?.AddEvent(GameValue.GameEventType.AddGamePoint, this, m_csv?.gamePoint ?? 0);
        SetDestroy(type);
    }

    /// <summary>The rings of the group from this stick outward: each ring the unplaced members in the 3 x 3 blocks around the last ring.</summary>
    public List<List<ObjectTile>> GetRings()
    {
        var rings = new List<List<ObjectTile>>();
        var placed = new HashSet<ObjectTile>();
        var live = new List<ObjectTile>();
        foreach (ObjectTile m in m_listGroupTile)
        {
            if (IsLiveMember(m))
                live.Add(m);
        }
        // Ring 0 is the group's live members on this stick's own cell, or this stick alone when
        // none is found there.
        var first = new List<ObjectTile>();
        foreach (ObjectTile m in live)
        {
            if (m.pos == m_pos)
            {
                first.Add(m);
                placed.Add(m);
            }
        }
        if (first.Count == 0)
        {
            first.Add(this);
            placed.Add(this);
        }
        rings.Add(first);
        // Runs until each live member has a ring. Sticks at x = 2, 3 and 4 in one row, starting
        // from 2, give three rings of one stick each.
        while (placed.Count < live.Count + (live.Contains(this) ? 0 : 1))
        {
            var next = new List<ObjectTile>();
            foreach (ObjectTile prev in rings[^1])
            {
                for (int y = prev.pos.y - 1; y <= prev.pos.y + 1; y++)
                {
                    for (int x = prev.pos.x - 1; x <= prev.pos.x + 1; x++)
                    {
                        foreach (ObjectTile m in live)
                        {
                            // placed.Add is false for a stick that already has a ring, so one
                            // touched by two neighbours is listed once.
                            if (m.pos.x == x && m.pos.y == y && placed.Add(m))
                                next.Add(m);
                        }
                    }
                }
            }
            // Nothing new touches the last ring although members remain; stopping here avoids an
            // endless loop and leaves those members out of the explosion.
            if (next.Count == 0)
            {
                Debug.LogError("[ObjectTileSpecialDynamic] Logic Error listGroupTile, Not Connected");
                break;
            }
            rings.Add(next);
        }
        return rings;
    }

    /// <summary>The explosion of the stick that burnt out, running through its group ring by ring.</summary>
    public IEnumerator CoUpdateDestroyGroup(GameValue.DamageType type)
    {
        // Marks the stick for the length of the explosion, so that another stick's chain passes
        // over it.
        m_isDestroying = true;
        m_destroyNextList.Clear();
        List<List<ObjectTile>> rings = GetRings();
        float lockEnd = 0f;
        var locked = new List<Vector2Int>();
        if (m_parent != null)
        {
            // Equals the sum of the waits below when no ring is cut short: 3 rings give 0.6 + 0.3
            // + 0.9 = 1.8 seconds, and the waits are 0.4 + 0.6 + 0.2 + 2 x 0.3 = 1.8.
            float time = WaitFirstTileDestroyTime + WaitNextTileDestroyTime + WaitNextTileDestroyTime * rings.Count;
            foreach (List<ObjectTile> ring in rings)
            {
                foreach (ObjectTile m in ring)
                {
                    lockEnd = m_parent.SetLockTime(m.pos.x, m.pos.y, time);
                    // Cells are noted now because the sticks will be destroyed before the locks
                    // are lifted.
                    locked.Add(m.pos);
                }
            }
        }
        yield return new WaitForSeconds(WaitDurationZeroTime);

        PlayEffectAt(GameValue.EffectType.EffectDynamiteDestroy00, Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.Dynamite_Destroy00);
        yield return new WaitForSeconds(WaitFirstTileDestroyTime);

        m_parent?.AddEvent(GameValue.GameEventType.TileDestroy, this, 0);
        m_parent?.AddEvent(GameValue.GameEventType.AddGamePoint, this, m_csv?.gamePoint ?? 0);
        m_goIconParent?.SetActive(false);
        // 0.5 - 0.3 leaves 0.2 seconds between this blast and the first ring; later rings follow
        // at 0.3.
        yield return new WaitForSeconds(WaitDelayDestroyTime - WaitNextTileDestroyTime);

        for (int r = 1; r < rings.Count; r++)
        {
            bool any = false;
            foreach (ObjectTile m in rings[r])
            {
                // The rings were worked out before the waits, so each stick is checked again: it
                // may have died since or be running its own explosion.
                if (m is not ObjectTileSpecialDynamite stick || !IsLiveMember(stick) || stick.isDestroying)
                    continue;
                stick.SetDesctroyNext(type);
                m_destroyNextList.Add(stick);
                any = true;
            }
            // A ring with no stick left to set off breaks the chain, and the rings beyond it are
            // not touched.
            if (!any)
                break;
            yield return new WaitForSeconds(WaitNextTileDestroyTime);
        }
        if (m_parent != null)
        {
            // A chain that broke early ends before the locked time does, so the locks are taken
            // off by hand, each with the value the last SetLockTime returned.
            foreach (Vector2Int p in locked)
                m_parent.RemoveLockTime(p.x, p.y, lockEnd);
        }
        m_isDestroying = false;
        SetDestroy(type);
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        UpdateIcon();
    }
}
