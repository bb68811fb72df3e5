using Tapclear.LocalServer;

namespace Tapclear.Tests.Net;

/// <summary>
/// A local server with its game-server listener on free ports, the test routes on and a fixed header-type seed,
/// shared by the tests of a class.
/// </summary>
public sealed class GameServerFixture : IAsyncLifetime
{
    private readonly string m_dir = TestContent.NewTempDir();

    public LocalServerHost Server { get; private set; } = null!;

    public GameServerListener Game => Server.GameServer;

    public async Task InitializeAsync()
    {
        Server = await StartAsync(m_dir, new GameServerOptions { TestRoutes = true, HeaderTypeSeed = 22 });
    }

    public static Task<LocalServerHost> StartAsync(string dir, GameServerOptions game) => LocalServerHost.StartAsync(new LocalServerOptions
    {
        Port = 0,
        GameServerPort = 0,
        DatabasePath = Path.Combine(dir, "server.db"),
        GameServer = game,
    });

    /// <summary>Puts the test routes back to passing everything.</summary>
    public void ResetRoutes()
    {
        Game.Hold(false);
        Game.DroppedTypes.Clear();
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(m_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
