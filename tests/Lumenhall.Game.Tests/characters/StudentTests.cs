/*
 * Takes students through spawning, ordering, eating and paying on lines opened one by one through
 * LinesFixture. The spawn tests drive BornMgr with Tick, while the others create a student from
 * the line's info and step frames with LinesFixture.Until until it reaches a state. Outcomes are
 * read from the messages the fixture recorded, the lines' uncollected bills and the shelves'
 * goods. The last test needs no lines and checks the student prefabs themselves.
 */
using System.Numerics;
using Lumenhall.Engine;
using Lumenhall.Game.Tests.campus;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

public class StudentTests
{
    /// <summary>
    /// Each value but Nothing sets one condition that must stop the spawning on its own.
    /// </summary>
    public enum Hold
    {
        Nothing,
        TrainAway,
        SceneLoading,
        InTheMine,
    }

    [Theory]
    [InlineData(Hold.Nothing, 3)]
    [InlineData(Hold.TrainAway, 0)]
    [InlineData(Hold.SceneLoading, 0)]
    [InlineData(Hold.InTheMine, 0)]
    public void OneStudentEvery1_2SecondsOverAllLinesOnlyWhileTheTrainStands(Hold hold, int expected)
    {
        var lines = new LinesFixture();
        lines.Open(1);
        lines.Open(3);
        switch (hold)
        {
            case Hold.TrainAway:
                lines.Train.curState = TrainState.Leaving;
                break;
            case Hold.SceneLoading:
                SceneMgr.Instance.isLoadingScene = true;
                break;
            case Hold.InTheMine:
                SceneMgr.Instance.curSceneType = MySceneType.Cave;
                break;
        }

        // At one student every 1.2 seconds, 3.7 seconds hold three spawns: at about 1.2, 2.4 and
        // 3.6.
        Tick(3.7f);

        var students = lines.Students();
        Assert.Equal(expected, students.Count);
        if (expected > 0)
        {
            // Round robin: the line that spawned longest ago goes first.
            Assert.Equal([1, 3, 1], students.Select(s => s.curRoadId));
            Assert.All(students, s => Assert.IsType<StudentBuyer>(s));
        }
    }

    /// <summary>Runs frames with the spawner ticking, as the boot component does.</summary>
    private static void Tick(float seconds)
    {
        // The end is in game time, which moves on with the frames stepped in the loop; the spawner
        // ticks before each of them.
        double end = Time.GameTime + seconds;
        while (Time.GameTime < end)
        {
            BornMgr.Instance.OnUpdate();
            LinesFixture.Frame();
        }
    }

    [Fact]
    public void NoStudentComesIn1_2SecondsAfterASceneLoadNorToAFullLine()
    {
        var lines = new LinesFixture();
        var road = lines.Open(2);
        Tick(0.5f);
        // Half a second has already counted towards the next student. The load must start the wait
        // afresh: nobody after 1.1 more seconds, one student after 1.3.
        Send.SendMsg(SendType.LoadSceneOk, SceneMgr.MainSceneIndex);
        Tick(1.1f);
        Assert.Empty(lines.Students());
        Tick(0.2f);
        Assert.Single(lines.Students());

        // The bath holds three in its queue and one at the bath.
        Tick(12f);
        // Twelve seconds would be enough for ten more students, so it is the full line that stops
        // at 3 + 1 = 4.
        Assert.Equal(4, lines.Students().Count);
        Assert.False(road.IsNeedBorn());
    }

    [Fact]
    public void TheCameraIsShownTheFirstStudentOncePerSave()
    {
        var lines = new LinesFixture();
        lines.Open(1);
        Tick(3f);
        Assert.Equal([BornMgr.firstStuFocusPos], lines.ArgsOf(SendType.AddFocusPos).Select(a => (Vector3)a[0]));
        Assert.True(LocalSave.GetBool(BornMgr.FOCUS_FIRST_STU, false));

        // A restart on the same save: no focus again.
        var again = new LinesFixture(restartOn: LocalSave.Store);
        // Runs on the store of the first fixture, where the flag is already set.
        again.Open(1);
        Tick(3f);
        Assert.Equal(0, again.Count(SendType.AddFocusPos));
        // Students did come, so the missing focus message is due to the saved flag and not to an
        // idle spawner.
        Assert.NotEmpty(again.Students());
    }

