using System.Numerics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>
/// Particles of the level's interface: each star of the level-complete popup bursting as it lands (the later
/// stars fuller), a mission counter taking in a collected target, a star of the score gauge lighting up, and the
/// sparkles around an armed in-level item.
/// </summary>
public static class UiParticleTemplates
{
    private static readonly Color Gold = new(1f, 0.86f, 0.3f);
    private static readonly Color Light = new(1f, 0.98f, 0.8f);

    public static void Register()
    {
        for (int i = 0; i < GameValue.StarMax; i++)
        {
            int star = i;
            ParticleTemplates.Add(GameValue.EffectType.UIPopupGameSuccessStar00 + star, false, 0f, () => StarLanding(star));
        }
        ParticleTemplates.Add(GameValue.EffectType.EventCollectMission, false, 0f, MissionCollect);
        ParticleTemplates.Add(GameValue.EffectType.EventGameGaugeStarOn, false, 0f, GaugeStarOn);
        // The tutorial finger's touch, played again on every pass of the finger.
        ParticleTemplates.Add(GameValue.EffectType.UITutorialTouch, false, 0f, TutorialTouch);
        // Light motes drifting up behind the board for as long as the level lasts.
        ParticleTemplates.Add(GameValue.EffectType.UIGameBgAni, true, 0f, GameBgMotes);
        // Sparkles around an armed in-level item's button, until the item is used or put away.
        ParticleTemplates.Add(GameValue.EffectType.UIIngameButtonActive, true, 0f, IngameButtonActive);
    }

