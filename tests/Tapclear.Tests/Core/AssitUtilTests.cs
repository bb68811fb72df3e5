/*
 * Checks two AssitUtil helpers: Swap, which works in place and returns the same list, and
 * GetAllFileInfo, which searches a real folder tree built under the temp path and deleted
 * afterwards.
 */
using Tapclear.Core;

namespace Tapclear.Tests.Core;

public class AssitUtilTests
{
    [Fact]
    public void SwapExchangesTwoElementsAndRefusesBadIndexes()
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Same(list, AssitUtil.Swap(list, 0, 2));
        Assert.Equal(["c", "b", "a"], list);

        using var log = new LogCapture();
        // Index 3 is one past the end of three elements and -1 is one before the start. Each call
        // logs one error and leaves the order as it was.
        AssitUtil.Swap(list, 1, 3);
        AssitUtil.Swap(list, -1, 0);
        Assert.Equal(["c", "b", "a"], list);
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void GetAllFileInfoSearchesSubfoldersAndIsNullForAMissingFolder()
    {
        string root = Path.Combine(Path.GetTempPath(), "tapclear-files-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sub", "deep"));
            File.WriteAllText(Path.Combine(root, "a.csv"), "");
            File.WriteAllText(Path.Combine(root, "b.txt"), "");
            File.WriteAllText(Path.Combine(root, "sub", "deep", "c.csv"), "");

            FileInfo[]? files = AssitUtil.GetAllFileInfo(root, "*.csv");

            Assert.NotNull(files);
            // The names are sorted because the file system promises no order.
            Assert.Equal(["a.csv", "c.csv"], files.Select(f => f.Name).Order());
            Assert.Null(AssitUtil.GetAllFileInfo(Path.Combine(root, "none"), "*.csv"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
