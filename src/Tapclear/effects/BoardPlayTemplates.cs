/*
 * Puts together small trees of scene objects in code and hands their builders to Templates, keyed
 * by folder plus template name. Register is the entry point; the builders share AddSprite for
 * pictures and AddPulse for ping-pong scaling, and the booster tiles also share BuildBoosterBase.
 * Each builder adds its component to the root, then fills that component's fields with the
 * children and tweens it just made, so the component finds its parts without searching. Parts that
 * show only at certain moments are left inactive and the tweens disabled, so a new object stays
 * still until its component starts them.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>
/// Scene templates of the booster tiles, the rocket, bomb and combination effects and the merge flights,
/// registered as factories under the template folder.
/// </summary>
public static class BoardPlayTemplates
{
    public const string TileFolder = CSVObjectBase.TemplateFolder + "/Tile/";
    public const string EffectFolder = CSVObjectBase.TemplateFolder + "/Effect/";

    /// <summary>
    /// These depths form one stack for a booster tile: shadow 3, helper 4 (glow depth less one),
    /// glow 5, face 6 and the disco's cover glow 7 (icon depth plus one). Moving one of them means
    /// checking the derived ones as well; the effect heads at 10 stay clear of them all.
    /// </summary>
    public const int BoosterIconDepth = 6;
    public const int BoosterGlowDepth = 5;
    public const int BoosterShadowDepth = 3;
    public const int EffectHeadDepth = 10;

    /// <summary>Pulse of the combine glow.</summary>
    public const float GlowPulseTime = 0.5f;

    /// <summary>
    /// The key's last part and the name given to the root are written separately, so a rename has
    /// to touch both. The two plain boosters need a lambda because their generic builder takes the
    /// name; the other builders take no arguments and are passed directly.
    /// </summary>
    public static void Register()
    {
        Templates.Register(TileFolder + "TileBoosterRocket", () => BuildBooster<ObjectTileBoosterRocket>("TileBoosterRocket"));
        Templates.Register(TileFolder + "TileBoosterBomb", () => BuildBooster<ObjectTileBoosterBomb>("TileBoosterBomb"));
        Templates.Register(TileFolder + "TileBoosterDisco", BuildBoosterDisco);
        Templates.Register(EffectFolder + "EffectBoosterRocket", BuildRocket);
        Templates.Register(EffectFolder + "EffectBoosterBomb", BuildBomb);
        Templates.Register(EffectFolder + "EffectBoosterBombxRocket", BuildBombxRocket);
        Templates.Register(EffectFolder + "EffectMatchBooster", BuildMatchBooster);
        Templates.Register(EffectFolder + "EffectMatchEffectBooster", BuildMatchEffectBooster);
        RegisterEffectManager();
        ParticleTemplates.Register();
    }

    /// <summary>The effect manager's own template: the boot makes the manager before any level is played.</summary>
    public static void RegisterEffectManager() => Templates.Register(EffectManager.TemplatePath, BuildEffectManager);

    /// <summary>The effect manager with the merge flight's curve as its scene data.</summary>
    public static SceneObject BuildEffectManager()
    {
        var root = new SceneObject("EffectManager");
        var load = new SceneObject("Load", root.Transform);
        EffectManager manager = root.AddComponent<EffectManager>();
        manager.m_parentLoad = load.Transform;
        // The array is indexed by the enum and sized by its Max, so every type has a slot, but
        // only MatchObjectCombine is filled here. The other slots stay null, and a new tweener
        // type needs its own entry.
        var tweeners = new EffectTweener?[(int)EffectManager.TweenerType.Max];
        tweeners[(int)EffectManager.TweenerType.MatchObjectCombine] =
            new EffectTweener(EffectManager.DefaultCombineCurve(), EffectManager.MatchObjectCombineDuration, 0f);
        manager.m_goEffectTweener = tweeners;
        return root;
    }

    /// <summary>
    /// Makes a child object that carries one sprite from the main atlas, and returns the sprite
    /// rather than the object so that callers can go on to move it, tween it or switch it off.
    /// </summary>
    private static UISprite AddSprite(Transform parent, string name, string sprite, int w, int h, int depth)
    {
        var go = new SceneObject(name, parent);
        UISprite s = go.AddComponent<UISprite>();
        s.atlas = GameAtlases.Main;
        s.spriteName = sprite;
        s.SetDimensions(w, h);
        s.depth = depth;
        return s;
    }

    /// <summary>
    /// The tween scales x and y alike and keeps z at 1. Duration is the time of one leg, so a full
    /// swing there and back takes twice that. The tween starts disabled and is listed as the
    /// controller's open animation, which is the handle callers keep.
    /// </summary>
    private static TweenController AddPulse(SceneObject go, float from, float to, float time)
    {
        TweenScale pulse = go.AddComponent<TweenScale>();
        pulse.from = new Vector3(from, from, 1f);
        pulse.to = new Vector3(to, to, 1f);
        pulse.duration = time;
        pulse.style = UITweener.Style.PingPong;
        pulse.method = UITweener.Method.EaseInOut;
        pulse.enabled = false;
        TweenController controller = go.AddComponent<TweenController>();
        controller.tweenOpenAnim = new TweenAnimList { tweenScaleList = [pulse] };
        return controller;
    }

    /// <summary>
    /// Everything visible hangs under the holder "Icon" and not under the root, so the drop and
    /// no-match tweens can move or scale the whole picture while the root with the tile component
    /// keeps its own transform. The tile comes back through the out parameter for builders that add
    /// more parts.
    /// </summary>
    private static SceneObject BuildBoosterBase<T>(string name, out T tile) where T : ObjectTileBooster, new()
    {
        var root = new SceneObject(name);
        tile = root.AddComponent<T>();
        var holder = new SceneObject("Icon", root.Transform);
        tile.m_goTweenDropEndPos = holder.Transform;
        var shadow = new SceneObject("Shadow", holder.Transform);
        AddSprite(shadow.Transform, "ShadowSprite", PlayFxPainter.BoosterShadow, 112, 40, BoosterShadowDepth)
            .Transform.LocalPosition = new Vector3(0f, -44f, 0f);
        // The parent object is stored, not the sprite, so the shadow is switched as a whole and
        // its offset of 44 below the centre stays on the sprite.
        tile.m_goShadowParent = shadow;
        UISprite glow = AddSprite(holder.Transform, "Glow", PlayFxPainter.BoosterGlow, 150, 150, BoosterGlowDepth);
        tile.m_tweenEnableMatch = AddPulse(glow.SceneObject, 0.92f, 1.06f, GlowPulseTime);
        glow.SceneObject.SetActive(false);
        tile.m_goIcon = AddSprite(holder.Transform, "Face", "", (int)GameValue.Tile_IconSizeX, (int)GameValue.Tile_IconSizeY, BoosterIconDepth);
        tile.m_goIconHelper = AddSprite(holder.Transform, "Helper", PlayFxPainter.BoosterGlow, 136, 136, BoosterGlowDepth - 1);
        TweenAlpha helperPulse = tile.m_goIconHelper.SceneObject.AddComponent<TweenAlpha>();
        helperPulse.from = 0.35f;
        helperPulse.to = 1f;
        helperPulse.duration = BoardTemplates.HelperPulseTime;
        helperPulse.style = UITweener.Style.PingPong;
        helperPulse.enabled = false;
        tile.m_goIconHelperTween = helperPulse;
        tile.m_goIconHelper.SceneObject.SetActive(false);

        // The curve runs 0, 1, 0, so the holder goes from scale 1 to NoMatchScale at half time and
        // is back at 1 when the tween ends. With a curve ending at 1 the tile would stay at the
        // wrong size after a refused tap.
        TweenScale shake = holder.AddComponent<TweenScale>();
        shake.from = Vector3.One;
        shake.to = new Vector3(BoardTemplates.NoMatchScale, BoardTemplates.NoMatchScale, 1f);
        shake.duration = BoardTemplates.NoMatchTime;
        shake.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        shake.enabled = false;
        tile.m_goTweenNoMatch = shake;
        return root;
    }

    private static SceneObject BuildBooster<T>(string name) where T : ObjectTileBooster, new() => BuildBoosterBase<T>(name, out _);

    /// <summary>
    /// Extends the common booster with one shadow and one cover glow per tile colour. The colour
    /// number is the array index, the name suffix and the argument that picks the sprite name, so
    /// all three must follow the same colour order.
    /// </summary>
    private static SceneObject BuildBoosterDisco()
    {
        SceneObject root = BuildBoosterBase("TileBoosterDisco", out ObjectTileBoosterDisco disco);
        // The base builder has just set this field to the holder, so it cannot be null here, and
        // the colour parts scale along with the rest of the icon.
        Transform holder = disco.m_goTweenDropEndPos!;
        for (int c = 0; c < (int)GameValue.TileColor.Max; c++)
        {
            disco.m_goShadow[c] = AddSprite(holder, "Shadow" + c, PlayFxPainter.DiscoShadowName(c), 112, 40, BoosterShadowDepth).SceneObject;
            disco.m_goShadow[c]!.Transform.LocalPosition = new Vector3(0f, -44f, 0f);
            disco.m_goCoverGlow[c] = AddSprite(holder, "CoverGlow" + c, PlayFxPainter.DiscoGlowName(c), 130, 130, BoosterIconDepth + 1).SceneObject;
        }
        return root;
    }

    private static SceneObject BuildRocket()
    {
        var root = new SceneObject("EffectBoosterRocket");
        ObjectEffectBoosterRocket rocket = root.AddComponent<ObjectEffectBoosterRocket>();
        // One index d ties together the names, the angles, DirectionVec and the rocket's two
        // arrays, so the order up, down, left, right must be the same in all of them. Right has
        // angle 0, which means the head picture is drawn pointing right.
        string[] names = ["Up", "Down", "Left", "Right"];
        float[] angle = [90f, 270f, 180f, 0f];
        for (int d = 0; d < names.Length; d++)
        {
            var head = new SceneObject("Head" + names[d], root.Transform);
            TweenPosition tween = head.AddComponent<TweenPosition>();
            tween.enabled = false;
            tween.method = UITweener.Method.Linear;
            var face = AddSprite(head.Transform, "Face", PlayFxPainter.RocketHead, 90, 60, EffectHeadDepth);
            face.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle[d]);
            var tail = new SceneObject("Tail", head.Transform);
            Vector2Int v = GameValue.DirectionVec[d];
            // Only the face is turned, not the head, so the tail offset is worked out in unrotated
            // space. A direction of (1, 0) puts the tail at (-30, 0), behind the head. The y part
            // keeps its sign because board rows count against the local y axis.
            tail.Transform.LocalPosition = new Vector3(-v.x * 30f, v.y * 30f, 0f);
            rocket.m_goTweenPos[d] = tween;
            rocket.m_goTransTail[d] = tail.Transform;
            // The tail's particle plays under it.
            tail.Transform.ReserveChildren(1);
            head.SetActive(false);
        }
        // The heads and the start particle.
        root.Transform.ReserveChildren(names.Length + 1);
        return root;
    }

    private static SceneObject BuildBomb()
    {
        var root = new SceneObject("EffectBoosterBomb");
        ObjectEffectBoosterBomb bomb = root.AddComponent<ObjectEffectBoosterBomb>();
        UISprite icon = AddSprite(root.Transform, "Icon", "ingame_icon_b_bomb", (int)GameValue.Tile_IconSizeX, (int)GameValue.Tile_IconSizeY, EffectHeadDepth);
        // One leg lasts half of the 3x3 destroy time, so growing to 1.3 and shrinking back to 1
        // fills that time exactly.
        bomb.m_goTweenIconBomb = AddPulse(icon.SceneObject, 1f, 1.3f, GameValue.Booster_BombDestoryTime3x3 * 0.5f);
        icon.SceneObject.SetActive(false);
        return root;
    }

    private static SceneObject BuildBombxRocket()
    {
        var root = new SceneObject("EffectBoosterBombxRocket");
        ObjectEffectBoosterBombxRocket effect = root.AddComponent<ObjectEffectBoosterBombxRocket>();
        var aniGo = new SceneObject("Ani", root.Transform);
        AddSprite(aniGo.Transform, "Bomb", "ingame_icon_b_bomb", 112, 112, EffectHeadDepth);
        AddSprite(aniGo.Transform, "Rocket", "ingame_icon_b_rocket_lr", 112, 112, EffectHeadDepth + 1);
        Animator ani = aniGo.AddComponent<Animator>();
        // The state and the clip share AniName, and both sprites are children of the animated
        // object, so they swell and spin as one.
        ani.AddState(ObjectEffectBoosterBombxRocket.AniName, FusionClip());
        effect.m_goAni = ani;
        aniGo.SetActive(false);
        return root;
    }

    /// <summary>The fusion: the pair swells and spins up over the fusion time.</summary>
    private static AnimationClip FusionClip()
    {
        var clip = new AnimationClip(ObjectEffectBoosterBombxRocket.AniName, GameValue.Booster_BombxRocketWaitTime);
        // The key times are fixed and do not follow the clip length, so a change to the wait time
        // calls for moving the keys too. One curve serves both axes, which keeps the pair's
        // proportions.
        var swell = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1.35f), new Keyframe(1.3f, 1.6f));
        clip.AddCurve("", AnimProperty.ScaleX, swell);
        clip.AddCurve("", AnimProperty.ScaleY, swell);
        // 720 degrees is two full turns, at an even pace if the curve is read as a straight line
        // between its two keys.
        clip.AddCurve("", AnimProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.3f, 720f)));
        return clip;
    }

    private static SceneObject BuildMatchBooster()
    {
        var root = new SceneObject("EffectMatchBooster");
        ObjectEffectMatchBooster effect = root.AddComponent<ObjectEffectMatchBooster>();
        effect.m_parentIcon = new SceneObject("Icons", root.Transform);
        // The builder itself is stored, not a finished icon, so the effect can make as many icons
        // as it needs, each under the parent it passes in.
        effect.m_iconTemplate = BuildIconNormal;
        return root;
    }

    private static SceneObject BuildMatchEffectBooster()
    {
        var root = new SceneObject("EffectMatchEffectBooster");
        ObjectEffectMatchEffectBooster effect = root.AddComponent<ObjectEffectMatchEffectBooster>();
        effect.m_parentIcon = new SceneObject("Icons", root.Transform);
        effect.m_iconTemplate = BuildIconBooster;
        return root;
    }

    /// <summary>
    /// Builds one flying icon, inactive and with its position tween off; the light at depth 0 lies
    /// below the icon at depth 1.
    /// </summary>
    public static MatchIconTileNormal BuildIconNormal(Transform? parent)
    {
        var go = new SceneObject("MatchIconTileNormal", parent);
        MatchIconTileNormal icon = go.AddComponent<MatchIconTileNormal>();
        icon.m_iconLightBg = AddSprite(go.Transform, "Light", PlayFxPainter.BoosterGlow, 130, 130, 0);
        icon.m_icon = AddSprite(go.Transform, "Icon", "", (int)GameValue.Tile_IconSizeX, (int)GameValue.Tile_IconSizeY, 1);
        icon.m_tweenPos = go.AddComponent<TweenPosition>();
        icon.m_tweenPos.enabled = false;
        icon.m_trans = go.Transform;
        go.SetActive(false);
        return icon;
    }

    public static MatchIconTileBooster BuildIconBooster(Transform? parent)
    {
        var go = new SceneObject("MatchIconTileBooster", parent);
        MatchIconTileBooster icon = go.AddComponent<MatchIconTileBooster>();
        // The position in this list is the index into m_icons and m_iconTweens: 0 and 1 are the
        // rockets, 2 the bomb, and 3 onwards the discos in tile-colour order, so purple, colour 3,
        // is entry 6. Reordering the list changes which face an index shows.
        string[] faces =
        [
            "ingame_icon_b_rocket_lr", "ingame_icon_b_rocket_ud", "ingame_icon_b_bomb",
            "ingame_icon_b_disco_blue", "ingame_icon_b_disco_green", "ingame_icon_b_disco_orange",
            "ingame_icon_b_disco_purple", "ingame_icon_b_disco_red", "ingame_icon_b_disco_yellow",
        ];
        for (int i = 0; i < faces.Length; i++)
        {
            UISprite s = AddSprite(go.Transform, "Icon" + i, faces[i], (int)GameValue.Tile_IconSizeX, (int)GameValue.Tile_IconSizeY, 1);
            icon.m_icons[i] = s;
            icon.m_iconTweens[i] = AddPulse(s.SceneObject, 1f, 1.15f, 0.15f);
            // All faces share one place and one depth, so they start hidden and only the wanted
            // one should be switched on.
            s.SceneObject.SetActive(false);
        }
        icon.m_tweenPos = go.AddComponent<TweenPosition>();
        icon.m_tweenPos.enabled = false;
        icon.m_trans = go.Transform;
        go.SetActive(false);
        return icon;
    }
}
