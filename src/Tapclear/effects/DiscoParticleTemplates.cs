/*
 * Describes particle effects as three parametrised shapes: Halo for a glow that lasts, Burst for a
 * single hit and Wake for a trail. Register binds each effect type to one shape with its own
 * colour, size and rate, wrapped in a lambda that builds a fresh object tree when called. Halo and
 * Wake loop and so depend on their user to stop them, as DiscoTargetInfo does with its target
 * particle in End. The shapes lean on ParticleTemplates for creating systems, fading and the
 * swelling ring.
 */
using System.Numerics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// Particle templates of the disco family, the in-level items and the move-bonus arrows: the disco's glowing
/// ring while it works and its burst at the end, the sparkle on each target, the fusion of two discos and its
/// blast, the hammer's hit, the rolling ball's dust, the anchor's wake and landing, and the arrow's glow,
/// sparkle and landing burst.
/// </summary>
public static class DiscoParticleTemplates
{
    private static readonly Color Gold = new(1f, 0.9f, 0.45f);
    private static readonly Color Dust = new(0.75f, 0.7f, 0.65f, 0.8f);
    private static readonly Color Water = new(0.6f, 0.85f, 1f, 0.8f);

    public static void Register()
    {
        // Adding c to the blue entry reaches the other colours, so the start and end effect types
        // must each be numbered in a row, in the order of TileColors.
        for (int c = 0; c < ParticleTemplates.TileColors.Length; c++)
        {
            // A local declared inside the loop gives each lambda its own colour.
            Color col = ParticleTemplates.TileColors[c];
            ParticleTemplates.Add(GameValue.EffectType.EffectDiscoStartBlue + c, true, 0f, () => Halo(col, 150f, 8f));
            ParticleTemplates.Add(GameValue.EffectType.EffectDiscoEndBlue + c, false, 0f, () => Burst(col, 24, 520f, 160f));
        }
        // From here on the flag after the type is true for each Halo and Wake and false for each
        // Burst, matching whether the shape loops.
        ParticleTemplates.Add(GameValue.EffectType.EffectDiscoTargetTile, true, 0f, () => Halo(Color.white, 90f, 5f));
        ParticleTemplates.Add(GameValue.EffectType.EffectDiscoOtherCreate, false, 0f, () => Burst(Gold, 12, 260f, 110f));
        ParticleTemplates.Add(GameValue.EffectType.EffectDiscoDiscoFusion, true, 0f, () => Halo(new Color(0.85f, 0.7f, 1f), 260f, 14f));
        ParticleTemplates.Add(GameValue.EffectType.EffectDiscoDiscoFusionDestroy, false, 0f, () => Burst(Color.white, 40, 900f, 420f));
        ParticleTemplates.Add(GameValue.EffectType.EffectIngameHammerHit, false, 0f, () => Burst(Gold, 16, 420f, 150f));
        ParticleTemplates.Add(GameValue.EffectType.EffectIngameIronBallMove, true, 0f, () => Wake(Dust, 18f));
        ParticleTemplates.Add(GameValue.EffectType.EffectIngameAnchorMove, true, 0f, () => Wake(Water, 14f));
        ParticleTemplates.Add(GameValue.EffectType.EffectIngameAnchorStop, false, 0f, () => Burst(Water, 20, 480f, 180f));
        ParticleTemplates.Add(GameValue.EffectType.EventLeftMoveArrowMove, true, 0f, () => Wake(Gold, 24f));
        ParticleTemplates.Add(GameValue.EffectType.EventLeftMoveArrowIcon, true, 0f, () => Halo(Gold, 70f, 6f));
        ParticleTemplates.Add(GameValue.EffectType.EventLeftMoveArrowEnd, false, 0f, () => Burst(Gold, 14, 320f, 130f));
    }

