/*
 * Boots the whole game on a prepared save and checks the life of a mine charge: when it spawns,
 * what firing it changes, and what a restart remembers. Each test builds its own game through
 * Campus, then drives it by messages and by letting game time pass. Results are read from the
 * manager singletons, the scene and LocalSave, so the game must be booted before any of them is
 * queried.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

public sealed class FuncItemTests
{
    private const int LeftCharge = 1;
    private const int LeftFuseSpot = 37;

    /// <summary>The campus with tasks 1..<paramref name="done"/> complete and the opening scene over.</summary>
    private static TestGame Campus(int done, Action? save = null)
    {
        var builder = new GameBuilder().CompletedTasks(done).Save(() => LocalSave.SetBool(GuideMgr.SaveKey(GuideType.GameEnter), true));
        if (save != null)
        {
            builder.Save(save);
        }

        var game = builder.Boot();
        game.UntilLoaded();
        return game;
    }

    /// <summary>
    /// Sends the message for a filled spot directly, so no player has to stand there. The spot is
    /// looked up in the running game, which must therefore be loaded first.
    /// </summary>
    private static void Fire(int spotId)
    {
        var spot = LayPosMgr.Instance.GetLayPos(spotId);
        Assert.NotNull(spot);
        Send.SendMsg(SendType.LayPosFillTimeFuncItemOk, spot!, spot!.Owner);
    }

    [Fact]
    public void The_charge_goes_off_and_half_a_second_later_its_door_is_gone_the_way_opened_and_the_task_counted()
    {
        using var game = Campus(46);
        var charge = FuncItemMgr.Instance.GetFuncItem(LeftCharge);
        Assert.IsType<FuncItemTNT>(charge);
        Assert.True(charge!.Owner.ActiveInHierarchy);
        Assert.Equal(new System.Numerics.Vector3(-32f, 0f, 2.5f), charge.Transform.Position);
        var door = World.Find(FuncItemMgr.LeftDoorPath);
        Assert.NotNull(door);
        var opened = new List<int>();
        Send.On<int>(this, SendType.MineDoorOpen, opened.Add);

        Fire(LeftFuseSpot);

        Assert.False(charge.Owner.ActiveSelf);
        Assert.True(LocalSave.GetBool("FUNCITEM_STATE1", false));
        Assert.True(TaskMgr.Instance.TaskHasComplete(47));
        var fx = World.Find("Explosion(Clone)");
        Assert.NotNull(fx);
        Assert.True(fx!.ActiveSelf);
        Assert.Equal(-32f, fx.Transform.Position.X, 3);
        // 0.45 s falls just short of the half second and the next 0.1 s passes it, which pins the
        // delay between 0.45 and 0.55 s.
        game.Seconds(0.45f);
        Assert.False(door!.IsDestroyed);
        Assert.Empty(opened);

        game.Seconds(0.1f);
        Assert.True(door.IsDestroyed || World.Find(FuncItemMgr.LeftDoorPath) == null);
        Assert.Equal([1], opened);
        Assert.NotNull(World.Find(FuncItemMgr.RightDoorPath));

        // The effect goes back to the pool after its two seconds; firing again does nothing.
        game.Seconds(1.6f);
        // 0.45 + 0.1 + 1.6 = 2.15 s have passed since the shot.
        Assert.False(fx.ActiveSelf);
        Fire(LeftFuseSpot);
        game.Seconds(0.6f);
        Assert.Equal([1], opened);
        Send.UnsubscribeAll(this);
    }

    [Fact]
    public void After_a_restart_a_fired_charge_is_not_spawned_again_and_its_door_stays_gone()
    {
        // The flag is the same key the first test sees written on firing, so this save matches a
        // game left after the shot.
        using var game = Campus(47, () => LocalSave.SetBool("FUNCITEM_STATE1", true));

        Assert.Null(FuncItemMgr.Instance.GetFuncItem(LeftCharge));
        Assert.Null(World.Find(FuncItemMgr.LeftDoorPath));
        Assert.NotNull(World.Find(FuncItemMgr.RightDoorPath));
        Assert.Equal(0, FuncItemMgr.Instance.GetLoadCount());
    }

    [Fact]
    public void A_charge_comes_when_its_task_completes_not_while_that_task_is_current()
    {
        using var game = Campus(45);
        Assert.Equal(46, TaskMgr.Instance.CurTaskId);
        Assert.Null(FuncItemMgr.Instance.GetFuncItem(LeftCharge));
        Assert.Equal(0, FuncItemMgr.Instance.GetLoadCount());

        // Completing task 46 in the running game has to spawn the charge without a reload.
        TaskMgr.Instance.GetTaskInfo(46)!.AddCount(2);
        game.Frames(2);

        Assert.NotNull(FuncItemMgr.Instance.GetFuncItem(LeftCharge));
        Assert.Equal(1, FuncItemMgr.Instance.GetLoadCount());
    }

    [Fact]
    public void A_timed_spot_with_no_charge_linked_only_logs()
    {
        using var game = Campus(46);
        // Any spot other than 37 will do; the log line asserted below must carry its id.
        var spot = LayPosMgr.Instance.layPosList.First(s => s.curId != LeftFuseSpot);
        Send.SendMsg(SendType.LayPosFillTimeFuncItemOk, spot, spot.Owner);

        Assert.True(Log.Contains("转圈完成=" + spot.curId + "，不存在需要开的FuncItem"));
        Assert.True(FuncItemMgr.Instance.GetFuncItem(LeftCharge)!.Owner.ActiveSelf);
        Assert.NotNull(World.Find(FuncItemMgr.LeftDoorPath));
    }
}
