/*
 * Plays hiring on a booted campus: the player stands on a paid hire spot, a choice window may
 * open, and the worker then appears and works. Each test stores its own StaffFixture, started at a
 * chosen task or late in the game, in _campus, and Dispose tears it down. PayHireSpot does the
 * paying for the hiring tests, after which they run frames and compare the worker's state, the
 * saved keys, the current task and the logged errors. Task, spot and worker ids come from the
 * content tables, so changing those rows changes what these tests meet.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

/// <summary>Hiring: the hire spot, the choice window, the save keys and their faults.</summary>
public sealed class WorkerHireTests : IDisposable
{
    /// <summary>
    /// Set by each test itself, as the starting task differs. It stays null if starting the fixture
    /// throws, which Dispose allows for.
    /// </summary>
    private StaffFixture? _campus;

    public void Dispose()
    {
        // Ready is static and the sponsor test sets it, so it is cleared here before the next test
        // can see it.
        AdManager.Ready = null;
        _campus?.Dispose();
    }

    private static WorkerInfo Info(int id) => WorkerMgr.Instance.GetWorkerInfo(id)!;

    /// <summary>
    /// Tops up the gold, keeps the player on the spot and runs the game until the spot is clear,
    /// for at most 10 seconds. A timeout fails inside the method with the spot's state in the
    /// message, so callers never receive false.
    /// </summary>
    private bool PayHireSpot(int spotId)
    {
        var spot = LayPosMgr.Instance.GetLayPos(spotId);
        Assert.NotNull(spot);
        var at = spot!.Transform.Position;
        // The player brings what the spot still asks for (its price comes from the content tables).
        var info = spot.curInfo!;
        // Only the unpaid rest counts: a price of 150 with 50 already paid leaves 100, and a
        // player with 30 gold is then given 70.
        double owed = info.refLayPos.FillBillAmount - info.curBillCount;
        if (CurrencyMgr.Instance.Gold < owed)
        {
            CurrencyMgr.Instance.ChangeGold(owed - CurrencyMgr.Instance.Gold);
        }

        bool ok = _campus!.Until(() =>
        {
            // The squared distance is compared, so 0.01 means 0.1 units. The player is put back
            // only after drifting farther than that.
            if (System.Numerics.Vector3.DistanceSquared(Player.Instance.Transform.Position, at) > 0.01f)
            {
                Player.Instance.PlaceAt(at);
            }

            return spot.IsClear;
        }, 10f);
        Assert.True(ok, $"spot {spotId}: active {spot.Owner.ActiveInHierarchy} trigger {spot.isTrigger} holder {spot.curTriggerGo?.Name} player at {Player.Instance.Transform.Position} spot at {spot.Transform.Position} gold {CurrencyMgr.Instance.Gold} state {GameStateMgr.Instance.curState} guide {GuideMgr.Instance.GetGuideState(GuideType.GameEnter)}");
        return ok;
    }

    /// <summary>
    /// Destroyed workers may still be in the list, so they are left out of the count.
    /// </summary>
    private static int Workers(int id) => WorkerMgr.Instance.workerList.Count(w => w.curId == id && !w.IsDestroyed);

    [Fact]
    public void Paying_the_clerks_spot_asks_for_a_choice_and_the_normal_worker_is_hired_once()
    {
        _campus = StaffFixture.AtTask(21, coins: 200);
        int hired = 0;
        Send.RegisterMsg(SendType.HireWorkerOk, _ => hired++);

        Assert.True(PayHireSpot(19));
        _campus.Frames(30);
        var window = ChooseWorkerWindow.Instance!;
        Assert.True(WindowMgr.Instance.IsOpen(nameof(ChooseWorkerWindow)));
        Assert.Same(Info(1), window.Info);
        Assert.Equal(WorkerState.WaitChoose, Info(1).curState);
        // The pending choice is saved as 1 before the player decides, so a restart at this point
        // can offer the window again.
        Assert.Equal(1, _campus.Store.GetInt("WORKER_STATE1", 0));

        // Both panels show a live model: the normal and the stronger template, on the interface layer.
        Assert.Equal("worker_clerk(Clone)", window.NormalModel!.Name);
        Assert.Equal("worker_clerk-ad(Clone)", window.ProModel!.Name);
        Assert.Equal(UIModelView.UILayer, window.ProModel.Layer);

        window.OnNormal();
        _campus.Frames(30);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(ChooseWorkerWindow)));
        Assert.True(window.NormalModel == null);
        Assert.Equal(WorkerState.Build, Info(1).curState);
        Assert.False(Info(1).isVipWorker);
        Assert.IsType<WorkerCashier>(WorkerMgr.Instance.FindWorker(1));
        // The hire itself completes task 21 and moves the chain on to 22.
        Assert.Equal(22, TaskMgr.Instance.CurTaskId);

        // A second choice message, or a second creation, hires nobody more.
        Send.SendMsg(SendType.HireWorkerChooseOk, Info(1));
        WorkerMgr.Instance.CreateWorker(Info(1), false);
        Assert.Equal(1, Workers(1));
        Assert.Equal(1, hired);
        Assert.Empty(StaffFixture.Errors());
    }

    [Fact]
    public void The_clerk_takes_the_desk_and_serves_the_queue_without_the_player()
    {
        // A campus started at task 22 is past the clerk's hire, so worker 1 is present without
        // paying a spot.
        _campus = StaffFixture.AtTask(22, coins: 0);
        var desk = RoadMgr.Instance.GetRoadInfo(1)!;
        int bill = desk.UnCollectBill;
        var clerk = WorkerMgr.Instance.FindWorker(1) as WorkerCashier;
        Assert.NotNull(clerk);
        // The player is sent far from the desk, so the money that follows must come from the
        // clerk's service.
        Player.Instance.PlaceAt(new System.Numerics.Vector3(-30f, 0f, -2f));

        Assert.True(_campus.Until(() => desk.UnCollectBill >= bill + 12, 60f));
        var spot = LayPosMgr.Instance.GetLayPos(desk.refRoad.LayPosId)!;
        // Height is ignored: the clerk must stand within 0.4 units of the desk's spot on the
        // ground plane.
        var d = spot.Transform.Position - clerk!.Transform.Position;
        Assert.True(new System.Numerics.Vector2(d.X, d.Z).Length() < 0.4f);
    }

    [Fact]
    public void A_sponsor_break_closed_early_leaves_the_choice_open_and_a_finished_one_hires_the_stronger_worker_for_good()
    {
        _campus = StaffFixture.AtTask(24, coins: 400);
        Assert.True(PayHireSpot(20));
        _campus.Frames(30);
        var window = ChooseWorkerWindow.Instance!;

        // With no ad ready the stronger worker is not granted. The window stays open and the state
        // stays WaitChoose, so the same window can be used for the second attempt below.
        AdManager.Ready = false;
        window.OnPro();
        _campus.Frames(30);
        Assert.True(WindowMgr.Instance.IsOpen(nameof(ChooseWorkerWindow)));
        Assert.Equal(WorkerState.WaitChoose, Info(2).curState);

        AdManager.Ready = true;
        // This provider reports success inside the call, so the reward needs no waiting for an ad.
        AdManager.Provider = new InstantAds();
        window.OnPro();
        _campus.Frames(30);
        Assert.Equal(WorkerState.Build, Info(2).curState);
        Assert.True(Info(2).isVipWorker);
        var porter = (WorkerCarrier)WorkerMgr.Instance.FindWorker(2)!;
        Assert.Equal("worker_porter-ad(Clone)", porter.Owner.Name);
        Assert.Equal(ConstMgr.StaffVipTakeCount, porter.GetTakeCount());

        // Chosen once, kept for good.
        Info(2).SelectIsVip(false);
        Assert.True(Info(2).isVipWorker);
        Assert.Equal(1, _campus.Store.GetInt("WORKER_IS_VIP2", 0));
    }

    [Fact]
    public void A_row_without_a_choice_hires_at_once_without_the_window()
    {
        _campus = StaffFixture.AtTask(25, coins: 400);
        Assert.True(PayHireSpot(21));
        // No button is pressed here: paying the spot alone must bring worker 3 to Build within 2
        // seconds.
        Assert.True(_campus.Until(() => Info(3).curState == WorkerState.Build, 2f));
        Assert.False(WindowMgr.Instance.IsOpen(nameof(ChooseWorkerWindow)));
        Assert.Equal(1, Workers(3));
        Assert.True(_campus.Until(() => TaskMgr.Instance.CurTaskId == 26, 3f));
    }

    /// <summary>
    /// Saved 1 and 2 are read as WaitChoose and Build. For a value outside the states, such as 7 or
    /// -1, the task decides: at 22 the spot was already paid and the choice comes back, at 21
    /// nothing was paid and the state is None.
    /// </summary>
    public static TheoryData<int, int, WorkerState, bool, bool> SavedStates => new()
    {
        // task the save is at, saved state of worker 1, state read, an error logged, the window shown
        { 22, 2, WorkerState.Build, false, false },
        { 22, 1, WorkerState.WaitChoose, false, true },
        { 22, 7, WorkerState.WaitChoose, true, true },   // spot 19 paid: the hire is not lost
        { 21, 7, WorkerState.None, true, false },        // spot 19 not paid yet
        { 21, -1, WorkerState.None, true, false },
    };

    [Theory]
    [MemberData(nameof(SavedStates))]
    public void A_saved_state_is_read_and_one_outside_the_states_logs_one_error_and_keeps_a_paid_hire(int taskId, int saved, WorkerState expected, bool error, bool window)
    {
        // The value is written into the save through the fixture's change hook, so that it is met
        // when the campus loads.
        _campus = StaffFixture.AtTask(taskId, change: s => s.SetInt("WORKER_STATE1", saved));
        _campus.Frames(30);

        Assert.Equal(expected, Info(1).curState);
        var errors = StaffFixture.Errors().ToList();
        Assert.Equal(error ? 1 : 0, errors.Count);
        if (error)
        {
            Assert.Contains("WORKER_STATE1", errors[0].Text, StringComparison.Ordinal);
        }

        Assert.Equal(window, WindowMgr.Instance.IsOpen(nameof(ChooseWorkerWindow)));
        Assert.Equal(expected == WorkerState.Build ? 1 : 0, Workers(1));
        if (window)
        {
            // The pending choice is made once; the worker then loads with the campus, once.
            ChooseWorkerWindow.Instance!.OnNormal();
            // The message is repeated directly after the choice to show that a second one adds no
            // second worker.
            Send.SendMsg(SendType.HireWorkerChooseOk, Info(1));
            _campus.Frames(5);
            Assert.Equal(1, Workers(1));
            Assert.Equal(WorkerState.Build, Info(1).curState);
        }
    }

    [Fact]
    public void Leaving_the_campus_puts_the_staff_away_and_coming_back_makes_each_again_at_home()
    {
        _campus = StaffFixture.LateGame();
        Assert.Equal(RefWorker.cacheMap.Count, WorkerMgr.Instance.workerList.Count);

        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        _campus.WaitLoaded();
        Assert.Empty(WorkerMgr.Instance.workerList);
        Assert.Equal(0, WorkerMgr.Instance.GetLoadCount());

        SceneMgr.Instance.ChangeScene(MySceneType.Main);
        // Read before WaitLoaded, the load count already covers every row of the worker table.
        Assert.Equal(RefWorker.cacheMap.Count, WorkerMgr.Instance.GetLoadCount());
        _campus.WaitLoaded();
        // Both id lists are sorted and compared whole, so a missing worker and a doubled one both
        // fail.
        Assert.Equal(RefWorker.cacheMap.Values.Select(r => r.WorkerID).Order(), WorkerMgr.Instance.workerList.Select(w => w.curId).Order());
        Assert.Empty(StaffFixture.Errors());
    }

    [Fact]
    public void A_row_naming_a_missing_template_or_an_unknown_kind_logs_one_error_naming_it_and_the_hire_still_counts()
    {
        _campus = StaffFixture.AtTask(24, coins: 400);
        // The row is changed after the tables are loaded and before the spot is paid, so the
        // missing template is met when the worker is created. The hire must still reach Build and
        // advance the task to 25, or the chain would stop there.
        RefWorker.GetRef(2)!.PrefabName = "worker_nobody";
        Assert.True(PayHireSpot(20));
        _campus.Frames(30);
        ChooseWorkerWindow.Instance!.OnNormal();
        _campus.Frames(5);

        var error = Assert.Single(StaffFixture.Errors());
        Assert.Contains("row 2", error.Text, StringComparison.Ordinal);
        Assert.Contains("Worker/worker_nobody", error.Text, StringComparison.Ordinal);
        Assert.Equal(WorkerState.Build, Info(2).curState);
        Assert.Equal(25, TaskMgr.Instance.CurTaskId);

        // The cast makes a kind outside the ones the game handles. The lookup then falls back to
        // the plain Worker type and logs the row.
        RefWorker.GetRef(3)!.Type = (WorkerType)9;
        Assert.Equal(typeof(Worker), WorkerMgr.ComponentTypeOf(Info(3)));
        Assert.Contains(StaffFixture.Errors(), e => e.Text.Contains("row 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// An ad source that is always ready and calls done before returning; failed is never called.
    /// </summary>
    private sealed class InstantAds : IAdProvider
    {
        public bool IsRewardADReady() => true;

        public void ShowRewardAD(string adName, Action done, Action failed) => done();
    }
}
