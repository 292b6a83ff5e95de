/*
 * Exercises a scene switch from SceneMgr.ChangeScene to LoadSceneOk. A switch sends LoadScene, on
 * which content managers recycle their objects; LoadingMgr adds up their counts, StartLoading
 * follows if there is something to create, and items then arrive one per frame. FakeContent plays
 * such a manager, the smaller fakes record calls, and BusRecorder keeps messages with their game
 * time. The test constructor resets the engine; a test then usually builds the world, boots the
 * managers, switches and steps frames by hand. Content managers must be initialised before
 * LoadingMgr and SceneMgr, which Boot takes care of.
 */
using System.Runtime.CompilerServices;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.core;

/// <summary>
/// A scene-content manager as the loading contract asks: it recycles its objects on LoadScene and,
/// on StartLoading, takes its objects for the current area from the pool one per frame. The count
/// it reports and the number it creates can be set apart to show a broken contract.
/// </summary>
internal sealed class FakeContent : ISceneContent
{
    private readonly string _template;
    /// <summary>
    /// An area absent from either map counts as zero, because both are read with GetValueOrDefault.
    /// </summary>
    private readonly Dictionary<MySceneType, int> _create = new();
    private readonly Dictionary<MySceneType, int> _count = new();

    public FakeContent(string template) => _template = template;

    /// <summary>
    /// Holds the objects of the current area only. The list is cleared on the next switch, so a
    /// test that wants to compare them later must copy it first.
    /// </summary>
    public List<SceneObject> Spawned { get; } = new();

    /// <summary>Item index whose creation throws (-1: none).</summary>
    public int FailAt { get; set; } = -1;

    /// <summary>
    /// Sets one area and returns the same object, so areas can be chained. Without count both
    /// numbers agree; For(area, 2, 3) creates two items but reports three.
    /// </summary>
    public FakeContent For(MySceneType area, int create, int? count = null)
    {
        _create[area] = create;
        _count[area] = count ?? create;
        return this;
    }

    public void Init()
    {
        // The order of these calls across managers becomes the order of LoadingMgr.Contents.
        LoadingMgr.Instance.RegisterContent(this);
        Send.RegisterMsg(SendType.LoadScene, OnLoadScene);
        Send.RegisterMsg(SendType.StartLoading, OnStartLoading);
    }

    /// <summary>
    /// Reads the area at the time of the call, so CurSceneType must already be the new area when
    /// the loading manager asks.
    /// </summary>
    public int GetLoadCount() => _count.GetValueOrDefault(SceneMgr.Instance.CurSceneType);

    /// <summary>
    /// Gives the old area's objects back before StartLoading, so that a later load can take them
    /// from the pool.
    /// </summary>
    private void OnLoadScene(object[] objs)
    {
        foreach (var go in Spawned)
        {
            ObjectPool.Instance.Recycle(go, true);
        }

        Spawned.Clear();
    }

    private void OnStartLoading(object[] objs)
    {
        // Indexes run from 0, so FailAt = 1 hits the second item. The list is built at once, so
        // its length no longer depends on the current area.
        var items = Enumerable.Range(0, _create.GetValueOrDefault(SceneMgr.Instance.CurSceneType)).ToList();
        CoDelegator.Instance.StartCo(SceneContentLoading.OnePerFrame(items, Create));
    }

    private void Create(int index)
    {
        // Throws before anything is taken from the pool, so a failed index adds nothing to
        // Spawned.
        if (index == FailAt)
        {
            throw new InvalidOperationException("item " + index + " has no place");
        }

        // Without a scene root the parent is null and the object is still created, which the
        // missing-root cases rely on.
        Spawned.Add(ObjectPool.Instance.Get(_template, SceneMgr.Instance.CurSceneRoot?.Transform, true)!);
    }
}

/// <summary>
/// A build spot with just the two values the trigger tests vary. OpenBuildId is the number expected
/// to reach the mine manager.
/// </summary>
internal sealed class FakeSpot(string prefabName, int openBuildId) : ILayPosRecord
{
    public RefLayPos? LayPosRecord { get; } = new() { PrefabName = prefabName, OpenBuildId = openBuildId };
}

