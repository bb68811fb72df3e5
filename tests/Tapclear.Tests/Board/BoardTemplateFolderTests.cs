using Tapclear.Board;
using Tapclear.Engine;

namespace Tapclear.Tests.Board;

/// <summary>
/// The board's templates are registered when a level first asks for one of its folders: a template outside those
/// folders would be missing whenever it is asked for by its path alone.
/// </summary>
public sealed class BoardTemplateFolderTests
{
    [Fact]
    public void EveryBoardTemplateLiesInOneOfTheFoldersItIsRegisteredOnDemandFor()
    {
        // The effect manager's template is registered at every start as well.
        List<string> atStart = Templates.PathsRegisteredBy(Tapclear.Effects.BoardPlayTemplates.RegisterEffectManager);
        List<string> paths = Templates.PathsRegisteredBy(BoardTemplates.Register).Except(atStart).ToList();
        string[] folders = BoardTemplates.Folders.Select(f => Templates.Normalize(f) + "/").ToArray();
        Assert.True(paths.Count > 300);
        Assert.All(paths, p => Assert.True(folders.Any(f => p.StartsWith(f, StringComparison.OrdinalIgnoreCase)),
            p + " lies in none of " + string.Join(", ", folders)));
    }
}
