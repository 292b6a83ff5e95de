using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

public sealed class FoodCourtPlayTests : IDisposable
{
    private readonly List<string> _lines = new();
    private StaffFixture? _campus;

    public void Dispose() => _campus?.Dispose();

    // From a campus whose food court gate has just been cleared, the autoplayer builds the coffee
    // corner, fills the tray, brews, takes the orders, serves the coffees at a table, builds the
    // other tables and hires the reception clerk: the machine, the seats and the hire all work.
    [Fact]
    public void The_food_court_tasks_are_played_from_the_gate_to_the_reception_clerk()
    {
        _campus = StaffFixture.AtTask(33, coins: 2000);
        var result = new AutoPlayer(new AutoPlayOptions { UntilTaskId = 45, MaxMinutes = 25, StuckMinutes = 4, Output = l => { _lines.Add(l); File.AppendAllText("/tmp/fc.txt", l + "\n"); } }).Run();

        Assert.True(result.Reached, string.Join("\n", _lines.TakeLast(30)));
        Assert.Equal(WorkerState.Build, WorkerMgr.Instance.GetWorkerInfo(6)!.curState);
        Assert.NotNull(WorkerMgr.Instance.FindWorker(6));
        Assert.Empty(StaffFixture.Errors());
    }
}
