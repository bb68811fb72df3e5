using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>
/// A magic rabbit in its hat: every hit sends a rabbit to its mission's counter; once the mission needs no more it
/// vanishes from the board. While shown it twitches its ears now and then.
/// </summary>
public class ObjectTileSpecialMagicRabbit : ObjectTileSpecialFixed
{
    public const int PreloadCount = 5;
    public const string IconSpriteName = "ingame_icon_s_magicrabbit01";
    public const float EarWaitMin = 5f;
    public const float EarWaitMax = 10f;
    public const float CreateEffectDelay = 0.2f;

    // The ear timer draws from its own source, so a twitch never shifts the board's draws.
    private static readonly RandomSource s_earRandom = new();

    /// <summary>The ear twitch.</summary>
    public TweenController? m_goTweenControllerMagicRabbit;
    /// <summary>The hop of the hat at a hit.</summary>
    public TweenController? m_goTweenControllerMagicRabbitDamage;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        if (m_goIcon != null)
        {
            m_goIcon.spriteName = IconSpriteName;
            m_goIcon.Transform.LocalScale = Vector3.One;
        }
        m_goTweenControllerMagicRabbit?.Reset();
        m_goTweenControllerMagicRabbitDamage?.Reset();
    }

    protected override void PreloadObjectAndEffect()
    {
        base.PreloadObjectAndEffect();
        ObjectPool.Inst?.LoadObjectForPreload(ObjectPool.Type.Event,
            CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowMagicRabbit), PreloadCount);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartPooledCoroutine(CoUpdateAnimation());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopAllCoroutines();
    }

    private IEnumerator CoUpdateAnimation()
    {
        while (true)
        {
            yield return CoAnimationRabbitEar();
            yield return null;
        }
    }

    private IEnumerator CoAnimationRabbitEar()
    {
        yield return new WaitForSeconds(s_earRandom.Range(EarWaitMin, EarWaitMax));
        m_goTweenControllerMagicRabbit?.PlayTweenOpenAnim();
    }

    /// <summary>A rabbit jumps out of the hat and flies to the counter, with a puff of magic a moment later.</summary>
    public override ObjectEvent? ShowMissionAni(SceneObject? target, IEventEnd? targetEnd, Transform? parent)
    {
        m_goTweenControllerMagicRabbitDamage?.PlayTweenOpenAnim();
        StartPooledCoroutine(CoUpdateEffectRabbitCreate());
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowMagicRabbit);
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, parent) is not ObjectEventMissionMagicRabbit rabbit)
        {
            Debug.LogError("[ObjectTileSpecialMagicRabbit] ShowMissionAni : no rabbit event");
            return base.ShowMissionAni(target, targetEnd, parent);
        }
        Vector3 from = m_goIcon?.Transform.Position ?? Transform.Position;
        rabbit.Init(currSpriteName, from, target?.Transform.Position ?? from, targetEnd, m_parent);
        ObjectPool.Inst.UpdatePanel(ObjectPool.Type.Event, -1);
        return rabbit;
    }

    private IEnumerator CoUpdateEffectRabbitCreate()
    {
        yield return new WaitForSeconds(CreateEffectDelay);
        PlayEffectAt(GameValue.EffectType.TileMagicRabbitCreate, Transform.Position);
        BoardServices.PlaySound(CSVSoundInfo.Key.MagicRabbitDamage);
    }

    /// <summary>Switched off, the rabbit vanishes in a puff and leaves the board.</summary>
    public override void UpdateDisable()
    {
        base.UpdateDisable();
        PlayEffectAt(GameValue.EffectType.TileMagicRabbitDestroy, Transform.Position);
        base.SetDestroy(GameValue.DamageType.Special);
        BoardServices.PlaySound(CSVSoundInfo.Key.MagicRabbitDestroy);
    }
}
