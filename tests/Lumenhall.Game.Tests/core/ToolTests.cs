/*
 * Exercises the number, time, random, stacking, delay, log and scene-object helpers of ToolMgr,
 * VyToolMgr, ConstMgr and Util, and pins the names and numbers of enumeration members. The test
 * class is built anew for each case, so its constructor resets the shared engine state before a
 * test runs. Tests of delayed work never wait on a clock: they register a callback, move time on
 * with GameLoop.Step and look at what has run. Tests that format numbers first load a small units
 * table through Units, because the unit letters come from reference data.
 */
using System.Numerics;
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

public class ToolTests
{
    public ToolTests()
    {
        Lumenhall.Engine.Engine.Reset();
        Tables.Quiet();
    }

    /// <summary>
    /// Writes a units table with a description line, a header and one row per part, numbered from
    /// 0: Units("K", "M") gives the rows 0 K and 1 M. The file must exist before LoadGeneric reads
    /// it, and the caller disposes the returned TempTables.
    /// </summary>
    private static TempTables Units(params string[] parts)
    {
        var t = new TempTables();
        t.With("units", "d\nUnitsID\tPart\n" + string.Concat(parts.Select((p, i) => $"{i}\t{p}\n")));
        RefDataMgr.Instance.LoadGeneric(RefUnits.cacheMap);
        return t;
    }

    /// <summary>
    /// One unit step is a factor of 1000: 1234 becomes 1.23K and 2.5e9, three steps up, becomes
    /// 2.5B. Trailing zeros go, so 1000000 is 1M. Below 1000, getFloat decides between one decimal
    /// (5.46 gives 5.5) and a whole number (998.6 gives 999). unitCount is no strict cap on digits,
    /// since 254300 with a count of 3 still gives 254.3K.
    /// </summary>
    [Theory]
    [InlineData(999, false, 3, "999")]
    [InlineData(1000, false, 3, "1K")]
    [InlineData(1234, false, 3, "1.23K")]
    [InlineData(1500, false, 3, "1.5K")]
    [InlineData(250000, false, 3, "250K")]
    [InlineData(254300, false, 3, "254.3K")]
    [InlineData(1250000, false, 3, "1.25M")]
    [InlineData(1000000, false, 3, "1M")]
    [InlineData(0, false, 3, "0")]
    [InlineData(5.5, true, 3, "5.5")]
    [InlineData(5.46, true, 3, "5.5")]
    [InlineData(998.6, false, 3, "999")]
    [InlineData(12345, false, 4, "12.35K")]
    [InlineData(2.5e9, false, 3, "2.5B")]
    [InlineData(-20, false, 3, "-20")]
    public void ACNum_writes_compact_numbers(double num, bool getFloat, int unitCount, string expected)
    {
        // Four rows are loaded because a step only gets its letter when there are more rows than
        // steps: the billions case needs step 3, and 4 is greater than 3.
        using var t = Units("K", "M", "B", "T");
        Assert.Equal(expected, ToolMgr.Instance.ACNum(num, getFloat, unitCount));
    }

