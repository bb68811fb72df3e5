using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Play;
using Tapclear.Tiles;

namespace Tapclear.Tests.Play;

/// <summary>
/// The hint on the first levels (which group lights, and when none does) and the moods of the figures behind the
/// board, in a level entered from the booted game.
/// </summary>
public sealed class HintAndBackgroundTests
{
    private const int Blue = 1, Orange = 3, Purple = 4, Red = 5, Yellow = 6;
    private const int RocketLR = 100, Bomb = 102;

    /// <summary>
    /// Lays the rows from the left end of the first board row that is used from edge to edge (so every row of the
    /// picture lies on the board): b blue, o orange, r red, R rocket, B bomb;
    /// every other cell takes a purple / yellow chequer, which makes no group.
    /// </summary>
    private static void Paint(LevelRig rig, params string[] rows)
    {
        GameMap map = rig.Slot.gameMap!;
        List<Vector2Int> used = [];
        for (int y = 0; y < GameValue.Tile_CountY; y++)
            for (int x = 0; x < GameValue.Tile_CountX; x++)
                if (map.GetTargetTile(x, y) != null)
                    used.Add(new Vector2Int(x, y));
        int x0 = used.Min(p => p.x);
        int y0 = used.Where(p => p.x == x0).Min(p => p.y);
        foreach (Vector2Int p in used)
        {
            int rx = p.x - x0, ry = p.y - y0;
            char ch = ry >= 0 && ry < rows.Length && rx < rows[ry].Length ? rows[ry][rx] : '.';
            int key = ch switch
            {
                'b' => Blue, 'o' => Orange, 'r' => Red, 'R' => RocketLR, 'B' => Bomb,
                _ => (p.x + p.y) % 2 == 0 ? Purple : Yellow,
            };
            map.GetTileAtLayer(p.x, p.y, GameValue.Map_LayerTile)?.ReturnObject();
            map.CreateTile(p.x, p.y, GameValue.Map_LayerTile, CSVManager.Inst.GetTileInfo(key)!);
        }
    }

    private static List<int> LitKeys(LevelRig rig)
    {
        GameMap map = rig.Slot.gameMap!;
        var lit = new List<int>();
        for (int y = 0; y < GameValue.Tile_CountY; y++)
        {
            for (int x = 0; x < GameValue.Tile_CountX; x++)
            {
                ObjectTile? t = map.GetTargetTile(x, y);
                bool glows = t switch
                {
                    ObjectTileNormal n => n.m_goIconHelper?.SceneObject.ActiveSelf == true,
                    ObjectTileBooster b => b.m_goIconHelper?.SceneObject.ActiveSelf == true,
                    _ => false,
                };
                if (glows)
                    lit.Add(t!.csv!.key);
            }
        }
        return lit;
    }

    public static IEnumerable<object[]> HintCases =>
    [
        // level, rows, what lights (key and count; 0 = nothing). Level 4's missions are orange and green.
        [4, new[] { "ooo", "", "rrrr", "rrrr" }, Orange, 3],
        [4, new[] { "RB" }, 0, 0],
        [4, new[] { "B.R", "", "rrr", "rrr" }, Bomb, 1],
        [5, new[] { "ooo", "", "rrrr", "rrrr" }, 0, 0],
    ];

    [Theory]
    [MemberData(nameof(HintCases))]
    public void TheHintLightsTheMissionColourThenALoneBoosterThenTheLargestGroup(int level, string[] rows, int litKey, int litCount)
    {
        using LevelRig rig = GameRig.Level();
        rig.EnterLevel(level);
        Paint(rig, rows);
        rig.Host.StepSeconds(GameStage.WaitTimeForHelper - 0.5f);
        Assert.Empty(LitKeys(rig));

        rig.Host.StepSeconds(1f);
        List<int> lit = LitKeys(rig);
        Assert.True(litCount == lit.Count, string.Join(",", lit));
        Assert.All(lit, k => Assert.Equal(litKey, k));
        Assert.Equal(level <= GameStage.ShowHelperLevelMax, rig.Game.isShowHelper);
    }

    [Fact]
    public void AHintStaysUntilTheTapAndTheIdleWaitStartsOverAfterTheTurn()
    {
        using LevelRig rig = GameRig.Level();
        rig.EnterLevel(1);
        rig.Host.StepSeconds(GameStage.WaitTimeForHelper + 0.5f);
        Assert.NotEmpty(LitKeys(rig));
        rig.Host.StepSeconds(5f);
        Assert.NotEmpty(LitKeys(rig));

        Assert.True(rig.TapLargestGroup());
        rig.Host.StepFrames(2);
        Assert.Empty(LitKeys(rig));
        Assert.True(rig.WaitBoardReady());
        rig.Host.StepSeconds(1f);
        Assert.Empty(LitKeys(rig));
        rig.Host.StepSeconds(GameStage.WaitTimeForHelper);
        Assert.NotEmpty(LitKeys(rig));
    }

