/*
 * Builds the object trees of the special tiles in code and registers each builder under a template
 * path. Register pairs a path with a lambda; the lambda calls Build, which makes the common tree
 * and then hands the tile and its face holder to an optional part builder for the sprites and
 * tweens of that kind. AddSprite and Punch are shared tools, and StageTileTemplates uses them and
 * Build for its own pieces. The tweens made here start disabled and the tile reaches them through
 * its fields, so the tile class decides when they play.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// The scene templates of the special tiles: a face over a shadow that shows above normal tiles, and the parts
/// each kind adds (looks by hit points, small starfish, roses, the lamp's light and number, the pearl slots).
/// </summary>
public static class SpecialTileTemplates
{
    /// <summary>
    /// Prefix of the registered paths, with its closing slash; StageTileTemplates builds its paths
    /// from it too.
    /// </summary>
    public const string TileFolder = CSVObjectBase.TemplateFolder + "/Tile/";

    /// <summary>
    /// Higher depths draw over lower ones. The gaps are in use: the lamp's light sits at 4, just
    /// behind the face, and the starfish use 6 and 7 between the face and the overlays.
    /// </summary>
    public const int ShadowDepth = 1;
    public const int FaceDepth = 5;
    public const int OverDepth = 8;

    public const float RippleTime = 0.3f;
    public const float HitPunchTime = 0.2f;

    public static void Register()
    {
        // The same name is given twice, in the path and to Build for the root object, so a rename
        // has to touch both. A null part builder means the common tree is enough.
        Templates.Register(TileFolder + "TileSpecialBox", () =>
            Build<ObjectTileSpecialBox>("TileSpecialBox", (t, _) => t.m_iconSpriteName = ["ingame_icon_s_box00", "ingame_icon_s_box01", "ingame_icon_s_box02"]));
        Templates.Register(TileFolder + "TileSpecialBalloon", () => Build<ObjectTileSpecialBalloon>("TileSpecialBalloon", null));
        Templates.Register(TileFolder + "TileSpecialPumpkin", () => Build<ObjectTileSpecialPumpkin>("TileSpecialPumpkin", BuildPumpkin));
        Templates.Register(TileFolder + "TileSpecialStarfish", () => Build<ObjectTileSpecialStarfish>("TileSpecialStarfish", BuildStarfish));
        Templates.Register(TileFolder + "TileSpecialWave", () =>
            Build<ObjectTileSpecialWave>("TileSpecialWave", (t, h) => t.m_goTcImpact = Punch(h, 1.1f, RippleTime), shadow: false));
        Templates.Register(TileFolder + "TileSpecialRoseBeds", () => Build<ObjectTileSpecialRoseBeds>("TileSpecialRoseBeds", BuildRoseBeds, shadow: false));
        Templates.Register(TileFolder + "TileSpecialMetalBox", () => Build<ObjectTileSpecialMetalBox>("TileSpecialMetalBox", null));
        Templates.Register(TileFolder + "TileSpecialMatroska", () => Build<ObjectTileSpecialMatroska>("TileSpecialMatroska", null));
        Templates.Register(TileFolder + "TileSpecialBeadCurtain", () => Build<ObjectTileSpecialBeadCurtain>("TileSpecialBeadCurtain", null, shadow: false));
        Templates.Register(TileFolder + "TileSpecialBubble", () =>
            Build<ObjectTileSpecialBubble>("TileSpecialBubble", (t, h) => t.m_goTweenNoMatchAni = Punch(h, 1.15f, HitPunchTime), shadow: false));
        Templates.Register(TileFolder + "TileSpecialCage", () =>
            Build<ObjectTileSpecialCage>("TileSpecialCage", (t, h) => t.m_goTweenNoMatchAni = Punch(h, 1.1f, HitPunchTime), shadow: false));
        Templates.Register(TileFolder + "TileSpecialSwirbet", () => Build<ObjectTileSpecialSwirbet>("TileSpecialSwirbet", null));
        Templates.Register(TileFolder + "TileSpecialFlindoChoco", () => Build<ObjectTileSpecialFlindoChoco>("TileSpecialFlindoChoco", BuildFlindoChoco));
        Templates.Register(TileFolder + "TileSpecialLamp", () => Build<ObjectTileSpecialLamp>("TileSpecialLamp", BuildLamp));
        Templates.Register(TileFolder + "TileSpecialPearl", () => Build<ObjectTileSpecialPearl>("TileSpecialPearl", BuildPearl));
    }

    internal static UISprite AddSprite(Transform parent, string name, string sprite, int w, int h, int depth)
    {
        // The sprite gets an object of its own at the parent's origin, so callers set
        // LocalPosition afterwards if it belongs elsewhere.
        var go = new SceneObject(name, parent);
        UISprite s = go.AddComponent<UISprite>();
        s.atlas = GameAtlases.Main;
        s.spriteName = sprite;
        s.SetDimensions(w, h);
        s.depth = depth;
        return s;
    }

    /// <summary>A quick swell and return of an object, as a tween controller's open animation.</summary>
    internal static TweenController Punch(SceneObject go, float scale, float time)
    {
        TweenScale t = go.AddComponent<TweenScale>();
        t.from = Vector3.One;
        t.to = new Vector3(scale, scale, 1f);
        t.duration = time;
        // The curve rises from 0 to 1 at half time and falls back to 0, so the object ends at its
        // normal size. With scale 1.1 and time 0.3 it reaches 1.1 after 0.15 s and is back at 1
        // after 0.3 s.
        t.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        t.enabled = false;
        TweenController c = go.AddComponent<TweenController>();
        c.tweenOpenAnim = new TweenAnimList { tweenScaleList = [t] };
        return c;
    }

    /// <summary>The root with the kind, an icon holder that bounces at landing, the face and (for pieces that stand on tiles) a shadow.</summary>
    internal static SceneObject Build<T>(string name, Action<T, SceneObject>? parts, bool shadow = true) where T : ObjectTileSpecial, new()
    {
        var root = new SceneObject(name);
        T tile = root.AddComponent<T>();
        // Two nested holders keep the scale tweens apart: the shake below scales Icon, with face
        // and shadow together, while part builders punch FaceHolder. On one object both would
        // write the same LocalScale.
        var holder = new SceneObject("Icon", root.Transform);
        tile.m_goTweenDropEndPos = holder.Transform;
        if (shadow)
        {
            var sh = new SceneObject("Shadow", holder.Transform);
            AddSprite(sh.Transform, "ShadowSprite", PlayFxPainter.BoosterShadow, 104, 34, ShadowDepth)
                .Transform.LocalPosition = new Vector3(0f, -46f, 0f);
            tile.m_goShadowParent = sh;
            sh.SetActive(false);
        }
        var faceHolder = new SceneObject("FaceHolder", holder.Transform);
        tile.m_goIcon = AddSprite(faceHolder.Transform, "Face", "", (int)GameValue.Tile_IconSizeX, (int)GameValue.Tile_IconSizeY, FaceDepth);

        TweenScale shake = holder.AddComponent<TweenScale>();
        shake.from = Vector3.One;
        shake.to = new Vector3(1.08f, 1.08f, 1f);
        shake.duration = 0.25f;
        shake.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        shake.enabled = false;
        tile.m_goTweenNoMatch = shake;
        // Runs last so that a part builder finds m_goIcon and the other common fields set;
        // BuildBubbleGum in StageTileTemplates reads m_goIcon.
        parts?.Invoke(tile, faceHolder);
        return root;
    }

    private static void BuildPumpkin(ObjectTileSpecialPumpkin t, SceneObject face)
    {
        t.m_iconSpriteName = ["ingame_icon_s_pumpkin_01", "ingame_icon_s_pumpkin_02", "ingame_icon_s_pumpkin"];
        UISprite glow = AddSprite(face.Transform, "Glow", "ingame_icon_s_pumpkin_glow", 112, 112, OverDepth);
        TweenAlpha a = glow.SceneObject.AddComponent<TweenAlpha>();
        a.from = 0.35f;
        a.to = 1f;
        a.duration = 0.6f;
        // PingPong runs the alpha from 0.35 to 1 in 0.6 s and back again without end. Both the
        // tween and the glow object start off, so the pulse needs both switched on.
        a.style = UITweener.Style.PingPong;
        a.enabled = false;
        t.m_goTweenGlow = a;
        glow.SceneObject.SetActive(false);
    }

    /// <summary>Where the three small starfish lie on their bed.</summary>
    public static readonly Vector3[] StarfishSpots = [new(-24f, 18f, 0f), new(24f, 18f, 0f), new(0f, -22f, 0f)];

    private static void BuildStarfish(ObjectTileSpecialStarfish t, SceneObject face)
    {
        var stars = new List<UISprite>();
        var shadows = new List<UISprite>();
        // One shadow and one star per spot, stored at the same index in both arrays. For spot 0
        // the star lies at (-24, 18) and its shadow at (-21, 13). The shadows share depth 6 and
        // the stars depth 7, so a shadow does not cover a neighbouring star.
        for (int i = 0; i < StarfishSpots.Length; i++)
        {
            UISprite sh = AddSprite(face.Transform, "ChildShadow" + i, "ingame_icon_s_starfish_child_shadow", 52, 52, FaceDepth + 1);
            sh.Transform.LocalPosition = StarfishSpots[i] + new Vector3(3f, -5f, 0f);
            UISprite s = AddSprite(face.Transform, "Child" + i, "ingame_icon_s_starfish_child", 50, 50, FaceDepth + 2);
            s.Transform.LocalPosition = StarfishSpots[i];
            stars.Add(s);
            shadows.Add(sh);
        }
        t.m_go_childStarfish = stars.ToArray();
        t.m_go_childStarfishShadow = shadows.ToArray();
        t.m_goTweenControllerDamaged = Punch(face, 1.1f, HitPunchTime);
    }

    private static void BuildRoseBeds(ObjectTileSpecialRoseBeds t, SceneObject face)
    {
        t.m_goIconRose00 = AddSprite(face.Transform, "Rose00", "", 50, 50, OverDepth);
        t.m_goIconRose00.Transform.LocalPosition = new Vector3(-22f, 14f, 0f);
        t.m_goIconRose01 = AddSprite(face.Transform, "Rose01", "", 46, 46, OverDepth + 1);
        t.m_goIconRose01.Transform.LocalPosition = new Vector3(22f, -14f, 0f);
        t.m_goTcImpact = Punch(face, 1.1f, RippleTime);
    }

    private static void BuildFlindoChoco(ObjectTileSpecialFlindoChoco t, SceneObject face)
    {
        t.m_goIconCrack = AddSprite(face.Transform, "Crack", "ingame_icon_s_flindochoco_crack", 112, 112, OverDepth);
        t.m_goIconCrack.SceneObject.SetActive(false);
        TweenScale s = face.AddComponent<TweenScale>();
        s.from = Vector3.One;
        // Not made with Punch, because x and y differ: the face reaches 1.12 wide and 0.9 high
        // after 0.1 s, then returns.
        s.to = new Vector3(1.12f, 0.9f, 1f);
        s.duration = HitPunchTime;
        s.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        s.enabled = false;
        TweenController c = face.AddComponent<TweenController>();
        // The open and the close list hold the same tween, so a change to its duration or curve
        // alters both.
        c.tweenOpenAnim = new TweenAnimList { tweenScaleList = [s] };
        c.tweenCloseAnim = new TweenAnimList { tweenScaleList = [s] };
        t.m_goTweenControlloerBroken = c;
    }

    private static void BuildLamp(ObjectTileSpecialLamp t, SceneObject face)
    {
        t.m_goIconGlow = AddSprite(face.Transform, "Light", "", 112, 112, FaceDepth - 1);
        t.m_goIconDuration = AddSprite(face.Transform, "Count", "", 34, 44, OverDepth);
        t.m_goIconDuration.Transform.LocalPosition = new Vector3(0f, -10f, 0f);
        t.m_goTweenDamage00 = Punch(face, 1.08f, HitPunchTime);
        // The second punch gets its own object, since the first already scales the face. The light
        // sprite moves under it with its local position kept, and as LightPunch sits at the face's
        // origin the light stays in place.
        var light = new SceneObject("LightPunch", face.Transform);
        t.m_goTweenDamage01 = Punch(light, 1.2f, 0.35f);
        t.m_goIconGlow.Transform.SetParent(light.Transform, false);
    }

    /// <summary>Slot places of a shell of five pearls and of four.</summary>
    public static readonly Vector3[] PearlSlots5 = [new(-30f, 6f, 0f), new(30f, 6f, 0f), new(-15f, -20f, 0f), new(15f, -20f, 0f), new(0f, 18f, 0f), new(0f, 0f, 0f)];
    public static readonly Vector3[] PearlSlots4 = [new(-20f, 12f, 0f), new(20f, 12f, 0f), new(-20f, -16f, 0f), new(20f, -16f, 0f), new(0f, 0f, 0f), new(0f, 0f, 0f)];

    private static void BuildPearl(ObjectTileSpecialPearl t, SceneObject face)
    {
        var sprites = new List<UISprite>();
        // The slots are left at the face's origin; the tile receives the position tables along
        // with the sprites.
        for (int i = 0; i < ObjectTileSpecialPearl.SlotCount - 1; i++)
        {
            var holder = new SceneObject("Slot" + i, face.Transform);
            var inner = new SceneObject("Pearl", holder.Transform);
            sprites.Add(AddSprite(inner.Transform, "Sprite", "", 30, 30, OverDepth));
        }
        t.m_goSpriteChild = sprites.ToArray();
        // These are the shared static arrays, not copies, so writing into one through a tile would
        // change it for other pearl tiles too.
        t.m_posCountItem5 = PearlSlots5;
        t.m_posCountItem4 = PearlSlots4;
        t.m_goTweenControllerPearl = Punch(face, 1.06f, HitPunchTime);
    }
}
