/*
 * Plays a burst on the level 1 board and checks that it adds draw commands. The board is built
 * from the shipped content, three of its tiles are swapped for chosen ones, and those and two
 * others are damaged in the same frame. The draw list's length is noted before the damage and at
 * three moments after it, and each later moment is also saved as a picture. It all runs in one
 * graphics call, because the engine loop, tables and resource root are static state that is set up
 * first and put back last.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Frame;
using Xunit.Abstractions;

namespace Tapclear.Desktop.Tests;

/// <summary>Pictures of the board in play: a tile burst, a rocket's flight with its trails and a bomb's blast.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class BoardPlayRenderingTests
{
    private readonly GraphicsFixture m_gfx;
    private readonly ITestOutputHelper m_output;

    public BoardPlayRenderingTests(GraphicsFixture gfx, ITestOutputHelper output)
    {
        m_gfx = gfx;
        m_output = output;
    }

    [Fact]
    public void BlastsAndTrailsDrawParticlesOverTheBoard()
    {
        string content = RepoContent.GameBuilt;
        var counts = new List<int>();
        m_gfx.Run(game =>
        {
            string oldRoot = BoardContent.Open(content);
            // A fixed seed, so that whatever draws on EngineRandom repeats from run to run.
            EngineRandom.Seed(3);

            var uiRoot = new SceneObject("UI Root");
            uiRoot.AddComponent<Engine.UI.UIRoot>();
            Templates.Instantiate(StageManager.TemplatePath("EffectManager"), uiRoot.Transform);
            ObjectPool pool = new SceneObject("ObjectPool").AddComponent<ObjectPool>();
            GameSlot slot = Templates.Instantiate(BoardTemplates.GameSlotPath, uiRoot.Transform)!.GetComponent<GameSlot>()!;
            GameMap map = slot.gameMap!;
            // The pool takes its parents from the slot's map, so the slot has to be instantiated
            // before this call.
            pool.Init(map.transParentLayer, map.transParentEffect, slot.GetEventParent());
            slot.Init(CSVManager.Inst.GetLevelInfo(1)!, null);
            slot.PlayGameStart();
            for (int i = 0; i < 30; i++)
                EngineLoop.RunFrame(1f / 60f);

            void Put(int x, int y, int key)
            {
                // The tile already on layer 1, if there is one, goes back first, so the cell does
                // not hold two.
                map.GetTileAtLayer(x, y, 1)?.ReturnObject();
                map.CreateTile(x, y, 1, CSVManager.Inst.GetTileInfo(key)!);
            }
            Put(2, 2, 102);
            Put(5, 6, 100);
            Put(6, 3, 101);
            EngineLoop.RunFrame(1f / 60f);
            EngineLoop.RunFrame(1f / 60f);
            // Taken after two frames with the swapped tiles in place, so their own quads count as
            // the resting board and not as the explosion.
            int before = EngineLoop.DrawList.Count;
            foreach ((int x, int y) in new[] { (2, 2), (5, 6), (6, 3) })
                map.GetTargetTile(x, y)!.SetDamage(GameValue.DamageType.TabPos, 1, GameValue.TileColor.None, -1);
            // Normal tiles bursting beside them.
            map.GetTargetTile(1, 7)!.SetDamage(GameValue.DamageType.TabPos, 1, GameValue.TileColor.None, -1);
            map.GetTargetTile(7, 1)!.SetDamage(GameValue.DamageType.TabPos, 1, GameValue.TileColor.None, -1);
            counts.Add(before);
            // The steps add up: pictures are taken 8, 18 and 24 frames after the damage, about
            // 0.13, 0.3 and 0.4 seconds.
            foreach (int frames in new[] { 8, 10, 6 })
            {
                for (int i = 0; i < frames; i++)
                    EngineLoop.RunFrame(1f / 60f);
                DrawList list = EngineLoop.DrawList;
                counts.Add(list.Count);
                list.ClearColor = new Color32(70, 110, 170, 255);
                using var target = new RenderTarget2D(game.GraphicsDevice, 540, 960, false, SurfaceFormat.Color, DepthFormat.None);
                game.Renderer!.Render(list, target, 540, 960);
                game.GraphicsDevice.SetRenderTarget(null);
                // Entry 0 of counts is the resting board, so the files are numbered 1 to 3 and
                // match their entries.
                string path = Path.Combine(GraphicsFixture.OutputFolder, $"board-play-{counts.Count - 1}.png");
                using (FileStream file = File.Create(path))
                    target.SaveAsPng(file, 540, 960);
            }
            EngineLoop.ResetAll();
            CSVManager.Inst.m_mapTileInfo.Clear();
            ResourceStore.Reset();
            ResourceStore.Root = oldRoot;
            return 0;
        });
        // Only the busiest of the three moments has to beat the resting count by more than 20, as
        // particles may be few early or late.
        m_output.WriteLine("draw commands: " + string.Join(", ", counts));
        // The explosions add particle quads on top of the resting board.
        Assert.True(counts.Skip(1).Max() > counts[0] + 20, string.Join(", ", counts));
    }
}
