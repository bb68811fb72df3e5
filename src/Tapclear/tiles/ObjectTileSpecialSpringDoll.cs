using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A spring doll over two cells: every landed charge presses its head down and its spring together; once its
/// charges are all in, it compresses, waits and jumps off along its row or column, sweeping that line.
/// </summary>
public class ObjectTileSpecialSpringDoll : ObjectTileSpecialGather
{
    public const float const_position_default_head = 0f;
    public const float const_position_max_head = -38f;
    public const float const_position_default_spring = 13.6f;
    public const float const_position_max_spring = 2.8f;
    public const float const_scale_default_spring = 1f;
    public const float const_scale_max_spring = 0.5f;

    /// <summary>How long the doll holds before it starts its jump, and how long it preheats.</summary>
    public const float WaitTime = 0.3f;
    public const float PreheatTime = 0.9f;

    /// <summary>The count label's depth: above everything of the layer.</summary>
    public const int CountDepth = 9000;

    /// <summary>Layout by direction (Up, Down, Left, Right): the compress object's scale and position, the count label's position.</summary>
    public static readonly Vector3[] DamageScale = [new(1f, 1f, 1f), new(1f, -1f, 1f), new(1f, 1f, 1f), new(1f, -1f, 1f)];
    public static readonly Vector3[] DamagePosition = [new(0f, -174f, 0f), new(0f, 70f, 0f), new(0f, -170f, 0f), new(0f, 56f, 0f)];
    public static readonly Vector3[] CountPosition = [new(28f, -145f, 0f), new(-28f, 39f, 0f), new(145f, 28f, 0f), new(-28f, -28f, 0f)];

    public UISprite? m_goTopIcon;
    public UISprite? m_goBottomIcon;
    public UIImageLabel? m_goIlCount;
    public TweenController? m_goTcDamage;
    public TweenPosition? m_goTpHead;
    public TweenPosition? m_goTpSpring;
    public TweenScale? m_goTsSpring;
    public TweenController? m_goTcPreheat;
    /// <summary>Turns the doll on its side for the horizontal directions (template part).</summary>
    public Transform? m_goTransDirection;

    protected GameValue.Direction m_direction = GameValue.Direction.None;
    protected bool m_isDestroyProcess;

    public GameValue.Direction direction => m_direction;
    public bool isDestroyProcess => m_isDestroyProcess;

