/*
 * Damages or write-protects a real save file, then checks what the store still reads, what it logs
 * and what notice it gives the player. Each test first puts a file at the shared path, alters it
 * or its permissions while no store is open, and opens it again through Open with a fixed clock
 * and date. The read-only test records what it locked in _unlock, and Dispose must unlock that
 * before the temporary folder can be removed.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Lumenhall.Engine.Tests.Storage;

/// <summary>A save that is partly damaged, or that sits where nothing can be written: what the
/// player keeps and what they are told.</summary>
public sealed class SaveDamageTests : IDisposable
{
    /// <summary>
    /// Each value is about 100 characters, so 1200 of them take some 120,000 bytes, or roughly 29
    /// pages of 4096. That clears the test's minimum of 20 and leaves a middle page well away from
    /// both ends.
    /// </summary>
    private const int Keys = 1200;
    /// <summary>
    /// Must match the page size of the save file, or the scribbled range would straddle two pages.
    /// </summary>
    private const int PageSize = 4096;

    private readonly TempFolder _folder = new();
    private readonly string _path;
    private readonly List<string> _unlock = new();

    public SaveDamageTests()
    {
        Log.ConsoleEnabled = false;
        Log.ClearMemory();
        _path = _folder.File("save.db");
    }

    public void Dispose()
    {
        // Runs even when a test failed midway. A folder still locked would refuse the deletion of
        // its contents.
        foreach (string p in _unlock)
        {
            SetWritable(p, true);
        }

        _folder.Dispose();
    }

    private SqlitePreferenceStore Open() => new(_path, new SqliteStoreOptions
    {
        Clock = () => TimeSpan.Zero,
        LocalNow = () => new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Local),
    });

    /// <summary>
    /// The number makes each value unique, so text salvaged under the wrong key is noticed. The
    /// filler letter cycles through the alphabet: 27 gives "value 27 " and ninety times 'b'.
    /// </summary>
    private static string Value(int i) => $"value {i} " + new string((char)('a' + (i % 26)), 90);

    private void WriteSave()
    {
        using var store = Open();
        for (int i = 0; i < Keys; i++)
        {
            store.SetString($"key{i:D4}", Value(i));
        }

        store.SetInt("Gold", 150);
    }

    /// <summary>
    /// Saves 1201 entries, ruins one page on disk and reopens twice: the first open must salvage
    /// the rest, the second must find an ordinary, healthy save.
    /// </summary>
    [Fact]
    public void A_damaged_page_loses_only_the_entries_on_it()
    {
        WriteSave();
        byte[] bytes = File.ReadAllBytes(_path);
        int pages = bytes.Length / PageSize;
        Assert.True(pages > 20, $"the save spans many pages ({pages})");

        // Scribble over one page in the middle of the table (a leaf of its tree).
        int page = pages / 2;
        for (int i = page * PageSize; i < (page + 1) * PageSize; i++)
        {
            bytes[i] = (byte)(i * 31 % 253);
        }

        File.WriteAllBytes(_path, bytes);

        string aside;
        int kept;
        using (var store = Open())
        {
            Assert.Equal(SaveFileState.Recovered, store.State);
            Assert.True(store.IsPersistent);
            aside = store.MovedAsidePath!;
            // The damaged file is kept byte for byte, so salvaging must not write to it.
            Assert.Equal(bytes, File.ReadAllBytes(aside));

            var entries = store.Entries().ToDictionary(e => e.Key, e => e.Value);
            kept = entries.Count;
            Assert.Equal(kept, store.SalvagedCount);
            // The floor is 1080 of 1201 entries. A page of 4096 bytes has room for at most about
            // 40 of these values, so losing one leaf stays far above it.
            Assert.True(kept >= Keys * 9 / 10, $"one page of {pages} lost, not the save: {kept} of {Keys + 1} kept");
            Assert.True(kept < Keys + 1, "the damaged page's entries are gone");
            Assert.Equal(150, store.GetInt("Gold", 0));

            // What is kept is exactly what was saved, and what is lost is one run of keys.
            var lost = new List<int>();
            for (int i = 0; i < Keys; i++)
            {
                if (entries.TryGetValue($"key{i:D4}", out var v))
                {
                    Assert.Equal(Value(i), v.Text);
                }
                else
                {
                    lost.Add(i);
                }
            }

            Assert.NotEmpty(lost);
            // Indices were collected in ascending order, so they form one unbroken run when last
            // minus first equals the count less one: 600 to 636 is 37 keys and a difference of 36.
            // A gap would make the difference larger.
            Assert.Equal(lost.Count - 1, lost[^1] - lost[0]);
            // The log names the nearest surviving keys on either side of the hole. Both exist
            // because the ruined page lies mid-table.
            string before = $"key{lost[0] - 1:D4}", after = $"key{lost[^1] + 1:D4}";
            Assert.True(Log.Contains($"could be read and are kept in the fresh save; the entries after '{before}' before '{after}' could not be read", LogLevel.Error));
            Assert.Contains("Your save was damaged.", store.Notice, StringComparison.Ordinal);
            Assert.Contains(Path.GetFileName(aside), store.Notice, StringComparison.Ordinal);
        }

        using var reopened = Open();
        Assert.Equal(SaveFileState.Opened, reopened.State);
        // The salvaged entries were written into the fresh file, so this open needs no recovery
        // and has nothing to tell the player.
        Assert.Equal(kept, reopened.Count);
        Assert.Null(reopened.Notice);
    }

    [Fact]
    public void A_save_with_nothing_readable_says_a_new_game_started()
    {
        File.WriteAllText(_path, "not a database at all, not even its header");
        using var store = Open();
        Assert.Equal(SaveFileState.Recovered, store.State);
        // With nothing salvaged the state is still Recovered; only the count and the wording of
        // the notice tell the two cases apart.
        Assert.Equal(0, store.SalvagedCount);
        Assert.StartsWith("Your save could not be read. It was set aside as save.db.corrupt-", store.Notice, StringComparison.Ordinal);
        Assert.EndsWith("a new game has started.", store.Notice, StringComparison.Ordinal);
    }

    public static TheoryData<string> ReadOnlyPlaces => new() { "folder", "file" };

    /// <summary>
    /// Locks either the folder or the file itself, since each can block writing by itself, and
    /// expects the same outcome for both.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadOnlyPlaces))]
    public void A_read_only_save_is_called_read_only_and_its_progress_is_played_on(string place)
    {
        using (var store = Open())
        {
            store.SetString("Gold", "150");
            store.SetInt("TaskId", 7);
        }

        byte[] before = File.ReadAllBytes(_path);
        string locked = place == "folder" ? _folder.Path : _path;
        if (!SetWritable(locked, false))
        {
            return; // This machine cannot make it read-only (no permission to set the flag).
        }

        // Registered before the first assertion, so Dispose unlocks it even if one fails.
        _unlock.Add(locked);
        string[] names = _folder.Names();
        using (var store = Open())
        {
            Assert.Equal(SaveFileState.ReadOnly, store.State);
            Assert.False(store.IsPersistent);
            Assert.Equal("150", store.GetString("Gold", "0"));
            Assert.Equal(7, store.GetInt("TaskId", 0));
            Assert.True(Log.Contains("is read-only", LogLevel.Error));
            Assert.False(Log.Contains("corrupt", LogLevel.Error), "a read-only save is not a damaged one");
            Assert.Contains("is read-only", store.Notice, StringComparison.Ordinal);
            Assert.Contains("nothing from this session will be saved", store.Notice, StringComparison.Ordinal);
            // This change lives in memory only; the comparisons after the block prove that closing
            // the store did not write it.
            store.SetInt("TaskId", 8);
        }

        // Same names and same bytes: no copy set aside, no helper file left behind, no change to
        // the save.
        Assert.Equal(names, _folder.Names());
        Assert.Equal(before, File.ReadAllBytes(_path));
    }

    /// <summary>Makes a file or folder (not) writable: the immutable flag for the superuser, whom
    /// permission bits do not stop, else the permission bits. False when it did not take.</summary>
    private static bool SetWritable(string path, bool writable)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        // chattr reports failure through its exit code, for example on a file system without the
        // immutable flag, and the caller then skips the test.
        if (Environment.UserName == "root")
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", (writable ? "-i " : "+i ") + path)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p == null)
            {
                return false;
            }

            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                return false;
            }
        }
        else
        {
            bool folder = Directory.Exists(path);
            // A locked folder becomes r-x and a locked file r--. The execute bit is what lets the
            // folder still be entered, so the save inside stays readable.
            var mode = UnixFileMode.UserRead | (folder ? UnixFileMode.UserExecute : 0) | (writable ? UnixFileMode.UserWrite : 0);
            File.SetUnixFileMode(path, mode);
        }

        if (writable)
        {
            return true;
        }

        // Did it take? Try to write beside or into it.
        try
        {
            // A folder is probed with a new, uniquely named file. A file is opened with
            // FileMode.Open, which does not truncate, so the probe leaves the save's bytes alone.
            string probe = Directory.Exists(path) ? Path.Combine(path, "probe-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture)) : path;
            using (new FileStream(probe, Directory.Exists(path) ? FileMode.CreateNew : FileMode.Open, FileAccess.Write))
            {
            }

            if (Directory.Exists(path))
            {
                File.Delete(probe);
            }

            // The write went through, so the lock has no effect here. It is undone, because the
            // caller registers only locks that held.
            SetWritable(path, true);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Being refused is the success case: the path really is locked.
            return true;
        }
    }
}
