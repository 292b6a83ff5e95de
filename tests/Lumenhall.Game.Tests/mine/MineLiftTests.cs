/*
 * Follows one player through a full ride on the mine lift: down on arrival, a wait on the
 * platform, off, on again and up to the campus. The steps build on each other, because the way up
 * only opens once the player has left the platform after arriving. Game time is advanced in fixed
 * slices that sample the platform in mid-ride and after it.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;
using static Lumenhall.Game.Tests.mine.MachinesFixture;

namespace Lumenhall.Game.Tests.mine;

public sealed class MineLiftTests
{
    [Fact]
    public void The_lift_lowers_the_player_on_arrival_and_lifts_it_out_only_after_it_stepped_off_and_back_on()
    {
        using var game = Boot(48, [MineLift]);
        EnterMine(game);
        var lift = Assert.IsType<BuildingMineTp>(BuildingMgr.Instance.GetBuilding(MineLift));
        var player = Player.Instance;

        // On its way down, the player rides the platform and the stick does nothing.
        Assert.True(player.IsInMineTp);
        Assert.Same(lift.platformGo, player.Owner.Parent);
        Assert.False(player.CanUseJoystick);
        // Sampled in mid-ride: the platform is about 3 above its rest. The next slice brings the
        // total to 1.65 seconds, when it has come down to 0.
        game.Seconds(0.8f);
        Assert.InRange(lift.platformGo!.Transform.LocalPosition.Y, 2.8f, 3.2f);
        game.Seconds(0.85f);
        Assert.False(player.IsInMineTp);
        Assert.NotSame(lift.platformGo, player.Owner.Parent);
        Assert.Equal(0f, lift.platformGo.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, player.Transform.Position.Y, 1);

        // Standing on it after arriving does not send the player back up.
        game.Seconds(3f);
        Assert.Equal(MySceneType.Cave, SceneMgr.Instance.CurSceneType);

        // Off and back on: up it goes, and the campus loads.
        var on = lift.Transform.Position;
        // Stepping 3 away sets isPlayerOut, without which stepping on would do nothing, as the
        // wait above showed.
        Teleport(on + new Vector3(0f, 0f, 3f));
        Assert.True(lift.isPlayerOut);
        Teleport(on);
        Assert.True(player.IsInMineTp);
        game.Seconds(1f);
        Assert.Equal(MySceneType.Cave, SceneMgr.Instance.CurSceneType);
        Assert.True(lift.platformGo.Transform.LocalPosition.Y > 3f);
        game.Seconds(0.7f);
        Assert.Equal(MySceneType.Main, SceneMgr.Instance.CurSceneType);
        Assert.False(player.IsInMineTp);
        // The player must be detached from the lift by the time the scene changes, since the lift
        // belongs to the mine being left.
        Assert.Null(player.Owner.GetComponentInParent<BuildingMineTp>());
        game.Until(() => !SceneMgr.Instance.isLoadingScene, "the campus to load");
        Assert.True(player.Owner.ActiveInHierarchy);
    }
}
