using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tapclear.Tests.Net;

/// <summary>The local server's command as a developer starts it: its own process, its output and exit code.</summary>
public class LocalServerCommandTests
{
    private static Process Start(string workDir, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tapclear.LocalServer.dll"));
        foreach (string a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    [Fact]
    public async Task ABusyPortIsOneLineOnTheErrorOutputAndExitCodeOne()
    {
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int port = ((IPEndPoint)busy.LocalEndpoint).Port;
        string dir = TestContent.NewTempDir();

        using Process p = Start(dir, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--db", "x.db");
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);

        Assert.Equal(1, p.ExitCode);
        Assert.Equal("", await stdout);
        string[] lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines);
        Assert.Contains("port " + port, line, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task WithoutADatabaseOptionTheDataGoesToLocalserverDbInTheCurrentFolder()
    {
        string dir = TestContent.NewTempDir();
        using Process p = Start(dir, "--port", "0");
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            string? line = await p.StandardOutput.ReadLineAsync(timeout.Token);
            while (line != null && !line.StartsWith("Local server on", StringComparison.Ordinal))
                line = await p.StandardOutput.ReadLineAsync(timeout.Token);
            string expected = Path.Combine(dir, "localserver.db");
            Assert.True(line != null && line.Contains("(database " + expected + ")", StringComparison.Ordinal), line);
            Assert.True(File.Exists(expected));
        }
        finally
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
        }
    }
}
