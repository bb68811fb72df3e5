using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Board;

/// <summary>
/// The board's rule book: geometry, layers and depths, match sizes, every timing of tiles, boosters, level
/// flow and in-level items, the board enums, the static tables and the small pure rule functions.
/// Times are seconds of game time, lengths board units (one cell is 114), speeds units per second.
/// </summary>
public abstract partial class GameValue : GameValueKinds
{
    // ---- geometry, layers, depth ---------------------------------------------------------------
    public const int Tile_CountX = 9;
    public const int Tile_CountY = 9;
    public const int Map_LayerMax = 5;
    public const int Map_LayerFrame = 0;
    public const int Map_LayerTile = 1;
    public const float Tile_SizeX = 114.0f;
    public const float Tile_SizeY = 114.0f;
    public const float Tile_IconSizeX = 112.0f;
    public const float Tile_IconSizeY = 112.0f;
    public const float Tile_SizeY_TopAdd = 23.0f;
    public const float FrameLine_Padding = 3.0f;
    public const int Map_DepthPerLayer = 1000;
    /// <summary>Declared row step; the depth rule of the map units steps 40 per row and 20 per line type.</summary>
    public const int Map_DepthPerPosY = 20;

    // ---- counts ----------------------------------------------------------------------------------
    public const int MissionCount = 4;
    public const int HideMissionCount = 4;
    public const int TopDropTileCount = 5;
    public const int StarMax = 3;
    public const int SfxLeftMove_Warning_Alarm = 5;
    public const int SmartStartStepCount = 5;
    public const int SmartStartStepAdd = 5;
    public const int BuffStepCount = 5;
    public const int BuffValueCount = 10;

    // ---- match sizes -----------------------------------------------------------------------------
    public const int Tile_MatchNormalMin = 2;
    public const int Tile_MatchBoosterMin = 1;
    public const int Tile_CreateBoosterRocket = 5;
    public const int Tile_CreateBoosterBomb = 7;
    public const int Tile_CreateBoosterDisco = 9;

    // ---- tile and drop timings -------------------------------------------------------------------
    public const float Tile_DestroyTime = 0.05f;
    public const float Tile_MatchTime = 0.3f;
    public const float Tile_MatchTimeAfterLock = 0.05f;
    public const float Tile_TopDropBlank = 0.0f;
    /// <summary>Falling speed: one cell per <see cref="Tile_TopDropTime"/>.</summary>
    public const float Tile_DropInSec = 1628.5714f;
    public const float Tile_TopDropTime = 0.07f;
    public const float Tile_DropCheckDelayTime = 0.05f;

    // ---- booster timings -------------------------------------------------------------------------
    public const float Booster_MatchCompleteTime = 0.2f;
    public const float Booster_RocketSpeedPerTile = 0.075f;
    public const float Booster_RocketEndTime = 0.5f;
    public const float Booster_BombDestoryTime3x3 = 0.25f;
    public const float Booster_BombDestoryTime7x7 = 1.7f;
    public const float Booster_DiscoStartTime = 0.3f;
    public const float Booster_DiscoNextTargetTime = 0.2f;
    public const float Booster_DiscoBeforeEndTime = 0.5f;
    public const float Booster_DiscoEndTime = 0.3f;
    public const float Booster_DiscoSparkMovePixcelForSec = 2579.5007f;
    public const float Booster_RocketxRocketWaitTime = 0.0f;
    public const float Booster_BombxRocketWaitTime = 1.3f;
    public const float Booster_DiscoxDiscoSpeedPerTile = 0.075f;
    public const float Booster_DiscoxDiscoFusion = 1.3f;
    public const float Booster_DiscoxOtherDestroyDelay = 0.25f;
    public const float Booster_DiscoxOtherDestroyStart = 0.2f;

