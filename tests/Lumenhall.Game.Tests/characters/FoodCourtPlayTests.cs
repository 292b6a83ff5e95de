using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

public sealed class FoodCourtPlayTests : IDisposable
{
    private readonly List<string> _lines = new();
    private StaffFixture? _campus;

    public void Dispose() => _campus?.Dispose();

    // From the soap porter's hire to the rubble at the food court gate, with nothing in the pocket:
    // the staff hires (through the choice window, tapped), the upgrades and the workshop, paid for
    // with what the lines and the new staff earn.
    [Fact]
    public void The_staff_tasks_are_played_from_the_soap_porter_to_the_rubble()
    {
        _campus = StaffFixture.AtTask(24, coins: 0);
        var result = new AutoPlayer(new AutoPlayOptions { UntilTaskId = 32, MaxMinutes = 15, StuckMinutes = 4, Output = _lines.Add }).Run();

        Assert.True(result.Reached, string.Join("\n", _lines.TakeLast(30)));
        foreach (int id in new[] { 2, 3, 4, 5 })
        {
            Assert.NotNull(WorkerMgr.Instance.FindWorker(id));
        }

        Assert.Empty(StaffFixture.Errors());
    }

    // From a campus whose food court gate has just been cleared, the autoplayer builds the coffee
    // corner, fills the tray, brews, takes the orders, serves the coffees at a table, builds the
    // other tables and hires the reception clerk: the machine, the seats and the hire all work.
    [Fact]
    public void The_food_court_tasks_are_played_from_the_gate_to_the_reception_clerk()
    {
        _campus = StaffFixture.AtTask(33, coins: 2000);
        var result = new AutoPlayer(new AutoPlayOptions { UntilTaskId = 45, MaxMinutes = 25, StuckMinutes = 4, Output = _lines.Add }).Run();

        Assert.True(result.Reached, string.Join("\n", _lines.TakeLast(30)));
        Assert.Equal(WorkerState.Build, WorkerMgr.Instance.GetWorkerInfo(6)!.curState);
        Assert.NotNull(WorkerMgr.Instance.FindWorker(6));
        Assert.Empty(StaffFixture.Errors());
    }
}
