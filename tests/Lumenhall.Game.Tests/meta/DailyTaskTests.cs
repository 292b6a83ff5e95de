/*
 * Boots a game at task 28 on a wall clock fixed by the test, then checks the daily tasks, the
 * stars they pay and the chests those stars open. Boot has to come first, because the managers and
 * windows are reached through static instances that belong to the running game. Progress is driven
 * by sending the game's own messages through Send, or by clicking the buttons of the open window.
 * Results are then read from DailyTaskMgr through the Task and Chest lookups, or from the window
 * itself. Booting again on the same store plays a restart, and moving WallClock plays a change of
 * day.
 */
using Lumenhall.Engine;
using Lumenhall.Game.Tests.characters;
using Xunit;

namespace Lumenhall.Game.Tests.meta;

public sealed class DailyTaskTests : IDisposable
{
    // The table: 1 log in (1), 2 clear 3 obstacles, 3 build/upgrade 3, 4 build/upgrade 6,
    // 5 watch 2 breaks, 6 upgrade an attribute; each pays 20 stars. Chests at 20, 50, 80, 100.
    private static readonly DateTimeOffset Noon = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Null until Boot runs, so Dispose must allow for a test that failed before it had a game.
    /// </summary>
    private CombatFixture? _f;

    /// <summary>
    /// The wall clock is static and the midnight test moves it, so it is put back here, after the
    /// game that reads it has gone.
    /// </summary>
    public void Dispose()
    {
        _f?.Dispose();
        WallClock.Reset();
    }

    /// <summary>
    /// Ends the earlier game before building the next, since both would share the static managers.
    /// Without arguments the day is the fixed noon and the save is the fixture's own. Passing the
    /// store of an earlier fixture continues that save; the argument is read before the old fixture
    /// is disposed of.
    /// </summary>
    private CombatFixture Boot(DateTimeOffset? now = null, IPreferenceStore? store = null)
    {
        _f?.Dispose();
        _f = new CombatFixture(28, null, store, now ?? Noon);
        return _f;
    }

    /// <summary>
    /// Searches the manager's list on each call, so a test sees the entry of the current game and
    /// day and not one held from before a restart or midnight. Single throws if the id is missing
    /// or listed twice.
    /// </summary>
    private static DailyTaskInfo Task(int id) => DailyTaskMgr.Instance.TaskInfoList.Single(t => t.Id == id);

    private static DailyTaskChestInfo Chest(int id) => DailyTaskMgr.Instance.ChestInfoList.Single(c => c.Id == id);

    [Fact]
    public void The_login_is_claimable_after_the_first_start_of_a_day_and_a_second_start_changes_nothing()
    {
        var f = Boot();
        Assert.Equal(DailyTaskState.Complete, Task(1).curState);
        Assert.Equal(1, Task(1).curCount);
        // The key is the prefix, the id 1 and the day, joined with nothing between them. As the
        // day is part of the key, a state saved yesterday is not found under today's key.
        Assert.Equal("DAILY_TASK_STATE12026-05-01", Task(1).GetStateKey());
        Assert.True(DailyTaskMgr.Instance.HasRed());

        // Same store and same noon, so this is a second start on one day: the saved count of 1
        // must not become 2.
        Boot(store: f.Store);
        Assert.Equal(DailyTaskState.Complete, Task(1).curState);
        Assert.Equal(1, Task(1).curCount);
    }

