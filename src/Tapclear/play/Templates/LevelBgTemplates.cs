/*
 * Builds a holder, Slide and Body chain for each background figure and hands the results to the
 * GameStage fields. The tutorial tweens move Slide while the mood clips animate Body, so the two
 * motions add up instead of overwriting each other. AddClips registers each clip as an animator
 * state and files its name in the GameBgAni list for that mood, which ties the lists to the
 * animator by name.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>
/// The three figures behind the board (the character, Tumbo and the sun) with their mood clips, the character's
/// slides for the tutorial and the place of the background effect.
/// </summary>
internal static class LevelBgTemplates
{
    public const float SlideDistance = 520f;
    public const float SlideTime = 0.35f;

    /// <summary>
    /// Read by (int)GameStage.BgAniType, so the rows must follow the enum's order and there must be
    /// at least Max of them, or Build throws.
    /// </summary>
    private static readonly (string name, float x, float y, int w, int h)[] Places =
    [
        ("Character", -400f, -700f, 240, 280),
        ("Tumbo", 410f, -720f, 200, 220),
        ("Sun", 420f, 530f, 150, 150),
    ];

    public static void Build(SceneObject root, GameStage stage)
    {
        var figures = new GameBgAni?[(int)GameStage.BgAniType.Max];
        for (int i = 0; i < figures.Length; i++)
        {
            (string name, float x, float y, int w, int h) = Places[i];
            SceneObject holder = FrameUi.Child(root, name, x, y);
            SceneObject slide = FrameUi.Child(holder, "Slide");
            SceneObject body = FrameUi.Child(slide, "Body");
            UISprite sprite = FrameUi.Sprite(body, "Face", GameAtlases.Main, TutorialPainter.BgFigureName(i, 0), w, h, 1);
            // With the pivot at the bottom, the squash curves stretch the figure upward from its
            // feet instead of around its middle.
            sprite.rawPivot = UIWidget.Pivot.Bottom;
            GameBgAni ani = body.AddComponent<GameBgAni>();
            Animator animator = body.AddComponent<Animator>();
            ani.m_goAni = animator;
            AddClips(ani, animator, i);
            figures[i] = ani;
            if (i == (int)GameStage.BgAniType.Character)
                BuildSlides(stage, slide);
        }
        stage.m_goBgAni = figures;
        SceneObject effect = FrameUi.Child(root, "BgAniEffect", 0f, 700f);
        stage.m_parentBgAni = effect.Transform;
        UIWidget depth = effect.AddComponent<UIWidget>();
        depth.depth = 1;
        stage.m_goBgAniDepthObject = effect;
    }

    /// <summary>The character slides out to the left for a tutorial and back in after it.</summary>
    private static void BuildSlides(GameStage stage, SceneObject slide)
    {
        // Both tweens sit on the same object and start disabled, so neither moves it until its
        // controller plays it. Positions are relative to the holder: with the character at x -400,
        // sliding out by 520 ends at -920. Only the way in reports its end to the stage, through a
        // method found by name.
        TweenPosition moveIn = slide.AddComponent<TweenPosition>();
        moveIn.duration = SlideTime;
        moveIn.from = new Vector3(-SlideDistance, 0f, 0f);
        moveIn.to = Vector3.Zero;
        moveIn.method = UITweener.Method.EaseOut;
        moveIn.enabled = false;
        moveIn.onFinished.Add(new EventDelegate(stage, nameof(GameStage.OnCallbackEndTweenMoveIn)));
        TweenPosition moveOut = slide.AddComponent<TweenPosition>();
        moveOut.duration = SlideTime;
        moveOut.from = Vector3.Zero;
        moveOut.to = new Vector3(-SlideDistance, 0f, 0f);
        moveOut.method = UITweener.Method.EaseIn;
        moveOut.enabled = false;
        stage.m_goCharMoveIn = FrameUi.Controller(slide, [moveIn], []);
        stage.m_goCharMoveOut = FrameUi.Controller(slide, [moveOut], []);
    }

    /// <summary>
    /// Gives the state name, with the number padded to two digits: mood "cheer" and 1 end in
    /// "_cheer_01". Names must differ within one animator, as they are its state keys.
    /// </summary>
    private static string State(int figure, string mood, int n) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2:D2}", TutorialPainter.BgFigures[figure], mood, n);

    /// <summary>Two idle clips, one bored (not the sun), one nervous, two cheering clips in order and one sad clip.</summary>
    private static void AddClips(GameBgAni ani, Animator animator, int figure)
    {
        string Face(int mood) => TutorialPainter.BgFigureName(figure, mood);

        ani.AniNameIdle.Add(Add(animator, Clip(State(figure, "idle", 0), 1.6f, Face(0), bob: 8f, squash: 0.03f)));
        ani.AniNameIdle.Add(Add(animator, Clip(State(figure, "idle", 1), 2.0f, Face(0), bob: 4f, sway: 4f)));
        if (figure != (int)GameStage.BgAniType.BG)
            ani.AniNameBoring.Add(Add(animator, Clip(State(figure, "bored", 0), 2.4f, Face(1), bob: 2f, sway: 8f)));
        ani.AniNameMoveLast.Add(Add(animator, Clip(State(figure, "nervous", 0), 1.2f, Face(2), shake: 6f)));
        AnimationClip cheer = Clip(State(figure, "cheer", 0), 1.0f, Face(3), bob: 40f, squash: 0.06f);
        // Events call the GameBgAni method by name with the sound as an integer. The start sound
        // comes 0.05 s into the first cheer, the end sound at 1.3 s of the 1.4 s second one, so
        // the order in the list matters.
        cheer.AddEvent(0.05f, nameof(GameBgAni.PlaySound), (int)GameBgAni.SoundType.VictoryStart);
        ani.AniNameLevelClear.Add(Add(animator, cheer));
        AnimationClip dance = Clip(State(figure, "cheer", 1), 1.4f, Face(3), bob: 20f, sway: 12f);
        dance.AddEvent(1.3f, nameof(GameBgAni.PlaySound), (int)GameBgAni.SoundType.VictoryEnd);
        ani.AniNameLevelClear.Add(Add(animator, dance));
        // A negative bob dips the figure 6 below its resting place instead of lifting it.
        AnimationClip sad = Clip(State(figure, "sad", 0), 2.0f, Face(4), bob: -6f);
        sad.AddEvent(0.1f, nameof(GameBgAni.PlaySound), (int)GameBgAni.SoundType.Angry);
        ani.AniNameLevelFail.Add(Add(animator, sad));
        // Needs the idle clips added above, as it takes the first name in the list.
        animator.defaultState = ani.AniNameIdle[0];
        // Each figure's cheering and sad clips carry the same sound events; only the character is
        // left with its sound on, so they are not meant to sound three times.
        if (figure != (int)GameStage.BgAniType.Character)
            ani.SetSoundOff();
    }

    /// <summary>
    /// Returns the name the state was registered under, so the mood lists hold exactly the
    /// animator's keys.
    /// </summary>
    private static string Add(Animator animator, AnimationClip clip)
    {
        animator.AddState(clip.name, clip);
        return clip.name;
    }

    /// <summary>
    /// Builds one clip from a fixed face and optional motions; a motion left at zero adds no curve,
    /// except bob, which then holds Y at 0. The curves begin and end at the resting value, so a
    /// repeat joins without a jump. The empty path targets the animator's own object, Body, while
    /// "Face" is its child sprite.
    /// </summary>
    private static AnimationClip Clip(string name, float length, string face, float bob = 0f, float squash = 0f, float sway = 0f,
        float shake = 0f)
    {
        var clip = new AnimationClip(name, length);
        clip.AddSpriteKeys("Face", (0f, face));
        float h = length / 2f;
        clip.AddCurve("", AnimProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(h, bob), new Keyframe(length, 0f)));
        if (squash != 0f)
        {
            // Squash 0.03 over 1.6 s gives height 0.97 at 0.4 s, 1.03 at 0.8 s, where the bob
            // peaks, and 1 at the end.
            clip.AddCurve("", AnimProperty.ScaleY,
                new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(h * 0.5f, 1f - squash), new Keyframe(h, 1f + squash), new Keyframe(length, 1f)));
            clip.AddCurve("", AnimProperty.ScaleX, AnimationCurve.Constant(0f, length, 1f));
        }
        if (sway != 0f)
        {
            // Leans one way at a quarter of the length and the other way at three quarters: for
            // 1.4 s, at 0.35 s and 1.05 s.
            clip.AddCurve("", AnimProperty.RotationZ,
                new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(h * 0.5f, sway), new Keyframe(h * 1.5f, -sway), new Keyframe(length, 0f)));
        }
        if (shake != 0f)
        {
            var keys = new List<Keyframe>();
            // Nine keys, an eighth of the length apart: even ones rest at 0 and odd ones alternate
            // in sign. Shake 6 over 1.2 s gives 0, 6, 0, -6, 0, 6, 0, -6, 0 at steps of 0.15 s.
            for (int i = 0; i <= 8; i++)
                keys.Add(new Keyframe(length * i / 8f, i % 2 == 0 ? 0f : (i % 4 == 1 ? shake : -shake)));
            clip.AddCurve("", AnimProperty.PositionX, new AnimationCurve(keys.ToArray()));
        }
        return clip;
    }
}