    // ---- level flow ------------------------------------------------------------------------------
    public const float LeftMoveTime_WaitBgmFadeOut = 1.5f;
    public const int GameEnd_LeftMoveMaxCount = 10;
    public const float GameEnd_LeftMoveNextTime = 0.25f;
    public const float GameEnd_BoosterDestroyBeforeTime = 0.7f;
    public const float GameEnd_BoosterDestroyNextTime = 0.25f;
    /// <summary>18 cells per second; the mission creature flights use the same speed.</summary>
    public const float GameEnd_LeftMoveSpeedForSec = 2052.0f;
    public const float FadeIntOutSoundShortTime = 0.5f;
    public const float FadeIntOutSoundLongTime = 1.0f;
    public const float FadeIntOutTime = 0.2f;
    public const float Game_ReadyTime = 3.2f;
    public const float Game_EndWaitTime = 1.5f;
    public const float Shuffle_Delay = 0.5f;

    // ---- in-level items --------------------------------------------------------------------------
    public const float IngameItem_HammerDuration = 0.75f;
    public const float IngameItem_HammerWaitAttack = 0.2f;
    public const float IngameItem_HammerAttackDuration = 1.0f;
    public const float IngameItem_HammerAttackInAni = 0.5f;
    public const float IngameItem_HammerReverseDuration = 0.4f;
    public const float IngameItem_IronBallDuration = 1.4f;
    public const float IngameItem_IronBallWaitAfterEndMove = 0.0f;
    public const float IngameItem_AnchorDuration = 1.2f;
    public const float IngameItem_AnchorWaitAfterEndMove = 0.6f;
    public const float SfxAnchorCrushWaitTime = 1.0f;

    // ---- enums -----------------------------------------------------------------------------------
    public enum DamageType { TabPos = 0, Booster = 1, Near = 2, Special = 3, CreateSupportBooster = 4, Max = 5 }

    public enum Direction { None = -1, Up = 0, Down = 1, Left = 2, Right = 3, Max = 4 }

    public enum EffectDepthType { None = -1, Tile = 0, Effect = 1, Event = 2, Max = 3 }

    public enum GameEventType
    {
        TabPos = 1,
        TileDestroy = 2,
        SpecialDamage = 3,
        AddGamePoint = 4,
        JellyTransition = 5,
        SlimeDestroy = 6,
        FlowerSeedDestroy = 7,
    }

    // ---- static tables ---------------------------------------------------------------------------

    /// <summary>Cell steps by <see cref="Direction"/>; y grows downwards.</summary>
    public static readonly Vector2Int[] DirectionVec =
    [
        new Vector2Int(0, -1),
        new Vector2Int(0, 1),
        new Vector2Int(-1, 0),
        new Vector2Int(1, 0),
    ];

    /// <summary>Preview sprite formats by <see cref="TileBoosterType"/>; {0} is the tile's own sprite name.</summary>
    public static readonly string[] TileBoosterPreviewIconName = ["{0}_rocket", "{0}_bomb", "{0}_disco"];

    /// <summary>Inclusive effect-type ranges by <see cref="EffectDepthType"/>.</summary>
    public static readonly int[,] EffectRange =
    {
        { (int)EffectType.TileStart, (int)EffectType.TileEnd },
        { (int)EffectType.EffectStart, (int)EffectType.EffectEnd },
        { (int)EffectType.EventStart, (int)EffectType.EventEnd },
    };

    /// <summary>Neighbour bits of the outline code; row = dy + 1, column = dx + 1.</summary>
    public static readonly int[,] FrameLineValue =
    {
        { 1, 2, 4 },
        { 8, 0, 16 },
        { 32, 64, 128 },
    };

    /// <summary>Rows of (from level, lowest share, highest share) in percent of tappable normal tiles.</summary>
    public static readonly int[,] DefaultStartStepLevelNum =
    {
        { 1, 65, 75 },
        { 21, 60, 70 },
        { 31, 55, 65 },
        { 41, 50, 60 },
        { 51, 45, 55 },
    };

    /// <summary>Chance in percent of an assisted refill, by assist step 1 to 5.</summary>
    public static readonly int[] BuffPercent = [25, 33, 33, 40, 40];

