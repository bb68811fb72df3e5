/*
 * Runs a booster on the board from placement to its return to the pool. Init shows the face and
 * forces the glow off; UpdateMatchEnable then sets the glow from the side neighbours, and
 * LateUpdate keeps the shadow in step with motion and with what lies below. A hit enters through
 * SetDestroy, which starts CoUpdateDestroy once the base accepts it. That routine maps the tile
 * key to an effect and a sound, puts the effect on the board and returns the tile after
 * DestroyTime. The blast belongs to the effect object, so this class damages no other tile itself.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A rocket, bomb or disco on the board. Tapping or blasting it starts the effect of its kind; next to another
/// booster it glows to show that a tap would combine them.
/// </summary>
public class ObjectTileBooster : ObjectTile
{
    /// <summary>How long a dying booster keeps its cell before it goes back to the pool.</summary>
    public const float DestroyTime = 0.05f;
    /// <summary>
    /// One wait object serves all boosters, which spares an allocation per death.
    /// </summary>
    private static readonly WaitForSeconds s_waitBoosterDestroy = new(DestroyTime);

    public UISprite? m_goIcon;
    /// <summary>
    /// Works both ways: it keeps this booster from glowing and makes neighbours skip it in
    /// UpdateMatchEnable.
    /// </summary>
    protected bool m_isIgnoreEnableBoosterMatch;
    /// <summary>
    /// The glow state last applied; SetEnableBoosterMatch compares against it to skip repeated
    /// requests.
    /// </summary>
    protected bool m_isEnableBoosterMatch;
    public SceneObject? m_goShadowParent;
    public TweenController? m_tweenEnableMatch;
    public UISprite? m_goIconHelper;
    public TweenAlpha? m_goIconHelperTween;

    public bool isIgnoreEnableBoosterMatch => m_isIgnoreEnableBoosterMatch;
    public bool isEnableBoosterMatch => m_isEnableBoosterMatch;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        if (m_csv == null)
            return;
        if (m_goIcon != null)
        {
            m_goIcon.SceneObject.SetActive(true);
            m_goIcon.spriteName = m_csv.spriteName;
        }
        m_isDestroying = false;
        m_isIgnoreEnableBoosterMatch = false;
        // Set to true first so that the call below sees a change. With false already stored it
        // would return early, and a reused tile could keep the depth of its last glow.
        m_isEnableBoosterMatch = true;
        m_tweenEnableMatch?.SceneObject.SetActive(false);
        SetEnableBoosterMatch(false);
    }

    protected override void InitDamage()
    {
        // A tap or another booster's blast sets it off; a match beside it or special damage does
        // not. The CreateSupportBooster channel is not written here.
        m_isDamage[(int)GameValue.DamageType.TabPos] = true;
        m_isDamage[(int)GameValue.DamageType.Booster] = true;
        m_isDamage[(int)GameValue.DamageType.Near] = false;
        m_isDamage[(int)GameValue.DamageType.Special] = false;
    }

    public void SetEnableBoosterMatch(bool isEnable)
    {
        // The ignore flag wins over the request, so a true request on an ignored booster turns a
        // running glow off.
        isEnable = isEnable && !m_isIgnoreEnableBoosterMatch;
        // Without this return, each repeated UpdateMatchEnable would restart the opening
        // animation.
        if (isEnable == m_isEnableBoosterMatch)
            return;
        SetDepthTopInLayer(isEnable);
        m_isEnableBoosterMatch = isEnable;
        if (m_tweenEnableMatch != null)
        {
            m_tweenEnableMatch.SceneObject.SetActive(isEnable);
            if (isEnable)
                m_tweenEnableMatch.PlayTweenOpenAnim();
        }
    }

    /// <summary>
    /// Stores the flag only; the glow follows at the next SetEnableBoosterMatch or
    /// UpdateMatchEnable call.
    /// </summary>
    public void SetIgnoreEnableBoosterMatch(bool isIgnore) => m_isIgnoreEnableBoosterMatch = isIgnore;

    /// <summary>Glows while a side neighbour is a booster that takes part in combinations.</summary>
    public void UpdateMatchEnable()
    {
        if (m_parent != null)
        {
            // One matching neighbour is enough, so the search stops there. Only this tile's glow
            // changes; each neighbour has to run its own update.
            foreach (Vector2Int d in GameValue.DirectionVec)
            {
                int nx = m_pos.x + d.x;
                int ny = m_pos.y + d.y;
                if (!GameValue.IsInMap(nx, ny))
                    continue;
                if (m_parent.GetTargetTile(nx, ny) is ObjectTileBooster b && !b.isIgnoreEnableBoosterMatch)
                {
                    SetEnableBoosterMatch(true);
                    return;
                }
            }
        }
        SetEnableBoosterMatch(false);
    }

    protected override void LateUpdate() => UpdateShadow();

    /// <summary>The shadow shows while the booster is in motion or dying, else only over a normal tile.</summary>
    public void UpdateShadow()
    {
        if (m_goShadowParent == null)
            return;
        bool show;
        if (m_isDestroying || m_isMoving || m_isWaitDrop)
        {
            show = true;
        }
        else
        {
            // Rows count downwards, so y + 1 is the cell below. On the bottom row that cell is
            // outside the map, both lookups give null and a resting booster has no shadow.
            int ny = m_pos.y + 1;
            ObjectTile? below = m_parent != null && GameValue.IsInMap(m_pos.x, ny) ? m_parent.GetTargetTile(m_pos.x, ny) : null;
            ObjectFrame? frame = m_parent != null && GameValue.IsInMap(m_pos.x, ny) ? m_parent.GetTargetFrame(m_pos.x, ny) : null;
            show = frame != null && frame.isObjectOn && below != null && below.type == GameValue.TileType.Normal;
        }
        // This runs every frame, so the object is switched only when the state differs.
        if (m_goShadowParent.ActiveSelf != show)
            m_goShadowParent.SetActive(show);
    }

    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        // A refused hit starts no routine and plays no effect.
        if (!base.SetDestroy(damageType))
            return false;
        StartPooledCoroutine(CoUpdateDestroy(damageType));
        return true;
    }

    /// <summary>The effect and sound of a tile key; false for a key that is no booster.</summary>
    public static bool GetDestroyEffect(int tileKey, out int effectKey, out CSVSoundInfo.Key sound, out bool isRocket)
    {
        isRocket = false;
        switch ((CSVObjectTileInfo.Type)tileKey)
        {
            case CSVObjectTileInfo.Type.BoosterRocketLR:
                effectKey = (int)CSVObjectEffectInfo.Type.BoosterRocketLR;
                sound = CSVSoundInfo.Key.RocketLaunch;
                isRocket = true;
                return true;
            case CSVObjectTileInfo.Type.BoosterRocketUD:
                effectKey = (int)CSVObjectEffectInfo.Type.BoosterRocketUD;
                sound = CSVSoundInfo.Key.RocketLaunch;
                isRocket = true;
                return true;
            case CSVObjectTileInfo.Type.BoosterBomb:
                effectKey = (int)CSVObjectEffectInfo.Type.BoosterBomb;
                sound = CSVSoundInfo.Key.BombLaunch;
                return true;
            case >= CSVObjectTileInfo.Type.BoosterDiscoBlue and <= CSVObjectTileInfo.Type.BoosterDiscoYellow:
                // Carries the colour over by offset: a tile key 2 above BoosterDiscoBlue gives the
                // effect key 2 above the blue effect. Both enums must therefore list the disco
                // colours in the same order without gaps.
                effectKey = (int)CSVObjectEffectInfo.Type.BoosterDiscoBlue + (tileKey - (int)CSVObjectTileInfo.Type.BoosterDiscoBlue);
                sound = CSVSoundInfo.Key.DiscoLaunch;
                return true;
            default:
                // These values only satisfy the out parameters; callers must test the returned
                // bool.
                effectKey = 0;
                sound = CSVSoundInfo.Key.None;
                return false;
        }
    }

    public IEnumerator CoUpdateDestroy(GameValue.DamageType damageType)
    {
        m_isDestroying = true;
        int key = m_csv?.key ?? -1;
        CSVSoundInfo.Key sound = CSVSoundInfo.Key.None;
        if (GetDestroyEffect(key, out int effectKey, out sound, out bool isRocket))
        {
            // Only the sound is dropped while the left-move rockets play; the effect is still
            // created.
            if (isRocket && m_parent != null && m_parent.IsPlayingLeftMoveRocket())
                sound = CSVSoundInfo.Key.None;
            CSVObjectEffectInfo? row = CSVManager.Inst.GetEffectInfo(effectKey);
            if (row != null)
            {
                // Without a parent, or when the created effect is of another type, Init is skipped
                // and the tile still dies normally.
                if (m_parent?.CreateEffect(m_pos.x, m_pos.y, row) is ObjectEffectBooster effect)
                    effect.Init(m_pos, m_parent);
            }
            else
            {
                Debug.LogError("[ObjectTileBooster] GetEffectInfo, Invalid Key:" + effectKey.ToString(CultureInfo.InvariantCulture));
            }
            if (sound != CSVSoundInfo.Key.None)
                BoardServices.PlaySound(sound);
        }
        else
        {
            Debug.LogError("[TileBooster] Invalid CSVObjectTileInfo.Typ:" + key.ToString(CultureInfo.InvariantCulture));
        }
        m_goIcon?.SceneObject.SetActive(false);
        // The lock lasts as long as the wait below, so the cell stays held until the tile leaves.
        m_parent?.SetLockTime(m_pos.x, m_pos.y, DestroyTime);
        yield return s_waitBoosterDestroy;
        // Cleared before the return, because the pool may hand this object out again; keep
        // ReturnObject as the last step.
        m_isDestroying = false;
        ReturnObject();
    }

    public override void ShowHelper()
    {
        if (m_goIconHelper == null)
            return;
        m_goIconHelper.SceneObject.SetActive(true);
        if (m_goIconHelperTween != null)
        {
            // StopHelper disables the tween, so it is enabled again here and rewound to pulse from
            // its start.
            m_goIconHelperTween.enabled = true;
            m_goIconHelperTween.ResetToBeginning();
        }
    }

    public override void StopHelper()
    {
        if (m_goIconHelperTween != null)
            m_goIconHelperTween.enabled = false;
        m_goIconHelper?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A booster is set off by tapping its own cell, so that is the only helpful one.
    /// </summary>
    public override List<Vector2Int> GetHelpfulMissionByTabPosTileNormal() => new() { m_pos };

    public override bool IsHelpfulMissionByBoosterDamage(List<Vector2Int> posList) => posList.Contains(m_pos);

    /// <summary>
    /// Agrees with InitDamage, where the Near channel is off.
    /// </summary>
    public override bool IsHelpfulMissionByNearDamage(List<Vector2Int> posList, GameValue.TileColor color) => false;
}
