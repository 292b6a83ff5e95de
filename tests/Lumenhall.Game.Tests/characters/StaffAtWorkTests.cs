/*
 * Boots the game through StaffFixture, steps frames until goods have moved between trays,
 * counters, seats and hands, and then counts them. Campus writes hires and stock into the save
 * before the boot, and tests that need another save call the fixture's factories directly. The
 * static lookups ask the manager singletons anew on each use, so they work only once a fixture has
 * been built. Tests in which the staff must manage alone first place the player at one fixed point
 * away from the work.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

/// <summary>The machines' cycles and the staff at work, on the late-game campus.</summary>
public sealed class StaffAtWorkTests : IDisposable
{
    private const int CoffeeMachine = 33;
    private const int CoffeeTray = 16;
    private const int CoffeeCounter = 35;
    /// <summary>
    /// An id of LayPosMgr, whereas the three above are building ids.
    /// </summary>
    private const int CoffeeSpot = 30;
    /// <summary>
    /// A goods id, as it appears in the tray's saved list.
    /// </summary>
    private const int CoffeeBag = 18;

    /// <summary>
    /// Stays null until a test boots a campus, hence the null check in Dispose.
    /// </summary>
    private StaffFixture? _campus;

    public void Dispose() => _campus?.Dispose();

    /// <summary>The late-game campus with only the listed hires at work and what is on the trays
    /// and counters set.</summary>
    private void Campus(int[] staff, int trayBags = 0, int counterCoffees = 0)
    {
        // The callback runs on the finished late-game save but before the game starts, so the
        // managers load these values as if they had been saved.
        _campus = StaffFixture.LateGame(store =>
        {
            foreach (var w in RefWorker.cacheMap.Values)
            {
                // Each worker in the table is written, since the late-game save has every hire
                // made; those not listed must be set back to 0.
                store.SetInt(WorkerInfo.WORKER_STATE + w.WorkerID, staff.Contains(w.WorkerID) ? 2 : 0);
            }

            // The lists are written even when the count is 0, so that no stock from the late-game
            // save gets into the tests' sums.
            store.SetString(BuildingInfo.GoodsIdListKeyPrefix + CoffeeTray, Ids(CoffeeBag, trayBags));
            store.SetString(BuildingInfo.GoodsIdListKeyPrefix + CoffeeCounter, Ids(19, counterCoffees));
            store.SetString(BuildingInfo.GoodsIdListKeyPrefix + 32, Ids(20, 0));
            store.SetString(BuildingInfo.GoodsIdListKeyPrefix + 44, Ids(21, 0));
        });
    }

    /// <summary>
    /// Builds the saved form of a goods list: Ids(19, 3) gives {"target":[19,19,19]}, and a count
    /// of 0 gives an empty list.
    /// </summary>
    private static string Ids(int id, int n) => "{\"target\":[" + string.Join(",", Enumerable.Repeat(id, n)) + "]}";

    private static BuildingCoffeeMachine Machine => (BuildingCoffeeMachine)BuildingMgr.Instance.GetBuilding(CoffeeMachine)!;

    private static BuildingInfo Info(int id) => BuildingMgr.Instance.GetBuildingInfo(id)!;

    private static LayPos Spot => LayPosMgr.Instance.GetLayPos(CoffeeSpot)!;

    /// <summary>
    /// The condition returns false each time, so Until runs for the full time and serves as a
    /// per-frame hook. The player is put back once more than 0.1 m off the point, as the squared
    /// limit is 0.01.
    /// </summary>
    private void StandOn(Vector3 at, float seconds) =>
        _campus!.Until(() =>
        {
            if (Vector3.DistanceSquared(Player.Instance.Transform.Position, at) > 0.01f)
            {
                Player.Instance.PlaceAt(at);
            }

            return false;
        }, seconds);

    [Fact]
    public void Three_bags_in_the_tray_brew_three_coffees_and_then_the_spot_stays_hidden()
    {
        Campus(staff: [], trayBags: 3);
        _campus!.Seconds(0.5f);
        Assert.True(Spot.Owner.ActiveSelf);

        StandOn(Spot.Transform.Position, 12f);

        Assert.Equal(3, Machine.MadeCount);
        Assert.Empty(Info(CoffeeTray).goodsIdList);
        Assert.Equal([19, 19, 19], Info(CoffeeCounter).goodsIdList);
        // With the tray empty there is nothing left to brew, so the spot where the player operates
        // the machine goes away.
        Assert.False(Spot.Owner.ActiveSelf);
        Assert.Equal(CoffeeAnimState.Idle, Machine.curAnimState);
        Assert.Empty(StaffFixture.Errors());
    }

    [Fact]
    public void Leaving_the_spot_at_half_time_puts_the_bag_back_on_the_tray_and_the_machine_rests()
    {
        Campus(staff: [], trayBags: 2);
        _campus!.Seconds(0.5f);
        var at = Spot.Transform.Position;
        Player.Instance.PlaceAt(at);
        // The machine takes its bag when work starts, so one of the two is left in the tray during
        // the brew.
        Assert.True(_campus.Until(() => Machine.curAnimState == CoffeeAnimState.Work, 3f));
        Assert.Single(Info(CoffeeTray).goodsIdList);
        Assert.True(Machine.steamGo!.ActiveInHierarchy);

        Player.Instance.PlaceAt(at + new Vector3(4f, 0f, 0f));
        _campus.Seconds(1f);

        Assert.Equal([CoffeeBag, CoffeeBag], Info(CoffeeTray).goodsIdList);
        // The saved ids and the goods objects are separate lists and must agree after the bag's
        // return.
        Assert.Equal(2, Info(CoffeeTray).goodsList.Count);
        Assert.Equal(0, Machine.MadeCount);
        Assert.Empty(Info(CoffeeCounter).goodsIdList);
        Assert.Equal(CoffeeAnimState.Idle, Machine.curAnimState);
        Assert.False(Machine.steamGo!.ActiveInHierarchy);
    }

    [Fact]
    public void The_cook_brews_what_the_kitchen_hand_brings_without_the_player()
    {
        // Cook (7) and kitchen hand (8): bags go from the coffee bag shelf to the tray, and coffees
        // come out on the counter.
        Campus(staff: [7, 8]);
        Player.Instance.PlaceAt(new Vector3(-30f, 0f, -2f));

        // The tray starts empty, so two coffees need two bags carried over by the kitchen hand;
        // the message shows which half of the chain stalled.
        Assert.True(_campus!.Until(() => Info(CoffeeCounter).goodsIdList.Count >= 2, 90f),
            $"tray {Info(CoffeeTray).goodsIdList.Count}, made {Machine.MadeCount}");
        Assert.IsType<WorkerCook>(WorkerMgr.Instance.FindWorker(7));
        Assert.Empty(StaffFixture.Errors());
    }

    [Fact]
    public void Every_dish_made_ends_on_a_counter_a_plate_or_in_the_waiters_hands_and_seated_students_are_fed()
    {
        // The whole food court at work: dishes are neither lost nor made up on the way.
        Campus(staff: [6, 7, 8, 9]);
        int served = 0;
        int fed = 0;
        // Counts dishes that reached a seat; a dish still in the waiter's hands is counted through
        // HeldCount below.
        Send.RegisterMsg(SendType.RoadFoodArriveEadge, _ => served++);
        Send.RegisterMsg(SendType.StuEatOk, _ => fed++);
        Player.Instance.PlaceAt(new Vector3(-30f, 0f, -2f));

        _campus!.Seconds(150f);

        var waiter = (WorkerCarrierDish)WorkerMgr.Instance.FindWorker(9)!;
        // Summed over all operating machines, since the waiter carries the dishes of both
        // counters.
        int made = BuildingMgr.Instance.buildingList.OfType<BuildingOperMachine>().Sum(m => m.MadeCount);
        int onCounters = Info(CoffeeCounter).goodsIdList.Count + Info(44).goodsIdList.Count;
        // Without this check the balance below would also hold for a food court that made nothing,
        // as 0 = 0.
        Assert.True(served > 0 && fed > 0, $"made {made}, served {served}, fed {fed}");
        // The balance works because Campus emptied both counters before the boot, so whatever lies
        // there was made during the run.
        Assert.Equal(made, onCounters + served + waiter.HeldCount);
        Assert.Empty(StaffFixture.Errors());
    }

    [Fact]
    public void A_dish_whose_student_was_served_meanwhile_goes_back_onto_its_counter()
    {
        Campus(staff: [6, 9], counterCoffees: 6);
        var waiter = (WorkerCarrierDish)WorkerMgr.Instance.FindWorker(9)!;
        Player.Instance.PlaceAt(new Vector3(-30f, 0f, -2f));
        // Waits for the moment when the waiter is walking to a seat with a dish and has already
        // chosen the line; only then does the student's change of state hit a delivery under way.
        Assert.True(_campus!.Until(() => waiter.HeldCount > 0 && waiter.isMoving && !waiter.isToGet && waiter.curOperRoad != null, 120f));
        int before = Info(CoffeeCounter).goodsIdList.Count;
        int held = waiter.HeldCount;

        // Someone else brings the student's dish first.
        ((StudentFood)waiter.curOperRoad!.learnStu!).isGetFood = true;
        // The waiter has to notice the flag while walking and empty its hands without a delivery.
        Assert.True(_campus.Until(() => waiter.HeldCount == 0, 3f));

        Assert.Equal(before + held, Info(CoffeeCounter).goodsIdList.Count);
    }

    [Fact]
    public void Leaving_the_campus_with_dishes_in_hand_keeps_them_on_the_counter()
    {
        Campus(staff: [6, 9], counterCoffees: 6);
        var waiter = (WorkerCarrierDish)WorkerMgr.Instance.FindWorker(9)!;
        Player.Instance.PlaceAt(new Vector3(-30f, 0f, -2f));
        // A dish is in hand and the fetching is over, so the scene change catches goods that lie
        // on no counter.
        Assert.True(_campus!.Until(() => waiter.HeldCount > 0 && !waiter.isToGet, 120f));
        int total = Info(CoffeeCounter).goodsIdList.Count + waiter.HeldCount;

        SceneMgr.Instance.ChangeScene(MySceneType.Cave);
        _campus.WaitLoaded();

        // The total was taken with the held dishes included, so it matches only if they were put
        // back when the scene was left.
        Assert.Equal(total, Info(CoffeeCounter).goodsIdList.Count);
    }

    [Fact]
    public void A_stack_that_refuses_the_goods_sends_the_carrier_home_with_them()
    {
        Campus(staff: [8]);
        var hand = (WorkerCarrierShelf2Stack)WorkerMgr.Instance.FindWorker(8)!;
        var bag = GoodsMgr.Instance.CreateByRef(RefGoods.GetRef(CoffeeBag)!, null, true)!;
        bag.SetInitData(RefGoods.GetRef(CoffeeBag)!, GoodsBelongState.Other);
        // Puts a bag straight into the worker's hand, which spares the walk to the shelf.
        Assert.True(hand.TakeGoods(bag));

        // Calls the hand-over step directly with a stack that refuses; no frame runs before the
        // checks, so they see the immediate result.
        hand.TimerThrowToStack(new RefusingStack());

        Assert.Equal(1, hand.HeldCount);
        Assert.True(hand.isMoveBack);
        Assert.True(hand.isMoving);
    }

    [Fact]
    public void A_washer_bathes_with_the_soap_in_the_bath_and_the_bath_line_earns()
    {
        Campus(staff: []);
        var bathLine = RoadMgr.Instance.GetRoadInfo(2)!;
        var bath = (BuildingBathSale)BuildingMgr.Instance.GetBuilding(3)!;
        int bill = bathLine.UnCollectBill;
        var soap = RefGoods.GetRef(13)!;
        // Three pieces of soap go in, and the count of 0 at the end shows that all of them are
        // used up by the time the line has earned.
        for (int i = 0; i < 3; i++)
        {
            var g = GoodsMgr.Instance.CreateByRef(soap, null, true)!;
            g.SetInitData(soap, GoodsBelongState.Other);
            Assert.True(bath.TakeGoods(g));
        }

        // The effect object marks the start of the bath; the bill is expected only after that,
        // within 8 seconds.
        Assert.True(_campus!.Until(() => bath.bathPsGo!.ActiveInHierarchy, 60f));
        Assert.True(_campus.Until(() => bathLine.UnCollectBill > bill, 8f));
        Assert.Equal(0, bath.curInfo!.GoodsDictCount);
        Assert.False(bath.bathPsGo!.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_dish_on_a_seat_replaces_the_first_with_one_error()
    {
        Campus(staff: []);
        var table = (BuildingFoodChair)BuildingMgr.Instance.GetBuilding(18)!;
        var coffee = RefGoods.GetRef(19)!;
        var first = GoodsMgr.Instance.CreateByRef(coffee, null, true)!;
        var second = GoodsMgr.Instance.CreateByRef(coffee, null, true)!;
        first.SetInitData(coffee, GoodsBelongState.Other);
        second.SetInitData(coffee, GoodsBelongState.Other);

        table.AddFood(first, 0);
        table.AddFood(second, 0);
        _campus!.Seconds(0.5f);

        // Exactly one error may name the seat, so the replacement is reported once and not again
        // in the later frames.
        Assert.Single(StaffFixture.Errors(), e => e.Text.Contains("seatIndex=0", StringComparison.Ordinal));
        Assert.False(first.Owner.ActiveSelf);
        Assert.Same(second, table.seatGoodsDict[0]);
        // The new dish hangs under the seat's food position, while the first one has been switched
        // off.
        Assert.Same(table.foodPosTfList[0].Owner, second.Owner.Parent);
        table.EatFoodOk(0);
        Assert.Empty(table.seatGoodsDict);
        Assert.False(second.Owner.ActiveSelf);
    }

    [Fact]
    public void The_shop_assistant_serves_the_sale_lines_without_the_player()
    {
        // Boots directly instead of through Campus because this test needs stock on the sale
        // shelves 5 and 11, which Campus does not set.
        _campus = StaffFixture.LateGame(store =>
        {
            foreach (var w in RefWorker.cacheMap.Values)
            {
                store.SetInt(WorkerInfo.WORKER_STATE + w.WorkerID, w.WorkerID == 4 ? 2 : 0);
            }

            store.SetInt(BuildingInfo.GoodsCntKeyPrefix + 5, 5);
            store.SetInt(BuildingInfo.GoodsCntKeyPrefix + 11, 5);
        });
        var lines = new[] { RoadMgr.Instance.GetRoadInfo(3)!, RoadMgr.Instance.GetRoadInfo(4)! };
        // The save may already hold uncollected bills, so only the rise is judged.
        int before = lines.Sum(l => l.UnCollectBill);
        Player.Instance.PlaceAt(new Vector3(-30f, 0f, -2f));

        var saler = (WorkerSaler)WorkerMgr.Instance.FindWorker(4)!;
        Assert.True(_campus.Until(() => lines.Sum(l => l.UnCollectBill) >= before + 24, 90f),
            $"bills {before} -> {lines.Sum(l => l.UnCollectBill)}, saler at {saler.Transform.Position} spot {saler.curLayPos?.curId} moving {saler.isMoving}, ready {lines[0].learnStuReady}/{lines[1].learnStuReady}, queues {lines[0].waitStuList.Count}/{lines[1].waitStuList.Count}, shelf {BuildingMgr.Instance.GetBuildingInfo(5)!.GoodsDictCount}");
        Assert.IsType<WorkerSaler>(WorkerMgr.Instance.FindWorker(4));
    }

    [Fact]
    public void The_waiter_does_nothing_until_both_counters_stand()
    {
        // At task 43 the coffee corner stands but not the grill: coffees wait on their counter and
        // seated students wait for them, yet a waiter hired early serves nobody.
        _campus = StaffFixture.AtTask(43, change: s =>
        {
            s.SetInt(WorkerInfo.WORKER_STATE + 9, 2);
            s.SetString(BuildingInfo.GoodsIdListKeyPrefix + CoffeeCounter, Ids(19, 6));
        });
        // Confirms the setup: the second counter is missing at this task.
        Assert.Null(BuildingMgr.Instance.GetBuilding(44));
        var waiter = (WorkerCarrierDish)WorkerMgr.Instance.FindWorker(9)!;
        var reception = LayPosMgr.Instance.GetLayPos(32)!.Transform.Position;
        int most = 0;
        bool someoneSeated = false;
        // Used as a per-frame sampler that should run out its 60 seconds. It stops early only if
        // the waiter picks a building to work at, and the check for null below then fails.
        _campus.Until(() =>
        {
            // The player takes the orders, so students sit down and wait for their coffee.
            if (Vector3.DistanceSquared(Player.Instance.Transform.Position, reception) > 0.01f)
            {
                Player.Instance.PlaceAt(reception);
            }

            // Keeps the highest count, so a dish picked up and put back between two checks of the
            // end state would still show.
            most = Math.Max(most, waiter.HeldCount);
            // Remembers that a student was waiting for coffee at some time, which proves that the
            // waiter had work to refuse.
            someoneSeated |= RoadMgr.Instance.GetNeedFoodRoad([GoodsType.Coffee], 0) != null;
            return waiter.curOperBuilding != null;
        }, 60f);

        Assert.True(someoneSeated);
        Assert.Null(waiter.curOperBuilding);
        Assert.Equal(0, most);
        Assert.Equal(6, Info(CoffeeCounter).goodsIdList.Count);
    }

    /// <summary>
    /// Lists the bag's type as welcome but refuses the bag itself, so the refusal comes at the
    /// hand-over and not from a mismatch of types.
    /// </summary>
    private sealed class RefusingStack : IPlayerStackShelf
    {
        public IReadOnlyList<GoodsType> StackGoodsTypeList => [GoodsType.CoffeeBag];

        public bool TakeStackGoods(Goods goods) => false;
    }
}
