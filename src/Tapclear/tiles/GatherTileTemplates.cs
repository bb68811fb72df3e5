/*
 * Puts together the spring doll, ice wall, Halloween piece, dynamite and present boxes, and
 * registers one factory per resource key. SpecialTileTemplates.Build is given a builder, which
 * receives the tile and its face object, hangs children on the face and fills the tile's fields.
 * Motions that can overlap are mostly given nested objects of their own, so one does not overwrite
 * another. Sprite, Child, Move, Scale and Counter are the shared building steps, and their tweens
 * start disabled. Both box builders call BoxParent first, since everything else in a box hangs on
 * the object it returns.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// The templates of the charge-fed and grouped pieces: the spring doll (head, spring and body on a compress
/// object laid out by direction, with its count), the ice wall (frame, emblem, tint, counter), the Halloween
/// frame, the dynamite with its fuse stages, and the present boxes.
/// </summary>
public static class GatherTileTemplates
{
    /// <summary>
    /// The three heights are measured from the doll's feet along its own y axis, so they hold for
    /// each direction the doll is turned to.
    /// </summary>
    public const float DollBodyY = 46f;
    public const float DollSpringBaseY = 84f;
    /// <summary>
    /// Lies 91 above the spring's base; the head's tween moves it relative to this point.
    /// </summary>
    public const float DollHeadBaseY = 175f;

    public static void Register()
    {
        string folder = SpecialTileTemplates.TileFolder;
        Templates.Register(folder + "TileSpecialSpringDoll", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialSpringDoll>("TileSpecialSpringDoll", BuildDoll, shadow: false));
        Templates.Register(folder + "TileSpecialIceWall", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialIceWall>("TileSpecialIceWall", BuildIceWall, shadow: false));
        Templates.Register(folder + "TileSpecialHalloween", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialHalloween>("TileSpecialHalloween", BuildHalloween, shadow: false));
        Templates.Register(folder + "TileSpecialDynamite", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialDynamite>("TileSpecialDynamite", BuildDynamite));
        // The plain box key is served by the rocket box: a box always holds a booster.
        Templates.Register(folder + "TileSpecialPresentBox", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialPresentBoxRocket>("TileSpecialPresentBox", (t, f) => BuildBox(t, f, GatherTilePainter.PresentBox)));
        // The rocket and bomb boxes differ from the plain one in their body sprite; the lambdas
        // exist to pass that name to BuildBox.
        Templates.Register(folder + "TileSpecialPresentBoxRocket", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialPresentBoxRocket>("TileSpecialPresentBoxRocket", (t, f) => BuildBox(t, f, GatherTilePainter.PresentBox + "_rocket")));
        Templates.Register(folder + "TileSpecialPresentBoxBomb", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialPresentBoxBomb>("TileSpecialPresentBoxBomb", (t, f) => BuildBox(t, f, GatherTilePainter.PresentBox + "_bomb")));
        // The disco box has its own builder because it has wrap layers and glows instead of a lid.
        Templates.Register(folder + "TileSpecialPresentBoxDisco", () =>
            SpecialTileTemplates.Build<ObjectTileSpecialPresentBoxDisco>("TileSpecialPresentBoxDisco", BuildDiscoBox));
    }

    private static UISprite Sprite(SceneObject parent, string name, string sprite, int w, int h, int depth) =>
        SpecialTileTemplates.AddSprite(parent.Transform, name, sprite, w, h, depth);

    /// <summary>
    /// The position is relative to the parent, so a child moves, turns and scales with it.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 pos)
    {
        var go = new SceneObject(name, parent.Transform);
        go.Transform.LocalPosition = pos;
        return go;
    }

    /// <summary>The board's baked counter glyphs ("ingame_ui_count_0" to "_9"), as the lamp's count shows them.</summary>
    public const string CountGlyphTag = "ingame_ui_count_";
    /// <summary>Drawn glyph size against the painted one, and the overlap of neighbouring glyphs' outlines.</summary>
    public const float CountGlyphScale = 0.65f;
    public const int CountGlyphMargin = -6;

    /// <summary>
    /// A count in image-number glyphs, centred on its object; the glyphs of two digits are made with the template,
    /// so counts up to 99 lay out without making objects.
    /// </summary>
    internal static UIImageLabel Counter(SceneObject parent, string name, Vector3 pos, int depth)
    {
        SceneObject go = Child(parent, name, pos);
        UIImageLabel label = go.AddComponent<UIImageLabel>();
        label.m_parent = go;
        label.m_tag = CountGlyphTag;
        label.m_depth = depth;
        label.m_pivot = UIImageLabel.Pivot.Center;
        label.m_margin = CountGlyphMargin;
        // The glyph object is the pattern the label uses for its digits.
        SceneObject glyph = Child(go, "Glyph", Vector3.Zero);
        UIImageChar ch = glyph.AddComponent<UIImageChar>();
        ch.m_goSprite = Sprite(glyph, "Face", CountGlyphTag + "0", 28, 36, depth);
        ch.m_spriteScale = CountGlyphScale;
        // Switched off only after its parts are in place, so that the pattern itself is not drawn
        // beside the count.
        glyph.SetActive(false);
        label.m_template = glyph;
        // Has to come last: the tag, depth, margin and template set above must be known when the
        // two digits are made.
        label.SetText("00");
        return label;
    }

    /// <summary>
    /// Returns the tween disabled; callers keep the result, because an object can carry several, as
    /// the doll's head and spring do.
    /// </summary>
    private static TweenPosition Move(SceneObject go, Vector3 from, Vector3 to, float time, UITweener.Method method = UITweener.Method.Linear)
    {
        TweenPosition t = go.AddComponent<TweenPosition>();
        t.from = from;
        t.to = to;
        t.duration = time;
        t.method = method;
        t.enabled = false;
        return t;
    }

    /// <summary>
    /// Goes one way from start to end. Callers that want a there-and-back motion set an
    /// animationCurve afterwards, as the dynamite and the box landing do.
    /// </summary>
    private static TweenScale Scale(SceneObject go, Vector3 from, Vector3 to, float time, UITweener.Method method = UITweener.Method.Linear)
    {
        TweenScale t = go.AddComponent<TweenScale>();
        t.from = from;
        t.to = to;
        t.duration = time;
        t.method = method;
        t.enabled = false;
        return t;
    }

    /// <summary>
    /// The doll stands on the compress object, feet at its origin and head up its y axis: the body, a spring
    /// that shortens and a head that presses down. The face sprite draws nothing itself and carries the parts.
    /// </summary>
    private static void BuildDoll(ObjectTileSpecialSpringDoll t, SceneObject face)
    {
        UISprite icon = t.m_goIcon!;
        // Disables the sprite component, not its object; switching the object off would hide the
        // whole doll hanging under it.
        icon.Enabled = false;
        // The nesting is Direction, Wobble, Damage, then the parts: one level for turning the
        // doll, one for the dip of the release and one holding the compressed parts.
        SceneObject dir = Child(icon.SceneObject, "Direction", Vector3.Zero);
        t.m_goTransDirection = dir.Transform;
        SceneObject wobble = Child(dir, "Wobble", Vector3.Zero);
        SceneObject damage = Child(wobble, "Damage", Vector3.Zero);

        // Depths rise from body to spring to head, so the head covers the spring's top and the
        // spring covers the body.
        t.m_goBottomIcon = Sprite(damage, "Body", "", GatherTilePainter.DollBodyWidth, GatherTilePainter.DollBodyHeight, SpecialTileTemplates.FaceDepth);
        t.m_goBottomIcon.Transform.LocalPosition = new Vector3(0f, DollBodyY, 0f);
        // The base holds the resting height, so positions given to the spring inside it are
        // offsets from there. The head is split the same way.
        SceneObject springBase = Child(damage, "SpringBase", new Vector3(0f, DollSpringBaseY, 0f));
        SceneObject spring = Child(springBase, "Spring", new Vector3(0f, ObjectTileSpecialSpringDoll.const_position_default_spring, 0f));
        // Raised by half its height, the sprite has its lower edge at the spring's origin. Scaling
        // the spring to half its height therefore lowers the top while the foot stays put.
        Sprite(spring, "SpringSprite", GatherTilePainter.DollSpring, GatherTilePainter.DollSpringWidth, GatherTilePainter.DollSpringHeight,
            SpecialTileTemplates.FaceDepth + 1).Transform.LocalPosition = new Vector3(0f, GatherTilePainter.DollSpringHeight * 0.5f, 0f);
        SceneObject headBase = Child(damage, "HeadBase", new Vector3(0f, DollHeadBaseY, 0f));
        SceneObject head = Child(headBase, "Head", Vector3.Zero);
        t.m_goTopIcon = Sprite(head, "HeadSprite", "", GatherTilePainter.DollHeadSize, GatherTilePainter.DollHeadSize, SpecialTileTemplates.FaceDepth + 2);

        // Start and end are equal in all three, so the depth of a compression has to be written
        // through these fields before playing them.
        t.m_goTpHead = Move(head, Vector3.Zero, Vector3.Zero, 0.2f, UITweener.Method.EaseOut);
        t.m_goTpSpring = Move(spring, Vector3.Zero, Vector3.Zero, 0.2f, UITweener.Method.EaseOut);
        t.m_goTsSpring = Scale(spring, Vector3.One, Vector3.One, 0.2f, UITweener.Method.EaseOut);
        TweenController compress = damage.AddComponent<TweenController>();
        compress.tweenOpenAnim = new TweenAnimList { tweenPositionList = [t.m_goTpHead, t.m_goTpSpring], tweenScaleList = [t.m_goTsSpring] };
        t.m_goTcDamage = compress;

        // The release: head and spring spring back up while the doll shivers.
        float time = ObjectTileSpecialSpringDoll.PreheatTime;
        // The head and spring tweens of the release also have equal ends, but no tile field holds
        // them. Code that sets them through the preheat controller's lists depends on the order
        // used below: head, dip, spring.
        TweenPosition headUp = Move(head, Vector3.Zero, Vector3.Zero, time, UITweener.Method.BounceOut);
        // Starts 8 below the resting place and rises to it, so the doll ends where it stood.
        TweenPosition dip = Move(wobble, new Vector3(0f, -8f, 0f), Vector3.Zero, time, UITweener.Method.EaseIn);
        TweenPosition springUp = Move(spring, Vector3.Zero, Vector3.Zero, time, UITweener.Method.BounceOut);
        TweenScale springOut = Scale(spring, Vector3.One, Vector3.One, time, UITweener.Method.BounceOut);
        TweenRotation shiver = icon.SceneObject.AddComponent<TweenRotation>();
        // The curve value 0.5 is the middle of the range, upright. The angle runs 0, 6, -6, 6, -6,
        // 0 degrees at each fifth of the time, so the shiver begins and ends without a jump.
        shiver.from = new Vector3(0f, 0f, -6f);
        shiver.to = new Vector3(0f, 0f, 6f);
        shiver.duration = time;
        shiver.animationCurve = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.2f, 1f), new Keyframe(0.4f, 0f),
            new Keyframe(0.6f, 1f), new Keyframe(0.8f, 0f), new Keyframe(1f, 0.5f));
        shiver.enabled = false;
        TweenController preheat = wobble.AddComponent<TweenController>();
        preheat.tweenOpenAnim = new TweenAnimList
        {
            tweenPositionList = [headUp, dip, springUp],
            tweenScaleList = [springOut],
            tweenRotationList = [shiver],
        };
        t.m_goTcPreheat = preheat;

        // Hangs on the face and not under Direction, so turning or compressing the doll does not
        // turn or squash the number.
        t.m_goIlCount = Counter(face, "Count", Vector3.Zero, 9);
    }

    private static void BuildIceWall(ObjectTileSpecialIceWall t, SceneObject face)
    {
        // From back to front by depth: frame, tint, count. The frame lies one below the face
        // depth, the tint two above it and the count three above, so the tint does not colour the
        // number.
        t.m_goFrame = Sprite(face, "Frame", GatherTilePainter.IceWallFrame, (int)GameValue.Tile_SizeX, (int)GameValue.Tile_SizeY, SpecialTileTemplates.FaceDepth - 1);
        // Also puts the frame first among the face's children, to agree with its depth.
        t.m_goFrame.Transform.SetSiblingIndex(0);
        t.m_goColor = Sprite(face, "Tint", GatherTilePainter.IceWallTint, (int)GameValue.Tile_SizeX, (int)GameValue.Tile_SizeY, SpecialTileTemplates.FaceDepth + 2);
        // The count belongs to the icon's object, 36 below its centre, and so moves with the icon.
        t.m_goDuration = Counter(t.m_goIcon!.SceneObject, "Count", new Vector3(0f, -36f, 0f), SpecialTileTemplates.FaceDepth + 3);
    }

    private static void BuildHalloween(ObjectTileSpecialHalloween t, SceneObject face)
    {
        // The order matters, because the tile picks by index: the two numbered sprites come first
        // and the plain name is last, at index 2.
        t.m_iconSpriteName = [GatherTilePainter.Halloween + "_00", GatherTilePainter.Halloween + "_01", GatherTilePainter.Halloween];
        t.m_goTcDamage = SpecialTileTemplates.Punch(face, 1.12f, SpecialTileTemplates.HitPunchTime);
    }

    private static void BuildDynamite(ObjectTileSpecialDynamite t, SceneObject face)
    {
        SceneObject parent = Child(face, "FuseIcon", new Vector3(16f, 38f, 0f));
        t.m_goIconParent = parent;
        t.m_goFuse = Sprite(parent, "Fuse", GatherTilePainter.DynamiteFusePrefix + "0", 56, 56, SpecialTileTemplates.OverDepth);
        // The names follow FuseStages while the tweens below follow IconType.Max, so a new stage
        // has to be added to both.
        var names = new string[GatherTilePainter.FuseStages];
        for (int i = 0; i < names.Length; i++)
            names[i] = GatherTilePainter.DynamiteFusePrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        t.m_fuseSpriteName = names;
        var tweens = new TweenController?[(int)ObjectTileSpecialDynamite.IconType.Max];
        for (int i = 0; i < tweens.Length; i++)
        {
            // All pops scale the same fuse sprite, but each stage has its controller on an object
            // of its own, so a stage can be played by index.
            SceneObject holder = Child(parent, "Stage" + i, Vector3.Zero);
            // Stage 0 scales from one to one and so shows no pop; later stages reach 1.35 after
            // 0.125 s and are back at 0.25 s.
            float swell = i == 0 ? 1f : 1.35f;
            TweenScale pop = Scale(t.m_goFuse.SceneObject, Vector3.One, new Vector3(swell, swell, 1f), 0.25f);
            pop.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
            TweenController tc = holder.AddComponent<TweenController>();
            tc.tweenOpenAnim = new TweenAnimList { tweenScaleList = [pop] };
            tweens[i] = tc;
        }
        t.m_goIconTween = tweens;
    }

    /// <summary>Length of the present box's landing squash.</summary>
    public const float BoxLandingTime = 0.35f;

    /// <summary>
    /// The box stands on a landing object at its bottom edge, so that its landing squashes it onto the cell's
    /// floor (wider and lower), stretches it up a little and settles.
    /// </summary>
    private static SceneObject BoxParent(ObjectTileSpecialPresentBox t, SceneObject face)
    {
        // The offsets of minus and plus half a tile cancel out, so the box stays centred on the
        // face while its landing object has its origin on the bottom edge.
        const float half = TilePainter.TileSize * 0.5f;
        SceneObject landing = Child(face, "Landing", new Vector3(0f, -half, 0f));
        SceneObject parent = Child(landing, "Box", new Vector3(0f, half, 0f));
        t.m_goIconParent = parent;
        // The hit punch scales the inner object and the landing scales the outer one, so a hit
        // during a landing does not disturb it.
        t.m_goTcDamage00 = SpecialTileTemplates.Punch(parent, 1.12f, SpecialTileTemplates.HitPunchTime);
        TweenScale squash = Scale(landing, Vector3.One, new Vector3(1.16f, 0.78f, 1f), BoxLandingTime);
        // At 0.0875 s the box is 1.16 wide and 0.78 high. The value -0.4 at 0.21 s goes past the
        // start: width 1 - 0.4 x 0.16 = 0.936, height 1 + 0.4 x 0.22 = 1.088. A small dip to 0.978
        // high follows before it settles at 1.
        squash.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.6f, -0.4f),
            new Keyframe(0.85f, 0.1f), new Keyframe(1f, 0f));
        TweenController drop = landing.AddComponent<TweenController>();
        drop.tweenOpenAnim = new TweenAnimList { tweenScaleList = [squash] };
        t.m_goTcDrop = drop;
        return parent;
    }

    private static void BuildBox(ObjectTileSpecialPresentBox t, SceneObject face, string body)
    {
        SceneObject parent = BoxParent(t, face);
        Sprite(parent, "Body", body, TilePainter.TileSize, TilePainter.TileSize, SpecialTileTemplates.FaceDepth);
        // The lid has an object of its own 28 above the centre, so its punch scales it in place
        // without moving the body.
        SceneObject lid = Child(parent, "Lid", new Vector3(0f, 28f, 0f));
        t.m_goIconCap = Sprite(lid, "LidSprite", GatherTilePainter.PresentLid3, TilePainter.TileSize, 52, SpecialTileTemplates.FaceDepth + 1);
        t.m_goTcDamage01 = SpecialTileTemplates.Punch(lid, 1.2f, SpecialTileTemplates.HitPunchTime);
    }

    private static void BuildDiscoBox(ObjectTileSpecialPresentBoxDisco t, SceneObject face)
    {
        SceneObject parent = BoxParent(t, face);
        // One glow per colour in ParticleColors, with the same index, so the table's length
        // decides how many are made.
        var glows = new SceneObject?[ParticleColors.Length];
        for (int c = 0; c < glows.Length; c++)
        {
            UISprite g = Sprite(parent, "Glow" + c, GatherTilePainter.PresentGlow, 120, 120, SpecialTileTemplates.FaceDepth - 1);
            // The glows share one sprite and differ only in tint.
            g.color = ParticleColors[c];
            glows[c] = g.SceneObject;
        }
        t.m_goGlowColor = glows;
        t.m_goIconColor = Sprite(parent, "Disco", "ingame_icon_b_disco_blue", 80, 80, SpecialTileTemplates.FaceDepth);
        // The three wrap layers share one depth in front of the disco icon, with the glows behind
        // it; the number in the sprite name is the layer's index.
        var layers = new SceneObject?[3];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = Sprite(parent, "Wrap" + i, GatherTilePainter.PresentWrapPrefix + i, TilePainter.TileSize, TilePainter.TileSize, SpecialTileTemplates.FaceDepth + 1).SceneObject;
        t.m_goIconBox = layers;
        t.m_goTcInit = SpecialTileTemplates.Punch(parent, 1.06f, 0.3f);
        // Both punches scale the same icon, the second more strongly (1.3 against 1.15), and each
        // has its own field so the tile can choose.
        t.m_goTcDamage01 = SpecialTileTemplates.Punch(t.m_goIconColor.SceneObject, 1.15f, SpecialTileTemplates.HitPunchTime);
        t.m_goTcDamage02 = SpecialTileTemplates.Punch(t.m_goIconColor.SceneObject, 1.3f, SpecialTileTemplates.HitPunchTime);
    }

    /// <summary>
    /// The position in this table is the colour's index in m_goGlowColor: blue, green, orange,
    /// purple, red, yellow. Reordering it changes which glow an index lights.
    /// </summary>
    private static readonly Color[] ParticleColors =
    [
        new(0.25f, 0.55f, 1f), new(0.35f, 0.85f, 0.3f), new(1f, 0.6f, 0.15f),
        new(0.7f, 0.35f, 0.95f), new(0.95f, 0.25f, 0.3f), new(1f, 0.85f, 0.15f),
    ];
}
