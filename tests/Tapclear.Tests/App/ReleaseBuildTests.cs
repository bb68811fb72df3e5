using System.Diagnostics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Tapclear.Tests.App;

/// <summary>The shipped (Release) build carries none of the developer tools and not their settings file.</summary>
public sealed class ReleaseBuildTests
{
    /// <summary>The developer tools compiled into debug builds only.</summary>
    private static readonly string[] DeveloperTypes =
    [
        "PageLevelTest", "TestLevelItem", "TestEditor", "FPSDisplay", "TestMapTile", "TestFrameLine", "MapToolIcon",
        "MapToolIconMission", "MapToolIconTile", "GameBot", "CrashObject", "DeveloperSettings", "DevToolTemplates",
        "TestMapTileLayer", "InputHint",
    ];

    private static string[] TypeNames(string assembly)
    {
        using FileStream file = File.OpenRead(assembly);
        using var pe = new PEReader(file);
        MetadataReader md = pe.GetMetadataReader();
        return md.TypeDefinitions.Select(h => md.GetTypeDefinition(h))
            .Select(t => md.GetString(t.Namespace) + "." + md.GetString(t.Name)).ToArray();
    }

    [Fact]
    public async Task TheReleaseBuildHasNoDeveloperTypeAndNoDeveloperSettingsFile()
    {
        string root = RepoContent.Root;
        string project = Path.Combine(root, "src", "Tapclear.Desktop", "Tapclear.Desktop.csproj");
        var start = new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-nologo", "-v:q", "-p:NodeReuse=false"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = root,
        };
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using Process build = Process.Start(start)!;
        Task<string> output = build.StandardOutput.ReadToEndAsync();
        Task<string> errors = build.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await build.WaitForExitAsync(limit.Token);
        Assert.True(build.ExitCode == 0, await output + await errors);

        string release = Path.Combine(root, "src", "Tapclear.Desktop", "bin", "Release", "net10.0");
        string[] types = TypeNames(Path.Combine(release, "Tapclear.dll"));
        Assert.Contains("Tapclear.DevTools.HintBot", types);
        Assert.DoesNotContain(types, t => DeveloperTypes.Contains(t.Substring(t.LastIndexOf('.') + 1)));
        Assert.True(File.Exists(Path.Combine(release, "content", "settings", "servers.xml")));
        Assert.False(File.Exists(Path.Combine(release, "content", "settings", "developer.xml")));

#if DEBUG
        // The debug build this test runs in has them.
        Assert.Contains("Tapclear.DevTools.TestEditor", TypeNames(typeof(Tapclear.App.GameServices).Assembly.Location));
#endif
    }
}
