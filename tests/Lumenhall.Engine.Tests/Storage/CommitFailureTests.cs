using Xunit;

namespace Lumenhall.Engine.Tests.Storage;

/// <summary>The disk fills while the game runs and later has room again: the player is told once,
/// plays on in memory, and loses nothing.</summary>
public sealed class CommitFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _path;
    private TimeSpan _now;

    public CommitFailureTests()
    {
        Log.ConsoleEnabled = false;
        Log.ClearMemory();
        _path = _folder.File("save.db");
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ProgressMadeWhileTheDiskIsFullIsCommittedOnceThereIsRoomAgain()
    {
        using (var store = new SqlitePreferenceStore(_path, new SqliteStoreOptions { Clock = () => _now }))
        {
            store.SetInt("Gold", 10);
            store.PersistNow();
            store.LimitGrowthForTests(0);
            for (int i = 1; i <= 5; i++)
            {
                store.SetInt("Gold", 10 + i);
                store.SetString($"built{i}", new string('x', 3000));
                _now += TimeSpan.FromSeconds(1);
                store.Tick();
            }

            // Told once, however many commits failed; the game reads its own progress meanwhile.
            Assert.Single(Log.Lines(), l => l.Level == LogLevel.Error && l.Text.Contains("commit failed", StringComparison.Ordinal));
            Assert.NotNull(store.Notice);
            Assert.Equal(15, store.GetInt("Gold", 0));

            store.LimitGrowthForTests(null);
            _now += TimeSpan.FromSeconds(1);
            store.Tick();
            Assert.Contains(Log.Lines(), l => l.Level == LogLevel.Info && l.Text.Contains("committed again", StringComparison.Ordinal));
        }

        using var reopened = new SqlitePreferenceStore(_path);
        Assert.Equal(15, reopened.GetInt("Gold", 0));
        for (int i = 1; i <= 5; i++)
        {
            Assert.Equal(3000, reopened.GetString($"built{i}", "").Length);
        }
    }
}
