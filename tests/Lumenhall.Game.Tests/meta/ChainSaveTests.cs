using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.meta;

/// <summary>A save standing at a task holds what the tasks before it gave the player.</summary>
public sealed class ChainSaveTests : IDisposable
{
    private HeadlessGame? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>Workshop levels the done attribute tasks asked for: basket, stack, drill, speed.</summary>
    public static TheoryData<int, int[]> TechLevels => new()
    {
        { 72, new[] { 0, 0, 0, 0 } },
        { 74, new[] { 0, 2, 0, 0 } },
        { 76, new[] { 2, 2, 0, 0 } },
        { 95, new[] { 2, 2, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(TechLevels))]
    public void The_workshop_stands_at_the_levels_the_done_tasks_asked_for(int taskId, int[] levels)
    {
        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var store = new MemoryPreferenceStore();
        ChainSave.WriteAt(store, taskId, ChainSave.StartCoins);

        _game = HeadlessGame.Start(seed: 3, store: store);
        _game.Frames(5);

        TechType[] order = { TechType.BasketCapacity, TechType.PlayerStack, TechType.PlayerDrill, TechType.PlayerSpeed };
        Assert.Equal(levels, order.Select(t => TechMgr.Instance.GetLv(t)).ToArray());
        Assert.Equal(taskId, TaskMgr.Instance.CurTaskId);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>Attributes asked for on the command line replace the chain's levels on a fresh save:
    /// "max" is the table's top, a level past the top is the top (warned), the rest keep theirs; a
    /// save that already holds a game is left as it is. The first student's camera visit is seen.</summary>
    [Fact]
    public void Asked_workshop_levels_stand_on_a_fresh_save_only()
    {
        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        var store = new MemoryPreferenceStore();
        ChainSave.WriteAtIfFresh(store, 95, [(TechType.PlayerStack, null), (TechType.PlayerDrill, 7), (TechType.PlayerSpeed, 99)]);
        ChainSave.WriteAtIfFresh(store, 95, [(TechType.PlayerDrill, 1)]);
        Assert.Contains(Log.Lines(), l => l.Level == LogLevel.Warn && l.Text.Contains("PlayerSpeed has no level 99", StringComparison.Ordinal));

        _game = HeadlessGame.Start(seed: 3, store: store);
        _game.Frames(5);

        var tech = TechMgr.Instance;
        Assert.Equal(RefTech.GetRef(TechType.PlayerStack)!.MaxLv, tech.GetLv(TechType.PlayerStack));
        Assert.True(tech.IsMaxLv(TechType.PlayerStack));
        Assert.Equal(7, tech.GetLv(TechType.PlayerDrill));
        Assert.Equal(RefTech.GetRef(TechType.PlayerSpeed)!.MaxLv, tech.GetLv(TechType.PlayerSpeed));
        Assert.Equal(2, tech.GetLv(TechType.BasketCapacity));

        // The first student's camera visit is long past (it pulled the view off the player).
        Assert.True(LocalSave.GetBool(BornMgr.FOCUS_FIRST_STU, false));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    /// <summary>The tool stands where the stars of the builds, upgrades and hires so far brought
    /// it, with the stars towards the next level kept: a save from before the deep mine gate's hard
    /// rocks reaches the level they need by the builds on the way, as a player's game does.</summary>
    [Fact]
    public void The_tool_holds_the_stars_earned_so_far_and_every_obstacle_finds_it_strong_enough()
    {
        Lumenhall.Engine.Engine.Reset();
        RefDataMgr.Instance.InitBasic();
        int Cumulative(int lv, int star) => Enumerable.Range(1, lv - 1).Sum(l => PlayerWeapon.LvStarDict[l]) + star;
        int last = -1;
        foreach (var task in RefTask.cacheMap.Values.OrderBy(t => t.TaskIndex))
        {
            var store = new MemoryPreferenceStore();
            ChainSave.WriteAt(store, task.TaskId, ChainSave.StartCoins);
            int lv = store.GetInt(PlayerWeapon.PLAYER_WEAPON_LV, 1);
            int total = Cumulative(lv, store.GetInt(PlayerWeapon.PLAYER_WEAPON_STAR, 0));
            Assert.True(total >= last, $"task {task.TaskId}: the tool's stars went down ({last} → {total})");
            last = total;
            if (task.TaskType == TaskType.Clear)
            {
                int need = RefMapItem.cacheMap.Values.Where(i => i.TaskId == task.TaskId).Max(i => i.Level);
                Assert.True(lv >= need, $"task {task.TaskId}: tool level {lv}, its obstacles need {need}");
            }
        }

        Assert.DoesNotContain(Log.Lines(), l => l.Level >= LogLevel.Warn && l.Text.StartsWith("save:", StringComparison.Ordinal));
        Assert.Equal((1, 0), ChainSave.ToolOf(0));
        Assert.Equal((2, 5), ChainSave.ToolOf(PlayerWeapon.LvStarDict[1] + 5));
        Assert.Equal(PlayerWeapon.MaxLv, ChainSave.ToolOf(int.MaxValue / 2).Level);
    }
}