    /// <summary>
    /// Pairs an order with the icon expected in the bubble; null means that the bubble opens with
    /// no icon active.
    /// </summary>
    public static TheoryData<GoodsType, string?> Orders => new()
    {
        { GoodsType.Coffee, "Image_coffee" },
        { GoodsType.Meat, "Image_meat" },
        { GoodsType.Drink, null },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void AnEatersBubbleShowsOnlyTheIconOfItsOrder(GoodsType order, string? icon)
    {
        var lines = new LinesFixture();
        // With a single type on offer the eater's order is certain.
        LinesFixture.Hooks.OpenGoodsTypes = () => [order];
        var road = lines.Open(6);
        var eater = (StudentFood)road.curInfo!.CreateBornStudent(road)!;
        var bubble = eater.Owner.Find("Canvas")!;
        // The bubble stays hidden on the way and opens only when the eater stands at the reception
        // in the Learn state.
        Assert.False(bubble.ActiveSelf);

        Assert.True(LinesFixture.Until(() => eater.curState == StudentState.Learn, 10f));

        Assert.Equal(order, eater.needGoodsType);
        Assert.True(bubble.ActiveSelf);
        var shown = bubble.Find("root")!.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
        Assert.Equal(icon == null ? [] : [icon], shown);
    }

    [Fact]
    public void AnEaterOrdersMovesToASeatEatsFourSecondsAndPaysAtBothLines()
    {
        var lines = new LinesFixture();
        LinesFixture.Hooks.OpenGoodsTypes = () => [GoodsType.Coffee];
        lines.Building(17);
        // The level of 2 matters, because the 12 paid at the reception below depends on it.
        lines.Building(ConstMgr.GoodsTypeMachineDict[GoodsType.Coffee], 2);
        var table = lines.Building(18);
        var reception = lines.Open(6);
        var seat = lines.Open(10);
        var eater = (StudentFood)reception.curInfo!.CreateBornStudent(reception)!;
        Assert.True(LinesFixture.Until(() => eater.curState == StudentState.Learn, 10f));

        // Served at the reception: paid by the coffee machine's level, then off to the free seat.
        lines.Serve(6);
        Assert.Equal(12, reception.curInfo.UnCollectBill);
        Assert.True(LinesFixture.Until(() => seat.curInfo!.learnStuReady, 10f));
        Assert.Same(eater, seat.curInfo!.learnStu);
        // The eater has moved from one line to the other, so the reception is free for the next
        // student.
        Assert.Null(reception.curInfo.learnStu);
        Assert.Equal(StudentAnimState.Sit, eater.curAnimState);
        Assert.True(Vector3.Distance(eater.Transform.Position, seat.posFillTimeGo!.Transform.Position) < 1e-3f);

        // The player finds the seat by its order and brings the dish.
        var line = PlayerMgr.Instance.Hooks.NeedFoodRoad!([GoodsType.Meat, GoodsType.Coffee], 18);
        // The search takes a list of dishes and finds the seat because coffee is one of them; with
        // meat alone it finds nothing.
        Assert.Same(seat.curInfo, line);
        Assert.Null(PlayerMgr.Instance.Hooks.NeedFoodRoad!([GoodsType.Meat], 18));
        // Marks the order as taken care of before the dish arrives, so that the same search no
        // longer returns this seat.
        line!.MarkFoodServed();
        Assert.Null(PlayerMgr.Instance.Hooks.NeedFoodRoad!([GoodsType.Coffee], 18));
        // The arrival message, with the seat's line id 10, is what starts the meal; marking the
        // line did not.
        Send.SendMsg(SendType.RoadFoodArriveEadge, LinesFixture.Item(GoodsType.Coffee, null), 10);
        Assert.True(eater.isStartLearn);
        Assert.Equal(1, lines.Count(SendType.StuBeginEat));
        Assert.False(eater.Owner.Find("Canvas")!.ActiveSelf);

        Assert.True(LinesFixture.Until(() => lines.Count(SendType.StuEatOk) > 0, 5f));
        // Eating ends on a frame, so the time may run over the interval by up to 0.05 seconds but
        // never fall short of it.
        Assert.InRange(Time.Seconds - eater.learnStartTime, StudentFood.LearnInterval, StudentFood.LearnInterval + 0.05f);
        // The seat earns its own 6, apart from the 12 booked at the reception.
        Assert.Equal(6, seat.curInfo.UnCollectBill);
        Assert.Equal([ConstMgr.RoadSeatIndexDict[10]], table.ClearedSeats);
        Assert.Equal(StudentState.Leave, eater.curState);
        Assert.Contains(eater, seat.curInfo.leaveStuList);
        Assert.True(LinesFixture.Until(() => !eater.Owner.ActiveSelf, 10f));
    }

    [Fact]
    public void ADrinkerTakesFromItsOwnShelfOnlyOnceAtTheServicePoint()
    {
        var lines = new LinesFixture();
        var own = lines.Building(13);
        var other = lines.Building(14);
        own.Stock(1, GoodsType.Drink);
        other.Stock(1, GoodsType.Drink);
        var road = lines.Open(5);
        var drinker = (StudentDrinker)road.curInfo!.CreateBornStudent(road)!;

        // Another line's shelf trigger is ignored; its own shelf is remembered while walking.
        drinker.OnTriggerEnter(ShelfTrigger(other));
        Assert.Null(drinker.curSaleShelf);
        drinker.OnTriggerEnter(ShelfTrigger(own));
        Assert.NotNull(drinker.curSaleShelf);
        // Touching the shelf only remembers it; the drink is still there until the drinker reaches
        // the service point.
        Assert.Single(own.Goods);

        Assert.True(LinesFixture.Until(() => drinker.curState == StudentState.Leave, 10f));
        Assert.NotNull(drinker.curTakeGoods);
        Assert.Empty(own.Goods);
        // The other line's shelf keeps its drink, although its trigger was touched first.
        Assert.Single(other.Goods);
        Assert.Equal(6, road.curInfo.UnCollectBill);
    }

    /// <summary>
    /// Returns the shelf's trigger, making it on the first call only, so that repeated calls do not
    /// pile up colliders under the shelf.
    /// </summary>
    private static Collider ShelfTrigger(TestShelf shelf)
    {
        var existing = shelf.Owner.Find("ShelfTrigger");
        if (existing != null)
        {
            return existing.GetComponent<Collider>()!;
        }

        var go = new SceneObject("ShelfTrigger", shelf.Owner) { Tag = StudentDrinker.ShelfTriggerTag };
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    [Fact]
    public void EveryStudentTemplateHasTheModelHandAndOrderBubbleTheStudentsUse()
    {
        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var names = RefRoad.cacheMap.Values.SelectMany(r => r.StudentList).Distinct().ToList();
        // An empty table would let the loop below pass without checking a single template.
        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            var t = LocalAssetMgr.Instance.Load_Prefab(RoadMgr.CustomerPrefabDir + name);
            // The name is passed as the message, so a failure tells which template lacks the part.
            Assert.True(t != null, name);
            var go = t!.Instantiate();
            Assert.True(go.Find("Model/hips/spine/head") != null, name);
            // Searched at any depth, while the head and the icons must sit at exact paths.
            Assert.True(go.FindDeep("handPos") != null, name);
            Assert.True(go.Find("Canvas/root/Image_coffee") != null && go.Find("Canvas/root/Image_meat") != null, name);
            Assert.NotNull(go.GetComponent<NavAgent>());
            Assert.Equal("Student", go.Tag);
        }

        Assert.NotNull(LocalAssetMgr.Instance.Load_Prefab(ConstMgr.MoneyPrefab));
    }
}
