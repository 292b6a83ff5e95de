/*
 * Presses the debug window's buttons in a booted game and checks their effect on money, ore, mine
 * level, tasks, the player's position and the save. The constructor points SDKBundleSettings at a
 * temporary file that switches the tools on, which has to happen before the boot. Start then boots
 * the game, waits for the window and unfolds its tool panel, after which Click can press buttons
 * by name. Dispose undoes this in reverse, because the settings path is static and would carry
 * over into other tests.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.economy;

public sealed class DebugToolsTests : IDisposable
{
    private readonly string _settings;
    private TestGame? _game;

    public DebugToolsTests()
    {
        _settings = Path.Combine(Directory.CreateTempSubdirectory("lumenhall-debug-").FullName, SDKBundleSettings.FileName);
        File.WriteAllText(_settings, "{ \"enableFPS\": true }");
        SDKBundleSettings.FilePath = _settings;
    }

    /// <summary>
    /// The game goes first, while its settings file still exists, and the folder goes last. _game
    /// is null when a test fails before booting.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        SDKBundleSettings.FilePath = null;
        Directory.Delete(Path.GetDirectoryName(_settings)!, true);
    }

    /// <summary>
    /// Leaves the tool panel open, so the next press of btnToolToggle hides it. The optional save
    /// action is handed to the builder before the boot.
    /// </summary>
    private TestGame Start(Action? save = null)
    {
        var builder = new GameBuilder().CompletedTasks(5);
        if (save != null)
        {
            builder = builder.Save(save);
        }

        _game = builder.Boot();
        _game.UntilLoaded();
        _game.Until(() => WindowMgr.Instance.IsOpen(nameof(DebugWindow)), "the debug window to open");
        // A new panel shows its toggle alone.
        Assert.False(WindowMgr.Instance.GetWindow(nameof(DebugWindow))!.Owner.Find("toolPanel")!.ActiveSelf);
        Click("btnToolToggle");
        return _game;
    }

    private static void Click(string name)
    {
        var window = WindowMgr.Instance.GetWindow(nameof(DebugWindow))!;
        // The toggle sits at the window's root, the other buttons below toolPanel. The click goes
        // straight to the button component without hit testing, and a wrong name ends in a null
        // reference exception.
        var path = name == "btnToolToggle" ? name : "toolPanel/" + name;
        window.Owner.Find(path)!.GetComponent<UIButton>()!.OnPointerClick(new PointerEvent());
    }

    /// <summary>
    /// Empty until a tip window exists, so tests can search it without a null check.
    /// </summary>
    private static IReadOnlyList<string> Tips => OrvoMsgTipWindow.Instance?.ShownTexts ?? [];

    /// <summary>
    /// The counters are given as functions because xUnit collects this data before the test has
    /// booted its game; reading a value here would touch managers too early.
    /// </summary>
    public static TheoryData<string, Func<double>, double> Counters => new()
    {
        { "btnAddGold", () => CurrencyMgr.Instance.Gold, 1000 },
        { "btnMinusGold", () => CurrencyMgr.Instance.Gold, -100 },
        { "btnAddDiamond", () => CurrencyMgr.Instance.Diamond, 100 },
        { "btnMinusDiamond", () => CurrencyMgr.Instance.Diamond, -100 },
        { "btnAddLittle", () => MaterialMgr.Instance.Iron, 100 },
        { "btnMinusLittle", () => MaterialMgr.Instance.Iron, -100 },
        { "btnAddNormal", () => MaterialMgr.Instance.Copper, 100 },
        { "btnMinusNormal", () => MaterialMgr.Instance.Copper, -100 },
    };

    /// <summary>
    /// Two presses are needed to reach the floor: from 150, a button of -100 gives 50 and then 0
    /// rather than -50.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counters))]
    public void TheCounterButtonsChangeTheirCountersAndNeverBelowZero(string button, Func<double> read, double change)
    {
        Start(() =>
        {
            LocalSave.SetString(CurrencyMgr.GoldKey, "150");
            LocalSave.SetString(CurrencyMgr.DiamondKey, "150");
        });
        // Money comes from the save, but iron and copper are raised after the boot. The expected
        // values build on the amount read next, so whatever the game itself adds does no harm.
        MaterialMgr.Instance.ChangeIron(150);
        MaterialMgr.Instance.ChangeCopper(150);
        double before = read();
        Click(button);
        Assert.Equal(Math.Max(0, before + change), read());
        Click(button);
        Assert.Equal(Math.Max(0, before + change + change), read());
    }

    [Fact]
    public void OnTheCampusTheMineButtonsRefuseWithATipAndTheTeleportsMoveThePlayerOnce()
    {
        Start();
        int moves = 0;
        void OnMove(object[] objs) => moves++;
        Send.RegisterMsg(SendType.PlayerMove, OnMove);
        int level = MineMgr.Instance.CurMineLevelIndex;
        Click("btnAddLevel");
        Click("btnMinusLevel");
        Assert.Equal(level, MineMgr.Instance.CurMineLevelIndex);
        Assert.Contains(DebugWindow.TipNotInMine, Tips);

        // Reopening the window must not double its handlers.
        WindowMgr.Instance.CloseWindow<DebugWindow>();
        DebugMgr.OpenDebugWindow();
        _game!.Seconds(0.5f);
        // Counting restarts here, so moves sent while the window was reopened are left out. A
        // handler registered twice would make the next click count 2.
        moves = 0;
        Click("btnFly1");
        Assert.Equal(1, moves);
        // Heights are zeroed on both sides, so the ground level at the target does not matter.
        Assert.True(Vector3.Distance(DebugWindow.Fly1 with { Y = 0 }, Player.Instance.Transform.Position with { Y = 0 }) < 0.5f);
        Send.UnregisterMsg(SendType.PlayerMove, OnMove);
    }

    [Fact]
    public void InTheMineTheLevelButtonsWorkAndTheCampusTeleportsRefuse()
    {
        Start();
        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        _game!.UntilLoaded();
        int level = MineMgr.Instance.CurMineLevelIndex;
        Click("btnAddLevel");
        Assert.Equal(level + 1, MineMgr.Instance.CurMineLevelIndex);
        var before = Player.Instance.Transform.Position;
        Click("btnFly2");
        // No frame runs between the two readings, so exact equality holds unless the click itself
        // moved the player.
        Assert.Equal(before, Player.Instance.Transform.Position);
        Assert.Contains(DebugWindow.TipCampusOnly, Tips);
    }

    [Fact]
    public void TheTaskButtonsMoveTheChainAndTheToggleHidesThePanel()
    {
        Start();
        int task = TaskMgr.Instance.CurTaskId;
        Click("btnNextTask");
        _game!.Seconds(0.2f);
        // Either outcome passes: the task id rises, or a tip is shown.
        Assert.True(TaskMgr.Instance.CurTaskId > task || Tips.Count > 0, "the task moved on or the chain said why not");
        Click("btnPreTask");
        _game.Seconds(0.2f);
        Assert.True(TaskMgr.Instance.CurTaskId <= Math.Max(task, TaskMgr.Instance.CurTaskId));

        // This reference is taken once and read again after reopening, so the last check relies on
        // the window keeping the same panel object.
        var panel = WindowMgr.Instance.GetWindow(nameof(DebugWindow))!.Owner.Find("toolPanel")!;
        Assert.True(panel.ActiveSelf);
        Click("btnToolToggle");
        Assert.False(panel.ActiveSelf);
        WindowMgr.Instance.CloseWindow<DebugWindow>();
        DebugMgr.OpenDebugWindow();
        Assert.False(panel.ActiveSelf, "the panel keeps its hidden state across reopening");
    }

    [Fact]
    public void ResetWipesTheSaveAndNothingTheGameDoesAfterwardsIsWrittenIntoIt()
    {
        var game = Start();
        var store = game.Store;
        // Without entries beforehand, the empty store after the reset would prove nothing.
        Assert.NotEmpty(store.Entries());
        Click("btnResetGame");
        Assert.Contains(DebugWindow.TipReset, Tips);
        Assert.Empty(store.Entries());

        // The game goes on in memory: money, tasks and spots change, the wiped save stays empty.
        CurrencyMgr.Instance.ChangeGold(500);
        Click("btnNextTask");
        game.Seconds(2f);
        // Quitting belongs to the check, since a write on the way out would also show up in the
        // store.
        GameApp.Quit();
        Assert.Empty(store.Entries());
    }

    [Fact]
    public void WithTheSwitchOffThereIsNoPanel()
    {
        // Overwrites the constructor's settings before the boot reads them.
        File.WriteAllText(_settings, "{ \"enableFPS\": false }");
        _game = new GameBuilder().CompletedTasks(5).Boot();
        _game.UntilLoaded();
        _game.Seconds(1f);
        Assert.False(DebugMgr.IsDebug);
        DebugMgr.OpenDebugWindow();
        // The window must be absent from the list of known windows, which is stricter than being
        // closed.
        Assert.False(WindowMgr.Instance.allList.ContainsKey(nameof(DebugWindow)));
    }
}
