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
/// A present box: opened by hits (one per explosion, one neighbour hit per turn); when its last hit point goes
/// it counts once for missions and score and turns into the booster of its kind on its own cell.
/// </summary>
public class ObjectTileSpecialPresentBox : ObjectTileSpecialSingleDamage
{
    /// <summary>The lid by hit points left (the last entry serves more): none at 0 and 1.</summary>
    public static readonly string[] IconDurationSpriteName = ["", "", "ingame_icon_s_presentbox02", "ingame_icon_s_presentbox01"];

    public UISprite? m_goIconCap;
    public TweenController? m_goTcDamage00;
    public TweenController? m_goTcDamage01;
    /// <summary>The box's own landing: it squashes on its bottom and springs back instead of the common bounce.</summary>
    public TweenController? m_goTcDrop;
    public SceneObject? m_goIconParent;

    protected GameValue.EffectType m_effectDamage00 = GameValue.EffectType.None;
    protected GameValue.EffectType m_effectDamage01 = GameValue.EffectType.None;
    protected GameValue.EffectType m_effectDamage02 = GameValue.EffectType.None;
    protected CSVSoundInfo.Key m_soundKeyDamage00 = CSVSoundInfo.Key.PresentBoxDamage;
    protected CSVSoundInfo.Key m_soundKeyDamage01 = CSVSoundInfo.Key.PresentBoxDamage;
    protected CSVSoundInfo.Key m_soundKeyDamage02 = CSVSoundInfo.Key.PresentBoxDestroy;

    private Coroutine? m_coGenerate;

    /// <summary>The box has opened and its booster is on its way.</summary>
    public bool isOpening => m_isDestroying;

    /// <summary>The booster the box releases; the base releases none.</summary>
    public virtual CSVObjectTileInfo.Type GetPresentBoosterTileType() => CSVObjectTileInfo.Type.None;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        if (m_coGenerate != null)
        {
            StopCoroutine(m_coGenerate);
            m_coGenerate = null;
        }
        base.Init(pos, layerIdx, parent);
        if (m_goIcon != null)
            m_goIcon.Enabled = false;
        UpdateIcon();
        m_goIconParent?.SetActive(true);
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        UpdateIcon();
        PlayDamageAni(m_duration.Data);
    }

    public void PlayDamageAni(int toDuration)
    {
        switch (toDuration)
        {
            case 2:
                PlayDamageAniToDuration02();
                break;
            case 1:
                PlayDamageAniToDuration01();
                break;
            case 0:
                PlayDamageAniToDuration00();
                break;
        }
    }

    public virtual void PlayDamageAniToDuration02()
    {
        m_goTcDamage00?.ResetTweenOpenAnim();
        m_goTcDamage00?.PlayTweenOpenAnim();
        if (m_effectDamage00 != GameValue.EffectType.None)
            PlayEffectAt(m_effectDamage00, Transform.Position);
        BoardServices.PlaySound(m_soundKeyDamage00);
    }

    public virtual void PlayDamageAniToDuration01()
    {
        m_goTcDamage01?.ResetTweenOpenAnim();
        m_goTcDamage01?.PlayTweenOpenAnim();
        if (m_effectDamage01 != GameValue.EffectType.None)
            PlayEffectAt(m_effectDamage01, Transform.Position);
        BoardServices.PlaySound(m_soundKeyDamage01);
    }

    public virtual void PlayDamageAniToDuration00()
    {
        if (m_effectDamage02 != GameValue.EffectType.None)
            PlayEffectAt(m_effectDamage02, Transform.Position);
        BoardServices.PlaySound(m_soundKeyDamage02);
    }

    public virtual void UpdateIcon()
    {
        if (m_goIconCap == null)
            return;
        string name = m_duration.Data <= 0 ? "" : IconDurationSpriteName[Math.Min(m_duration.Data, IconDurationSpriteName.Length - 1)];
        m_goIconCap.SceneObject.SetActive(name.Length > 0);
        if (name.Length > 0)
            m_goIconCap.spriteName = name;
    }

    /// <summary>
    /// Opens the box: it counts once for missions and score and its booster comes out. A box already opening
    /// refuses, so a sweep during the opening cannot open it twice.
    /// </summary>
    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (m_isDestroying)
            return false;
        m_isDestroying = true;
        m_parent?.AddEvent(GameValue.GameEventType.TileDestroy, this, 0);
        m_parent?.AddEvent(GameValue.GameEventType.AddGamePoint, this, m_csv?.gamePoint ?? 0);
        GeneratePresentBooster(GetPresentBoosterTileType());
        return true;
    }

    public void GeneratePresentBooster(CSVObjectTileInfo.Type boosterKeyType)
    {
        if (SceneObject.ActiveInHierarchy)
            m_coGenerate = StartCoroutine(CoUpdateGeneratePresentBooster(boosterKeyType));
    }

    public IEnumerator CoUpdateGeneratePresentBooster(CSVObjectTileInfo.Type boosterKeyType)
    {
        GameMap? map = m_parent;
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.TileGeneratePresentBoxBooster);
        if (map != null && row != null
            && ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, map.GetEventParent()) is ObjectEventTileGeneratePresentBoxBooster e)
        {
            e.Init(Transform.Position, m_pos, boosterKeyType, map);
        }
        else
        {
            // Without its event the booster still takes the box's place, so the board never waits on a box.
            Debug.LogError("[ObjectTileSpecialPresentBox] CoUpdateGeneratePresentBooster : no booster event");
            map?.ReplaceTile(m_pos, (int)boosterKeyType);
            map?.CheckDropTile();
            yield break;
        }
        yield return null;
        m_goIconParent?.SetActive(false);
        m_coGenerate = null;
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        UpdateIcon();
    }

    /// <summary>Every landing plays the box's own landing from its start.</summary>
    public override void PlayDropAni()
    {
        if (m_goTcDrop == null)
            return;
        m_goTcDrop.ResetTweenOpenAnim();
        m_goTcDrop.PlayTweenOpenAnim();
    }
}

/// <summary>A present box with a rocket inside, of either direction, drawn when the box opens.</summary>
public class ObjectTileSpecialPresentBoxRocket : ObjectTileSpecialPresentBox
{
    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        m_effectDamage00 = GameValue.EffectType.EffectPresentBoxRocket00;
        m_effectDamage01 = GameValue.EffectType.EffectPresentBoxRocket01;
        m_effectDamage02 = GameValue.EffectType.EffectPresentBoxRocket02;
    }

    public override CSVObjectTileInfo.Type GetPresentBoosterTileType() =>
        EngineRandom.Range(0, 2) == 0 ? CSVObjectTileInfo.Type.BoosterRocketLR : CSVObjectTileInfo.Type.BoosterRocketUD;
}

/// <summary>A present box with a bomb inside.</summary>
public class ObjectTileSpecialPresentBoxBomb : ObjectTileSpecialPresentBox
{
    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        m_effectDamage00 = GameValue.EffectType.EffectPresentBoxRocket00;
        m_effectDamage01 = GameValue.EffectType.EffectPresentBoxRocket01;
        m_effectDamage02 = GameValue.EffectType.EffectPresentBoxBomb02;
    }

    public override CSVObjectTileInfo.Type GetPresentBoosterTileType() => CSVObjectTileInfo.Type.BoosterBomb;
}
