/*
 * Hands the special tiles' effect builders to two registries: the lamp attack and its arrow go to
 * Templates under a path, the tile bursts to ParticleTemplates under an effect type. Register
 * passes delegates, and each call of one builds a fresh object tree. The tile entries share Burst
 * and differ in sprite, colour, count, speed, gravity and flash. The lamp arrow has a second
 * stage: its trail children hold delegates that call ArrowTrail for their colour. Colour numbers
 * index ParticleTemplates.TileColors, so its order has to agree with the effect types and
 * GameValue.TileColor.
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
/// The templates of the special tiles' effects: the lamp attack and its arrow with six coloured trails, and the
/// particles the special tiles play when hit and when they die. Each kind's pieces fly in its own shape (wood
/// chips, water drops, petals, beads, bolts, chocolate shards) so a burst tells what broke.
/// </summary>
public static class SpecialEffectTemplates
{
    public const string EffectFolder = CSVObjectBase.TemplateFolder + "/Effect/";

    /// <summary>
    /// Base colours only: Burst derives a lighter second colour from each, and the coloured box and
    /// chocolate entries first average Wood or Choco with the tile colour.
    /// </summary>
    private static readonly Color Wood = new(0.85f, 0.58f, 0.3f);
    private static readonly Color Water = new(0.55f, 0.8f, 1f);
    private static readonly Color Metal = new(0.75f, 0.8f, 0.86f);
    private static readonly Color Choco = new(0.45f, 0.26f, 0.14f);
    private static readonly Color Pumpkin = new(1f, 0.55f, 0.12f);
    private static readonly Color Sand = new(1f, 0.62f, 0.42f);
    private static readonly Color Pearl = new(1f, 0.97f, 0.92f);
    private static readonly Color Pink = new(1f, 0.45f, 0.72f);
    private static readonly Color Cage = new(0.72f, 0.74f, 0.8f);
    private static readonly Color Doll = new(0.92f, 0.3f, 0.3f);

    public static void Register()
    {
        Templates.Register(EffectFolder + "EffectSpecialLampAttack", BuildLampAttack);
        Templates.Register(EffectFolder + "EffectSpecialLampAttackArrow", BuildLampArrow);

        Color[] tile = ParticleTemplates.TileColors;
        ParticleTemplates.Add(Fx.TileBalloonDestroy, false, 0f, () => Burst(SpecialFxPainter.WaterDrop, Pink, 12, 420f, -900f, true));
        for (int c = 0; c < 6; c++)
        {
            // A for loop has one variable, shared by the lambdas made in it; without this copy, a
            // lambda run after the loop would read c as 6 instead of its own colour.
            int color = c;
            // Adding the number to the first effect type of a family relies on its six coloured
            // values being consecutive and in TileColors order: color 2 registers the type two
            // after TileBalloonBlueDestroy and tints it with tile[2].
            ParticleTemplates.Add(Fx.TileBalloonBlueDestroy + color, false, 0f, () => Burst(SpecialFxPainter.WaterDrop, tile[color], 12, 420f, -900f, true));
            ParticleTemplates.Add(Fx.TileBoxBlueDestroy + color, false, 0f, () => Burst(SpecialFxPainter.WoodChip, Mix(Wood, tile[color]), 12, 480f, -1500f, true));
            ParticleTemplates.Add(Fx.TileFlindoChocoBlueDestroy + color, false, 0f, () => Burst(SpecialFxPainter.ChocoShard, Mix(Choco, tile[color]), 14, 460f, -1400f, true));
            ParticleTemplates.Add(Fx.TilePearlBlueDestroy + color, false, 0f, () => Burst(PlayFxPainter.Sparkle, tile[color], 8, 220f, 0f, false));
            ParticleTemplates.Add(Fx.TileRoseBedsBlueDestroy + color, false, 0f, () => Burst(SpecialFxPainter.Petal, tile[color], 12, 300f, -500f, true));
            ParticleTemplates.Add(Fx.TileLampBlueDestroy + color, false, 0f, () => Burst(PlayFxPainter.Sparkle, tile[color], 18, 380f, 0f, true));
        }
        ParticleTemplates.Add(Fx.TileBubbleDestroy, false, 0f, () => Burst(SpecialFxPainter.WaterDrop, Water, 10, 320f, -600f, true));
        ParticleTemplates.Add(Fx.TileBoxDestroy, false, 0f, () => Burst(SpecialFxPainter.WoodChip, Wood, 12, 480f, -1500f, true));
        // A lost part throws half the pieces of the whole box, slower and without the flash, so
        // the final break looks stronger.
        ParticleTemplates.Add(Fx.TileBoxPartDestroy, false, 0f, () => Burst(SpecialFxPainter.WoodChip, Wood, 6, 340f, -1500f, false));
        ParticleTemplates.Add(Fx.TilePumpkinDestroy, false, 0f, () => Burst(SpecialFxPainter.WoodChip, Pumpkin, 14, 460f, -1400f, true));
        ParticleTemplates.Add(Fx.TilePumpkinLightOn, false, 0f, () => Burst(PlayFxPainter.Sparkle, new Color(1f, 0.85f, 0.3f), 10, 160f, 0f, true));
        ParticleTemplates.Add(Fx.TileMatroskaDestroy, false, 0f, () => Burst(SpecialFxPainter.ChocoShard, Doll, 12, 440f, -1400f, true));
        ParticleTemplates.Add(Fx.TileStarfishDestroy, false, 0f, () => Burst(SpecialFxPainter.Petal, Sand, 10, 300f, -900f, true));
        ParticleTemplates.Add(Fx.TileStarfishChildDestroy, false, 0f, () => Burst(PlayFxPainter.Sparkle, Sand, 8, 240f, 0f, false));
        ParticleTemplates.Add(Fx.TileFlindoChocoCoverDestroy, false, 0f, () => Burst(SpecialFxPainter.ChocoShard, Choco, 8, 360f, -1400f, false));
        ParticleTemplates.Add(Fx.TilePearlDestroy, false, 0f, () => Burst(SpecialFxPainter.Bead, Pearl, 12, 340f, -900f, true));
        ParticleTemplates.Add(Fx.TileCageDestroy, false, 0f, () => Burst(SpecialFxPainter.Bolt, Cage, 10, 420f, -1500f, true));
        ParticleTemplates.Add(Fx.TileMetalBoxDestroy, false, 0f, () => Burst(SpecialFxPainter.Bolt, Metal, 14, 520f, -1600f, true));
        ParticleTemplates.Add(Fx.TileWaveDestroy, false, 0f, () => Burst(SpecialFxPainter.WaterDrop, Water, 12, 380f, -1000f, true));
        ParticleTemplates.Add(Fx.EffectDestroyCommon, false, 0f, () => Burst(PlayFxPainter.Sparkle, new Color(1f, 0.95f, 0.7f), 14, 320f, 0f, true));
    }

    /// <summary>
    /// Averages each channel, so the material still shows through the tile colour: Wood with pure
    /// blue (0, 0, 1) gives (0.425, 0.29, 0.65). Alpha is taken from neither input.
    /// </summary>
    private static Color Mix(Color a, Color b) => new((a.r + b.r) * 0.5f, (a.g + b.g) * 0.5f, (a.b + b.b) * 0.5f);

    /// <summary>Pieces of one shape thrown out (and falling under gravity), with an optional flash of the colour.</summary>
    internal static SceneObject Burst(string sprite, Color color, int count, float speed, float gravity, bool flash)
    {
        var root = new SceneObject("SpecialBurst");
        ParticleSystem bits = ParticleTemplates.Thrown(root, "Pieces", sprite, count, speed, gravity, 0.7f, new Vector2(0.35f, 0.6f),
            new Vector2(18f, 32f), 18f);
        bits.angularVelocity = new Vector2(-480f, 480f);
        bits.startColor = color;
        // Adds 0.2 per channel, capped at 1, to give the pieces a lighter second colour: Wood
        // (0.85, 0.58, 0.3) becomes (1, 0.78, 0.5).
        bits.startColor2 = new Color(Math.Min(color.r + 0.2f, 1f), Math.Min(color.g + 0.2f, 1f), Math.Min(color.b + 0.2f, 1f));
        bits.sizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.3f));
        if (!flash)
            return root;
        ParticleTemplates.Swell(root, "Flash", PlayFxPainter.BlastFlash, 0.2f, 0.16f, 120f, new Color(color.r, color.g, color.b, 0.7f), 0.3f, 1.2f);
        return root;
    }

    private static SceneObject BuildLampAttack()
    {
        var root = new SceneObject("EffectSpecialLampAttack");
        ObjectEffectSpecialLampAttack attack = root.AddComponent<ObjectEffectSpecialLampAttack>();
        attack.m_goTransParent = new SceneObject("Arrows", root.Transform).Transform;
        return root;
    }

    /// <summary>A bright head with a trail of its colour: one trail per colour, the lamp's own shown.</summary>
    private static SceneObject BuildLampArrow()
    {
        var root = new SceneObject("EffectSpecialLampAttackArrow");
        ObjectEffectSpecialLampAttackArrow arrow = root.AddComponent<ObjectEffectSpecialLampAttackArrow>();
        TweenPosition move = root.AddComponent<TweenPosition>();
        // Starts disabled and with no end points set here, so the path has to be set through
        // arrow.tweenPosition before it is enabled.
        move.enabled = false;
        arrow.tweenPosition = move;
        var head = new SceneObject("Head", root.Transform);
        TweenScale pulse = head.AddComponent<TweenScale>();
        pulse.from = new Vector3(0.6f, 0.6f, 1f);
        pulse.to = Vector3.One;
        pulse.duration = 0.15f;
        // Kept off so the head does not pulse by itself; the controller below holds it in its open
        // list for playing on demand.
        pulse.enabled = false;
        TweenController tc = head.AddComponent<TweenController>();
        tc.tweenOpenAnim = new TweenAnimList { tweenScaleList = [pulse] };
        arrow.m_goTcAnimation = tc;
        // One slot per colour below TileColor.Max, indexed by colour number; TileColors needs at
        // least as many entries, because ArrowTrail looks its tint up by the same number.
        var trails = new EffectParticle[(int)GameValue.TileColor.Max];
        for (int c = 0; c < trails.Length; c++)
        {
            int color = c;
            var go = new SceneObject("Trail" + c, head.Transform);
            EffectParticle p = go.AddComponent<EffectParticle>();
            // Only a delegate is stored, so ArrowTrail does not run here; the copied number fixes
            // which tint it will use.
            p.m_template = () => ArrowTrail(color);
            p.m_isLooping = true;
            trails[c] = p;
            // The trails start inactive, so none shows until the one for the wanted colour is
            // switched on through m_goEffectColor.
            go.SetActive(false);
        }
        arrow.m_goEffectColor = trails;
        return root;
    }

    private static SceneObject ArrowTrail(int color)
    {
        Color tint = ParticleTemplates.TileColors[color];
        var root = new SceneObject("ArrowTrail");
        ParticleTemplates.Glow(root, SpecialFxPainter.ArrowHead, tint, 0.3f, 12, new Vector2(56f, 56f));
        ParticleTemplates.WorldTrail(root, PlayFxPainter.TrailFlame, 80f, 40, new Vector2(0.2f, 0.3f), new Vector2(10f, 40f),
            new Vector2(26f, 40f), tint, Color.white, 0.2f);
        return root;
    }
}