    public override Vector3 eventPos => m_goTopIcon != null ? m_goTopIcon.Transform.Position : Transform.Position;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        InitTween();
        base.Init(pos, layerIdx, parent);
        m_isDestroyProcess = false;
        m_eventDuration = m_csv?.duration ?? 0;
        SetDirection();
        UpdateIcon();
    }

    /// <summary>The resting pose: head up, spring at full length.</summary>
    public void InitTween()
    {
        if (m_goTpHead != null)
            m_goTpHead.Transform.LocalPosition = Vector3.Zero;
        if (m_goTpSpring != null)
            m_goTpSpring.Transform.LocalPosition = new Vector3(0f, const_position_default_spring, 0f);
        if (m_goTsSpring != null)
            m_goTsSpring.Transform.LocalScale = Vector3.One;
        SetTween(0f);
    }

    /// <summary>A vertical doll (one column wide) jumps down or up, a horizontal one right or left, by its row's direction bit.</summary>
    public void SetDirection()
    {
        if (m_csv == null)
            return;
        bool flag = m_csv.param00 != 0;
        m_direction = m_csv.sizeX == 1
            ? (flag ? GameValue.Direction.Down : GameValue.Direction.Up)
            : (flag ? GameValue.Direction.Right : GameValue.Direction.Left);
    }

    public override void SetPos(Vector2Int pos)
    {
        base.SetPos(pos);
        if (m_goIlCount != null)
        {
            m_goIlCount.m_depth = CountDepth;
            m_goIlCount.SetText(m_goIlCount.text);
        }
    }

    public override void UpdateIcon()
    {
        if (m_csv != null)
        {
            if (m_goTopIcon != null)
                m_goTopIcon.spriteName = m_csv.spriteName;
            if (m_goBottomIcon != null)
                m_goBottomIcon.spriteName = string.Format(CultureInfo.InvariantCulture, "{0}01", m_csv.spriteName);
        }
        int d = (int)m_direction;
        if (d >= 0 && d < DamageScale.Length)
        {
            if (m_goTcDamage != null)
            {
                m_goTcDamage.Transform.LocalScale = DamageScale[d];
                m_goTcDamage.Transform.LocalPosition = DamagePosition[d];
            }
            if (m_goIlCount != null)
                m_goIlCount.Transform.LocalPosition = CountPosition[d];
            if (m_goTransDirection != null)
                m_goTransDirection.LocalRotation = d >= (int)GameValue.Direction.Left
                    ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
                    : Quaternion.Identity;
        }
        if (m_goIlCount != null)
            m_goIlCount.text = m_duration.Data.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Aims the compress tweens from the current pose to the pose of the fill ratio (0 resting, 1 full); they are not started.</summary>
    public void SetTween(float value)
    {
        if (m_goTpHead != null)
        {
            m_goTpHead.from = m_goTpHead.Transform.LocalPosition;
            m_goTpHead.to = new Vector3(0f, const_position_default_head + (const_position_max_head - const_position_default_head) * value, 0f);
        }
        if (m_goTpSpring != null)
        {
            m_goTpSpring.from = m_goTpSpring.Transform.LocalPosition;
            m_goTpSpring.to = new Vector3(0f, const_position_default_spring + (const_position_max_spring - const_position_default_spring) * value, 0f);
        }
        if (m_goTsSpring != null)
        {
            m_goTsSpring.from = m_goTsSpring.Transform.LocalScale;
            m_goTsSpring.to = new Vector3(1f, const_scale_default_spring + (const_scale_max_spring - const_scale_default_spring) * value, 1f);
        }
    }

    public override void EndEvent(CSVObjectEventInfo csv, int[] prms)
    {
        if (!m_isObjectOn)
        {
            Debug.LogWarning("EndEvent false == isObjectOn!! ");
            return;
        }
        SetDamage(GameValue.DamageType.Special, 1, color, -1);
        int full = Math.Max(m_csv?.duration ?? 1, 1);
        float value = 1f - m_duration.Data / (float)full;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[ObjectTileSpecialSpringDoll] EndEvent value:{0}", value));
        SetTween(value);
        m_goTcDamage?.ResetTweenOpenAnim();
        m_goTcDamage?.PlayTweenOpenAnim();
        Vector3 at = m_goTopIcon != null ? m_goTopIcon.Transform.Position : Transform.Position;
        PlayEffectOverBoard(GameValue.EffectType.EffectTileSpringDollDamage, at);
        BoardServices.PlaySound(CSVSoundInfo.Key.SpringDollDamage);
    }

    /// <summary>Starts the release; the board's destroy happens at its end.</summary>
    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (m_isDestroying)
            return false;
        if (SceneObject.ActiveInHierarchy)
            StartPooledCoroutine(CoDestroyProcess(damageType));
        return true;
    }

    /// <summary>An empty doll that has not fired yet (for example after a restore) starts its release.</summary>
    public void CheckPreheat()
    {
        if (SceneObject.ActiveInHierarchy && m_duration.Data == 0 && !m_isDestroying && !m_isDestroyProcess)
            StartPooledCoroutine(CoDestroyProcess(GameValue.DamageType.Special));
    }

    private void LockCells(float time)
    {
        if (m_parent == null)
            return;
        for (int y = m_pos.y; y < m_pos.y + sizeY; y++)
        {
            for (int x = m_pos.x; x < m_pos.x + sizeX; x++)
            {
                if (GameValue.IsInMap(x, y))
                    m_parent.SetLockTime(x, y, time);
            }
        }
    }

    /// <summary>The release: hold, preheat with the jumping doll hidden, then the jump along the line and the board's destroy.</summary>
    public IEnumerator CoDestroyProcess(GameValue.DamageType damageType)
    {
        if (m_isDestroyProcess)
            yield break;
        m_isDestroyProcess = true;
        LockCells(WaitTime);
        yield return new WaitForSeconds(WaitTime);

        GameMap? map = m_parent;
        ObjectEffectLineAttackSpringDoll? effect = null;
        CSVObjectEffectInfo? row = CSVManager.Inst.GetEffectInfo((int)CSVObjectEffectInfo.Type.LineAttackSpringDoll);
        if (map != null && row != null)
            effect = map.CreateEffect(m_pos.x, m_pos.y, row) as ObjectEffectLineAttackSpringDoll;
        if (effect == null)
            Debug.LogError("[ObjectTileSpecialSpringDoll] CoDestroyProcess : no line attack effect");
        effect?.SceneObject.SetActive(false);
        LockCells(PreheatTime);
        BoardServices.PlaySound(CSVSoundInfo.Key.SpringDollMove);
        SetTweenPreheat();
        m_goTcPreheat?.PlayTweenOpenAnim();
        yield return new WaitForSeconds(PreheatTime);

        if (m_goIcon != null)
            m_goIcon.Transform.LocalRotation = Quaternion.Identity;
        if (effect != null && map != null && m_csv != null)
        {
            effect.SceneObject.SetActive(true);
            Vector2Int target = m_direction switch
            {
                GameValue.Direction.Up => new Vector2Int(m_pos.x, 0),
                GameValue.Direction.Down => new Vector2Int(m_pos.x, GameValue.Tile_CountY - 1),
                GameValue.Direction.Left => new Vector2Int(0, m_pos.y),
                _ => new Vector2Int(GameValue.Tile_CountX - 1, m_pos.y),
            };
            effect.Init(m_pos, Transform.Position, map.GetWorldPosition(target.x, target.y), map, m_csv.spriteName, m_direction);
        }
        BaseSetDestroy(damageType);
        m_isDestroyProcess = false;
    }

    private void BaseSetDestroy(GameValue.DamageType damageType) => base.SetDestroy(damageType);

    /// <summary>Aims the release tweens from the current pose back to the resting pose and puts them at their start.</summary>
    public void SetTweenPreheat()
    {
        TweenAnimList? list = m_goTcPreheat?.tweenOpenAnim;
        if (list == null)
            return;
        if (list.tweenPositionList is { Length: > 0 } pos)
        {
            if (m_goTpHead != null)
            {
                pos[0].from = m_goTpHead.Transform.LocalPosition;
                pos[0].to = Vector3.Zero;
            }
            if (pos.Length > 2 && m_goTpSpring != null)
            {
                pos[2].from = m_goTpSpring.Transform.LocalPosition;
                pos[2].to = new Vector3(0f, const_position_default_spring, 0f);
            }
        }
        if (list.tweenScaleList is { Length: > 0 } scale && m_goTsSpring != null)
        {
            scale[0].from = m_goTsSpring.Transform.LocalScale;
            scale[0].to = Vector3.One;
        }
        m_goTcPreheat?.SetStartOpenAni();
    }

    /// <summary>Leaves the board without a gravity pass: the line attack's destructions ask for one.</summary>
    public override IEnumerator CoUpdateDestroy(GameValue.DamageType damageType)
    {
        m_isDestroying = true;
        StartDestroy();
        m_goIcon?.SceneObject.SetActive(false);
        m_parent?.SetLockTime(m_pos.x, m_pos.y, DestroyTime);
        yield return new WaitForSeconds(DestroyTime);
        m_isDestroying = false;
        ReturnObject();
        EndDestroy();
    }
}
