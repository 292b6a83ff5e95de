/*
 * Checks the crusher from thrown pieces to goods on the ore stacks, and the saving of its counts.
 * Boot starts a headless game at a task with the named buildings, and each test disposes it.
 * Pieces are counted per mine and kind; four of a kind make one product, announced by
 * OreCrusherOk. The product goes straight to its mine's stack when there is no belt or no free
 * plate, and otherwise rides a plate first. Belt builds a small belt by hand, so rides can be
 * tested on the campus.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.mine.MachinesFixture;

namespace Lumenhall.Game.Tests.mine;

public sealed class CrusherTests
{
    /// <summary>
    /// Each case gives the pieces thrown in and the goods expected, in order. Counts are chosen
    /// around the four that a product takes, so seven show a remainder and eight give exactly two.
    /// </summary>
    public static TheoryData<(int Mine, OreRoughType Type, int Count)[], (int Mine, GoodsType Goods)[]> Orders => new()
    {
        // Seven iron make one ore and leave three.
        { [(1, OreRoughType.Iron, 7)], [(1, GoodsType.OreIron)] },
        // Gems before metals within a mine.
        { [(1, OreRoughType.Iron, 4), (1, OreRoughType.BlackGemRed, 4)], [(1, GoodsType.GemRed), (1, GoodsType.OreIron)] },
        // Mine 1 before mine 2, whatever the kinds.
        {
            [(2, OreRoughType.BlackGemRed, 8), (1, OreRoughType.Copper, 8)],
            [(1, GoodsType.OreCopper), (1, GoodsType.OreCopper), (2, GoodsType.GemRed), (2, GoodsType.GemRed)]
        },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void One_product_every_three_seconds_mine_1_first_and_the_last_kinds_first(
        (int Mine, OreRoughType Type, int Count)[] thrown, (int Mine, GoodsType Goods)[] expected)
    {
        using var game = Boot(46, [OreStack1, OreStack2]);
        var crusher = CrusherMachineMgr.Instance;
        foreach (var (mine, type, count) in thrown)
        {
            for (int i = 0; i < count; i++)
            {
                crusher.TakeRough(mine, type);
            }
        }

        var made = new List<(int, GoodsType)>();
        var times = new List<float>();
        // The message carries the rough kind, which the dictionary turns into the good it becomes,
        // such as BlackGemRed into GemRed.
        Send.On<int, OreRoughType>(this, SendType.OreCrusherOk, (mine, rough) =>
        {
            made.Add((mine, MineMgr.RoughType2GoodsTypeDict[rough]));
            times.Add(Time.Seconds);
        });
        // The spare 3.5 s leave room for one product too many. With one expected the wait is 6.5
        // s, so a second made from the three left-over irons would show.
        game.Seconds((expected.Length * 3f) + 3.5f);
        Send.UnsubscribeAll(this);

        Assert.Equal(expected, made);
        for (int i = 1; i < times.Count; i++)
        {
            // Products come on a frame, so the gap may be slightly more than three seconds.
            Assert.InRange(times[i] - times[i - 1], 2.99f, 3.05f);
        }

        // Delivered at once (no belt on the campus) to the ore stack of the product's mine.
        Assert.Equal(expected.Where(e => e.Mine == 1).Select(e => e.Goods), StackTypes(OreStack1));
        Assert.Equal(expected.Where(e => e.Mine == 2).Select(e => e.Goods), StackTypes(OreStack2));
        // For seven irons and one product, 7 - 4 = 3 pieces must still be counted over both mines.
        int left = thrown.Sum(t => t.Count) - (4 * expected.Length);
        Assert.Equal(left, crusher.roughTypeCntDict1.Values.Sum() + crusher.roughTypeCntDict2.Values.Sum());
    }

    [Fact]
    public void Counts_are_saved_per_mine_and_kind_and_read_again_at_the_next_start()
    {
        using (var game = Boot(46, []))
        {
            CrusherMachineMgr.Instance.TakeRough(2, OreRoughType.WhiteGemBlue);
            CrusherMachineMgr.Instance.TakeRough(1, OreRoughType.Iron);
            // The keys are written out in full because they are the save format: a changed key
            // would lose the counts in existing saves.
            Assert.Equal(1, LocalSave.GetInt("ORE_ROUGH_CNT_2_WhiteGemBlue", 0));
            Assert.Equal(1, LocalSave.GetInt("ORE_ROUGH_CNT_1_Iron", 0));
        }

        // The callback fills the save during boot, before the crusher reads it. A sound count is
        // taken as it is; a negative one becomes zero and is logged with its key.
        using var again = Boot(46, [], () =>
        {
            LocalSave.SetInt("ORE_ROUGH_CNT_1_Gold", 3);
            LocalSave.SetInt("ORE_ROUGH_CNT_2_Copper", -2);
        });
        Assert.Equal(3, CrusherMachineMgr.Instance.roughTypeCntDict1[OreRoughType.Gold]);
        Assert.Equal(0, CrusherMachineMgr.Instance.roughTypeCntDict2[OreRoughType.Copper]);
        Assert.True(Log.Contains("ORE_ROUGH_CNT_2_Copper", LogLevel.Error));
    }

    [Fact]
    public void Pieces_left_in_the_box_are_credited_to_the_mine_being_left_and_collection_pieces_not_at_all()
    {
        using var game = Boot(46, []);
        // The hook is called directly, which tests the crediting without a ride out of the mine.
        var credit = PlayerMgr.Instance.Hooks.CreditRoughToCrusher!;
        credit(2, FakeOre.Make(OreRoughType.Silver));
        credit(2, FakeOre.Make(OreRoughType.Collection));

        Assert.Equal(1, CrusherMachineMgr.Instance.roughTypeCntDict2[OreRoughType.Silver]);
        // The collection kind has an entry in the dictionary, but its count stays zero: those
        // pieces are not crushed.
        Assert.Equal(0, CrusherMachineMgr.Instance.roughTypeCntDict2[OreRoughType.Collection]);
        Assert.Equal(0, CrusherMachineMgr.Instance.roughTypeCntDict1.Values.Sum());
    }

    [Fact]
    public void A_product_no_stack_takes_is_recycled_and_logged_not_left_in_the_world()
    {
        // No stack is built here, so the product has nowhere to go.
        using var game = Boot(46, []);
        var r = RefGoods.GetRef(GoodsId(GoodsType.Soap))!;
        var soap = GoodsMgr.Instance.CreateByRef(r, null, true)!;
        soap.SetInitData(r, GoodsBelongState.Other);

        CrusherMachineMgr.Instance.OreTpOk(soap);

        Assert.False(soap.Owner.ActiveSelf);
        // Being inactive is not enough: its parent must be the pool, so that it can be used again.
        Assert.Same(ObjectPool.Instance.PoolTrans.Owner, soap.Owner.Parent);
        Assert.True(Log.Contains("no stack of mine", LogLevel.Error));
    }

    /// <summary>A belt of <paramref name="plates"/> plates, adopted by the crusher.</summary>
    private static SceneObject Belt(int plates)
    {
        // The names and nesting matter, because the crusher finds its parts by them: plates tp1,
        // tp2 and so on under tps, each with a pos child, and posStart and posEnd beside tps.
        var root = new SceneObject("tpRoot");
        var tps = new SceneObject("tps", root);
        for (int i = 0; i < plates; i++)
        {
            _ = new SceneObject("pos", new SceneObject("tp" + (i + 1), tps));
        }

        // Start and end lie 2 m apart, so a ride of one second passes x = 1 at its half. They are
        // placed before SetMachine hands the finished belt over.
        new SceneObject("posStart", root).Transform.Position = new Vector3(0f, 0f, 0f);
        new SceneObject("posEnd", root).Transform.Position = new Vector3(2f, 0f, 0f);
        CrusherMachineMgr.Instance.SetMachine(root, new SceneObject("crusher").AddComponent<BuildingCrusherMachine>());
        return root;
    }

    [Fact]
    public void A_product_rides_its_plate_for_a_second_and_with_no_free_plate_is_delivered_at_once()
    {
        using var game = Boot(46, [OreStack1]);
        var belt = Belt(plates: 1);
        var plate = belt.Find("tps/tp1")!;
        Assert.False(plate.ActiveSelf);
        var crusher = CrusherMachineMgr.Instance;

        // The iron takes the only plate and is not on the stack yet.
        crusher.RoughCrusherOk(1, OreRoughType.Iron);
        Assert.True(plate.ActiveSelf);
        Assert.Empty(Info(OreStack1).goodsIdList);
        // The copper finds no free plate and goes straight to the stack, so it arrives before the
        // iron that was made first.
        crusher.RoughCrusherOk(1, OreRoughType.Copper);
        Assert.True(Log.Contains("粉碎机，tpGo传输板不够用", LogLevel.Error));
        Assert.Equal([GoodsType.OreCopper], StackTypes(OreStack1));

        game.Seconds(0.5f);
        Assert.Equal(1f, plate.Transform.Position.X, 1);
        // 0.5 + 0.6 = 1.1 s, just past the end of the ride.
        game.Seconds(0.6f);
        Assert.Equal([GoodsType.OreCopper, GoodsType.OreIron], StackTypes(OreStack1));
        Assert.Empty(crusher.tpGoodsDict);
    }

    [Fact]
    public void Releasing_the_belt_delivers_what_still_rides_at_once()
    {
        using var game = Boot(46, [OreStack1]);
        var belt = Belt(plates: 3);
        CrusherMachineMgr.Instance.RoughCrusherOk(1, OreRoughType.Gold);
        // Well inside the one-second ride, so the gold is still on its plate when the belt is
        // released.
        game.Seconds(0.3f);

        CrusherMachineMgr.Instance.ClearTpRoot();

        Assert.Equal([GoodsType.OreGold], StackTypes(OreStack1));
        Assert.True(Log.Contains("粉碎机，矿石直接传输到位"));
        Assert.False(belt.Find("tps/tp1")!.ActiveSelf);
        // Runs past the moment the ride would have ended: the good must not be delivered a second
        // time.
        game.Seconds(1f);
        Assert.Single(Info(OreStack1).goodsIdList);
    }

    [Fact]
    public void In_the_mine_the_player_feeds_the_crusher_one_piece_every_012_s_last_picked_first()
    {
        using var game = Boot(49, [MineLift, Crusher]);
        EnterMine(game);
        // The player can feed the crusher only after leaving the lift, so the test waits for that
        // first.
        game.Until(() => !Player.Instance.IsInMineTp, "the lift to set the player down", 5f);
        var building = Assert.IsType<BuildingCrusherMachine>(BuildingMgr.Instance.GetBuilding(Crusher));
        Assert.NotNull(CrusherMachineMgr.Instance.tpRootGo);
        var player = Player.Instance;
        // ToList makes each piece once. Without it every pass over the sequence would make new
        // ones, and the Thrown check below would look at pieces that were never picked up.
        var pieces = new[] { OreRoughType.Iron, OreRoughType.Iron, OreRoughType.Copper }.Select(FakeOre.Make).ToList();
        foreach (var p in pieces)
        {
            Assert.True(player.PickUpOre(p));
        }

        var put = new List<(OreRoughType Type, float Time)>();
        Send.On<object>(this, SendType.PlayerPutRough, o => put.Add((((IPlayerOre)o).RoughType, Time.Seconds)));
        // Puts the player at floor height, 0.3 m from the middle of the place where pieces are put
        // in.
        Teleport(building.putCenter!.Transform.Position.WithY(0f) + new Vector3(0f, 0f, 0.3f));
        // Three pieces at 0.12 s apart fit well into half a second.
        game.Seconds(0.5f);
        Send.UnsubscribeAll(this);

        Assert.Equal([OreRoughType.Copper, OreRoughType.Iron, OreRoughType.Iron], put.Select(p => p.Type));
        // The upper bound allows for a piece leaving on the first frame after its 0.12 s.
        Assert.InRange(put[2].Time - put[1].Time, 0.11f, 0.15f);
        Assert.All(pieces, p => Assert.True(p.Thrown));
        Assert.Empty(player.OreRoughList);
        Assert.Null(player.CurCrusherMachine);
        // Neither kind reaches four, so no product uses up the counts.
        Assert.Equal(2, CrusherMachineMgr.Instance.roughTypeCntDict1[OreRoughType.Iron]);
        Assert.Equal(1, CrusherMachineMgr.Instance.roughTypeCntDict1[OreRoughType.Copper]);
        // The grit of each piece shows in turn, 0.75 s each, and stops after the last.
        Assert.True(building.IsCrushing);
        Assert.True(building.psRootGo!.ActiveSelf);
        // Three pieces show for 3 x 0.75 = 2.25 s in all. With the half second already run, this
        // reaches about 2.5 s, past the last of them.
        game.Seconds(2.0f);
        Assert.False(building.IsCrushing);
        Assert.False(building.psRootGo.ActiveSelf);
    }
}
