using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>
/// A sea anemone that sends one clown fish to its mission's counter at every hit, and stays on the board, its
/// fish gone, once the mission needs no more.
/// </summary>
public class ObjectTileSpecialSeaAnemone : ObjectTileSpecialFixed
{
    public const int PreloadCount = 5;

    /// <summary>Sprite of the fish that flies to the counter.</summary>
    public string EventIconSpriteName = string.Empty;
    /// <summary>A fish leaves: the anemone squeezes and a new fish peeks out.</summary>
    public TweenController? m_goCreateClownFishTweenScaleG1;
    /// <summary>The last fish has left: the peeking fish shrinks away.</summary>
    public TweenController? m_goCreateClownFishTweenScaleG2;

    private bool m_lastEnableDamage;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        if (m_goIcon != null)
            m_goIcon.Transform.LocalScale = Vector3.One;
        m_goCreateClownFishTweenScaleG2?.Reset();
        m_goCreateClownFishTweenScaleG1?.Reset();
        m_lastEnableDamage = true;
        UpdateIcon();
    }

    protected override void PreloadObjectAndEffect()
    {
        base.PreloadObjectAndEffect();
        ObjectPool.Inst?.LoadObjectForPreload(ObjectPool.Type.Event,
            CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowCrownFish), PreloadCount);
    }

    /// <summary>A clown fish swims from the anemone to the counter; bubbles rise where it left.</summary>
    public override ObjectEvent? ShowMissionAni(SceneObject? target, IEventEnd? targetEnd, Transform? parent)
    {
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowCrownFish);
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, parent) is not ObjectEventMissionClownFish fish)
        {
            Debug.LogError("[ObjectTileSpecialSeaAnemone] ShowMissionAni : no clown fish event");
            return base.ShowMissionAni(target, targetEnd, parent);
        }
        Vector3 from = Transform.Position;
        fish.Init(EventIconSpriteName, from, target?.Transform.Position ?? from, targetEnd, m_parent);
        PlayEffectAt(GameValue.EffectType.EffectSeaAnemoneBubble, from);
        m_parent?.CheckMissionClear();
        m_goCreateClownFishTweenScaleG1?.PlayTweenOpenAnim();
        return fish;
    }

    /// <summary>Plays the fish's farewell once, when the anemone is switched off.</summary>
    public override void UpdateIcon()
    {
        bool on = IsEnableDamage();
        if (m_lastEnableDamage && !on)
            m_goCreateClownFishTweenScaleG2?.PlayTweenOpenAnim();
        m_lastEnableDamage = on;
    }
}