    /// <summary>
    /// Step n takes the nth part, so step 1 is K. With two rows, step 2 gives no letter although M
    /// is loaded, because 2 rows are not more than 2 steps. Zero and negative steps also give an
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "K")]
    [InlineData(2, "")]
    [InlineData(-1, "")]
    public void GetUnit_needs_more_unit_rows_than_steps(int units, string expected)
    {
        using var t = Units("K", "M");
        Assert.Equal(expected, ToolMgr.Instance.GetUnit(units));
    }

    /// <summary>
    /// Fractions of a second are dropped (9.9 gives 00:09) and minutes do not roll over into hours:
    /// 7265 is 121 * 60 + 5, so 121:05. The dashes stand for exactly zero with containZero off; a
    /// negative time gives 00:00 even then.
    /// </summary>
    [Theory]
    [InlineData(0f, true, "00:00")]
    [InlineData(0f, false, "--:--")]
    [InlineData(9.9f, false, "00:09")]
    [InlineData(65f, false, "01:05")]
    [InlineData(600f, true, "10:00")]
    [InlineData(7265f, true, "121:05")]
    [InlineData(-3f, false, "00:00")]
    public void GetTimeDesc_writes_minutes_and_seconds(float seconds, bool containZero, string expected)
    {
        Assert.Equal(expected, ToolMgr.Instance.GetTimeDesc(seconds, containZero));
    }

    /// <summary>
    /// 3725 is 3600 + 2 * 60 + 5, hence 01:02:05. Hours do not wrap at a day, so 360000 seconds
    /// give 100 hours, and negative input is held at zero.
    /// </summary>
    [Theory]
    [InlineData(-5, "00:00:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(360000, "100:00:00")]
    public void SecondsToTimeString_writes_hours_minutes_seconds(int seconds, string expected)
    {
        Assert.Equal(expected, VyToolMgr.Instance.SecondsToTimeString(seconds));
    }

    [Fact]
    public void Range_excludes_the_top_and_RangeWithMax_includes_it()
    {
        var range = new HashSet<int>();
        var withMax = new HashSet<int>();
        // The draws are random, so the loop is long enough that missing one of two or three values
        // is practically impossible; the sets can then be compared exactly.
        for (int i = 0; i < 2000; i++)
        {
            range.Add(ToolMgr.Instance.Range(1, 3));
            withMax.Add(ToolMgr.Instance.RangeWithMax(1, 3));
        }

        Assert.Equal(new[] { 1, 2 }, range.Order());
        Assert.Equal(new[] { 1, 2, 3 }, withMax.Order());
        Assert.Equal(5, ToolMgr.Instance.RangeWithMax(5, 5));
        // An inclusive top of int.MaxValue cannot be turned into an exclusive one by adding 1 in
        // int arithmetic, as that would overflow.
        Assert.InRange(ToolMgr.Instance.RangeWithMax(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
    }

    /// <summary>
    /// With four per layer, the layer is index / 4 and the slot index % 4. Index 14 is layer 3,
    /// slot 2: the height is 3 * 0.5 = 1.5, x is minus half the length and z minus half the width.
    /// Odd slots take the positive x, and slots 0 and 1 the positive z. With one per layer the
    /// goods stay centred and only the height grows.
    /// </summary>
    public static TheoryData<int, int, Vector3> StackCases => new()
    {
        // index, items per layer, local position for goods of length 2, width 1, height 0.5
        { 0, 1, new Vector3(0, 0, 0) },
        { 3, 1, new Vector3(0, 1.5f, 0) },
        { 0, 4, new Vector3(-1, 0, 0.5f) },
        { 1, 4, new Vector3(1, 0, 0.5f) },
        { 2, 4, new Vector3(-1, 0, -0.5f) },
        { 3, 4, new Vector3(1, 0, -0.5f) },
        { 5, 4, new Vector3(1, 0.5f, 0.5f) },
        { 14, 4, new Vector3(-1, 1.5f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(StackCases))]
    public void GetStackPos_places_items_in_layers(int index, int perLayer, Vector3 expected)
    {
        var goods = new RefGoods { Length = 2, Width = 1, Height = 0.5f };
        Assert.Equal(expected, ConstMgr.GetStackPos(index, goods, perLayer));
    }

    [Fact]
    public void DelayCallBack_calls_after_the_game_time_has_passed()
    {
        int calls = 0;
        ToolMgr.Instance.DelayCallBack(() => calls++, 0.5f);
        // A null callback that falls due during the loop must pass without a fault, which the
        // FaultCount check at the end confirms.
        ToolMgr.Instance.DelayCallBack(null, 0.1f);
        // Half a second at 60 steps a second is 30 steps, so 29 must leave the counter at zero and
        // the next one must raise it.
        for (int i = 0; i < 29; i++)
        {
            GameLoop.Step(1f / 60f);
            Assert.Equal(0, calls);
        }

        GameLoop.Step(1f / 60f);
        Assert.Equal(1, calls);
        // Another second of game time shows that the callback fires once and does not repeat.
        for (int i = 0; i < 60; i++)
        {
            GameLoop.Step(1f / 60f);
        }

        Assert.Equal(1, calls);
        Assert.Equal(0, GameLoop.FaultCount);
    }

    [Fact]
    public void DelayCallBack_follows_the_time_scale()
    {
        int calls = 0;
        Time.TimeScale = 0.5f;
        ToolMgr.Instance.DelayCallBack(() => calls++, 0.5f);
        // At half scale each step adds 1/120 second of game time, so 0.5 seconds take about 60
        // steps. Checking at 58 and at 62 leaves room for rounding in the summed time.
        for (int i = 0; i < 58; i++)
        {
            GameLoop.Step(1f / 60f);
        }

        Assert.Equal(0, calls);
        for (int i = 0; i < 4; i++)
        {
            GameLoop.Step(1f / 60f);
        }

        Assert.Equal(1, calls);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void NextFrameCallBack_waits_exactly_one_frame()
    {
        var seen = new List<string>();
        VyToolMgr.Instance.NextFrameCallBack(() => seen.Add("plain@" + Time.FrameCount));
        VyToolMgr.Instance.NextFrameCallBackParam<int>(v => seen.Add("param" + v + "@" + Time.FrameCount), 7);
        // Neither callback may run inside the call that registers it.
        Assert.Empty(seen);
        GameLoop.Step(1f / 60f);
        Assert.Equal(new[] { "plain@1", "param7@1" }, seen);

        // started from inside a frame's callback: runs on the frame after
        VyToolMgr.Instance.NextFrameCallBack(() => VyToolMgr.Instance.NextFrameCallBack(() => seen.Add("nested@" + Time.FrameCount)));
        // The first step, frame 2, runs the outer callback, which registers the inner one; that
        // runs on frame 3. The fourth step shows that nothing runs twice.
        GameLoop.Step(1f / 60f);
        GameLoop.Step(1f / 60f);
        Assert.Equal("nested@3", seen[^1]);
        GameLoop.Step(1f / 60f);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void GetRandomKey_is_the_local_time_and_four_digits()
    {
        string key = VyToolMgr.Instance.GetRandomKey();
        // Seventeen digits of time come first, starting with the local date, then a number from
        // 1000 to 9999, which therefore has four digits without padding.
        Assert.Matches("^[0-9]{17}[1-9][0-9]{3}$", key);
        Assert.StartsWith(DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), key, StringComparison.Ordinal);
    }

    [Fact]
    public void Random_positions_lie_on_the_circle()
    {
        var centre = new Vector3(2, 5, -3);
        for (int i = 0; i < 200; i++)
        {
            // GetRotPosByY keeps the height of the centre, here 5, and varies only x and z.
            var p = VyToolMgr.Instance.GetRotPosByY(centre, 1.5f);
            Assert.Equal(5, p.Y);
            Assert.Equal(1.5f, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(2, -3)), 3);

            var q = VyToolMgr.Instance.GetAroundYPos(centre, 2f, 0.25f);
            // The height from GetAroundYPos lies around zero and not around the centre's 5; only x
            // and z are relative to the centre.
            Assert.InRange(q.Y, -0.25f, 0.25f);
            Assert.Equal(2f, Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(2, -3)), 3);

            Assert.InRange(VyToolMgr.Instance.RangeFloat(-1f, 1f), -1f, 1f);
        }
    }

    [Fact]
    public void RandomListGet_of_an_empty_list_logs_and_gives_the_default()
    {
        Assert.Null(VyToolMgr.Instance.RandomListGet(new List<string>()));
        Assert.Equal(0, VyToolMgr.Instance.RandomListGet<int>(null));
        // The empty list and the null list each log once, which makes two.
        Assert.Equal(2, Log.Count("getrandom list is null"));
        Assert.Equal("only", VyToolMgr.Instance.RandomListGet(new[] { "only" }));
    }

    [Fact]
    public void Log_helpers_join_elements_and_entries()
    {
        Assert.Equal("1.5,2", VyToolMgr.Instance.GetListStr(new[] { 1.5f, 2f }));
        // Entries come in the order the dictionary yields them: PlayerSpeed, number 4, stays ahead
        // of BasketCapacity, number 1.
        Assert.Equal("PlayerSpeed:3,BasketCapacity:1", VyToolMgr.Instance.GetDictStr(new Dictionary<TechType, int> { [TechType.PlayerSpeed] = 3, [TechType.BasketCapacity] = 1 }));
        Assert.Equal("Gas:[1,2]", VyToolMgr.Instance.GetDictStr1(new Dictionary<MapAreaType, List<int>> { [MapAreaType.Gas] = new() { 1, 2 } }));
    }

    [Fact]
    public void Look_ups_log_what_is_missing()
    {
        var world = new SceneObject("World");
        var child = new SceneObject("BgRoot", world);
        var scene = new SceneObject("scene1", child);

        Assert.Same(scene, ToolMgr.Instance.FindWithError("World/BgRoot/scene1"));
        Assert.Null(ToolMgr.Instance.FindWithError("World/BgRoot/scene3"));
        Assert.True(Log.Contains("###Find Go is null path:World/BgRoot/scene3", LogLevel.Error));

        // The path is relative to the given transform, so it leaves out World, unlike the full
        // path passed to ToolMgr.
        Assert.Same(scene.Transform, Util.FindWithError(world.Transform, "BgRoot/scene1"));
        Assert.Null(Util.FindWithError(world.Transform, "nope"));
        Assert.True(Log.Contains("Transform Find empty! target:nope", LogLevel.Error));

        // BgRoot exists but carries no CoDelegator, so a missing component is reported just like a
        // missing child.
        Assert.Null(Util.GetChildControl<CoDelegator>(world, "BgRoot"));
        Assert.True(Log.Contains("----GetChildControl target:BgRoot failed!", LogLevel.Error));

        var added = Util.AddMissingComponent<CoDelegator>(scene);
        // The second call must return the component already there and not add another.
        Assert.Same(added, Util.AddMissingComponent<CoDelegator>(scene));
        Assert.Same(added, Util.GetChildControl<CoDelegator>(world, "BgRoot/scene1"));
    }

    [Fact]
    public void Setters_replace_one_coordinate()
    {
        // The parent's offset of 10 makes world and local positions differ: world (1, 2, 3) is
        // local (-9, 2, 3). A setter that wrote the local position would fail the checks below.
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var go = new SceneObject("c", parent);
        go.Transform.Position = new Vector3(1, 2, 3);

        Util.SetPosY(go.Transform, 7);
        Assert.Equal(new Vector3(1, 7, 3), go.Transform.Position);
        Util.SetPosX(go.Transform, -4);
        Util.SetPosZ(go.Transform, 0.5f);
        Assert.Equal(new Vector3(-4, 7, 0.5f), go.Transform.Position);

        Util.SetRotY(go.Transform, 90);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 3);
        Util.SetScale(go.Transform, 2);
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);

        Assert.Equal(new Vector3(9, 2, 3), new Vector3(1, 2, 3).WithX(9));
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).WithY(9));
        Assert.Equal(new Vector3(1, 2, 9), new Vector3(1, 2, 3).WithZ(9));
    }

    public static TheoryData<Enum, string, int> Members => new()
    {
        // saved by name and by number: a renamed or renumbered member orphans saves
        { TechType.PlayerSpeed, "PlayerSpeed", 4 },
        { TechType.BasketCapacity, "BasketCapacity", 1 },
        { GoodsType.Meat, "Meat", 21 },
        { CurrencyType.GemRed, "GemRed", 9 },
        { BuildingType.DishMachine, "DishMachine", 19 },
        { TaskType.Make, "Make", 25 },
        { AdType.AppraiseGemDouble, "AppraiseGemDouble", 22 },
        { AdItemType.Machine, "Machine", 6 },
        { OreBoulderType.BlackGemRed, "BlackGemRed", 20 },
        { OreRoughType.Collection, "Collection", 16 },
        { LayPosFuncType.TriggerFuncNotice, "TriggerFuncNotice", 9 },
        { GuideType.ViewCollect, "ViewCollect", 5 },
        { MySceneType.Cave, "Cave", 2 },
        { DailyTaskType.UpgradeAttribute, "UpgradeAttribute", 4 },
        { WorkerType.CarrierDish, "CarrierDish", 5 },
        { RoadType.FoodChair, "FoodChair", 5 },
    };

    /// <summary>
    /// Each member is also parsed back from its name in lower and upper case, so RefBase.ParseValue
    /// has to ignore case for enumerations.
    /// </summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void Enumeration_members_keep_their_names_and_numbers(Enum member, string name, int number)
    {
        Assert.Equal(name, member.ToString());
        Assert.Equal(number, Convert.ToInt32(member, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(member, RefBase.ParseValue(name.ToLowerInvariant(), member.GetType()));
        Assert.Equal(member, RefBase.ParseValue(name.ToUpperInvariant(), member.GetType()));
    }
}
