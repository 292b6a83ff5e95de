using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.meta;

public sealed class AutoPlayerTests : IDisposable
{
    private readonly List<string> _lines = new();
    private HeadlessGame? _game;

    public void Dispose() => _game?.Dispose();

    private AutoPlayer Fresh(int untilTask, double maxMinutes, double stuckMinutes = 4)
    {
        _game = HeadlessGame.Start(seed: 3);
        return new AutoPlayer(new AutoPlayOptions
        {
            UntilTaskId = untilTask,
            MaxMinutes = maxMinutes,
            StuckMinutes = stuckMinutes,
            Output = _lines.Add,
        });
    }

    // The opening scene (camera sweep, train, walk, the two dialog lines tapped through) ends the
    // first task; the front desk's queue, its note pile and the first spots bring the next ones.
    [Theory]
    [InlineData(2, 1.0)]
    [InlineData(5, 2.0)]
    public void A_fresh_save_is_played_to_the_task(int untilTask, double budgetMinutes)
    {
        var result = Fresh(untilTask, budgetMinutes).Run();

        Assert.True(result.Reached, string.Join("\n", _lines));
        Assert.Equal(untilTask, result.TaskId);
        Assert.Equal(untilTask, TaskMgr.Instance.CurTaskId);
        Assert.True(result.SimulatedSeconds < budgetMinutes * 60);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);

        // One line per task reached, in chain order, then the summary.
        var taskLines = _lines.Where(l => l.StartsWith("autoplay: task ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(1, untilTask), result.TasksReached.Select(t => t.TaskId));
        Assert.Equal(untilTask, taskLines.Count);
        Assert.StartsWith("autoplay: task 1 \"Arrive at Lumenhall\" at 0:00", taskLines[0], StringComparison.Ordinal);
        Assert.Matches($"^autoplay: reached task {untilTask} \\({untilTask}/\\d+\\) after \\d+\\.\\d simulated minutes$", _lines[^1]);
        Assert.Equal(0, result.ExitCode);
    }

    [Fact]
    public void The_opening_dialog_is_tapped_through_on_the_screen()
    {
        var player = Fresh(2, 1.0);
        player.Run();

        // Two lines, each typed out: at least one tap a line, and the dialog is gone.
        Assert.True(player.Taps >= 2);
        Assert.True(GuideMgr.Instance.GetGuideState(GuideType.GameEnter));
        Assert.False(WindowMgr.Instance.IsOpen(nameof(DialogWindow)));
    }

    [Fact]
    public void Running_out_of_time_is_reported_as_stuck_with_what_it_was_doing()
    {
        // Three seconds do not get through the opening scene.
        var result = Fresh(2, 0.05).Run();

        Assert.False(result.Reached);
        Assert.Equal(1, result.ExitCode);
        Assert.Equal(1, result.TaskId);
        Assert.StartsWith("autoplay: stuck at task 1: 0.05 simulated minutes ran out", _lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_task_it_has_no_way_to_play_is_stuck_after_the_quiet_minutes()
    {
        // A save past the opening with the chain done up to the visit to the mystery shop, which
        // stands nowhere on this campus: nothing the player does moves the chain.
        var store = new MemoryPreferenceStore();
        store.SetInt(GuideMgr.SaveKey(GuideType.GameEnter), 1);
        for (int id = 1; id < MysteryTaskId; id++)
        {
            store.SetInt(TaskInfo.CompleteKeyPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        }

        _game = HeadlessGame.Start(seed: 3, store: store);
        var result = new AutoPlayer(new AutoPlayOptions { MaxMinutes = 30, StuckMinutes = 0.5, Output = _lines.Add }).Run();

        Assert.False(result.Reached);
        Assert.Equal(MysteryTaskId, result.TaskId);
        Assert.Contains("nothing changed for 0.5 simulated minutes", result.Why, StringComparison.Ordinal);
        Assert.Contains("visiting the mystery shop: it is not built yet", result.Why, StringComparison.Ordinal);
        Assert.True(result.SimulatedSeconds < 120);
        Assert.StartsWith($"autoplay: stuck at task {MysteryTaskId}: nothing changed", _lines[^1], StringComparison.Ordinal);
    }

    private const int MysteryTaskId = 82;

    public static TheoryData<float, float> Directions => new()
    {
        { 1f, 0f }, { 0f, 1f }, { -1f, 0f }, { 0f, -1f }, { 0.6f, -0.8f }, { -0.28f, 0.96f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_stick_is_turned_against_the_camera_so_the_player_walks_where_it_means(float x, float z)
    {
        var want = new Vector2(x, z);
        var stick = new AutoPlayerHands().StickFor(want);

        Assert.Equal(AutoPlayerHands.DragLength, stick.Length(), 3);
        var walked = Player.MoveOffset(new Vector3(stick.X, stick.Y, 0f), 1f, 1f);
        Assert.Equal(x, walked.X, 3);
        Assert.Equal(z, walked.Z, 3);
    }

    [Theory]
    [InlineData(0.0, "0:00")]
    [InlineData(59.9, "0:59")]
    [InlineData(61.0, "1:01")]
    [InlineData(3600.0, "60:00")]
    [InlineData(-2.0, "0:00")]
    public void Simulated_time_is_minutes_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, AutoPlayer.Clock(seconds));
}
