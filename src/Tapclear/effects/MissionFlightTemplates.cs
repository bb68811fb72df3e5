using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// Scene templates of the creature flights. Each is a root that carries the move (straight part, shrink and
/// sag), a pop-out object under it and an inner object under that which carries the bow and the creature.
/// </summary>
public static class MissionFlightTemplates
{
    public const string EventFolder = CSVObjectBase.TemplateFolder + "/Event/";

    /// <summary>Depth of the flying creature inside its flight's panel.</summary>
    public const int CreatureDepth = 10;
    /// <summary>A flight draws in its own panel, over the board and the head-up display it flies to.</summary>
    public const int FlightPanelDepth = 21;
    /// <summary>How high a creature pops out of its cell.</summary>
    public const float PopOutHeight = 50f;
    public const float PopOutTime = 0.25f;
    /// <summary>The sag's whole run; the move cuts it after three quarters.</summary>
    public const float SagTime = 0.2f;
    /// <summary>The delay before the hiding creatures (crab, jellyfish, rabbit, mole) come out.</summary>
    public const float HiddenPopOutDelay = 0.1f;
    public const float TumboRiseTime = 0.3f;
    public const float PopOutPuffTime = 0.35f;

    public static void Register()
    {
        Templates.Register(EventFolder + "EventMissionClownFish", () => Build<ObjectEventMissionClownFish>("EventMissionClownFish", 0f));
        Templates.Register(EventFolder + "EventMissionGiantclam", () => Build<ObjectEventMissionGiantclam>("EventMissionGiantclam", 0f));
        Templates.Register(EventFolder + "EventMissionHermitCrab", () => Build<ObjectEventMissionHermitCrab>("EventMissionHermitCrab", HiddenPopOutDelay));
        Templates.Register(EventFolder + "EventMissionJellyfish", () => Build<ObjectEventMissionJellyfish>("EventMissionJellyfish", HiddenPopOutDelay));
        Templates.Register(EventFolder + "EventMissionMagicRabbit", () => Build<ObjectEventMissionMagicRabbit>("EventMissionMagicRabbit", HiddenPopOutDelay));
        Templates.Register(EventFolder + "EventMissionMole", () => Build<ObjectEventMissionMole>("EventMissionMole", HiddenPopOutDelay));
        Templates.Register(EventFolder + "EventMissionTurtleEgg", () => Build<ObjectEventMissionTurtleEgg>("EventMissionTurtleEgg", 0f));
        Templates.Register(EventFolder + "EventMissionTumbo", BuildTumbo);
        Templates.Register(EventFolder + "EventMissionTumboBig", BuildTumboBig);
    }

