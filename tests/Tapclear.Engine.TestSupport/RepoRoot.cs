namespace Tapclear.Tests.Support;

/// <summary>Finds the repository's top folder (the one holding Tapclear.slnx) above the running tests.</summary>
public static class RepoRoot
{
    public static string? Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tapclear.slnx")))
                return dir.FullName;
        }
        return null;
    }
}