    /// <summary>Group size an assisted refill arranges, by assist step 1 to 5 and refill size 0 to 9.</summary>
    public static readonly int[,] BuffStepValue =
    {
        { 0, 0, 2, 2, 2, 3, 3, 4, 4, 5 },
        { 0, 0, 2, 2, 2, 3, 3, 4, 4, 5 },
        { 0, 0, 3, 3, 3, 4, 4, 5, 5, 6 },
        { 0, 0, 3, 3, 3, 4, 4, 5, 5, 6 },
        { 0, 0, 4, 4, 4, 5, 5, 6, 6, 7 },
    };

    // ---- rules -----------------------------------------------------------------------------------

    private static string D(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Smallest tappable group of a tile type: normal 2, booster 1; 0 (logged) for anything else.</summary>
    public static int GetMatchMin(TileType type)
    {
        switch (type)
        {
            case TileType.Normal:
                return Tile_MatchNormalMin;
            case TileType.Booster:
                return Tile_MatchBoosterMin;
            default:
                Debug.LogError("[GameValue] GetMatchMin Invalid TileType:" + type);
                return 0;
        }
    }

    /// <summary>The booster a normal group of this size leaves.</summary>
    public static TileBoosterType GetBoosterTypeByMatch(int count)
    {
        if (count >= Tile_CreateBoosterDisco)
            return TileBoosterType.Disco;
        if (count >= Tile_CreateBoosterBomb)
            return TileBoosterType.Bomb;
        if (count >= Tile_CreateBoosterRocket)
            return TileBoosterType.Rocket;
        return TileBoosterType.None;
    }

    /// <summary>The cell lies on the 9 x 9 board (whether it is used is another matter).</summary>
    public static bool IsInMap(int x, int y) => x >= 0 && x < Tile_CountX && y >= 0 && y < Tile_CountY;

    public static bool IsInMap(Vector2Int pos) => IsInMap(pos.x, pos.y);

    private static void GetStartMatchDefault(int levelNum, out int min, out int max)
    {
        min = 0;
        max = 100;
        for (int i = 0; i < DefaultStartStepLevelNum.GetLength(0); i++)
        {
            if (levelNum < DefaultStartStepLevelNum[i, 0])
                break;
            min = DefaultStartStepLevelNum[i, 1];
            max = DefaultStartStepLevelNum[i, 2];
        }
    }

    public static int GetStartMatchDefaultMin(int levelNum)
    {
        GetStartMatchDefault(levelNum, out int min, out _);
        return min;
    }

    public static int GetStartMatchDefaultMax(int levelNum)
    {
        GetStartMatchDefault(levelNum, out _, out int max);
        return max;
    }

    /// <summary>The smart-start share range of a level at a step; steps above the last count as the last.</summary>
    public static Vector2Int GetSmartStartStepRange(int levelNum, int step)
    {
        GetStartMatchDefault(levelNum, out int min, out int max);
        int add = Math.Min(Math.Max(step, 0), SmartStartStepCount) * SmartStartStepAdd;
        return new Vector2Int(Math.Min(min + add, 100), Math.Min(max + add, 100));
    }

    public static int GetBuffPercent(int step)
    {
        if (step < 1)
        {
            Debug.LogError("[GameValue] GetBuffPercent Error step:" + D(step));
            return 0;
        }
        return BuffPercent[Math.Min(step, BuffStepCount) - 1];
    }

    public static int GetBuffStepValue(int step, int count)
    {
        if (step < 1)
        {
            Debug.LogError("[GameValue] GetBuffStepValue Error step:" + D(step));
            return 0;
        }
        int col = Math.Clamp(count, 0, BuffValueCount - 1);
        return BuffStepValue[Math.Min(step, BuffStepCount) - 1, col];
    }

    public static EffectDepthType GetEffectDepthType(EffectType type)
    {
        int v = (int)type;
        for (int i = 0; i < EffectRange.GetLength(0); i++)
        {
            if (v >= EffectRange[i, 0] && v <= EffectRange[i, 1])
                return (EffectDepthType)i;
        }
        Debug.LogError("[GameValue] Error GetEffectType:" + D(v));
        return EffectDepthType.None;
    }
}
