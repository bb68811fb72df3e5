using System.Numerics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// Particle templates of the board's play, registered under the effect manager's template folder: the bursts
/// of destroyed tiles in six colours, the merge sparkles, rocket starts and trails, and bomb fuses and blasts.
/// Timings are short so that each reads at 60 frames per second and is over before the board settles.
/// </summary>
public static class ParticleTemplates
{
    /// <summary>Particle colours of the six tile colours, in colour order.</summary>
    internal static readonly Color[] TileColors =
    [
        new(0.25f, 0.55f, 1f), new(0.35f, 0.85f, 0.3f), new(1f, 0.6f, 0.15f),
        new(0.7f, 0.35f, 0.95f), new(0.95f, 0.25f, 0.3f), new(1f, 0.85f, 0.15f),
    ];

    private static readonly Color Flame = new(1f, 0.75f, 0.3f);
    private static readonly Color Ember = new(1f, 0.35f, 0.1f, 0f);

    public static void Register()
    {
        for (int c = 0; c < 6; c++)
        {
            int color = c;
            Add(GameValue.EffectType.TileNormalBlueDestroy + color, false, 0f, () => TileBurst(color));
        }
        Add(GameValue.EffectType.TileToBoosterReplace, false, 0f, () => Sparkles(new Color(1f, 0.95f, 0.6f), 14, 260f));
        Add(GameValue.EffectType.EffectNormalMatchToRocket, false, 0f, () => Sparkles(new Color(1f, 0.8f, 0.4f), 16, 300f));
        Add(GameValue.EffectType.EffectNormalMatchToBomb, false, 0f, () => Sparkles(new Color(1f, 0.6f, 0.3f), 20, 340f));
        Add(GameValue.EffectType.EffectNormalMatchToDisco, false, 0f, () => Sparkles(new Color(0.7f, 0.85f, 1f), 26, 380f));
        Add(GameValue.EffectType.EffectBoosterMatch, false, 0f, () => Blast(0.9f));
        Add(GameValue.EffectType.EffectBoosterBombReady3x3, false, 0f, () => Fuse(GameValue.Booster_BombDestoryTime3x3, 1f));
        Add(GameValue.EffectType.EffectBoosterBombReady7x7, false, 0f, () => Fuse(GameValue.Booster_BombDestoryTime7x7, 2f));
        Add(GameValue.EffectType.EffectBoosterBombExplore3x3, false, 0f, () => Blast(3f));
        Add(GameValue.EffectType.EffectBoosterBombExplore7x7, false, 0f, () => Blast(7f));
        Add(GameValue.EffectType.EffectRocketStart, false, 0f, RocketStart);
        for (int d = 0; d < 4; d++)
        {
            int dir = d;
            // Looping until the rocket stops it.
            Add(GameValue.EffectType.EffectRocketTailUp + dir, true, 0f, () => RocketTail(dir));
        }
        UiParticleTemplates.Register();
    }

    /// <summary>Registers the effect template of a type: a pooled particle effect whose content the factory builds.</summary>
    internal static void Add(GameValue.EffectType type, bool looping, float playingTime, Func<SceneObject> content)
    {
        string name = EffectManager.GetEffectTypeName(type);
        Templates.Register(EffectManager.EFFECT_PATH + name, () =>
        {
            var root = new SceneObject(name);
            EffectParticle p = root.AddComponent<EffectParticle>();
            p.m_template = content;
            p.m_isLooping = looping;
            p.m_playingTime = playingTime;
            return root;
        });
    }

    /// <summary>A one-shot particle system drawing the atlas sprite, emitting only when told.</summary>
    internal static ParticleSystem System(SceneObject parent, string name, string sprite)
    {
        var go = new SceneObject(name, parent.Transform);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.look.atlas = GameAtlases.Main;
        ps.look.spriteName = sprite;
        ps.playOnAwake = false;
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.shape = ParticleSystem.Shape.Circle;
        return ps;
    }

