/*
 * Runs a board tile that flips between a shown and a hidden row of the tile table; the current
 * row's key is what tells the two states apart. SetRotateTileKey supplies both keys,
 * UpdateChangeTile steps to the next one and plays the matching tweens, and UpdateIcon snaps to
 * the state without the rise or drop. Damage gets through only in the shown state. Destruction is
 * a coroutine that plays the hit tween first and then hands over to the base routine.
 */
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
/// A mole that pops up and hides on alternate ends of turn; it can only be hit while up. When it counts for a
/// mission it jumps out of its hole to the counter.
/// </summary>
public class ObjectTileSpecialMole : ObjectTileSpecialChange
{
    public const string MoleSprite = "ingame_icon_s_mole00";
    /// <summary>How long the mole's hit animation runs before it leaves the board.</summary>
    public const float DestroyAniTime = 0.1f;

    public TweenController? m_goTcDown;
    public TweenController? m_goTcUp;
    public TweenController? m_goTcStand;
    public TweenController? m_goTcDestroy;
    public TweenRotation? m_goTrCap;
    /// <summary>
    /// Set by Init and cleared by UpdateChangeTile, so the first step after Init snaps into place
    /// silently and later ones animate with sound.
    /// </summary>
    public bool m_aniSkip = true;

    public bool isUp => m_csv != null && m_csv.key == (int)CSVObjectTileInfo.Type.SpecialMoleShow;

    public override void SetRotateTileKey()
    {
        m_listRotateKey.Add((int)CSVObjectTileInfo.Type.SpecialMoleShow);
        m_listRotateKey.Add((int)CSVObjectTileInfo.Type.SpecialMoleHide);
        base.SetRotateTileKey();
    }

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        // Rewinds all four tweens, the destroy tween included, so no pose from earlier play
        // carries into this start.
        m_goTcDown?.Reset();
        m_goTcUp?.Reset();
        m_goTcStand?.Reset();
        m_goTcDestroy?.Reset();
        m_aniSkip = true;
        base.Init(pos, layerIdx, parent);
        if (m_goIcon != null)
            m_goIcon.spriteName = MoleSprite;
        // The up pose is set whatever the row is; for a hidden mole UpdateIcon then puts the down
        // tween at its end.
        m_goTcUp?.SetEndOpenAnim();
        ResetCap();
        UpdateIcon();
    }

    private void ResetCap()
    {
        if (m_goTrCap == null)
            return;
        // The tween is switched off before the rotation is cleared, or it could go on turning the
        // cap.
        m_goTrCap.enabled = false;
        m_goTrCap.Transform.LocalRotation = Quaternion.Identity;
    }

    public override bool IsEnableDamage() => base.IsEnableDamage() && isUp;

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (!isUp)
            return;
        base.SetDamage(type, damage, color, sequenceID);
    }

    public override void UpdateChangeTile()
    {
        // The step comes first because the branches below read the state from the current row.
        StepRotate();
        m_goTcStand?.ResetTweenOpenAnim();
        if (m_aniSkip)
            UpdateIcon();
        else if (IsEnableDamage())
        {
            m_goTcDown?.DisableOpenAnim();
            m_goTcUp?.PlayTweenOpenAnim();
            m_goTcStand?.PlayTweenOpenAnim();
            BoardServices.PlaySound(CSVSoundInfo.Key.MoleOpen);
        }
        else
        {
            m_goTcUp?.DisableOpenAnim();
            m_goTcDown?.PlayTweenOpenAnim();
            BoardServices.PlaySound(CSVSoundInfo.Key.MoleClose);
        }
        m_aniSkip = false;
    }

    public override void UpdateIcon()
    {
        m_goTcStand?.ResetTweenOpenAnim();
        if (isUp)
        {
            m_goTcUp?.SetEndOpenAnim();
            ResetCap();
            m_goTcStand?.PlayTweenOpenAnim();
        }
        else
        {
            m_goTcDown?.SetEndOpenAnim();
        }
    }

    public override IEnumerator CoUpdateDestroy(GameValue.DamageType damageType)
    {
        // Set before the first yield, so checks of this flag already see the mole as dying while
        // its hit tween runs.
        m_isDestroying = true;
        // The cell's lock gets the same 0.1 seconds as the wait below, so change both through
        // DestroyAniTime.
        m_parent?.SetLockTime(m_pos.x, m_pos.y, DestroyAniTime);
        m_goTcStand?.DisableOpenAnim();
        m_goTcDestroy?.PlayTweenOpenAnim();
        yield return new WaitForSeconds(DestroyAniTime);
        PlayEffectAt(GameValue.EffectType.TileMoleDestroy, Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.MoleDestroy);
        yield return StartCoroutine(base.CoUpdateDestroy(damageType));
    }

    public override ObjectEvent? ShowMissionAni(SceneObject? target, IEventEnd? targetEnd, Transform? parent)
    {
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowMole);
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, parent) is not ObjectEventMissionMole flight)
        {
            Debug.LogError("[ObjectTileSpecialMole] ShowMissionAni : no flight event");
            return base.ShowMissionAni(target, targetEnd, parent);
        }
        Vector3 from = MissionFlightStart();
        // Without a target the flight ends where it starts.
        flight.Init(currSpriteName, from, target?.Transform.Position ?? from, targetEnd, m_parent);
        ObjectPool.Inst.UpdatePanel(ObjectPool.Type.Event, -1);
        return flight;
    }
}
