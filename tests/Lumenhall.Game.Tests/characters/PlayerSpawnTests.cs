/*
 * Builds a player through PlayerFixture and checks that doing so logged nothing at Warn or above
 * and left the attachment points, drill effects and idle animation in place.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

public sealed class PlayerSpawnTests
{
    [Fact]
    public void The_template_gives_every_attachment_point_and_the_player_starts_idle()
    {
        var f = new PlayerFixture();
        var p = f.Player;

        // Comparing texts instead of a count makes a failure print the messages themselves.
        Assert.Empty(Log.Lines().Where(l => l.Level >= LogLevel.Warn).Select(l => l.Text));
        Assert.Equal("Player", p.Owner.Tag);
        Assert.NotNull(p.HandPos);
        Assert.NotNull(p.GetMoneyGo());
        Assert.NotNull(p.GetMoneyPutGo());
        Assert.NotNull(p.OreDropGo);
        Assert.Equal(4, p.DrillEffectList.Count);
        Assert.False(p.Owner.Find("light")!.ActiveSelf);
        Assert.Equal(PlayerAnimState.Idle, p.CurAnimState);
        Assert.Equal(nameof(PlayerAnimState.Idle), p.Animator!.CurrentName);
        Assert.Equal(PlayerState.None, p.CurState);
    }
}