internal sealed class FakeMine : IMineEntry
{
    /// <summary>
    /// Keeps each call, so a test sees which mine was entered and also whether it was entered
    /// twice.
    /// </summary>
    public List<int> Entered { get; } = new();

    public void SetMineIndex(int mineIndex) => Entered.Add(mineIndex);
}

internal sealed class FakeMapWindows : IMapPopupWindows
{
    public List<MapAreaType> Opened { get; } = new();

    public void OpenMapPopup(MapAreaType area) => Opened.Add(area);
}

/// <summary>
/// Closing a group does nothing here, because the tests look only at which states were opened and
/// in what order.
/// </summary>
internal sealed class StateWindows : IStateWindows
{
    public List<GameState> Opened { get; } = new();

    public void CloseGroupWindow(int group)
    {
    }

    public void OpenStateWindows(GameState state) => Opened.Add(state);
}

/// <summary>Everything sent on the bus during a test, with the game time it was sent at.</summary>
internal sealed class BusRecorder
{
    public BusRecorder(params SendType[] types)
    {
        foreach (var t in types)
        {
            // A handler receives the arguments but not the message type, so each type gets a
            // Listener of its own that remembers it.
            Send.RegisterMsg(t, new Listener(this, t).On);
        }
    }

    public List<(SendType Type, object[] Args, float Time)> Sent { get; } = new();

    public int Count(SendType type) => Sent.Count(s => s.Type == type);

    public List<object[]> Args(SendType type) => Sent.Where(s => s.Type == type).Select(s => s.Args).ToList();

    /// <summary>
    /// Throws if the message was never sent, so wait for it or check Count first.
    /// </summary>
    public float TimeOf(SendType type) => Sent.First(s => s.Type == type).Time;

    private sealed class Listener(BusRecorder owner, SendType type)
    {
        /// <summary>
        /// Takes the game time at the moment the handler runs, which lets tests check durations
        /// without a real clock.
        /// </summary>
        public void On(object[] objs) => owner.Sent.Add((type, objs, Time.Seconds));
    }
}

public sealed class SceneLoadingTests
{
    /// <summary>
    /// One step at 60 frames per second; the item counts and expected times below follow from it.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static readonly SendType[] Recorded =
    {
        SendType.LoadScene, SendType.StartLoading, SendType.LoadProgressChange,
        SendType.LoadingComplete, SendType.LoadSceneOk,
    };

    private readonly StateWindows _windows = new();
    private SceneObject? _scene1;
    private SceneObject? _scene2;

    /// <summary>
    /// Runs before each test case, as xUnit makes a new instance. The engine is reset first, and
    /// the templates, state windows and pool are then set up for the new case.
    /// </summary>
    public SceneLoadingTests()
    {
        Lumenhall.Engine.Engine.Reset();
        // Many tests count log lines exactly, so lines left by an earlier test would break them.
        Log.ClearMemory();
        Templates.ClearCache();
        Assets.Register("Prefab/SceneTestBush", """{ "name": "Bush" }""");
        Assets.Register("Prefab/SceneTestRock", """{ "name": "Rock" }""");
        GameStateMgr.Instance.Windows = _windows;
        ObjectPool.Instance.Init();
    }

    /// <summary>
    /// Without BgRoot the other two flags have no effect: the method returns early and both scene
    /// fields stay null.
    /// </summary>
    private void BuildWorld(bool bgRoot = true, bool scene1 = true, bool scene2 = true)
    {
        var world = new SceneObject("World");
        if (!bgRoot)
        {
            return;
        }

        var root = new SceneObject("BgRoot", world);
        _scene1 = scene1 ? new SceneObject("scene1", root) : null;
        _scene2 = scene2 ? new SceneObject("scene2", root) : null;
    }

