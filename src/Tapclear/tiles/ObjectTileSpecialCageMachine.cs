/*
 * Filters hits on a machine so that repeats within a turn do not count, and shows its condition
 * through one animated picture per state. SetDamage passes a hit on only after the filter accepts
 * it, then moves to the hit state. UpdateResetDamagedObject has to be called between turns, since
 * it alone empties the filter during play. SetState records the new state at once, while a
 * coroutine swaps the pictures over two frames.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>
/// A cage machine: the first hit of each explosion and the first near hit of a turn each queue one cage throw for
/// the end of the turn. It shows one of four states: idle, hit, throwing and switched off.
/// </summary>
public class ObjectTileSpecialCageMachine : ObjectTileSpecialFixed
{
    /// <summary>
    /// The values from 0 to 3 index m_goStateTween, and Max is the length Awake expects; None
    /// matches no picture.
    /// </summary>
    public enum State { None = -1, Idle = 0, Damage = 1, CreateTile = 2, End = 3, Max = 4 }

    public TweenController?[] m_goStateTween = [];

    private readonly List<int> m_listSequenceID = new();
    private GameValue.TileColor m_damagedColor = GameValue.TileColor.None;
    private State m_state = State.None;

    public State state => m_state;

    protected override void Awake()
    {
        base.Awake();
        // A wrong length is only reported; the code that reads the array checks its bounds or
        // loops over its real length.
        if (m_goStateTween.Length != (int)State.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectTileSpecialCageMachine] Error m_goStateTween.Length != (int)State.Max({0}/{1})",
                m_goStateTween.Length, (int)State.Max));
        }
    }

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        m_listSequenceID.Clear();
        m_damagedColor = GameValue.TileColor.None;
        UpdateIcon();
        foreach (TweenController? tc in m_goStateTween)
            tc?.SceneObject.SetActive(false);
        // SetState ignores a change to the current state, so None is forced here to make a reused
        // piece show its picture again.
        m_state = State.None;
        SetState(IsEnableDamage() ? State.Idle : State.End);
    }

    /// <summary>One hit per explosion and one near hit per turn get through.</summary>
    public bool CheckSingleDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        switch (type)
        {
            // A booster hit with sequence -1 has no explosion to be matched with, so it falls to
            // the default case and gets through each time.
            case GameValue.DamageType.Booster when sequenceID != -1:
                if (m_listSequenceID.Contains(sequenceID))
                    return false;
                m_listSequenceID.Add(sequenceID);
                return true;
            case GameValue.DamageType.Near:
                if (m_damagedColor != GameValue.TileColor.None)
                    return false;
                // None means no near hit yet, so a colourless hit is stored as Max. After a red
                // hit, a blue one in the same turn is refused too.
                m_damagedColor = color == GameValue.TileColor.None ? GameValue.TileColor.Max : color;
                return true;
            default:
                return true;
        }
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        // CheckSingleDamage records the hit as it tests it, so it must stay last: a hit refused by
        // the earlier tests does not use up the turn's near hit.
        if (!IsEnableDamage() || !IsDamageBy(type) || !CheckSingleDamage(type, damage, color, sequenceID))
            return;
        base.SetDamage(type, damage, color, sequenceID);
        if (IsEnableDamage())
            SetState(State.Damage);
    }

    /// <summary>The hits of the last turn are forgotten; the machine goes back to idle (or stays off).</summary>
    public void UpdateResetDamagedObject()
    {
        m_listSequenceID.Clear();
        m_damagedColor = GameValue.TileColor.None;
        SetState(IsEnableDamage() ? State.Idle : State.End);
    }

    public void SetState(State state)
    {
        if (state == m_state)
            return;
        m_state = state;
        // An inactive object still takes the new state, but its pictures stay as they were.
        if (SceneObject.ActiveInHierarchy)
            StartPooledCoroutine(CoUpdateState());
    }

    private IEnumerator CoUpdateState()
    {
        int shown = (int)m_state;
        if (shown >= 0 && shown < m_goStateTween.Length && m_goStateTween[shown] is TweenController tc)
        {
            // The new picture comes on a frame before the old ones go off, so there is no empty
            // frame between them.
            tc.SceneObject.SetActive(true);
            tc.ResetTweenOpenAnim();
            tc.PlayTweenOpenAnim();
        }
        yield return null;
        // The state is read again after the wait: if it went from Damage to End meanwhile, both
        // coroutines keep picture 3 and hide the rest.
        int now = (int)m_state;
        for (int i = 0; i < m_goStateTween.Length; i++)
        {
            if (i != now)
                m_goStateTween[i]?.SceneObject.SetActive(false);
        }
    }

    public override void UpdateIcon()
    {
        if (!IsEnableDamage())
            SetState(State.End);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // The throw's own animation ends the throwing state.
        if (m_state == State.CreateTile)
        {
            TweenController? throwing = m_goStateTween.Length > (int)State.CreateTile ? m_goStateTween[(int)State.CreateTile] : null;
            // A missing throw animation counts as finished, so the machine cannot stick in the
            // throwing state.
            if (throwing == null || !throwing.IsPlayingOpenAni())
                SetState(State.Idle);
        }
    }
}
