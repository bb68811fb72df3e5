/*
 * Builds the scene objects the frame's templates are made of. Child places an object under its
 * parent, Sprite and Label add a widget to it, and Rect, Button, ButtonIcon, EmptySpace and
 * Sparkles are built on Sprite. Alpha and Scale return tweens that are switched off, ready to be
 * handed to Controller as its open or close animation, while Bob and Sparkles leave theirs enabled
 * as looping decoration. Sprites come from the frame atlas or, for buttons, the game atlas, so
 * those atlases have to be built first.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Frame;

/// <summary>Small builders for the frame's templates: sprites, labels, buttons and tween animations.</summary>
internal static class FrameUi
{
    public static readonly Color TextDark = new(0.21f, 0.16f, 0.38f);
    public static readonly Color Outline = new(0.11f, 0.13f, 0.36f);

    public static SceneObject Child(SceneObject parent, string name, float x = 0f, float y = 0f)
    {
        var go = new SceneObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go;
    }

    public static UISprite Sprite(SceneObject parent, string name, Atlas? atlas, string sprite, int w, int h, int depth,
        float x = 0f, float y = 0f, UISprite.Type type = UISprite.Type.Simple)
    {
        SceneObject go = Child(parent, name, x, y);
        UISprite s = go.AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = sprite;
        s.type = type;
        s.SetDimensions(w, h);
        s.depth = depth;
        return s;
    }

    /// <summary>A plain rectangle tinted with the colour (the frame atlas's white sprite).</summary>
    public static UISprite Rect(SceneObject parent, string name, int w, int h, int depth, Color color)
    {
        UISprite s = Sprite(parent, name, FramePainter.Main, FramePainter.White, w, h, depth);
        s.color = color;
        return s;
    }

    public static UILabel Label(SceneObject parent, string name, string text, int size, int w, int h, int depth,
        float x = 0f, float y = 0f, Color? color = null, float outline = 0f)
    {
        SceneObject go = Child(parent, name, x, y);
        UILabel l = go.AddComponent<UILabel>();
        // The label shrinks its text to fit the w by h box, so the size given is an upper limit
        // and a long translation gets smaller instead of overflowing.
        l.overflowMethod = UILabel.Overflow.ShrinkContent;
        l.alignment = UILabel.Alignment.Center;
        l.SetDimensions(w, h);
        l.fontSize = size;
        l.depth = depth;
        // A colour cannot be a constant default value, so null stands for white.
        l.color = color ?? Color.white;
        if (outline > 0f)
        {
            l.effectStyle = UILabel.Effect.Outline8;
            l.effectColor = Outline;
            l.effectDistance = new Vector2(outline, outline);
        }
        l.text = text;
        return l;
    }

    /// <summary>A label bound to a text key: it shows the current language's text and follows language changes.</summary>
    public static UILabel KeyLabel(SceneObject parent, string name, string key, int size, int w, int h, int depth,
        float x = 0f, float y = 0f, Color? color = null, float outline = 0f)
    {
        // The key itself is the label's first text, until ExLocalize puts the translation in its
        // place.
        UILabel l = Label(parent, name, key, size, w, h, depth, x, y, color, outline);
        l.SceneObject.AddComponent<ExLocalize>().m_key = key;
        return l;
    }

    /// <summary>A candy button of the colour ("green", "red" ...) that calls the target's method when clicked.</summary>
    public static UIButton Button(SceneObject parent, string name, string colour, int w, int h, int depth, float x, float y,
        Component target, string method)
    {
        // For "green" this gives popup_button_green_00 at rest and popup_button_green_01 while
        // pressed. Both names must exist in the game atlas; a misspelt colour is not caught here.
        string head = "popup_button_" + colour;
        UISprite s = Sprite(parent, name, GameAtlases.Main, head + "_00", w, h, depth, x, y, UISprite.Type.Sliced);
        s.autoResizeBoxCollider = true;
        s.SceneObject.AddComponent<BoxCollider>();
        // Comes after the BoxCollider is added, since there must be a collider to size to the
        // sprite.
        s.ResizeCollider();
        UIButton b = s.SceneObject.AddComponent<UIButton>();
        b.pressedSprite = head + "_01";
        b.hover = Color.white;
        // The method is found by its name as text, so renaming it on the target gives no compile
        // error here unless the caller passes nameof.
        b.onClick.Add(new EventDelegate(target, method));
        return b;
    }

    /// <summary>An answer icon (check or cross) centred on a button.</summary>
    public static UISprite ButtonIcon(UIButton button, string icon, int depth, float x = 0f)
    {
        // The icon sits 4 units above the button's centre; x moves it aside when the button also
        // carries a label.
        return Sprite(button.SceneObject, "Icon", FramePainter.Main, icon, 84, 84, depth, x, 4f);
    }

    /// <summary>A full-screen touch box that calls the method: the area around a popup's window.</summary>
    public static UIButton EmptySpace(SceneObject parent, int depth, Color color, out UISprite sprite)
    {
        // The sprite and its collider share the size 1600 by 3000, so change both together.
        sprite = Rect(parent, "EmptySpace", 1600, 3000, depth, color);
        sprite.SceneObject.AddComponent<BoxCollider>().size = new Vector3(1600f, 3000f, 1f);
        // The button is returned without a click handler; the caller adds one to onClick.
        UIButton b = sprite.SceneObject.AddComponent<UIButton>();
        // Hover and pressed use the resting colour, so touching the area does not make it flash.
        b.hover = color;
        b.pressed = color;
        return b;
    }

    public static TweenAlpha Alpha(SceneObject go, float from, float to, float duration, float delay = 0f)
    {
        TweenAlpha t = go.AddComponent<TweenAlpha>();
        t.from = from;
        t.to = to;
        t.duration = duration;
        t.delay = delay;
        // Switched off so that it does not start on its own as soon as the template is made; the
        // tweens in Bob and Sparkles stay on for the opposite reason.
        t.Enabled = false;
        return t;
    }

    public static TweenScale Scale(SceneObject go, float from, float to, float duration, UITweener.Method method, float delay = 0f)
    {
        TweenScale t = go.AddComponent<TweenScale>();
        // Only x and y scale; z stays 1 at both ends.
        t.from = new Vector3(from, from, 1f);
        t.to = new Vector3(to, to, 1f);
        t.duration = duration;
        t.delay = delay;
        t.method = method;
        t.Enabled = false;
        return t;
    }

    /// <summary>A tween controller on the object with the given open and close tweeners.</summary>
    public static TweenController Controller(SceneObject go, UITweener[] open, UITweener[] close)
    {
        TweenController c = go.AddComponent<TweenController>();
        c.tweenOpenAnim = new TweenAnimList();
        // The arrays are copied into new lists, so changing an array afterwards does not alter the
        // controller's animation.
        c.tweenOpenAnim.InitList(1, Color.white, new List<UITweener>(open));
        c.tweenCloseAnim = new TweenAnimList();
        c.tweenCloseAnim.InitList(2, Color.white, new List<UITweener>(close));
        return c;
    }

    /// <summary>A looping bob up and down, for decoration.</summary>
    public static void Bob(SceneObject go, float height, float duration, float delay)
    {
        TweenPosition t = go.AddComponent<TweenPosition>();
        // The current position becomes the lowest point, so place the object before calling this.
        // At y = 5 with a height of 10 it swings between 5 and 15.
        Vector3 p = go.Transform.LocalPosition;
        t.from = p;
        t.to = p + new Vector3(0f, height, 0f);
        t.duration = duration;
        t.delay = delay;
        t.method = UITweener.Method.EaseInOut;
        t.style = UITweener.Style.PingPong;
    }

    /// <summary>Twinkling sparkles at the given spots (position and size).</summary>
    public static void Sparkles(SceneObject parent, int depth, params (float X, float Y, float Size)[] spots)
    {
        for (int i = 0; i < spots.Length; i++)
        {
            // The size is cut to whole units, so 30.9 becomes 30.
            int s = (int)spots[i].Size;
            UISprite sp = Sprite(parent, "Sparkle" + i, FramePainter.Main, FramePainter.Sparkle, s, s, depth, spots[i].X, spots[i].Y);
            sp.color = new Color(1f, 1f, 0.85f, 0.9f);
            TweenAlpha twinkle = sp.SceneObject.AddComponent<TweenAlpha>();
            twinkle.from = 0.15f;
            twinkle.to = 1f;
            // Each sparkle is 0.23 seconds slower than the one before (0.7, 0.93, 1.16 ...), so
            // they drift apart instead of blinking together.
            twinkle.duration = 0.7f + 0.23f * i;
            twinkle.style = UITweener.Style.PingPong;
        }
    }
}
