using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>Small builders for the level screen's templates, beside the frame's own.</summary>
internal static class LevelUi
{
    public static readonly Color Gold = new(1f, 0.86f, 0.25f);
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);

    /// <summary>
    /// A delay too short to see: a close tween with it keeps the object's look when its controller is reset, so an
    /// object whose close tween starts off its rest place stays in place until the close plays.
    /// </summary>
    public const float KeepLook = 0.001f;

    public static Atlas? Level => LevelPainter.Main;
    public static Atlas? Game => GameAtlases.Main;

    public static UISprite Sprite(SceneObject parent, string name, Atlas? atlas, string sprite, int w, int h, int depth,
        float x = 0f, float y = 0f, UISprite.Type type = UISprite.Type.Simple) =>
        FrameUi.Sprite(parent, name, atlas, sprite, w, h, depth, x, y, type);

    public static UILabel Label(SceneObject parent, string name, string text, int size, int w, int h, int depth,
        float x = 0f, float y = 0f, Color? color = null, float outline = 0f) =>
        FrameUi.Label(parent, name, text, size, w, h, depth, x, y, color, outline);

    /// <summary>A label bound to a text key: it shows the current language's text and follows language changes.</summary>
    public static UILabel KeyLabel(SceneObject parent, string name, string key, int size, int w, int h, int depth,
        float x = 0f, float y = 0f, Color? color = null, float outline = 0f) =>
        FrameUi.KeyLabel(parent, name, key, size, w, h, depth, x, y, color, outline);

    /// <summary>Keeps a word and its number together as one line centred on the holder (the level pill and ribbons).</summary>
    public static UILabelPair Pair(SceneObject holder, UILabel word, UILabel number, float gap)
    {
        UILabelPair pair = holder.AddComponent<UILabelPair>();
        pair.first = word;
        pair.second = number;
        pair.gap = gap;
        pair.centreX = 0f;
        return pair;
    }

    /// <summary>A sprite that calls the method when clicked, pressing in a little.</summary>
    public static UIButton SpriteButton(SceneObject parent, string name, Atlas? atlas, string sprite, int w, int h, int depth,
        float x, float y, Component target, string method)
    {
        UISprite s = Sprite(parent, name, atlas, sprite, w, h, depth, x, y);
        s.SceneObject.AddComponent<BoxCollider>().size = new Vector3(w, h, 1f);
        UIButton b = s.SceneObject.AddComponent<UIButton>();
        b.hover = Color.white;
        b.pressed = new Color(0.85f, 0.85f, 0.85f);
        b.onClick.Add(new EventDelegate(target, method));
        PressScale(s.SceneObject);
        return b;
    }

    /// <summary>A touch box of the size that calls the method, drawing nothing.</summary>
    public static UIButton TouchArea(SceneObject parent, string name, int w, int h, int depth, float x, float y, Component target, string method)
    {
        SceneObject go = FrameUi.Child(parent, name, x, y);
        UIWidget widget = go.AddComponent<UIWidget>();
        widget.SetDimensions(w, h);
        widget.depth = depth;
        go.AddComponent<BoxCollider>().size = new Vector3(w, h, 1f);
        UIButton b = go.AddComponent<UIButton>();
        b.onClick.Add(new EventDelegate(target, method));
        return b;
    }

    /// <summary>A candy button with a label bound to the text key (an empty key leaves the label to its owner).</summary>
    public static UIButton TextButton(SceneObject parent, string name, string colour, string key, int w, int h, int depth,
        float x, float y, Component target, string method, int fontSize = 60)
    {
        UIButton b = FrameUi.Button(parent, name, colour, w, h, depth, x, y, target, method);
        KeyLabel(b.SceneObject, "Text", key, fontSize, w - 50, h - 30, depth + 2, 0f, 6f, outline: 4f);
        PressScale(b.SceneObject);
        return b;
    }

    /// <summary>A button squeezes a little while held.</summary>
    public static void PressScale(SceneObject go)
    {
        go.AddComponent<PressScale>();
    }

    public static TweenPosition Position(SceneObject go, Vector3 from, Vector3 to, float duration, UITweener.Method method, float delay = 0f)
    {
        TweenPosition t = go.AddComponent<TweenPosition>();
        t.from = from;
        t.to = to;
        t.duration = duration;
        t.delay = delay;
        t.method = method;
        t.Enabled = false;
        return t;
    }

    public static TweenRotation Spin(SceneObject go, float duration)
    {
        TweenRotation t = go.AddComponent<TweenRotation>();
        t.from = Vector3.Zero;
        t.to = new Vector3(0f, 0f, -360f);
        t.duration = duration;
        t.style = UITweener.Style.Loop;
        return t;
    }

    public static TweenScale Pulse(SceneObject go, float to, float duration)
    {
        TweenScale t = go.AddComponent<TweenScale>();
        t.from = Vector3.One;
        t.to = new Vector3(to, to, 1f);
        t.duration = duration;
        t.method = UITweener.Method.EaseInOut;
        t.style = UITweener.Style.PingPong;
        return t;
    }

    /// <summary>A short punch: out and back within one play.</summary>
    public static TweenScale Punch(SceneObject go, float to, float duration)
    {
        TweenScale t = go.AddComponent<TweenScale>();
        t.from = Vector3.One;
        t.to = new Vector3(to, to, 1f);
        t.duration = duration;
        t.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0f));
        t.Enabled = false;
        return t;
    }

    public static void Twinkle(SceneObject go, float duration, float delay)
    {
        TweenAlpha t = go.AddComponent<TweenAlpha>();
        t.from = 0.1f;
        t.to = 1f;
        t.duration = duration;
        t.delay = delay;
        t.style = UITweener.Style.PingPong;
    }
}

/// <summary>Squeezes its object a little while it is held down.</summary>
public sealed class PressScale : Component, IPressHandler
{
    private Vector3 m_rest = Vector3.One;
    private bool m_held;

    public void OnPress(bool isPressed)
    {
        if (isPressed && !m_held)
        {
            m_rest = Transform.LocalScale;
            Transform.LocalScale = m_rest * 0.92f;
        }
        else if (!isPressed && m_held)
        {
            Transform.LocalScale = m_rest;
        }
        m_held = isPressed;
    }

    protected override void OnDisable()
    {
        if (m_held)
            Transform.LocalScale = m_rest;
        m_held = false;
    }
}
