/*
 * Assembles the jellyfish, clam, crab and Tumbo tiles and registers a factory for each under its
 * resource key. The builders attach animations to the tile's objects and leave the handles in the
 * tile's fields. Jellyfish and crab share Look, which pairs a sprite sequence with a scale tween;
 * both Tumbo sizes share Sway and Squash. The clam instead uses an Animator whose moving states
 * lead into looping ones. Tweens start disabled, and nothing here plays them.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using JellyLook = Tapclear.Tiles.ObjectTileSpecialJellyfish.IconType;

namespace Tapclear.Tiles;

/// <summary>
/// The scene templates of the sea creatures that fly to their counters: the jellyfish with its six looks, the
/// giant clam with its opening and closing animations, the hermit crab going in and out of its shell, and the
/// Tumbo figures swaying in their looks and squashing as they land.
/// </summary>
public static class CreatureTileTemplates
{
    /// <summary>
    /// Length of one idle pass; the idle looks ping-pong, so a full swell and return takes 1.8 s.
    /// </summary>
    public const float JellyIdleTime = 0.9f;
    /// <summary>
    /// Used by both squeezes and by the destroy look, so a change here alters all three.
    /// </summary>
    public const float JellySqueezeTime = 0.3f;
    /// <summary>
    /// At 0.35 s the hit sprite shows for 0.21 s and the stung one for the remaining 0.14 s.
    /// </summary>
    public const float JellyHitTime = 0.35f;
    /// <summary>
    /// Must stay above 0.1 s, because the opening and closing curves have a fixed key at 0.1 s
    /// before their last key at this time.
    /// </summary>
    public const float ClamMoveTime = 0.3f;
    /// <summary>
    /// One whole breath, out and back, unlike the jellyfish time, which is half a round.
    /// </summary>
    public const float ClamBreathTime = 1.6f;

    public static void Register()
    {
        string folder = SpecialTileTemplates.TileFolder;
        Templates.Register(folder + "TileSpecialJellyfish", () => SpecialTileTemplates.Build<ObjectTileSpecialJellyfish>("TileSpecialJellyfish", BuildJellyfish));
        Templates.Register(folder + "TileSpecialGiantclam", () => SpecialTileTemplates.Build<ObjectTileSpecialGiantclam>("TileSpecialGiantclam", BuildGiantclam));
        Templates.Register(folder + "TileSpecialHermitCrab", () => SpecialTileTemplates.Build<ObjectTileSpecialHermitCrab>("TileSpecialHermitCrab", BuildHermitCrab));
        Templates.Register(folder + "TileSpecialTumbo", () => SpecialTileTemplates.Build<ObjectTileSpecialTumbo>("TileSpecialTumbo", BuildTumbo));
        Templates.Register(folder + "TileSpecialTumboBig", () => SpecialTileTemplates.Build<ObjectTileSpecialTumboBig>("TileSpecialTumboBig", BuildTumboBig, shadow: false));
    }

    /// <summary>
    /// Time from one side to the other; a full sway takes 2.2 s.
    /// </summary>
    public const float TumboSwayTime = 1.1f;
    public const float TumboLandTime = 0.25f;

    /// <summary>Each look: a landing squash on its holder and an idle sway on the figure inside it.</summary>
    private static void BuildTumbo(ObjectTileSpecialTumbo t, SceneObject holder)
    {
        // The looks hang under the icon's object, so m_goIcon must be set before this runs.
        SceneObject face = t.m_goIcon!.SceneObject;
        // The painter's look count sizes all three arrays, and index i means the same look in each
        // of them as in TumboName(i).
        int looks = CreaturePainter.TumboLooks;
        var figures = new SceneObject?[looks];
        var idle = new TweenController?[looks];
        var land = new TweenController?[looks];
        for (int i = 0; i < looks; i++)
        {
            var look = new SceneObject("Look" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), face.Transform);
            UISprite figure = SpecialTileTemplates.AddSprite(look.Transform, "Figure", CreaturePainter.TumboName(i), 112, 112, SpecialTileTemplates.FaceDepth);
            figures[i] = look;
            // The sway turns the inner figure and the squash scales its parent, so the squash
            // stays upright however far the figure is tilted at that moment.
            idle[i] = Sway(figure.SceneObject, 6f);
            land[i] = Squash(look);
        }
        t.m_goTumbo = figures;
        t.m_goTcIdle = idle;
        t.m_goTcDwon = land;
    }

    /// <summary>The big figure covers its 2 x 2 block: its centre lies right and down of the anchor cell.</summary>
    private static void BuildTumboBig(ObjectTileSpecialTumboBig t, SceneObject holder)
    {
        // Positive x is right and negative y is down, which moves the figure from the anchor cell
        // to the middle of the block.
        holder.Transform.LocalPosition = new Vector3(57f, -57f, 0f);
        // Twice the 112 of a small figure on each side, to match two cells.
        t.m_goIcon!.SetDimensions(224, 224);
        t.m_goTcDownTarget = Squash(holder);
        // The tilt is smaller than the small figure's 6 degrees since the larger sprite's edge
        // travels further: about 8 units at 112 from the centre, against 6 at 56.
        t.m_goTcIdleTarget = Sway(t.m_goIcon.SceneObject, 4f);
    }

    /// <summary>
    /// Swings between minus and plus the given degrees, slowing at both ends. The first pass starts
    /// at the minus side, not upright.
    /// </summary>
    private static TweenController Sway(SceneObject go, float degrees)
    {
        TweenRotation sway = go.AddComponent<TweenRotation>();
        sway.from = new Vector3(0f, 0f, -degrees);
        sway.to = new Vector3(0f, 0f, degrees);
        sway.duration = TumboSwayTime;
        sway.style = UITweener.Style.PingPong;
        sway.method = UITweener.Method.EaseInOut;
        sway.enabled = false;
        TweenController c = go.AddComponent<TweenController>();
        c.tweenOpenAnim = new TweenAnimList();
        c.tweenOpenAnim.InitList(0, Color.white, new List<UITweener> { sway });
        return c;
    }

    /// <summary>
    /// The curve peaks at 35% of the time, so with 0.25 s the object is widest and lowest (1.14 by
    /// 0.86) after about 0.09 s. It ends at 0, which brings the scale back to normal.
    /// </summary>
    private static TweenController Squash(SceneObject go)
    {
        TweenScale squash = go.AddComponent<TweenScale>();
        squash.from = Vector3.One;
        squash.to = new Vector3(1.14f, 0.86f, 1f);
        squash.duration = TumboLandTime;
        squash.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));
        squash.enabled = false;
        TweenController c = go.AddComponent<TweenController>();
        c.tweenOpenAnim = new TweenAnimList();
        c.tweenOpenAnim.InitList(0, Color.white, new List<UITweener> { squash });
        return c;
    }

    private static void BuildJellyfish(ObjectTileSpecialJellyfish t, SceneObject holder)
    {
        SceneObject face = t.m_goIcon!.SceneObject;
        // Slots are addressed by the enum's values, so a value added before Max leaves a null slot
        // until a look is made for it here.
        var looks = new TweenController?[(int)JellyLook.Max];
        // The single frame does not animate; it is there to put the right sprite on the face when
        // this look starts. The 02 looks use the whole creature, the 01 looks the stung one.
        looks[(int)JellyLook.IdleDuration02] = Look(face, JellyIdleTime, UITweener.Style.PingPong, new Vector3(1.04f, 0.95f, 1f),
            (SeaCreaturePainter.JellyfishWhole, 1f));
        looks[(int)JellyLook.IdleDuration01] = Look(face, JellyIdleTime, UITweener.Style.PingPong, new Vector3(1.03f, 0.96f, 1f),
            (SeaCreaturePainter.JellyfishStung, 1f));
        // A swell of one means no change of scale; the squeeze is in the sprites alone. It ends on
        // the whole sprite, the one the 02 idle shows, so the idle can follow without a jump.
        looks[(int)JellyLook.DropDuration02] = Look(face, JellySqueezeTime, UITweener.Style.Once, Vector3.One,
            (SeaCreaturePainter.JellyfishSqueeze02, 0.6f), (SeaCreaturePainter.JellyfishWhole, 0.4f));
        looks[(int)JellyLook.DropDuration01] = Look(face, JellySqueezeTime, UITweener.Style.Once, Vector3.One,
            (SeaCreaturePainter.JellyfishSqueeze01, 0.6f), (SeaCreaturePainter.JellyfishStung, 0.4f));
        // Ends on the stung sprite, so the 01 idle can take over from it.
        looks[(int)JellyLook.Damage] = Look(face, JellyHitTime, UITweener.Style.Once, new Vector3(1.15f, 1.15f, 1f),
            (SeaCreaturePainter.JellyfishHit, 0.6f), (SeaCreaturePainter.JellyfishStung, 0.4f));
        // The burst is the destroy particle; the face keeps the creature, which is the look its flight carries.
        looks[(int)JellyLook.Destroy] = Look(face, JellySqueezeTime, UITweener.Style.Once, new Vector3(1.3f, 1.3f, 1f),
            (SeaCreaturePainter.JellyfishStung, 1f));
        t.m_goIconTween = looks;
    }

    /// <summary>A look: the face's frames over the time, with a swell (a ping-pong look swells to and fro).</summary>
    private static TweenController Look(SceneObject face, float time, UITweener.Style style, Vector3 swell, params (string Sprite, float Share)[] frames)
    {
        // Each call adds three more components to the same face, six sets on the jellyfish and
        // four on the crab. All of them drive one sprite and one scale, so looks running together
        // would overwrite each other.
        TweenSpriteName sprites = face.AddComponent<TweenSpriteName>();
        sprites.spriteInfo = frames.Select(f => new SpriteNameInfo { spriteName = f.Sprite, timePercent = f.Share }).ToArray();
        sprites.duration = time;
        // A ping-pong look loops its frames instead, so they run forward each time while only the
        // scale goes to and fro.
        sprites.style = style == UITweener.Style.PingPong ? UITweener.Style.Loop : style;
        sprites.enabled = false;
        TweenScale scale = face.AddComponent<TweenScale>();
        scale.from = Vector3.One;
        scale.to = swell;
        scale.duration = time;
        scale.style = style;
        // A one-shot look must return to normal scale by itself: the damage look reaches 1.15 at
        // 0.14 s and is back to 1 at 0.35 s. Looping styles do not get this curve.
        if (style == UITweener.Style.Once)
            scale.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0f));
        scale.enabled = false;
        TweenController c = face.AddComponent<TweenController>();
        c.tweenOpenAnim = new TweenAnimList();
        c.tweenOpenAnim.InitList(0, Color.white, new List<UITweener> { sprites, scale });
        return c;
    }

    private static void BuildGiantclam(ObjectTileSpecialGiantclam t, SceneObject holder)
    {
        Animator ani = holder.AddComponent<Animator>();
        // Clip keys are in seconds, not in shares from 0 to 1 as in the tween curves. Breath
        // starts and ends at 1, so the loop has no jump.
        var breath = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(ClamBreathTime * 0.5f, 1.03f), new Keyframe(ClamBreathTime, 1f));
        // Closed, the shell breathes in height only; the flat curve holds the width at 1.
        ani.AddState(ObjectTileSpecialGiantclam.const_animation_Closed, new AnimationClip(ObjectTileSpecialGiantclam.const_animation_Closed, ClamBreathTime, true)
            .AddCurve("", AnimProperty.ScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(ClamBreathTime, 1f)))
            .AddCurve("", AnimProperty.ScaleY, breath));
        // Open, width and height follow the same curve, so the whole clam swells by 3%.
        ani.AddState(ObjectTileSpecialGiantclam.const_animation_Opened, new AnimationClip(ObjectTileSpecialGiantclam.const_animation_Opened, ClamBreathTime, true)
            .AddCurve("", AnimProperty.ScaleX, breath)
            .AddCurve("", AnimProperty.ScaleY, breath));
        // Opening: the shell springs up and settles; closing: it snaps shut with a squash.
        ani.AddState(ObjectTileSpecialGiantclam.const_animation_Open, new AnimationClip(ObjectTileSpecialGiantclam.const_animation_Open, ClamMoveTime)
            .AddCurve("", AnimProperty.ScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 0.92f), new Keyframe(ClamMoveTime, 1f)))
            .AddCurve("", AnimProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.14f), new Keyframe(ClamMoveTime, 1f))),
            ObjectTileSpecialGiantclam.const_animation_Opened);
        // Mirrors the opening: widest and lowest at 0.1 s, then back to 1 on both axes, which is
        // where the closed loop begins. The last argument names that loop as the state to follow.
        ani.AddState(ObjectTileSpecialGiantclam.const_animation_Close, new AnimationClip(ObjectTileSpecialGiantclam.const_animation_Close, ClamMoveTime)
            .AddCurve("", AnimProperty.ScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.12f), new Keyframe(ClamMoveTime, 1f)))
            .AddCurve("", AnimProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f, 0.86f), new Keyframe(ClamMoveTime, 1f))),
            ObjectTileSpecialGiantclam.const_animation_Closed);
        t.m_goAnimator = ani;
    }

    private static void BuildHermitCrab(ObjectTileSpecialHermitCrab t, SceneObject holder)
    {
        SceneObject face = t.m_goIcon!.SceneObject;
        // The durations come from the tile's own constants, so the animation keeps pace with the
        // tile. The last sprite is the shell, which the inside look also starts with.
        t.m_goTcToIn = Look(face, ObjectTileSpecialHermitCrab.GoInTime, UITweener.Style.Once, new Vector3(1.1f, 0.88f, 1f),
            (SeaCreaturePainter.CrabOut, 0.3f), (SeaCreaturePainter.CrabIn, 0.4f), (SeaCreaturePainter.CrabShell, 0.3f));
        t.m_goTcToOut = Look(face, ObjectTileSpecialHermitCrab.ComeOutTime, UITweener.Style.Once, new Vector3(0.92f, 1.14f, 1f),
            (SeaCreaturePainter.CrabShell, 0.2f), (SeaCreaturePainter.CrabIn, 0.3f), (SeaCreaturePainter.CrabOut, 0.5f));
        // Shows the shell for 1.8 s, then the crab peeping for 0.6 s. The swell is one because a
        // plain loop would snap back from any other scale at each restart.
        t.m_goTcIn = Look(face, 2.4f, UITweener.Style.Loop, Vector3.One,
            (SeaCreaturePainter.CrabShell, 0.75f), (SeaCreaturePainter.CrabIn, 0.25f));
        t.m_goTcOut = Look(face, 0.6f, UITweener.Style.PingPong, new Vector3(1.05f, 0.97f, 1f), (SeaCreaturePainter.CrabOut, 1f));
    }
}
