/*
 * Builds the scene trees of two tiles and hands them to Templates as factories, one per resource
 * key. Each factory goes through SpecialTileTemplates.Build, which is given a builder that hangs
 * sprites and tweens on the tile's objects and stores the controllers in the tile's fields. Tweens
 * are created disabled, so a fresh tile stands still until something plays them. Several tweens of
 * one type share an object, so reach them through the stored controllers and not by component
 * type.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>The scene templates of the change tiles: the colour cube with its turn and the mole with its helmet.</summary>
public static class ChangeTileTemplates
{
    /// <summary>
    /// Seconds the mole's frames take in either direction; the helmet's fades are timed against it,
    /// so check both when changing it.
    /// </summary>
    public const float MoleMoveTime = 0.3f;

    public static void Register()
    {
        string folder = SpecialTileTemplates.TileFolder;
        Templates.Register(folder + "TileSpecialCube", () => SpecialTileTemplates.Build<ObjectTileSpecialCube>("TileSpecialCube", BuildCube));
        Templates.Register(folder + "TileSpecialMole", () => SpecialTileTemplates.Build<ObjectTileSpecialMole>("TileSpecialMole", BuildMole, shadow: false));
    }

    private static void BuildCube(ObjectTileSpecialCube t, SceneObject holder)
    {
        // The turn: the cube narrows to its edge and back while the shimmer strip plays over it.
        TweenScale turn = holder.AddComponent<TweenScale>();
        // The curve runs 0, 1, 0, so the cube is narrowest (0.2 wide, 1.05 high) halfway through
        // TurnTime and ends at its normal scale.
        turn.from = Vector3.One;
        turn.to = new Vector3(0.2f, 1.05f, 1f);
        turn.duration = ObjectTileSpecialCube.TurnTime;
        turn.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        turn.enabled = false;
        t.m_goTcRotation = Controller(holder, turn);
        UISprite strip = SpecialTileTemplates.AddSprite(holder.Transform, "Turn", ChangeTilePainter.CubeTurnName(0), 112, 112, SpecialTileTemplates.OverDepth);
        UISpriteAnimation ani = strip.SceneObject.AddComponent<UISpriteAnimation>();
        ani.namePrefix = ChangeTilePainter.CubeTurnPrefix;
        // The rate is derived from TurnTime so that strip and turn last about equally long. The
        // cast drops the fraction: a result of 26.7 would play at 26, slightly longer than the
        // turn.
        ani.framesPerSecond = (int)(ChangeTilePainter.CubeTurnFrames / ObjectTileSpecialCube.TurnTime);
        t.m_goSaRatation = ani;
        // Only the strip's object is switched off; it must be activated for the shimmer to show.
        strip.SceneObject.SetActive(false);
    }

    private static void BuildMole(ObjectTileSpecialMole t, SceneObject holder)
    {
        // Needs m_goIcon to be set before this builder runs; a null here throws.
        SceneObject face = t.m_goIcon!.SceneObject;
        UISprite cap = SpecialTileTemplates.AddSprite(face.Transform, "Cap", ChangeTilePainter.MoleCap, 56, 36, SpecialTileTemplates.OverDepth);
        cap.Transform.LocalPosition = new Vector3(0f, 34f, 0f);

        // With 0.3 s in all, the frames change at 0.09 s and 0.18 s. The helmet waits 0.2 s before
        // fading in, so it appears only once the mole is fully up.
        t.m_goTcUp = Controller(face,
            Frames(face, MoleMoveTime, (ChangeTilePainter.MoleDown, 0.3f), (ChangeTilePainter.MoleHalf, 0.3f), (ChangeTilePainter.MoleUp, 0.4f)),
            Fade(cap.SceneObject, 0f, 1f, MoleMoveTime, 0.2f));
        // The helmet is gone after 0.12 s, before the lowest frame comes at 0.15 s, so it does not
        // hang over an empty hole.
        t.m_goTcDown = Controller(face,
            Frames(face, MoleMoveTime, (ChangeTilePainter.MoleUp, 0.2f), (ChangeTilePainter.MoleHalf, 0.3f), (ChangeTilePainter.MoleDown, 0.5f)),
            Fade(cap.SceneObject, 1f, 0f, MoleMoveTime * 0.4f, 0f));
        // Each pass takes 0.8 s, so a full stretch and return takes 1.6 s.
        TweenScale stand = face.AddComponent<TweenScale>();
        stand.from = Vector3.One;
        stand.to = new Vector3(0.97f, 1.04f, 1f);
        stand.duration = 0.8f;
        stand.style = UITweener.Style.PingPong;
        stand.enabled = false;
        t.m_goTcStand = Controller(face, stand);
        TweenScale squash = face.AddComponent<TweenScale>();
        squash.from = Vector3.One;
        squash.to = new Vector3(1.2f, 0.7f, 1f);
        squash.duration = ObjectTileSpecialMole.DestroyAniTime;
        squash.enabled = false;
        // Unlike the cube's turn, no there-and-back curve is set, so the squash heads for the
        // flattened scale while the hit frame fills the whole time.
        t.m_goTcDestroy = Controller(face, squash, Frames(face, ObjectTileSpecialMole.DestroyAniTime, (ChangeTilePainter.MoleHit, 1f)));

        // The helmet wobbles as the mole pops up.
        TweenRotation wobble = cap.SceneObject.AddComponent<TweenRotation>();
        wobble.from = new Vector3(0f, 0f, -12f);
        wobble.to = new Vector3(0f, 0f, 12f);
        wobble.duration = 0.15f;
        wobble.style = UITweener.Style.PingPong;
        wobble.enabled = false;
        // The wobble belongs to no controller; the tile gets the tween itself and has to start and
        // stop it separately.
        t.m_goTrCap = wobble;
    }

    /// <summary>
    /// Makes a disabled sprite sequence; each share is a part of the time, and the shares of a
    /// sequence should add up to 1, as in the calls above.
    /// </summary>
    private static TweenSpriteName Frames(SceneObject face, float time, params (string Sprite, float Share)[] frames)
    {
        TweenSpriteName sprites = face.AddComponent<TweenSpriteName>();
        sprites.spriteInfo = frames.Select(f => new SpriteNameInfo { spriteName = f.Sprite, timePercent = f.Share }).ToArray();
        sprites.duration = time;
        sprites.enabled = false;
        return sprites;
    }

    private static TweenAlpha Fade(SceneObject go, float from, float to, float time, float delay)
    {
        TweenAlpha a = go.AddComponent<TweenAlpha>();
        a.from = from;
        a.to = to;
        a.duration = time;
        a.delay = delay;
        a.enabled = false;
        return a;
    }

    /// <summary>
    /// The listed tweens may sit on other objects than the controller: the mole's controllers are
    /// on the face but also drive the helmet's fade.
    /// </summary>
    private static TweenController Controller(SceneObject go, params UITweener[] open)
    {
        TweenController c = go.AddComponent<TweenController>();
        c.tweenOpenAnim = new TweenAnimList();
        c.tweenOpenAnim.InitList(0, Color.white, new List<UITweener>(open));
        return c;
    }
}
