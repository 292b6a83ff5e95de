/*
 * Tests the SQLite save file through its whole life: exact round trips, when changes are
 * committed, and what happens when the file is broken, locked or cannot be created. Tests open a
 * store at one path in a temporary folder, close it, and open it again to see what reached the
 * disk. Dispose commits pending changes while CloseWithoutCommitting drops them, so the way a
 * store is closed decides what the next one may find. Time comes from the _now field, which tests
 * move by hand, so no test sleeps to reach a commit.
 */
using Microsoft.Data.Sqlite;
using Xunit;

namespace Lumenhall.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Fixes the suffix of a file set aside: this moment becomes ".corrupt-20250102030405".
    /// </summary>
    private static readonly DateTime Stamp = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Local);

    private readonly TempFolder _folder = new();
    private readonly string _path;
    /// <summary>
    /// The clock lambda reads this field at each call, so moving it forward also moves time for a
    /// store that is already open.
    /// </summary>
    private TimeSpan _now;

    public SqlitePreferenceStoreTests()
    {
        Log.ConsoleEnabled = false;
        Log.ClearMemory();
        _path = _folder.File("save.db");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The lock wait matters only when another store holds the file; that test shortens it to one
    /// second.
    /// </summary>
    private SqlitePreferenceStore Open(int lockWaitSeconds = 2) => new(_path, new SqliteStoreOptions
    {
        Clock = () => _now,
        LocalNow = () => Stamp,
        LockWaitSeconds = lockWaitSeconds,
    });

    /// <summary>
    /// Chosen for values a database could bend: the integer limits, 0.1 with no exact binary form,
    /// negative zero, NaN, infinity, empty text that must not turn into a missing value, and digits
    /// that must stay text.
    /// </summary>
    public static TheoryData<PreferenceValue> Values => new()
    {
        PreferenceValue.OfInt(0),
        PreferenceValue.OfInt(int.MinValue),
        PreferenceValue.OfInt(int.MaxValue),
        PreferenceValue.OfFloat(1.5f),
        PreferenceValue.OfFloat(0.1f),
        PreferenceValue.OfFloat(-0f),
        PreferenceValue.OfFloat(float.NaN),
        PreferenceValue.OfFloat(float.PositiveInfinity),
        PreferenceValue.OfFloat(float.Epsilon),
        PreferenceValue.OfFloat(float.MaxValue),
        PreferenceValue.OfText(string.Empty),
        PreferenceValue.OfText("1234567.89"),
        PreferenceValue.OfText("{\"target\":[3,5,5]}"),
        PreferenceValue.OfText("金币 ✓ 'quoted' \"double\"\nsecond line"),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValuesSurviveCloseAndReopenExactly(PreferenceValue value)
    {
        using (var store = Open())
        {
            Set(store, "key", value);
            // A key with quotes and SQL in it must be stored as plain text. Pasted into a
            // statement it would break the statement; here it has to come back as the second of
            // two entries.
            Set(store, "x'); DROP TABLE entries; --", value);
        }

        using var reopened = Open();
        Assert.Equal(SaveFileState.Opened, reopened.State);
        var entries = reopened.Entries().ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal(2, entries.Count);
        foreach (var stored in entries.Values)
        {
            Assert.Equal(value.Kind, stored.Kind);
            Assert.Equal(value.Int, stored.Int);
            // Compares bits because ordinary float equality treats -0 and 0 as the same, though
            // their patterns differ in the sign bit.
            Assert.Equal(BitConverter.SingleToInt32Bits(value.Float), BitConverter.SingleToInt32Bits(stored.Float));
            Assert.Equal(value.Text, stored.Text);
        }
    }

    [Fact]
    public void PersistNowCommitsEverythingInOneTransaction()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetInt("gone", 3);
        store.DeleteKey("gone");
        store.PersistNow();
        // Four changes make one commit. "gone" was set and deleted within the batch, so it leaves
        // no row.
        Assert.Equal(1, store.CommitCount);
        Assert.False(store.HasUncommittedChanges);

        store.SetInt("after", 4);
        // Dropping "after" proves that what the reopened store finds came from PersistNow and not
        // from closing.
        store.CloseWithoutCommitting();

        using var reopened = Open();
        Assert.Equal(new[] { "a", "b" }, reopened.Entries().Select(e => e.Key));
    }

    /// <summary>
    /// The deadline belongs to the oldest uncommitted change. With a delay D, "first" is set at 0
    /// and "second" at D/2; a tick at D less 1 ms does nothing and the tick at D commits both. A
    /// deadline restarted by each change would fall at 1.5 D.
    /// </summary>
    [Fact]
    public void TickCommitsOnceTheOldestChangeIsOneDelayOld()
    {
        var delay = SqlitePreferenceStore.DefaultCommitDelay;
        var tick = TimeSpan.FromMilliseconds(1);
        var store = Open();

        store.SetInt("first", 1);
        _now += delay / 2;
        store.SetInt("second", 2);
        _now = delay - tick;
        store.Tick();
        Assert.Equal(0, store.CommitCount);

        _now = delay;
        store.Tick();
        Assert.Equal(1, store.CommitCount);
        Assert.False(store.HasUncommittedChanges);

        // The next deadline is measured from the next change, not from the last commit.
        _now = delay * 3;
        // The last commit was at D and this change comes at 3 D, so it is due at 4 D. Counted from
        // the last commit it would already be overdue at the next tick.
        store.SetInt("third", 3);
        _now = (delay * 4) - tick;
        store.Tick();
        Assert.Equal(1, store.CommitCount);
        _now = delay * 4;
        store.Tick();
        Assert.Equal(2, store.CommitCount);

        // Ticks with nothing changed commit nothing.
        _now = delay * 10;
        store.Tick();
        Assert.Equal(2, store.CommitCount);
        // Closed without a commit, so the three keys below can only have come from the ticks.
        store.CloseWithoutCommitting();

        using var reopened = Open();
        Assert.Equal(new[] { "first", "second", "third" }, reopened.Entries().Select(e => e.Key));
    }

    [Fact]
    public void AChangeNotYetDueIsLostOnlyWhenTheProcessDies()
    {
        var store = Open();
        store.SetInt("kept", 1);
        store.PersistNow();
        store.SetInt("pending", 2);
        // The clock has not moved since the change, so this tick is too early to commit it.
        store.Tick();
        store.CloseWithoutCommitting();

        using (var reopened = Open())
        {
            Assert.True(reopened.HasKey("kept"));
            Assert.False(reopened.HasKey("pending"));
            // The same change again, but this store is disposed normally, which commits it without
            // waiting for the delay.
            reopened.SetInt("pending", 2);
        }

        using var third = Open();
        Assert.Equal(2, third.GetInt("pending", 0));
    }

    /// <summary>
    /// Order within a batch counts. The last DeleteAll must remove the committed "c" from the file
    /// yet spare "d", which was set after it; applying the deletion last would lose "d" as well.
    /// </summary>
    [Fact]
    public void DeleteAllReachesTheFileAndLaterSetsSurviveIt()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetString("b", "x");
            store.PersistNow();
            store.DeleteAll();
            store.SetInt("c", 3);
            store.PersistNow();
            store.DeleteAll();
            store.SetFloat("d", 4f);
        }

        using var reopened = Open();
        Assert.Equal(new[] { "d" }, reopened.Entries().Select(e => e.Key));
        Assert.Equal(4f, reopened.GetFloat("d", 0f));
    }

    public static TheoryData<string> BrokenFiles => new() { "garbage", "trashed page", "foreign database" };

    /// <summary>
    /// Three ways to be unreadable, one outcome: the file is renamed with its bytes intact, the log
    /// names both paths, and an empty save that can be written takes its place.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void AnUnreadableFileIsMovedAsideAndAFreshSaveStarts(string kind)
    {
        MakeBrokenFile(kind);
        byte[] original = File.ReadAllBytes(_path);

        using (var store = Open())
        {
            string aside = _path + ".corrupt-20250102030405";
            Assert.Equal(SaveFileState.Recovered, store.State);
            Assert.Equal(aside, store.MovedAsidePath);
            Assert.True(store.IsPersistent);
            // None of the three files offers anything to salvage, so the fresh save starts empty.
            Assert.Empty(store.Entries());
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.True(Log.Contains($"save {_path} is corrupt or cannot be opened", LogLevel.Error));
            Assert.True(Log.Contains(aside, LogLevel.Error));
            store.SetInt("fresh", 1);
        }

        using var reopened = Open();
        Assert.Equal(SaveFileState.Opened, reopened.State);
        Assert.Equal(1, reopened.GetInt("fresh", 0));
    }

    /// <summary>
    /// Two files set aside in the same second would get the same name. The second takes the suffix
    /// "-2", and the earlier one keeps its content.
    /// </summary>
    [Fact]
    public void AMovedAsideFileNeverOverwritesAnEarlierOne()
    {
        File.WriteAllText(_path + ".corrupt-20250102030405", "earlier");
        File.WriteAllText(_path, "not a database, the second time in the same second");

        using var store = Open();

        Assert.Equal(_path + ".corrupt-20250102030405-2", store.MovedAsidePath);
        Assert.Equal("earlier", File.ReadAllText(_path + ".corrupt-20250102030405"));
        Assert.StartsWith("not a database", File.ReadAllText(store.MovedAsidePath!), StringComparison.Ordinal);
    }

    /// <summary>
    /// SQLite treats a zero-length file as an empty database, so it must not be taken for damage.
    /// </summary>
    [Fact]
    public void AnEmptyFileIsAFreshSaveNotACorruptOne()
    {
        File.WriteAllBytes(_path, []);
        using var store = Open();
        Assert.Equal(SaveFileState.Opened, store.State);
        Assert.Null(store.MovedAsidePath);
        Assert.DoesNotContain(_folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileHeldByAnotherCopyIsLeftAloneAndTheSessionRunsInMemory()
    {
        using var first = Open();
        first.SetInt("Gold", 100);
        first.PersistNow();

        // The first store still holds the file, so this one waits its second, gives up and runs in
        // memory. It must not mistake a locked file for a corrupt one and move it away from its
        // owner.
        using (var second = Open(lockWaitSeconds: 1))
        {
            Assert.Equal(SaveFileState.InUse, second.State);
            Assert.False(second.IsPersistent);
            Assert.True(Log.Contains($"save {_path} is in use by another running copy", LogLevel.Error));
            second.SetInt("Gold", 5);
            Assert.Equal(5, second.GetInt("Gold", 0));
            // Without a file to write to, PersistNow warns instead of throwing.
            second.PersistNow();
            Assert.True(Log.Contains("this session's progress is kept in memory only", LogLevel.Warn));
        }

        first.SetInt("Gold", 120);
        // Disposed by hand so that its last change is committed and the lock released before the
        // next open. The using declaration disposes it again at the end, which the store accepts.
        first.Dispose();
        using var reopened = Open();
        Assert.Equal(120, reopened.GetInt("Gold", 0));
        Assert.DoesNotContain(_folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesAMemoryOnlySession()
    {
        // A plain file stands where the save's parent folder would have to be, so the folder
        // cannot be created.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");

        using var store = new SqlitePreferenceStore(Path.Combine(blocker, "save.db"));

        Assert.Equal(SaveFileState.Unavailable, store.State);
        Assert.True(Log.Contains("progress will NOT be saved", LogLevel.Error));
        store.SetInt("a", 1);
        store.PersistNow();
        Assert.Equal(1, store.GetInt("a", 0));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void AnUnreadableEntryIsReportedAndTheOthersLoad()
    {
        using (var store = Open())
        {
            store.SetInt("good", 1);
        }

        // Pooling is off so that disposing the connection really closes the file and leaves no
        // handle in the way of the next open.
        using (var raw = new SqliteConnection($"Data Source={_path};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // Writes behind the store's back: one row has kind 9 and the other kind 3, and both
            // have NULL in the three value columns.
            cmd.CommandText = "INSERT INTO entries(key, kind, ival, fval, sval) VALUES('odd', 9, NULL, NULL, NULL), " +
                "('no text', 3, NULL, NULL, NULL)";
            cmd.ExecuteNonQuery();
        }

        using var reopened = Open();
        Assert.Equal(SaveFileState.Opened, reopened.State);
        // A bad row costs only itself. The file still counts as Opened, so it is neither set aside
        // nor rebuilt.
        Assert.Equal(new[] { "good" }, reopened.Entries().Select(e => e.Key));
        Assert.True(Log.Contains("entry 'odd' holds no readable value", LogLevel.Error));
        Assert.True(Log.Contains("entry 'no text' holds no readable value", LogLevel.Error));
    }

    [Fact]
    public void WritesAfterDisposeAreRefused()
    {
        var store = Open();
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
        // A second Dispose must pass quietly.
        store.Dispose();
    }

    /// <summary>
    /// Picks the setter from the value's kind, so one theory covers the three types. Anything other
    /// than Int or Float is written as text, which must then be non-null.
    /// </summary>
    private static void Set(IPreferenceStore store, string key, PreferenceValue value)
    {
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                store.SetInt(key, value.Int);
                break;
            case PreferenceKind.Float:
                store.SetFloat(key, value.Float);
                break;
            default:
                store.SetString(key, value.Text!);
                break;
        }
    }

    private void MakeBrokenFile(string kind)
    {
        switch (kind)
        {
            case "garbage":
                // The pattern starts 0, 37, 74, which is not SQLite's header text, so the file is
                // rejected from its first bytes.
                File.WriteAllBytes(_path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray());
                break;
            case "trashed page":
                {
                    using (var store = Open())
                    {
                        for (int i = 0; i < 400; i++)
                        {
                            // 400 values of 100 characters take 40,000 bytes, which spreads the
                            // table over many pages after the first.
                            store.SetString($"key{i:D4}", new string('x', 100));
                        }
                    }

                    // Keep the header page, overwrite the table's pages.
                    byte[] bytes = File.ReadAllBytes(_path);
                    Assert.True(bytes.Length > 8192);
                    // The first 4096 bytes keep the header and schema, so the file still passes
                    // for a database and the damage shows only when the table is read. Since 4096
                    // * 13 is a multiple of 256, each overwritten page begins with 0, which is not
                    // a valid SQLite page type.
                    for (int i = 4096; i < bytes.Length; i++)
                    {
                        bytes[i] = (byte)(i * 13 % 256);
                    }

                    File.WriteAllBytes(_path, bytes);
                    break;
                }

            default:
                {
                    using var raw = new SqliteConnection($"Data Source={_path};Pooling=False");
                    raw.Open();
                    using var cmd = raw.CreateCommand();
                    // A healthy database whose table has the expected name but other columns, so
                    // finding the name alone is not enough to accept the file.
                    cmd.CommandText = "CREATE TABLE entries(id INTEGER PRIMARY KEY, note TEXT); INSERT INTO entries(note) VALUES('other program')";
                    cmd.ExecuteNonQuery();
                    break;
                }
        }
    }
}
