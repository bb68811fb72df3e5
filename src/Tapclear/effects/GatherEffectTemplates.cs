/*
 * Builds effect objects in code and registers the functions that make them, under a path or an
 * effect type. Register is the entry point; it stores functions, not finished objects, so each
 * call of one makes a fresh object. The Build methods create a root with its controlling component
 * and fill that component's fields with sprites, tweens and particles, which are left disabled or
 * inactive until something starts them. ChargeBall, Sparks, Pieces, Opening and JumpDust return
 * detached content roots, and an EffectParticle given such a function as its template puts the
 * result under itself.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Fx = Tapclear.Board.GameValue.EffectType;

namespace Tapclear.Effects;

/// <summary>
/// The templates of the spring doll's jump, the charge ball in six colours and the present box's booster, and
/// the particles of these kinds: the doll's compress spark, the charge balls, the jump's dust and trail, the
/// Halloween frame's burst, the dynamite's blasts and the boxes' openings.
/// </summary>
public static class GatherEffectTemplates
{
    /// <summary>
    /// The lowest depth used in these templates. Parts that must cover it add to it: the doll's
    /// spring is at 13 and its head at 14, and the boosters' caps are at 13.
    /// </summary>
    public const int IconDepth = 12;

    private static readonly Color Spark = new(1f, 0.92f, 0.55f);
    private static readonly Color Dust = new(0.95f, 0.9f, 0.82f, 0.7f);
    private static readonly Color Wood = new(0.72f, 0.48f, 0.24f);
    private static readonly Color Pumpkin = new(1f, 0.55f, 0.12f);
    private static readonly Color Ribbon = new(1f, 0.82f, 0.23f);
    private static readonly Color Paper = new(0.91f, 0.29f, 0.42f);

    public static void Register()
    {
        Templates.Register(SpecialEffectTemplates.EffectFolder + "EffectLineAttackSpringDoll", BuildLineAttack);
        Templates.Register(CSVObjectBase.TemplateFolder + "/Event/EventTileCharge", BuildCharge);
        Templates.Register(CSVObjectBase.TemplateFolder + "/Event/EventTileGeneratePresentBoxBooster", BuildBoxBooster);

        Color[] tile = ParticleTemplates.TileColors;
        for (int c = 0; c < 6; c++)
        {
            // A copy per pass, because the lambda runs later and a for loop has a single variable:
            // without it, each function would read c as 6. The sum with Blue also needs the six
            // types to be consecutive and in the order of TileColors.
            int color = c;
            ParticleTemplates.Add(Fx.TileSpringDollDamageBallBlue + color, true, 0f, () => ChargeBall(tile[color]));
        }
        ParticleTemplates.Add(Fx.EffectTileSpringDollDamage, false, 0f, () => Sparks(Spark, 12, 260f));
        ParticleTemplates.Add(Fx.TileHalloweenDestroy, false, 0f, () => Pieces(SpecialFxPainter.WoodChip, Wood, Pumpkin, 18, 520f));
        ParticleTemplates.Add(Fx.EffectDynamiteDestroy00, false, 0f, () => ParticleTemplates.Blast(2f));
        ParticleTemplates.Add(Fx.EffectDynamiteDestroy01, false, 0f, () => ParticleTemplates.Blast(1.5f));
        ParticleTemplates.Add(Fx.EffectPresentBoxRocket00, false, 0f, () => Pieces(SpecialFxPainter.Petal, Paper, Ribbon, 8, 300f));
        ParticleTemplates.Add(Fx.EffectPresentBoxRocket01, false, 0f, () => Pieces(SpecialFxPainter.Petal, Paper, Ribbon, 10, 340f));
        ParticleTemplates.Add(Fx.EffectPresentBoxRocket02, false, 0f, () => Opening(new Color(0.23f, 0.55f, 0.94f)));
        ParticleTemplates.Add(Fx.EffectPresentBoxBomb02, false, 0f, () => Opening(new Color(0.54f, 0.29f, 0.85f)));
        ParticleTemplates.Add(Fx.EffectPresentBoxDisco00, false, 0f, () => Pieces(SpecialFxPainter.Bead, new Color(0.85f, 0.95f, 1f), Color.white, 10, 320f));
        ParticleTemplates.Add(Fx.EffectPresentBoxDisco01, false, 0f, () => Opening(new Color(0.85f, 0.95f, 1f)));
    }

    /// <summary>
    /// Width and height come from the caller, so a picture is drawn at that size whatever its own
    /// is. The name is looked up in the main atlas.
    /// </summary>
    private static UISprite Sprite(SceneObject parent, string name, string sprite, int w, int h, int depth)
    {
        var go = new SceneObject(name, parent.Transform);
        UISprite s = go.AddComponent<UISprite>();
        s.atlas = GameAtlases.Main;
        s.spriteName = sprite;
        s.SetDimensions(w, h);
        s.depth = depth;
        return s;
    }

    /// <summary>
    /// The position is local to the parent, so the child follows when the parent moves.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 pos)
    {
        var go = new SceneObject(name, parent.Transform);
        go.Transform.LocalPosition = pos;
        return go;
    }

    private static EffectParticle Particle(SceneObject parent, string name, bool looping, Func<SceneObject> content)
    {
        var go = new SceneObject(name, parent.Transform);
        EffectParticle p = go.AddComponent<EffectParticle>();
        // The content is given as a function; EffectParticle.LoadTemplate calls it and puts the
        // result under the new object.
        p.m_template = content;
        p.m_isLooping = looping;
        // Created switched off; the object has to be activated before its playback can show.
        go.SetActive(false);
        return p;
    }

    /// <summary>
    /// The jump: a mover carries one anchor per direction, placed and turned where the doll's feet stood, and the
    /// doll's picture hung under the anchor of the jump.
    /// </summary>
    private static SceneObject BuildLineAttack()
    {
        var root = new SceneObject("EffectLineAttackSpringDoll");
        ObjectEffectLineAttackSpringDoll e = root.AddComponent<ObjectEffectLineAttackSpringDoll>();
        // The move runs on this child, not on the root, so the root can be placed on the board
        // while the mover's local position changes. Anchors and dust hang under it and travel
        // along.
        SceneObject mover = Child(root, "Move", Vector3.Zero);
        TweenPosition move = mover.AddComponent<TweenPosition>();
        move.method = UITweener.Method.EaseIn;
        // Left disabled, as its end points and duration are not set here.
        move.enabled = false;
        e.m_goTweenPos = move;

        // A quarter turn counterclockwise makes a picture that points up point left. Down mirrors
        // it in y instead of turning it, and Right mirrors first and then turns: up (0, 1) becomes
        // (0, -1) and then (1, 0).
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // Each anchor is offset against its direction of travel: Up lies 174 below the mover, Down
        // 70 above, Left 170 to the right and Right 56 to the left.
        e.m_goPositionUp = Child(mover, "Up", new Vector3(0f, -174f, 0f));
        e.m_goPositionDown = Child(mover, "Down", new Vector3(0f, 70f, 0f));
        e.m_goPositionDown.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        e.m_goPositionLeft = Child(mover, "Left", new Vector3(170f, 0f, 0f));
        e.m_goPositionLeft.Transform.LocalRotation = quarter;
        e.m_goPositionRight = Child(mover, "Right", new Vector3(-56f, 0f, 0f));
        e.m_goPositionRight.Transform.LocalRotation = quarter;
        e.m_goPositionRight.Transform.LocalScale = new Vector3(1f, -1f, 1f);

        // Begins under the Up anchor. Body, spring, head and the stretch tween belong to this one
        // object, so moving it to another anchor takes them along and gives them that anchor's
        // turn and mirroring.
        SceneObject doll = Child(e.m_goPositionUp, "Doll", Vector3.Zero);
        e.m_goIconBottom = Sprite(doll, "Body", "", Assets.GatherTilePainter.DollBodyWidth, Assets.GatherTilePainter.DollBodyHeight, IconDepth);
        e.m_goIconBottom.Transform.LocalPosition = new Vector3(0f, Tiles.GatherTileTemplates.DollBodyY, 0f);
        // Drawn 20 taller than the painter's spring and set 34 above its base height, between the
        // body and the head in depth.
        Sprite(doll, "Spring", Assets.GatherTilePainter.DollSpring, Assets.GatherTilePainter.DollSpringWidth, Assets.GatherTilePainter.DollSpringHeight + 20, IconDepth + 1)
            .Transform.LocalPosition = new Vector3(0f, Tiles.GatherTileTemplates.DollSpringBaseY + 34f, 0f);
        e.m_goIconTop = Sprite(doll, "Head", "", Assets.GatherTilePainter.DollHeadSize, Assets.GatherTilePainter.DollHeadSize, IconDepth + 2);
        e.m_goIconTop.Transform.LocalPosition = new Vector3(0f, Tiles.GatherTileTemplates.DollHeadBaseY + 12f, 0f);
        TweenScale stretch = doll.AddComponent<TweenScale>();
        // Goes from wide and low to narrow and tall in 0.2 s: a height of 100 would run from 85 to
        // 112. It scales the doll alone, not the mover's path or the dust.
        stretch.from = new Vector3(1.1f, 0.85f, 1f);
        stretch.to = new Vector3(0.92f, 1.12f, 1f);
        stretch.duration = 0.2f;
        stretch.method = UITweener.Method.EaseOut;
        stretch.enabled = false;
        TweenController tc = doll.AddComponent<TweenController>();
        tc.tweenOpenAnim = new TweenAnimList { tweenScaleList = [stretch] };
        e.m_goTcAnimation = tc;

        // Both dust effects are children of the mover, not of the doll, so the doll's stretch and
        // its anchor's mirroring don't distort them.
        e.m_goEpJumpUD = Particle(mover, "JumpUD", false, () => JumpDust(true));
        e.m_goEpJumpLR = Particle(mover, "JumpLR", false, () => JumpDust(false));
        return root;
    }

    /// <summary>The ball flies straight, faster towards its end; one ball of each colour, the dying tile's shown.</summary>
    private static SceneObject BuildCharge()
    {
        var root = new SceneObject("EventTileCharge");
        ObjectEventTileCharge e = root.AddComponent<ObjectEventTileCharge>();
        // The tween sits on the root, so whichever ball is shown moves with it.
        TweenPosition tween = root.AddComponent<TweenPosition>();
        tween.method = UITweener.Method.EaseIn;
        tween.enabled = false;
        e.m_goTweenPos = tween;
        Color[] tile = ParticleTemplates.TileColors;
        // Sized by TileColors, so a colour's index is also the index of its ball, and a change in
        // the number of colours carries through.
        var balls = new EffectParticle[tile.Length];
        for (int c = 0; c < balls.Length; c++)
        {
            int color = c;
            // Looping with no time limit, so EffectParticle's LateUpdate doesn't hide the ball by
            // itself; it ends when it is stopped or switched off. The colour is copied for the
            // lambda as in Register.
            balls[c] = Particle(root, "Ball" + c, true, () => ChargeBall(tile[color]));
        }
        e.m_goEpDamageBall = balls;
        return root;
    }

    /// <summary>
    /// Builds the three boosters side by side in one object, each in its own group with a cap and a
    /// rise animation. The cap is a child of the group and so rises and scales with the icon.
    /// </summary>
    private static SceneObject BuildBoxBooster()
    {
        var root = new SceneObject("EventTileGeneratePresentBoxBooster");
        ObjectEventTileGeneratePresentBoxBooster e = root.AddComponent<ObjectEventTileGeneratePresentBoxBooster>();

        SceneObject rocket = Child(root, "Rocket", Vector3.Zero);
        e.m_goRocketGroup = rocket;
        // Both directions have the same place, size and depth, and are handed over separately so
        // that one can be shown without the other.
        e.m_goSpRocketLR = Sprite(rocket, "RocketLR", "ingame_icon_b_rocket_lr", 112, 112, IconDepth).SceneObject;
        e.m_goSpRocketUD = Sprite(rocket, "RocketUD", "ingame_icon_b_rocket_ud", 112, 112, IconDepth).SceneObject;
        e.m_goRocketCap = Sprite(rocket, "Cap", Assets.GatherTilePainter.PresentLid3, 112, 52, IconDepth + 1).SceneObject;
        e.m_goTcRocket = Rise(rocket);

        SceneObject bomb = Child(root, "Bomb", Vector3.Zero);
        e.m_goBombGroup = bomb;
        Sprite(bomb, "Bomb", "ingame_icon_b_bomb", 112, 112, IconDepth);
        e.m_goBombCap = Sprite(bomb, "Cap", Assets.GatherTilePainter.PresentLid3, 112, 52, IconDepth + 1).SceneObject;
        e.m_goTcBomb = Rise(bomb);

        SceneObject disco = Child(root, "Disco", Vector3.Zero);
        e.m_goDiscoGroup = disco;
        e.m_goSpDisco = [Sprite(disco, "Disco", "ingame_icon_b_disco_blue", 112, 112, IconDepth)];
        // This wrap is as large as the icon, 112 by 112, and covers it whole, where the lid on the
        // rocket and the bomb is a strip 52 high.
        e.m_goDiscoCap = Sprite(disco, "Cap", Assets.GatherTilePainter.PresentWrapPrefix + "2", 112, 112, IconDepth + 1).SceneObject;
        e.m_goTcDisco = Rise(disco);
        return root;
    }

    /// <summary>The booster pops up out of the box and settles back on its cell.</summary>
    private static TweenController Rise(SceneObject group)
    {
        TweenScale pop = group.AddComponent<TweenScale>();
        pop.from = new Vector3(0.3f, 0.3f, 1f);
        pop.to = Vector3.One;
        // The scale and the height tween share this duration, so they end together.
        pop.duration = ObjectEventTileGeneratePresentBoxBooster.LockTime;
        pop.method = UITweener.Method.BounceOut;
        pop.enabled = false;
        TweenPosition up = group.AddComponent<TweenPosition>();
        up.from = Vector3.Zero;
        up.to = Vector3.Zero;
        up.duration = ObjectEventTileGeneratePresentBoxBooster.LockTime;
        // The curve returns to 0, which makes the target the top of the hop and not its end. With
        // a target 40 up, the group is at 40 after 0.4 of the time and back at 0 at the end.
        up.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0f));
        up.from = Vector3.Zero;
        up.to = new Vector3(0f, 40f, 0f);
        up.enabled = false;
        TweenController tc = group.AddComponent<TweenController>();
        tc.tweenOpenAnim = new TweenAnimList { tweenScaleList = [pop], tweenPositionList = [up] };
        return tc;
    }

    /// <summary>A glowing ball with a trail of its colour left behind in world space.</summary>
    private static SceneObject ChargeBall(Color tint)
    {
        var root = new SceneObject("ChargeBall");
        ParticleTemplates.Glow(root, PlayFxPainter.BlastFlash, tint, 0.35f, 8, new Vector2(48f, 56f));
        ParticleTemplates.WorldTrail(root, PlayFxPainter.Sparkle, 60f, 30, new Vector2(0.2f, 0.35f), new Vector2(10f, 50f),
            new Vector2(16f, 28f), tint, Color.white, 0.2f);
        return root;
    }

    private static SceneObject Sparks(Color color, int count, float speed)
    {
        var root = new SceneObject("Sparks");
        ParticleSystem ps = ParticleTemplates.System(root, "Spark", PlayFxPainter.Sparkle);
        ps.duration = 0.5f;
        ps.bursts = [new ParticleSystem.Burst(0f, count)];
        // Equal to the burst, so the whole burst fits and no room is kept for more.
        ps.maxParticles = count;
        // The longest life, 0.4 s, is shorter than the duration of 0.5 s, so the sparks are gone
        // before the system's time is up.
        ps.startLifetime = new Vector2(0.2f, 0.4f);
        // The slowest sparks get 40 percent of the given speed: 260 gives 104 to 260, which
        // spreads the burst instead of forming a ring.
        ps.startSpeed = new Vector2(speed * 0.4f, speed);
        ps.startSize = new Vector2(16f, 30f);
        ps.drag = 2f;
        ps.startColor = color;
        ps.startColor2 = Color.white;
        ps.colorOverLifetime = ParticleTemplates.Fade(Color.white);
        return root;
    }

    private static SceneObject Pieces(string sprite, Color a, Color b, int count, float speed)
    {
        var root = new SceneObject("Pieces");
        ParticleSystem ps = ParticleTemplates.Thrown(root, "Piece", sprite, count, speed, -1400f, 0.7f, new Vector2(0.35f, 0.6f),
            new Vector2(18f, 30f), 20f);
        // The range is symmetric around zero, so pieces turn in either direction.
        ps.angularVelocity = new Vector2(-480f, 480f);
        ps.startColor = a;
        ps.startColor2 = b;
        return root;
    }

    /// <summary>A box bursting open: ribbon and paper pieces and a flash of the booster's colour.</summary>
    private static SceneObject Opening(Color flash)
    {
        // Uses more and faster pieces than the direct Pieces calls for the present box, 18 at 520
        // against 8 to 10 at 300 to 340. The flash goes on the same root, so both belong to one
        // effect.
        SceneObject root = Pieces(SpecialFxPainter.Petal, Paper, Ribbon, 18, 520f);
        // The alpha is fixed at 0.8; the one in the given colour is not used.
        ParticleTemplates.Swell(root, "Flash", PlayFxPainter.BlastFlash, 0.3f, 0.22f, 160f, new Color(flash.r, flash.g, flash.b, 0.8f), 0.3f, 1.2f);
        return root;
    }

    /// <summary>Dust puffing off the take-off point and a trail of smoke left in world space as the doll flies.</summary>
    private static SceneObject JumpDust(bool vertical)
    {
        // The flag chooses the root's name; the particles are the same for both directions.
        var root = new SceneObject(vertical ? "JumpDustUD" : "JumpDustLR");
        ParticleSystem puff = ParticleTemplates.System(root, "Puff", PlayFxPainter.TrailSmoke);
        puff.duration = 0.5f;
        puff.bursts = [new ParticleSystem.Burst(0f, 10)];
        // Matches the burst of 10, so the puff is emitted in full, once at the start.
        puff.maxParticles = 10;
        puff.startLifetime = new Vector2(0.3f, 0.5f);
        puff.startSpeed = new Vector2(80f, 200f);
        puff.startSize = new Vector2(40f, 70f);
        puff.drag = 3f;
        // Both start colours are the same, so the puffs don't vary in tint, unlike the sparks,
        // which have white as their second colour.
        puff.startColor = puff.startColor2 = Dust;
        puff.colorOverLifetime = ParticleTemplates.Fade(Color.white);
        ParticleTemplates.WorldTrail(root, PlayFxPainter.TrailSmoke, 50f, 40, new Vector2(0.25f, 0.4f), new Vector2(10f, 40f),
            new Vector2(30f, 50f), new Color(1f, 1f, 1f, 0.55f), new Color(1f, 1f, 1f, 0.55f), 1.6f);
        return root;
    }
}
