using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// One animation of a <see cref="TweenController"/>: the tweeners of one visual element sorted by kind.
/// Every operation visits the arrays in the order position, scale, alpha, colour, rotation, sprite name,
/// each in index order; an absent array is skipped.
/// </summary>
public sealed class TweenAnimList
{
    /// <summary>Editor switches: the owning controller plays or stops this animation late in the next frame.</summary>
    public bool play;
    public bool stop;
    public string name = string.Empty;
    public int tweenGroup;
    public Color tweenColor = Color.white;
    public TweenPosition[]? tweenPositionList;
    public TweenScale[]? tweenScaleList;
    public TweenAlpha[]? tweenAlphaList;
    public TweenColor[]? tweenColorList;
    public TweenRotation[]? tweenRotationList;
    public TweenSpriteName[]? tweenSpriteNameList;

    private delegate void Visit(UITweener tween);

    private void ForEach(Visit visit)
    {
        if (tweenPositionList != null) foreach (TweenPosition t in tweenPositionList) if (t != null) visit(t);
        if (tweenScaleList != null) foreach (TweenScale t in tweenScaleList) if (t != null) visit(t);
        if (tweenAlphaList != null) foreach (TweenAlpha t in tweenAlphaList) if (t != null) visit(t);
        if (tweenColorList != null) foreach (TweenColor t in tweenColorList) if (t != null) visit(t);
        if (tweenRotationList != null) foreach (TweenRotation t in tweenRotationList) if (t != null) visit(t);
        if (tweenSpriteNameList != null) foreach (TweenSpriteName t in tweenSpriteNameList) if (t != null) visit(t);
    }

    private static void SetStart(UITweener t)
    {
        switch (t)
        {
            case TweenPosition p: p.value = p.from; break;
            case TweenScale s: s.value = s.from; break;
            case TweenAlpha a: a.value = a.from; break;
            case TweenColor c: c.value = c.from; break;
            case TweenRotation r: r.value = TweenRotation.Euler(r.from); break;
            case TweenSpriteName n: n.value = n.from; break;
        }
    }

    private static void SetEnd(UITweener t)
    {
        switch (t)
        {
            case TweenPosition p: p.value = p.to; break;
            case TweenScale s: s.value = s.to; break;
            case TweenAlpha a: a.value = a.to; break;
            case TweenColor c: c.value = c.to; break;
            case TweenRotation r: r.value = TweenRotation.Euler(r.to); break;
            case TweenSpriteName n: n.value = n.to; break;
        }
    }

    public void Disable() => ForEach(static t => t.enabled = false);

    /// <summary>Tweeners without a delay show their start value; delayed ones keep their look.</summary>
    public void SetDefaultValue() => ForEach(static t =>
    {
        if (t.delay == 0f)
            SetStart(t);
    });

    public void SetStartValue() => ForEach(SetStart);

    public void SetEndValue() => ForEach(SetEnd);

    public void SetZeroTimeValue() => ForEach(static t => t.Sample(0f, false));

    public void Sample(float factor) => ForEach(t => t.Sample(factor, false));

    /// <summary>Puts every tweener at the factor and lets a playing one carry on from there.</summary>
    public void SetFactor(float factor) => ForEach(t =>
    {
        t.tweenFactor = factor;
        t.Sample(factor, false);
    });

    public void Play() => ForEach(static t =>
    {
        t.enabled = true;
        t.ResetForTweenController();
        t.PlayForward();
    });

    public void SetDuration(float time) => ForEach(t => t.duration = time);

    /// <summary>Multiplies the start and end scale of every scale tweener (the change stays in the tweeners).</summary>
    public void SetSize(float multiple)
    {
        if (tweenScaleList == null)
            return;
        foreach (TweenScale t in tweenScaleList)
        {
            if (t == null)
                continue;
            t.from *= multiple;
            t.to *= multiple;
        }
    }

    public bool IsPlaying()
    {
        bool playing = false;
        ForEach(t => playing |= t.enabled);
        return playing;
    }

    /// <summary>The longest delay plus duration of the tweeners (0 without any).</summary>
    public float GetPlayingTime()
    {
        float max = 0f;
        ForEach(t => max = MathF.Max(max, t.delay + t.duration));
        return max;
    }

    public void Reset()
    {
        Disable();
        SetDefaultValue();
    }

    public void ResetStart()
    {
        Disable();
        SetStartValue();
    }

    public void ResetEnd()
    {
        Disable();
        SetEndValue();
    }

    public void ResetZeroTime()
    {
        Disable();
        SetZeroTimeValue();
    }

    /// <summary>Sorts the tweeners of the list into the six kind arrays; other kinds are skipped with an error.</summary>
    public void InitList(int _tweenGroup, Color _tweenColor, List<UITweener> list)
    {
        tweenGroup = _tweenGroup;
        tweenColor = _tweenColor;
        var pos = new List<TweenPosition>();
        var scale = new List<TweenScale>();
        var alpha = new List<TweenAlpha>();
        var color = new List<TweenColor>();
        var rot = new List<TweenRotation>();
        var sprite = new List<TweenSpriteName>();
        foreach (UITweener t in list)
        {
            switch (t)
            {
                case TweenPosition p: pos.Add(p); break;
                case TweenScale s: scale.Add(s); break;
                case TweenAlpha a: alpha.Add(a); break;
                case TweenColor c: color.Add(c); break;
                case TweenRotation r: rot.Add(r); break;
                case TweenSpriteName n: sprite.Add(n); break;
                default:
                    Debug.LogError("[TweenAnimList] InitList : unsupported tweener " + t.GetType().Name + " on " + t.SceneObject.Name);
                    break;
            }
        }
        tweenPositionList = pos.ToArray();
        tweenScaleList = scale.ToArray();
        tweenAlphaList = alpha.ToArray();
        tweenColorList = color.ToArray();
        tweenRotationList = rot.ToArray();
        tweenSpriteNameList = sprite.ToArray();
    }

    /// <summary>A copy whose tweener references go through the map (used when a controller is cloned).</summary>
    internal TweenAnimList CloneRemapped(IReadOnlyDictionary<object, object> map)
    {
        T[]? Remap<T>(T[]? src) where T : class
        {
            if (src == null)
                return null;
            var dst = new T[src.Length];
            for (int i = 0; i < src.Length; i++)
                dst[i] = src[i] != null && map.TryGetValue(src[i], out object? o) && o is T c ? c : src[i];
            return dst;
        }

        return new TweenAnimList
        {
            play = play, stop = stop, name = name, tweenGroup = tweenGroup, tweenColor = tweenColor,
            tweenPositionList = Remap(tweenPositionList),
            tweenScaleList = Remap(tweenScaleList),
            tweenAlphaList = Remap(tweenAlphaList),
            tweenColorList = Remap(tweenColorList),
            tweenRotationList = Remap(tweenRotationList),
            tweenSpriteNameList = Remap(tweenSpriteNameList),
        };
    }
}
