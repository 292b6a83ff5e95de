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
}
