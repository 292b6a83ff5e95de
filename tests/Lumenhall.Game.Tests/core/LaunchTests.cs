/*
 * Exercises start-up, saving, state switching and scene singletons against a headless game. xUnit
 * constructs the class anew for each test and each theory row, so every case gets its own started
 * game and store, and Dispose ends that game afterwards. Saves are observed through CountingStore
 * and window calls through RecordingWindows, while Probe stands for a singleton component.
 */
using System.Globalization;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.core;

public sealed class LaunchTests : IDisposable
{
    private readonly CountingStore _store = new();
    private readonly HeadlessGame _game;

    public LaunchTests()
    {
        // Set before the game starts: German formatting writes 1.5 as "1,5", so the culture test
        // can pass only if booting changes the culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        _game = HeadlessGame.Start(seed: 7, store: _store);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void BootWritesTheStartLinesAndFixesTheNumberCulture()
    {
        Assert.True(Log.Contains(Launch.FrameworkVersionLine, LogLevel.Info));
        Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
        Assert.Equal("1.5", 1.5.ToString());
        Assert.NotNull(Launch.Instance.Owner.GetComponent<CoDelegator>());
        Assert.NotNull(Launch.Instance.Owner.GetComponent<SoundMgr>());
        Assert.Same(Launch.Instance.Owner, CoDelegator.Instance.Owner);
    }

    [Fact]
    public void TheFirstFrameCreatesTheManagersInBootOrder()
    {
        // The list is still empty here, which shows that starting the game alone creates none of
        // these managers; the first frame does.
        Assert.Empty(Launch.Instance.BootOrder);
        _game.Frames(1);
        // ToList takes a copy, so the later comparison would notice entries added or moved by
        // further frames.
        var order = Launch.Instance.BootOrder.ToList();
        string[] expected = { nameof(LanguageMgr), nameof(BattleMgr), nameof(GradeMgr), nameof(ScoreMgr), nameof(ShopMgr), nameof(SignMgr), nameof(SettingsMgr), nameof(RateMgr) };
        // Managers keep their relative order whatever joins between them.
        Assert.Equal(expected, order.Where(expected.Contains));
        _game.Frames(5);
        Assert.Equal(order, Launch.Instance.BootOrder);
    }

    [Fact]
    public void EveryFocusLossSavesAndQuitSavesOnce()
    {
        _game.Frames(2);
        // Taken after two frames, so saves made while starting up are left out of the differences
        // below.
        int before = _store.PersistCount;
        // The calls are loss, gain, loss, loss. Each of the three losses saves, even the repeated
        // one, and the gain does not, hence before + 3.
        GameApp.SetFocus(false);
        GameApp.SetFocus(true);
        GameApp.SetFocus(false);
        GameApp.SetFocus(false);
        Assert.Equal(before + 3, _store.PersistCount);

        // Quitting adds one save, making before + 4, and a second quit adds none.
        GameApp.Quit();
        Assert.Equal(before + 4, _store.PersistCount);
        GameApp.Quit();
        Assert.Equal(before + 4, _store.PersistCount);
    }

    [Fact]
    public void SwitchingToTheSameStateLogsOnceAndStillSwitches()
    {
        var windows = new RecordingWindows();
        var mgr = GameStateMgr.Instance;
        // Installed before the first switch, so both switches are recorded from the start.
        mgr.Windows = windows;

        mgr.SwitchState(GameState.Main);
        Assert.Equal(0, Log.Count("The Same State, Please Check Code"));
        mgr.SwitchState(GameState.Main);
        Assert.Equal(1, Log.Count("The Same State, Please Check Code", LogLevel.Error));
        // The repeated switch still moves the current state into preState, so both now hold Main.
        Assert.Equal(GameState.Main, mgr.preState);
        Assert.Equal(GameState.Main, mgr.curState);
        // Both switches closed all five groups and opened the main windows.
        Assert.Equal(10, windows.Closed.Count);
        Assert.Equal(new[] { GameState.Main, GameState.Main }, windows.Opened);
    }

    /// <summary>
    /// The rows cover three outcomes: None opens nothing and expects no message, Loading opens its
    /// windows, and Battle and GameOver open nothing but log an error naming the state.
    /// </summary>
    [Theory]
    [InlineData(GameState.None, false, null)]
    [InlineData(GameState.Loading, true, null)]
    [InlineData(GameState.Battle, false, "Undefined:Battle")]
    [InlineData(GameState.GameOver, false, "Undefined:GameOver")]
    public void EachStateOpensItsWindowsOrSaysItHasNone(GameState state, bool opens, string? error)
    {
        var windows = new RecordingWindows();
        GameStateMgr.Instance.Windows = windows;
        GameStateMgr.Instance.SwitchState(state);
        // The groups close once each in ascending order, even for a state that opens nothing.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, windows.Closed);
        Assert.Equal(opens, windows.Opened.Contains(state));
        if (error != null)
        {
            Assert.True(Log.Contains(error, LogLevel.Error));
        }
    }

    [Fact]
    public void ASceneSingletonIsCreatedWhenMissingAndASecondOneDestroysItself()
    {
        // Must be checked before Instance is read, because that read creates the missing component
        // on an object named after its type.
        Assert.False(Probe.HasInstance);
        var first = Probe.Instance;
        Assert.Equal(nameof(Probe), first.Owner.Name);
        Assert.Same(first, Probe.Instance);

        // AddComponent still returns the duplicate, but its owner is already destroyed, and
        // Instance keeps answering with the first.
        var second = new SceneObject("second").AddComponent<Probe>();
        Assert.True(second.Owner.IsDestroyed);
        Assert.True(Log.Contains("has instance destory " + nameof(Probe), LogLevel.Warn));
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void InstanceFindsAComponentAlreadyInTheWorld()
    {
        // Clears the world the constructor started, so the placed component is the only candidate.
        Lumenhall.Engine.Engine.Reset();
        var placed = new SceneObject("placed").AddComponent<Probe>();
        Assert.Same(placed, Probe.Instance);
        // A component created on demand would sit on an object with this name, so finding none
        // shows the placed one was reused.
        Assert.Null(World.Find(nameof(Probe)));
    }

    private sealed class Probe : SingletonComponent<Probe>
    {
    }

    /// <summary>
    /// Notes each call in order and opens or closes nothing.
    /// </summary>
    private sealed class RecordingWindows : IStateWindows
    {
        public List<int> Closed { get; } = new();

        public List<GameState> Opened { get; } = new();

        public void CloseGroupWindow(int group) => Closed.Add(group);

        public void OpenStateWindows(GameState state) => Opened.Add(state);
    }

    /// <summary>
    /// Forwards to an in-memory store except for PersistNow, which only raises the count and does
    /// not reach the inner store. Ticks are passed on without counting, so PersistCount reflects
    /// explicit persist calls alone.
    /// </summary>
    private sealed class CountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public int PersistCount { get; private set; }

        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue) => _inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue) => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Entries() => _inner.Entries();
        public void PersistNow() => PersistCount++;
        public void Tick() => _inner.Tick();
        public void Dispose() => _inner.Dispose();
    }
}
