/*
 * Loads the game and engine assemblies into one shared model and checks their namespace
 * dependencies against the Allowed table. A theory runs once per key of the table, and two facts
 * cover the engine and types outside the listed folders. All three rules take their regex from
 * NamespacePattern, so a new game folder needs its own key in Allowed.
 */
using ArchUnitNET.Domain;
using ArchUnitNET.Fluent;
using ArchUnitNET.Loader;
using ArchUnitNET.xUnit;
using Tapclear.App;
using Tapclear.Engine;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Tapclear.Tests.App;

/// <summary>
/// The game's layering, checked on the built assemblies: each game folder may use only the folders below it
/// (docs/architecture.md draws the same picture), and the engine never names the game.
/// </summary>
public sealed class ArchitectureTests
{
    /// <summary>
    /// Static, since xUnit makes a new instance for each test case and the assemblies need loading
    /// only once.
    /// </summary>
    private static readonly Architecture s_architecture =
        new ArchLoader().LoadAssemblies(typeof(GameServices).Assembly, typeof(SceneObject).Assembly).Build();

    /// <summary>Every game folder's namespace and the game folders it may use besides its own.</summary>
    public static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Core"] = [],
        ["Assets"] = ["Core"],
        ["Data"] = ["Core"],
        ["Net"] = ["Core", "Data"],
        ["Player"] = ["Core", "Data", "Net"],
        ["Board"] = ["Core", "Data", "Assets", "Tiles", "Effects"],
        ["Tiles"] = ["Core", "Data", "Assets", "Board", "Effects"],
        ["Effects"] = ["Core", "Data", "Assets", "Board", "Tiles"],
        ["Frame"] = ["Core", "Data", "Assets", "Net", "Player"],
        ["Services"] = ["Core", "Data", "Assets", "Net", "Player", "Frame"],
        ["Play"] = ["Core", "Data", "Assets", "Net", "Player", "Board", "Tiles", "Effects", "Frame"],
        ["Lobby"] = ["Core", "Data", "Assets", "Net", "Player", "Board", "Tiles", "Effects", "Frame", "Play"],
        ["Tutorial"] = ["Core", "Data", "Assets", "Net", "Player", "Board", "Tiles", "Effects", "Frame", "Play", "Lobby"],
        ["DevTools"] = ["Core", "Data", "Assets", "Net", "Player", "Board", "Tiles", "Effects", "Frame", "Services", "Play", "Lobby", "Tutorial"],
        ["App"] = ["Core", "Data", "Assets", "Net", "Player", "Board", "Tiles", "Effects", "Frame", "Services", "Play", "Lobby", "Tutorial", "DevTools"],
    };

    public static IEnumerable<object[]> Folders => Allowed.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Folders))]
    public void AGameFolderUsesOnlyTheFoldersBelowIt(string folder)
    {
        // Lists are not transitive: whatever a folder's list leaves out is forbidden. For Tutorial
        // that leaves Services, DevTools and App.
        string[] forbidden = Allowed.Keys.Where(k => k != folder && !Allowed[folder].Contains(k)).ToArray();
        // Only App stops here, as its list names every other key.
        if (forbidden.Length == 0)
            return;
        IArchRule rule = Types().That().ResideInNamespace("Tapclear." + folder).Should()
            .NotDependOnAny(Types().That().ResideInNamespaceMatching(NamespacePattern(forbidden)))
            .Because("the " + folder + " folder lies below " + string.Join(", ", forbidden));
        rule.Check(s_architecture);
    }

    [Fact]
    public void TheEngineNeverNamesTheGame()
    {
        // The optional suffix takes in sub-namespaces such as Tapclear.Engine.UI.
        IArchRule rule = Types().That().ResideInNamespaceMatching(@"^Tapclear\.Engine(\..+)?$").Should()
            .NotDependOnAny(Types().That().ResideInNamespaceMatching(NamespacePattern(Allowed.Keys.ToArray())));
        rule.Check(s_architecture);
    }

    [Fact]
    public void EveryGameTypeLivesInAFolderNamespace()
    {
        // A type outside the listed namespaces would escape the folder rules, so it fails here.
        // Names starting with "<" cannot be written in C# source, so those types are left out.
        IArchRule rule = Types().That().ResideInAssembly(typeof(GameServices).Assembly).And()
            .DoNotHaveNameStartingWith("<").Should()
            .ResideInNamespaceMatching(NamespacePattern(Allowed.Keys.ToArray()));
        rule.Check(s_architecture);
    }

    /// <summary>
    /// Core and Data give ^Tapclear\.(Core|Data)$, which matches whole namespaces only, so
    /// Tapclear.Core.Sub would not match. Keys go in unescaped and must be plain names.
    /// </summary>
    private static string NamespacePattern(string[] folders) =>
        @"^Tapclear\.(" + string.Join("|", folders) + @")$";
}