    /// <summary>A glow that keeps pulsing with sparkles turning about it, while its owner works.</summary>
    private static SceneObject Halo(Color color, float size, float sparklesPerSecond)
    {
        var root = new SceneObject("Halo");
        ParticleSystem glow = ParticleTemplates.System(root, "Glow", BoardFxLooks.GlowSprite);
        glow.loop = true;
        glow.duration = 0.5f;
        // Four glows a second living half a second each means about two overlap at any time, which
        // hides the gaps between pulses; the cap of 3 leaves room for one more.
        glow.emissionRate = 4f;
        glow.maxParticles = 3;
        glow.startLifetime = new Vector2(0.5f, 0.5f);
        glow.startSpeed = Vector2.Zero;
        glow.startSize = new Vector2(size, size);
        // The alpha is fixed at 0.7 whatever the given colour carries.
        glow.startColor = glow.startColor2 = new Color(color.r, color.g, color.b, 0.7f);
        glow.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(0.5f, 1.1f), new Keyframe(1f, 0.8f));
        glow.colorOverLifetime = ParticleTemplates.Fade(Color.white);

        ParticleSystem sparkle = ParticleTemplates.System(root, "Sparkle", PlayFxPainter.Sparkle);
        sparkle.loop = true;
        sparkle.duration = 1f;
        sparkle.emissionRate = sparklesPerSecond;
        sparkle.maxParticles = 16;
        sparkle.startLifetime = new Vector2(0.4f, 0.7f);
        sparkle.startSpeed = new Vector2(30f, 90f);
        // Sparkle size and spread follow the halo: at size 150 they measure 18 to 33 and start
        // within a radius of 52.5.
        sparkle.startSize = new Vector2(size * 0.12f, size * 0.22f);
        sparkle.startRotation = new Vector2(0f, 90f);
        sparkle.angularVelocity = new Vector2(-180f, 180f);
        sparkle.shapeRadius = size * 0.35f;
        sparkle.startColor = color;
        sparkle.startColor2 = Color.white;
        sparkle.colorOverLifetime = ParticleTemplates.Fade(Color.white);
        return root;
    }

    /// <summary>A one-off burst: a flash ring and sparkles thrown out.</summary>
    private static SceneObject Burst(Color color, int count, float speed, float ringSize)
    {
        var root = new SceneObject("Burst");
        ParticleTemplates.Swell(root, "Ring", BoardFxLooks.RingSprite, 0.4f, 0.3f, ringSize, color, 0.3f, 1.4f);

        ParticleSystem sparks = ParticleTemplates.System(root, "Sparks", PlayFxPainter.Sparkle);
        sparks.duration = 0.6f;
        sparks.bursts = [new ParticleSystem.Burst(0f, count)];
        // All sparks leave at time 0, so the cap must be at least count or some would be missing.
        sparks.maxParticles = count;
        sparks.startLifetime = new Vector2(0.3f, 0.55f);
        // Speeds range from 40 percent to the full value, 208 to 520 for a disco's end, so the
        // sparks spread in depth and not as one ring; the drag then slows them.
        sparks.startSpeed = new Vector2(speed * 0.4f, speed);
        sparks.startSize = new Vector2(18f, 36f);
        sparks.startRotation = new Vector2(0f, 90f);
        sparks.drag = 2.5f;
        sparks.startColor = color;
        sparks.startColor2 = Color.white;
        sparks.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.2f));
        sparks.colorOverLifetime = ParticleTemplates.Fade(Color.white);
        return root;
    }

    /// <summary>A trail of soft puffs left behind a moving object, in world space.</summary>
    private static SceneObject Wake(Color color, float puffsPerSecond)
    {
        var root = new SceneObject("Wake");
        ParticleSystem puffs = ParticleTemplates.System(root, "Puffs", BoardFxLooks.GlowSprite);
        puffs.loop = true;
        puffs.duration = 1f;
        puffs.emissionRate = puffsPerSecond;
        puffs.maxParticles = 40;
        // World space keeps each puff where it was emitted. In local space the puffs would travel
        // with the moving object and leave no trail.
        puffs.simulationSpace = ParticleSystem.SimulationSpace.World;
        puffs.startLifetime = new Vector2(0.25f, 0.45f);
        puffs.startSpeed = new Vector2(10f, 40f);
        puffs.startSize = new Vector2(40f, 70f);
        puffs.shapeRadius = 20f;
        puffs.startColor = color;
        // The second colour has half the alpha, 0.4 for the dust's 0.8, so puffs differ in density
        // but not in hue.
        puffs.startColor2 = new Color(color.r, color.g, color.b, color.a * 0.5f);
        puffs.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(1f, 1.3f));
        puffs.colorOverLifetime = ParticleTemplates.Fade(Color.white);
        return root;
    }
}
