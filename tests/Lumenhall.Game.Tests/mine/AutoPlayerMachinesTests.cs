/*
 * Drives the autoplayer through the mine machines in a headless game and checks where it gets by
 * its own steps. A test boots a save at a task with chosen buildings, enters the mine if needed,
 * then either calls Run to reach a target task or hands the player to PlayUntil, which steps it
 * until a condition holds. The player's output gathers in _lines, which failure messages print.
 */
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.mine.MachinesFixture;

namespace Lumenhall.Game.Tests.mine;

public sealed class AutoPlayerMachinesTests
{
    private readonly List<string> _lines = new();

    private AutoPlayer Player(int untilTask, double minutes) =>
        new(new AutoPlayOptions { UntilTaskId = untilTask, MaxMinutes = minutes, StuckMinutes = 1, Output = _lines.Add });

    /// <summary>
    /// Steps until done holds or the game-time limit passes. If Step yields an outcome first, that
    /// outcome is returned at once and done is not asserted, so callers check the state themselves
    /// afterwards.
    /// </summary>
    private AutoPlayResult PlayUntil(AutoPlayer auto, Func<bool> done, double seconds)
    {
        double end = Time.GameTime + seconds;
        while (!done() && Time.GameTime < end)
        {
            if (auto.Step() is { } outcome)
            {
                return outcome;
            }
        }

        var lift = BuildingMgr.Instance.GetBuilding(MineLift) as BuildingMineTp;
        Assert.True(done(), "not done after " + seconds + " s: " + auto.GoalText + " at " + Lumenhall.Game.Player.Instance.Transform.Position + " out=" + lift?.isPlayerOut + "\n" + string.Join("\n", _lines));
        return new AutoPlayResult(true, TaskMgr.Instance.CurTaskId, 0, 0, 0, null, []);
    }

    [Fact]
    public void The_autoplayer_lights_the_charge_and_rides_the_lift_down_with_the_stick_only()
    {
        using var game = Boot(46, []);
        var result = Player(49, 3).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.Equal(MySceneType.Cave, SceneMgr.Instance.CurSceneType);
        Assert.True(LocalSave.GetBool("FUNCITEM_STATE1", false));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void In_the_mine_with_a_campus_task_it_steps_off_the_lift_and_back_on_to_ride_up()
    {
        using var game = Boot(53, [MineLift, Crusher]);
        EnterMine(game);

        PlayUntil(Player(0, 3), () => SceneMgr.Instance.CurSceneType == MySceneType.Main && !SceneMgr.Instance.isLoadingScene, 30);
        Assert.False(Lumenhall.Game.Player.Instance.IsInMineTp);
    }

    [Fact]
    public void With_ore_in_its_box_it_walks_into_the_crusher_and_feeds_it()
    {
        using var game = Boot(50, [MineLift, Crusher], () => LocalSave.SetBool("LAYPOS_CLEAR38", true));
        EnterMine(game);
        game.Until(() => !Lumenhall.Game.Player.Instance.IsInMineTp, "the lift to set the player down", 5f);
        var box = Lumenhall.Game.Player.Instance;
        // Two irons and one copper, so the totals below tell the task's count of three from the
        // iron count of two.
        foreach (var type in new[] { OreRoughType.Iron, OreRoughType.Copper, OreRoughType.Iron })
        {
            Assert.True(box.PickUpOre(FakeOre.Make(type)));
        }

        PlayUntil(Player(0, 3), () => box.OreRoughList.Count == 0, 30);
        Assert.Equal(3, TaskMgr.Instance.CurTaskInfo!.CurValue);
        // Both irons are still counted, because a product takes four of one kind.
        Assert.Equal(2, CrusherMachineMgr.Instance.roughTypeCntDict1[OreRoughType.Iron]);
    }
}
