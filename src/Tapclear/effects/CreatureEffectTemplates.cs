using Tapclear.Assets;
using Tapclear.Engine.UI;
using Fx = Tapclear.Board.GameValue.EffectType;

namespace Tapclear.Effects;

/// <summary>
/// Particles of the sea creatures and the change tiles: the clam's pearl burst, the crab's sand, the jellyfish's
/// sting and burst, the colour cubes' shards in their six colours and the mole's earth.
/// </summary>
public static class CreatureEffectTemplates
{
    private static readonly Color Pearl = new(0.96f, 0.94f, 1f);
    private static readonly Color Sand = new(0.94f, 0.82f, 0.56f);
    private static readonly Color Jelly = new(0.92f, 0.5f, 0.86f);
    private static readonly Color Earth = new(0.55f, 0.38f, 0.22f);

    /// <summary>The cube colours in tile-colour order (blue, green, orange, purple, red, yellow).</summary>
    public static readonly Color[] CubeColors =
    [
        new(0.25f, 0.55f, 0.95f), new(0.35f, 0.8f, 0.35f), new(1f, 0.6f, 0.2f),
        new(0.65f, 0.4f, 0.9f), new(0.92f, 0.25f, 0.25f), new(1f, 0.85f, 0.25f),
    ];

    public static void Register()
    {
        ParticleTemplates.Add(Fx.TileGiantclamDestroy, false, 0f, () => SpecialEffectTemplates.Burst(PlayFxPainter.Sparkle, Pearl, 14, 360f, -600f, true));
        ParticleTemplates.Add(Fx.TileHermitCrabDestroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.ChocoShard, Sand, 12, 360f, -1300f, true));
        ParticleTemplates.Add(Fx.EffectJellyfishDamage, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.WaterDrop, Jelly, 8, 300f, -900f, false));
        ParticleTemplates.Add(Fx.EffectJellyfishDestroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.WaterDrop, Jelly, 16, 440f, -900f, true));
        for (int c = 0; c < CubeColors.Length; c++)
        {
            Color color = CubeColors[c];
            ParticleTemplates.Add(Fx.TileCubeBlueDestroy + c, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.ChocoShard, color, 14, 480f, -1400f, true));
        }
        ParticleTemplates.Add(Fx.TileMoleDestroy, false, 0f, () => SpecialEffectTemplates.Burst(SpecialFxPainter.ChocoShard, Earth, 12, 400f, -1500f, true));
    }
}
