namespace Tapclear.Engine.Tests.Resources;

/// <summary>
/// Templates registered on demand stand as if they had been registered when asked for: registered at the first look-up
/// that needs them (a path of their folders missing, or registered before the request), with registrations made after
/// the request still winning and earlier ones overwritten.
/// </summary>
public sealed class TemplateOnDemandTests
{
    private static int s_runs;
    private static readonly string P = "OnDemand" + Guid.NewGuid().ToString("N");

    private static SceneObject Named(string name) => new(name);

    private static string NameOf(string path)
    {
        using var host = new HeadlessHost();
        return Templates.Instantiate(path)!.Name;
    }

    private static void RegisterBoard()
    {
        s_runs++;
        Templates.Register(P + "/Board/Tile", () => Named("board tile"));
        Templates.Register(P + "/Board/Overridden", () => Named("board"));
        Templates.Register(P + "/Shared", () => Named("board shared"));
    }

    [Fact]
    public void ARegistrationOnDemandRunsOnceWhenItsFolderOrAMissingTemplateIsFirstAskedFor()
    {
        s_runs = 0;
        Templates.Register(P + "/Shared", () => Named("earlier"));
        // Registered before the request (by an earlier start, or a test's stand-in): the first look-up of it
        // registers what waits instead of taking the old one.
        Templates.Register(P + "/Board/Tile", () => Named("stale"));
        Templates.RegisterOnDemand([P + "/Board"], RegisterBoard);
        Templates.RegisterOnDemand([P + "/Board"], RegisterBoard);
        Templates.Register(P + "/Board/Overridden", () => Named("later"));

        // Other folders' look-ups, hits and misses, leave it waiting.
        Assert.False(Templates.Exists(P + "/Lobby/Missing"));
        Assert.True(Templates.Exists(P + "/Board/Overridden"));
        Assert.Equal(0, s_runs);

        Assert.True(Templates.Exists(P + "\\board\\tile"));
        Assert.Equal(1, s_runs);
        Assert.Equal("board tile", NameOf(P + "/Board/Tile"));
        Assert.Equal("later", NameOf(P + "/Board/Overridden"));
        Assert.Equal("board shared", NameOf(P + "/Shared"));

        // Asked for again (a restart), it runs again at the first look-up that needs it, a missing template anywhere,
        // and now comes after the other registration.
        Templates.RegisterOnDemand([P + "/Board"], RegisterBoard);
        Assert.True(Templates.HasRegistrationsOnDemand);
        Assert.Null(Templates.Load(P + "/Nowhere"));
        Assert.Equal(2, s_runs);
        Assert.Equal("board", NameOf(P + "/Board/Overridden"));

        // Listing every path, or taking one away, registers what waits first.
        Templates.RegisterOnDemand([P + "/Board"], RegisterBoard);
        Assert.Contains(Templates.Paths, p => p == P + "/Board/Tile");
        Assert.Equal(3, s_runs);
        Templates.RegisterOnDemand([P + "/Board"], RegisterBoard);
        Templates.Unregister(P + "/Board/Tile");
        Assert.Equal(4, s_runs);
        Assert.False(Templates.Exists(P + "/Board/Tile"));
        Assert.False(Templates.HasRegistrationsOnDemand);
    }
}