    private static T Build<T>(string name, float popOutDelay, out SceneObject root, out SceneObject inner) where T : ObjectEventMissionElastic, new()
    {
        root = new SceneObject(name);
        T e = root.AddComponent<T>();
        root.AddComponent<UIPanel>().depth = FlightPanelDepth;

        var create = new SceneObject("Create", root.Transform);
        inner = new SceneObject("Inner", create.Transform);

        // The move: the straight part and the bow run together as the flight group's open animation.
        TweenPosition curveX = Tween<TweenPosition>(root, 0.5f, UITweener.Method.EaseIn);
        TweenPosition curveY = Tween<TweenPosition>(inner, 0.5f, UITweener.Method.Linear);
        curveY.from = Vector3.Zero;
        // A bow: down to its deepest a third of the way, back on the line at the end.
        curveY.animationCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f, -1.2f, 0f));
        e.m_goTween = Controller(root, new UITweener[] { curveX, curveY }, null);
        e.m_goTweenPostionMoveCurveX = curveX;
        e.m_goTweenPostionMoveCurveY = curveY;
        e.m_goTweenScaleMove = Tween<TweenScale>(root, 0.5f, UITweener.Method.EaseIn);
        e.m_goTweenPositionMoveWait = Tween<TweenPosition>(root, SagTime, UITweener.Method.Linear);

        // The pop-out: grows out of the cell and rises; during the move it settles back onto the path.
        TweenScale popScale = Tween<TweenScale>(create, PopOutTime, UITweener.Method.BounceOut);
        popScale.from = Vector3.One * 0.3f;
        popScale.to = Vector3.One;
        popScale.delay = popOutDelay;
        TweenPosition popPos = Tween<TweenPosition>(create, PopOutTime, UITweener.Method.EaseOut);
        popPos.from = Vector3.Zero;
        popPos.to = new Vector3(0f, PopOutHeight, 0f);
        popPos.delay = popOutDelay;
        TweenPosition settle = Tween<TweenPosition>(create, 0.5f, UITweener.Method.EaseInOut);
        settle.from = new Vector3(0f, PopOutHeight, 0f);
        settle.to = Vector3.Zero;
        e.m_goTweenCreate = Controller(create, new UITweener[] { popScale, popPos }, new UITweener[] { settle });
        e.m_goTweenScaleCreate = popScale;
        e.m_goTweenPostionCreate = popPos;
        return e;
    }

    private static SceneObject Build<T>(string name, float popOutDelay) where T : ObjectEventMissionElastic, new()
    {
        T e = Build<T>(name, popOutDelay, out SceneObject root, out SceneObject inner);
        e.m_goIcon = Sprite(inner, "Icon", string.Empty);
        return root;
    }

    private static SceneObject BuildTumbo()
    {
        ObjectEventMissionTumbo e = Build<ObjectEventMissionTumbo>("EventMissionTumbo", 0f, out SceneObject root, out SceneObject inner);
        e.createDuration = PopOutTime;
        var figures = new SceneObject?[CreaturePainter.TumboLooks];
        var rises = new TweenController?[CreaturePainter.TumboLooks];
        for (int i = 0; i < figures.Length; i++)
        {
            UISprite s = Sprite(inner, "Tumbo" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), CreaturePainter.TumboName(i));
            figures[i] = s.SceneObject;
            rises[i] = Rise(s.SceneObject);
        }
        e.m_goTumbo = figures;
        e.m_goTcUp = rises;
        AddPopOutPuff(e, root, 1f);
        return root;
    }

    private static SceneObject BuildTumboBig()
    {
        ObjectEventMissionTumboBig e = Build<ObjectEventMissionTumboBig>("EventMissionTumboBig", 0f, out SceneObject root, out SceneObject inner);
        e.createDuration = PopOutTime;
        UISprite s = Sprite(inner, "Icon", CreaturePainter.TumboBigName);
        e.m_goIcon = s;
        e.m_goTcUpTarget = Rise(s.SceneObject);
        AddPopOutPuff(e, root, 2f);
        return root;
    }

    /// <summary>
    /// A puff of cloud where the figure pops out: it swells and fades with the pop-out and is invisible before and
    /// after, so a flight without a pop-out shows none.
    /// </summary>
    private static void AddPopOutPuff(ObjectEventMissionElastic e, SceneObject root, float size)
    {
        var go = new SceneObject("Puff", root.Transform);
        UISprite puff = go.AddComponent<UISprite>();
        puff.atlas = GameAtlases.Main;
        puff.spriteName = CreaturePainter.PopOutPuffName;
        puff.SetDimensions((int)(120 * size), (int)(120 * size));
        puff.depth = CreatureDepth - 1;
        puff.alpha = 0f;
        TweenScale grow = Tween<TweenScale>(go, PopOutPuffTime, UITweener.Method.EaseOut);
        grow.from = Vector3.One * 0.5f;
        grow.to = Vector3.One * 1.4f;
        TweenAlpha fade = Tween<TweenAlpha>(go, PopOutPuffTime, UITweener.Method.Linear);
        fade.from = 0f;
        fade.to = 1f;
        fade.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(1f, 0f));
        TweenController? create = e.m_goTweenCreate;
        if (create?.tweenOpenAnim == null)
            return;
        var open = new List<UITweener>();
        open.AddRange(create.tweenOpenAnim.tweenScaleList ?? []);
        open.AddRange(create.tweenOpenAnim.tweenPositionList ?? []);
        open.Add(grow);
        open.Add(fade);
        create.tweenOpenAnim.InitList(0, Color.white, open);
    }

    /// <summary>A figure's rise as it leaves: a quick stretch up and back.</summary>
    private static TweenController Rise(SceneObject figure)
    {
        TweenScale stretch = Tween<TweenScale>(figure, TumboRiseTime, UITweener.Method.Linear);
        stretch.from = Vector3.One;
        stretch.to = Vector3.One;
        stretch.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0f));
        stretch.to = new Vector3(0.9f, 1.15f, 1f);
        return Controller(figure, new UITweener[] { stretch }, null);
    }

    private static T Tween<T>(SceneObject go, float duration, UITweener.Method method) where T : UITweener, new()
    {
        T t = go.AddComponent<T>();
        t.duration = duration;
        t.method = method;
        t.enabled = false;
        return t;
    }

    private static TweenController Controller(SceneObject go, UITweener[] open, UITweener[]? close)
    {
        TweenController tc = go.AddComponent<TweenController>();
        tc.tweenOpenAnim = new TweenAnimList();
        tc.tweenOpenAnim.InitList(0, Color.white, new List<UITweener>(open));
        tc.tweenCloseAnim = new TweenAnimList();
        tc.tweenCloseAnim.InitList(1, Color.white, close != null ? new List<UITweener>(close) : new List<UITweener>());
        return tc;
    }

    private static UISprite Sprite(SceneObject parent, string name, string sprite)
    {
        var go = new SceneObject(name, parent.Transform);
        UISprite s = go.AddComponent<UISprite>();
        s.atlas = GameAtlases.Main;
        s.spriteName = sprite;
        s.depth = CreatureDepth;
        if (sprite.Length > 0)
            s.MakePixelPerfect();
        else
            s.SetDimensions(TilePainter.TileSize, TilePainter.TileSize);
        return s;
    }
}
