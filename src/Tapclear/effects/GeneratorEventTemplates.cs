/*
 * Builds scene objects in code and hands their factories to two registries: Templates, keyed by
 * path, and ParticleTemplates, keyed by effect type. Register has to run before any of these
 * effects is requested. Shot and growth factories make a root with an event component, hang an
 * icon under it and store the tweens in the component's fields, switched off, so that the
 * component decides when they run. Particle factories only fill in the numbers of a particle
 * system. The factories keep no state, so each call yields a new, independent object.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Fx = Tapclear.Board.GameValue.EffectType;

namespace Tapclear.Effects;

/// <summary>
/// The templates of the generators' shots (bubble, balloon, cage, slime bubble, sprout), the jelly growth
/// effect, and the particles of the jelly, the slime, the cage throw, the water gun's muzzle, the puffer fish's
/// bubble trail, the sea anemone's bubbles and the magic rabbit's puffs.
/// </summary>
public static class GeneratorEventTemplates
{
    /// <summary>
    /// Shared by the icon sprites of the shots and of both growth kinds, so they draw at one depth.
    /// </summary>
    public const int ShotDepth = 10;

    private static readonly Color JellyPink = new(0.95f, 0.44f, 0.72f);
    private static readonly Color SlimeGreen = new(0.49f, 0.82f, 0.23f);
    private static readonly Color Steel = new(0.72f, 0.74f, 0.8f);
    private static readonly Color SeaBlue = new(0.75f, 0.92f, 1f);
    private static readonly Color Magic = new(1f, 0.9f, 0.45f);
    private static readonly Color Smoke = new(0.92f, 0.9f, 0.98f);

    /// <summary>
    /// Passes factories, not finished objects: nothing is built here, and the lambdas run when a
    /// registry asks for an instance. The names and effect types are the lookup keys, so changing
    /// one means changing whoever requests it.
    /// </summary>
    public static void Register()
    {
        Register("Event/EventTileGenerateBubble", BuildBubble);
        Register("Event/EventTileGenerateBalloon", BuildBalloon);
        Register("Event/EventTileGenerateCage", BuildCage);
        // The link lambda stores the controller, because BuildGrow knows T only as
        // ObjectEventTileGenerate while m_goTcGenerate is reached through the concrete type.
        Register("Event/EventTileGenerateBubbleFromSlime", () => BuildGrow<ObjectEventTileGenerateBubbleFromSlime>("EventTileGenerateBubbleFromSlime", "ingame_icon_s_bubble",
            (e, tc) => e.m_goTcGenerate = tc));
        Register("Event/EventTileGenerateFlowerFromFlowerSeed", () => BuildGrow<ObjectEventTileGenerateFlowerFromFlowerSeed>("EventTileGenerateFlowerFromFlowerSeed", "ingame_icon_s_wave",
            (e, tc) => e.m_goTcGenerate = tc));
        Register("Effect/EffectTileJellyGenerate", BuildJellyGenerate);

        ParticleTemplates.Add(Fx.TileJellyDestroy, false, 0f, () => Burst(PlayFxPainter.Sparkle, JellyPink, 12, 360f, -600f));
        ParticleTemplates.Add(Fx.TileSlimeDestroy, false, 0f, () => Burst(SpecialFxPainter.WaterDrop, SlimeGreen, 14, 420f, -1100f));
        ParticleTemplates.Add(Fx.TileCageMachineGenerateStart, false, 0f, () => Burst(PlayFxPainter.Sparkle, Steel, 8, 260f, 0f));
        ParticleTemplates.Add(Fx.TileCageMachineGenerateEnd, false, 0f, () => Burst(SpecialFxPainter.Bolt, Steel, 8, 300f, -1200f));
        // Left and right share one look; the burst carries no direction of its own.
        ParticleTemplates.Add(Fx.TileWaterGunLeftDamege, false, 0f, () => Burst(SpecialFxPainter.WaterDrop, new Color(0.6f, 0.85f, 1f), 8, 300f, -600f));
        ParticleTemplates.Add(Fx.TileWaterGunRightDamege, false, 0f, () => Burst(SpecialFxPainter.WaterDrop, new Color(0.6f, 0.85f, 1f), 8, 300f, -600f));
        ParticleTemplates.Add(Fx.EffectSeaAnemoneBubble, false, 0f, () => Rise(MissionMachinePainter.Bubble, SeaBlue, 10, 1.1f));
        ParticleTemplates.Add(Fx.TileMagicRabbitCreate, false, 0f, () => Puff(Magic, 12, false));
        ParticleTemplates.Add(Fx.TileMagicRabbitDestroy, false, 0f, () => Puff(Smoke, 16, true));
        // Counts on the enum holding four jelly transition values in a row from
        // TileJellyTransitionUp, reached as +0 to +3. Inserting or reordering values there would
        // attach this burst to the wrong effect. The lambda doesn't use i, so all four get the
        // same look.
        for (int i = 0; i < 4; i++)
            ParticleTemplates.Add(Fx.TileJellyTransitionUp + i, false, 0f, () => Burst(PlayFxPainter.Sparkle, JellyPink, 10, 200f, 0f));
    }

    /// <summary>
    /// Puts the template folder in front, so callers pass only the part after it, such as
    /// Event/EventTileGenerateCage.
    /// </summary>
    private static void Register(string name, Func<SceneObject> factory) =>
        Templates.Register(CSVObjectBase.TemplateFolder + "/" + name, factory);

    /// <summary>
    /// The sprite sits on a child of its own, so its pixel size stays apart from the scale that a
    /// tween applies to the parent.
    /// </summary>
    private static UISprite Sprite(SceneObject parent, string sprite, int size)
    {
        var go = new SceneObject("Sprite", parent.Transform);
        UISprite s = go.AddComponent<UISprite>();
        s.atlas = GameAtlases.Main;
        s.spriteName = sprite;
        s.SetDimensions(size, size);
        s.depth = ShotDepth;
        return s;
    }

    /// <summary>
    /// Adds a scale tween and a controller that lists it as its open animation. The returned
    /// controller is what the event keeps; playing its open animation runs the swell.
    /// </summary>
    private static TweenController Swell(SceneObject go, Vector3 from, Vector3 to, float time)
    {
        TweenScale t = go.AddComponent<TweenScale>();
        t.from = from;
        t.to = to;
        t.duration = time;
        // Off from the start, otherwise the swell could run as soon as the object is active
        // instead of when the controller plays it.
        t.enabled = false;
        TweenController c = go.AddComponent<TweenController>();
        c.tweenOpenAnim = new TweenAnimList { tweenScaleList = [t] };
        return c;
    }

    /// <summary>
    /// Sets only the easing and leaves the tween off. The start and end depend on the shot's cells,
    /// so from, to and duration must be filled in before it is played.
    /// </summary>
    private static TweenPosition Mover(SceneObject root)
    {
        TweenPosition move = root.AddComponent<TweenPosition>();
        move.method = UITweener.Method.EaseInOut;
        move.enabled = false;
        return move;
    }

    /// <summary>
    /// The root carries the flight and the icon carries the swell, so position and scale animate on
    /// separate objects without disturbing each other.
    /// </summary>
    private static SceneObject BuildBubble()
    {
        var root = new SceneObject("EventTileGenerateBubble");
        ObjectEventTileGenerateBubble e = root.AddComponent<ObjectEventTileGenerateBubble>();
        e.tweenPosition = Mover(root);
        var icon = new SceneObject("Icon", root.Transform);
        Sprite(icon, "ingame_icon_s_bubble", 90);
        e.m_goTcBubble = Swell(icon, new Vector3(0.3f, 0.3f, 1f), Vector3.One, GameMap.GenerateTimeFugu);
        // Small bubbles trail behind the big one while it floats.
        var trail = new SceneObject("BubbleTrail", root.Transform);
        EffectParticle p = trail.AddComponent<EffectParticle>();
        // Hands over the method itself, so the particle component can build the trail when it
        // needs it.
        p.m_template = BubbleTrail;
        e.m_goEpBubble = p;
        // Hidden at first, so no trail appears until the object is switched on.
        trail.SetActive(false);
        return root;
    }

    private static SceneObject BuildBalloon()
    {
        var root = new SceneObject("EventTileGenerateBalloon");
        ObjectEventTileGenerateBalloon e = root.AddComponent<ObjectEventTileGenerateBalloon>();
        e.tweenPosition = Mover(root);
        var icon = new SceneObject("Icon", root.Transform);
        Sprite(icon, "ingame_icon_s_balloon", 100);
        e.m_goTcAnimation = Swell(icon, new Vector3(0.2f, 0.2f, 1f), Vector3.One, GameMap.GenerateTimeWaterGun);
        return root;
    }

    /// <summary>
    /// Unlike the other shots, the cage's event gets the bare scale tween and no controller, and no
    /// duration is set for it here.
    /// </summary>
    private static SceneObject BuildCage()
    {
        var root = new SceneObject("EventTileGenerateCage");
        ObjectEventTileGenerateCage e = root.AddComponent<ObjectEventTileGenerateCage>();
        e.tweenPosition = Mover(root);
        var icon = new SceneObject("Icon", root.Transform);
        Sprite(icon, "ingame_icon_s_cage", 112);
        TweenScale scale = icon.AddComponent<TweenScale>();
        scale.from = new Vector3(0.4f, 0.4f, 1f);
        scale.to = Vector3.One;
        // The curve overshoots: at 60% of the run it reaches 1.2, giving a scale of 0.4 + 0.6 ×
        // 1.2 = 1.12, then settles at 1 for the final size.
        scale.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 1.2f), new Keyframe(1f, 1f));
        scale.enabled = false;
        e.tweenScale = scale;
        return root;
    }

    /// <summary>
    /// Grows in place: no position tween is added, so the root stays where it is put.
    /// </summary>
    private static SceneObject BuildGrow<T>(string name, string sprite, Action<T, TweenController> link) where T : ObjectEventTileGenerate, new()
    {
        var root = new SceneObject(name);
        T e = root.AddComponent<T>();
        var icon = new SceneObject("Icon", root.Transform);
        Sprite(icon, sprite, 112);
        link(e, Swell(icon, new Vector3(0.1f, 0.1f, 1f), Vector3.One, GameMap.GenerateTimeSpread));
        return root;
    }

    private static SceneObject BuildJellyGenerate()
    {
        var root = new SceneObject("EffectTileJellyGenerate");
        ObjectEffectTileJellyGenerate e = root.AddComponent<ObjectEffectTileJellyGenerate>();
        var icon = new SceneObject("Icon", root.Transform);
        e.m_goIcon = Sprite(icon, GeneratorTilePainter.Jelly, 112);
        e.m_goTweenController = Swell(icon, new Vector3(0.2f, 0.2f, 1f), Vector3.One, ObjectEffectTileJellyGenerate.GrowTime);
        // The icon starts hidden, so the full-size sprite can't show before the growth begins.
        icon.SetActive(false);
        return root;
    }

    private static SceneObject Burst(string sprite, Color color, int count, float speed, float gravity)
    {
        var root = new SceneObject("GeneratorBurst");
        ParticleSystem bits = ParticleTemplates.Thrown(root, "Pieces", sprite, count, speed, gravity, 0.6f, new Vector2(0.3f, 0.55f),
            new Vector2(16f, 30f), 18f);
        // Both ends of the colour range are the same, so the pieces don't vary in tint.
        bits.startColor = color;
        bits.startColor2 = color;
        bits.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.3f));
        return root;
    }

    /// <summary>Bubbles that rise and sway from the point, fading as they go.</summary>
    private static SceneObject Rise(string sprite, Color color, int count, float life)
    {
        var root = new SceneObject("Rise");
        ParticleSystem b = ParticleTemplates.System(root, "Bubbles", sprite);
        b.duration = 0.4f;
        // Two waves, 0.2 seconds apart. The second takes the remainder, so odd counts lose
        // nothing: 10 gives 5 and 5, 7 gives 3 and 4. The sum equals maxParticles, and both waves
        // fall within the 0.4 second duration.
        b.bursts = [new ParticleSystem.Burst(0f, count / 2), new ParticleSystem.Burst(0.2f, count - count / 2)];
        b.maxParticles = count;
        b.shape = ParticleSystem.Shape.Cone;
        b.direction = 90f;
        b.shapeAngle = 20f;
        b.shapeRadius = 24f;
        // Lifetimes spread from 60% of life to all of it; the anemone's 1.1 gives 0.66 to 1.1
        // seconds.
        b.startLifetime = new Vector2(life * 0.6f, life);
        b.startSpeed = new Vector2(120f, 260f);
        b.startSize = new Vector2(14f, 30f);
        // Positive y pulls upward, so the bubbles speed up as they rise, unlike the bursts with
        // negative gravity.
        b.gravity = new Vector2(0f, 140f);
        b.startColor = b.startColor2 = color;
        b.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(1f, 1.1f));
        b.colorOverLifetime = ParticleTemplates.Fade(Color.white);
        return root;
    }

    /// <summary>A puff: sparkles thrown out around the point, with a soft ring (a larger, slower cloud when vanishing).</summary>
    private static SceneObject Puff(Color color, int count, bool cloud)
    {
        var root = new SceneObject("Puff");
        ParticleSystem bits = ParticleTemplates.System(root, "Sparkles", PlayFxPainter.Sparkle);
        bits.duration = 0.5f;
        bits.bursts = [new ParticleSystem.Burst(0f, count)];
        bits.maxParticles = count;
        bits.startLifetime = new Vector2(0.3f, 0.6f);
        bits.startSpeed = new Vector2(140f, 340f);
        bits.startSize = new Vector2(16f, 32f);
        bits.startRotation = new Vector2(0f, 360f);
        bits.shapeRadius = 16f;
        bits.startColor = bits.startColor2 = color;
        bits.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.2f));
        bits.colorOverLifetime = ParticleTemplates.Fade(Color.white);
        // The cloud flag changes only this layer: smoke replaces the ring, and three values go up
        // (0.35 to 0.55, 110 to 150, 1.2 to 1.4). The sparkles differ only by the colour and count
        // passed in.
        ParticleTemplates.Swell(root, "Ring", cloud ? PlayFxPainter.TrailSmoke : BoardFxLooks.RingSprite, 0.5f,
            cloud ? 0.55f : 0.35f, cloud ? 150f : 110f, color, 0.4f, cloud ? 1.4f : 1.2f);
        return root;
    }

    /// <summary>The puffer fish's bubble leaves a thin line of small bubbles while it floats.</summary>
    private static SceneObject BubbleTrail()
    {
        var root = new SceneObject("BubbleTrail");
        ParticleSystem b = ParticleTemplates.System(root, "Bubbles", MissionMachinePainter.Bubble);
        b.loop = false;
        // Emission lasts as long as the big bubble's swell, which uses the same constant.
        b.duration = GameMap.GenerateTimeFugu;
        b.emissionRate = 14f;
        // Headroom: at 14 a second and at most 0.7 seconds of life, about 10 bubbles are alive at
        // once.
        b.maxParticles = 20;
        // World space leaves emitted bubbles where they appeared; in local space they would travel
        // along with the shot and form no trail.
        b.simulationSpace = ParticleSystem.SimulationSpace.World;
        b.shapeRadius = 14f;
        b.startLifetime = new Vector2(0.4f, 0.7f);
        b.startSpeed = new Vector2(20f, 60f);
        b.startSize = new Vector2(10f, 20f);
        b.gravity = new Vector2(0f, 80f);
        b.startColor = b.startColor2 = SeaBlue;
        b.colorOverLifetime = ParticleTemplates.Fade(Color.white);
        return root;
    }
}
