using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

public partial class EffectManager
{
    public enum TweenerType { TileShufflePos = 0, TileDropPos = 1, MatchObjectCombine = 2, Max = 3 }

    /// <summary>The merge flight of the match effects as the manager's scene data gives it.</summary>
    public const float MatchObjectCombineDuration = 0.3f;

    protected readonly Dictionary<TweenerType, EffectTweener> m_dicEffectTweener = new();
    public EffectTweener?[] m_goEffectTweener = [];

    private static EffectTweener? s_fallbackCombine;

    /// <summary>Stores the configured curves, then the default shuffle curve when none is stored.</summary>
    public void SetEffectTweener()
    {
        for (int i = 0; i < m_goEffectTweener.Length; i++)
        {
            EffectTweener? t = m_goEffectTweener[i];
            if (t != null && t.animationCurve.keys.Length > 0 && t.duration != 0f)
                SetEffectTweener((TweenerType)i, t);
        }
        MakeEffectTweener();
    }

    public void SetEffectTweener(TweenerType type, UITweener tween) =>
        SetEffectTweener(type, tween.animationCurve ?? new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)), tween.duration, tween.delay);

    public void SetEffectTweener(TweenerType type, EffectTweener tweener) =>
        SetEffectTweener(type, tweener.animationCurve, tweener.duration, tweener.delay);

    /// <summary>The first curve stored for a type stays.</summary>
    public void SetEffectTweener(TweenerType type, AnimationCurve curve, float duration, float delay)
    {
        if (m_dicEffectTweener.ContainsKey(type))
            return;
        m_dicEffectTweener[type] = new EffectTweener(new AnimationCurve(curve.keys), duration, delay);
    }

    public EffectTweener? GetEffectTweener(TweenerType type) => m_dicEffectTweener.GetValueOrDefault(type);

    public void MakeEffectTweener()
    {
        if (m_dicEffectTweener.ContainsKey(TweenerType.TileShufflePos))
            return;
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, -0.025f), new Keyframe(0.75f, 1.025f), new Keyframe(1f, 1f));
        SetEffectTweener(TweenerType.TileShufflePos, curve, 0.75f, 0f);
    }

    /// <summary>
    /// The merge flight of the match effects. Without a manager (a bare board in tests) the scene data's
    /// value is used, so that a flight never takes zero time.
    /// </summary>
    public static EffectTweener GetMatchCombineTweener()
    {
        EffectTweener? t = Inst?.GetEffectTweener(TweenerType.MatchObjectCombine);
        if (t != null)
            return t;
        return s_fallbackCombine ??= new EffectTweener(DefaultCombineCurve(), MatchObjectCombineDuration, 0f);
    }

    public static AnimationCurve DefaultCombineCurve() =>
        new(new Keyframe(0f, 0f), new Keyframe(0.6f, 0.85f), new Keyframe(1f, 1f));
}