    // Stars of 20 and then 30 reach the chests at 20 and 50; the bar stands at half.
    // The bar fills a hundredth of its length a star: each chest stands where the bar reaches its
    // stars, and the day's star count stands clear of the last chest.
    [Fact]
    public void The_chests_stand_where_the_bar_reaches_their_stars()
    {
        var f = Boot();
        WindowMgr.Instance.OpenWindow<DailyTaskWindow>();
        f.Game.Seconds(1f);
        var window = DailyTaskWindow.Instance!;
        Rect RectOf(SceneObject o) => o.GetComponent<UIRect>()!.ScreenRect;
        var bar = RectOf(window.Owner.Find(DailyTaskWindow.BarRoot + "/percentBG")!);
        var stars = RectOf(window.Owner.Find(DailyTaskWindow.StarsPath)!);

        Assert.Equal(4, window.Chests.Count);
        foreach (var chest in window.Chests)
        {
            var r = RectOf(chest.Owner);
            // Worked for the first chest: 20 stars give 20 / 100, a fifth of the bar's width to
            // the right of its left edge. The chest's centre may be 2 units off that mark.
            float mark = bar.X + (chest.Info!.refChest.NeedStarCount / 100f * bar.Width);
            Assert.InRange(r.Center.X, mark - 2f, mark + 2f);
            Assert.True(r.XMax <= stars.X, $"chest {chest.Info.Id} ends at {r.XMax}, over the star count at {stars.X}");
        }
    }

    [Fact]
    public void Claimed_stars_open_the_chests_they_reach()
    {
        Boot();
        // Stars are sent directly, without claiming a task, so the sum alone decides: 20 + 30 =
        // 50. The chest at 50 is reached by exactly 50, while those at 80 and 100 stay shut.
        Send.SendMsg(SendType.DailyTaskGetStar, 20);
        Send.SendMsg(SendType.DailyTaskGetStar, 30);

        Assert.Equal(50, DailyTaskMgr.Instance.CurStarCount);
        Assert.Equal(new[] { DailyTaskChestState.Complete, DailyTaskChestState.Complete, DailyTaskChestState.Normal, DailyTaskChestState.Normal },
            DailyTaskMgr.Instance.ChestInfoList.Select(c => c.curState));

        // Opened only after the stars were added, so the bar has to take its fill from the stored
        // count: 50 of 100 gives 0.5.
        WindowMgr.Instance.OpenWindow<DailyTaskWindow>();
        var fill = DailyTaskWindow.Instance!.Owner.Find(DailyTaskWindow.FillPath)!.GetComponent<UIImage>()!;
        Assert.Equal(0.5f, fill.FillAmount, 3);
    }

    [Fact]
    public void Events_count_for_their_tasks_only_while_in_progress()
    {
        Boot();
        // Four breaks against a goal of two: the second completes the task, and the last two must
        // leave the count at 2.
        for (int i = 0; i < 4; i++)
        {
            Send.SendMsg(SendType.WatchRewardAdOk);
        }

        Assert.Equal(2, Task(5).curCount);
        Assert.Equal(DailyTaskState.Complete, Task(5).curState);

        // A building without stars does not count; an upgrade of any building does.
        var noStars = RefBuilding.cacheMap.Values.First(r => r.AddStarCount == 0);
        var stars = RefBuilding.cacheMap.Values.First(r => r.AddStarCount > 0);
        Send.SendMsg(SendType.BuildOk, new Built(noStars.BuildingID));
        Assert.Equal(0, Task(3).curCount);
        Send.SendMsg(SendType.BuildOk, new Built(stars.BuildingID));
        Send.SendMsg(SendType.BuildingUpdateOk, new Built(noStars.BuildingID));
        // Traced: the starless build adds 0, the build with stars 1 and the upgrade 1, which makes
        // 2. Tasks 3 and 4 count the same events side by side, and neither has reached its goal
        // yet.
        Assert.Equal(2, Task(3).curCount);
        Assert.Equal(2, Task(4).curCount);

        Send.SendMsg(SendType.TechLvChange, TechType.PlayerSpeed, 2);
        Assert.Equal(DailyTaskState.Complete, Task(6).curState);
    }

    /// <summary>
    /// Carries just a building id and a level, so build and upgrade messages can be sent without
    /// putting up a building in the scene.
    /// </summary>
    private sealed class Built(int id) : ITaskBuilding
    {
        public int BuildingId => id;

        public int Level => 2;
    }

