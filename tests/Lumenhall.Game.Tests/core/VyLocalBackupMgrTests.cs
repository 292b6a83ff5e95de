/*
 * Checks how VyLocalBackupMgr writes saved preferences as key=value lines and reads such a file
 * back as text. Each test starts with an in-memory store and its own temporary folder, which
 * DataFolder.Override makes the base for relative file names. Some tests swap in a counting store
 * to watch persisting or to provoke a failure. Failures must show up as logged errors while the
 * call itself returns normally.
 */
using System.Globalization;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.core;

public sealed class VyLocalBackupMgrTests : IDisposable
{
    private readonly string _folder;
    /// <summary>
    /// The override is static and outlives a test, so the earlier value is kept for Dispose to put
    /// back.
    /// </summary>
    private readonly string? _previousOverride;
    private readonly MemoryPreferenceStore _store = new();

    public VyLocalBackupMgrTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ConsoleEnabled = false;
        Log.ClearMemory();
        LocalSave.Store = _store;
        // The unique name keeps test instances from seeing each other's backup files.
        _folder = Path.Combine(Path.GetTempPath(), "lumenhall-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _previousOverride = DataFolder.Override;
        DataFolder.Override = _folder;
    }

    public void Dispose()
    {
        DataFolder.Override = _previousOverride;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A null expectation means nothing is stored, while an empty text is a stored value. "a=b=c"
    /// splits into three parts and is refused; "Name=" and "=5" still split into two, so an empty
    /// value or an empty key is accepted. Blanks around a value are kept.
    /// </summary>
    public static TheoryData<string, string, string?> RestoreLines => new()
    {
        { "Gold=150", "Gold", "150" },
        { "a=b=c", "a", null },
        { "no separator", "no separator", null },
        { "Name=", "Name", "" },
        { "=5", "", "5" },
        { "Material_IRON= 12 ", "Material_IRON", " 12 " },
        { "Open={\"target\":[3,5,5]}", "Open", "{\"target\":[3,5,5]}" },
    };

    [Theory]
    [MemberData(nameof(RestoreLines))]
    public void ALineStoresTextOnlyWhenItSplitsIntoTwoParts(string line, string key, string? expected)
    {
        File.WriteAllText(Path.Combine(_folder, VyLocalBackupMgr.DefaultFile), line + "\n");

        VyLocalBackupMgr.RestoreLocalSave(VyLocalBackupMgr.DefaultFile);

        // SingleOrDefault gives null when the key is absent, which matches the null expectation
        // for refused lines.
        Assert.Equal(expected, _store.Entries().Where(e => e.Key == key).Select(e => e.Value.Text).SingleOrDefault());
        Assert.Equal(expected == null ? 0 : 1, _store.Entries().Count);
        Assert.True(Log.Contains(Path.Combine(_folder, VyLocalBackupMgr.DefaultFile), LogLevel.Info));
    }

    [Fact]
    public void RestoredValuesAreTextWhateverTheKeyHeldAndTheSaveIsPersisted()
    {
        var store = new LocalSaveTests.CountingStore();
        LocalSave.Store = store;
        // Gold starts as a number, so the restore has to replace the type as well as the value:
        // GetInt then falls back to -1 and only GetString finds 150.
        LocalSave.SetInt("Gold", 5);
        string file = Path.Combine(_folder, "restore.txt");
        // With Windows line ends, the value must come back as 150 with no carriage return
        // attached.
        File.WriteAllText(file, "Gold=150\r\nDiamond=7\r\nbroken line\r\n");

        VyLocalBackupMgr.RestoreLocalSave(file);

        Assert.Equal(-1, LocalSave.GetInt("Gold", -1));
        Assert.Equal("150", LocalSave.GetString("Gold", ""));
        Assert.Equal("7", LocalSave.GetString("Diamond", ""));
        // The store is persisted once for the whole file, not once per entry.
        Assert.Equal(1, store.Persists);
        Assert.True(Log.Contains($"save restored from {file}: 2 entries, 1 lines skipped", LogLevel.Info));
    }

    [Fact]
    public void AMissingFileLogsTheFailureAndStoresNothing()
    {
        VyLocalBackupMgr.RestoreLocalSave("no_such_file");

        Assert.True(Log.Contains("恢复失败: ", LogLevel.Error));
        Assert.True(Log.Contains(Path.Combine(_folder, "no_such_file"), LogLevel.Error));
        Assert.Empty(_store.Entries());
    }

    [Fact]
    public void EntriesStoredBeforeAFailureStay()
    {
        var store = new LocalSaveTests.CountingStore();
        store.FailOnKeys.Add("boom");
        LocalSave.Store = store;
        string file = Path.Combine(_folder, "restore.txt");
        // The refused key stands between two good ones: first is already stored and is not rolled
        // back, and last is never reached.
        File.WriteAllText(file, "first=1\nboom=2\nlast=3\n");

        VyLocalBackupMgr.RestoreLocalSave(file);

        Assert.True(Log.Contains("恢复失败: the store refuses boom", LogLevel.Error));
        Assert.Equal("1", LocalSave.GetString("first", ""));
        Assert.False(LocalSave.HasKey("last"));
    }

    [Fact]
    public void ABackupIsReadBackByTheRestoreAsText()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German number format writes a decimal comma, so Boost shows whether the backup is
            // independent of the culture: it must be 0.1, not 0,1.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            LocalSave.SetInt("BUILD_LV12", 3);
            LocalSave.SetFloat("Boost", 0.1f);
            LocalSave.SetString("Gold", "1234.5");
            LocalSave.SetList("Open", new List<int> { 3, 5, 5 });
            LocalSave.SetBool("FOCUS_FIRST_STU", true);
            LocalSave.SetString("Empty", "");
            LocalSave.SetString("a=b", "x");
            LocalSave.SetString("Note", "two\nlines");
            LocalSave.SetString("Formula", "1+1=2");

            VyLocalBackupMgr.BackupLocalSave(VyLocalBackupMgr.DefaultFile);
            // Emptying the store first ensures that what is found afterwards came from the file.
            LocalSave.DeleteAll();
            VyLocalBackupMgr.RestoreLocalSave(VyLocalBackupMgr.DefaultFile);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        // Six of the nine entries return, all as text: the true flag as 1 and the list as JSON
        // with its repeated 5. The other three would not survive being split by line and by '=',
        // so the backup leaves them out and names them in the warning.
        Assert.Equal(
            new Dictionary<string, string?>
            {
                ["BUILD_LV12"] = "3",
                ["Boost"] = "0.1",
                ["Empty"] = "",
                ["FOCUS_FIRST_STU"] = "1",
                ["Gold"] = "1234.5",
                ["Open"] = "{\"target\":[3,5,5]}",
            },
            _store.Entries().ToDictionary(e => e.Key, e => e.Value.Text));
        Assert.True(Log.Contains("leaves out 3 entries whose key or value holds '=' or a line break: Formula, Note, a=b", LogLevel.Warn));
        // No temporary file may be left next to a finished backup.
        Assert.False(File.Exists(Path.Combine(_folder, VyLocalBackupMgr.DefaultFile + ".tmp")));
    }

    [Fact]
    public void ABackupThatCannotBeWrittenLogsAndKeepsTheOldFile()
    {
        string target = Path.Combine(_folder, "taken");
        // A directory that already has the target's name makes writing the file fail, without
        // depending on access rights.
        Directory.CreateDirectory(target);
        LocalSave.SetInt("a", 1);

        VyLocalBackupMgr.BackupLocalSave(target);

        Assert.True(Log.Contains("备份失败: ", LogLevel.Error));
        Assert.True(Directory.Exists(target));
        Assert.False(File.Exists(target + ".tmp"));
    }
}
