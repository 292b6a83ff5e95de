/*
 * Checks the test kit itself: a game booted through the builder, a world only prepared by it, and
 * the stepping helpers that move game time. Tests make their world with a new builder, then read
 * the outcome from static state, where a later Prepare replaces what an earlier one left.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

public class GameBuilderTests
{
    [Fact]
    public void Booted_game_reads_the_prepared_save_clock_and_seed_and_loads_its_first_scene()
    {
        var noon = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        using var game = new GameBuilder().Seed(5).CompletedTasks(3).Clock(noon).Boot();
        game.UntilLoaded();

        Assert.True(LocalSave.GetBool("TaskComplete3", false));
        Assert.False(LocalSave.GetBool("TaskComplete4", false));
        Assert.Equal(4, TaskMgr.Instance.CurTaskId);
        Assert.Equal(noon.DateTime, WallClock.LocalNow);
        Assert.Same(game.Store, LocalSave.Store);
    }

    [Fact]
    public void Prepared_world_has_tables_and_save_and_the_same_seed_gives_the_same_numbers()
    {
        new GameBuilder().Seed(9).CompletedTasks(2).Prepare();
        Assert.True(LocalSave.GetBool("TaskComplete2", false));
        Assert.True(RefTask.GetCount() > 20);
        // Drawn straight after Prepare, as in the second world below; an extra draw before either
        // would shift the sequence and break the comparison.
        int first = GameRandom.Range(0, 1_000_000);

        new GameBuilder().Seed(9).Prepare();
        Assert.False(LocalSave.GetBool("TaskComplete2", false));
        Assert.Equal(first, GameRandom.Range(0, 1_000_000));
    }

    [Fact]
    public void Steps_go_in_game_time_and_a_wait_that_never_ends_names_what_it_waited_for()
    {
        new GameBuilder().WithoutTables().Prepare();
        Steps.Seconds(1f);
        Assert.Equal(1.0, Time.GameTime, 3);

        float took = Steps.Until(() => Time.GameTime >= 1.5, "half a second more");
        Assert.Equal(0.5f, took, 1);

        // The wait starts near 1.5 s and gives up after 2 s of game time, so the clock then stands
        // near 3.5 s.
        var e = Assert.Throws<Xunit.Sdk.XunitException>(() => Steps.Until(() => false, "the train to arrive", 2f));
        Assert.Contains("the train to arrive", e.Message, StringComparison.Ordinal);
        Assert.Contains("waited 2 s", e.Message, StringComparison.Ordinal);
        Assert.Equal(3.5, Time.GameTime, 1);
        Assert.False(Steps.TryUntil(() => false, 0.1f));
    }
}
