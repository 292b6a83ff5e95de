/*
 * Checks ScreenshotTarget.Problem, which returns null when a screenshot path can be written and
 * otherwise a sentence saying why not. Each test works in its own temporary folder, because xUnit
 * builds a new instance per test and disposes it afterwards. The tests cover both the answer and
 * the traces the check leaves on disk.
 */
using Lumenhall.Desktop;
using Xunit;

namespace Lumenhall.Desktop.Tests;

public sealed class ScreenshotTargetTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumenhall-shot-").FullName;

    /// <summary>
    /// Gives the owner full rights on every subfolder before the recursive delete, since entries
    /// cannot be removed from a folder its owner may not write to.
    /// </summary>
    public void Dispose()
    {
        foreach (string dir in Directory.GetDirectories(_folder, "*", SearchOption.AllDirectories))
        {
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Directory.Delete(_folder, true);
    }

    [Fact]
    public void A_writable_place_passes_and_is_left_as_it_was()
    {
        // Neither parent folder exists yet, and that alone must not count as a problem.
        string fresh = Path.Combine(_folder, "new", "deeper", "shot.png");
        Assert.Null(ScreenshotTarget.Problem(fresh));
        Assert.False(File.Exists(fresh), "the check leaves no empty file behind");

        string existing = Path.Combine(_folder, "old.png");
        File.WriteAllText(existing, "picture");
        Assert.Null(ScreenshotTarget.Problem(existing));
        // A check that truncated the file while trying to open it would lose this text.
        Assert.Equal("picture", File.ReadAllText(existing));
    }

    [Fact]
    public void An_unwritable_place_is_one_sentence_naming_the_file()
    {
        string locked = Path.Combine(_folder, "locked");
        Directory.CreateDirectory(locked);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        string inLocked = Path.Combine(locked, "shot.png");
        // A folder already holds this name, so no file can be created there.
        string folderNamed = Path.Combine(_folder, "taken.png");
        Directory.CreateDirectory(folderNamed);

        foreach (string path in new[] { inLocked, folderNamed, "/proc/no-such/shot.png" })
        {
            if (path == inLocked && Environment.UserName == "root")
            {
                // The superuser writes through folder permissions.
                continue;
            }

            string? problem = ScreenshotTarget.Problem(path);
            Assert.NotNull(problem);
            Assert.StartsWith($"cannot write the screenshot {path}: ", problem, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', problem);
        }
    }
}
