/*
 * Flies a rocket along up to four directions, with the tween heads for show and a separate step
 * loop for the damage. CoUpdateEffect reads the directions from the effect row, works out the step
 * count and lock time, and pauses once so that a starter can still set useSfx and sequenceID after
 * Init. It then launches heads and tails and hits one cell per direction at each step. Arrays
 * indexed by direction share the order Up, Down, Left, Right, which is also the order of param00
 * to param03. Tails belong to the effect manager and are stopped before the rocket returns to the
 * pool.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// A rocket: heads fly from the cell along the enabled directions and hit one cell per direction every step,
/// with a lock over each fully swept line.
/// </summary>
public class ObjectEffectBoosterRocket : ObjectEffectBooster
{
    // The rocket's fixed waits (a wait holds only its length, so one object serves every rocket).
    private static readonly WaitForSeconds s_waitNone = new(0f);
    /// <summary>
    /// A head covers one tile per step time, so after half a step it crosses into the next cell.
    /// Cell 1 is therefore hit at 0.5 steps, cell 2 at 1.5 and so on.
    /// </summary>
    private static readonly WaitForSeconds s_waitFirstTile = new(GameValue.Booster_RocketSpeedPerTile * 0.5f);
    private static readonly WaitForSeconds s_waitTile = new(GameValue.Booster_RocketSpeedPerTile);
    private static readonly WaitForSeconds s_waitEnd = new(GameValue.Booster_RocketEndTime);
    private static readonly WaitForSeconds s_waitSecondSound = new(0.1f);

    /// <summary>The far coordinate each head travels to, by direction (Up, Down: rows; Left, Right: columns).</summary>
    public static readonly int[] Reach = [-3, 11, 0, 8];

    /// <summary>
    /// Slots may be null: a missing head or tail is skipped, and the direction still deals its
    /// damage.
    /// </summary>
    public TweenPosition?[] m_goTweenPos = new TweenPosition?[(int)GameValue.Direction.Max];
    public Transform?[] m_goTransTail = new Transform?[(int)GameValue.Direction.Max];
    /// <summary>
    /// Whole run of the step phase in seconds. The bomb and rocket fusion reads it right after
    /// Init, so it has to be set before the coroutine's first wait.
    /// </summary>
    protected float m_lockedTime;
    protected bool m_useSfx = true;

    private readonly bool[] m_enabled = new bool[(int)GameValue.Direction.Max];
    private readonly List<EffectParticle> m_tails = new((int)GameValue.Direction.Max);

    public float lockedTime => m_lockedTime;
    public bool useSfx { get => m_useSfx; set => m_useSfx = value; }

    protected override void Awake()
    {
        if (m_goTweenPos.Length != (int)GameValue.Direction.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectEffectBoosterRocket] Error m_goTweenPos.Length != (int)GameValue.Direction.Max({0}/{1})",
                m_goTweenPos.Length, (int)GameValue.Direction.Max));
        }
        if (m_goTransTail.Length != (int)GameValue.Direction.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectEffectBoosterRocket] Error m_goTransTail.Length != (int)GameValue.Direction.Max({0}/{1})",
                m_goTransTail.Length, (int)GameValue.Direction.Max));
        }
    }

    public override void Init(Vector2Int pos, GameMap parent)
    {
        base.Init(pos, parent);
        // A reused rocket may have been silenced in its last run, so sound is switched on again; a
        // starter that wants silence sets useSfx after Init.
        m_useSfx = true;
        StartPooledCoroutine(CoUpdateEffect());
    }

    /// <summary>Steps a rocket at the cell takes with the given directions (Up, Down, Left, Right).</summary>
    public static int GetStepCount(Vector2Int pos, bool up, bool down, bool left, bool right)
    {
        // The longest enabled direction counts, including the start cell. At y = 2, up needs |-3 -
        // 2| + 1 = 6 and down |11 - 2| + 1 = 10, so the result is 10. With no direction enabled it
        // stays 0.
        int steps = 0;
        if (up)
            steps = Math.Max(steps, Math.Abs(Reach[0] - pos.y) + 1);
        if (down)
            steps = Math.Max(steps, Math.Abs(Reach[1] - pos.y) + 1);
        if (left)
            steps = Math.Max(steps, Math.Abs(Reach[2] - pos.x) + 1);
        if (right)
            steps = Math.Max(steps, Math.Abs(Reach[3] - pos.x) + 1);
        return steps;
    }

    public IEnumerator CoUpdateEffect()
    {
        GameMap? map = m_parent;
        CSVObjectEffectInfo? row = m_csv;
        if (map == null)
            yield break;
        m_enabled[0] = row?.param00 == 1;
        m_enabled[1] = row?.param01 == 1;
        m_enabled[2] = row?.param02 == 1;
        m_enabled[3] = row?.param03 == 1;
        int steps = GetStepCount(m_pos, m_enabled[0], m_enabled[1], m_enabled[2], m_enabled[3]);
        m_lockedTime = steps * GameValue.Booster_RocketSpeedPerTile + 0.05f;
        float endTime = GameClock.Time + m_lockedTime;
        // Only a rocket flying both ways along a line locks it; a single direction takes no lock.
        if (m_enabled[0] && m_enabled[1])
        {
            for (int y = 0; y < GameValue.Tile_CountY; y++)
                LockCell(m_pos.x, y, m_lockedTime);
        }
        if (m_enabled[2] && m_enabled[3])
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
                LockCell(x, m_pos.y, m_lockedTime);
        }
        BoardServices.PlayEffect(GameValue.EffectType.EffectRocketStart, Transform.Position, Transform, 1f);
        for (int d = 0; d < m_goTweenPos.Length; d++)
        {
            TweenPosition? head = m_goTweenPos[d];
            if (head == null)
                continue;
            // Heads of a pooled rocket may still be where the last flight left them, so they are
            // hidden or shown anew, stopped and moved back to the centre.
            head.SceneObject.SetActive(d < m_enabled.Length && m_enabled[d]);
            head.enabled = false;
            head.Transform.LocalPosition = Vector3.Zero;
        }
        yield return s_waitNone;

        if (m_useSfx)
            StartPooledCoroutine(CoPlayEffectSound());
        // Three more tiles in three more step times: the heads fly on past the last hit while
        // their speed stays at one tile per step.
        float flight = (steps + 3) * GameValue.Booster_RocketSpeedPerTile;
        for (int d = 0; d < m_enabled.Length; d++)
        {
            if (!m_enabled[d])
                continue;
            Vector2Int v = GameValue.DirectionVec[d];
            TweenPosition? head = d < m_goTweenPos.Length ? m_goTweenPos[d] : null;
            if (head != null)
            {
                head.from = Vector3.Zero;
                // Rows grow downwards on the board (Down reaches 11, Up -3) while positions grow
                // upwards, hence the minus on y.
                head.to = new Vector3(v.x * GameValue.Tile_SizeX * (steps + 3), -v.y * GameValue.Tile_SizeY * (steps + 3), 0f);
                head.duration = flight;
                head.ResetToBeginning();
                head.PlayForward();
            }
            Transform? tail = d < m_goTransTail.Length ? m_goTransTail[d] : null;
            EffectParticle? p = tail != null
                ? EffectManager.Inst?.PlayEffect(GameValue.EffectType.EffectRocketTailUp + d, tail.Position, tail, 1f)
                : null;
            if (p != null)
                m_tails.Add(p);
        }
        // An id handed over by a fusion is kept, so its rockets share it; a rocket on its own
        // draws one here.
        if (m_sequenceID == -1)
            m_sequenceID = map.nextObjectEffectSequenceIndex;

        // All directions run the full step count, so the shorter side leaves the board early and
        // HitCell skips those cells. At x = 2 with 7 steps, the left side goes on to x = -4.
        for (int i = 0; i < steps; i++)
        {
            for (int d = 0; d < m_enabled.Length; d++)
            {
                if (!m_enabled[d])
                    continue;
                Vector2Int v = GameValue.DirectionVec[d];
                // At i = 0 each enabled direction hits the start cell. The true lets a hit pass a
                // tile that is already being destroyed and land on the nearest live one beneath
                // it.
                HitCell(m_pos.x + v.x * i, m_pos.y + v.y * i, true);
            }
            yield return i == 0 ? s_waitFirstTile : s_waitTile;
        }
        // Tiles may drop as soon as the lock time is over, while the rocket itself stays a little
        // longer for its tails.
        yield return WaitUntilTime(endTime);
        map.CheckDropTile();
        yield return s_waitEnd;
        StopTails();
        ReturnObject();
    }

    /// <summary>The tails go back to the effect manager; a rocket given back early lets go of them too.</summary>
    private void StopTails()
    {
        foreach (EffectParticle p in m_tails)
        {
            // A tail that has already finished playing is only dropped from the list.
            if (p.m_play)
                p.Stop();
        }
        m_tails.Clear();
    }

    public override void ReturnObject()
    {
        // Finds an empty list after a normal run, and does its work when the rocket is given back
        // in mid-flight.
        StopTails();
        base.ReturnObject();
    }

    /// <summary>
    /// Runs as its own coroutine, so the 0.1 s between the two sounds does not hold up the hits. It
    /// stays silent while the map reports that its left-move rockets are playing.
    /// </summary>
    public IEnumerator CoPlayEffectSound()
    {
        if (m_parent != null && m_parent.IsPlayingLeftMoveRocket())
            yield break;
        BoardServices.PlaySound(CSVSoundInfo.Key.RocketXRocketLaunch);
        yield return s_waitSecondSound;
        BoardServices.PlaySound(CSVSoundInfo.Key.RocketLaunch);
    }
}