    /// <summary>Content managers first, then the loading and scene managers: the boot order.</summary>
    private static BusRecorder Boot(params FakeContent[] contents)
    {
        foreach (var c in contents)
        {
            c.Init();
        }

        LoadingMgr.Instance.Init();
        SceneMgr.Instance.Init();
        // Created last, so messages sent while the managers initialise are not recorded.
        return new BusRecorder(Recorded);
    }

    private static void Frames(int count) => Steps.Frames(count);

    /// <summary>
    /// The compiler fills in the source text of the condition, so Steps.Until gets a readable name
    /// for it without the caller writing one.
    /// </summary>
    private static void RunUntil(Func<bool> done, float maxSeconds = 10f, [CallerArgumentExpression(nameof(done))] string what = "") =>
        Steps.Until(done, what, maxSeconds);

    /// <summary>
    /// The fake has no area set, so the count is 0 and the whole load ends inside ChangeScene. The
    /// assertions follow without a stepped frame.
    /// </summary>
    [Fact]
    public void ALoadWithNothingToCreateSwitchesAtOnceWithoutStartLoading()
    {
        BuildWorld();
        var bus = Boot(new FakeContent("SceneTestBush"));

        SceneMgr.Instance.ChangeScene(MySceneType.Main);

        Assert.Equal(0, bus.Count(SendType.StartLoading));
        Assert.Equal(1, bus.Count(SendType.LoadingComplete));
        // The message carries the scene index, 1 for the campus and 2 for the mine.
        Assert.Equal(new object[] { 1 }, bus.Args(SendType.LoadSceneOk).Single());
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        // Even an empty load passes through the Loading state before Main.
        Assert.Equal(new[] { GameState.Loading, GameState.Main }, _windows.Opened);
        Assert.False(SceneMgr.Instance.isLoadingScene);
        Assert.True(LoadingMgr.Instance.isLoadingOk);
        Assert.True(Log.Contains("总加载项目 totalCount=0", LogLevel.Info));
        Assert.True(Log.Contains("加载完成 curCount=0", LogLevel.Info));
    }

    [Fact]
    public void ASceneObjectThatHidesForTheLoadIsShownAgainWhenNothingHadToBeCreated()
    {
        // A scene component registers after the managers: it hides on the scene message and shows
        // on the completion. A load with nothing to create must not complete inside that message.
        BuildWorld();
        _ = Boot(new FakeContent("SceneTestBush"));
        var prop = new SceneObject("LateProp");
        void Hide(object[] _) => prop.SetActive(false);
        void Show(object[] _) => prop.SetActive(true);
        // Registered after Boot, so these handlers come after those of the managers.
        Send.RegisterMsg(SendType.LoadScene, Hide);
        Send.RegisterMsg(SendType.LoadSceneOk, Show);

        SceneMgr.Instance.ChangeScene(MySceneType.Main);

        Assert.True(prop.ActiveSelf);
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        // One more frame shows that no delayed message hides the object again.
        GameLoop.Step(Frame);
        Assert.True(prop.ActiveSelf);
    }

