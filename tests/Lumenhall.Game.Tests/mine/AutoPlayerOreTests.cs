using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

/// <summary>The autoplayer in the ore yard, from a save standing at a task of the first mine: goods
/// off the ore stack and the furnace shelf, onto the hopper and the racks, metal for a build, and the
/// ride down for ore the stacks lack.</summary>
public sealed class AutoPlayerOreTests : IDisposable
{
    private const int OreIron = 1;
    private const int OreCopper = 2;
    private const int GemGreen = 9;

    private readonly List<string> _lines = new();
    private HeadlessGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>A save at the task with these goods on the first ore stack (bottom first) and the
    /// iron and copper held.</summary>
    private AutoPlayer At(int taskId, int untilTask, double minutes, int[] oreStack, int bars, Action<IPreferenceStore>? edit = null)
    {
        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var store = new MemoryPreferenceStore();
        ChainSave.WriteAt(store, taskId, ChainSave.StartCoins);
        store.SetInt(MaterialMgr.SaveKey(CurrencyType.Iron), bars);
        store.SetInt(MaterialMgr.SaveKey(CurrencyType.Copper), bars);
        store.SetString(BuildingInfo.GoodsIdListKeyPrefix + MachinesFixture.OreStack1, "{\"target\":[" + string.Join(",", oreStack) + "]}");
        edit?.Invoke(store);
        _game = HeadlessGame.Start(seed: 5, store: store);
        return new AutoPlayer(new AutoPlayOptions { UntilTaskId = untilTask, MaxMinutes = minutes, StuckMinutes = 2, Output = _lines.Add });
    }

    public static TheoryData<int, int, double, int[], int> Stages => new()
    {
        // Ore off the stack (iron on top of copper: the copper stays).
        { 54, 55, 2, [OreCopper, OreIron, OreIron], 0 },
        // Ore into the hopper, bars off the shelf, the racks, bars onto the iron rack.
        { 56, 60, 4, [OreIron, OreIron, OreIron], 0 },
        // A build that asks for iron with none held: ore, furnace, rack, then the spot.
        { 60, 61, 4, [OreIron, OreIron], 0 },
        // Copper bars for the copper rack from copper ore under a gem that has nowhere to go:
        // the gem stays, fresh copper ore comes from the mine.
        { 70, 71, 8, [OreCopper, GemGreen], 0 },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_autoplayer_works_the_ore_yard_with_the_stick_only(int task, int until, double minutes, int[] oreStack, int bars)
    {
        var result = At(task, until, minutes, oreStack, bars).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void With_the_ore_stack_empty_it_rides_down_drills_iron_feeds_the_crusher_and_takes_the_delivery()
    {
        var result = At(54, 55, 8, [], 0).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.Equal(MySceneType.Main, SceneMgr.Instance.CurSceneType);
        // The stack was empty: what is carried came up the chute from the crusher.
        Assert.True(AutoPlayerSight.CarriedOf(OreIron) >= 1, $"carrying {AutoPlayerSight.CarriedOf(OreIron)} iron ores\n" + string.Join("\n", _lines));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>The crusher makes copper before iron (the later kinds first): a player waiting in the
    /// stack's volume would take the copper, which has nowhere to go before the furnace, and with two
    /// hands never get the second iron ore.</summary>
    [Fact]
    public void It_waits_beside_the_ore_stack_until_the_crusher_has_dropped_iron_on_top()
    {
        var result = At(54, 55, 4, [], 0, store =>
        {
            store.SetInt(CrusherMachineMgr.GetCntKey(1, OreRoughType.Copper), 4);
            store.SetInt(CrusherMachineMgr.GetCntKey(1, OreRoughType.Iron), 8);
        }).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.Equal(0, AutoPlayerSight.CarriedOf(OreCopper));
        Assert.Contains(OreCopper, BuildingMgr.Instance.GetBuildingInfo(MachinesFixture.OreStack1)!.goodsIdList);
    }

    [Fact]
    public void The_grill_tray_is_filled_through_its_put_spot_and_the_grill_fired()
    {
        var result = At(63, 65, 3, [], ChainSave.StartBars).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>Back from a cleared level the prize window is up, and the ask to rate the game can
    /// come over it: the ask is declined, the prize claimed, and play goes on.</summary>
    [Fact]
    public void The_rate_ask_is_declined_and_the_level_prize_claimed()
    {
        var auto = At(70, 0, 1, [], ChainSave.StartBars);
        for (int f = 0; f < 600 && !(Player.HasInstance && !SceneMgr.Instance.isLoadingScene); f++)
        {
            _game!.Frames(1);
        }

        CompleteWindow.curPrizeMineLevelIndex = 3;
        WindowMgr.Instance.OpenWindow(nameof(CompleteWindow));
        WindowMgr.Instance.OpenWindow(nameof(RateWindow));
        double gold = CurrencyMgr.Instance.Gold;
        for (int f = 0; f < 600 && (WindowMgr.Instance.IsOpen(nameof(CompleteWindow)) || WindowMgr.Instance.IsOpen(nameof(RateWindow))); f++)
        {
            auto.Step();
        }

        Assert.False(WindowMgr.Instance.IsOpen(nameof(RateWindow)));
        Assert.False(WindowMgr.Instance.IsOpen(nameof(CompleteWindow)));
        Assert.True(CurrencyMgr.Instance.Gold > gold);
        for (int f = 0; f < 30; f++)
        {
            auto.Step();
        }

        Assert.NotEqual("", auto.GoalText);
    }

    /// <summary>A stack is used by standing in front of it: its put place must lie on (or within a
    /// spot's reach of) the walkable floor, not behind the stack against another building.</summary>
    [Fact]
    public void Every_stack_on_the_campus_can_be_stood_at_with_the_whole_campus_built()
    {
        int last = RefTask.cacheMap.Values.Max(t => t.TaskIndex);
        int lastId = RefTask.cacheMap.Values.First(t => t.TaskIndex == last).TaskId;
        At(lastId, lastId, 1, [], 0);
        NavSurface? surface = null;
        for (int f = 0; f < 3000 && surface == null; f++)
        {
            _game!.Frames(1);
            surface = Player.HasInstance ? Player.Instance.Agent?.Mesh.Surface : null;
        }

        Assert.NotNull(surface);
        var faults = new List<string>();
        foreach (var stack in BuildingMgr.Instance.buildingList.OfType<BuildingStackShelf>())
        {
            var at = stack.GetPutPos();
            surface.SamplePosition(at, 3f, out var near);
            float d = Vector2.Distance(new(at.X, at.Z), new(near.X, near.Z));
            if (d > AutoPlayerPlan.SpotRadius - 0.05f)
            {
                faults.Add($"{stack.curInfo?.refBuilding.Param} ({stack.curId}) put place ({at.X:0.0}, {at.Z:0.0}): the floor is {d:0.00} m away");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
