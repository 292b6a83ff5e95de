/*
 * Plays the pickups that give a timed boost or coins: how they are offered, taken, saved, brought
 * back and repaired after a bad save. A test starts a fixture at a chosen task, optionally with
 * extra saved values, then takes a pickup through its window or by setting CurPopAdItem and
 * calling the manager. Outcomes are read from the shared managers, LocalSave and the log, so the
 * fixture has to be running before any of them is used. Restarting gives a new fixture, which
 * replaces the old one in the field.
 */
using Lumenhall.Engine;
using Lumenhall.Game.Tests.characters;
using Xunit;

namespace Lumenhall.Game.Tests.meta;

public sealed class AdItemTests : IDisposable
{
    // Task 23 grabs the free running shoes (item 1); task 28 opens the money bag (2) and the golden
    // hammer (3, a tool boost that comes back after 300 s).
    private const int ShoesTask = 23;
    /// <summary>
    /// Holds the fixture in use so that Dispose, which xUnit calls after each test case, can close
    /// it; the result of Restart must be stored back here.
    /// </summary>
    private CombatFixture? _f;

    public void Dispose() => _f?.Dispose();

    private CombatFixture At(int task, Action<IPreferenceStore>? more = null) => _f = new CombatFixture(task, more);

    /// <summary>
    /// Single throws when the id is missing or listed twice, so a pickup that was not made fails
    /// here.
    /// </summary>
    private static AdItem Pickup(int id) => AdItemMgr.Instance.adItemList.Single(i => i.curId == id);

    private static void StandOn(AdItem item, CombatFixture f)
    {
        Player.Instance.DirectMove(item.Transform.Position);
        // The move only places the player; these frames give the game time to notice and open the
        // window.
        f.Game.Seconds(0.5f);
    }

    [Fact]
    public void The_free_shoes_offer_only_the_free_button_and_taking_them_completes_their_task_for_good()
    {
        At(ShoesTask);
        var shoes = Pickup(1);
        Assert.Same(shoes.Owner, TaskMgr.Instance.GetTaskGo(ShoesTask));

        StandOn(shoes, _f!);
        Assert.True(WindowMgr.Instance.IsOpen(nameof(AdItemWindow)));
        var w = AdItemWindow.Instance!.Owner;
        Assert.True(w.Find(AdItemWindow.FreeButtonPath)!.ActiveSelf);
        Assert.False(w.Find(AdItemWindow.AdButtonPath)!.ActiveSelf);
        Assert.True(w.Find(AdItemWindow.TimePath)!.ActiveSelf);

        w.Find(AdItemWindow.FreeButtonPath)!.GetComponent<UIButton>()!.Click();
        _f!.Game.Frames(3);

        Assert.False(WindowMgr.Instance.IsOpen(nameof(AdItemWindow)));
        Assert.False(shoes.Owner.ActiveSelf);
        Assert.Equal(TaskState.Complete, TaskMgr.Instance.GetTaskInfo(ShoesTask)!.taskState);
        // The boost starts at 120 s and has already run for the few frames stepped since the
        // click.
        Assert.InRange(AdItemMgr.Instance.GetBuffDuaring(AdItemType.MoveSpeed), 119f, 120f);
        Assert.Equal(30, AdItemMgr.Instance.GetBuffBoost(AdItemType.MoveSpeed));
        Assert.Equal(1.3f * PlayerMgr.MoveSpeed, Player.Instance.CurrentSpeed(), 3);

        // Gone for good: not even made again after a restart.
        _f = _f.Restart();
        Assert.DoesNotContain(AdItemMgr.Instance.adItemList, i => i.curId == 1);
        // The count must also match the load list, so leaving out the taken shoes does not hide
        // another missing pickup.
        Assert.Equal(AdItemMgr.Instance.GetLoadList().Count, AdItemMgr.Instance.adItemList.Count);
    }

    [Fact]
    public void A_boost_runs_down_keeps_its_time_across_a_restart_and_loses_its_strength_at_the_end()
    {
        int expired = 0;
        At(ShoesTask);
        // Names the pickup directly, in place of standing on it and clicking the button.
        AdItemMgr.Instance.CurPopAdItem = Pickup(1);
        AdItemMgr.Instance.AdItemTaskGet();
        _f!.Game.Seconds(20f);
        float left = AdItemMgr.Instance.GetBuffDuaring(AdItemType.MoveSpeed);
        // 120 s less the 20 s just played leaves about 100 s.
        Assert.InRange(left, 99f, 101f);

        _f = _f.Restart();
        // Subscribed after the restart and before the time runs out, so that the one expiry is
        // counted in the restarted game.
        Send.On(this, SendType.AdSpeedItemExpire, () => expired++);
        // Loading may use up to 4 s of the boost, but the restart must not add any time.
        Assert.InRange(AdItemMgr.Instance.GetBuffDuaring(AdItemType.MoveSpeed), left - 4f, left);
        Assert.Equal(30, AdItemMgr.Instance.GetBuffBoost(AdItemType.MoveSpeed));

        _f.Game.Seconds(left + 1f);
        Assert.Equal(0f, AdItemMgr.Instance.GetBuffDuaring(AdItemType.MoveSpeed));
        Assert.Equal(0, AdItemMgr.Instance.GetBuffBoost(AdItemType.MoveSpeed));
        // The default of -1 tells a strength saved as 0 from a key that is missing.
        Assert.Equal(0, LocalSave.GetInt(AdItemMgr.BoostKey(AdItemType.MoveSpeed), -1));
        Assert.Equal(1, expired);
        Send.UnsubscribeAll(this);
    }