    [Fact]
    public void TheFiguresChangeMoodWithTheTapsAndTheResult()
    {
        using LevelRig rig = GameRig.Level();
        rig.EnterLevel(5);
        GameBgAni character = rig.Game.GetBgAni(GameStage.BgAniType.Character)!;
        GameBgAni sun = rig.Game.GetBgAni(GameStage.BgAniType.BG)!;
        Assert.Equal(GameBgAni.AnimationStateType.Idle, character.animationStateType);
        Assert.False(string.IsNullOrEmpty(character.lastAnimationName));

        // 4 moves left restarts the idle timer, 1 does not; 5 makes the figure nervous for one clip.
        rig.Host.StepSeconds(1f);
        character.OnInputByUser(4);
        Assert.Equal(GameClock.Time, character.boringTime);
        float at = character.boringTime;
        rig.Host.StepSeconds(1f);
        character.OnInputByUser(1);
        Assert.Equal(at, character.boringTime);
        character.OnInputByUser(GameStage.WarningLeftMove);
        Assert.Equal(GameBgAni.AnimationStateType.MoveLast5, character.animationStateType);
        Assert.True(rig.Host.RunUntil(() => character.lastAnimationName.Contains("nervous", StringComparison.Ordinal), 5f));
        Assert.Equal(GameBgAni.AnimationStateType.Idle, character.animationStateType);

        // Idle long enough: one bored clip, then idle again; the sun has no bored clips and never gets bored.
        character.SetBoringTime();
        sun.SetBoringTime();
        Assert.True(rig.Host.RunUntil(() => character.lastAnimationName.Contains("bored", StringComparison.Ordinal), 12f));
        rig.Host.StepSeconds(8f);
        Assert.DoesNotContain("bored", sun.lastAnimationName, StringComparison.Ordinal);

        // Winning cheers in list order from the first clip; setting the same mood again restarts nothing.
        rig.Game.BgAnimationPlay(GameBgAni.AnimationStateType.LevelClear);
        Assert.Equal(character.AniNameLevelClear[0], character.lastAnimationName);
        Assert.True(rig.Host.RunUntil(() => character.lastAnimationName == character.AniNameLevelClear[1], 5f));
        rig.Game.BgAnimationPlay(GameBgAni.AnimationStateType.LevelClear);
        Assert.Equal(character.AniNameLevelClear[1], character.lastAnimationName);
        Assert.True(rig.Host.RunUntil(() => character.lastAnimationName == character.AniNameLevelClear[0], 5f));
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("[GameBgAni]", StringComparison.Ordinal) || e.Contains("[Animator]", StringComparison.Ordinal));
    }
}

/// <summary>The arrows over the Tumbo figures on the level the tutorial table names for them.</summary>
public sealed class SpecialArrowTests
{
    private static int Shown(Tapclear.Tutorial.TutorialManager m) =>
        m.specialArrow.Count(a => a.m_goArrow!.ActiveSelf && a.shownDirection == (int)TutorialKinds.ArrowType.Down);

    [Fact]
    public void TheArrowsShowFiveSecondsIntoPlayForThreeAndATurnOrAPopupHidesThemAtOnce()
    {
        using LevelRig rig = GameRig.Level();
        int level = CSVManager.Inst.GetTutorialInfo(CSVTutorialInfo.Key_SpecialTileTumbo)!.level;
        rig.EnterLevel(level);
        Tapclear.Tutorial.TutorialManager m = TutorialRig.Manager;
        GameMap map = rig.Slot.gameMap!;
        int figures = CSVManager.Inst.GetTileInfoList(GameValue.TileType.Special, (int)GameValue.TileSpecialType.Tumbo)
            .Sum(row => map.GetTargetTileList(row.key).Count);
        Assert.True(figures > 0, "the level has no Tumbo figures");

        rig.Host.StepSeconds(GameStage.ShowSpecialArrowNextTime - 0.5f);
        Assert.Equal(0, Shown(m));
        rig.Host.StepSeconds(1f);
        Assert.Equal(figures, Shown(m));
        rig.Host.StepSeconds(GameStage.ShowSpecialArrowDurationTime);
        Assert.Equal(0, Shown(m));
        // Hidden for five seconds, then again.
        rig.Host.StepSeconds(GameStage.ShowSpecialArrowNextTime - 1f);
        Assert.Equal(0, Shown(m));
        rig.Host.StepSeconds(1.2f);
        Assert.Equal(figures, Shown(m));

        // A turn hides them at once; they come back five seconds later.
        Assert.True(rig.TapLargestGroup());
        rig.Host.StepFrames(2);
        Assert.Equal(0, Shown(m));
        Assert.True(rig.WaitBoardReady());
        rig.Host.StepSeconds(GameStage.ShowSpecialArrowNextTime + 0.3f);
        Assert.True(Shown(m) > 0);

        // So does a popup.
        rig.Game.OnClickedGameOption();
        rig.Host.StepFrames(2);
        Assert.Equal(0, Shown(m));
    }
}
