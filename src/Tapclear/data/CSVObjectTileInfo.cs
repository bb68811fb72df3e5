/*
 * Describes one tile row and fixes the numbering that the tile code computes with. A row takes its
 * key and template from CSVObjectBase and adds type, colour, size, flags, parameters and score,
 * while its kind is simply the key cast to the enum. The static helpers turn a colour into a
 * normal tile key and a booster key into an index by plain arithmetic, so they depend on the enum
 * values staying in order and without gaps. MakePreload uses the same property to build the shared
 * list of tiles to create ahead of use.
 */
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>A tile kind (table "ObjectTileInfo").</summary>
public class CSVObjectTileInfo : CSVObjectBase
{
    /// <summary>
    /// Tile kinds. Normal tiles are their colour + 1, boosters lie from 100 and each special kind has its own block
    /// of 100 from 200. The spring dolls are 2200 + 20 x colour + 4 x size step + direction (sizes 4, 8, 12, 16, 20;
    /// directions Up, Down, Left, Right); the ice walls are 3000 + 5 x colour + strength step (10, 15, 20, 25, 30).
    /// </summary>
    public enum Type
    {
        None = 0,
        /// <summary>
        /// GetNormalKey relies on this run following the colour order from 0: colour 0 gives 1,
        /// NormalBlue, and colour 4 gives 5, NormalRed. Reordering these six would make it return
        /// another colour's tile.
        /// </summary>
        NormalBlue = 1,
        NormalGreen = 2,
        NormalOrange = 3,
        NormalPurple = 4,
        NormalRed = 5,
        NormalYellow = 6,
        /// <summary>
        /// Comes right after the six colours, so GetNormalKey returns it for a colour value of 6.
        /// </summary>
        NormalRandom = 7,
        /// <summary>
        /// Lies one below the first booster and is not a booster key itself, so boosters are the
        /// keys strictly between this and BoosterMax.
        /// </summary>
        BoosterStart = 99,
        /// <summary>
        /// The zero point of the booster index: GetBoosterTypeIdx subtracts this value, so
        /// BoosterBomb gives 102 - 100 = 2 and BoosterDiscoYellow gives 8. The subtraction has no
        /// range check, so the key must be a booster; NormalBlue would give -99.
        /// </summary>
        BoosterRocketLR = 100,
        BoosterRocketUD = 101,
        BoosterBomb = 102,
        /// <summary>
        /// The discos run in colour order as 103 + colour, for example 103 + 3 = 106 for purple.
        /// MakePreload loops over this run from blue to yellow, so a disco placed outside it would
        /// get no preload entry.
        /// </summary>
        BoosterDiscoBlue = 103,
        BoosterDiscoGreen = 104,
        BoosterDiscoOrange = 105,
        BoosterDiscoPurple = 106,
        BoosterDiscoRed = 107,
        BoosterDiscoYellow = 108,
        /// <summary>
        /// Lies one past the last booster, which makes the count 109 - 100 = 9. A booster added at
        /// the end has to push this value up, or GetBoosterTypeCount leaves it out.
        /// </summary>
        BoosterMax = 109,
        /// <summary>
        /// The plain kind takes the block's first number, so the coloured ones start one later, at
        /// 201 + colour.
        /// </summary>
        SpecialBalloon = 200,
        SpecialBalloonBlue = 201,
        SpecialBalloonGreen = 202,
        SpecialBalloonOrange = 203,
        SpecialBalloonPurple = 204,
        SpecialBalloonRed = 205,
        SpecialBalloonYellow = 206,
        SpecialTumbo = 300,
        SpecialTumboBig = 301,
        SpecialBubble = 400,
        /// <summary>
        /// The first three numbers are boxes without a colour, so the coloured boxes are 503 +
        /// colour: orange is 503 + 2 = 505.
        /// </summary>
        SpecialBox00 = 500,
        SpecialBox01 = 501,
        SpecialBox02 = 502,
        SpecialBoxBlue = 503,
        SpecialBoxGreen = 504,
        SpecialBoxOrange = 505,
        SpecialBoxPurple = 506,
        SpecialBoxRed = 507,
        SpecialBoxYellow = 508,
        SpecialSeaAnemone = 600,
        SpecialPumpkin = 700,
        SpecialJelly = 800,
        SpecialMatroska = 900,
        SpecialMatroskaBig00 = 901,
        SpecialMatroskaBig01 = 902,
        SpecialMatroskaBig02 = 903,
        SpecialStarfish = 1000,
        /// <summary>
        /// Laid out like the balloons, with the plain kind first and then 1101 + colour.
        /// </summary>
        SpecialFlindoChoco = 1100,
        SpecialFlindoChocoBlue = 1101,
        SpecialFlindoChocoGreen = 1102,
        SpecialFlindoChocoOrange = 1103,
        SpecialFlindoChocoPurple = 1104,
        SpecialFlindoChocoRed = 1105,
        SpecialFlindoChocoYellow = 1106,
        SpecialCage = 1200,
        SpecialGiantclam = 1300,
        /// <summary>
        /// Two kinds without a colour come first, so the coloured pearls are 1402 + colour: red is
        /// 1402 + 4 = 1406.
        /// </summary>
        SpecialPearl5 = 1400,
        SpecialPearl4 = 1401,
        SpecialPearlBlue = 1402,
        SpecialPearlGreen = 1403,
        SpecialPearlOrange = 1404,
        SpecialPearlPurple = 1405,
        SpecialPearlRed = 1406,
        SpecialPearlYellow = 1407,
        SpecialPizza = 1500,
        SpecialMetalBox = 1600,
        SpecialFuguLeft = 1700,
        SpecialFuguRight = 1701,
        SpecialBubbleGum = 1800,
        SpecialBubbleGumInside = 1801,
        SpecialMoleShow = 1900,
        SpecialMoleHide = 1901,
        SpecialHalloween = 2000,
        SpecialWaterGunLeft = 2100,
        SpecialWaterGunRight = 2101,
        /// <summary>
        /// Example of the spring doll formula: purple is colour 3, size 12 is step 2 and Left is
        /// direction 2, so 2200 + 60 + 8 + 2 = 2270, SpecialSpringDollLeftPurple_12. The suffix is
        /// the size itself, not the step. Read backwards, 2270 - 2200 = 70 gives colour 70 / 20 =
        /// 3, step 10 / 4 = 2 and direction 2.
        /// </summary>
        SpecialSpringDollUpBlue_4 = 2200,
        SpecialSpringDollDownBlue_4 = 2201,
        SpecialSpringDollLeftBlue_4 = 2202,
        SpecialSpringDollRightBlue_4 = 2203,
        SpecialSpringDollUpBlue_8 = 2204,
        SpecialSpringDollDownBlue_8 = 2205,
        SpecialSpringDollLeftBlue_8 = 2206,
        SpecialSpringDollRightBlue_8 = 2207,
        SpecialSpringDollUpBlue_12 = 2208,
        SpecialSpringDollDownBlue_12 = 2209,
        SpecialSpringDollLeftBlue_12 = 2210,
        SpecialSpringDollRightBlue_12 = 2211,
        SpecialSpringDollUpBlue_16 = 2212,
        SpecialSpringDollDownBlue_16 = 2213,
        SpecialSpringDollLeftBlue_16 = 2214,
        SpecialSpringDollRightBlue_16 = 2215,
        SpecialSpringDollUpBlue_20 = 2216,
        SpecialSpringDollDownBlue_20 = 2217,
        SpecialSpringDollLeftBlue_20 = 2218,
        SpecialSpringDollRightBlue_20 = 2219,
        SpecialSpringDollUpGreen_4 = 2220,
        SpecialSpringDollDownGreen_4 = 2221,
        SpecialSpringDollLeftGreen_4 = 2222,
        SpecialSpringDollRightGreen_4 = 2223,
        SpecialSpringDollUpGreen_8 = 2224,
        SpecialSpringDollDownGreen_8 = 2225,
        SpecialSpringDollLeftGreen_8 = 2226,
        SpecialSpringDollRightGreen_8 = 2227,
        SpecialSpringDollUpGreen_12 = 2228,
        SpecialSpringDollDownGreen_12 = 2229,
        SpecialSpringDollLeftGreen_12 = 2230,
        SpecialSpringDollRightGreen_12 = 2231,
        SpecialSpringDollUpGreen_16 = 2232,
        SpecialSpringDollDownGreen_16 = 2233,
        SpecialSpringDollLeftGreen_16 = 2234,
        SpecialSpringDollRightGreen_16 = 2235,
        SpecialSpringDollUpGreen_20 = 2236,
        SpecialSpringDollDownGreen_20 = 2237,
        SpecialSpringDollLeftGreen_20 = 2238,
        SpecialSpringDollRightGreen_20 = 2239,
        SpecialSpringDollUpOrange_4 = 2240,
        SpecialSpringDollDownOrange_4 = 2241,
        SpecialSpringDollLeftOrange_4 = 2242,
        SpecialSpringDollRightOrange_4 = 2243,
        SpecialSpringDollUpOrange_8 = 2244,
        SpecialSpringDollDownOrange_8 = 2245,
        SpecialSpringDollLeftOrange_8 = 2246,
        SpecialSpringDollRightOrange_8 = 2247,
        SpecialSpringDollUpOrange_12 = 2248,
        SpecialSpringDollDownOrange_12 = 2249,
        SpecialSpringDollLeftOrange_12 = 2250,
        SpecialSpringDollRightOrange_12 = 2251,
        SpecialSpringDollUpOrange_16 = 2252,
        SpecialSpringDollDownOrange_16 = 2253,
        SpecialSpringDollLeftOrange_16 = 2254,
        SpecialSpringDollRightOrange_16 = 2255,
        SpecialSpringDollUpOrange_20 = 2256,
        SpecialSpringDollDownOrange_20 = 2257,
        SpecialSpringDollLeftOrange_20 = 2258,
        SpecialSpringDollRightOrange_20 = 2259,
        SpecialSpringDollUpPurple_4 = 2260,
        SpecialSpringDollDownPurple_4 = 2261,
        SpecialSpringDollLeftPurple_4 = 2262,
        SpecialSpringDollRightPurple_4 = 2263,
        SpecialSpringDollUpPurple_8 = 2264,
        SpecialSpringDollDownPurple_8 = 2265,
        SpecialSpringDollLeftPurple_8 = 2266,
        SpecialSpringDollRightPurple_8 = 2267,
        SpecialSpringDollUpPurple_12 = 2268,
        SpecialSpringDollDownPurple_12 = 2269,
        SpecialSpringDollLeftPurple_12 = 2270,
        SpecialSpringDollRightPurple_12 = 2271,
        SpecialSpringDollUpPurple_16 = 2272,
        SpecialSpringDollDownPurple_16 = 2273,
        SpecialSpringDollLeftPurple_16 = 2274,
        SpecialSpringDollRightPurple_16 = 2275,
        SpecialSpringDollUpPurple_20 = 2276,
        SpecialSpringDollDownPurple_20 = 2277,
        SpecialSpringDollLeftPurple_20 = 2278,
        SpecialSpringDollRightPurple_20 = 2279,
        SpecialSpringDollUpRed_4 = 2280,
        SpecialSpringDollDownRed_4 = 2281,
        SpecialSpringDollLeftRed_4 = 2282,
        SpecialSpringDollRightRed_4 = 2283,
        SpecialSpringDollUpRed_8 = 2284,
        SpecialSpringDollDownRed_8 = 2285,
        SpecialSpringDollLeftRed_8 = 2286,
        SpecialSpringDollRightRed_8 = 2287,
        SpecialSpringDollUpRed_12 = 2288,
        SpecialSpringDollDownRed_12 = 2289,
        SpecialSpringDollLeftRed_12 = 2290,
        SpecialSpringDollRightRed_12 = 2291,
        SpecialSpringDollUpRed_16 = 2292,
        SpecialSpringDollDownRed_16 = 2293,
        SpecialSpringDollLeftRed_16 = 2294,
        SpecialSpringDollRightRed_16 = 2295,
        SpecialSpringDollUpRed_20 = 2296,
        SpecialSpringDollDownRed_20 = 2297,
        SpecialSpringDollLeftRed_20 = 2298,
        SpecialSpringDollRightRed_20 = 2299,
        /// <summary>
        /// Six colours of 20 keys need 120 numbers, so yellow runs on into the 2300s. Dividing a
        /// key by 100 therefore does not identify a spring doll; the full range is 2200 to 2319.
        /// </summary>
        SpecialSpringDollUpYellow_4 = 2300,
        SpecialSpringDollDownYellow_4 = 2301,
        SpecialSpringDollLeftYellow_4 = 2302,
        SpecialSpringDollRightYellow_4 = 2303,
        SpecialSpringDollUpYellow_8 = 2304,
        SpecialSpringDollDownYellow_8 = 2305,
        SpecialSpringDollLeftYellow_8 = 2306,
        SpecialSpringDollRightYellow_8 = 2307,
        SpecialSpringDollUpYellow_12 = 2308,
        SpecialSpringDollDownYellow_12 = 2309,
        SpecialSpringDollLeftYellow_12 = 2310,
        SpecialSpringDollRightYellow_12 = 2311,
        SpecialSpringDollUpYellow_16 = 2312,
        SpecialSpringDollDownYellow_16 = 2313,
        SpecialSpringDollLeftYellow_16 = 2314,
        SpecialSpringDollRightYellow_16 = 2315,
        SpecialSpringDollUpYellow_20 = 2316,
        SpecialSpringDollDownYellow_20 = 2317,
        SpecialSpringDollLeftYellow_20 = 2318,
        SpecialSpringDollRightYellow_20 = 2319,
        SpecialSlime = 2400,
        SpecialHermitCrab = 2500,
        SpecialTurtleEgg = 2600,
        SpecialMagicRabbit = 2700,
        SpecialCubeBlue = 2800,
        SpecialCubeGreen = 2801,
        SpecialCubeOrange = 2802,
        SpecialCubePurple = 2803,
        SpecialCubeRed = 2804,
        SpecialCubeYellow = 2805,
        /// <summary>
        /// This block has gaps: the rocket is at 2903, the bomb at 2906 and the discos at 2909 +
        /// colour. Stepping through it number by number would meet values without a name.
        /// </summary>
        SpecialPresentBox = 2900,
        SpecialPresentBoxRocket = 2903,
        SpecialPresentBoxBomb = 2906,
        SpecialPresentBoxDiscoBlue = 2909,
        SpecialPresentBoxDiscoGreen = 2910,
        SpecialPresentBoxDiscoOrange = 2911,
        SpecialPresentBoxDiscoPurple = 2912,
        SpecialPresentBoxDiscoRed = 2913,
        SpecialPresentBoxDiscoYellow = 2914,
        /// <summary>
        /// Example of the ice wall formula: red is colour 4 and strength 25 is step 3, so 3000 + 20
        /// + 3 = 3023, SpecialIceWallRed_25.
        /// </summary>
        SpecialIceWallBlue_10 = 3000,
        SpecialIceWallBlue_15 = 3001,
        SpecialIceWallBlue_20 = 3002,
        SpecialIceWallBlue_25 = 3003,
        SpecialIceWallBlue_30 = 3004,
        SpecialIceWallGreen_10 = 3005,
        SpecialIceWallGreen_15 = 3006,
        SpecialIceWallGreen_20 = 3007,
        SpecialIceWallGreen_25 = 3008,
        SpecialIceWallGreen_30 = 3009,
        SpecialIceWallOrange_10 = 3010,
        SpecialIceWallOrange_15 = 3011,
        SpecialIceWallOrange_20 = 3012,
        SpecialIceWallOrange_25 = 3013,
        SpecialIceWallOrange_30 = 3014,
        SpecialIceWallPurple_10 = 3015,
        SpecialIceWallPurple_15 = 3016,
        SpecialIceWallPurple_20 = 3017,
        SpecialIceWallPurple_25 = 3018,
        SpecialIceWallPurple_30 = 3019,
        SpecialIceWallRed_10 = 3020,
        SpecialIceWallRed_15 = 3021,
        SpecialIceWallRed_20 = 3022,
        SpecialIceWallRed_25 = 3023,
        SpecialIceWallRed_30 = 3024,
        SpecialIceWallYellow_10 = 3025,
        SpecialIceWallYellow_15 = 3026,
        SpecialIceWallYellow_20 = 3027,
        SpecialIceWallYellow_25 = 3028,
        SpecialIceWallYellow_30 = 3029,
        SpecialWave = 3100,
        SpecialCageMachine = 3200,
        /// <summary>
        /// This block has no plain kind, so the colour is added to the block's first number
        /// directly: yellow is 3300 + 5 = 3305. The cubes, lamps and swirbets are numbered the same
        /// way.
        /// </summary>
        SpecialRoseBedsBlue = 3300,
        SpecialRoseBedsGreen = 3301,
        SpecialRoseBedsOrange = 3302,
        SpecialRoseBedsPurple = 3303,
        SpecialRoseBedsRed = 3304,
        SpecialRoseBedsYellow = 3305,
        SpecialDynamite = 3400,
        SpecialJellyfish = 3500,
        SpecialLamp_Blue = 3600,
        SpecialLamp_Green = 3601,
        SpecialLamp_Orange = 3602,
        SpecialLamp_Purple = 3603,
        SpecialLamp_Red = 3604,
        SpecialLamp_Yellow = 3605,
        SpecialBeadCurtain = 3700,
        SpecialSwirbetBlue = 3800,
        SpecialSwirbetGreen = 3801,
        SpecialSwirbetOrange = 3802,
        SpecialSwirbetPurple = 3803,
        SpecialSwirbetRed = 3804,
        SpecialSwirbetYellow = 3805,
        SpecialFlowerSeed = 3900,
        /// <summary>
        /// Stands far above the numbered blocks, so a test of the form "key at or above 200" for
        /// special tiles also matches it.
        /// </summary>
        Frame = 99999,
    }

