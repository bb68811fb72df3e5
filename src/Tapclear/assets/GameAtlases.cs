using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// The game's painted atlas. <see cref="Build"/> paints every sprite the game names (or loads the copy cached
/// under the user's data folder by an earlier start with the same painter version) and keeps the result in
/// <see cref="Main"/>.
/// </summary>
public static class GameAtlases
{
    /// <summary>Raise whenever a painter changes, so cached atlases of older painters are painted anew.</summary>
    public const int PainterVersion = 22;

    public const string MainAtlasName = "GameAtlas";

    /// <summary>
    /// Rows of the bands the main atlas is packed in; the lobby's pictures have bands of their own, so a renderer
    /// holding the atlas band by band holds none of them during a level.
    /// </summary>
    public const int BandRows = 512;

    private static readonly PaintedAtlas s_main = new(MainAtlasName, PainterVersion, RegisterAll, BandRows);

    public static Atlas? Main => s_main.atlas;

    /// <summary>
    /// When set, the templates paint their pictures and the sounds are synthesised (the game does this; tests
    /// leave it off, so their templates carry no pixels).
    /// </summary>
    public static bool UseAssets { get; set; } = true;

    /// <summary>Paints (or loads) the atlas once; later calls return the same atlas.</summary>
    public static Atlas Build(bool useCache = true) => s_main.Build(useCache);

    /// <summary>
    /// Loads the atlas, or starts painting it on the worker threads and gives it at once (its sprites are all there,
    /// their pictures drawn once painted), so a first start shows its loading screen meanwhile.
    /// </summary>
    public static Atlas BuildInBackground() => s_main.BuildInBackground();

    /// <summary>True unless the atlas is being painted on the worker threads.</summary>
    public static bool IsReady => s_main.IsReady;

    /// <summary>
    /// Lets the resource manager load the atlas by path: any path whose last part is <see cref="MainAtlasName"/>
    /// ("Atlas/GameAtlas") gives the built atlas.
    /// </summary>
    public static void RegisterLoader() => ResourceStore.RegisterLoader(typeof(Atlas), path =>
    {
        int slash = path.LastIndexOf('/');
        return string.Equals(slash >= 0 ? path[(slash + 1)..] : path, MainAtlasName, StringComparison.Ordinal) ? BuildInBackground() : null;
    });

    /// <summary>Forgets the built atlas (tests).</summary>
    internal static void Reset() => s_main.Reset();

    /// <summary>A builder holding every painted sprite.</summary>
    internal static AtlasBuilder CreateBuilder() => s_main.CreateBuilder();

    private static void RegisterAll(AtlasBuilder b)
    {
        // What every level draws: the tiles, the specials and their effects, the board and the head-up pieces.
        FlightFxPainter.Register(b);
        TilePainter.Register(b);
        SpecialTilePainter.Register(b);
        SpecialFxPainter.Register(b);
        BoardPainter.Register(b);
        UiPainter.Register(b);
        DigitPainter.Register(b);
        ItemPainter.Register(b);
        PlayFxPainter.Register(b);
        // The blockers, drawn in the levels that have them.
        b.Group = 2;
        BlockerPainter.Register(b);
        CreaturePainter.Register(b);
        SeaCreaturePainter.Register(b);
        ChangeTilePainter.Register(b);
        StageBlockerPainter.Register(b);
        GeneratorTilePainter.Register(b);
        MachinePainter.Register(b);
        GatherTilePainter.Register(b);
        MissionMachinePainter.Register(b);
        // The tutorials' pictures, drawn in the levels that teach.
        b.Group = 3;
        TutorialPainter.Register(b);
        // The pages of the lobby, drawn apart from a level.
        b.Group = 1;
        LobbyPainter.Register(b);
        LobbyStagePainter.Register(b);
        QuestPainter.Register(b);
        TeamPainter.Register(b);
        ShopPainter.Register(b);
    }
}