    /// <summary>Gold sparkles drifting out from around the button, a few at a time.</summary>
    private static SceneObject IngameButtonActive()
    {
        var root = new SceneObject("IngameButtonActive");
        ParticleSystem sparks = ParticleTemplates.System(root, "Sparkles", PlayFxPainter.Sparkle);
        sparks.duration = 1f;
        sparks.loop = true;
        sparks.emissionRate = 10f;
        sparks.maxParticles = 16;
        sparks.shapeRadius = 110f;
        sparks.startLifetime = new Vector2(0.6f, 1f);
        sparks.startSpeed = new Vector2(20f, 60f);
        sparks.startSize = new Vector2(18f, 34f);
        sparks.startColor = Gold;
        sparks.startColor2 = Light;
        sparks.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0.2f));
        sparks.colorOverLifetime = new Gradient((0f, new Color(1f, 1f, 1f, 0f)), (0.25f, Color.white), (1f, new Color(1f, 1f, 1f, 0f)));
        return root;
    }

    /// <summary>A tap ring growing out of the fingertip with a few sparkles.</summary>
    private static SceneObject TutorialTouch()
    {
        var root = new SceneObject("TutorialTouch");
        ParticleTemplates.Swell(root, "Ring", PlayFxPainter.BlastRing, 0.45f, 0.4f, 190f, new Color(1f, 1f, 1f, 0.9f), 0.3f, 1.1f);
        Sparkles(root, 0.4f, 8, 20f, new Vector2(0.25f, 0.4f), new Vector2(140f, 260f), new Vector2(18f, 28f), 3f, Light, Gold, shrink: false);
        return root;
    }

    /// <summary>Soft motes rising slowly over the whole screen width.</summary>
    private static SceneObject GameBgMotes()
    {
        var root = new SceneObject("GameBgMotes");
        ParticleSystem motes = ParticleTemplates.System(root, "Motes", PlayFxPainter.Sparkle);
        motes.duration = 4f;
        motes.loop = true;
        motes.emissionRate = 3f;
        motes.maxParticles = 24;
        motes.shape = ParticleSystem.Shape.Box;
        motes.shapeBox = new Vector2(1000f, 1400f);
        motes.startLifetime = new Vector2(3f, 5f);
        motes.startSpeed = new Vector2(20f, 50f);
        motes.startSize = new Vector2(14f, 30f);
        motes.startColor = new Color(1f, 1f, 0.9f, 0.5f);
        motes.startColor2 = new Color(1f, 0.9f, 0.6f, 0.35f);
        motes.colorOverLifetime = new Gradient((0f, new Color(1f, 1f, 1f, 0f)), (0.3f, Color.white), (1f, new Color(1f, 1f, 1f, 0f)));
        return root;
    }

    /// <summary>A star landing in the popup: a flash and a ring where it hits, gold sparkles thrown out and falling.</summary>
    private static SceneObject StarLanding(int star)
    {
        var root = new SceneObject("StarLanding");
        float scale = 1f + 0.15f * star;

        ParticleTemplates.Swell(root, "Flash", PlayFxPainter.BlastFlash, 0.3f, 0.25f, 260f * scale, new Color(1f, 0.95f, 0.7f, 0.85f), 0.4f, 1.2f);

        ParticleTemplates.Swell(root, "Ring", PlayFxPainter.BlastRing, 0.45f, 0.38f, 340f * scale, Gold, 0.3f, 1f);

        int n = 14 + 4 * star;
        ParticleSystem sparks = Sparkles(root, 0.9f, n, 30f, new Vector2(0.45f, 0.8f), new Vector2(320f * scale, 720f * scale), new Vector2(28f, 54f), 2f, Gold, Light);
        sparks.startRotation = new Vector2(0f, 90f);
        sparks.angularVelocity = new Vector2(-360f, 360f);
        sparks.gravity = new Vector2(0f, -900f);
        return root;
    }

    /// <summary>A collected target reaching its mission counter: a small pop of light with sparkles around it.</summary>
    private static SceneObject MissionCollect()
    {
        var root = new SceneObject("MissionCollect");
        ParticleTemplates.Swell(root, "Flash", PlayFxPainter.BlastFlash, 0.25f, 0.2f, 150f, new Color(1f, 1f, 0.9f, 0.75f), 0.5f, 1.1f);

        Sparkles(root, 0.5f, 10, 24f, new Vector2(0.25f, 0.4f), new Vector2(120f, 280f), new Vector2(18f, 30f), 3f, Light, Gold);
        return root;
    }

    /// <summary>A score-gauge star turning on: a gold glow that swells and a ring of small sparkles.</summary>
    private static SceneObject GaugeStarOn()
    {
        var root = new SceneObject("GaugeStarOn");
        ParticleTemplates.Swell(root, "Glow", PlayFxPainter.BlastFlash, 0.4f, 0.35f, 130f, new Color(1f, 0.88f, 0.35f, 0.85f), 0.4f, 1.3f);

        Sparkles(root, 0.5f, 8, 16f, new Vector2(0.25f, 0.4f), new Vector2(100f, 220f), new Vector2(16f, 26f), 2.5f, Gold, Light);
        return root;
    }

    /// <summary>
    /// One burst of sparkles thrown out from a small circle, fading out and, unless told otherwise, shrinking to a
    /// fifth of their size over their life.
    /// </summary>
    private static ParticleSystem Sparkles(SceneObject root, float duration, int count, float radius, Vector2 lifetime,
        Vector2 speed, Vector2 size, float drag, Color color, Color color2, bool shrink = true)
    {
        ParticleSystem sparks = ParticleTemplates.System(root, "Sparkles", PlayFxPainter.Sparkle);
        sparks.duration = duration;
        sparks.bursts = [new ParticleSystem.Burst(0f, count)];
        sparks.maxParticles = count;
        sparks.shapeRadius = radius;
        sparks.startLifetime = lifetime;
        sparks.startSpeed = speed;
        sparks.startSize = size;
        sparks.drag = drag;
        sparks.startColor = color;
        sparks.startColor2 = color2;
        if (shrink)
            sparks.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.2f));
        sparks.colorOverLifetime = ParticleTemplates.Fade(Color.white);
        return sparks;
    }
}
