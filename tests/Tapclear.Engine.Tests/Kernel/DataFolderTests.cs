/*
 * Checks how the data folder's path is made from the environment, the folder name and an optional
 * pinned path. All three are process-wide, so the fields save the variable and the name before
 * each test, and Dispose puts them back and removes the pin.
 */
using Tapclear.Engine;

namespace Tapclear.Engine.Tests.Kernel;

/// <summary>The user's data folder: named by the host, under $XDG_DATA_HOME or ~/.local/share.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so these initializers run before the test
    /// changes anything.
    /// </summary>
    private readonly string? m_xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string m_name = Application.DataFolderName;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", m_xdg);
        Application.DataFolderName = m_name;
        // Null removes a pinned path, so that the path follows the name again.
        Application.PersistentDataPath = null;
    }

    /// <summary>
    /// The fallback depends on the user running the tests, so it is worked out here and not written
    /// into the cases.
    /// </summary>
    private static string Home(string name) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", name);

    [Theory]
    [InlineData("/tmp/xdg-a", "game-one", "/tmp/xdg-a/game-one")]
    [InlineData("/tmp/xdg-b/", "other", "/tmp/xdg-b/other")]
    [InlineData(null, "game-one", null)]
    [InlineData("", "game-two", null)]
    public void The_named_folder_lies_under_the_data_home_else_under_local_share(string? xdg, string name, string? expected)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Application.DataFolderName = name;
        // A null expectation stands for the fallback, used when the variable is unset or empty.
        Assert.Equal(expected ?? Home(name), Application.PersistentDataPath);
    }

    [Fact]
    public void Renaming_moves_the_folder_and_a_pinned_folder_wins_until_it_is_unpinned()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-c");
        Application.DataFolderName = "first";
        Assert.Equal("/tmp/xdg-c/first", Application.PersistentDataPath);
        Application.DataFolderName = "second";
        Assert.Equal("/tmp/xdg-c/second", Application.PersistentDataPath);

        Application.PersistentDataPath = "/tmp/pinned";
        // The rename is hidden while the path is pinned but not lost: after unpinning, the path
        // ends in "third".
        Application.DataFolderName = "third";
        Assert.Equal("/tmp/pinned", Application.PersistentDataPath);
        Application.PersistentDataPath = null;
        Assert.Equal("/tmp/xdg-c/third", Application.PersistentDataPath);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("../up")]
    [InlineData(null)]
    public void A_name_that_is_not_one_plain_folder_is_logged_and_ignored(string? name)
    {
        Application.DataFolderName = "kept";
        using var log = new LogCapture();
        // A refused name leaves "kept" in place and logs exactly one error; null is treated the
        // same way and does not throw.
        Application.DataFolderName = name!;
        Assert.Equal("kept", Application.DataFolderName);
        Assert.Equal(1, log.Errors);
    }

    [Fact]
    public void The_headless_host_names_the_folder_while_it_lives_and_gives_the_old_name_back()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-d");
        Application.DataFolderName = "before";
        using (var host = new HeadlessHost(dataFolderName: "under-test"))
        {
            Assert.Equal("under-test", host.DataFolderName);
            Assert.Equal("/tmp/xdg-d/under-test", Application.PersistentDataPath);
        }
        Assert.Equal("/tmp/xdg-d/before", Application.PersistentDataPath);
        // A host given no name uses the default one, not the "before" that was set earlier.
        using (new HeadlessHost())
            Assert.Equal(Application.DefaultDataFolderName, Application.DataFolderName);
    }
}