    /// <summary>Items arrive one per frame from the switch on; the main state follows the last item,
    /// but never before a second of game time.</summary>
    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(18, 1.0f)]
    [InlineData(90, 89f / 60f)]
    public void TheLoadingStateLastsUntilTheLastItemAndAtLeastOneSecond(int items, float expectedEnd)
    {
        BuildWorld();
        var bus = Boot(new FakeContent("SceneTestBush").For(MySceneType.Main, items));

        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        // The arguments are items arrived, total and progress, and the message is sent before
        // ChangeScene returns.
        Assert.Equal(new object[] { 0, items, 0f }, bus.Args(SendType.StartLoading).Single());
        Assert.True(SceneMgr.Instance.isLoadingScene);

        RunUntil(() => bus.Count(SendType.LoadingComplete) > 0);

        // The first item comes with the switch at time 0, so the 90th comes after 89 frames, 89/60
        // = 1.48 s. For 18 items the last comes at 17/60 = 0.28 s and the one-second minimum
        // decides. The tolerance is a little over one frame.
        Assert.Equal(expectedEnd, bus.TimeOf(SendType.LoadingComplete), 0.02f);
        // The small slack covers rounding in game time added up frame by frame.
        Assert.True(bus.TimeOf(SendType.LoadingComplete) >= LoadingMgr.MinLoadingSeconds - 1e-4f);
        var progress = bus.Args(SendType.LoadProgressChange);
        // One progress message per item, the last one reporting a full count and progress 1.
        Assert.Equal(items, progress.Count);
        Assert.Equal(new object[] { items, items, 1f }, progress[^1]);
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        Assert.Equal(1, bus.Count(SendType.LoadSceneOk));
        Assert.False(SceneMgr.Instance.isLoadingScene);
        Assert.Equal(1, Log.Count("加载完成 curCount=" + items));
        Assert.Equal(0, Log.Count("加载数超了，有问题"));
    }

    [Fact]
    public void AShortLoadKeepsTheLoadingWindowForTheRestOfTheSecond()
    {
        BuildWorld();
        var bus = Boot(new FakeContent("SceneTestBush").For(MySceneType.Main, 18));

        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        // The 18th item arrives at 17/60 s, so after 18 frames, 0.30 s, everything is there and
        // only the minimum time is left.
        Frames(18);
        Assert.True(Log.Contains("加载完成 curCount=18"));
        Assert.True(Time.Seconds < 0.31f);

        Frames(38); // 0.93 s
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.curState);
        Assert.Equal(0, bus.Count(SendType.LoadingComplete));

        // 61 frames in all are 1.02 s, just past the minimum.
        Frames(5);
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        Assert.Equal(1, bus.Count(SendType.LoadingComplete));
    }

    [Fact]
    public void ContentManagersAreCountedInRegistrationOrderForTheCurrentArea()
    {
        BuildWorld();
        // Totals are taken per area: 3 + 2 = 5 for the campus and 0 + 4 = 4 for the mine.
        var bushes = new FakeContent("SceneTestBush").For(MySceneType.Main, 3).For(MySceneType.Cave, 0);
        var rocks = new FakeContent("SceneTestRock").For(MySceneType.Main, 2).For(MySceneType.Cave, 4);
        var bus = Boot(bushes, rocks);
        Assert.Equal(new ISceneContent[] { bushes, rocks }, LoadingMgr.Instance.Contents);

        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        Assert.True(Log.Contains("总加载项目 totalCount=5"));
        RunUntil(() => bus.Count(SendType.LoadingComplete) == 1);

        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        Assert.True(Log.Contains("总加载项目 totalCount=4"));
        Assert.Equal(new object[] { 0, 4, 0f }, bus.Args(SendType.StartLoading)[^1]);
    }

    [Fact]
    public void SwitchingToTheMineAndBackRecyclesTheCampusAndTakesItBackFromThePool()
    {
        BuildWorld();
        var bushes = new FakeContent("SceneTestBush").For(MySceneType.Main, 3);
        var rocks = new FakeContent("SceneTestRock").For(MySceneType.Cave, 2);
        var bus = Boot(bushes, rocks);
        var scene = SceneMgr.Instance;

        scene.ChangeScene(MySceneType.Main);
        RunUntil(() => bus.Count(SendType.LoadSceneOk) == 1);
        // Copied because the next switch clears Spawned.
        var campus = bushes.Spawned.ToList();
        Assert.Equal(3, campus.Count);
        Assert.All(campus, go => Assert.Same(_scene1, go.Parent));
        Assert.True(_scene1!.ActiveSelf);
        Assert.False(_scene2!.ActiveSelf);

        scene.ChangeScene(MySceneType.Cave);
        // Recycled during the switch, before anything of the mine exists.
        Assert.All(campus, go => Assert.False(go.ActiveSelf));
        // Parked objects are counted under the clone's name, the template name with "(Clone)"
        // added. No frame has been stepped since the switch, so recycling must happen inside
        // ChangeScene.
        Assert.Equal(3, ObjectPool.Instance.ParkedCount("SceneTestBush(Clone)"));
        // LoadScene carries the area first and its root object second; the last recorded message
        // belongs to this switch.
        Assert.Same(_scene2, bus.Args(SendType.LoadScene)[^1][1]);
        Assert.Equal(MySceneType.Cave, bus.Args(SendType.LoadScene)[^1][0]);
        RunUntil(() => bus.Count(SendType.LoadSceneOk) == 2);
        Assert.Equal(new object[] { 2 }, bus.Args(SendType.LoadSceneOk)[^1]);
        Assert.False(_scene1.ActiveSelf);
        Assert.True(_scene2.ActiveSelf);
        Assert.Equal((MySceneType.Cave, 2, MySceneType.Main), (scene.CurSceneType, scene.CurSceneIndex, scene.LastSceneType));
        Assert.All(rocks.Spawned, go => Assert.Same(_scene2, go.Parent));

        scene.ChangeScene(MySceneType.Main);
        RunUntil(() => bus.Count(SendType.LoadSceneOk) == 3);
        // Expects the same objects in the same order, not new ones, so the pool must hand out
        // first what was parked first.
        Assert.Equal(campus, bushes.Spawned);
        Assert.All(bushes.Spawned, go => Assert.True(go.ActiveInHierarchy));
        Assert.Equal(0, ObjectPool.Instance.ParkedCount("SceneTestBush(Clone)"));
        Assert.Equal(2, ObjectPool.Instance.ParkedCount("SceneTestRock(Clone)"));
        Assert.Equal(MySceneType.Cave, scene.LastSceneType);
        Assert.Equal(0, Log.Count("", LogLevel.Error));
    }

    /// <summary>
    /// The flags say whether BgRoot, scene1 and scene2 exist, followed by the target area and the
    /// expected error. In each case the target's own root cannot be found.
    /// </summary>
    public static TheoryData<bool, bool, bool, MySceneType, string> BrokenWorlds => new()
    {
        { false, false, false, MySceneType.Main, "World/BgRoot is missing" },
        { true, false, true, MySceneType.Main, "Transform Find empty! target:scene1" },
        { true, true, false, MySceneType.Cave, "Transform Find empty! target:scene2" },
    };

    [Theory]
    [MemberData(nameof(BrokenWorlds))]
    public void AMissingSceneRootIsLoggedAndTheSwitchGoesOn(bool bgRoot, bool scene1, bool scene2, MySceneType target, string error)
    {
        BuildWorld(bgRoot, scene1, scene2);
        var bus = Boot(new FakeContent("SceneTestBush").For(target, 2));

        SceneMgr.Instance.ChangeScene(target);
        RunUntil(() => bus.Count(SendType.LoadSceneOk) == 1);

        Assert.True(Log.Contains(error, LogLevel.Error));
        // The message is still sent, with null as the root, so its handlers must accept a missing
        // one.
        Assert.Null(bus.Args(SendType.LoadScene).Single()[1]);
        Assert.Null(SceneMgr.Instance.CurSceneRoot);
        // Main is the state of play in both areas, so it is expected for the mine as well.
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        // The other root, where there is one, is still switched.
        var other = target == MySceneType.Main ? _scene2 : _scene1;
        // Without BgRoot there is no other root either, and the null fallback lets that case pass.
        Assert.False(other?.ActiveSelf ?? false);
    }

    [Fact]
    public void TheWorldBuiltAfterTheManagersIsFoundAtTheSwitch()
    {
        // The managers initialise while no World exists. The roots must therefore be looked up at
        // the switch, not stored as missing by Init.
        var bus = Boot();
        BuildWorld();

        SceneMgr.Instance.ChangeScene(MySceneType.Cave);

        Assert.Same(_scene2, SceneMgr.Instance.CurSceneRoot);
        Assert.Same(World.Find("World/BgRoot"), SceneMgr.Instance.rootGo);
        Assert.Equal(0, Log.Count("", LogLevel.Error));
        Assert.Equal(1, bus.Count(SendType.LoadScene));
    }

    /// <summary>Counting mistakes of a content manager: the load still completes exactly once.</summary>
    [Theory]
    [InlineData(3, 2, -1, "加载数超了，有问题")]
    [InlineData(2, 3, -1, "loading stuck: 2 of 3 items arrived and none for 5 s (counted: FakeContent 3)")]
    [InlineData(3, 3, 1, "loading: creating 1 failed: item 1 has no place")]
    public void ACountThatDoesNotMatchIsLoggedAndTheLoadCompletesOnce(int created, int counted, int failAt, string error)
    {
        BuildWorld();
        // Three created for two counted is an overrun. Two created for three counted leaves the
        // load waiting until five seconds pass without an item. In the last case the numbers agree
        // but the second item throws.
        var content = new FakeContent("SceneTestBush") { FailAt = failAt }.For(MySceneType.Main, created, counted);
        var bus = Boot(content);

        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        RunUntil(() => bus.Count(SendType.LoadingComplete) == 1);
        // Two more seconds of frames, so that a second completion would show up in the counts
        // below.
        Frames(120);

        Assert.Equal(1, Log.Count(error, LogLevel.Error));
        Assert.Equal(1, bus.Count(SendType.LoadingComplete));
        Assert.Equal(1, Log.Count("加载完成 curCount="));
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        // In the stuck case the last item comes at about 0.02 s and the wait adds 5 s, so 6 s is a
        // close upper limit.
        Assert.True(bus.TimeOf(SendType.LoadingComplete) < 6f);
    }

    [Fact]
    public void ASwitchDuringTheLastSecondOfALoadDropsTheEarlierCompletion()
    {
        BuildWorld();
        var bus = Boot(new FakeContent("SceneTestBush").For(MySceneType.Main, 2).For(MySceneType.Cave, 1));

        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        // At 0.5 s both campus items have arrived, but their completion is still held back until 1
        // s. The switch falls into that gap.
        Frames(30);
        Assert.True(LoadingMgr.Instance.isLoadingOk);
        SceneMgr.Instance.ChangeScene(MySceneType.Cave); // one item at once, then its own second

        Frames(42); // 1.2 s: the campus load's second is over
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.curState);
        Assert.Equal(0, bus.Count(SendType.LoadingComplete));

        RunUntil(() => bus.Count(SendType.LoadingComplete) > 0);
        Frames(60);
        Assert.Equal(1, bus.Count(SendType.LoadingComplete));
        // The single message carries index 2, so the campus load never reported its end.
        Assert.Equal(new object[] { 2 }, bus.Args(SendType.LoadSceneOk).Single());
        // The second load gets a full second of its own: 0.5 s + 1 s = 1.5 s.
        Assert.Equal(1.5f, bus.TimeOf(SendType.LoadingComplete), 0.02f);
    }

    [Fact]
    public void AnItemAnnouncedWhenNoLoadHasStartedChangesNothing()
    {
        var bus = Boot();
        // LoadOneOk announces one finished item. With no load started it must log an error and
        // leave the state at None.
        Send.SendMsg(SendType.LoadOneOk);

        Assert.Equal(GameState.None, GameStateMgr.Instance.curState);
        Assert.Equal(0, bus.Count(SendType.LoadingComplete));
        Assert.True(Log.Contains("no load has started", LogLevel.Error));
    }

    [Theory]
    [InlineData("TriggerTp", 2, true)]
    [InlineData("TriggerTp", 1, true)]
    [InlineData("FillBillSpot", 2, false)]
    public void ATriggerTpSpotEntersItsMine(string prefab, int mine, bool enters)
    {
        BuildWorld();
        // With no content managers a load has nothing to create, so the switches complete inside
        // the call.
        var bus = Boot();
        var mineMgr = new FakeMine();
        SceneMgr.Instance.MineEntry = mineMgr;
        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        Frames(61);

        Send.SendMsg(SendType.LayPosTriggerFunc, new FakeSpot(prefab, mine), false);

        // Both mines lie in the Cave area; only the number passed to the mine manager tells them
        // apart. A spot with another prefab name causes neither step.
        Assert.Equal(enters ? new[] { mine } : Array.Empty<int>(), mineMgr.Entered);
        Assert.Equal(enters ? MySceneType.Cave : MySceneType.Main, SceneMgr.Instance.CurSceneType);
        // The first LoadScene belongs to the campus switch above.
        Assert.Equal(enters ? 2 : 1, bus.Count(SendType.LoadScene));
    }

    [Fact]
    public void ASpotThatNotifiesAgainWhileTheMineLoadsSwitchesOnce()
    {
        BuildWorld();
        // Thirty items, and the one-second minimum, keep the load running well past the ten frames
        // stepped below.
        var bus = Boot(new FakeContent("SceneTestRock").For(MySceneType.Cave, 30));
        var mineMgr = new FakeMine();
        SceneMgr.Instance.MineEntry = mineMgr;

        var spot = new FakeSpot("TriggerTp", 1);
        Send.SendMsg(SendType.LayPosTriggerFunc, spot, false);
        Frames(10);
        Assert.True(SceneMgr.Instance.isLoadingScene);
        // While isLoadingScene is true the repeat must be dropped before it reaches either the
        // mine manager or ChangeScene.
        Send.SendMsg(SendType.LayPosTriggerFunc, spot, false);

        Assert.Equal(new[] { 1 }, mineMgr.Entered);
        Assert.Equal(1, bus.Count(SendType.LoadScene));
    }

    [Theory]
    [InlineData(true, "no mine manager to enter mine 2")]
    [InlineData(false, "the first argument is not a build spot")]
    public void ATriggerWithoutAMineManagerOrASpotIsLogged(bool withSpot, string error)
    {
        BuildWorld();
        // No MineEntry is assigned here, so one set by another test must not survive the reset in
        // the constructor.
        var bus = Boot();

        object spot = withSpot ? new FakeSpot("TriggerTp", 2) : "not a spot";
        Send.SendMsg(SendType.LayPosTriggerFunc, spot, false);

        Assert.True(Log.Contains(error, LogLevel.Error));
        // With a spot the player still goes down; the mine shows what it had.
        Assert.Equal(withSpot ? 1 : 0, bus.Count(SendType.LoadScene));
    }

    [Fact]
    public void SwitchingToNoAreaIsRefused()
    {
        BuildWorld();
        var bus = Boot();

        // The refusal has to come before any message is sent or the state changes; the assertions
        // below check both.
        SceneMgr.Instance.ChangeScene(MySceneType.None);

        Assert.True(Log.Contains("ChangeScene: None is not an area", LogLevel.Error));
        Assert.Equal(0, bus.Count(SendType.LoadScene));
        Assert.Equal(GameState.None, GameStateMgr.Instance.curState);
    }

    [Fact]
    public void TheMapPopupRemembersTheAreaAndAsksTheWindowSide()
    {
        Boot();
        // Without a window side the area is still remembered, and the log gets a warning rather
        // than an error.
        SceneMgr.Instance.OpenMapPopup(MapAreaType.Gas);
        Assert.Equal(MapAreaType.Gas, SceneMgr.Instance.curMapAreatype);
        Assert.True(Log.Contains("no map window is installed", LogLevel.Warn));

        var windows = new FakeMapWindows();
        SceneMgr.Instance.MapWindows = windows;
        // Asks for the area already remembered: the window must open all the same. The single
        // entry also shows that the earlier request is not replayed.
        SceneMgr.Instance.OpenMapPopup(MapAreaType.Gas);
        Assert.Equal(new[] { MapAreaType.Gas }, windows.Opened);
    }

    /// <summary>
    /// The percent is rounded, not cut off: 0.996 gives 100, not 99. Values above 1 stop at 100,
    /// and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "(0%)")]
    [InlineData(0.333f, "(33%)")]
    [InlineData(0.5f, "(50%)")]
    [InlineData(0.996f, "(100%)")]
    [InlineData(1f, "(100%)")]
    [InlineData(1.5f, "(100%)")]
    [InlineData(float.NaN, "(0%)")]
    public void TheProgressTextIsAWholePercentInBrackets(float progress, string text) =>
        Assert.Equal(text, LoadingMgr.ProgressText(progress));
}
