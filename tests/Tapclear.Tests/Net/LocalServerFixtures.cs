using Tapclear.Core;
using Tapclear.LocalServer;

namespace Tapclear.Tests.Net;

/// <summary>A local server on a free port with its own database file, shared by the tests of a class.</summary>
public sealed class LocalServerFixture : IAsyncLifetime
{
    private readonly LocalServerFixtureCore m_core = new(encrypt: false);

    public LocalServerHost Server => m_core.Server;

    public Task InitializeAsync() => m_core.InitializeAsync();

    public Task DisposeAsync() => m_core.DisposeAsync();

    /// <summary>Clears the test routes and the recorded requests.</summary>
    public void ResetRoutes()
    {
        Server.Delays.Clear();
        Server.CannedAnswers.Clear();
        Server.RecordRequests = true;
        Server.Recorded.Clear();
    }
}

/// <summary>The same server with the whole-message cipher on.</summary>
public sealed class EncryptedServerFixture : IAsyncLifetime
{
    private readonly LocalServerFixtureCore m_core = new(encrypt: true);

    public LocalServerHost Server => m_core.Server;

    public Task InitializeAsync() => m_core.InitializeAsync();

    public Task DisposeAsync() => m_core.DisposeAsync();
}

internal sealed class LocalServerFixtureCore
{
    private readonly string m_dir = TestContent.NewTempDir();
    private readonly bool m_encrypt;

    public LocalServerFixtureCore(bool encrypt)
    {
        m_encrypt = encrypt;
    }

    public LocalServerHost Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await LocalServerHost.StartAsync(new LocalServerOptions
        {
            Port = 0,
            GameServerPort = 0,
            DatabasePath = Path.Combine(m_dir, "server.db"),
            Encrypt = m_encrypt,
        });
        Server.RecordRequests = true;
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
