using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>Builders shared by the lobby's templates: localised labels, touch boxes, panels and looping motions.</summary>
internal static class LobbyUi
{
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);
    public static readonly Color Gold = new(1f, 0.88f, 0.4f);
    public static readonly Color Brown = new(0.45f, 0.27f, 0.1f);

    /// <summary>A label bound to a text key (it follows language changes).</summary>
    public static UILabel Key(SceneObject parent, string name, string key, int size, int w, int h, int depth,
        float x = 0f, float y = 0f, Color? color = null, float outline = 0f)
    {
        UILabel label = FrameUi.Label(parent, name, "", size, w, h, depth, x, y, color, outline);
        ExLocalize loc = label.SceneObject.AddComponent<ExLocalize>();
        loc.m_key = key;
        return label;
    }

    /// <summary>A label aligned to its left edge at the given point.</summary>
    public static UILabel Left(UILabel label)
    {
        label.rawPivot = UIWidget.Pivot.Left;
        label.alignment = UILabel.Alignment.Left;
        return label;
    }

    /// <summary>Makes the widget's object a touch box that calls the method.</summary>
    public static UIButton Touch(UIWidget widget, Component target, string method, bool tint = true)
    {
        widget.autoResizeBoxCollider = true;
        widget.SceneObject.AddComponent<BoxCollider>();
        widget.ResizeCollider();
        UIButton b = widget.SceneObject.AddComponent<UIButton>();
        if (!tint)
        {
            b.hover = widget.color;
            b.pressed = widget.color;
        }
        b.onClick.Add(new EventDelegate(target, method));
        return b;
    }

    /// <summary>A round icon button (close, option, plus) that shrinks a little while pressed.</summary>
    public static UIButton IconButton(SceneObject parent, string name, Atlas? atlas, string sprite, int size, int depth, float x, float y,
        Component target, string method)
    {
        UISprite s = FrameUi.Sprite(parent, name, atlas, sprite, size, size, depth, x, y);
        return Touch(s, target, method);
    }

    public static UIPanel Panel(SceneObject go, int depth)
    {
        UIPanel p = go.AddComponent<UIPanel>();
        p.depth = depth;
        return p;
    }

    /// <summary>A slow endless turn (degrees per second, negative turns clockwise).</summary>
    public static void Spin(SceneObject go, float seconds, bool clockwise = true)
    {
        TweenRotation t = go.AddComponent<TweenRotation>();
        t.from = Vector3.Zero;
        t.to = new Vector3(0f, 0f, clockwise ? -360f : 360f);
        t.duration = seconds;
        t.style = UITweener.Style.Loop;
    }

    /// <summary>A gentle endless breathing of the scale.</summary>
    public static void Breathe(SceneObject go, float amount, float seconds)
    {
        TweenScale t = go.AddComponent<TweenScale>();
        t.from = Vector3.One;
        t.to = new Vector3(1f + amount, 1f + amount, 1f);
        t.duration = seconds;
        t.method = UITweener.Method.EaseInOut;
        t.style = UITweener.Style.PingPong;
    }

    public static TweenPosition Move(SceneObject go, Vector3 from, Vector3 to, float duration, UITweener.Method method = UITweener.Method.Linear)
    {
        TweenPosition t = go.AddComponent<TweenPosition>();
        t.from = from;
        t.to = to;
        t.duration = duration;
        t.method = method;
        t.Enabled = false;
        return t;
    }

    /// <summary>A burst that grows and fades once: the look of an arrival or an opening.</summary>
    public static TweenController Pop(SceneObject go, float from, float to, float duration)
    {
        return FrameUi.Controller(go,
            [FrameUi.Scale(go, from, to, duration, UITweener.Method.EaseOut), FrameUi.Alpha(go, 1f, 0f, duration)],
            []);
    }
}
