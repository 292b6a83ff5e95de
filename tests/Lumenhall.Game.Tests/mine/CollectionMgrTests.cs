/*
 * Checks the collection's counts, sale list, countdown and repair of saved values, with a small
 * table written for each test. Start writes the table, loads it and calls Restart, which rebuilds
 * the managers on the same save and makes the first tick. Values a test saves before Start are
 * therefore what the manager loads. Time moves only through Tick, which advances the pinned wall
 * clock and then updates the manager. The messages sent after loading gather in _sent, and tests
 * clear it before the part they want to judge.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.mine;

/// <summary>
/// The collection against a table of its own: pieces 1-5 priced 10, 20, 30, 40, 50 in the colours
/// green, blue, orange, red, green (the smallest table that fills the shop), or a broken table.
/// </summary>
public sealed class CollectionMgrTests : IDisposable
{
    private static readonly string[] Header = { "CollectionID", "ColorType", "PicName", "Price" };

    private static readonly string[][] FiveRows =
    [
        ["1", "Green", "collection/piece_01", "10"],
        ["2", "Blue", "collection/piece_05", "20"],
        ["3", "Orange", "collection/piece_09", "30"],
        ["4", "Red", "collection/piece_13", "40"],
        ["5", "Green", "collection/piece_02", "50"],
    ];

    private static readonly DateTimeOffset Noon = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);

    private readonly TempTables _tables = new();
    private readonly List<SendType> _sent = new();

    /// <summary>
    /// The clock is pinned before a manager ticks, so the countdown depends on Tick alone and not
    /// on how long the test takes.
    /// </summary>
    public CollectionMgrTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Tables.Quiet();
        WallClock.Set(Noon);
    }

    public void Dispose()
    {
        _tables.Dispose();
        Lumenhall.Engine.Engine.Reset();
    }

    /// <summary>
    /// The table must be in place before InitBasic reads it. The log is emptied after that and
    /// before the manager loads, so log checks see the manager's own reports and not those of table
    /// loading.
    /// </summary>
    private CollectionMgr Start(string[][]? rows = null)
    {
        _tables.With("collection", Tables.Text(Header, rows ?? FiveRows));
        RefDataMgr.Instance.InitBasic();
        Log.ClearMemory();
        return Restart();
    }

    /// <summary>A new run on the same save.</summary>
    private CollectionMgr Restart()
    {
        // Dropping the singletons while keeping LocalSave is what makes this a restart: the new
        // manager can know only what the old one saved. Subscribing comes after Init, so messages
        // sent during loading are not recorded.
        ISingleton.ResetAll();
        CurrencyMgr.Instance.Init();
        CollectionMgr.Instance.Init();
        foreach (var t in new[] { SendType.CollectionBtnOpen, SendType.CollectionRefreshOk, SendType.CollectionSellOk, SendType.AddFlyCollection })
        {
            Send.On(this, t, () => _sent.Add(t));
        }

        // The boot component ticks every frame from the start; the first tick only reads the clock.
        CollectionMgr.Instance.OnUpdate();
        return CollectionMgr.Instance;
    }

    /// <summary>Frames of the boot component's tick, the wall clock moving a frame's time each.</summary>
    private static void Tick(CollectionMgr mgr, int frames, double secondsPerFrame = 1.0)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before the update, so each call sees exactly one step of
            // secondsPerFrame. A negative value sets the clock back.
            WallClock.Advance(TimeSpan.FromSeconds(secondsPerFrame));
            mgr.OnUpdate();
        }
    }

    [Fact]
    public void The_first_piece_opens_the_collection_once_and_starts_the_countdown_later_pieces_do_not_restart_it()
    {
        var mgr = Start();
        // Ticking alone must not open the collection; only a picked piece does.
        mgr.OnUpdate();
        Assert.False(mgr.isOpen);
        Assert.Empty(mgr.sellIdList);

        int id = mgr.PickCollection(CollectionColorType.Green, Vector3.One);
        // Green has two rows in this table, 1 and 5, and the pick may give either.
        Assert.Contains(id, new[] { 1, 5 });
        Assert.Equal(1, mgr.GetCount(id));
        Assert.True(mgr.isOpen);
        Assert.Equal(CollectionMgr.RefreshInterval, mgr.CurRefreshLeftDuaring);
        Assert.Equal(5, mgr.sellIdList.Count);

        // One hundred ticks of a second take the countdown from 7200 to 7100. The second pick must
        // leave it there, which a restart of the countdown would not.
        Tick(mgr, 100);
        mgr.PickCollection(CollectionColorType.Red, Vector3.One);
        Assert.Equal(1, mgr.GetCount(4));
        Assert.Equal(CollectionMgr.RefreshInterval - 100, mgr.CurRefreshLeftDuaring, 2);
        // The first pick opens the collection, brings a list and sends the piece flying. The
        // second adds only its own flight.
        Assert.Equal(
            [SendType.CollectionBtnOpen, SendType.CollectionRefreshOk, SendType.AddFlyCollection, SendType.AddFlyCollection],
            _sent);
        Assert.True(LocalSave.GetBool(CollectionMgr.OpenKey, false));
    }

    [Fact]
    public void Every_list_holds_one_piece_of_each_colour_and_one_more_all_different()
    {
        // Two pieces of each colour leave the draw a choice both for the colour places and for the
        // extra one, so a duplicate has a chance to show over the repeated draws.
        var mgr = Start(
        [
            ["1", "Green", "a", "1"], ["2", "Green", "b", "1"], ["3", "Blue", "c", "1"], ["4", "Blue", "d", "1"],
            ["5", "Orange", "e", "1"], ["6", "Orange", "f", "1"], ["7", "Red", "g", "1"], ["8", "Red", "h", "1"],
        ]);
        mgr.PickCollection(CollectionColorType.Green, Vector3.Zero);
        for (int i = 0; i < 200; i++)
        {
            mgr.RefreshSellList();
            // Place 0 holds the extra piece of any colour. Places 1 to 4 follow ColorOrder, and
            // the shop window relies on the same places for its lines.
            var colours = mgr.sellIdList.Skip(1).Select(id => CollectionMgr.Row(id)!.ColorType);
            Assert.Equal(CollectionMgr.ColorOrder, colours);
            Assert.Equal(5, mgr.sellIdList.Distinct().Count());
        }
    }

    [Fact]
    public void The_total_counts_only_owned_pieces_on_sale_and_selling_zeroes_just_those()
    {
        var mgr = Start(
        [
            .. FiveRows,
            ["6", "Red", "collection/piece_14", "99"],
        ]);
        // Index 0 is piece 1. Piece 6 is owned four times but left off the list below, so its
        // price of 99 must not enter the total and its count must survive the sale.
        int[] owned = [3, 0, 7, 1, 0, 4];
        for (int id = 1; id <= owned.Length; id++)
        {
            mgr.countDict[id] = owned[id - 1];
        }

        // The list is filled by hand, without opening the collection, so the test knows exactly
        // what is on sale.
        mgr.sellIdList.AddRange([1, 2, 3, 4, 5]);

        // 30 + 210 + 40 = 280; pieces 2 and 5 are on sale but not owned and add nothing.
        Assert.Equal(3 * 10 + 7 * 30 + 1 * 40, mgr.GetTotalPrice());
        mgr.Sell();

        Assert.Equal([0, 0, 0, 0, 0, 4], Enumerable.Range(1, 6).Select(mgr.GetCount));
        Assert.Equal(0, mgr.GetTotalPrice());
        // The default of -1 tells a saved zero from a key that was never written.
        Assert.Equal(0, LocalSave.GetInt(CollectionMgr.GetCountKey(3), -1));
        Assert.True(Log.Contains("藏品 销售，id=3 count=7 price=30", LogLevel.Info));
    }

    [Fact]
    public void The_countdown_runs_on_real_seconds_while_the_game_runs_and_brings_a_new_list_at_its_end()
    {
        var mgr = Start();
        mgr.PickCollection(CollectionColorType.Blue, Vector3.Zero);
        _sent.Clear();

        // A stall, a suspended machine or a clock set back counts at most one second.
        Tick(mgr, 1, 3600);
        // A clock set back counts as nothing, so of the two odd ticks only the stall takes its one
        // second.
        Tick(mgr, 1, -600);
        Assert.Equal(CollectionMgr.RefreshInterval - 1, mgr.CurRefreshLeftDuaring, 2);

        // From 7199 left, 7198 ticks leave one second, and no message may have come yet.
        Tick(mgr, 7198, 1.0);
        Assert.Equal(1, mgr.CurRefreshLeftDuaring, 2);
        Assert.Empty(_sent);

        // The last second brings the new list and sets the countdown back to its full length in
        // the same tick.
        Tick(mgr, 1, 1.0);
        Assert.Equal([SendType.CollectionRefreshOk], _sent);
        Assert.Equal(CollectionMgr.RefreshInterval, mgr.CurRefreshLeftDuaring, 2);
    }

    [Fact]
    public void A_restart_resumes_the_countdown_where_it_was()
    {
        var mgr = Start();
        mgr.PickCollection(CollectionColorType.Blue, Vector3.Zero);
        Tick(mgr, 7100);
        // A copy, so the comparison after the restart is with the pieces as they stood and not
        // with a list that may change.
        var list = mgr.sellIdList.ToList();

        mgr = Restart();
        // 7200 - 7100 = 100 seconds left, give or take one.
        Assert.InRange(mgr.CurRefreshLeftDuaring, 99f, 101f);
        Assert.Equal(list, mgr.sellIdList);
    }

    /// <summary>
    /// Exactly ten is enough and leaves nothing. With nine the refresh is refused: the diamonds
    /// stay, no message goes out and the countdown keeps its 7150 seconds.
    /// </summary>
    [Theory]
    [InlineData(10, true, 0)]
    [InlineData(25, true, 15)]
    [InlineData(9, false, 9)]
    public void A_new_list_costs_ten_diamonds(double diamonds, bool refreshed, double left)
    {
        var mgr = Start();
        mgr.PickCollection(CollectionColorType.Blue, Vector3.Zero);
        Tick(mgr, 50);
        CurrencyMgr.Instance.ChangeDiamond(diamonds);
        _sent.Clear();

        Assert.Equal(refreshed, mgr.RefreshByDiamond());

        Assert.Equal(left, CurrencyMgr.Instance.Diamond);
        Assert.Equal(refreshed ? [SendType.CollectionRefreshOk] : Array.Empty<SendType>(), _sent);
        Assert.Equal(refreshed ? CollectionMgr.RefreshInterval : CollectionMgr.RefreshInterval - 50, mgr.CurRefreshLeftDuaring, 2);
    }

    /// <summary>
    /// Each table breaks one need of the shop: the first has five pieces but no red, the second has
    /// every colour but no fifth piece for the extra place.
    /// </summary>
    public static TheoryData<string, string[][]> BrokenTables => new()
    {
        { "no red piece", [["1", "Green", "a", "1"], ["2", "Blue", "b", "1"], ["3", "Orange", "c", "1"], ["4", "Green", "d", "1"], ["5", "Blue", "e", "1"]] },
        { "four pieces", [["1", "Green", "a", "1"], ["2", "Blue", "b", "1"], ["3", "Orange", "c", "1"], ["4", "Red", "d", "1"]] },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_table_that_cannot_fill_the_shop_is_reported_and_closes_the_shop_but_pieces_still_count(string why, string[][] rows)
    {
        var mgr = Start(rows);

        Assert.False(mgr.ShopEnabled, why);
        Assert.True(Log.Contains("collection table cannot fill the shop", LogLevel.Error));
        int id = mgr.PickCollection(CollectionColorType.Green, Vector3.Zero);
        Assert.Equal(1, mgr.GetCount(id));
        Assert.True(mgr.isOpen);
        Assert.Empty(mgr.sellIdList);
        Assert.False(mgr.RefreshByDiamond());
        // Neither paying nor waiting may fill the list while the shop is closed.
        Tick(mgr, 10);
        Assert.Empty(mgr.sellIdList);
    }

    /// <summary>
    /// Each action writes a bad count for piece 2, and the number is what loading should make of
    /// it. A fraction loses its decimals, so 4.6 becomes 4, and a negative or unreadable value
    /// becomes 0.
    /// </summary>
    public static TheoryData<string, Action, int> BadCounts => new()
    {
        { "negative", () => LocalSave.SetInt(CollectionMgr.GetCountKey(2), -3), 0 },
        { "text of a number", () => LocalSave.SetString(CollectionMgr.GetCountKey(2), "7"), 7 },
        { "a fraction", () => LocalSave.SetFloat(CollectionMgr.GetCountKey(2), 4.6f), 4 },
        { "not a number", () => LocalSave.SetString(CollectionMgr.GetCountKey(2), "lots"), 0 },
    };

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void A_saved_count_that_is_not_a_sound_number_is_logged_and_repaired_keeping_what_can_be_kept(string why, Action save, int count)
    {
        // Saving has to come before Start, since Init is what reads and repairs. Piece 1 gets a
        // sound count to show that the repair leaves its neighbours alone.
        save();
        LocalSave.SetInt(CollectionMgr.GetCountKey(1), 2);
        var mgr = Start();

        Assert.Equal(count, mgr.GetCount(2));
        Assert.Equal(2, mgr.GetCount(1));
        // The repaired number is written back, so the next start finds a sound save.
        Assert.Equal(count, LocalSave.GetInt(CollectionMgr.GetCountKey(2), -1));
        Assert.True(Log.Contains("saved COLLECTION_COUNT_KEY_2", LogLevel.Error), why);
    }

    [Fact]
    public void A_saved_list_naming_unknown_pieces_keeps_the_known_ones_and_is_filled_again()
    {
        LocalSave.SetBool(CollectionMgr.OpenKey, true);
        LocalSave.SetFloat(CollectionMgr.RefreshKey, 500f);
        // 42 and -1 are not in the table and the second 3 is a duplicate, so 3 and 4 remain and
        // three places are filled again.
        LocalSave.SetList(CollectionMgr.SellListKey, new List<int> { 3, 42, 4, 3, -1 });
        var mgr = Start();

        Assert.True(Log.Contains("saved COLLECTION_SELL_LIST_KEY names pieces", LogLevel.Error));
        Assert.Equal(5, mgr.sellIdList.Count);
        Assert.Equal(5, mgr.sellIdList.Distinct().Count());
        Assert.Contains(3, mgr.sellIdList);
        Assert.Contains(4, mgr.sellIdList);
        Assert.All(mgr.sellIdList, id => Assert.NotNull(CollectionMgr.Row(id)));
        // Repairing the list must not touch the saved countdown, nor does the first tick take time
        // from it.
        Assert.Equal(500f, mgr.CurRefreshLeftDuaring);
        Assert.Equal(mgr.sellIdList, LocalSave.GetList<int>(CollectionMgr.SellListKey));
    }

    /// <summary>
    /// All three load as the full interval. Below zero or not a number also changes the list, as a
    /// countdown that ran out would; one that is too long is only cut back, without the message
    /// that the list changes.
    /// </summary>
    [Theory]
    [InlineData(-30f, CollectionMgr.RefreshInterval, true)]
    [InlineData(1e9f, CollectionMgr.RefreshInterval, false)]
    [InlineData(float.NaN, CollectionMgr.RefreshInterval, true)]
    public void A_saved_countdown_below_zero_or_too_long_is_logged_and_repaired(float saved, float loaded, bool newList)
    {
        LocalSave.SetBool(CollectionMgr.OpenKey, true);
        LocalSave.SetFloat(CollectionMgr.RefreshKey, saved);
        LocalSave.SetList(CollectionMgr.SellListKey, new List<int> { 5, 1, 2, 3, 4 });
        var mgr = Start();

        Assert.True(Log.Contains("saved COLLECTION_REFRESH_KEY", LogLevel.Error));
        Assert.Equal(loaded, mgr.CurRefreshLeftDuaring);
        Assert.Equal(newList, Log.Contains("the shop list changes now", LogLevel.Error));
        Assert.Equal(5, mgr.sellIdList.Count);
    }
}
