/*
 * Tests how the player picks up, stacks, hands over and loses goods. The probe classes stand on
 * the receiving side: they record what they are given, and the tests compare that with the
 * player's item list, type list, stack height, state and sent messages. Most tests build a
 * PlayerFixture, fill the hands with Carry, then either step frames so that triggers and flights
 * run, or send a message or call the player directly. Expected heights come from the items
 * themselves: Soap 0.12, Drink 0.3, Coffee 0.18.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

/// <summary>A sale shelf that sells one type and has a number of free slots.</summary>
public sealed class ProbeSaleShelf : Component, IPlayerSaleShelf
{
    public GoodsType Sells = GoodsType.Soap;
    public int FreeSlots = 10;
    /// <summary>
    /// Makes TakeGoods fail while IsCanTake still answers true, so the player can stand at a
    /// willing shelf without losing an item.
    /// </summary>
    public bool Refuse;
    public List<Goods> Taken = new();

    public IReadOnlyList<GoodsType> StackGoodsTypeList => [Sells];

    public GoodsType ShelfGoodsType => Sells;

    public bool IsCanTake(GoodsType type) => type == Sells && FreeSlots > 0;

    /// <summary>
    /// Checks neither type nor free slots; a caller has to ask IsCanTake first, or FreeSlots would
    /// drop below zero.
    /// </summary>
    public bool TakeGoods(Goods goods)
    {
        if (Refuse)
        {
            return false;
        }

        FreeSlots--;
        Taken.Add(goods);
        goods.Owner.SetParent(Owner, true);
        // Taken already includes this item, so the first flies to height 0.2 and the second to
        // 0.4.
        goods.FlyToTarget(new Vector3(0f, Taken.Count * 0.2f, 0f), Vector3.Zero, false);
        return true;
    }
}

/// <summary>
/// Accepts whatever it is handed, so choosing an item that matches Types is left to the player.
/// </summary>
public sealed class ProbeStack : IPlayerStackShelf
{
    public List<GoodsType> Types = new();
    public List<Goods> Taken = new();

    public IReadOnlyList<GoodsType> StackGoodsTypeList => Types;

    public bool TakeStackGoods(Goods goods)
    {
        Taken.Add(goods);
        return true;
    }
}

/// <summary>
/// Carries the record whose OpenBuildId tells the player which garbage can to look up.
/// </summary>
public sealed class ProbeGarbageSpot : ILayPosRecord
{
    public RefLayPos? LayPosRecord { get; set; }
}

public sealed class ProbeGarbageCan : IPlayerGarbageCan
{
    public List<Goods> Thrown = new();

    public void TakeGarbage(Goods goods) => Thrown.Add(goods);
}

public sealed class PlayerCarryTests
{
    /// <summary>
    /// The rows fit bases of 2 and 8 raised by the attribute as a percentage and then cut to a
    /// whole number: 2 × 1.49 = 2.98 gives 2, and 8 × 1.24 = 9.92 gives 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 8)]
    [InlineData(50, 50, 3, 12)]
    [InlineData(49, 24, 2, 9)]     // truncated, not rounded
    [InlineData(100, 200, 4, 24)]
    public void Capacities_follow_the_attribute_values(int stack, int basket, int takeCount, int basketCapacity)
    {
        var f = new PlayerFixture();
        f.Hooks.TechValue = t => t switch { TechType.PlayerStack => stack, TechType.BasketCapacity => basket, _ => 0 };

        Assert.Equal(takeCount, f.Player.GetTakeCount());
        Assert.Equal(basketCapacity, f.Player.GetBasketCapacity());

        int taken = 0;
        // Allows one attempt beyond the capacity, so a player that accepts too much ends at
        // takeCount + 1 and fails the assertion instead of looping without end.
        while (taken <= takeCount && f.Player.TakeGoods(PlayerFixture.Item(GoodsType.Soap)))
        {
            taken++;
        }

        Assert.Equal(takeCount, taken);
        Assert.False(f.Player.IsCanTake());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(7, false)]   // the chain stands at the task that opens carrying
    [InlineData(8, true)]    // and has passed it
    public void Carrying_opens_only_after_the_chain_has_passed_its_task(int completed, bool open)
    {
        // The reset has to come before the flags are written, and keepSave below makes the fixture
        // keep the world, so that the player is built against these flags.
        Lumenhall.Engine.Engine.Reset();
        for (int id = 1; id <= completed; id++)
        {
            LocalSave.SetBool("TaskComplete" + id, true);
        }

        var f = new PlayerFixture(carryingOpen: false, keepSave: true);

        Assert.Equal(open, f.Player.IsCanTake());
        // A refused take must also leave no trace: the list stays empty and the state stays None.
        Assert.Equal(open, f.Player.TakeGoods(PlayerFixture.Item(GoodsType.Soap)));
        Assert.Equal(open ? 1 : 0, f.Player.takeGoodsList.Count);
        Assert.Equal(open ? PlayerState.Take : PlayerState.None, f.Player.CurState);
    }

    [Fact]
    public void Taking_stacks_items_by_their_heights_and_shows_the_carrying_clips()
    {
        var f = new PlayerFixture();
        // At 50 the capacity is three, exactly what this test carries; Carry throws if an item is
        // refused.
        f.Hooks.TechValue = _ => 50;

        f.Carry(GoodsType.Soap, GoodsType.Drink, GoodsType.Coffee);

        var ys = f.Player.takeGoodsList.Select(g => g.Transform.LocalPosition.Y).ToArray();
        // Each item rests on the sum of the heights below it: 0, then 0.12, then 0.12 + 0.3 =
        // 0.42. Adding Coffee's 0.18 gives the total of 0.6 checked below.
        Assert.Equal(new[] { 0f, 0.12f, 0.42f }, ys, new FloatEq());
        Assert.All(f.Player.takeGoodsList, g => Assert.Same(f.Player.HandPos, g.Owner.Parent));
        Assert.Equal(0.6f, f.Player.CurTakeGoodsHeight, 4);
        Assert.Equal(new[] { GoodsType.Soap, GoodsType.Drink, GoodsType.Coffee }, f.Player.takeGoodsTypeList);
        Assert.Equal(new object[] { GoodsType.Soap, GoodsType.Drink, GoodsType.Coffee }, f.ArgsOf(SendType.PlayerTakeGoods).Select(a => a[0]));
        Assert.Equal(PlayerAnimState.CarryingIdle, f.Player.CurAnimState);
        // Messages from before the first take are dropped, so a weapon shown while the player is
        // being set up does not count.
        var sinceFirstTake = f.Sent.SkipWhile(s => s.Type != SendType.PlayerTakeGoods).Select(s => s.Type).ToList();
        Assert.DoesNotContain(SendType.PlayerShowWeapon, sinceFirstTake);
        Assert.Contains(SendType.PlayerHideWeapon, sinceFirstTake);

        PlayerFixture.Steer(Vector2.UnitY);
        Assert.Equal(PlayerAnimState.CarryingWalk, f.Player.CurAnimState);
    }

    /// <summary>
    /// The two queries look at opposite ends of the stack: with Soap below Drink, only Soap's id
    /// satisfies IsTakeGoods, while GetTakeTopGoods returns Drink.
    /// </summary>
    [Fact]
    public void IsTakeGoods_looks_at_the_bottom_item_and_the_top_is_the_last_taken()
    {
        var f = new PlayerFixture();
        f.Carry(GoodsType.Soap, GoodsType.Drink);
        int soap = RefGoods.GetRefByType(GoodsType.Soap)!.GoodsID;
        int drink = RefGoods.GetRefByType(GoodsType.Drink)!.GoodsID;

        Assert.True(f.Player.IsTakeGoods(soap));
        Assert.False(f.Player.IsTakeGoods(drink));
        Assert.Equal(drink, f.Player.GetTakeTopGoods()!.curId);
    }

    /// <summary>
    /// Builds a shelf whose tagged trigger box sits on a child object, so the player has to get
    /// from the collider it touches to the shelf on the parent. The box is 2 wide and centred on
    /// the given point; placed at the origin it surrounds a freshly built player, who needs no
    /// walking to enter it.
    /// </summary>
    private static ProbeSaleShelf ShelfAt(Vector3 at, GoodsType sells, int free)
    {
        var shelfGo = new SceneObject("Shelf");
        shelfGo.Transform.Position = at;
        var shelf = shelfGo.AddComponent<ProbeSaleShelf>();
        shelf.Sells = sells;
        shelf.FreeSlots = free;
        var trigger = new SceneObject("putTrigger", shelfGo) { Tag = PlayerTriggerTable.ShelfTriggerTag };
        var box = trigger.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        return shelf;
    }

    /// <summary>
    /// Soap lies between Drink and Coffee, so removing it must leave Drink at 0 and lower Coffee
    /// from 0.42 to 0.3. The total falls from 0.6 to 0.48.
    /// </summary>
    [Fact]
    public void A_shelf_takes_the_topmost_matching_item_and_the_items_above_close_the_gap()
    {
        var f = new PlayerFixture();
        f.Hooks.TechValue = _ => 50;
        f.Carry(GoodsType.Drink, GoodsType.Soap, GoodsType.Coffee);
        var drink = f.Player.takeGoodsList[0];
        var coffee = f.Player.takeGoodsList[2];

        var shelf = ShelfAt(Vector3.Zero, GoodsType.Soap, 5);
        PlayerFixture.Seconds(0.5f);

        Assert.Single(shelf.Taken);
        Assert.Equal(new[] { GoodsType.Drink, GoodsType.Coffee }, f.Player.takeGoodsTypeList);
        Assert.Equal(0f, drink.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.3f, coffee.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.48f, f.Player.CurTakeGoodsHeight, 4);
        Assert.Equal(new object[] { GoodsType.Soap }, f.ArgsOf(SendType.PlayerPutGoods).Select(a => a[0]));
        Assert.Equal(PlayerState.Take, f.Player.CurState);
    }

    /// <summary>
    /// Drink takes off while Soap is still under it, so its flight starts towards height 0.12. Soap
    /// then leaves in mid-flight, and the landing place has to follow down to 0.
    /// </summary>
    [Fact]
    public void An_item_still_flying_up_lands_in_the_lowered_place()
    {
        var f = new PlayerFixture();
        f.Hooks.TechValue = _ => 50;
        f.Carry(GoodsType.Soap);
        var shelf = ShelfAt(Vector3.Zero, GoodsType.Soap, 5);
        // Refusing keeps Soap in the hands while the player enters the trigger; otherwise it could
        // be gone before Drink is taken.
        shelf.Refuse = true;
        PlayerFixture.Frames(2);
        var drink = PlayerFixture.Item(GoodsType.Drink);
        drink.Transform.Position = new Vector3(3f, 0f, 0f);
        Assert.True(f.Player.TakeGoods(drink));
        // No frame passes between taking Drink and this line, so Drink is still in the air when
        // the shelf starts accepting.
        shelf.Refuse = false;

        PlayerFixture.Seconds(0.5f);

        Assert.Single(shelf.Taken);
        Assert.True(drink.isFlyReach);
        Assert.Equal(0f, drink.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Three items meet two free slots, so one is left over. The full shelf is dropped as
    /// CurSaleShelf, and new room alone does not bring it back; only leaving the trigger and
    /// entering again does.
    /// </summary>
    [Fact]
    public void One_tick_fills_the_shelf_then_the_player_forgets_it_until_entering_again()
    {
        var f = new PlayerFixture();
        f.Hooks.TechValue = _ => 100;
        f.Carry(GoodsType.Soap, GoodsType.Soap, GoodsType.Soap);
        var shelf = ShelfAt(Vector3.Zero, GoodsType.Soap, 2);

        PlayerFixture.Frames(3);
        Assert.Equal(2, shelf.Taken.Count);
        Assert.Null(f.Player.CurSaleShelf);

        // Room appears while the player stands still inside the trigger, and a whole second must
        // pass without a third item going over.
        shelf.FreeSlots = 5;
        PlayerFixture.Seconds(1f);
        Assert.Equal(2, shelf.Taken.Count);

        // Ten units away is well outside the box; the frames after each jump let the exit and the
        // new entry be noticed.
        f.Player.DirectMove(new Vector3(10f, 0f, 0f));
        PlayerFixture.Frames(3);
        f.Player.DirectMove(Vector3.Zero);
        PlayerFixture.Frames(3);
        Assert.Equal(3, shelf.Taken.Count);
        Assert.Equal(PlayerState.None, f.Player.CurState);
        Assert.Equal(PlayerAnimState.Idle, f.Player.CurAnimState);
        Assert.Empty(f.Player.takeGoodsList);
        Assert.Equal(0f, f.Player.CurTakeGoodsHeight, 4);
    }

    /// <summary>
    /// The shelf has room but sells Drink only, so the player carrying Soap must not even remember
    /// it as the current shelf.
    /// </summary>
    [Fact]
    public void A_shelf_of_another_type_is_not_taken_up()
    {
        var f = new PlayerFixture();
        f.Carry(GoodsType.Soap);
        var shelf = ShelfAt(Vector3.Zero, GoodsType.Drink, 5);

        PlayerFixture.Seconds(0.5f);

        Assert.Null(f.Player.CurSaleShelf);
        Assert.Empty(shelf.Taken);
    }

    [Fact]
    public void A_stack_takes_one_item_per_call_and_the_last_ends_carrying()
    {
        var f = new PlayerFixture();
        f.Carry(GoodsType.Iron, GoodsType.Soap);
        // Iron is the bottom item, so the stack has to be served from beneath Soap, not just from
        // the top.
        var stack = new ProbeStack { Types = { GoodsType.Iron } };

        Assert.True(f.Player.IsCanThrowToStack(stack.Types));
        f.Player.TimerThrowToStack(stack);
        // With the only Iron gone, this second call must do nothing; Soap is not accepted yet.
        f.Player.TimerThrowToStack(stack);

        Assert.Single(stack.Taken);
        Assert.Equal(new[] { GoodsType.Soap }, f.Player.takeGoodsTypeList);
        Assert.False(f.Player.IsCanThrowToStack(stack.Types));

        // Types is the very list the probe hands out, so adding to it widens what the stack
        // accepts at once.
        stack.Types.Add(GoodsType.Soap);
        f.Player.TimerThrowToStack(stack);
        Assert.Equal(PlayerState.None, f.Player.CurState);
        // Two items went over in three calls, so the call that found no match sent no message.
        Assert.Equal(2, f.Count(SendType.PlayerPutGoods));
    }

    /// <summary>
    /// The can takes Drink from the top although nothing asks for its type, and the height falls
    /// from 0.42 to 0.12. No PlayerPutGoods may be sent, unlike for shelves and stacks.
    /// </summary>
    [Fact]
    public void Garbage_takes_the_top_item_without_counting_it_as_put()
    {
        var f = new PlayerFixture();
        f.Carry(GoodsType.Soap, GoodsType.Drink);
        var can = new ProbeGarbageCan();
        // Only id 77 leads to a can; other ids give null, which the last part of the test uses.
        f.Hooks.GarbageCanById = id => id == 77 ? can : null;
        var spot = new ProbeGarbageSpot { LayPosRecord = new RefLayPos { OpenBuildId = 77 } };

        Send.SendMsg(SendType.LayPosFillIntervalGarbageOk, spot);

        Assert.Equal(GoodsType.Drink, can.Thrown.Single().refGoods!.Type);
        Assert.Equal(new[] { GoodsType.Soap }, f.Player.takeGoodsTypeList);
        Assert.Equal(0.12f, f.Player.CurTakeGoodsHeight, 4);
        Assert.Equal(0, f.Count(SendType.PlayerPutGoods));

        // For an id without a can the item has to stay in the hands and an error is logged.
        Send.SendMsg(SendType.LayPosFillIntervalGarbageOk, new ProbeGarbageSpot { LayPosRecord = new RefLayPos { OpenBuildId = 5 } });
        Assert.Single(f.Player.takeGoodsList);
        Assert.True(Log.Contains("no garbage can with id 5", LogLevel.Error));
    }

    [Fact]
    public void A_scene_change_recycles_what_is_carried()
    {
        var f = new PlayerFixture();
        f.Carry(GoodsType.Soap, GoodsType.Drink);
        var items = f.Player.takeGoodsList.ToList();

        // The scene message alone must empty the hands; no frame is stepped before the checks.
        Send.SendMsg(SendType.LoadScene, MySceneType.Main, f.Ground);

        Assert.Empty(f.Player.takeGoodsList);
        Assert.Empty(f.Player.takeGoodsTypeList);
        Assert.Equal(PlayerState.None, f.Player.CurState);
        Assert.Equal(0f, f.Player.CurTakeGoodsHeight);
        Assert.All(items, g => Assert.False(g.Owner.ActiveSelf));
        // The pool is counted by clone name, and one of the two carried items was Soap.
        Assert.Equal(1, ObjectPool.Instance.ParkedCount("soap(Clone)"));
        Assert.False(f.Player.Agent!.Enabled);
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Floats within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
