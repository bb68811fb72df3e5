/*
 * Checks that the assets behind the special tiles exist: the sprites they show and the effect
 * templates they play. The sprite test puts one tile per table row on a rig board, hits it until
 * it goes, and gathers sprite names into a set. It then adds the mission icons that depend only on
 * the rows it managed to build, and looks every name up in the atlas. The effect test needs no
 * tile; it turns effect types into template paths and asks the template registry for each.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Tests.Assets;

public class SpecialSpriteTests
{
    /// <summary>
    /// Built on the first read of Value and then kept, so the atlas is painted only when a test
    /// gets as far as comparing names.
    /// </summary>
    private static readonly Lazy<Atlas> s_atlas = new(() => GameAtlases.CreateBuilder().Build("Test"));

    /// <summary>
    /// These kinds are covers and go on layer 2; the sweep puts every other special kind on layer
    /// 1.
    /// </summary>
    private static bool OverTiles(CSVObjectTileInfo row) =>
        (GameValue.TileSpecialType)row.tileSubType is GameValue.TileSpecialType.Bubble or GameValue.TileSpecialType.Cage
            or GameValue.TileSpecialType.Wave or GameValue.TileSpecialType.RoseBeds or GameValue.TileSpecialType.BeadCurtain;

    private static void Collect(ObjectTile tile, HashSet<string> names)
    {
        foreach (UISprite s in tile.SceneObject.GetComponentsInChildren<UISprite>(true))
        {
            if (!string.IsNullOrEmpty(s.spriteName))
                names.Add(s.spriteName);
        }
    }

    /// <summary>
    /// Every special row with a built kind, worn down hit by hit: every sprite its pieces show on the way, and the
    /// icon of every mission that counts only such rows, is painted into the atlas.
    /// </summary>
    [Fact]
    public void EverySpriteASpecialRowLeadsToIsInTheAtlas()
    {
        using var h = GameRig.Board();
        var names = new HashSet<string>();
        var built = new HashSet<int>();
        foreach (CSVObjectTileInfo row in CSVManager.Inst.m_tileInfo.Values.ToList())
        {
            if (row.tileType != GameValue.TileType.Special || !Templates.Exists(CSVObjectBase.TemplateFolder + "/" + row.templateName))
                continue;
            ObjectTile tile = h.Set(4, 4, row.key, OverTiles(row) ? 2 : 1);
            if (tile is not ObjectTileSpecial)
                continue;   // a kind still to come (a test's recording template may stand in its place)
            built.Add(row.key);
            names.Add(row.spriteName);
            // Names are collected before each hit, so the undamaged look counts too. Each hit has
            // its own sequence id, 1000 to 1007, and the bound of 8 ends the loop for a tile that
            // never wears out.
            for (int hit = 0; hit < 8 && tile.isObjectOn && !tile.isDestroying; hit++)
            {
                Collect(tile, names);
                tile.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.None, 1000 + hit);
            }
            h.Host.StepSeconds(0.2f);
            h.Play.RunUntilIdle();
        }
        foreach (CSVMissionInfo mission in CSVManager.Inst.m_missionInfo.Values)
        {
            // All is true for an empty list, so the Count test keeps out missions without tile
            // keys. Keys of 0 or less name no row and do not block a mission.
            if (mission.tileKey.Count > 0 && mission.tileKey.All(k => k.Data <= 0 || built.Contains(k.Data)))
                names.Add(mission.spriteName);
        }
        // These fixed names prove that the sweep reached such sprites; without them an empty set
        // would pass the atlas check below.
        Assert.Contains("ingame_icon_s_rose_red_02", names);
        Assert.Contains("ingame_icon_s_swirbet_blue_01", names);
        Assert.Contains("ingame_icon_s_pearl_yellow", names);
        Assert.Contains("ingame_ui_count_1", names);
        Assert.Contains("mission_icon_lamp", names);
        Atlas atlas = s_atlas.Value;
        Assert.Empty(names.Where(n => !atlas.Contains(n)).OrderBy(n => n));
    }

    [Fact]
    public void ParticlesOfTheSpecialTilesHaveTemplates()
    {
        using var h = GameRig.Board();
        var types = new List<GameValue.EffectType>
        {
            GameValue.EffectType.TileBubbleDestroy, GameValue.EffectType.TileBoxDestroy, GameValue.EffectType.TileBoxPartDestroy,
            GameValue.EffectType.TilePumpkinDestroy, GameValue.EffectType.TilePumpkinLightOn, GameValue.EffectType.TileMatroskaDestroy,
            GameValue.EffectType.TileStarfishDestroy, GameValue.EffectType.TileStarfishChildDestroy, GameValue.EffectType.TileFlindoChocoCoverDestroy,
            GameValue.EffectType.TilePearlDestroy, GameValue.EffectType.TileCageDestroy, GameValue.EffectType.TileMetalBoxDestroy,
            GameValue.EffectType.TileWaveDestroy, GameValue.EffectType.EffectDestroyCommon, GameValue.EffectType.TileBalloonDestroy,
        };
        for (int c = 0; c < 6; c++)
        {
            // Adding c to a Blue member steps through six consecutive enum values, so each
            // coloured family needs its colours in one unbroken run. With the 15 types above this
            // gives 15 + 6 * 6 = 51 templates to find.
            types.AddRange([GameValue.EffectType.TileBalloonBlueDestroy + c, GameValue.EffectType.TileBoxBlueDestroy + c,
                GameValue.EffectType.TileFlindoChocoBlueDestroy + c, GameValue.EffectType.TilePearlBlueDestroy + c,
                GameValue.EffectType.TileRoseBedsBlueDestroy + c, GameValue.EffectType.TileLampBlueDestroy + c]);
        }
        List<GameValue.EffectType> missing = types.Where(t => !Templates.Exists(Tapclear.Effects.EffectManager.EFFECT_PATH + Tapclear.Effects.EffectManager.GetEffectTypeName(t))).ToList();
        Assert.Empty(missing);
    }
}
