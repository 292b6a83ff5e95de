using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

/// <summary>The autoplayer drills as a player does: up to a boulder, still, facing it.</summary>
public sealed class MineAutoPlayTests
{
    [Fact]
    public void TheDigTaskIsPlayedInTheMineWithTheJoystickAlone()
    {
        var lines = new List<string>();
        using var f = new MineFixture(() =>
        {
            for (int id = 1; id <= 48; id++)
            {
                LocalSave.SetBool(TaskInfo.CompleteKeyPrefix + id, true);
            }
        });
        Assert.Equal(49, TaskMgr.Instance.CurTaskId);
        f.Enter(1);
        var result = new AutoPlayer(new AutoPlayOptions { UntilTaskId = 50, MaxMinutes = 4, StuckMinutes = 2, Output = lines.Add }).Run();

        Assert.True(result.Reached, string.Join("\n", lines.TakeLast(30)));
        Assert.True(f.Count(SendType.PlayerEnterDrill) >= 1);
        Assert.Contains(f.ArgsOf(SendType.OreBoulderClear), a => ((OreBoulder)a[0]).BoulderType == OreBoulderType.Iron);
        Assert.NotEmpty(f.Player.OreRoughList);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheFirstLevelIsClearedOfOreDiggingThroughThePlainRocksInTheWay()
    {
        var lines = new List<string>();
        using var f = new MineFixture(() =>
        {
            for (int id = 1; id <= 51; id++)
            {
                LocalSave.SetBool(TaskInfo.CompleteKeyPrefix + id, true);
            }
        });
        Assert.Equal(52, TaskMgr.Instance.CurTaskId);
        f.Enter(1);
        var result = new AutoPlayer(new AutoPlayOptions { UntilTaskId = 53, MaxMinutes = 10, StuckMinutes = 2, Output = lines.Add }).Run();

        Assert.True(result.Reached, string.Join("\n", lines.TakeLast(30)));
        Assert.DoesNotContain(f.Mine.itemList, b => MineMgr.IsOreBearing(b.BoulderType));
        Assert.Contains(f.ArgsOf(SendType.MineLevelClear), a => (int)a[0] == 1 && (int)a[1] == 1);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }
}
