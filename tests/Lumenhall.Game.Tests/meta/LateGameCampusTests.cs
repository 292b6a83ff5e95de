/*
 * Starts the game on a late-game save and checks that the campus is complete and that the busiest
 * mine can be worked under load. LateGameBoot gives each test a game of its own, stepped until
 * loading ends. The campus test reads the managers straight away. The mine tests must first call
 * LateGameMine.Enter, which takes a callback that steps one frame, and wait for the drill to
 * start; the load test then calls MineBench.Busy before it reads the keeper's counts.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.meta;

/// <summary>The game started on the late-game save, stepped until it has loaded (10 s at most).</summary>
internal static class LateGameBoot
{
    /// <summary>
    /// Steps at least one frame, then goes on until loading is done or 10 s of game time have
    /// passed. It returns the game in both cases and does not report a timeout, so a test that
    /// depends on loading has to check isLoadingOk itself.
    /// </summary>
    public static HeadlessGame Start()
    {
        var game = HeadlessGame.Start(seed: 11, store: LateGameCampus.NewSave());
        double end = Time.GameTime + 10;
        do
        {
            game.Frames(1);
        }
        while (!LoadingMgr.Instance.isLoadingOk && Time.GameTime < end);
        return game;
    }
}

public sealed class LateGameCampusTests : IDisposable
{
    private readonly HeadlessGame _game;

    public LateGameCampusTests()
    {
        _game = LateGameBoot.Start();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_save_puts_up_every_campus_building_at_its_top_level_with_every_line_open_and_its_pile_full()
    {
        Assert.True(LoadingMgr.Instance.isLoadingOk);
        var campus = RefBuilding.cacheMap.Values.Where(b => b.SceneIndex == SceneMgr.MainSceneIndex).ToList();
        // Both id lists are sorted and compared whole, so a missing building, an extra one and one
        // put up twice each fail.
        Assert.Equal(campus.Select(b => b.BuildingID).Order(), BuildingMgr.Instance.buildingList.Select(b => b.curId).Order());
        foreach (var b in BuildingMgr.Instance.buildingList)
        {
            var r = b.curInfo!.refBuilding;
            // The top level comes from the table: 3 if the building has a task for its third
            // level, otherwise 2 if it has one for its second, otherwise 1.
            Assert.Equal(r.Upgrade3TaskId > 0 ? 3 : r.Upgrade2TaskId > 0 ? 2 : 1, b.Level);
        }

        Assert.Equal(RefRoad.cacheMap.Count, RoadMgr.Instance.roadList.Count);
        Assert.All(RoadMgr.Instance.roadList, r => Assert.Equal(RoadMoney.MaxMoneyCnt, r.roadMoney!.moneyList.Count));

        // No price spot is left to pay; the chain waits at its last task.
        Assert.DoesNotContain(LayPosMgr.Instance.layPosList, s => s.curFuncType is LayPosFuncType.FillBill or LayPosFuncType.FillBillUpdate or LayPosFuncType.FillBillHire);
        Assert.Equal(TaskMgr.Instance.RowCount, TaskMgr.Instance.CurTaskIndex);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }
}

public sealed class LateGameMineTests : IDisposable
{
    private readonly HeadlessGame _game;

    public LateGameMineTests()
    {
        _game = LateGameBoot.Start();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_timed_mine_is_the_level_with_the_most_boulders_with_the_drill_at_work()
    {
        // The result is positive once the drill has started; anything else counts as a failure,
        // and Describe gives the state for the message.
        int frames = LateGameMine.Enter(_ => _game.Frames(1));
        Assert.True(frames > 0, "the drill did not start: " + LateGameMine.Describe());
        var (mine, level) = LateGameMine.Busiest();
        var r = MineMgr.Instance.GetCurMineLevelRef()!;
        Assert.Equal(mine, MineMgr.Instance.curMineIndex);
        Assert.Equal(level, MineMgr.Instance.GetShowLevel());
        // Size is measured as rows times columns. Another level may tie with the chosen one but
        // not exceed it.
        Assert.All(RefMineLevel.cacheMap.Values, other => Assert.True(other.RowCount * other.ColCount <= r.RowCount * r.ColCount));
        Assert.Equal(MySceneType.Cave, SceneMgr.Instance.CurSceneType);
        Assert.True(LateGameMine.Drilling());
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_busy_mine_breaks_shells_and_keeps_pieces_in_the_air_without_destroying_a_boulder()
    {
        Assert.True(LateGameMine.Enter(_ => _game.Frames(1)) > 0, "the drill did not start: " + LateGameMine.Describe());
        MineBench.Busy(_ => _game.Frames(1), 1f);
        var keeper = MineBenchKeeper.Current!;
        // The counts are taken after the one-second run-up, so shells broken during it do not help
        // to reach the four asked for below.
        int boulders = MineMgr.Instance.itemList.Count;
        int broken = keeper.ShellsBroken;
        int lowestShell = int.MaxValue;
        int fewestInAir = int.MaxValue;
        // 360 frames, the six seconds named below at 60 frames a second. The lows are sampled on
        // each frame, because a shell at its core or a brief gap in falling pieces could be over
        // by the end.
        for (int i = 0; i < 6 * 60; i++)
        {
            _game.Frames(1);
            lowestShell = Math.Min(lowestShell, keeper.Drilled.Min(b => b.ModelLv));
            fewestInAir = Math.Min(fewestInAir, MineMgr.Instance.dropList.Count(p => p.currentState is OreRough.OreRoughState.Falling or OreRough.OreRoughState.Settling));
        }

        // Six seconds of drilling break shells down to the core more than once, each throwing its
        // piece, while the floor keeps about 40 pieces moving and every boulder stands.
        Assert.True(keeper.ShellsBroken - broken >= 4, MineBench.Describe());
        Assert.Equal(0, lowestShell);
        Assert.True(fewestInAir >= 30, $"only {fewestInAir} pieces falling or settling at one time: {MineBench.Describe()}");
        // The number of pieces may drift by 2 either way from the bench's target, so pieces thrown
        // by broken shells must not pile up.
        Assert.InRange(MineMgr.Instance.dropList.Count, MineBench.Pieces - 2, MineBench.Pieces + 2);
        Assert.Equal(boulders, MineMgr.Instance.itemList.Count);
        Assert.All(keeper.Drilled, b => Assert.True(b.curInfo!.hp > 0f));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }
}
