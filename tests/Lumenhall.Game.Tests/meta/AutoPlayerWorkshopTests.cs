using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.meta;

/// <summary>The autoplayer from the middle of the chain: a save standing at a task (<see cref="ChainSave"/>).</summary>
public sealed class AutoPlayerWorkshopTests : IDisposable
{
    private readonly List<string> _lines = new();
    private HeadlessGame? _game;

    public void Dispose() => _game?.Dispose();

    private AutoPlayer At(int taskId, int untilTask, double maxMinutes, double idleMinutes = 0, Action<IPreferenceStore>? tweak = null)
    {
        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var store = new MemoryPreferenceStore();
        ChainSave.WriteAt(store, taskId, ChainSave.StartCoins);
        tweak?.Invoke(store);
        _game = HeadlessGame.Start(seed: 3, store: store);
        return new AutoPlayer(new AutoPlayOptions { UntilTaskId = untilTask, MaxMinutes = maxMinutes, IdleMinutes = idleMinutes, Output = _lines.Add });
    }

    /// <summary>"Take 2 silver ores from ore stack 2": that stack is filled by mine 2's chute, so the
    /// ore is drilled in mine 2, though mine 1's level holds silver too (its ore lands on the other
    /// stack).</summary>
    [Fact]
    public void Ore_for_the_second_ore_stack_is_fetched_from_the_second_mine()
    {
        var result = At(110, 111, 12).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.Equal(2, MineMgr.Instance.CurMineIndex);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>An upgrade that asks for more iron than is held, with no ore on the campus: the iron
    /// is drilled in a mine, crushed, smelted and racked; down in the mine the player still knows what
    /// the spot asked for (it is out of sight there) and does not ride up before the ore is in.</summary>
    [Fact]
    public void Iron_for_an_upgrade_is_brought_up_from_the_mine_when_the_campus_has_none()
    {
        var result = At(125, 126, 30, tweak: s => s.SetInt(MaterialMgr.SaveKey(CurrencyType.Iron), 3)).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>After the chain the game goes on as an idle game: played on from a save with every
    /// task done, the campus keeps earning, a mine goes a level deeper, the day's tasks are claimed
    /// from the daily button, and nothing logs an error.</summary>
    [Fact]
    public void After_the_chain_the_idle_game_goes_on_mines_deeper_daily_tasks_claimed()
    {
        var player = At(int.MaxValue, 0, 1, idleMinutes: 7);
        int mine1 = LocalSave.GetInt(MineMgr.LevelKey(1), 1);
        double gold = CurrencyMgr.Instance.Gold;

        var result = player.Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.True(TaskMgr.Instance.IsMaxTaskOk());
        Assert.Contains(_lines, l => l.StartsWith("autoplay: after the chain, 7.0 simulated minutes of idle play", StringComparison.Ordinal));
        Assert.True(LocalSave.GetInt(MineMgr.LevelKey(1), 1) > mine1, string.Join("\n", _lines));
        Assert.True(DailyTaskMgr.Instance.CurStarCount > 0, "the day's login task was claimed");
        Assert.True(CurrencyMgr.Instance.Gold > gold);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_workshop_is_visited_and_its_attributes_bought_through_the_upgrade_window()
    {
        var result = At(72, 75, 6).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.Equal(2, TechMgr.Instance.GetLv(TechType.PlayerStack));
        Assert.Equal(2, TechMgr.Instance.GetLv(TechType.BasketCapacity));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>Task 75 moves on once level 3's ore is gone and leaves plain rocks; the workshop
    /// tasks take the player up; task 79 asks for level 4, which comes only after level 3 is left
    /// with no boulder at all. The player goes up from the mine for the table, then empties level 3,
    /// rides up and comes down to level 4.</summary>
    [Fact]
    public void A_level_left_with_plain_rocks_is_emptied_and_left_before_the_next_level_is_cleared()
    {
        var result = At(75, 80, 14).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.True(TaskMgr.Instance.TaskHasComplete(79));
        Assert.Equal(4, MineMgr.Instance.CurMineLevelIndex);
        Assert.True(Log.Contains("出矿洞，矿岩已清，层+1 cur=3", LogLevel.Info), "level 3 was left empty");
        Assert.Equal(2, TechMgr.Instance.GetLv(TechType.PlayerDrill));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>Plain rocks drop collection pieces; the player walks over them (they go to the
    /// album, not the ore box) while drilling the rocks the task asks for.</summary>
    [Fact]
    public void Collection_pieces_dropped_by_plain_rocks_are_picked_up_into_the_album()
    {
        var result = At(84, 87, 10).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.True(CollectionMgr.Instance.countDict.Values.Sum() > 0, "no collection piece was picked up");
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>Task 84 asks for four plain rocks; a level whose plain rocks are gone is emptied
    /// and left, and the next level brings the rocks.</summary>
    [Fact]
    public void Boulders_of_a_kind_the_level_ran_out_of_are_found_a_level_deeper()
    {
        var player = At(83, 85, 16);
        for (int i = 0; i < 20000 && !(AutoPlayerMine.InMine && !SceneMgr.Instance.isLoadingScene && MineMgr.Instance.itemList.Count > 0); i++)
        {
            Assert.Null(player.Step());
        }

        // Before task 84: the level's plain rocks are broken, so that none is left for it.
        foreach (var rock in MineMgr.Instance.itemList.Where(b => b.BoulderType == OreBoulderType.Yellow).ToList())
        {
            rock.DebugDie();
        }

        Assert.Equal(5, MineMgr.Instance.CurMineLevelIndex);
        var result = player.Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.True(MineMgr.Instance.CurMineLevelIndex >= 6, "the rocks came from the next level");
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>A bar left in the arms from paying a build in metal goes back onto its rack, so the
    /// hats can be carried.</summary>
    [Fact]
    public void A_bar_left_in_the_arms_goes_back_onto_its_rack_before_other_goods_are_carried()
    {
        var player = At(105, 106, 8);
        for (int i = 0; i < 20000 && !(Player.HasInstance && Player.IsCarryingOpen() && !SceneMgr.Instance.isLoadingScene && GuideMgr.Instance.GetGuideState(GuideType.GameEnter)); i++)
        {
            Assert.Null(player.Step());
        }

        var copper = RefGoods.GetRefByType(GoodsType.Copper)!;
        var bar = GoodsMgr.Instance.CreateByRef(copper, null, true)!;
        bar.SetInitData(copper, GoodsBelongState.Sale);
        Assert.True(Player.Instance.TakeGoods(bar));

        var result = player.Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.DoesNotContain(AutoPlayerSight.Carried, g => g.refGoods?.Type == GoodsType.Copper);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>A spot whose middle lies in a building's footprint can be paid only by standing at
    /// its edge; with the whole campus built, every campus spot's middle is on the walkable floor.</summary>
    [Fact]
    public void Every_campus_spot_can_be_stood_on_with_the_whole_campus_built()
    {
        int last = RefTaskLast();
        At(last, last, 1);
        NavSurface? surface = null;
        for (int f = 0; f < 3000 && surface == null; f++)
        {
            _game!.Frames(1);
            surface = Player.HasInstance ? Player.Instance.Agent?.Mesh.Surface : null;
        }

        Assert.NotNull(surface);
        var faults = new List<string>();
        foreach (var spot in RefLayPos.cacheMap.Values.Where(s => s.SceneIndex == SceneMgr.MainSceneIndex && s.PosList.Count >= 3))
        {
            var at = new System.Numerics.Vector3(spot.PosList[0], 0, spot.PosList[2]);
            surface.SamplePosition(at, 3f, out var near);
            float d = System.Numerics.Vector2.Distance(new(at.X, at.Z), new(near.X, near.Z));
            if (d > AutoPlayerPlan.SpotRadius - 0.05f)
            {
                faults.Add($"spot {spot.LayPosID} ({spot.PrefabName}) at ({at.X}, {at.Z}): the floor is {d:0.00} m away");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_last_task_brings_the_campus_tour_and_the_banner_once_and_the_game_goes_on()
    {
        int last = RefTaskLast();
        var player = At(last, 0, 20);
        var focus = new List<System.Numerics.Vector3>();
        Send.On<System.Numerics.Vector3>(this, SendType.AddFocusPos, focus.Add);

        var result = player.Run();
        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.True(TaskMgr.Instance.IsMaxTaskOk());

        // The play goes on through the tour and closes the banner with its button.
        Assert.True(ChainEndMgr.Instance.Played);
        Assert.True(focus.Count > ChainEndMgr.TourPoints.Count, $"{focus.Count} camera visits");
        Assert.Equal(ChainEndMgr.TourPoints, focus.Skip(focus.Count - ChainEndMgr.TourPoints.Count - 1).Take(ChainEndMgr.TourPoints.Count));
        Assert.Contains(_lines, l => l.Contains("the campus tour and the banner", StringComparison.Ordinal));
        Assert.NotNull(ChainEndWindow.Instance);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(ChainEndWindow)));

        // The campus keeps earning after the chain: nothing breaks.
        double gold = CurrencyMgr.Instance.Gold;
        _game!.Seconds(60f);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(ChainEndWindow)));
        Assert.False(CameraMgr.Instance.IsVisiting);
        Assert.True(TaskMgr.Instance.IsMaxTaskOk());
        Assert.True(RoadMgr.Instance.roadList.Sum(r => r.curInfo?.waitStuList.Count ?? 0) > 0 || CurrencyMgr.Instance.Gold > gold, "the students keep coming");
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);

        // Once only: the saved mark keeps a later completion message from playing it again.
        Send.SendMsg(SendType.TaskComplete, last);
        _game.Seconds(2f);
        Assert.False(WindowMgr.Instance.IsOpen(nameof(ChainEndWindow)));
    }

    /// <summary>A save standing at a task holds the attribute levels the attribute tasks before it
    /// bought (those tasks count the level held when they open), and none past them.</summary>
    [Fact]
    public void A_save_at_a_task_has_the_attribute_levels_the_tasks_before_it_bought()
    {
        RefDataMgr.Instance.InitBasic();
        var attrTasks = RefTask.cacheMap.Values.Where(t => t.TaskType == TaskType.UpgradeAttr).OrderBy(t => t.TaskIndex).ToList();
        Assert.NotEmpty(attrTasks);
        var last = attrTasks[^1];
        foreach (var at in new[] { attrTasks[0], last })
        {
            var store = new MemoryPreferenceStore();
            ChainSave.WriteAt(store, at.TaskId, ChainSave.StartCoins);
            foreach (var tech in Enum.GetValues<TechType>())
            {
                int want = attrTasks.Where(t => t.TaskIndex < at.TaskIndex && t.Condition1 == ((int)tech).ToString(System.Globalization.CultureInfo.InvariantCulture))
                    .Select(t => t.Count).DefaultIfEmpty(0).Max();
                Assert.Equal(want, store.GetInt(TechMgr.GetTechSaveKey(tech), 0));
            }
        }
    }

    private static int RefTaskLast()
    {
        RefDataMgr.Instance.InitBasic();
        return RefTask.cacheMap.Values.OrderBy(t => t.TaskIndex).Last().TaskId;
    }
}
