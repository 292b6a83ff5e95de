using Lumenhall.Engine;

namespace Lumenhall.Game.Tests;

/// <summary>
/// The one way a test sets a game up: a save to start from, seeded randomness, the wall clock, and
/// then either the whole game booted headless (<see cref="Boot"/>) or only the engine reset with the
/// save and the game's tables in place, for a small world the test builds itself
/// (<see cref="Prepare"/>).
/// </summary>
/// <example>
/// <code>
/// using var game = new GameBuilder().Seed(7).CompletedTasks(5).Boot();
/// game.Until(() => LoadingMgr.Instance.isLoadingOk, "the campus to load");
/// game.Seconds(2f);
/// </code>
/// </example>
internal sealed class GameBuilder
{
    private readonly List<Action> _saveEdits = new();
    private int _seed = 1;
    private IPreferenceStore? _store;
    private DateTimeOffset? _clock;
    private bool _tables = true;
    private bool _keepWorld;

    /// <summary>The random seed (1 unless given).</summary>
    public GameBuilder Seed(int seed)
    {
        _seed = seed;
        return this;
    }

    /// <summary>Starts from this store instead of a fresh in-memory one.</summary>
    public GameBuilder Save(IPreferenceStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        return this;
    }

    /// <summary>Changes the save before the game reads it (through <see cref="LocalSave"/>).</summary>
    public GameBuilder Save(Action edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        _saveEdits.Add(edit);
        return this;
    }

    /// <summary>The save holds tasks 1 to <paramref name="lastTaskId"/> as complete.</summary>
    public GameBuilder CompletedTasks(int lastTaskId) => Save(() =>
    {
        for (int id = 1; id <= lastTaskId; id++)
        {
            LocalSave.SetBool("TaskComplete" + id, true);
        }
    });

    /// <summary>Stands the wall clock at <paramref name="now"/> (the machine's clock unless given).</summary>
    public GameBuilder Clock(DateTimeOffset now)
    {
        _clock = now;
        return this;
    }

    /// <summary>For <see cref="Prepare"/>: leave the tables unloaded (the test brings its own).</summary>
    public GameBuilder WithoutTables()
    {
        _tables = false;
        return this;
    }

    /// <summary>For <see cref="Prepare"/>: no engine reset; the world, the save and the random source
    /// stay as they are (a second start within one test, as after a restart).</summary>
    public GameBuilder KeepWorld()
    {
        _keepWorld = true;
        return this;
    }

    /// <summary>Resets the engine, puts the save in place and loads the game's tables; no managers,
    /// no world. Step it with <see cref="Steps"/>.</summary>
    public IPreferenceStore Prepare()
    {
        if (!_keepWorld)
        {
            Lumenhall.Engine.Engine.Reset(_seed);
        }

        Log.ClearMemory();
        ApplyClockAndSave();
        if (_tables)
        {
            RefDataMgr.Instance.InitBasic();
        }

        return LocalSave.Store;
    }

    /// <summary>Boots the whole game headless on the save; the first frame has not run yet.</summary>
    public TestGame Boot()
    {
        var store = _store ?? new MemoryPreferenceStore();
        if (_saveEdits.Count > 0)
        {
            // The edits go through the game's own save keys, into the store the game will read.
            Lumenhall.Engine.Engine.Reset(_seed);
            LocalSave.Store = store;
            foreach (var edit in _saveEdits)
            {
                edit();
            }
        }

        var headless = HeadlessGame.Start(seed: _seed, store: store);
        if (_clock is { } now)
        {
            WallClock.Set(now);
        }

        return new TestGame(headless);
    }

    private void ApplyClockAndSave()
    {
        if (_clock is { } now)
        {
            WallClock.Set(now);
        }

        if (_store != null)
        {
            LocalSave.Store = _store;
        }

        foreach (var edit in _saveEdits)
        {
            edit();
        }
    }
}

/// <summary>A game booted headless by <see cref="GameBuilder.Boot"/>, stepped in game time.</summary>
internal sealed class TestGame : IDisposable
{
    private readonly HeadlessGame _game;

    public TestGame(HeadlessGame game) => _game = game;

    public IPreferenceStore Store => _game.Store;

    public string DataFolder => _game.DataFolder;

    /// <summary>One host frame (the loop, then the store's commit when due).</summary>
    public void Frame() => GameApp.Frame(Steps.FrameSeconds);

    public void Frames(int count) => Steps.Frames(count, Frame);

    public void Seconds(float seconds) => Steps.Seconds(seconds, Frame);

    public void UntilTime(double time) => Steps.UntilTime(time, Frame);

    /// <summary>Frames until <paramref name="done"/> holds; fails naming <paramref name="what"/>
    /// after <paramref name="maxSeconds"/> of game time.</summary>
    public float Until(Func<bool> done, string what, float maxSeconds = 10f) => Steps.Until(done, what, maxSeconds, Frame);

    public bool TryUntil(Func<bool> done, float maxSeconds = 10f) => Steps.TryUntil(done, maxSeconds, Frame);

    /// <summary>Frames until the first scene has finished loading.</summary>
    public void UntilLoaded(float maxSeconds = 10f) =>
        // Loaded is counted out and the main state entered (a load that ends early still shows the
        // loading screen for its least time before the state switches).
        Until(() => LoadingMgr.HasInstance && LoadingMgr.Instance.isLoadingOk && GameStateMgr.Instance.curState == GameState.Main,
            "the first scene to finish loading", maxSeconds);

    public void Dispose() => _game.Dispose();
}
