/*
 * Runs students through service lines and checks where they stand, what the line earns and when
 * lines open or close. Most tests build a LinesFixture, put up the building a line draws on, open
 * the line by id and then step game time until a student reaches the state under test. The line's
 * curInfo holds the state checked most: the waiting list, the student at the service point
 * (learnStu), the leaving list and the uncollected bill. RoadMgr, RefRoad.cacheMap and LocalSave
 * are shared statics, so table rows and save flags must be in place before the code that reads
 * them runs.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.campus;

public class RoadTests
{
    /// <summary>Spawns a student into the line and lets it walk to its place (the front one
    /// steps up to the service point in the same tick as it arrives).</summary>
    private static Student Spawn(Road road)
    {
        // CreateBornStudent can return null, so the callers here ask for a student only while the
        // line has room for one.
        var stu = road.curInfo!.CreateBornStudent(road)!;
        // Waits only for the end of Born. The student may still be walking, so tests that need it
        // at the service point wait again for Learn or learnStuReady.
        Assert.True(LinesFixture.Until(() => stu.curState != StudentState.Born, 10f));
        return stu;
    }

    /// <summary>
    /// Each building level is worth 6 per served student, so level 3 gives 3 x 6 = 18. With level 0
    /// no building is put up and the line still earns 1. The money pile must hold as many pieces as
    /// the bill has units.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 6)]
    [InlineData(2, 12)]
    [InlineData(3, 18)]
    public void AServedStudentEarnsByTheLevelOfTheLinesBuilding(int level, int earned)
    {
        var lines = new LinesFixture();
        if (level > 0)
        {
            lines.Building(1, level).Stock(1);
        }

        var road = lines.Open(1);
        var stu = Spawn(road);
        Assert.True(LinesFixture.Until(() => stu.curState == StudentState.Learn, 5f));
        lines.Serve(1);

        Assert.Equal(earned, road.curInfo!.UnCollectBill);
        Assert.Equal(earned, road.roadMoney!.moneyList.Count);
    }

    /// <summary>
    /// Follows two buyers through one line, to show that a place freed at the front is taken by the
    /// next student and that leaving students end up recycled.
    /// </summary>
    [Fact]
    public void TheFrontStudentIsCalledForwardAndTheQueueMovesUp()
    {
        var lines = new LinesFixture();
        var shelf = lines.Building(1);
        shelf.Stock(2);
        var spot = lines.Spot(1);
        var road = lines.Open(1);
        var info = road.curInfo!;
        var first = info.CreateBornStudent(road)!;
        LinesFixture.Frame();
        var second = info.CreateBornStudent(road)!;
        // Queue places are given out at birth, before either student has walked anywhere: 0 for
        // the first, 1 for the second.
        Assert.Equal([0, 1], new[] { first.curWaitIndex, second.curWaitIndex });

        // The first reaches place 0, asks to be called and walks to the service point; the second
        // moves up to place 0 meanwhile.
        Assert.True(LinesFixture.Until(() => info.learnStuReady, 10f));
        Assert.Same(first, info.learnStu);
        Assert.Equal(StudentState.Learn, first.curState);
        // Being called forward takes the first student off the waiting list, so the second is
        // alone there and its index drops from 1 to 0.
        Assert.Equal([second], info.waitStuList);
        Assert.Equal(0, second.curWaitIndex);
        Assert.Single(lines.ArgsOf(SendType.LearnStuReady));
        Assert.True(spot.ReadyCount >= 1);
        Assert.True(Vector3.Distance(first.Transform.Position, road.posTriggerGo!.Transform.Position) < 0.3f);

        // Served: the buyer takes an item, walks out and is recycled at the exit; the second follows.
        lines.Serve(1);
        Assert.True(LinesFixture.Until(() => first.curTakeGoods != null && first.curState == StudentState.Leave, 1f));
        Assert.Null(info.learnStu);
        Assert.Contains(first, info.leaveStuList);
        // Recycling shows as the student's object going inactive. The reference stays usable,
        // which is why it can still be asked here.
        Assert.True(LinesFixture.Until(() => !first.Owner.ActiveSelf, 10f));
        Assert.Empty(info.leaveStuList);
        Assert.True(LinesFixture.Until(() => info.learnStu == second && info.learnStuReady, 10f));
        // Two items were stocked and only the first buyer has been served, so 2 - 1 = 1 is left
        // while the second stands ready.
        Assert.Single(shelf.Goods);
    }

    /// <summary>
    /// Payment and goods are separate steps: serving pays even with nothing on the shelf, but the
    /// buyer leaves only once it holds an item.
    /// </summary>
    [Fact]
    public void ABuyerFacingAnEmptyShelfStaysUntilGoodsArriveAndTheTimerRunsAgain()
    {
        var lines = new LinesFixture();
        var shelf = lines.Building(1);
        var spot = lines.Spot(1);
        var road = lines.Open(1);
        var info = road.curInfo!;
        var stu = Spawn(road);
        Assert.True(LinesFixture.Until(() => info.learnStuReady, 10f));

        lines.Serve(1);
        // A full second goes by so that a buyer wrongly released without goods would have had time
        // to change state.
        LinesFixture.Seconds(1f);
        Assert.Same(stu, info.learnStu);
        Assert.Equal(StudentState.Learn, stu.curState);
        Assert.Null(stu.curTakeGoods);
        Assert.Equal(6, info.UnCollectBill);

        // The count so far is kept because the spot was already shown ready earlier; only the one
        // extra call caused by the new stock matters.
        int shown = spot.ReadyCount;
        shelf.Stock(1);
        Assert.Equal(shown + 1, spot.ReadyCount);
        lines.Serve(1);
        Assert.True(LinesFixture.Until(() => stu.curState == StudentState.Leave, 1f));
        Assert.NotNull(stu.curTakeGoods);
        // The same buyer was served twice at level 1, so the bill is 6 + 6 = 12.
        Assert.Equal(12, info.UnCollectBill);
    }

    /// <summary>
    /// A washer needs no Serve call: stock alone starts the bath, and the end of the bath is what
    /// earns and sends it out.
    /// </summary>
    [Fact]
    public void AWasherWaitsForSoapThenBathesFiveSeconds()
    {
        var lines = new LinesFixture();
        var bath = lines.Building(3);
        var road = lines.Open(2);
        var info = road.curInfo!;
        var stu = Spawn(road);
        Assert.IsType<StudentWasher>(stu);
        Assert.True(LinesFixture.Until(() => info.learnStuReady, 10f));

        LinesFixture.Seconds(3f);
        Assert.Equal(0, lines.Count(SendType.StuBeginBath));
        Assert.Equal(0, bath.Baths);

        bath.Stock(1);
        Assert.True(LinesFixture.Until(() => bath.Baths == 1, 0.5f));
        // The single message carries 2, the id of the line, not 3, the id of its building.
        Assert.Equal([2], lines.ArgsOf(SendType.StuBeginBath).Single().Cast<int>());
        float started = Time.Seconds;
        Assert.True(LinesFixture.Until(() => lines.Count(SendType.StuBathOk) > 0, 6f));
        float took = Time.Seconds - started;
        // The end is noticed on a slow tick, so the bath may overrun by up to one OperInterval;
        // the extra 0.05 covers the stepping of frames.
        Assert.InRange(took, StudentWasher.BathInterval, StudentWasher.BathInterval + Student.OperInterval + 0.05f);

        // Progress came every slow tick, rising, below 1.
        var progress = lines.ArgsOf(SendType.StuBathing).Select(a => (float)a[1]).ToList();
        Assert.InRange(progress.Count, 13, 15);
        // Comparing with a sorted copy proves that the values never fall; two equal neighbours
        // would pass.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(1, bath.EndedBaths);
        Assert.Equal(6, info.UnCollectBill);
        Assert.Equal(StudentState.Leave, stu.curState);
    }

    [Fact]
    public void ALineWithoutQueuePlacesTakesOneStudentStraightToItsServicePoint()
    {
        RefRoad? row = null;
        var lines = new LinesFixture(beforeInit: () =>
        {
            row = new RefRoad
            {
                RoadID = 90,
                Type = RoadType.Sale,
                RootName = "kiosk_90",
                BornPos = "posBorn",
                WaitCnt = 0,
                TriggerPos = "posTrigger",
                LeavePos = "posLeave",
                LayPosId = 90,
                BuildingId = 90,
                StudentType = StudentType.Buyer,
                StudentList = ["student_blue"],
                line = 900,
            };
            RefRoad.cacheMap[90] = row;
        });
        lines.Building(90).Stock(1);
        var road = lines.Open(90);
        var info = road.curInfo!;

        Assert.True(road.IsNeedBorn());
        var stu = info.CreateBornStudent(road)!;
        // With WaitCnt 0 there is no place to queue, so the student takes the service point at
        // birth and starts in MoveToLearn instead of Born.
        Assert.Same(stu, info.learnStu);
        Assert.Equal(StudentState.MoveToLearn, stu.curState);
        Assert.False(info.HasIdleWaitPos());
        // The service point is the line's whole capacity, so one student on its way there is
        // enough to stop further births.
        Assert.False(road.IsNeedBorn());
        Assert.True(LinesFixture.Until(() => info.learnStuReady, 10f));

        // No money point: serving earns nothing and there is no pile.
        lines.Serve(90);
        Assert.Null(road.roadMoney);
        Assert.Equal(0, info.UnCollectBill);
        Assert.Equal(0, lines.Count(SendType.RoadBillChange));

        // Once the buyer has its item and walks out, the place is free again.
        Assert.True(LinesFixture.Until(() => road.IsNeedBorn(), 1f));
        Assert.Null(info.learnStu);
    }

    /// <summary>
    /// Setting RoadCashierId must not keep leaving students out of the clean-up. The line is
    /// otherwise an ordinary sale line with two queue places.
    /// </summary>
    [Fact]
    public void StudentsLeavingALineThatNamesACashierLineAreStillRecycledOnASceneChange()
    {
        var lines = new LinesFixture(beforeInit: () =>
        {
            var desk = RefRoad.cacheMap[1];
            RefRoad.cacheMap[91] = new RefRoad
            {
                RoadID = 91,
                Type = RoadType.Sale,
                RootName = "shop_91",
                BornPos = "posBorn",
                WaitCnt = 2,
                TriggerPos = "posTrigger",
                LeavePos = "posLeave",
                MoneyPos = "posMoney",
                LayPosId = 91,
                BuildingId = 91,
                RoadCashierId = desk.RoadID,
                StudentType = StudentType.Buyer,
                StudentList = ["student_green"],
                line = 901,
            };
        });
        lines.Building(91).Stock(1);
        var road = lines.Open(91);
        var info = road.curInfo!;
        var stu = Spawn(road);
        Assert.True(LinesFixture.Until(() => info.learnStuReady, 10f));
        lines.Serve(91);
        // The scene change must catch the student while it is walking out, so the wait ends as
        // soon as Leave begins and not at the exit.
        Assert.True(LinesFixture.Until(() => stu.curState == StudentState.Leave, 1f));
        Assert.Contains(stu, info.leaveStuList);

        // No frame is stepped before the checks, so the recycling has to be finished when SendMsg
        // returns.
        Send.SendMsg(SendType.LoadScene, MySceneType.Main, lines.World);
        Assert.False(stu.Owner.ActiveSelf);
        Assert.Empty(info.leaveStuList);
    }

    [Fact]
    public void ASceneChangeRecyclesTheStudentsKeepsTheBillAndReopensTheLinesOnePerFrame()
    {
        var lines = new LinesFixture();
        lines.Building(1).Stock(3);
        var road = lines.Open(1);
        var info = road.curInfo!;
        // Set by hand, as nobody is served here; 25 is just a value to recognise after the scene
        // change.
        info.UnCollectBill = 25;
        road.TimerBorn();
        LinesFixture.Frame();
        road.TimerBorn();
        Assert.Equal(2, lines.Students().Count);
        Assert.True(LocalSave.GetBool("ROAD_STATE1", false));

        Send.SendMsg(SendType.LoadScene, MySceneType.Main, lines.World);
        Assert.Empty(lines.Students());
        Assert.Empty(RoadMgr.Instance.roadList);
        Assert.Empty(info.waitStuList);
        // The bill outlives the change while the pile that shows it is emptied and its collect
        // sign hidden.
        Assert.Equal(25, info.UnCollectBill);
        Assert.Empty(road.roadMoney!.moneyList);
        Assert.False(road.roadMoney.collectSignGo!.ActiveSelf);

        // Counted in the campus only, and the routine opens exactly what it counted.
        int before = lines.Count(SendType.LoadOneOk);
        int count = RoadMgr.Instance.GetLoadCount();
        Assert.Equal(LinesFixture.Info(1).refRoad.BeOpenTaskId < 999 && TaskMgr.Instance.GetTaskIndex(1) < TaskMgr.Instance.GetCurTaskIndex() ? 1 : 0, count);
        Send.SendMsg(SendType.StartLoading, 0, count, 0f);
        LinesFixture.Seconds(0.2f);
        Assert.Equal(count, lines.Count(SendType.LoadOneOk) - before);
        Assert.Equal(count, RoadMgr.Instance.roadList.Count);

        // The save and tasks are unchanged, so the scene type alone brings the count to 0.
        SceneMgr.Instance.curSceneType = MySceneType.Cave;
        Assert.Equal(0, RoadMgr.Instance.GetLoadCount());
    }

    /// <summary>
    /// Being saved open is not enough for a line to be loaded; its opening task must also lie
    /// behind the current one.
    /// </summary>
    [Fact]
    public void OpenedLinesBeforeTheCurrentTaskAreCountedForTheLoad()
    {
        // Held until the test ends. The flags below are written before the fixture is built, and
        // keepSave makes it start from them.
        using var _ = new SaveOf();
        for (int id = 1; id <= 6; id++)
        {
            LocalSave.SetBool("TaskComplete" + id, true);
        }

        LocalSave.SetBool("ROAD_STATE1", true);
        LocalSave.SetBool("ROAD_STATE2", true);
        LocalSave.SetBool("ROAD_STATE3", true);
        var lines = new LinesFixture(keepSave: true);
        foreach (var r in RefRoad.cacheMap.Values)
        {
            lines.Lay(r);
        }

        // Line 1 opens with task 1 and line 2 with task 5, both behind the current task; line 3
        // opens with task 7, which lies ahead, so it is not loaded although it is saved open.
        Assert.Equal(2, RoadMgr.Instance.GetLoadCount());
        Send.SendMsg(SendType.StartLoading, 0, 2, 0f);
        LinesFixture.Seconds(0.2f);
        Assert.Equal([1, 2], RoadMgr.Instance.roadList.Select(r => r.curId));
        Assert.Equal(2, lines.Count(SendType.LoadOneOk));
    }

    [Fact]
    public void ALineOpensWhenItsTaskCompletesAndIsSavedOpen()
    {
        var lines = new LinesFixture();
        foreach (var r in RefRoad.cacheMap.Values)
        {
            lines.Lay(r);
        }

        Send.SendMsg(SendType.TaskComplete, 36);

        Assert.Equal([10, 11], RoadMgr.Instance.roadList.Select(r => r.curId));
        Assert.Equal([10, 11], RoadMgr.Instance.chairRoadList.Select(r => r.curId));
        Assert.True(LocalSave.GetBool("ROAD_STATE10", false));
        // Lines opened during play do not report to the loading count, unlike those opened by
        // StartLoading.
        Assert.Equal(0, lines.Count(SendType.LoadOneOk));
    }

    /// <summary>
    /// No line object is laid in the world, so creation gives null and logs the path it looked for.
    /// The failed line must not be saved as open, or later loads would count it.
    /// </summary>
    [Fact]
    public void AMissingLineObjectIsLoggedAndOpensNothing()
    {
        _ = new LinesFixture();
        Assert.Null(RoadMgr.Instance.CreateRoad(LinesFixture.Info(1), false));
        Assert.True(Log.Contains("World/RoadRoot/casher_1 is missing"));
        Assert.Empty(RoadMgr.Instance.roadList);
        Assert.False(LocalSave.GetBool("ROAD_STATE1", false));
    }

    /// <summary>
    /// A food line earns by the machine of the ordered goods, not by its own building: coffee at
    /// level 2 gives 12, meat at level 3 gives 18.
    /// </summary>
    [Fact]
    public void ALineEarnsForFoodByTheLevelOfTheMachineOfTheOrder()
    {
        var lines = new LinesFixture();
        lines.Building(17);
        lines.Building(ConstMgr.GoodsTypeMachineDict[GoodsType.Coffee], 2);
        lines.Building(ConstMgr.GoodsTypeMachineDict[GoodsType.Meat], 3);
        var road = lines.Open(6);
        var info = road.curInfo!;
        var eater = (StudentFood)info.CreateBornStudent(road)!;

        // Put at the service point by hand, because GetEarnMoney reads the order of learnStu and
        // no walking is needed for that.
        info.learnStu = eater;
        eater.needGoodsType = GoodsType.Coffee;
        Assert.Equal(12, info.GetEarnMoney());
        eater.needGoodsType = GoodsType.Meat;
        Assert.Equal(18, info.GetEarnMoney());
        // No machine was put up for this order, so it earns the base 1, as a line without its
        // building does.
        eater.needGoodsType = GoodsType.Drink;
        Assert.Equal(1, info.GetEarnMoney());
    }
}