    [Fact]
    public void The_list_shows_claimable_tasks_first_then_those_in_progress_then_claimed_ones()
    {
        Boot();
        Send.SendMsg(SendType.WatchRewardAdOk);
        Send.SendMsg(SendType.WatchRewardAdOk);
        Send.SendMsg(SendType.TechLvChange, TechType.PlayerSpeed, 2);
        Task(5).GetReward();

        // Task 1 is claimable from the login at boot and 6 from the attribute message; 2, 3 and 4
        // are in progress; 5 was claimed above and sinks to the end. Within a group the ids
        // ascend.
        Assert.Equal(new[] { 1, 6, 2, 3, 4, 5 }, DailyTaskMgr.Instance.GetSortTaskList().Select(t => t.Id));
    }

    [Fact]
    public void The_window_claims_a_task_and_its_stars_reach_the_bar_and_a_chest_pays_out()
    {
        Boot();
        double gold = CurrencyMgr.Instance.Gold;
        WindowMgr.Instance.OpenWindow<DailyTaskWindow>();
        var window = DailyTaskWindow.Instance!;
        var row = window.Rows[0];
        Assert.Same(Task(1), row.Info);

        row.Button!.Click();
        Assert.Equal(DailyTaskState.Get, Task(1).curState);
        Assert.Equal(20, DailyTaskMgr.Instance.CurStarCount);
        Assert.True(window.Chests[0].Button!.Interactable);

        window.Chests[0].Button!.Click();
        // The chest's reward window is looked for two frames after the click, and the gold is
        // checked once its own button has been pressed.
        _f!.Game.Frames(2);
        Assert.True(WindowMgr.Instance.IsOpen(nameof(GetChestWindow)));
        GetChestWindow.Instance!.Owner.Find(GetChestWindow.ButtonPath)!.GetComponent<UIButton>()!.Click();

        // The balance was read before either claim, so 300 is what the task and the chest paid
        // together.
        Assert.Equal(gold + 300, CurrencyMgr.Instance.Gold);
        Assert.Equal(DailyTaskChestState.Get, Chest(1).curState);
        Assert.Equal("chest/chest_wood_open", Chest(1).GetChestImage());
        // Nothing is left to claim: the login and the first chest are taken, and 20 stars fall
        // short of the chest at 50.
        Assert.False(DailyTaskMgr.Instance.HasRed());
    }

    // Past midnight with the game open: tasks, counters, stars and chests are the new day's, and
    // the new day's login counts.
    [Fact]
    public void Midnight_starts_a_fresh_day_while_the_game_runs()
    {
        var f = Boot(new DateTimeOffset(2026, 5, 1, 23, 59, 58, TimeSpan.Zero));
        Task(1).GetReward();
        Send.SendMsg(SendType.WatchRewardAdOk);
        Assert.Equal(20, DailyTaskMgr.Instance.CurStarCount);
        Assert.Equal(DailyTaskChestState.Complete, Chest(1).curState);

        // The clock jumps from two seconds before midnight to one second after it. The game is
        // then run for 1.5 s, because it can notice the new date only while it is stepped.
        WallClock.Set(new DateTimeOffset(2026, 5, 2, 0, 0, 1, TimeSpan.Zero));
        f.Game.Seconds(1.5f);

        Assert.Equal(0, DailyTaskMgr.Instance.CurStarCount);
        Assert.Equal(DailyTaskState.Complete, Task(1).curState);
        Assert.Equal(0, Task(5).curCount);
        Assert.All(DailyTaskMgr.Instance.ChestInfoList, c => Assert.Equal(DailyTaskChestState.Normal, c.curState));
        Assert.True(DailyTaskMgr.Instance.HasRed());
        Assert.EndsWith("2026-05-02", Task(1).GetStateKey(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_saved_state_outside_the_states_is_logged_by_its_key()
    {
        var store = CombatFixture.SaveAt(28);
        // Written before the boot, so the game meets it while loading. The value 9 is no known
        // state: it must be logged once under its full key, and the task falls back to Normal.
        store.SetInt("DAILY_TASK_STATE22026-05-01", 9);
        Boot(store: store);

        Assert.Single(Log.Lines(), l => l.Level == LogLevel.Error && l.Text.Contains("DAILY_TASK_STATE22026-05-01", StringComparison.Ordinal));
        Assert.Equal(DailyTaskState.Normal, Task(2).curState);
    }
}