    [Fact]
    public void Taking_a_boost_twice_adds_the_times_keeps_the_later_strength_and_the_pickup_comes_back()
    {
        At(28);
        var hammer = Pickup(3);
        AdItemMgr.Instance.CurPopAdItem = hammer;
        AdItemMgr.Instance.AdItemAdGet();
        Assert.False(hammer.Owner.ActiveSelf);
        Assert.Equal(300f, hammer.curInfo!.curRebornLeftTime);

        // It comes back when its countdown runs out (shortened here), and can be taken again.
        hammer.curInfo.curRebornLeftTime = 0.3f;
        _f!.Game.Seconds(1f);
        Assert.True(hammer.Owner.ActiveSelf);
        Assert.False(hammer.curInfo.IsClear);

        AdItemMgr.Instance.CurPopAdItem = hammer;
        AdItemMgr.Instance.AdItemAdGet();
        // The times add up: two takes of 120 s, less about 1 s played between them, give about 239
        // s.
        Assert.InRange(AdItemMgr.Instance.GetBuffDuaring(AdItemType.Tool), 238f, 240f);
        // The strength is replaced and not summed, so it is 100 and not 200.
        Assert.Equal(100, AdItemMgr.Instance.GetBuffBoost(AdItemType.Tool));
        Assert.Equal(22f, PlayerWeapon.Instance.GetDamage(), 3);
    }

    [Theory]
    [InlineData(1, 150)]
    [InlineData(2, 150)]
    [InlineData(4, 450)]
    public void The_money_bag_pays_more_with_a_better_tool(int toolLevel, int pays)
    {
        At(28, s => s.SetInt(PlayerWeapon.PLAYER_WEAPON_LV, toolLevel));
        var bag = Pickup(2);
        // Read before the reward, because the payment is checked as a difference and not as a
        // total.
        double gold = CurrencyMgr.Instance.Gold;

        Assert.Equal(pays, bag.curInfo!.GetBoost());
        Assert.Equal("Take " + pays + " coins.", AdItemWindow.DetailOf(bag.curInfo));
        AdItemMgr.Instance.CurPopAdItem = bag;
        AdItemWindow.Reward(bag.curInfo, System.Numerics.Vector3.Zero);

        Assert.Equal(gold + pays, CurrencyMgr.Instance.Gold);
        Assert.False(bag.Owner.ActiveSelf);
    }

    /// <summary>
    /// NaN and negative times have rows of their own, because NaN &lt; 0 is false and a sign check
    /// alone would miss NaN.
    /// </summary>
    public static TheoryData<string, object> BadSaves => new()
    {
        { "ADITEM_STATE2", 4 },
        { "ADITEM_REBORN2", float.NaN },
        { "ADITEM_REBORN2", -1f },
        { "AD_VALID_DUARING_Tool", float.NaN },
        { "AD_VALID_DUARING_Tool", -30f },
    };

    // A saved value that cannot be right is logged once, naming its key; the game goes on with the
    // pickup there and no boost running. The repair mends only the key it names: a boost's strength
    // counts only while its time runs, so it stays as saved.
    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_broken_saved_value_is_logged_by_its_key_and_replaced(string key, object value)
    {
        At(28, s =>
        {
            // The boxed type picks the setter. A float row needs its f suffix, since unboxing a
            // double with the float cast below would throw.
            if (value is int i)
            {
                s.SetInt(key, i);
            }
            else
            {
                s.SetFloat(key, (float)value);
            }

            // Saved in every row, so the last check can show that the repair left this key alone.
            s.SetInt(AdItemMgr.BoostKey(AdItemType.Tool), 100);
        });

        Assert.Single(Log.Lines(), l => l.Level == LogLevel.Error && l.Text.Contains(key, StringComparison.Ordinal));
        Assert.True(Pickup(2).Owner.ActiveSelf);
        Assert.False(Pickup(2).curInfo!.IsClear);
        if (key.StartsWith(AdItemMgr.AD_VALID_DUARING, StringComparison.Ordinal))
        {
            // With the time mended to 0 the strength reads as 0 too, although 100 is still saved.
            Assert.Equal(0f, AdItemMgr.Instance.GetBuffDuaring(AdItemType.Tool));
            Assert.Equal(0, AdItemMgr.Instance.GetBuffBoost(AdItemType.Tool));
            Assert.Equal(0f, LocalSave.Store.GetFloat(key, -1f));
        }

        Assert.Equal(100, LocalSave.Store.GetInt(AdItemMgr.BoostKey(AdItemType.Tool), -1));
    }

    [Fact]
    public void The_autoplayer_grabs_the_free_shoes()
    {
        // The crates of the task before stand broken: the shoes lie beyond them.
        At(ShoesTask, s =>
        {
            for (int id = 1; id <= 4; id++)
            {
                s.SetInt(MapItemInfo.ITEM_CLEAR + id.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
            }
        });
        var lines = new List<string>();
        // Reaching task 24 means that task 23, the shoes, is done; a run with no progress for one
        // minute ends early.
        var result = new AutoPlayer(new AutoPlayOptions { UntilTaskId = ShoesTask + 1, MaxMinutes = 3, StuckMinutes = 1, Output = lines.Add }).Run();

        Assert.True(result.Reached, string.Join("\n", lines));
        // The run stops at the next task, soon enough for the 120 s boost to be still running.
        Assert.True(AdItemMgr.Instance.GetBuffDuaring(AdItemType.MoveSpeed) > 0f);
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }
}
