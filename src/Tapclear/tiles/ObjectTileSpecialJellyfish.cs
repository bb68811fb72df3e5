/*
 * Each look is a tween in m_goIconTween, and PlayIconTween is the one place that switches between
 * them, noting its choice in m_lastIcon. Init and LoadFromTileData choose the resting look from
 * m_duration. A hit runs CoUpdateDamage and a landing runs CoUpdateDropTile; both play a passing
 * look, wait for its length and return to rest, and m_lastIcon tells the drop whether a hit has
 * taken over meanwhile. ShowMissionAni sends off a flight and raises m_isPlayingMissionAni, which
 * keeps SetDamage from adding the common burst.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>
/// A jellyfish of two hit points, shown by six looks; neighbour hits pass it by while it is whole. When it counts
/// for a mission it floats up to the counter, otherwise it dies with the common burst.
/// </summary>
public class ObjectTileSpecialJellyfish : ObjectTileSpecial
{
    /// <summary>
    /// The values are indexes into m_goIconTween, so their order must match the order of the tweens
    /// there; Max is the array's length and not a look.
    /// </summary>
    public enum IconType
    {
        IdleDuration02 = 0,
        IdleDuration01 = 1,
        DropDuration02 = 2,
        DropDuration01 = 3,
        Damage = 4,
        Destroy = 5,
        Max = 6,
    }

    public TweenController?[] m_goIconTween = new TweenController?[(int)IconType.Max];
    /// <summary>
    /// Raised once a flight has really been set up, and lowered again only by Init.
    /// </summary>
    protected bool m_isPlayingMissionAni;

    private Coroutine? m_coDamage;
    private IconType m_lastIcon = IconType.IdleDuration02;

    public bool isPlayingMissionAni => m_isPlayingMissionAni;
    /// <summary>The look played last.</summary>
    public IconType lastIcon => m_lastIcon;

    protected override void Awake()
    {
        base.Awake();
        // PlayIconTween checks its index, but CoUpdateDamage and CoUpdateDropTile index the array
        // directly, so it must hold an entry, even a null one, for each look.
        if (m_goIconTween.Length != (int)IconType.Max)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectTileSpecialJellyfish] m_goIconTween length {0}, expected {1}",
                m_goIconTween.Length, (int)IconType.Max));
    }

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        m_isPlayingMissionAni = false;
        m_coDamage = null;
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        switch (m_duration.Data)
        {
            case 2:
                PlayIconTween(IconType.IdleDuration02);
                break;
            case 1:
                PlayIconTween(IconType.IdleDuration01);
                break;
            default:
                // Any value but 1 or 2 is logged and leaves the current look alone.
                LogDuration();
                break;
        }
    }

    private void LogDuration() =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectTileSpecialJellyfish] Error Logic duration:{0}", m_duration.Data));

    /// <summary>Every look goes back to its start, then the given one plays.</summary>
    public void PlayIconTween(IconType type)
    {
        // All looks are reset, not just the last one, so none keeps running under the new one.
        foreach (TweenController? look in m_goIconTween)
            look?.ResetTweenOpenAnim();
        // Noted even if the slot turns out empty, so the comparison in CoUpdateDropTile works
        // without a tween too.
        m_lastIcon = type;
        int i = (int)type;
        if (i < 0 || i >= m_goIconTween.Length || m_goIconTween[i] is not TweenController tc)
            return;
        tc.SetStartOpenAni();
        tc.PlayTweenOpenAnim();
    }

    public override void InitForTutorial() => PlayIconTween(IconType.IdleDuration02);

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (type == GameValue.DamageType.Near && m_duration.Data == 2)
            return;
        int before = m_duration.Data;
        // The mission flag is read after this call, so ShowMissionAni must have run by the time it
        // returns for the common burst to be left out.
        base.SetDamage(type, damage, color, sequenceID);
        // Only the killing hit plays the common death; hits taken while it is already dying play nothing.
        if (before > 0 && m_duration.Data == 0 && !m_isPlayingMissionAni)
        {
            PlayEffectAt(GameValue.EffectType.EffectDestroyCommon, Transform.Position);
            BoardServices.PlaySound(CSVSoundInfo.Key.SpecialTileDestroyCommon);
        }
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        // Ends the wait of an earlier hit. If a hit from 2 to 1 is still waiting when the next
        // takes it to 0, the old coroutine would put the one-point resting look over the destroy
        // look.
        if (m_coDamage != null)
            StopCoroutine(m_coDamage);
        m_coDamage = SceneObject.ActiveInHierarchy ? StartCoroutine(CoUpdateDamage()) : null;
    }

    public IEnumerator CoUpdateDamage()
    {
        // Tests the points left after the hit: 1 plays the damage look and returns to rest, 0
        // plays the destroy look and stays on it.
        if (m_duration.Data == 1)
        {
            PlayIconTween(IconType.Damage);
            PlayEffectAt(GameValue.EffectType.EffectJellyfishDamage, Transform.Position);
            BoardServices.PlaySound(CSVSoundInfo.Key.Seaurchin_destroy_01);
            TweenController? tc = m_goIconTween[(int)IconType.Damage];
            yield return new WaitForSeconds(tc?.GetPlayingTimeOpenAnim() ?? 0f);
            PlayIconTween(IconType.IdleDuration01);
        }
        else if (m_duration.Data == 0)
        {
            PlayIconTween(IconType.Destroy);
            PlayEffectAt(GameValue.EffectType.EffectJellyfishDestroy, Transform.Position);
            BoardServices.PlaySound(CSVSoundInfo.Key.Seaurchin_destroy_02);
        }
        m_coDamage = null;
    }

    public override void EndDropTile()
    {
        base.EndDropTile();
        // A piece that is inactive or already being destroyed skips the squeeze, which would
        // replace its current look.
        if (SceneObject.ActiveInHierarchy && !m_isDestroying)
            StartPooledCoroutine(CoUpdateDropTile());
    }

    public IEnumerator CoUpdateDropTile()
    {
        IconType drop;
        IconType idle;
        // Both looks are fixed before the wait, from the points at landing: 2 gives DropDuration02
        // then IdleDuration02. A hit during the wait makes that choice stale, hence the check at
        // the end.
        switch (m_duration.Data)
        {
            case 2:
                drop = IconType.DropDuration02;
                idle = IconType.IdleDuration02;
                break;
            case 1:
                drop = IconType.DropDuration01;
                idle = IconType.IdleDuration01;
                break;
            default:
                LogDuration();
                drop = IconType.DropDuration02;
                idle = IconType.IdleDuration01;
                break;
        }
        PlayIconTween(drop);
        // With no tween in the slot the wait is 0 seconds and the resting look follows at once.
        yield return new WaitForSeconds(m_goIconTween[(int)drop]?.GetPlayingTimeOpenAnim() ?? 0f);
        // A hit during the squeeze plays its own looks.
        if (m_lastIcon == drop)
            PlayIconTween(idle);
    }

    public override ObjectEvent? ShowMissionAni(SceneObject? target, IEventEnd? targetEnd, Transform? parent)
    {
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowJellyfish);
        // Without a row or a pooled flight the base animation takes over, and the flag stays down
        // so the common burst still plays.
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, parent) is not ObjectEventMissionJellyfish flight)
        {
            Debug.LogError("[ObjectTileSpecialJellyfish] ShowMissionAni : no flight event");
            return base.ShowMissionAni(target, targetEnd, parent);
        }
        // With no target the flight ends where it starts.
        flight.Init(currSpriteName, MissionFlightStart(), target?.Transform.Position ?? MissionFlightStart(), targetEnd, m_parent);
        ObjectPool.Inst.UpdatePanel(ObjectPool.Type.Event, -1);
        m_isPlayingMissionAni = true;
        return flight;
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        // The look is not stored; it is worked out again from the restored m_duration.
        UpdateIcon();
    }
}