    /// <summary>
    /// Built once, when the type is initialised, from enum constants only, so it can be read before
    /// any row exists. All readers share the one array.
    /// </summary>
    public static readonly ObjectPreloadInfo[] objectPreloadInfo = MakePreload();

    /// <summary>
    /// The readonly holders are created with the row and stay the same objects; the property
    /// setters change the value inside them.
    /// </summary>
    private readonly SecInt m_tileType = new();
    private readonly SecInt m_tileSubType = new();
    private readonly SecInt m_tileColor = new();
    private readonly SecInt m_duration = new();
    private readonly SecBool m_isStatic = new();
    private readonly SecBool m_isCover = new();
    private readonly SecInt m_sizeX = new();
    private readonly SecInt m_sizeY = new();
    private readonly SecInt m_param00 = new();
    private readonly SecInt m_param01 = new();
    private readonly SecInt m_param02 = new();
    private readonly SecInt m_param03 = new();
    private readonly SecInt m_gamePoint = new();

    /// <summary>
    /// An unchecked cast of the inherited key: a number without a name, such as 2901, gives an
    /// unnamed value and no exception.
    /// </summary>
    public Type type => (Type)key;
    /// <summary>
    /// The holder stores an int, so the enum is cast on the way in and out, as for tileColor;
    /// neither direction checks that the number is defined.
    /// </summary>
    public GameValueKinds.TileType tileType { get => (GameValueKinds.TileType)m_tileType.Data; set => m_tileType.Data = (int)value; }
    public int tileSubType { get => m_tileSubType.Data; set => m_tileSubType.Data = value; }
    public GameValueKinds.TileColor tileColor { get => (GameValueKinds.TileColor)m_tileColor.Data; set => m_tileColor.Data = (int)value; }
    public int duration { get => m_duration.Data; set => m_duration.Data = value; }
    public bool isStatic { get => m_isStatic.Data; set => m_isStatic.Data = value; }
    public bool isCover { get => m_isCover.Data; set => m_isCover.Data = value; }
    public int sizeX { get => m_sizeX.Data; set => m_sizeX.Data = value; }
    public int sizeY { get => m_sizeY.Data; set => m_sizeY.Data = value; }
    public int param00 { get => m_param00.Data; set => m_param00.Data = value; }
    public int param01 { get => m_param01.Data; set => m_param01.Data = value; }
    public int param02 { get => m_param02.Data; set => m_param02.Data = value; }
    public int param03 { get => m_param03.Data; set => m_param03.Data = value; }
    public string spriteName { get; set; } = "";
    public int gamePoint { get => m_gamePoint.Data; set => m_gamePoint.Data = value; }