    /// <summary>One particle that swells from <paramref name="from"/> to <paramref name="to"/> of its size and fades: a flash, a glow or a ring.</summary>
    internal static ParticleSystem Swell(SceneObject parent, string name, string sprite, float duration, float lifetime,
        float size, Color color, float from, float to)
    {
        ParticleSystem ps = System(parent, name, sprite);
        ps.duration = duration;
        ps.bursts = [new ParticleSystem.Burst(0f, 1)];
        ps.maxParticles = 1;
        ps.startLifetime = new Vector2(lifetime, lifetime);
        ps.startSpeed = Vector2.Zero;
        ps.startSize = new Vector2(size, size);
        ps.startColor = ps.startColor2 = color;
        ps.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, from), new Keyframe(1f, to));
        ps.colorOverLifetime = Fade(Color.white);
        return ps;
    }

    /// <summary>
    /// Pieces thrown out in one burst, at between 45 % of the speed and the full speed, each turned at random,
    /// falling under the gravity and fading out; the caller adds spin, colours and a size curve.
    /// </summary>
    internal static ParticleSystem Thrown(SceneObject parent, string name, string sprite, int count, float speed, float gravity,
        float duration, Vector2 lifetime, Vector2 size, float radius)
    {
        ParticleSystem ps = System(parent, name, sprite);
        ps.duration = duration;
        ps.bursts = [new ParticleSystem.Burst(0f, count)];
        ps.maxParticles = count;
        ps.startLifetime = lifetime;
        ps.startSpeed = new Vector2(speed * 0.45f, speed);
        ps.startSize = size;
        ps.startRotation = new Vector2(0f, 360f);
        ps.gravity = new Vector2(0f, gravity);
        ps.shapeRadius = radius;
        ps.colorOverLifetime = Fade(Color.white);
        return ps;
    }

    /// <summary>A steady glow of a lightened tint that moves with its object: the head of a flying ball or arrow.</summary>
    internal static ParticleSystem Glow(SceneObject parent, string sprite, Color tint, float lighten, int max, Vector2 size)
    {
        ParticleSystem core = System(parent, "Core", sprite);
        core.loop = true;
        core.duration = 1f;
        core.emissionRate = 30f;
        core.maxParticles = max;
        core.startLifetime = new Vector2(0.12f, 0.12f);
        core.startSpeed = Vector2.Zero;
        core.startSize = size;
        core.startColor = core.startColor2 = new Color(Math.Min(tint.r + lighten, 1f), Math.Min(tint.g + lighten, 1f), Math.Min(tint.b + lighten, 1f));
        return core;
    }

    /// <summary>A trail left behind in world space while its object flies, each puff sized from 1 to the end size and fading.</summary>
    internal static ParticleSystem WorldTrail(SceneObject parent, string sprite, float rate, int max, Vector2 lifetime, Vector2 speed,
        Vector2 size, Color color, Color color2, float endSize)
    {
        ParticleSystem trail = System(parent, "Trail", sprite);
        trail.loop = true;
        trail.duration = 1f;
        trail.emissionRate = rate;
        trail.maxParticles = max;
        trail.startLifetime = lifetime;
        trail.startSpeed = speed;
        trail.startSize = size;
        trail.startColor = color;
        trail.startColor2 = color2;
        trail.simulationSpace = ParticleSystem.SimulationSpace.World;
        trail.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, endSize));
        trail.colorOverLifetime = Fade(Color.white);
        return trail;
    }

    private static AnimationCurve Shrink() => new(new Keyframe(0f, 1f), new Keyframe(1f, 0.2f));

    private static AnimationCurve Grow(float to) => new(new Keyframe(0f, 0.3f), new Keyframe(1f, to));

    /// <summary>The colour held, then faded out over the last 40% of a particle's life.</summary>
    internal static Gradient Fade(Color c) => new((0f, c), (0.6f, c), (1f, new Color(c.r, c.g, c.b, 0f)));

    /// <summary>A destroyed tile: shards of its colour thrown out and falling, with a short flash.</summary>
    private static SceneObject TileBurst(int color)
    {
        var root = new SceneObject("TileBurst");
        ParticleSystem shards = System(root, "Shards", PlayFxPainter.ShardName(color));
        shards.duration = 0.6f;
        shards.bursts = [new ParticleSystem.Burst(0f, 8)];
        shards.maxParticles = 8;
        shards.startLifetime = new Vector2(0.35f, 0.55f);
        shards.startSpeed = new Vector2(260f, 560f);
        shards.startSize = new Vector2(20f, 32f);
        shards.startRotation = new Vector2(0f, 360f);
        shards.angularVelocity = new Vector2(-540f, 540f);
        shards.gravity = new Vector2(0f, -1600f);
        shards.shapeRadius = 20f;
        shards.sizeOverLifetime = Shrink();
        shards.colorOverLifetime = Fade(Color.white);

        Color tint = TileColors[color];
        Swell(root, "Flash", PlayFxPainter.BlastFlash, 0.2f, 0.16f, 130f, new Color(tint.r, tint.g, tint.b, 0.8f), 0.3f, 1.2f);
        return root;
    }

    private static SceneObject Sparkles(Color color, int count, float speed)
    {
        var root = new SceneObject("Sparkles");
        ParticleSystem ps = System(root, "Sparkle", PlayFxPainter.Sparkle);
        ps.duration = 0.6f;
        ps.bursts = [new ParticleSystem.Burst(0f, count)];
        ps.maxParticles = count;
        ps.startLifetime = new Vector2(0.3f, 0.5f);
        ps.startSpeed = new Vector2(speed * 0.4f, speed);
        ps.startSize = new Vector2(22f, 40f);
        ps.startRotation = new Vector2(0f, 90f);
        ps.drag = 2.5f;
        ps.startColor = color;
        ps.startColor2 = Color.white;
        ps.sizeOverLifetime = Shrink();
        ps.colorOverLifetime = Fade(Color.white);
        return root;
    }

    private static SceneObject RocketStart()
    {
        var root = new SceneObject("RocketStart");
        ParticleSystem smoke = System(root, "Smoke", PlayFxPainter.TrailSmoke);
        smoke.duration = 0.5f;
        smoke.bursts = [new ParticleSystem.Burst(0f, 10)];
        smoke.maxParticles = 10;
        smoke.startLifetime = new Vector2(0.3f, 0.45f);
        smoke.startSpeed = new Vector2(80f, 200f);
        smoke.startSize = new Vector2(40f, 70f);
        smoke.drag = 3f;
        smoke.startColor = new Color(1f, 0.95f, 0.85f, 0.8f);
        smoke.startColor2 = new Color(1f, 0.8f, 0.5f, 0.8f);
        smoke.sizeOverLifetime = Grow(1.4f);
        smoke.colorOverLifetime = Fade(Color.white);
        return root;
    }

    /// <summary>The flame a rocket head leaves: emitted backwards into world space so it stays behind.</summary>
    private static SceneObject RocketTail(int dir)
    {
        var root = new SceneObject("RocketTail");
        float back = dir switch { 0 => 270f, 1 => 90f, 2 => 0f, _ => 180f };
        ParticleSystem flame = System(root, "Flame", PlayFxPainter.TrailFlame);
        flame.loop = true;
        flame.duration = 1f;
        flame.emissionRate = 90f;
        flame.maxParticles = 60;
        flame.shape = ParticleSystem.Shape.Cone;
        flame.direction = back;
        flame.shapeAngle = 14f;
        flame.startLifetime = new Vector2(0.22f, 0.34f);
        flame.startSpeed = new Vector2(60f, 140f);
        flame.startSize = new Vector2(34f, 50f);
        flame.startColor = Flame;
        flame.startColor2 = new Color(1f, 0.95f, 0.6f);
        flame.simulationSpace = ParticleSystem.SimulationSpace.World;
        flame.sizeOverLifetime = Shrink();
        flame.colorOverLifetime = new Gradient((0f, Color.white), (1f, Ember));

        ParticleSystem smoke = System(root, "Smoke", PlayFxPainter.TrailSmoke);
        smoke.loop = true;
        smoke.duration = 1f;
        smoke.emissionRate = 30f;
        smoke.maxParticles = 30;
        smoke.shape = ParticleSystem.Shape.Cone;
        smoke.direction = back;
        smoke.startLifetime = new Vector2(0.35f, 0.5f);
        smoke.startSpeed = new Vector2(20f, 60f);
        smoke.startSize = new Vector2(40f, 60f);
        smoke.startColor = new Color(0.9f, 0.9f, 0.9f, 0.45f);
        smoke.startColor2 = new Color(0.8f, 0.75f, 0.7f, 0.45f);
        smoke.simulationSpace = ParticleSystem.SimulationSpace.World;
        smoke.sizeOverLifetime = Grow(1.5f);
        smoke.colorOverLifetime = Fade(Color.white);
        return root;
    }

    /// <summary>A bomb's fuse: sparks spitting for the fuse time, wider for the big bomb.</summary>
    private static SceneObject Fuse(float time, float scale)
    {
        var root = new SceneObject("Fuse");
        ParticleSystem sparks = System(root, "Sparks", PlayFxPainter.Sparkle);
        sparks.duration = time;
        sparks.emissionRate = 40f * scale;
        sparks.maxParticles = (int)(40 * scale);
        sparks.startLifetime = new Vector2(0.15f, 0.3f);
        sparks.startSpeed = new Vector2(120f * scale, 260f * scale);
        sparks.startSize = new Vector2(16f, 28f);
        sparks.startColor = new Color(1f, 0.9f, 0.5f);
        sparks.startColor2 = new Color(1f, 0.55f, 0.2f);
        sparks.colorOverLifetime = Fade(Color.white);
        return root;
    }

    /// <summary>A blast sized to a square of that many cells: flash, ring, debris and smoke.</summary>
    internal static SceneObject Blast(float cells)
    {
        float reach = cells * GameValue.Tile_SizeX * 0.5f;
        var root = new SceneObject("Blast");
        Swell(root, "Flash", PlayFxPainter.BlastFlash, 0.3f, 0.22f, reach * 1.6f, new Color(1f, 0.95f, 0.8f, 0.9f), 0.3f, 1.1f);

        Swell(root, "Ring", PlayFxPainter.BlastRing, 0.4f, 0.3f, reach * 2.2f, new Color(1f, 0.85f, 0.5f), 0.3f, 1f);

        ParticleSystem debris = System(root, "Debris", PlayFxPainter.BlastDebris);
        int n = (int)(10 + cells * 3);
        debris.duration = 0.7f;
        debris.bursts = [new ParticleSystem.Burst(0f, n)];
        debris.maxParticles = n;
        debris.startLifetime = new Vector2(0.35f, 0.6f);
        debris.startSpeed = new Vector2(reach * 1.5f, reach * 3f);
        debris.startSize = new Vector2(16f, 30f);
        debris.startRotation = new Vector2(0f, 360f);
        debris.angularVelocity = new Vector2(-720f, 720f);
        debris.gravity = new Vector2(0f, -1400f);
        debris.drag = 1.5f;
        debris.sizeOverLifetime = Shrink();
        debris.colorOverLifetime = Fade(Color.white);

        ParticleSystem smoke = System(root, "Smoke", PlayFxPainter.TrailSmoke);
        smoke.duration = 0.8f;
        smoke.bursts = [new ParticleSystem.Burst(0.05f, (int)(6 + cells))];
        smoke.maxParticles = (int)(6 + cells);
        smoke.startLifetime = new Vector2(0.45f, 0.7f);
        smoke.startSpeed = new Vector2(reach * 0.5f, reach * 1.2f);
        smoke.startSize = new Vector2(reach * 0.5f, reach * 0.8f);
        smoke.drag = 3f;
        smoke.startColor = new Color(0.95f, 0.9f, 0.85f, 0.6f);
        smoke.startColor2 = new Color(0.8f, 0.7f, 0.6f, 0.6f);
        smoke.sizeOverLifetime = Grow(1.5f);
        smoke.colorOverLifetime = Fade(Color.white);
        return root;
    }
}
