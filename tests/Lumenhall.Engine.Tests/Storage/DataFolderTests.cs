/*
 * Checks where the engine's data folder lies and how file names map into it. The first test feeds
 * the resolver a fake environment lookup and home folder, so it touches no real ones; the second
 * swaps the process-wide override and puts it back.
 */
using Xunit;

namespace Lumenhall.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// An absolute XDG_DATA_HOME wins; null, empty or relative values fall back to .local/share
    /// under home.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/lumenhall")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/lumenhall")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/lumenhall")]
    [InlineData("relative/dir", "/home/ann", "/home/ann/.local/share/lumenhall")]
    public void ResolvesTheXdgDataFolder(string? xdg, string home, string expected)
    {
        string path = DataFolder.Resolve(name => name == "XDG_DATA_HOME" ? xdg : null, home);
        Assert.Equal(expected, path);
    }

    [Fact]
    public void TheOverrideIsUsedAndCreated()
    {
        using var folder = new TempFolder();
        string target = folder.File("nested/data");
        string? before = DataFolder.Override;
        try
        {
            DataFolder.Override = target;
            Assert.Equal(target, DataFolder.Path);
            Assert.True(Directory.Exists(target));
            Assert.Equal(Path.Combine(target, "vy_lumenhall"), DataFolder.File("vy_lumenhall"));
            // A rooted name bypasses the data folder.
            Assert.Equal("/abs/file", DataFolder.File("/abs/file"));
        }
        finally
        {
            // Static state outlives the test, so it is restored even when an assertion fails.
            DataFolder.Override = before;
        }
    }
}
