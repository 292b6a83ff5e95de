using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.meta;

/// <summary>
/// The saves the game writes to stand at a task (<see cref="ChainSave"/>, <see cref="CampusSave"/>)
/// and the late-game campus save keep their keys and values: players' and testers' saves made with
/// them load as they did. saves/standing-saves.txt holds a fingerprint of each save's entries at
/// every task; saves/save-at-task-100.db is a save the desktop game wrote with
/// <c>--save-at-task 100</c> (three frames played on it).
/// </summary>
public sealed class StandingSavesTests : IDisposable
{
    private HeadlessGame? _game;
    private SqlitePreferenceStore? _store;
    private string? _folder;

    public void Dispose()
    {
        _game?.Dispose();
        _store?.Dispose();
        if (_folder != null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "meta", "saves", name);

    /// <summary>Every entry of the store, one line each: key, kind, value.</summary>
    internal static string Dump(IPreferenceStore store)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in store.Entries())
        {
            text.Append(key).Append('\t').Append(value.Kind).Append('\t').Append(value.ToInvariantString()).Append('\n');
        }

        return text.ToString();
    }

    private static string Fingerprint(Action<IPreferenceStore> write)
    {
        var store = new MemoryPreferenceStore();
        write(store);
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Dump(store))));
    }

    /// <summary>One line a save: its name and the fingerprint of its entries — the chain's save and
    /// the campus save at every task in chain order, the chain's save past the last task, the late-game campus.</summary>
    internal static IEnumerable<string> Fingerprints()
    {
        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var tasks = RefTask.cacheMap.Values.OrderBy(t => t.TaskIndex).Select(t => t.TaskId).ToList();
        foreach (int id in tasks)
        {
            yield return string.Create(CultureInfo.InvariantCulture, $"chain {id} {Fingerprint(s => ChainSave.WriteAt(s, id, ChainSave.StartCoins))}");
        }

        yield return $"chain 9999 {Fingerprint(s => ChainSave.WriteAt(s, 9999, ChainSave.StartCoins))}";
        foreach (int id in tasks)
        {
            yield return string.Create(CultureInfo.InvariantCulture, $"campus {id} {Fingerprint(s => CampusSave.WriteAtTask(s, id, coins: 300))}");
        }

        yield return $"late-campus {Fingerprint(LateGameCampus.WriteSave)}";
    }

    [Fact]
    public void Every_standing_save_writes_the_entries_it_always_has()
    {
        var expected = File.ReadAllLines(Fixture("standing-saves.txt"));
        var actual = Fingerprints().ToArray();
        var changed = expected.Zip(actual).Where(p => p.First != p.Second).Select(p => p.First.Split(' ')[..^1]).Select(n => string.Join(' ', n)).ToList();
        if (changed.Count > 0 || expected.Length != actual.Length)
        {
            // A change to these saves that is meant (and that old saves survive) takes these lines
            // into saves/standing-saves.txt.
            string now = Path.Combine(Path.GetTempPath(), "standing-saves.now.txt");
            File.WriteAllLines(now, actual);
            Assert.Fail($"these saves now hold other entries: {string.Join(", ", changed)} ({expected.Length} saves expected, {actual.Length} written; today's lines are in {now})");
        }
    }

    /// <summary>The save written at task 100 today holds, key for key, what the game wrote then; the
    /// game boots on that old file and stands where it stood.</summary>
    [Fact]
    public void A_save_written_at_task_100_by_the_game_loads_and_stands_at_task_100()
    {
        _folder = Directory.CreateTempSubdirectory("lumenhall-old-save-").FullName;
        string path = Path.Combine(_folder, "save.db");
        File.Copy(Fixture("save-at-task-100.db"), path);
        var store = _store = new SqlitePreferenceStore(path);
        var old = store.Entries().ToDictionary(e => e.Key, e => e.Value);

        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var fresh = new MemoryPreferenceStore();
        ChainSave.WriteAt(fresh, 100, ChainSave.StartCoins);
        var differ = fresh.Entries().Where(e => !old.TryGetValue(e.Key, out var v) || v != e.Value).Select(e => e.Key).ToList();
        Assert.True(differ.Count == 0, "keys the old save holds otherwise: " + string.Join(", ", differ));

        _game = HeadlessGame.Start(seed: 3, store: store);
        double end = Time.GameTime + 15;
        while (!(LoadingMgr.Instance.isLoadingOk && GameStateMgr.Instance.curState == GameState.Main) && Time.GameTime < end)
        {
            _game.Frames(1);
        }

        _game.Seconds(1.5f);
        Assert.Equal(100, TaskMgr.Instance.CurTaskId);
        Assert.Equal(ChainSave.StartCoins, CurrencyMgr.Instance.Gold);
        Assert.Equal(HiredBefore(100), WorkerMgr.Instance.workerList.Count);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    private static int HiredBefore(int taskId)
    {
        int stop = RefTask.cacheMap[taskId].TaskIndex;
        return RefWorker.cacheMap.Values.Count(w => RefTask.cacheMap.TryGetValue(w.TaskId, out var t) && t.TaskIndex < stop);
    }
}
