using Lumenhall.Engine;

namespace Lumenhall.Game.Tests.characters;

/// <summary>
/// The real game booted on a campus save: at a task of the main chain (<see cref="CampusSave"/>) or
/// late in the game (<see cref="LateGameCampus"/>), with changes of the caller's own written into
/// the save first; frames are stepped until the campus has loaded.
/// </summary>
internal sealed class StaffFixture : IDisposable
{
    private readonly HeadlessGame _game;

    private StaffFixture(MemoryPreferenceStore store, int seed)
    {
        Store = store;
        _game = HeadlessGame.Start(seed: seed, store: store);
        WaitLoaded();
    }

    public MemoryPreferenceStore Store { get; }

    /// <summary>A campus at task <paramref name="taskId"/> with <paramref name="coins"/>.</summary>
    public static StaffFixture AtTask(int taskId, int coins = 0, Action<MemoryPreferenceStore>? change = null, int seed = 5)
    {
        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var store = new MemoryPreferenceStore();
        CampusSave.WriteAtTask(store, taskId, coins);
        change?.Invoke(store);
        return new StaffFixture(store, seed);
    }

    /// <summary>The late-game campus: everything built, every hire made.</summary>
    public static StaffFixture LateGame(Action<MemoryPreferenceStore>? change = null, int seed = 5)
    {
        var store = LateGameCampus.NewSave();
        change?.Invoke(store);
        return new StaffFixture(store, seed);
    }

    public void WaitLoaded(float maxSeconds = 15f)
    {
        double end = Time.GameTime + maxSeconds;
        do
        {
            _game.Frames(1);
        }
        while (!(LoadingMgr.Instance.isLoadingOk && !SceneMgr.Instance.isLoadingScene && GameStateMgr.Instance.curState == GameState.Main) && Time.GameTime < end);
        // The walkable ground is rebuilt after the load and the player put at its place then.
        _game.Seconds(1.5f);
    }

    public void Seconds(float seconds) => _game.Seconds(seconds);

    public void Frames(int n) => _game.Frames(n);

    /// <summary>Steps until <paramref name="done"/> holds or the seconds run out; true when it held.</summary>
    public bool Until(Func<bool> done, float maxSeconds)
    {
        double end = Time.GameTime + maxSeconds;
        while (!done())
        {
            if (Time.GameTime >= end)
            {
                return false;
            }

            _game.Frames(1);
        }

        return true;
    }

    public static IEnumerable<LogEntry> Errors() => Log.Lines().Where(l => l.Level == LogLevel.Error);

    public void Dispose() => _game.Dispose();
}
