/*
 * Checks the task chain run by TaskMgr: where it starts, how progress is counted, saved and
 * announced, when it moves on, what each task points at, and the debug operations. A test
 * typically builds its tables with World, seeds LocalSave, and calls Start, which reads both, so
 * later seeding would go unseen. It then sends bus messages or calls AddCount, and runs Frame
 * where the chain is expected to move. Results are compared with the manager's state, the recorded
 * messages, the save, the analytics file and the log. Scene objects come from hooks on the
 * manager, so no scene has to be loaded.
 */
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.TaskFixture;

namespace Lumenhall.Game.Tests;

public sealed class TaskMgrTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that load the game's own tables. World overwrites it, so call World once
    /// per test or the earlier fixture is never disposed.
    /// </summary>
    private TaskFixture? _fixture;

    public TaskMgrTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Tables.Quiet();
    }

    public void Dispose() => _fixture?.Dispose();

    private TaskFixture World(params string[][] rows)
    {
        _fixture = new TaskFixture(rows);
        // Cleared after the tables have loaded, so log checks cover what the test itself causes.
        Log.ClearMemory();
        return _fixture;
    }

    /// <summary>
    /// Ids equal chain positions here. Task 5 has a count of 0 and is passed over, task 2 is filled
    /// by earned money, and tasks 7 and 8 belong to scene 2.
    /// </summary>
    private static string[][] Chain8() =>
    [
        Task(1, TaskType.Build, 1),
        Task(2, TaskType.EarnBill, 1000),
        Task(3, TaskType.Clear, 2),
        Task(4, TaskType.GetGoods, 3, "101", "7"),
        Task(5, TaskType.Nothing, 0),
        Task(6, TaskType.PutGoods, 2, "101"),
        Task(7, TaskType.ClearMineLevel, 1, "1", "2", scene: 2),
        Task(8, TaskType.DigOre, 2, "Gray", scene: 2),
    ];

    [Fact]
    public void Boot_starts_the_chain_after_the_shop_and_before_sign_in()
    {
        using var game = HeadlessGame.Start();
        game.Frames(1);

        var order = Launch.Instance.BootOrder.ToList();
        // Direct neighbours are compared, so a manager placed between the shop and the tasks, or
        // between the tasks and sign-in, fails this test.
        Assert.Equal(order.IndexOf(nameof(ShopMgr)) + 1, order.IndexOf(nameof(TaskMgr)));
        Assert.Equal(order.IndexOf(nameof(TaskMgr)) + 1, order.IndexOf(nameof(SignMgr)));
        Assert.Equal(RefTask.GetCount(), TaskMgr.Instance.RowCount);
        Assert.True(Send.Instance.HasEntry(SendType.TaskComplete));
    }

    [Fact]
    public void The_game_s_own_chain_runs_from_its_first_task_to_its_last()
    {
        // Without a TaskFixture the tables in use are the game's own, and the data folder has to
        // be redirected by hand below.
        RefDataMgr.Instance.InitBasic();
        Log.ClearMemory();
        string? oldFolder = DataFolder.Override;
        string folder = Directory.CreateTempSubdirectory("lumenhall-chain-").FullName;
        try
        {
            DataFolder.Override = folder;
            CurrencyMgr.Instance.Init();
            var mgr = TaskMgr.Instance;
            mgr.Init();
            WithLookups(mgr, new List<string>());
            Assert.Equal(1, mgr.CurTaskId);

            int steps = 0;
            // The step limit keeps a stuck chain from looping forever: the body runs at most
            // RowCount + 1 times, and the check after the loop then fails.
            while (!mgr.IsMaxTaskOk() && steps++ <= mgr.RowCount)
            {
                var info = mgr.CurTaskInfo!;
                // every condition a target is found by holds what it should (a fault is logged)
                foreach (int scene in new[] { 1, 2 })
                {
                    // Each target is looked up from both scenes, because a task in the other scene
                    // takes the path that leads there. The answer is ignored; only logged errors
                    // matter.
                    SceneMgr.Instance.curSceneIndex = scene;
                    mgr.GetTaskGo(info.TaskId);
                }

                // Adds just what is missing. An earn-money task may already hold more than its
                // count when reached, and the difference must not turn negative.
                info.AddCount(Math.Max(0, info.refTask.Count - info.CurValue));
                // The chain moves on the frame after completion, so without this the loop would
                // meet the same task again.
                Frame();
            }

            Assert.True(mgr.IsMaxTaskOk());
            Assert.Equal(mgr.RowCount, mgr.CurTaskIndex);
            Assert.Equal(0, Log.Count("", LogLevel.Error));
        }
        finally
        {
            // In finally, so a failed check neither leaves the static override behind nor the
            // folder on disk.
            DataFolder.Override = oldFolder;
            Directory.Delete(folder, true);
        }
    }

    // ---- where the chain starts ----

    public static TheoryData<string, int[], int, int> StartCases => new()
    {
        { "fresh save", [], 1, 1 },
        { "tasks 1-4 complete, task 5 has no count", [1, 2, 3, 4], 6, 6 },
        { "a later task complete does not move the start", [1, 3], 2, 2 },
        { "every task complete", [1, 2, 3, 4, 5, 6, 7, 8], 8, 8 },
    };

    /// <summary>
    /// The start is the first task that is both incomplete and has a count. With 1 to 4 complete,
    /// task 5 has a count of 0, so the chain starts at 6; with 1 and 3 complete it starts at 2.
    /// When all are complete it rests on the last one, 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_chain_starts_at_the_first_open_task_with_a_count(string name, int[] complete, int id, int index)
    {
        var w = World(Chain8());
        SaveComplete(complete);
        var mgr = w.Start();

        // The case name is passed as the message, so a failure tells which row of StartCases
        // broke.
        Assert.True((id, index) == (mgr.CurTaskId, mgr.CurTaskIndex), name);
        Assert.Equal(index, mgr.GetCurTaskIndex());
        Assert.Equal(complete.Length == 8, mgr.IsMaxTaskOk());
    }

    [Fact]
    public void A_saved_count_that_reaches_the_target_completes_the_task_at_start()
    {
        var w = World(Chain8());
        // Task 1 needs 1 and is met exactly; task 2 needs 1000 and falls one short, so it stays
        // open.
        LocalSave.SetInt("TaskCount1", 1);
        LocalSave.SetInt("TaskCount2", 999);
        // These completions are announced inside Init, so the recorder has to be there first.
        var mgr = w.Start(listenDuringStart: true);

        // task 5 has nothing to count: it is complete from the first start on
        Assert.Equal(["TaskComplete(1)", "TaskComplete(5)"], w.Messages());
        Assert.True(LocalSave.GetBool("TaskComplete5", false));
        Assert.True(LocalSave.GetBool("TaskComplete1", false));
        Assert.Equal(2, mgr.CurTaskId);
        Assert.Equal(999, mgr.CurTaskInfo!.CurValue);
        Assert.Equal(TaskState.Doing, mgr.CurTaskInfo.taskState);
    }

    [Fact]
    public void Chain_positions_are_followed_not_ids()
    {
        // The chain runs task 2, task 3, task 1, so following ids instead of positions would start
        // at task 1.
        var w = World(
            Task(1, TaskType.Build, 1, index: 3),
            Task(2, TaskType.Build, 1, index: 1),
            Task(3, TaskType.Build, 1, index: 2));
        var mgr = w.Start();
        Assert.Equal((2, 1), (mgr.CurTaskId, mgr.CurTaskIndex));

        // NextTask moves at once, without waiting for a frame or for the task to be complete.
        mgr.NextTask();
        Assert.Equal((3, 2), (mgr.CurTaskId, mgr.CurTaskIndex));
        // The arguments are the new task's id and the id of the task just before it in the chain.
        // Task 2 sits at position 1, so the 2 is an id and not a position.
        Assert.Equal("NewTaskOpen(3,2)", w.Messages().Last());
        // content opened by task 2 exists now, content of task 1 (last in the chain) not yet
        Assert.True(mgr.GetTaskIndex(2) < mgr.GetCurTaskIndex());
        Assert.False(mgr.GetTaskIndex(1) < mgr.GetCurTaskIndex());
    }

    [Fact]
    public void A_broken_table_is_reported_and_the_rest_of_the_chain_works()
    {
        // Three rows allow ids 1 to 3. Id 3 is missing, id 4 is out of range, and task 2 claims
        // the position task 1 already has, so each row check is met once.
        var w = World(
            Task(1, TaskType.Build, 1),
            Task(2, TaskType.Build, 1, index: 1),
            Task(4, TaskType.Build, 1, index: 3));
        var mgr = w.Start();

        Assert.True(Log.Contains("error RefTask key:3", LogLevel.Error));
        Assert.True(Log.Contains("task 4 is left out: task ids must run from 1 to 3", LogLevel.Error));
        Assert.True(Log.Contains("task 2 has chain position 1, already taken by task 1", LogLevel.Error));
        // The first row to claim a position keeps it.
        Assert.Equal(1, mgr.CurTaskId);
        mgr.NextTask();
        // positions 2 and 3 hold no task of the chain: it ends at its last position
        Assert.Equal(3, mgr.CurTaskIndex);
    }

    [Fact]
    public void Unknown_ids_answer_position_999_and_not_complete()
    {
        var mgr = World(Chain8()).Start();

        Assert.Null(mgr.GetTaskInfo(42));
        // 999 lies beyond every position in this chain, so the check "position is less than the
        // current one" treats an unknown task as not yet reached.
        Assert.Equal(999, mgr.GetTaskIndex(42));
        Assert.Equal(999, mgr.GetTaskIndex(0));
        Assert.False(mgr.TaskHasComplete(42));
        Assert.True(Log.Contains("taskinfo is null:42", LogLevel.Error));
        Assert.Null(mgr.GetTaskGo(42));
    }

    // ---- progress, completion, advancing ----

    [Fact]
    public void Completing_the_current_task_moves_the_chain_one_frame_later()
    {
        var w = World(Chain8());
        var mgr = w.Start();

        mgr.CurTaskInfo!.AddCount(1);
        // Completion is announced before the value change. TaskValueChange carries the id, the new
        // value and the old value.
        Assert.Equal(["TaskComplete(1)", "TaskValueChange(1,1,0)"], w.Messages());
        // The move waits for the next frame, so handlers of TaskComplete still see the finished
        // task as current.
        Assert.Equal(1, mgr.CurTaskId);

        Frame();
        Assert.Equal(2, mgr.CurTaskId);
        Assert.Equal("NewTaskOpen(2,1)", w.Messages().Last());
        // Opening a task writes two events, the first without a value and the second with the new
        // task's id.
        Assert.Equal([("level_Total_Count", (int?)null), ("TaskOpen", 2)], w.Analytics());

        // One completion moves the chain once; a further frame must not move it again.
        Frame();
        Assert.Equal(2, mgr.CurTaskId);
    }

    [Fact]
    public void Progress_is_saved_keeps_growing_after_completion_and_survives_a_restart()
    {
        var w = World(Chain8());
        var mgr = w.Start();
        var task3 = mgr.GetTaskInfo(3)!;

        // The first call reaches the target of 2 exactly. The second still counts, 2 + 5 = 7, but
        // does not announce completion again.
        task3.AddCount(2);
        task3.AddCount(5);
        Assert.Equal(7, LocalSave.GetInt("TaskCount3", -1));
        // Flags are stored as integers, so a true flag reads back as 1.
        Assert.Equal(1, LocalSave.GetInt("TaskComplete3", -1));
        Assert.Equal(1, w.Sent.Count(m => m.Type == SendType.TaskComplete));
        Assert.Equal("TaskValueChange(3,7,2)", w.Messages().Last());

        ISingleton.ResetAll();
        // The old reference belongs to the discarded singleton, so the manager has to be fetched
        // and started again. The save outlives the reset.
        mgr = TaskMgr.Instance;
        mgr.Init();
        Assert.Equal((7, TaskState.Complete), (mgr.GetTaskInfo(3)!.CurValue, mgr.GetTaskInfo(3)!.taskState));
        // A later task being complete does not move the start past task 1, which is still open.
        Assert.Equal(1, mgr.CurTaskId);
    }

    [Fact]
    public void A_building_built_ahead_of_the_chain_leaves_its_task_complete_for_later()
    {
        var w = World(
            Task(1, TaskType.Clear, 1),
            Task(2, TaskType.Build, 1),
            Task(3, TaskType.Build, 1));
        var mgr = w.Start();

        // Building 11 names task 2 in the fixture's table, while task 1 is current.
        Send.SendMsg(SendType.BuildOk, new FakeBuilding(11, 1));
        Assert.Equal(["TaskComplete(2)", "TaskValueChange(2,1,0)"], w.Messages());
        // Completing a task that is not current schedules no move.
        Frame();
        Assert.Equal(1, mgr.CurTaskId);

        w.Sent.Clear();
        mgr.GetTaskInfo(1)!.AddCount(1);
        Frame();
        // the chain reaches task 2 already complete: no second announcement, and it waits there
        Assert.Equal(["TaskComplete(1)", "TaskValueChange(1,1,0)", "NewTaskOpen(2,1)"], w.Messages());
        Assert.True(mgr.CurTaskInfo!.IsComplete);
        // Arriving at a complete task does not move the chain by itself. It waits until
        // NextTaskFrom or NextTask is called.
        Frame();
        Assert.Equal(2, mgr.CurTaskId);

        // Moves only while the given task is still the current one, so repeating the call can't
        // skip task 3.
        mgr.NextTaskFrom(2);
        Assert.Equal(3, mgr.CurTaskId);
        mgr.NextTaskFrom(2);
        Assert.Equal(3, mgr.CurTaskId);
    }

    [Fact]
    public void Tasks_without_a_count_are_passed_over()
    {
        var w = World(Chain8());
        SaveComplete(1, 2, 3);
        var mgr = w.Start();
        Assert.Equal(4, mgr.CurTaskId);

        mgr.NextTask();
        Assert.Equal((6, 6), (mgr.CurTaskId, mgr.CurTaskIndex));
        // The second argument is 5, the task passed over just before, and not 4, the one that was
        // left.
        Assert.Equal("NewTaskOpen(6,5)", w.Messages().Last());
        Assert.Equal(("TaskOpen", (int?)6), w.Analytics().Last());
    }

    [Fact]
    public void After_the_last_task_the_chain_is_done_and_stays()
    {
        var w = World(Chain8());
        SaveComplete(1, 2, 3, 4, 5, 6, 7);
        var mgr = w.Start();
        Assert.Equal(8, mgr.CurTaskId);
        // Standing on the last task is not enough; it must be complete as well.
        Assert.False(mgr.IsMaxTaskOk());

        mgr.CurTaskInfo!.AddCount(2);
        Frame();
        // Asking for the next task at the end must neither move the chain nor announce or log an
        // opening.
        mgr.NextTask();
        Frame();

        Assert.True(mgr.IsMaxTaskOk());
        Assert.Equal((8, 8), (mgr.CurTaskId, mgr.CurTaskIndex));
        Assert.DoesNotContain(w.Sent, m => m.Type == SendType.NewTaskOpen);
        Assert.Empty(w.Analytics());
    }

    [Fact]
    public void A_chain_ending_in_tasks_without_a_count_ends_on_its_last_row()
    {
        // Tasks 2 and 3 have nothing to count, so no open task is left once task 1 is done. The
        // chain still goes to the last row instead of staying at 1.
        var w = World(Task(1, TaskType.Build, 1), Task(2, TaskType.Nothing, 0), Task(3, TaskType.Nothing, 0));
        var mgr = w.Start();
        mgr.CurTaskInfo!.AddCount(1);
        Frame();

        Assert.Equal((3, 3), (mgr.CurTaskId, mgr.CurTaskIndex));
        Assert.True(mgr.IsMaxTaskOk());
        // The last row is announced even though it is already complete.
        Assert.Equal("NewTaskOpen(3,2)", w.Messages().Last());
    }

    // ---- earning money ----

    [Fact]
    public void Earn_money_task_counts_money_earned_while_current()
    {
        var w = World(Chain8());
        SaveComplete(1);
        var mgr = w.Start();

        CurrencyMgr.Instance.ChangeGold(250);
        CurrencyMgr.Instance.ChangeGold(-100);
        CurrencyMgr.Instance.ChangeGold(10.9);
        // 250 + 10 = 260: spending 100 takes nothing away, and the fraction of 10.9 is cut.
        Assert.Equal(260, mgr.CurTaskInfo!.CurValue);

        // more money at once than the counter can hold stops at its top instead of wrapping round
        CurrencyMgr.Instance.ChangeGold(1e15);
        Assert.Equal(int.MaxValue, mgr.CurTaskInfo.CurValue);
        Assert.True(mgr.CurTaskInfo.IsComplete);
    }

    [Fact]
    public void Reaching_an_earn_money_task_starts_it_at_the_money_held()
    {
        var w = World(Chain8());
        // Gold is saved as text. It is set before Start because CurrencyMgr loads it there.
        LocalSave.SetString("Gold", "900.75");
        var mgr = w.Start();

        mgr.CurTaskInfo!.AddCount(1);
        Frame();

        Assert.Equal(2, mgr.CurTaskId);
        // The counter starts from the money held, 900.75 cut to 900, and not from 0.
        Assert.Equal(900, mgr.CurTaskInfo!.CurValue);
        // The starting value is announced before the task is opened, so handlers of NewTaskOpen
        // can already read it.
        Assert.Equal(["TaskValueChange(2,900,0)", "NewTaskOpen(2,1)"], w.Messages().TakeLast(2));

        // 900 + 100 reaches the target of 1000 exactly.
        CurrencyMgr.Instance.ChangeGold(100);
        Assert.True(mgr.CurTaskInfo.IsComplete);
        Frame();
        Assert.Equal(3, mgr.CurTaskId);
    }

    [Fact]
    public void Reaching_an_attribute_task_starts_it_at_the_attribute_level()
    {
        // Condition1 "4" selects TechType.PlayerSpeed.
        var w = World(Task(1, TaskType.Build, 1), Task(2, TaskType.UpgradeAttr, 5, "4"));
        var mgr = w.Start();
        // Set before NextTask, because the level is asked for when the task becomes current. Other
        // attributes answer 1, so a 3 proves that the right one was asked.
        mgr.Hooks.TechLevel = t => t == TechType.PlayerSpeed ? 3 : 1;

        mgr.NextTask();
        Assert.Equal(3, mgr.CurTaskInfo!.CurValue);
        Send.SendMsg(SendType.TechLvChange, TechType.PlayerSpeed, 4);
        // The message adds one step, 3 + 1 = 4. The level it carries is not copied into the
        // counter.
        Assert.Equal(4, mgr.CurTaskInfo.CurValue);
    }

    // ---- every progress source ----

    private sealed record Source(string[] Task1, SendType Message, object[] Args, int Task1Gain, int Task2Gain);

    /// <summary>
    /// Each case gives the row of task 1, a message with its arguments, and the gain expected on
    /// tasks 1 and 2. Ids in the messages refer to the fixture's rows: building 11 at level 3 names
    /// task 1 and at level 2 names task 2. Targets of 9 or 9999 lie above every gain, so no case
    /// completes a task. When adding a progress source, add a case that counts and one that must
    /// not.
    /// </summary>
    private static readonly Dictionary<string, Source> Sources = new()
    {
        ["map item cleared names task 2"] = new(Task(1, TaskType.Clear, 9), SendType.MapItemClear, [new FakeMapItem(21)], 0, 1),
        ["building built names task 2"] = new(Task(1, TaskType.Build, 9), SendType.BuildOk, [new FakeBuilding(11, 1)], 0, 1),
        ["building without a task"] = new(Task(1, TaskType.Build, 9), SendType.BuildOk, [new FakeBuilding(12, 1)], 0, 0),
        ["upgrade to level 2 counts for the second-level task"] = new(Task(1, TaskType.Upgrade, 9), SendType.BuildingUpdateOk, [new FakeBuilding(11, 2)], 0, 1),
        ["upgrade to level 3 counts for the third-level task"] = new(Task(1, TaskType.Upgrade, 9), SendType.BuildingUpdateOk, [new FakeBuilding(11, 3)], 1, 0),
        ["worker hired names task 2"] = new(Task(1, TaskType.Hire, 9), SendType.HireWorkerOk, [new FakeWorker(31)], 0, 1),
        ["charge gone off names task 2"] = new(Task(1, TaskType.FuncItemPerform, 9), SendType.FuncItemPerformOk, [new FakeFuncItem(41)], 0, 1),
        ["timer spot names task 2"] = new(Task(1, TaskType.Receive, 9), SendType.LayPosFillTimeOk, [new FakeLayPos(51), new SceneObject("player")], 0, 1),
        ["timer spot without a task"] = new(Task(1, TaskType.Receive, 9), SendType.LayPosFillTimeOk, [new FakeLayPos(52), new SceneObject("player")], 0, 0),
        ["mine level cleared"] = new(Task(1, TaskType.ClearMineLevel, 9, "1", "2"), SendType.MineLevelClear, [1, 2], 1, 0),
        ["another mine level cleared"] = new(Task(1, TaskType.ClearMineLevel, 9, "1", "2"), SendType.MineLevelClear, [1, 3], 0, 0),
        ["money earned, fraction cut"] = new(Task(1, TaskType.EarnBill, 9999), SendType.GoldChange, [250.9, 250.9], 250, 0),
        ["money spent"] = new(Task(1, TaskType.EarnBill, 9999), SendType.GoldChange, [-50.0, 0.0], 0, 0),
        ["money earned for another task type"] = new(Task(1, TaskType.Build, 9), SendType.GoldChange, [250.0, 250.0], 0, 0),
        ["ad item of the current task"] = new(Task(1, TaskType.AdItem, 9), SendType.AdItemTaskGetOk, [1], 1, 0),
        ["ad item of a later task"] = new(Task(1, TaskType.AdItem, 9), SendType.AdItemTaskGetOk, [2], 0, 0),
        ["goods taken"] = new(Task(1, TaskType.GetGoods, 9, "101"), SendType.PlayerTakeGoods, [GoodsType.Soap], 1, 0),
        ["stack goods taken"] = new(Task(1, TaskType.GetStackGoods, 9, "101"), SendType.PlayerTakeGoods, [GoodsType.Soap], 1, 0),
        ["other goods taken"] = new(Task(1, TaskType.GetGoods, 9, "101"), SendType.PlayerTakeGoods, [GoodsType.Drink], 0, 0),
        ["goods taken for a put task"] = new(Task(1, TaskType.PutGoods, 9, "101"), SendType.PlayerTakeGoods, [GoodsType.Soap], 0, 0),
        ["goods put"] = new(Task(1, TaskType.PutGoods, 9, "102"), SendType.PlayerPutGoods, [GoodsType.Drink], 1, 0),
        ["goods put on a stack"] = new(Task(1, TaskType.PutStackGoods, 9, "101"), SendType.PlayerPutGoods, [GoodsType.Soap], 1, 0),
        ["goods put on a stack spot"] = new(Task(1, TaskType.PutStackGoodsLayPos, 9, "101"), SendType.PlayerPutGoods, [GoodsType.Soap], 1, 0),
        ["goods put for a take task"] = new(Task(1, TaskType.GetGoods, 9, "101"), SendType.PlayerPutGoods, [GoodsType.Soap], 0, 0),
        ["scene reached"] = new(Task(1, TaskType.ChangeScene, 9, "2"), SendType.LoadSceneOk, [2], 1, 0),
        ["other scene reached"] = new(Task(1, TaskType.ChangeScene, 9, "2"), SendType.LoadSceneOk, [1], 0, 0),
        ["attribute upgraded"] = new(Task(1, TaskType.UpgradeAttr, 9, "4"), SendType.TechLvChange, [TechType.PlayerSpeed, 2], 1, 0),
        ["other attribute upgraded"] = new(Task(1, TaskType.UpgradeAttr, 9, "4"), SendType.TechLvChange, [TechType.PlayerStack, 2], 0, 0),
        ["opening guide done"] = new(Task(1, TaskType.ReachMine, 9), SendType.GuideTypeOk, [GuideType.GameEnter], 1, 0),
        ["other guide done"] = new(Task(1, TaskType.ReachMine, 9), SendType.GuideTypeOk, [GuideType.DailyTask], 0, 0),
        ["boulder of the named kind, any letter case"] = new(Task(1, TaskType.DigOre, 9, "gray"), SendType.OreBoulderClear, [new FakeBoulder(OreBoulderType.Gray)], 1, 0),
        ["boulder of any kind"] = new(Task(1, TaskType.DigOre, 9), SendType.OreBoulderClear, [new FakeBoulder(OreBoulderType.Iron)], 1, 0),
        ["boulder of another kind"] = new(Task(1, TaskType.DigOre, 9, "Black"), SendType.OreBoulderClear, [new FakeBoulder(OreBoulderType.Gray)], 0, 0),
        ["ore thrown into the crusher"] = new(Task(1, TaskType.PutToCrusher, 9), SendType.PlayerPutRough, [new SceneObject("rough")], 1, 0),
        ["upgrade window closed"] = new(Task(1, TaskType.ViewUpgrade, 9), SendType.UpgradeWindowClose, [], 1, 0),
        ["mystery shop closed"] = new(Task(1, TaskType.ViewMysteryShop, 9), SendType.MysteryWindowClose, [], 1, 0),
        ["mystery shop closed for the upgrade task"] = new(Task(1, TaskType.ViewUpgrade, 9), SendType.MysteryWindowClose, [], 0, 0),
        ["a nothing task never progresses"] = new(Task(1, TaskType.Nothing, 9), SendType.PlayerPutRough, [new SceneObject("rough")], 0, 0),
    };

    /// <summary>
    /// The theory receives only the key and looks the rest up in Sources, so each case is listed
    /// under its own text.
    /// </summary>
    public static TheoryData<string> SourceNames => new(Sources.Keys);

    [Theory]
    [MemberData(nameof(SourceNames))]
    public void Each_message_adds_progress_to_the_task_it_names(string name)
    {
        var source = Sources[name];
        // Task 2 is there for the messages whose table row names it, and is open but not current.
        var mgr = World(source.Task1, Task(2, TaskType.Build, 9)).Start();

        // Args is already an object array, so its items become the message's arguments, not one
        // argument holding an array.
        Send.SendMsg(source.Message, source.Args);

        Assert.Equal(source.Task1Gain, mgr.GetTaskInfo(1)!.CurValue);
        // Both tasks are checked, so progress credited to the wrong one fails too.
        Assert.Equal(source.Task2Gain, mgr.GetTaskInfo(2)!.CurValue);
        Assert.Equal(0, Log.Count("", LogLevel.Error));
    }

    [Fact]
    public void A_timer_spot_adds_nothing_once_its_task_is_complete()
    {
        var mgr = World(Task(1, TaskType.Build, 9), Task(2, TaskType.Receive, 2)).Start();
        // Four messages against a target of 2: the last two are ignored, unlike direct AddCount
        // calls, which keep counting past the target.
        for (int i = 0; i < 4; i++)
        {
            Send.SendMsg(SendType.LayPosFillTimeOk, new FakeLayPos(51), new SceneObject("player"));
        }

        Assert.Equal((2, TaskState.Complete), (mgr.GetTaskInfo(2)!.CurValue, mgr.GetTaskInfo(2)!.taskState));
    }

    [Fact]
    public void A_cleared_mine_level_counts_for_the_first_open_matching_task_even_ahead()
    {
        var mgr = World(
            Task(1, TaskType.Build, 9),
            Task(2, TaskType.ClearMineLevel, 1, "2", "1", scene: 2),
            Task(3, TaskType.ClearMineLevel, 1, "2", "1", scene: 2)).Start();

        Send.SendMsg(SendType.MineLevelClear, 2, 1);
        Send.SendMsg(SendType.MineLevelClear, 2, 1);
        Send.SendMsg(SendType.MineLevelClear, 2, 1);

        // Tasks 2 and 3 ask for the same level. The first message completes task 2, the second
        // goes on to task 3, and the third finds no open match. Current task 1 is of another type
        // and stays at 0.
        Assert.Equal([0, 1, 1], new[] { 1, 2, 3 }.Select(id => mgr.GetTaskInfo(id)!.CurValue));
    }

    [Theory]
    [InlineData(SendType.BuildOk, "building 13 names task 99, which does not exist")]
    [InlineData(SendType.PlayerTakeGoods, "task 1 (GetGoods): Condition1 \"soap\" is not a number")]
    public void A_broken_row_is_reported_and_the_message_still_reaches_later_handlers(SendType message, string logged)
    {
        // One table holds a bad row for each case: Condition1 "soap" can't be read as a goods id,
        // and building 13 names a task the chain does not have.
        var mgr = World(Task(1, TaskType.GetGoods, 9, "soap"), Task(2, TaskType.Build, 9)).Start();
        int after = 0;
        // Registered after the manager's own handlers, so it is reached only if the fault there
        // does not stop the message.
        Send.RegisterMsg(message, _ => after++);

        Send.SendMsg(message, message == SendType.BuildOk ? new FakeBuilding(13, 1) : GoodsType.Soap);

        Assert.True(Log.Contains(logged, LogLevel.Error));
        Assert.Equal(1, after);
        Assert.Equal(0, mgr.GetTaskInfo(1)!.CurValue);
    }

    // ---- saved entries that are not plain integers ----

    [Theory]
    [InlineData("text", "4", "1", 4, true, false)]
    [InlineData("text", " 2 ", "True", 2, true, false)]
    [InlineData("text", "12abc", "0", 0, false, true)]
    [InlineData("float", "3.7", "", 3, true, false)]
    public void Saved_entries_restored_as_text_are_read(string kind, string count, string complete, int value, bool isComplete, bool keptAside)
    {
        // The target is 3. A saved 4 is complete, and " 2 " reads as 2 and is complete only
        // because its flag says "True". "12abc" is not a number, so the count becomes 0, and 3.7
        // is cut to 3.
        var w = World(Task(1, TaskType.Build, 9), Task(2, TaskType.Clear, 3));
        if (kind == "float")
        {
            LocalSave.SetFloat("TaskCount2", float.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
            // The float case sets the flag here, so its "complete" argument is not used.
            LocalSave.SetBool("TaskComplete2", true);
        }
        else
        {
            LocalSave.SetString("TaskCount2", count);
            LocalSave.SetString("TaskComplete2", complete);
        }

        var info = w.Start().GetTaskInfo(2)!;

        Assert.Equal((value, isComplete), (info.CurValue, info.IsComplete));
        // A text that can't be read is kept under a second key before the count is overwritten.
        // "none" shows that no such copy was made.
        Assert.Equal(keptAside ? count : "none", LocalSave.GetString("TaskCount2_corrupt", "none"));
        info.AddCount(1);
        // The next change writes the count as a plain integer again, for instance 4 + 1 = 5.
        Assert.Equal(value + 1, LocalSave.GetInt("TaskCount2", -1));
    }

    // ---- what a task points at ----

    private static TaskMgr WithLookups(TaskMgr mgr, List<string> asked, int scene = 1)
    {
        // Each lookup notes its question and answers with an object of the same name, so a test
        // sees both what was returned and what was asked on the way.
        SceneObject Found(string what)
        {
            asked.Add(what);
            return new SceneObject(what);
        }

        var h = mgr.Hooks;
        // The scene decides whether a task points at its target or at the way to it, so it is set
        // along with the hooks.
        SceneMgr.Instance.curSceneIndex = scene;
        h.MapItemOfTask = id => Found("mapitem of task " + id);
        h.LayPosOfTask = id => Found("spot of task " + id);
        h.LayPosById = id => Found("spot " + id);
        h.AdItemOfTask = id => Found("ad item of task " + id);
        h.SaleShelfOfGoods = id => Found("shelf of goods " + id);
        h.BuildingById = id => Found("building " + id);
        h.FirstBuildingOfType = t => Found("first " + t);
        h.BoulderOfType = t => Found("boulder " + t);
        return mgr;
    }

    [Theory]
    [InlineData(TaskType.Clear, "", "", "mapitem of task 1")]
    [InlineData(TaskType.Build, "", "", "spot of task 1")]
    [InlineData(TaskType.Hire, "", "", "spot of task 1")]
    [InlineData(TaskType.Upgrade, "", "", "spot of task 1")]
    [InlineData(TaskType.FuncItemPerform, "", "", "spot of task 1")]
    [InlineData(TaskType.AdItem, "", "", "ad item of task 1")]
    [InlineData(TaskType.GetGoods, "101", "7", "spot 7")]
    [InlineData(TaskType.Receive, "", "8", "spot 8")]
    [InlineData(TaskType.AddGas, "", "8", "spot 8")]
    [InlineData(TaskType.PutStackGoodsLayPos, "", "8", "spot 8")]
    [InlineData(TaskType.ReceiveStuFood, "", "8", "spot 8")]
    [InlineData(TaskType.Make, "", "8", "spot 8")]
    [InlineData(TaskType.PutGoods, "102", "", "shelf of goods 102")]
    [InlineData(TaskType.ChangeScene, "2", "", "spot 2")]
    [InlineData(TaskType.GetStackGoods, "", "6", "building 6")]
    [InlineData(TaskType.PutStackGoods, "", "6", "building 6")]
    [InlineData(TaskType.UpgradeAttr, "4", "", "first UpgradeTable")]
    [InlineData(TaskType.ViewUpgrade, "", "", "first UpgradeTable")]
    [InlineData(TaskType.DigOre, "gray", "", "boulder Gray")]
    [InlineData(TaskType.DigOre, "", "", "boulder None")]
    [InlineData(TaskType.PutToCrusher, "", "", "first CrusherMachine")]
    [InlineData(TaskType.ViewMysteryShop, "", "", "first Mystery")]
    [InlineData(TaskType.EarnBill, "", "", null)]
    [InlineData(TaskType.Cashier, "", "", null)]
    [InlineData(TaskType.Nothing, "", "", null)]
    public void A_task_points_at_its_target_by_type(TaskType type, string c1, string c2, string? target)
    {
        var asked = new List<string>();
        // The task and the player are both in scene 1 here, so the target itself is returned and
        // not a portal.
        var mgr = WithLookups(World(Task(1, type, 5, c1, c2)).Start(), asked);

        Assert.Equal(target, mgr.GetTaskGo(1)?.Name);
        // One lookup per task at most. Types without a target must not ask at all.
        Assert.Equal(target == null ? [] : [target], asked);

        // while the things it points at do not exist there is nothing to point at
        SceneMgr.Instance.curSceneIndex = 1;
        mgr.Hooks.MapItemOfTask = mgr.Hooks.LayPosOfTask = mgr.Hooks.LayPosById = mgr.Hooks.AdItemOfTask =
            mgr.Hooks.SaleShelfOfGoods = mgr.Hooks.BuildingById = null;
        // These two take an enum rather than an id, so they can't join the chained assignment
        // above.
        mgr.Hooks.FirstBuildingOfType = null;
        mgr.Hooks.BoulderOfType = null;
        Assert.Null(mgr.GetTaskGo(1));
    }

    [Theory]
    [InlineData(1, TaskType.Build, "", 2, "first MineTp")]
    [InlineData(2, TaskType.DigOre, "", 1, "spot 2")]
    [InlineData(2, TaskType.ClearMineLevel, "1", 1, "spot 2")]
    [InlineData(2, TaskType.ClearMineLevel, "2", 1, "spot 3")]
    public void From_the_other_scene_a_task_points_at_the_way_there(int taskScene, TaskType type, string c1, int playing, string target)
    {
        var asked = new List<string>();
        // Condition2 is "1" in each case. From scene 2 the way to a scene 1 task is the MineTp
        // building; from scene 1 the mine's number picks the entrance, spot 2 for mine 1 and spot
        // 3 for mine 2.
        var mgr = WithLookups(World(Task(1, type, 5, c1, "1", scene: taskScene)).Start(), asked, playing);

        Assert.Equal(target, mgr.GetTaskGo(1)?.Name);
        // GetPortalGo takes no id. It answers for the current task, which is task 1 here.
        Assert.Equal(target, mgr.GetPortalGo()?.Name);
    }

    /// <summary>A mine task points at the mine it is played in: from the campus at that mine's
    /// entrance, from the other mine at the way back up, and a digging task whose kind is gone from
    /// the level at the way up (the next level comes on the way back down).</summary>
    [Theory]
    [InlineData(TaskType.DigOre, "Gold", "2", 1, 1, "spot 3")]
    [InlineData(TaskType.DigOre, "Gold", "1", 1, 1, "spot 2")]
    [InlineData(TaskType.DigOre, "Gold", "2", 2, 1, "first MineTp")]
    [InlineData(TaskType.DigOre, "Gold", "2", 2, 2, "boulder Gold")]
    [InlineData(TaskType.DigOre, "Gold", "", 2, 2, "boulder Gold")]
    [InlineData(TaskType.ClearMineLevel, "2", "4", 2, 1, "first MineTp")]
    [InlineData(TaskType.ClearMineLevel, "1", "8", 2, 1, null)]
    public void A_mine_task_points_at_the_way_to_its_own_mine(TaskType type, string c1, string c2, int playing, int mine, string? target)
    {
        // The mine is in Condition2 for a digging task but in Condition1 for a level task, so
        // "Gold", "2" and "2", "4" both mean mine 2. A digging task without a mine accepts the one
        // being played. A level task already in its own mine has nothing to point at.
        var asked = new List<string>();
        var mgr = WithLookups(World(Task(1, type, 5, c1, c2, scene: 2)).Start(), asked, playing);
        // Set after Start, since the mine is only asked for when a target is looked up.
        mgr.Hooks.CurrentMineIndex = () => mine;

        Assert.Equal(target, mgr.GetTaskGo(1)?.Name);
    }

    [Fact]
    public void A_digging_task_with_none_of_its_kind_left_points_at_the_rest_of_the_level_then_at_the_way_up()
    {
        var mgr = WithLookups(World(Task(1, TaskType.DigOre, 5, "Gold", "2", scene: 2)).Start(), new List<string>(), 2);
        mgr.Hooks.CurrentMineIndex = () => 2;
        // The lookup for Gold fails, and the second one, for None, accepts any boulder.
        mgr.Hooks.BoulderOfType = t => t == OreBoulderType.None ? new SceneObject("a plain rock") : null;
        Assert.Equal("a plain rock", mgr.GetTaskGo(1)?.Name);

        // With no boulder left at all, the way up is the last resort.
        mgr.Hooks.BoulderOfType = _ => null;
        Assert.Equal("first MineTp", mgr.GetTaskGo(1)?.Name);
    }

    // ---- debug operations ----

    [Fact]
    public void Stepping_back_reopens_the_previous_task_and_the_chain_goes_on_from_there()
    {
        var w = World(Chain8());
        SaveComplete(1, 2);
        // Well above the target of 1000, so a count kept by mistake would show as 1500 below.
        LocalSave.SetInt("TaskCount2", 1500);
        LocalSave.SetString("Gold", "300");
        var mgr = w.Start();
        Assert.Equal(3, mgr.CurTaskId);

        mgr.DirectPreTask();

        Assert.Equal((2, 2), (mgr.CurTaskId, mgr.CurTaskIndex));
        var task2 = mgr.CurTaskInfo!;
        // Reopening drops the old count and starts again from the money held: 300 of 1000, so the
        // task is open.
        Assert.Equal((300, TaskState.Doing), (task2.CurValue, task2.taskState));
        // The flag is written as 0 and not deleted; a missing key would give -1.
        Assert.Equal(0, LocalSave.GetInt("TaskComplete2", -1));
        // The old value is reported as 0, so the 1500 is cleared without a message of its own.
        Assert.Equal(["TaskValueChange(2,300,0)", "NewTaskOpen(2)"], w.Messages());
        // When stepping back, NewTaskOpen carries the id alone. Handlers must not count on a
        // second argument.
        Assert.Single(w.Sent[^1].Args);

        // 300 + 700 meets the target exactly, so the reopened task completes and moves the chain
        // as usual.
        CurrencyMgr.Instance.ChangeGold(700);
        Frame();
        Assert.Equal((3, 3), (mgr.CurTaskId, mgr.CurTaskIndex));
    }

    [Fact]
    public void Stepping_back_from_the_first_task_changes_nothing()
    {
        var w = World(Chain8());
        var mgr = w.Start();

        mgr.DirectPreTask();

        Assert.Equal((1, 1), (mgr.CurTaskId, mgr.CurTaskIndex));
        // The position must not fall below 1, where no task exists.
        Assert.Equal(1, mgr.GetCurTaskIndex());
        Assert.Empty(w.Sent);
    }

    [Theory]
    [InlineData(TaskType.Build, 1, "建造、升级、雇佣类，请飞到任务点", 0)]
    [InlineData(TaskType.Upgrade, 1, "建造、升级、雇佣类，请飞到任务点", 0)]
    [InlineData(TaskType.Hire, 1, "建造、升级、雇佣类，请飞到任务点", 0)]
    [InlineData(TaskType.ClearMineLevel, 1, "请在矿洞内执行", 0)]
    [InlineData(TaskType.ClearMineLevel, 2, null, 0)]
    [InlineData(TaskType.Clear, 1, null, 0)]
    [InlineData(TaskType.PutGoods, 1, null, 5)]
    [InlineData(TaskType.EarnBill, 1, null, 5)]
    public void Completing_directly_follows_the_kind_of_task(TaskType type, int scene, string? tip, int progress)
    {
        // Build, upgrade and hire tasks only show a tip asking to go to the task spot, and a mine
        // level outside the mine shows one asking to do it there. Clearing tasks call their hook,
        // and the other kinds get the missing progress.
        var w = World(Task(1, type, 5, "101", "1"), Task(2, TaskType.Build, 1));
        var mgr = w.Start();
        var tips = new List<string>();
        var cleared = new List<string>();
        mgr.Hooks.ShowTip = tips.Add;
        SceneMgr.Instance.curSceneIndex = scene;
        mgr.Hooks.ClearMapItemsOfTask = id =>
        {
            cleared.Add("mapitems of task " + id);
            // True reports that something was cleared, so the manager adds no progress itself.
            return true;
        };
        mgr.Hooks.ClearMineLevel = () =>
        {
            cleared.Add("mine level");
            return true;
        };
        // Starting at 2 of 5 shows that just the missing 3 are added: adding the full 5 would give
        // 7.
        mgr.CurTaskInfo!.AddCount(2);

        mgr.DirectCompleteTask();

        Assert.Equal(tip == null ? [] : [tip], tips);
        Assert.Equal(type switch
        {
            TaskType.Clear => ["mapitems of task 1"],
            TaskType.ClearMineLevel when scene == 2 => ["mine level"],
            _ => Array.Empty<string>(),
        }, cleared);
        // A progress of 0 in the case means the counter stays at 2; otherwise it ends at 2 + 3 =
        // 5.
        Assert.Equal(2 + (progress == 0 ? 0 : 3), mgr.CurTaskInfo.CurValue);
        Assert.Equal(progress != 0, mgr.CurTaskInfo.IsComplete);
    }

    [Fact]
    public void Completing_directly_never_takes_progress_away()
    {
        var w = World(Task(1, TaskType.Clear, 5), Task(2, TaskType.PutGoods, 5, "101"));
        LocalSave.SetInt("TaskCount2", 8);
        var mgr = w.Start();

        // no map items live: the missing progress is added instead
        mgr.DirectCompleteTask();
        // The hook for map items is not set, so the fallback adds all 5.
        Assert.True(mgr.CurTaskInfo!.IsComplete);
        Frame();

        Assert.Equal(2, mgr.CurTaskId);
        mgr.DirectCompleteTask();
        // Task 2 was loaded with 8 of 5. The missing amount would be -3, and the counter must not
        // drop to 5.
        Assert.Equal(8, mgr.CurTaskInfo!.CurValue);
    }

    [Theory]
    [InlineData(TaskType.Build, 51, new[] { "重置当前任务", "是建造类", "放置点id=51" }, 1)]
    [InlineData(TaskType.Hire, null, new[] { "重置当前任务", "是建造类", "找不到 layPosInfo" }, 0)]
    [InlineData(TaskType.PutGoods, 51, new[] { "重置当前任务", "tip: 建造、升级、雇佣类，才能重置出建造点" }, 0)]
    public void Recovering_resets_the_build_spot_of_a_build_task_and_saves(TaskType type, int? spot, string[] lines, int resets)
    {
        var w = World(Task(1, type, 1, "101"));
        var store = new Lumenhall.Game.Tests.core.LocalSaveTests.CountingStore();
        // Swapped in before Start, so the manager works with this store and its forced saves are
        // counted.
        LocalSave.Store = store;
        var mgr = w.Start();
        var reset = new List<int>();
        // Answers for task 1 alone. Null means that no build spot exists for the task.
        mgr.Hooks.LayPosIdOfTask = id => id == 1 ? spot : null;
        mgr.Hooks.ResetLayPos = reset.Add;

        mgr.RecoverCurTask();

        // The whole log is compared, line by line and in order, which works because World cleared
        // it after the tables were loaded.
        Assert.Equal(lines, Log.Lines().Select(l => l.Text));
        Assert.Equal(resets == 1 ? [51] : [], reset);
        // The save is forced out once when a spot was reset, and not at all when nothing was.
        Assert.Equal(resets, store.Persists);
    }
}
