/*
 * Plays the main window against a small task chain held by HudFixture. A test builds its task
 * rows, passes them to World, sets saved values and hooks, then starts the managers and opens the
 * window, in that order, because the window's first picture comes from what is in place by then.
 * After that it changes a task count, a currency or a hook's answer, runs time forward, and reads
 * the widgets or the messages recorded in hud.Sent. The waits follow the window's animation times,
 * so changing a duration there can break checks here.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.ui;

/// <summary>The main window over a small chain: the task panel's slide, flip and hand-over, the needs
/// panel and the arrow, the boost countdowns, the daily-task button, the weapon and the star flights.</summary>
public sealed class MainWindowTests : IDisposable
{
    /// <summary>
    /// Null until a test calls World, since the rows differ from test to test; Dispose therefore
    /// accepts a test that never got that far.
    /// </summary>
    private HudFixture? _hud;

    public void Dispose() => _hud?.Dispose();

    /// <summary>
    /// Builds one table row as text. An index of 0 falls back to the id, so Row(3, TaskType.Build,
    /// 2) has "3" in both of the first two columns, "2" as its count and the name "Task number 3".
    /// </summary>
    private static string[] Row(int id, TaskType type, int count, int index = 0) =>
        [id.ToString(), (index == 0 ? id : index).ToString(), type.ToString(), "1", "", "", count.ToString(), "task/build", "Task number " + id];

    /// <summary>
    /// Keeps the fixture in the field as well as returning it, so that Dispose reaches it even when
    /// an assertion fails halfway.
    /// </summary>
    private HudFixture World(params string[][] rows)
    {
        _hud = new HudFixture(rows);
        return _hud;
    }

    /// <summary>
    /// Chain(3) gives tasks 1, 2 and 3 with the same type and count. Tests that finish a task with
    /// a single AddCount(1) pass a count of 1.
    /// </summary>
    private static string[][] Chain(int n, TaskType type = TaskType.Build, int count = 2) =>
        Enumerable.Range(1, n).Select(i => Row(i, type, count)).ToArray();

    private static UIImage Fill(MainWindow w) => w.Owner.Find(MainWindow.TaskFillPath)!.GetComponent<UIImage>()!;

    private static string Text(MainWindow w, string path) => w.Owner.Find(path)!.GetComponent<UIText>()!.Text;

    private static UIRect Panel(MainWindow w) => w.Owner.Find(MainWindow.TaskRootPath)!.GetComponent<UIRect>()!;

    [Fact]
    public void The_current_task_slides_in_from_above_with_its_icon_text_and_progress()
    {
        var hud = World(Chain(3));
        hud.StartManagers();
        WindowMgr.Instance.OpenWindow<MainWindow>();
        var w = MainWindow.Instance!;
        HudFixture.Run(0.3f);
        Assert.Equal(1, w.showTaskId);
        // After 0.3 seconds the task is already chosen but its panel is still parked out of sight;
        // at 0.9 seconds in total it has reached its resting place.
        Assert.Equal(MainWindow.HiddenY, Panel(w).AnchoredPosition.Y, 1);

        HudFixture.Run(0.6f);
        Assert.Equal(w.RestingPosition, Panel(w).AnchoredPosition);
        Assert.Equal("0/2", Text(w, MainWindow.TaskProgressTextPath));
        Assert.Equal("Task number 1", Text(w, MainWindow.TaskNamePath));
        Assert.Equal("Atlas/UI/task/build", w.Owner.Find(MainWindow.TaskIconPath)!.GetComponent<UIImage>()!.Sprite);
        Assert.Equal(0f, Fill(w).FillAmount);
        Assert.True(Log.Count(string.Empty, LogLevel.Error) == 0, string.Join("\n", Log.Lines()));
    }

    /// <summary>
    /// The last row gains 9 on a task that needs 4: both the text and the bar stop at the full
    /// count, 4/4 and 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f, "1/4")]
    [InlineData(3, 0.75f, "3/4")]
    [InlineData(9, 1f, "4/4")]
    public void Progress_fills_from_the_old_value_to_the_new_one(int gain, float fill, string text)
    {
        var hud = World(Row(1, TaskType.Build, 4), Row(2, TaskType.Build, 1));
        hud.StartManagers();
        var w = hud.OpenMain();
        HudFixture.Run(1f);

        TaskMgr.Instance.GetTaskInfo(1)!.AddCount(gain);

        // No time has run since the gain, so the bar still shows the old value. A quarter of a
        // second later it has arrived, for example at 3 / 4 = 0.75, and a completed task has not
        // yet been replaced.
        Assert.Equal(0f, Fill(w).FillAmount);
        HudFixture.Run(0.25f);
        Assert.Equal(fill, Fill(w).FillAmount, 3);
        Assert.Equal(text, Text(w, MainWindow.TaskProgressTextPath));
    }

    [Fact]
    public void A_completed_task_flips_away_and_the_next_one_slides_in()
    {
        var hud = World(Chain(3, count: 1));
        hud.StartManagers();
        var w = hud.OpenMain();
        HudFixture.Run(1f);

        TaskMgr.Instance.GetTaskInfo(1)!.AddCount(1);
        HudFixture.Run(0.25f);
        // Turning about the vertical axis, still task 1.
        Assert.Equal(1, w.showTaskId);
        Assert.NotEqual(Quaternion.Identity, Panel(w).Transform.LocalRotation);
        // This message names no target, unlike the one with a single argument that is sent when
        // the arrow has somewhere to point.
        Assert.Contains(hud.Sent, m => m.Type == SendType.ArrowTargetChange && m.Args.Length == 0);

        // This makes 1.3 seconds since completion: the chain and the window have both moved to
        // task 2, while the panel is still more than 100 units above its resting place. The next
        // 0.7 seconds bring it down.
        HudFixture.Run(1.05f);
        Assert.Equal(2, w.showTaskId);
        Assert.Equal(2, TaskMgr.Instance.CurTaskId);
        Assert.True(Panel(w).AnchoredPosition.Y < w.RestingPosition.Y - 100f);
        HudFixture.Run(0.7f);
        Assert.Equal(w.RestingPosition, Panel(w).AnchoredPosition);
    }

    [Fact]
    public void A_task_earned_before_it_became_current_is_shown_briefly_then_passed_once()
    {
        var hud = World(Chain(4, count: 1));
        // The saved values must be written before StartManagers, which takes the chain's state
        // from them. Task 1 has no saved completion, so the chain begins there with task 2 already
        // earned behind it.
        LocalSave.SetInt("TaskCount2", 1);
        LocalSave.SetBool("TaskComplete2", true);
        hud.StartManagers();
        var w = hud.OpenMain();
        HudFixture.Run(1f);

        TaskMgr.Instance.GetTaskInfo(1)!.AddCount(1);
        HudFixture.Run(1.3f);
        Assert.Equal(2, w.showTaskId);

        // Slides in (0.5 s), waits 0.2 s, judges it complete and moves on 0.5 s later.
        HudFixture.Run(1.1f);
        Assert.Equal(3, TaskMgr.Instance.CurTaskId);
        HudFixture.Run(1.4f);
        Assert.Equal(3, w.showTaskId);
        // Two idle seconds would reveal a second hand-over, should the early completion of task 2
        // be counted twice.
        HudFixture.Run(2f);
        // Task 3 is not complete: the chain stays there.
        Assert.Equal(3, TaskMgr.Instance.CurTaskId);
        Assert.Equal(3, w.showTaskId);
    }

    [Fact]
    public void When_the_last_task_completes_the_panel_flips_away_and_stays_hidden()
    {
        var hud = World(Chain(2, count: 1));
        // With task 1 saved as complete the chain starts at task 2, its last, so one more count
        // finishes everything.
        LocalSave.SetInt("TaskCount1", 1);
        LocalSave.SetBool("TaskComplete1", true);
        hud.StartManagers();
        var w = hud.OpenMain();
        HudFixture.Run(1f);
        Assert.Equal(2, w.showTaskId);

        TaskMgr.Instance.GetTaskInfo(2)!.AddCount(1);
        HudFixture.Run(2f);

        Assert.True(TaskMgr.Instance.IsMaxTaskOk());
        // An id of 0 means that no task is shown.
        Assert.Equal(0, w.showTaskId);
        Assert.False(Panel(w).Owner.ActiveSelf);
    }

    [Fact]
    public void The_needs_show_the_shortfall_and_the_arrow_waits_until_the_spot_can_be_paid()
    {
        var hud = World(Chain(2));
        var spot = HudFixture.Target("spot", new Vector3(3, 0, 4));
        TaskMgr.Instance.Hooks.LayPosOfTask = id => id == 1 ? spot : null;
        // FakeSpot takes money, iron and copper in that order, so this spot costs 400 money and
        // nothing else. The money hook on the next line shares the same function, and both answer
        // null for any task but the first.
        HudHooks.Instance.SpotOfTask = id => id == 1 ? new FakeSpot(400, 0, 0) : null;
        HudHooks.Instance.MoneySpotOfTask = HudHooks.Instance.SpotOfTask;
        hud.StartManagers(money: 150);
        var w = hud.OpenMain();
        HudFixture.Run(1f);

        var money = w.Owner.Find(MainWindow.NeedMoneyPath)!;
        Assert.True(w.Owner.Find(MainWindow.TaskNeedPath)!.ActiveSelf);
        Assert.False(w.Owner.Find(MainWindow.NeedIronPath)!.ActiveSelf);
        // The text is what is missing, not the price: 400 needed less 150 held is 250.
        Assert.Equal("250", money.Find("TextMoney")!.GetComponent<UIText>()!.Text);
        Assert.False(money.Find("ImageOk")!.ActiveSelf);
        Assert.DoesNotContain(hud.Sent, m => m.Type == SendType.ArrowTargetChange);
        // The camera still visits the target and the mark is shown there.
        Assert.Contains(hud.Sent, m => m.Type == SendType.AddFocusGo && m.Args[0] == spot);

        // Brings the money to exactly 400, which counts as enough: the mark replaces the number
        // and the arrow message goes out without any time having to run.
        CurrencyMgr.Instance.ChangeGold(250);

        Assert.True(money.Find("ImageOk")!.ActiveSelf);
        Assert.False(money.Find("TextMoney")!.ActiveSelf);
        Assert.Contains(hud.Sent, m => m.Type == SendType.ArrowTargetChange && m.Args.Length == 1 && m.Args[0] == spot);
    }

    /// <summary>
    /// Holding 2 of 3 iron shows "1", and holding 10 of 10 copper shows the mark. A need of 0 hides
    /// the part altogether, so its expected text is not looked at.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 2, "5", "2")]
    [InlineData(7, 2, 3, 0, null, null)]
    [InlineData(2, 10, 3, 10, "1", null)]
    public void Each_need_shows_its_mark_or_what_is_missing(int ironHeld, int copperHeld, int ironLack, int copperLack, string? ironText, string? copperText)
    {
        var hud = World(Chain(2));
        HudHooks.Instance.SpotOfTask = _ => new FakeSpot(0, ironLack, copperLack);
        hud.StartManagers();
        // The stock is set before the window opens, so this checks the first fill of the panel and
        // not its answer to a later change.
        MaterialMgr.Instance.Iron = ironHeld;
        MaterialMgr.Instance.Copper = copperHeld;
        var w = hud.OpenMain();

        Assert.False(w.Owner.Find(MainWindow.NeedMoneyPath)!.ActiveSelf);
        AssertNeed(w.Owner.Find(MainWindow.NeedIronPath)!, ironLack > 0, ironText);
        AssertNeed(w.Owner.Find(MainWindow.NeedCopperPath)!, copperLack > 0, copperText);
    }

    /// <summary>A need part: shown or not; when shown, the shortfall (null: the mark instead).</summary>
    private static void AssertNeed(SceneObject part, bool shown, string? shortfall)
    {
        Assert.Equal(shown, part.ActiveSelf);
        // The children of a hidden part are left unchecked, because nothing promises what they
        // hold.
        if (!shown)
        {
            return;
        }

        Assert.Equal(shortfall == null, part.Find("ImageOk")!.ActiveSelf);
        var text = part.Find("TextMaterial")!;
        Assert.Equal(shortfall != null, text.ActiveSelf);
        if (shortfall != null)
        {
            Assert.Equal(shortfall, text.GetComponent<UIText>()!.Text);
        }
    }

    [Fact]
    public void A_task_that_is_not_a_build_shows_no_needs_panel()
    {
        var hud = World(Row(1, TaskType.EarnBill, 10), Row(2, TaskType.Build, 1));
        // The spot does have costs, so it is the task's type alone that keeps the panel away.
        HudHooks.Instance.SpotOfTask = _ => new FakeSpot(400, 1, 1);
        hud.StartManagers();
        var w = hud.OpenMain();

        Assert.False(w.Owner.Find(MainWindow.TaskNeedPath)!.ActiveSelf);
    }

    /// <summary>
    /// Fractions are cut off, so 59.99 reads 00:59 and does not jump to a minute. Minutes do not
    /// roll over into hours: 3600 seconds read 60:00.
    /// </summary>
    [Theory]
    [InlineData(75.4f, "01:15")]
    [InlineData(0.9f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(3600f, "60:00")]
    public void Countdowns_read_whole_minutes_and_seconds_with_two_digits(float seconds, string text) =>
        Assert.Equal(text, MainWindow.CountdownText(seconds));

    [Fact]
    public void A_running_boost_shows_its_countdown_until_it_expires()
    {
        var hud = World(Chain(2));
        float left = 75.4f;
        // The hook captures the local variable, so setting left further down changes what the
        // window hears the next time it asks.
        HudHooks.Instance.BoostTimeLeft = b => b == AdItemType.MoveSpeed ? left : 0f;
        hud.StartManagers();
        var w = hud.OpenMain();

        var speed = w.Owner.Find(MainWindow.ItemCdRootPath + "/countDown_speed")!;
        Assert.True(speed.ActiveSelf);
        Assert.Equal("01:15", speed.Find("time")!.GetComponent<UIText>()!.Text);
        Assert.False(w.Owner.Find(MainWindow.ItemCdRootPath + "/countDown_weapon")!.ActiveSelf);

        // The time must be zero before the message goes out, because the window hides the
        // countdown while handling it; no time is run in between.
        left = 0f;
        Send.SendMsg(SendType.AdSpeedItemExpire);
        Assert.False(speed.ActiveSelf);
    }

    [Theory]
    [InlineData(26, false)]
    [InlineData(27, true)]
    [InlineData(28, true)]
    public void The_daily_task_button_opens_with_the_task_that_opens_daily_tasks(int current, bool shown)
    {
        var rows = Enumerable.Range(1, 30).Select(i => Row(i, TaskType.Build, 1)).ToArray();
        var hud = World(rows);
        // Completes all tasks below the wanted one: for 27 it saves 1 to 26, which leaves 27 as
        // the current task.
        for (int i = 1; i < current; i++)
        {
            LocalSave.SetInt("TaskCount" + i, 1);
            LocalSave.SetBool("TaskComplete" + i, true);
        }

        // The red point is wanted in every case, so whether it can be seen depends on the button
        // around it. ActiveInHierarchy takes the parents into account, where ActiveSelf would not.
        HudHooks.Instance.DailyTaskHasRed = () => true;
        hud.StartManagers();
        var w = hud.OpenMain();

        Assert.Equal(current, TaskMgr.Instance.CurTaskId);
        Assert.Equal(shown, w.Owner.Find(MainWindow.DailyRootPath)!.ActiveSelf);
        Assert.Equal(shown, hud.Count(SendType.DailyTaskBtnOpen) > 0);
        Assert.Equal(shown, w.Owner.Find(MainWindow.DailyPointPath)!.ActiveInHierarchy);
    }

    [Fact]
    public void The_weapon_shows_after_the_opening_guide_with_its_level_and_stars()
    {
        var hud = World(Chain(2));
        // Captured by the hook below, so the test can change the gauge's source while the window
        // is open. Null stands for having no percentage and is shown as an empty gauge.
        float? stars = 0.5f;
        HudHooks.Instance.WeaponLevel = () => 3;
        HudHooks.Instance.WeaponStarPercent = () => stars;
        hud.StartManagers();
        var w = hud.OpenMain();

        var weapon = w.Owner.Find(MainWindow.WeaponRootPath)!;
        // The weapon part is still hidden here, yet its level, picture and gauge are already
        // filled in, so it is correct the moment the guide ends.
        Assert.False(weapon.ActiveSelf);
        Assert.Equal("LV 3", weapon.Find("lv")!.GetComponent<UIText>()!.Text);
        Assert.Equal("Atlas/UI/player_staff/tool_3", weapon.Find("Image_weapon")!.GetComponent<UIImage>()!.Sprite);
        Assert.Equal(0.5f, weapon.Find("Image_percent")!.GetComponent<UIImage>()!.FillAmount);

        Send.SendMsg(SendType.GuideTypeOk, GuideType.GameEnter);
        Assert.True(weapon.ActiveSelf);

        stars = 0.8f;
        Send.SendMsg(SendType.PlayerWeaponStarChange, 4);
        // A rise is animated, and 0.35 seconds is enough to get from 0.5 to 0.8. The null case
        // below is checked without running time, so the gauge must empty at once.
        HudFixture.Run(0.35f);
        Assert.Equal(0.8f, weapon.Find("Image_percent")!.GetComponent<UIImage>()!.FillAmount, 3);

        stars = null;
        Send.SendMsg(SendType.PlayerWeaponStarChange, 0);
        Assert.Equal(0f, weapon.Find("Image_percent")!.GetComponent<UIImage>()!.FillAmount);
    }

    [Fact]
    public void Stars_fly_to_the_gauge_and_each_reports_its_group_on_arrival()
    {
        var hud = World(Chain(2));
        hud.StartManagers();
        var w = hud.OpenMain();

        Send.SendMsg(SendType.AddFlyStar, 3, new Vector3(0, 1, 0), "group-7");
        // Counts active children, as those are the stars in flight; the same count has to be 0
        // after landing.
        Assert.Equal(3, w.Owner.Find(MainWindow.FlyPath)!.Children.Count(c => c.ActiveSelf));
        HudFixture.Run(5f);

        var arrivals = hud.Sent.Where(m => m.Type == SendType.FlyStarArrive).ToList();
        Assert.Equal(3, arrivals.Count);
        Assert.All(arrivals, a => Assert.Equal("group-7", a.Args[0]));
        Assert.Equal(0, w.Owner.Find(MainWindow.FlyPath)!.Children.Count(c => c.ActiveSelf));
        // Landed stars go back to the pool under their clone name, so a later flight can use them
        // again.
        Assert.Equal(3, ObjectPool.Instance.ParkedCount("weaponStar(Clone)"));
    }

    [Fact]
    public void A_collection_picture_flies_to_the_collection_button()
    {
        var hud = World(Chain(2));
        HudHooks.Instance.CollectionOpen = () => true;
        hud.StartManagers();
        var w = hud.OpenMain();
        Assert.True(w.Owner.Find(MainWindow.CollectionPath)!.ActiveSelf);
        Assert.False(w.Owner.Find(MainWindow.MapPath)!.ActiveSelf);

        Send.SendMsg(SendType.AddFlyCollection, new Vector3(0, 1, 0), "collection/piece_03");
        // Single throws unless exactly one picture is in flight, so this line is a check as well
        // as a lookup.
        var star = w.Owner.Find(MainWindow.FlyPath)!.Children.Single(c => c.ActiveSelf);
        Assert.Equal("Atlas/UI/collection/piece_03", star.Find("star")!.GetComponent<UIImage>()!.Sprite);
        HudFixture.Run(4f);

        Assert.Equal(1, hud.Count(SendType.FlyCollectionArrive));
    }

    [Fact]
    public void A_closed_window_no_longer_follows_the_chain()
    {
        var hud = World(Chain(3, count: 1));
        hud.StartManagers();
        var w = hud.OpenMain();
        HudFixture.Run(1f);
        WindowMgr.Instance.CloseWindow<MainWindow>();
        HudFixture.Run(0.5f);
        // Drops what was sent while the window was opening and closing, so the check below sees
        // only messages sent after the close.
        hud.Sent.Clear();

        // The task still completes in its manager; what is checked is that the closed window keeps
        // showing id 1 and sends no arrow message.
        TaskMgr.Instance.GetTaskInfo(1)!.AddCount(1);
        HudFixture.Run(2f);

        Assert.Equal(1, w.showTaskId);
        Assert.DoesNotContain(hud.Sent, m => m.Type == SendType.ArrowTargetChange);
        Assert.Equal(0, Log.Count(string.Empty, LogLevel.Error));
    }
}
