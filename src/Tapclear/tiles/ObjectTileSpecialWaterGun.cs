/*
 * Runs a fixed board tile that faces left or right and reports each accepted hit to the map.
 * SetDamage plays the damage animation and queues a SpecialDamage event; PlayFire is a separate
 * entry that replays the same animation. UpdateDisable passes the whole remaining duration as
 * damage and closes the cap, through a coroutine or at once. UpdateIcon sets the resting look for
 * both states, so Init and both closing paths end in it.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>A water gun: every hit while it is open queues one balloon shot; switched off, it closes its cap.</summary>
public class ObjectTileSpecialWaterGun : ObjectTileSpecialFixed
{
    public const float CloseTime = 0.5f;

    public TweenController? m_goTcDamage;
    public TweenController? m_goTcClose;
    public Transform? m_goTranDirection;
    public UISprite? m_goIconCap;
    public UISprite? m_goWater00;
    public UISprite? m_goWater01;
    public TweenPosition? m_goTpCap;
    public TweenScale? m_goTsCap;

    private bool m_directionLeft = true;

    public bool isDirectionLeft => m_directionLeft;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_goTcDamage?.SetStartOpenAni();
        m_goIconCap?.SceneObject.SetActive(false);
        base.Init(pos, layerIdx, parent);
        // Read after base.Init has run. A param00 of 0 or a missing row means left; any other
        // value means right, drawn by mirroring x with a scale of -1.
        m_directionLeft = (m_csv?.param00 ?? 0) == 0;
        if (m_goTranDirection != null)
            m_goTranDirection.LocalScale = m_directionLeft ? Vector3.One : new Vector3(-1f, 1f, 1f);
        UpdateIcon();
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (!IsEnableDamage() || !IsDamageBy(type))
            return;
        m_goTcDamage?.PlayTweenOpenAnim();
        m_parent?.AddEvent(GameValue.GameEventType.SpecialDamage, this, 0);
    }

    /// <summary>The gun fires: its open animation plays.</summary>
    public void PlayFire()
    {
        m_goTcDamage?.ResetTweenOpenAnim();
        m_goTcDamage?.PlayTweenOpenAnim();
    }

    public override void UpdateDisable()
    {
        // Kept because the test below needs the value from before the damage: a gun already at 0,
        // or one whose object is inactive, skips the closing animation and takes its resting look
        // at once.
        int before = m_duration.Data;
        UpdateDurationByDamage(before);
        if (before > 0 && SceneObject.ActiveInHierarchy)
            StartPooledCoroutine(CoUpdateDisable());
        else
            UpdateIcon();
    }

    private IEnumerator CoUpdateDisable()
    {
        m_goIconCap?.SceneObject.SetActive(true);
        m_goTcClose?.PlayTweenOpenAnim();
        yield return new WaitForSeconds(CloseTime);
        UpdateIcon();
    }

    public override void UpdateIcon()
    {
        if (IsEnableDamage())
        {
            m_goIconCap?.SceneObject.SetActive(false);
            m_goTcDamage?.SetStartOpenAni();
            return;
        }
        m_goIconCap?.SceneObject.SetActive(true);
        m_goTcClose?.SetStartOpenAni();
        if (m_goWater00 != null)
            m_goWater00.Transform.LocalScale = Vector3.Zero;
        if (m_goWater01 != null)
            m_goWater01.Transform.LocalScale = Vector3.Zero;
        // Set after SetStartOpenAni, so the cap rests at the tweens' end values whatever pose that
        // call gave it.
        if (m_goIconCap != null)
        {
            if (m_goTpCap != null)
                m_goIconCap.Transform.LocalPosition = m_goTpCap.to;
            if (m_goTsCap != null)
                m_goIconCap.Transform.LocalScale = m_goTsCap.to;
        }
    }
}
