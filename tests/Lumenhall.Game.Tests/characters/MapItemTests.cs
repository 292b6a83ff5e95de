/*
 * Tests the breakable map items: their hit points, crumble stages, saved state, payouts and effect
 * on the paths around them. Some tests build a MapItemInfo straight from a made-up row over an
 * empty in-memory store, which covers the damage and save rules without a running game. The others
 * boot the game through At, hit real items and read the result from the managers, the log and the
 * floating texts. Restart boots again from the same store, so whatever survives it must have been
 * saved.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.characters;

public sealed class MapItemTests : IDisposable
{
    // Task 22 clears the four crates (items 1-4, level 1) in the east corridor; items 8-10 are the
    // level-2 rubble of task 32; 11-13 the level-3 rocks of task 45 (crumble bonus).
    private const int CrateTask = 22;
    /// <summary>
    /// Null in tests that need no running game. Restart disposes the old game and returns a new
    /// fixture, so a test must assign the result here or Dispose would miss the new game.
    /// </summary>
    private CombatFixture? _f;

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// The extra action changes the save before the game boots, so the managers already read the
    /// changed values when they start.
    /// </summary>
    private CombatFixture At(int task, Action<IPreferenceStore>? more = null) => _f = new CombatFixture(task, more);

    /// <summary>
    /// Cells are given as text because the row is filled through LoadByLine. The id also ends the
    /// save keys, which is why the tests for id 7 use keys such as ITEM_HP7.
    /// </summary>
    private static RefMapItem Row(int id, int level, string prefab = "crate01") =>
        Row(new Dictionary<string, string>
        {
            ["ItemID"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["SceneIndex"] = "1",
            ["PrefabName"] = prefab,
            ["Level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["TaskId"] = "0",
            ["PosList"] = "0;0;0",
            ["RotationList"] = "0;0;0",
            ["Scale"] = "1",
        });

    private static RefMapItem Row(Dictionary<string, string> cells)
    {
        var r = new RefMapItem();
        r.LoadByLine(cells, 3);
        return r;
    }

    /// <summary>
    /// MapItemInfo reads and writes LocalSave, so each case needs an empty store or it would begin
    /// with the damage of the one before.
    /// </summary>
    private static void FreshStore()
    {
        Lumenhall.Engine.Engine.Reset();
        Log.ClearMemory();
        LocalSave.Store = new MemoryPreferenceStore();
    }

    // Hit points 60 at level 1: the stage follows the fraction left (≤ 0.66 damaged, ≤ 0.33 ruined),
    // hit points never go below 0, and 0 clears the item for good.
    [Theory]
    [InlineData(new float[] { 11 }, 49f, 0, false)]
    [InlineData(new float[] { 11, 11 }, 38f, 1, false)]
    [InlineData(new float[] { 20.4f }, 39.6f, 1, false)]
    [InlineData(new float[] { 40.2f }, 19.8f, 2, false)]
    [InlineData(new float[] { 50, 50 }, 0f, 2, true)]
    [InlineData(new float[] { 0, -5 }, 60f, 0, false)]
    public void Hits_lower_the_hit_points_and_move_the_crumble_stage(float[] hits, float hp, int stage, bool cleared)
    {
        FreshStore();
        var info = new MapItemInfo(Row(7, 1));
        foreach (float h in hits)
        {
            // For example, 60 - 20.4 = 39.6 is exactly 0.66 of 60 and already counts as damaged,
            // and 60 - 40.2 = 19.8 is exactly 0.33 and counts as ruined. Hits of 0 and -5 change
            // nothing, so negative damage can't heal.
            info.TakeDamage(h);
        }

        Assert.Equal(hp, info.hp, 3);
        Assert.Equal(stage, info.modelLv);
        Assert.Equal(cleared, info.IsClear);

        // What was saved reads back the same.
        var again = new MapItemInfo(Row(7, 1));
        // The second object shares only the store and the id with the first, and no save call is
        // made here, so TakeDamage must have written the values itself.
        Assert.Equal(hp, again.hp, 3);
        Assert.Equal(stage, again.modelLv);
        Assert.Equal(cleared, again.IsClear);
    }

    /// <summary>
    /// One impossible value per case: a clear flag of 5, hit points that are not a number or are
    /// negative, and a stage of 9 where the stages run from 0 to 2.
    /// </summary>
    public static TheoryData<string, object, string> BadSaves => new()
    {
        { "ITEM_CLEAR7", 5, "ITEM_CLEAR7" },
        { "ITEM_HP7", float.NaN, "ITEM_HP7" },
        { "ITEM_HP7", -3f, "ITEM_HP7" },
        { "ITEM_MODEL_LV7", 9, "ITEM_MODEL_LV7" },
    };

    // A saved value that cannot be right is logged once by its key and replaced: the item stands,
    // with full hit points and the stage of its hit points.
    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_broken_saved_value_is_logged_by_its_key_and_replaced(string key, object value, string named)
    {
        FreshStore();
        // The value comes as an object so that one theory can carry both kinds; its type picks the
        // matching setter.
        if (value is int i)
        {
            LocalSave.SetInt(key, i);
        }
        else
        {
            LocalSave.SetFloat(key, (float)value);
        }

        var info = new MapItemInfo(Row(7, 1));

        Assert.Single(Log.Lines(), l => l.Level == LogLevel.Error && l.Text.Contains(named, StringComparison.Ordinal));
        Assert.False(info.IsClear);
        Assert.Equal(60f, info.hp);
        Assert.Equal(0, info.modelLv);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 5)]
    public void A_level_outside_the_tables_is_clamped_and_logged(int level, int used)
    {
        // Levels are pulled to the nearest end of the table, 0 to 1 and 9 to 5, and the hit points
        // come from the level used, not from the one in the row.
        FreshStore();
        var info = new MapItemInfo(Row(7, level));

        Assert.Equal(used, info.Level);
        Assert.Equal(MapItemMgr.LvHpDict[used], info.hp);
        Assert.Single(Log.Lines(), l => l.Level == LogLevel.Error && l.Text.Contains("map item 7: Level " + level, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(4, 2, 2)]
    [InlineData(6, 2, 2)]
    [InlineData(8, 2, 3)]
    [InlineData(12, 2, 5)]
    public void The_crumble_bonus_lies_between_two_and_half_the_coins(int coins, int low, int high)
    {
        // Repeated because the bonus may differ between calls. The upper limit is one below half
        // the coins but at least 2: 12 coins allow 2 to 5, while 4 and 6 coins allow only 2.
        for (int i = 0; i < 50; i++)
        {
            int bonus = MapItemMgr.CrumbleBonus(coins);
            Assert.InRange(bonus, low, high);
        }
    }

    [Fact]
    public void The_crates_stand_in_the_corridor_and_the_load_counts_every_standing_item()
    {
        At(CrateTask);

        // Cleared items keep their entry in itemInfoList but have no object in itemList, so they
        // must be left out before the two are compared.
        var standing = MapItemMgr.Instance.itemInfoList.Count(i => i.refMapItem.SceneIndex == 1 && !i.IsClear);
        Assert.Equal(standing, MapItemMgr.Instance.itemList.Count);
        Assert.Equal(standing, MapItemMgr.Instance.GetLoadCount());
        Assert.Equal(4, MapItemMgr.Instance.taskItemDict[CrateTask].Count);
        Assert.NotNull(TaskMgr.Instance.GetTaskGo(CrateTask)?.GetComponent<MapItem>());
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_hit_shows_its_damage_but_never_more_than_was_left_and_the_bar_follows()
    {
        At(CrateTask);
        var crate = _f!.Item(1);
        // With 5 points left, a hit of 11 must show "5", the damage really done.
        crate.mapItemInfo!.hp = 5f;

        crate.TakeDamage(11f);

        Assert.Contains("5", CombatFixture.Floating(MapItem.TextDamagePrefab));
        Assert.True(crate.mapItemInfo.IsClear);
        Assert.False(crate.Owner.ActiveSelf);

        var next = _f.Item(2);
        next.TakeDamage(11f);
        Assert.True(next.IsBeAttacking);
        Assert.True(next.hpRootGo!.ActiveSelf);
        // The bar hides once ExitAttackInterval has passed without a further hit; the extra 0.2 s
        // is a margin for the frame that does it.
        _f.Game.Seconds(MapItem.ExitAttackInterval + 0.2f);
        Assert.False(next.hpRootGo.ActiveSelf);
    }

    [Fact]
    public void A_tool_below_the_item_level_only_shows_the_tip()
    {
        At(CrateTask);
        // Item 8 is level 2 and the save holds no weapon upgrade, so both hits bounce off and its
        // 90 hit points stay whole.
        var rubble = _f!.Item(8);

        rubble.TakeDamage(11f);
        rubble.TakeDamage(11f);

        Assert.Equal(90f, rubble.mapItemInfo!.hp);
        Assert.Contains("Need Tool Lv 2", CombatFixture.Floating(MapItem.TextCantAttackPrefab));
        Assert.Empty(CombatFixture.Floating(MapItem.TextDamagePrefab));
        Assert.False(rubble.hpRootGo!.ActiveSelf);
    }

    [Fact]
    public void A_cleared_item_pays_its_coins_at_once_and_they_stay_paid_after_a_restart()
    {
        At(CrateTask);
        double before = CurrencyMgr.Instance.Gold;

        _f!.Item(3).TakeDamage(100f);

        // Paid before a single coin has flown.
        Assert.Equal(before + 4, CurrencyMgr.Instance.Gold);
        Assert.Equal(1, TaskMgr.Instance.CurTaskInfo!.CurValue);

        _f = _f.Restart();
        // The same sum again shows that the payout was saved and that loading a cleared item
        // doesn't pay it twice.
        Assert.Equal(before + 4, CurrencyMgr.Instance.Gold);
        Assert.True(MapItemMgr.Instance.GetInfo(3)!.IsClear);
        Assert.DoesNotContain(MapItemMgr.Instance.itemList, i => i.curId == 3);
    }

    [Fact]
    public void A_damaged_item_keeps_its_hit_points_and_crumble_stage_across_a_restart()
    {
        At(CrateTask);
        var crate = _f!.Item(4);
        // 60 - 25 leaves 35, a fraction of 0.583, which is below 0.66 and so shows model 1.
        crate.TakeDamage(25f);
        Assert.Equal(1, crate.ShownModel);
        Assert.True(crate.modelList[1]!.Owner.ActiveSelf);

        _f = _f.Restart();
        var again = _f.Item(4);
        Assert.Equal(35f, again.mapItemInfo!.hp);
        Assert.Equal(1, again.ShownModel);
        Assert.True(again.modelList[1]!.Owner.ActiveSelf);
        Assert.False(again.modelList[0]!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_rocks_pay_a_crumble_bonus_on_their_first_crumble_only()
    {
        // The rocks are level 3, so without this weapon level the hits would only show the tip.
        At(CrateTask, s => s.SetInt(PlayerWeapon.PLAYER_WEAPON_LV, 3));
        var rock = _f!.Item(11);
        double gold = CurrencyMgr.Instance.Gold;

        rock.TakeDamage(30f); // 90/120: still intact
        Assert.Equal(gold, CurrencyMgr.Instance.Gold);
        rock.TakeDamage(11f); // 79/120 → 0.658: damaged, the bonus of 2 (half of 6 rounded up is 3)
        Assert.Equal(gold + 2, CurrencyMgr.Instance.Gold);
        // 79 - 40 leaves 39, or 0.325 of 120, which is the second stage change and pays nothing.
        // The last hit then adds the 6 coins to the bonus of 2, giving 8. The sums can be exact
        // because 6 coins allow no bonus but 2.
        rock.TakeDamage(40f); // ruined: nothing more
        Assert.Equal(gold + 2, CurrencyMgr.Instance.Gold);
        rock.TakeDamage(40f); // cleared: its 6 coins
        Assert.Equal(gold + 8, CurrencyMgr.Instance.Gold);
    }

    [Fact]
    public void Clearing_the_crates_opens_the_way_east()
    {
        At(CrateTask);
        var west = new Vector3(2f, 0f, -13.5f);
        var east = new Vector3(12f, 0f, -12f);
        // Checked first, so that the open path at the end can only come from clearing the crates.
        Assert.False(Reaches(west, east));

        // Loops over a copy, so clearing a crate may change the task's list without breaking the
        // loop.
        foreach (var crate in MapItemMgr.Instance.taskItemDict[CrateTask].ToList())
        {
            crate.TakeDamage(1000f);
        }

        _f!.Game.Seconds(2f);
        Assert.True(Reaches(west, east));
        Assert.Equal(TaskState.Complete, TaskMgr.Instance.GetTaskInfo(CrateTask)!.taskState);
    }

    /// <summary>
    /// Asks the player's own walking surface for a path. It must be complete and end within 0.5 of
    /// the goal; the status is tested first, so the last corner is read only when a path was found.
    /// </summary>
    private static bool Reaches(Vector3 from, Vector3 to)
    {
        var corners = new List<Vector3>();
        var surface = NavMesh.ForKind(NavMeshMgr.PlayerAgentType).Surface!;
        return surface.FindPath(from, to, corners) == NavPathStatus.Complete &&
               Vector3.Distance(corners[^1], to) < 0.5f;
    }

    [Fact]
    public void The_player_swings_at_the_crates_while_it_stands_beside_them_and_walking_stops_it()
    {
        At(CrateTask);
        var player = Player.Instance;
        var crate = _f!.Item(2);
        player.DirectMove(crate.Transform.Position + new Vector3(-1.0f, 0f, 0f));
        PlayerMgr.Instance.Hooks.Camera?.DirectToPlayer();
        // Two swings or so (the clip loops every 0.34 s): hurt, not yet broken.
        _f.Game.Seconds(1.2f);

        Assert.True(PlayerAtack.Instance.IsAttacking);
        Assert.Equal(PlayerState.Attack, player.CurState);
        Assert.True(crate.mapItemInfo!.hp < 60f);
        // Taken just before walking starts; the equal value at the end shows that no swing landed
        // on the way.
        float hp = crate.mapItemInfo.hp;

        Send.SendMsg(SendType.JoyStickPointDown);
        Send.SendMsg(SendType.JoyStickDrag, new Vector2(-1f, 0f));
        _f.Game.Frames(2);
        Assert.False(PlayerAtack.Instance.IsAttacking);
        // The stick is still held here, for a time that would fit several 0.34 s swings if the
        // attack had gone on.
        _f.Game.Seconds(1.5f);
        Send.SendMsg(SendType.JoyStickPointUp);
        Assert.Equal(hp, crate.mapItemInfo.hp);
    }

    [Fact]
    public void The_autoplayer_breaks_the_crates_of_its_task()
    {
        At(CrateTask);
        var lines = new List<string>();
        // Reaching the next task id means the crate task was finished by play alone. The collected
        // lines serve only as the failure message.
        var result = new AutoPlayer(new AutoPlayOptions { UntilTaskId = CrateTask + 1, MaxMinutes = 5, StuckMinutes = 1, Output = lines.Add }).Run();

        Assert.True(result.Reached, string.Join("\n", lines));
        Assert.All(MapItemMgr.Instance.itemInfoList.Where(i => i.refMapItem.TaskId == CrateTask), i => Assert.True(i.IsClear));
        Assert.DoesNotContain(Log.Lines(), l => l.Level == LogLevel.Error);
    }
}
