/*
 * Registers particle builders for the multi-stage blockers, as delegates keyed by effect type.
 * They reuse SpecialEffectTemplates.Burst with other settings, so a change to Burst changes these
 * effects too. No state is kept between calls; each call of a delegate builds a new object.
 */
using Tapclear.Assets;
using Tapclear.Engine.UI;
using Fx = Tapclear.Board.GameValue.EffectType;

namespace Tapclear.Effects;

/// <summary>Particles of the multi-stage blockers: pizza crumbs, candy and gum bursts, and the big dolls' shells.</summary>
public static class StageBlockerEffectTemplates
{
    /// <summary>
    /// Each is the darker end of a pair: Burst adds 0.2 per channel, capped at 1, so DollGold
    /// (0.95, 0.72, 0.18) also yields (1, 0.92, 0.38).
    /// </summary>
    private static readonly Color Crust = new(0.88f, 0.6f, 0.28f);
    private static readonly Color Cheese = new(1f, 0.83f, 0.35f);
    private static readonly Color Candy = new(1f, 0.6f, 0.82f);
    private static readonly Color Gum = new(1f, 0.55f, 0.78f);
    private static readonly Color EggShell = new(0.96f, 0.93f, 0.86f);
    private static readonly Color DollRed = new(0.89f, 0.23f, 0.23f);
    private static readonly Color DollBlue = new(0.18f, 0.56f, 0.85f);
    private static readonly Color DollGold = new(0.95f, 0.72f, 0.18f);

    public static void Register()
    {
        // A lost part gets half the pieces of the whole pizza below, slower and with no flash, so
        // the last hit looks stronger.
        ParticleTemplates.Add(Fx.TilePizzaPartDestroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.WoodChip, Crust, 7, 340f, -1400f, false));
        ParticleTemplates.Add(Fx.TilePizzaDestroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.WoodChip, Cheese, 14, 460f, -1400f, true));
        ParticleTemplates.Add(Fx.TileBubbleGumCandyDestroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.Petal, Candy, 10, 360f, -1100f, false));
        ParticleTemplates.Add(Fx.TileBubbleGumDestroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.WaterDrop, Gum, 14, 420f, -900f, true));
        ParticleTemplates.Add(Fx.TileTurtleEggPartDestroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.ChocoShard, EggShell, 8, 320f, -1300f, false));
        ParticleTemplates.Add(Fx.TileMatroskaBig00Destroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.ChocoShard, DollRed, 16, 520f, -1400f, true));
        ParticleTemplates.Add(Fx.TileMatroskaBig01Destroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.ChocoShard, DollBlue, 16, 500f, -1400f, true));
        // The third doll bursts hardest: 20 pieces at 560, against 16 at 520 and 500.
        ParticleTemplates.Add(Fx.TileMatroskaBig02Destroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.ChocoShard, DollGold, 20, 560f, -1400f, true));
    }
}