    /// <summary>The tile key of the normal tile of a colour.</summary>
    public static Type GetNormalKey(GameValueKinds.TileColor color) => (Type)((int)color + 1);

    /// <summary>The number of booster tile keys (100 to 108).</summary>
    public static int GetBoosterTypeCount() => Type.BoosterMax - Type.BoosterRocketLR;

    /// <summary>The index 0 to 8 of a booster tile key.</summary>
    public static int GetBoosterTypeIdx(Type type) => type - Type.BoosterRocketLR;

    /// <summary>
    /// Returns ten entries with counts adding up to 225: 162 for the one normal key, 45 for rockets
    /// and bomb, and 18 for the discos.
    /// </summary>
    private static ObjectPreloadInfo[] MakePreload()
    {
        // NormalBlue is the only normal key listed; the other colours and all special kinds have
        // no entry.
        var list = new List<ObjectPreloadInfo>
        {
            new(ObjectPoolKinds.Type.Tile, (int)Type.NormalBlue, 162),
            new(ObjectPoolKinds.Type.Tile, (int)Type.BoosterRocketLR, 15),
            new(ObjectPoolKinds.Type.Tile, (int)Type.BoosterRocketUD, 15),
            new(ObjectPoolKinds.Type.Tile, (int)Type.BoosterBomb, 15),
        };
        // Steps by number through 103 to 108 with both ends included, adding six entries of three
        // tiles each.
        for (Type t = Type.BoosterDiscoBlue; t <= Type.BoosterDiscoYellow; t++)
            list.Add(new ObjectPreloadInfo(ObjectPoolKinds.Type.Tile, (int)t, 3));
        return list.ToArray();
    }
}
